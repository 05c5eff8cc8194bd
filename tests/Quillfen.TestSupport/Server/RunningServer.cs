using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quillfen.Server;

namespace Quillfen.TestSupport.Server;

/// <summary>A stand-in server on a free loopback port with its own data folder and a manual clock.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2025, 6, 30, 12, 0, 0, TimeSpan.Zero);

    private readonly bool _ownsDataDir;

    private RunningServer(GameServer server, ManualClock clock, string dataDir, bool ownsDataDir)
    {
        Server = server;
        Clock = clock;
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
        Client = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
    }

    public GameServer Server { get; }

    public ManualClock Clock { get; }

    public string DataDir { get; }

    public HttpClient Client { get; }

    public static async Task<RunningServer> StartAsync(Action<GameServerOptions>? configure = null, string? dataDir = null)
    {
        bool ownsDataDir = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "quillfen-server-tests", Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(Start);
        var options = new GameServerOptions { Port = 0, DataDir = dataDir, Clock = clock };
        configure?.Invoke(options);
        GameServer server = await GameServer.StartAsync(options);
        return new RunningServer(server, clock, dataDir, ownsDataDir);
    }

    /// <summary>
    /// Sends a request to a path under the base URL; a body goes with the given content type (none
    /// when null), and an idempotency key as its header when given.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(string method, string path, string? body = null, string? contentType = "application/json; charset=utf-8", string? idempotencyKey = null)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        if (idempotencyKey is not null)
        {
            request.Headers.TryAddWithoutValidation("Idempotency-Key", idempotencyKey);
        }

        if (body is not null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null)
            {
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            }
        }

        return Client.SendAsync(request);
    }

    /// <summary>Sends a body of raw bytes, such as text that is not UTF-8.</summary>
    public Task<HttpResponseMessage> SendBytesAsync(string method, string path, byte[] body, string? contentType = "application/json; charset=utf-8")
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/')) { Content = new ByteArrayContent(body) };
        if (contentType is not null)
        {
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }

        return Client.SendAsync(request);
    }

    /// <summary>Sends and returns the status with the reply's "data" (undefined when it has none).</summary>
    public async Task<(HttpStatusCode Status, JsonElement Data)> CallAsync(string method, string path, string? body = null)
    {
        using HttpResponseMessage response = await SendAsync(method, path, body);
        return (response.StatusCode, await ReadDataAsync(response));
    }

    public static async Task<JsonElement> ReadDataAsync(HttpResponseMessage response)
    {
        using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(document.RootElement.GetProperty("message").GetString()));
        return document.RootElement.GetProperty("data").Clone();
    }

    /// <summary>Creates a user with a fresh id, credits the coins and gems given, and returns the id.</summary>
    public async Task<string> CreateUserAsync(int coins = 0, int gems = 0, string? id = null)
    {
        id ??= "u-" + Guid.NewGuid().ToString("N");
        var (status, _) = await CallAsync("POST", "user", "{\"userId\":" + JsonSerializer.Serialize(id) + ",\"email\":\"\",\"displayName\":\"Player\"}");
        Assert.Equal(HttpStatusCode.Created, status);
        if (coins > 0)
        {
            Assert.Equal(HttpStatusCode.OK, (await CallAsync("PATCH", UserPath(id) + "/coins", "{\"amount\":" + coins + "}")).Status);
        }

        if (gems > 0)
        {
            Assert.Equal(HttpStatusCode.OK, (await CallAsync("PATCH", UserPath(id) + "/gems", "{\"amount\":" + gems + "}")).Status);
        }

        return id;
    }

    /// <summary>The user's record as the server shows it now, as JSON text (without the moment of the reply).</summary>
    public async Task<string> SnapshotAsync(string id)
    {
        var (status, data) = await CallAsync("GET", UserPath(id));
        if (status != HttpStatusCode.OK)
        {
            return status.ToString();
        }

        var members = data.EnumerateObject().Where(m => m.Name != "serverTime").Select(m => JsonSerializer.Serialize(m.Name) + ":" + m.Value.GetRawText());
        return "{" + string.Join(",", members) + "}";
    }

    public static string UserPath(string id) => "user/" + Uri.EscapeDataString(id);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        if (_ownsDataDir)
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }
}
