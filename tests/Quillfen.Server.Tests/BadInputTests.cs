using System.Net;

namespace Quillfen.Server.Tests;

public sealed class BadInputTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private const string Json = "application/json; charset=utf-8";

    private readonly RunningServer _server = shared.Server;

    /// <summary>Method, path under the user's own ("~" stands for it), content type, body (text, or raw bytes) and the status.</summary>
    public static TheoryData<string, string, string?, object?, int> Cases => new()
    {
        { "PATCH", "~/coins", Json, "{\"amount\":", 400 },
        { "PATCH", "~/coins", Json, "", 400 },
        { "PATCH", "~/coins", Json, null, 400 },
        { "PATCH", "~/coins", Json, "   ", 400 },
        { "PATCH", "~/coins", Json, "[1]", 400 },
        { "PATCH", "~/coins", Json, "null", 400 },
        { "PATCH", "~/coins", "text/plain", "{\"amount\":-1}", 415 },
        { "PATCH", "~/coins", null, "{\"amount\":-1}", 415 },
        { "PATCH", "~/coins", "application/json; charset=iso-8859-1", "{\"amount\":-1}", 415 },
        { "PATCH", "~/coins", "application/x-www-form-urlencoded", "amount=-1", 415 },
        { "PATCH", "~/coins", Json, "{\"amount\":-1,\"extra\":1}", 400 },
        { "PATCH", "~/coins", Json, "{\"amt\":-1}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":-1,\"amount\":-2}", 400 },
        { "PATCH", "~/coins", Json, "{}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":0}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":-1.5}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":-1.0}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":\"-1\"}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":null}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":-2147483649}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":2147483648}", 400 },
        { "PATCH", "~/coins", Json, "{\"amount\":-1" + new string(' ', 5000) + "}", 413 },
        { "PATCH", "~/gems", Json, "{\"amount\":0}", 400 },
        { "PATCH", "~/gems", Json, "{\"amount\":true}", 400 },
        { "POST", "~/hearts/use", Json, "", 400 },
        { "POST", "~/hearts/use", Json, "{\"amount\":1}", 400 },
        { "POST", "~/hearts/use", "text/plain", "{}", 415 },
        { "POST", "~/hearts/add", Json, "{\"amount\":0}", 400 },
        { "POST", "~/hearts/add", Json, "{\"amount\":-1}", 400 },
        { "POST", "~/hearts/add", Json, "{\"amount\":6}", 400 },
        { "POST", "~/hearts/buy", Json, "{\"currency\":\"Coin\"}", 400 },
        { "POST", "~/hearts/buy", Json, "{\"currency\":\"diamond\"}", 400 },
        { "POST", "~/hearts/buy", Json, "{\"currency\":1}", 400 },
        { "POST", "~/hearts/buy", Json, "{\"currency\":\"coin\",\"amount\":1}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"~\",\"coins\":0}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"~\",\"coins\":-5}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"~\",\"coins\":\"5\"}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"~\"}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"~\",\"coins\":5,\"zlkc\":1}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"\",\"coins\":5}", 400 },
        { "POST", "shop/zlkc/charge", "text/plain", "{\"userId\":\"~\",\"coins\":5}", 415 },
        { "POST", "user", Json, "{\"userId\":\"~\",\"email\":\"\",\"displayName\":\"x\",\"admin\":true}", 400 },
        { "POST", "user", Json, "{\"userId\":\"~\",\"email\":5}", 400 },
        { "GET", "shop/zlkc?coins=0", null, null, 400 },
        { "GET", "shop/zlkc?coins=-3", null, null, 400 },
        { "GET", "shop/zlkc?coins=1.5", null, null, 400 },
        { "GET", "shop/zlkc?coins=abc", null, null, 400 },
        { "GET", "shop/zlkc?coins=2147483648", null, null, 400 },
        { "GET", "shop/zlkc?coins=5&coins=6", null, null, 400 },
        { "GET", "shop/zlkc", null, null, 400 },
        { "PATCH", "~/coins", Json, Bytes("{\"amo", 0xFF, "unt\":-1}"), 400 },
        { "PATCH", "~/coins", Json, Bytes("{\"amount\":-1,\"", 0xC3, "\":1}"), 400 },
        { "POST", "~/hearts/buy", Json, Bytes("{\"currency\":\"co", 0xC3, "in\"}"), 400 },
        { "POST", "~/hearts/buy", Json, Bytes("{\"currency\":\"", 0xED, 0xA0, 0x80, "\"}"), 400 },
        { "PATCH", "~/coins", Json, "{\"\\ud800\":-1}", 400 },
        { "POST", "~/hearts/buy", Json, "{\"currency\":\"\\ud800\"}", 400 },
        { "POST", "~/hearts/buy", Json, "{\"currency\":\"\\udc00coin\"}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"~\\ud800\",\"coins\":5}", 400 },
        { "POST", "user", Json, "{\"userId\":\"~\",\"email\":\"\\ud83d\",\"displayName\":\"x\"}", 400 },
        { "POST", "user", Json, "{\"userId\":\"~\",\"email\":\"\",\"displayName\":\"\\ude00\"}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"   \",\"coins\":5}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"\\t\",\"coins\":5}", 400 },
        { "POST", "shop/zlkc/charge", Json, "{\"userId\":\"~\\u0000\",\"coins\":5}", 400 },
        { "PATCH", "user/%20%20/coins", Json, "{\"amount\":5}", 400 },
        { "POST", "user/~%1B/hearts/add", Json, "{\"amount\":1}", 400 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_gets_a_clear_4xx_and_changes_nothing(string method, string path, string? contentType, object? body, int expected)
    {
        string id = await _server.CreateUserAsync(coins: 100, gems: 100);
        await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
        string before = await _server.SnapshotAsync(id);

        string target = path.Replace("~/", RunningServer.UserPath(id) + "/").Replace("~", id);
        using HttpResponseMessage response = body is byte[] bytes
            ? await _server.SendBytesAsync(method, target, bytes, contentType)
            : await _server.SendAsync(method, target, ((string?)body)?.Replace("~", id), contentType);
        var data = await RunningServer.ReadDataAsync(response);

        Assert.Equal((HttpStatusCode)expected, response.StatusCode);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, data.ValueKind);
        Assert.Equal(before, await _server.SnapshotAsync(id));
    }

    [Theory]
    [InlineData("{\"userId\":\"\",\"email\":\"\",\"displayName\":\"\"}", null)]
    [InlineData("{\"email\":\"a@b.c\",\"displayName\":\"\"}", null)]
    [InlineData("{\"userId\":5,\"email\":\"\",\"displayName\":\"\"}", "5")]
    [InlineData("{\"userId\":\"~\",\"email\":[],\"displayName\":\"\"}", "~")]
    [InlineData("{\"userId\":\"~\",\"email\":\"\",\"displayName\":\"\",\"coins\":500}", "~")]
    [InlineData("{\"userId\":\" \\t \",\"email\":\"\",\"displayName\":\"\"}", null)]
    [InlineData("{\"userId\":\"~\\u0000\",\"email\":\"\",\"displayName\":\"\"}", null)]
    [InlineData("{\"userId\":\"~\\ud800\",\"email\":\"\",\"displayName\":\"\"}", null)]
    public async Task Bad_user_creation_is_a_400_and_creates_nobody(string body, string? id)
    {
        string fresh = "c-" + Guid.NewGuid().ToString("N");

        var (status, _) = await _server.CallAsync("POST", "user", body.Replace("~", fresh));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        if (id is not null)
        {
            Assert.Equal(HttpStatusCode.NotFound, (await _server.CallAsync("GET", RunningServer.UserPath(id.Replace("~", fresh)))).Status);
        }
    }

    [Fact]
    public async Task A_user_id_of_129_characters_is_refused_in_a_body()
    {
        string id = new('y', 129);

        Assert.Equal(HttpStatusCode.BadRequest, (await _server.CallAsync("POST", "user", "{\"userId\":\"" + id + "\",\"email\":\"\",\"displayName\":\"\"}")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.CallAsync("POST", "shop/zlkc/charge", "{\"userId\":\"" + id + "\",\"coins\":1}")).Status);
    }

    [Theory]
    [InlineData("{\"amt\":-1}", "Unknown member \"amt\".")]
    [InlineData("{\"amount\":\"5\"}", "\"amount\" must be a whole number from -2147483648 to 2147483647.")]
    public async Task Error_texts_show_their_quote_marks_as_written(string body, string message)
    {
        string id = await _server.CreateUserAsync();

        using HttpResponseMessage response = await _server.SendAsync("PATCH", RunningServer.UserPath(id) + "/coins", body);
        string raw = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.DoesNotContain("\\u0022", raw, StringComparison.Ordinal);
        Assert.Equal(message, System.Text.Json.JsonDocument.Parse(raw).RootElement.GetProperty("message").GetString());
        Assert.Contains(message.Replace("\"", "\\\""), raw, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("user//currency")]
    [InlineData("user/")]
    [InlineData("user//hearts/use")]
    public async Task An_empty_user_id_in_the_path_is_a_400(string path)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.CallAsync(path.EndsWith("use", StringComparison.Ordinal) ? "POST" : "GET", path, path.EndsWith("use", StringComparison.Ordinal) ? "{}" : null)).Status);
    }

    /// <summary>A body of ASCII parts and single raw bytes, for bytes that are not UTF-8.</summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (object part in parts)
        {
            if (part is string text)
            {
                bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(text));
            }
            else
            {
                bytes.Add(Convert.ToByte(part, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return bytes.ToArray();
    }
}
