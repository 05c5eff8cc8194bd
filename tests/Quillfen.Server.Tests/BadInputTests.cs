/*
 * Sends malformed, out-of-range, badly encoded and incomplete requests to a running game server,
 * and checks the status, the error text and that stored data stays as it was. The usual path is to
 * create a user, take a snapshot, send the request and compare with a second snapshot.
 * Table-driven tests share the server from the SharedServer fixture and stay apart by using their
 * own user ids. Tests that inject storage failures, shorten time limits or make the database
 * read-only start a server of their own, because such changes would disturb the others.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quillfen.Server.Tests;

public sealed class BadInputTests(SharedServer shared) : IClassFixture<SharedServer>
{
    /// <summary>
    /// The content type the server accepts. The 415 cases depart from it by another media type,
    /// another charset or no type at all.
    /// </summary>
    private const string Json = "application/json; charset=utf-8";

    /// <summary>
    /// xUnit creates the fixture once for the class, so data made by one test is still there for
    /// the next; tests must not assume an empty database.
    /// </summary>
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

    /// <summary>
    /// A wrong or missing content type gives 415, a body padded by 5000 spaces gives 413, and
    /// everything else gives 400. The whole-number cases -2147483649 and 2147483648 lie one step
    /// outside the 32-bit range. An amount of -1.0 is refused although its value is whole, so the
    /// written form counts. Unknown and repeated members are refused as well, not ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_gets_a_clear_4xx_and_changes_nothing(string method, string path, string? contentType, object? body, int expected)
    {
        // With 100 of each currency a wrongly accepted -1 would go through and show up in the
        // snapshot, instead of being refused for lack of funds.
        string id = await _server.CreateUserAsync(coins: 100, gems: 100);
        // Using a heart first leaves room for one, so a wrongly accepted add or buy would have a
        // visible effect.
        await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
        string before = await _server.SnapshotAsync(id);

        // The order matters: "~/coins" first becomes the user's full path, and only then is a
        // remaining "~" replaced by the bare id, as in "user/~%1B/hearts/add". The other way
        // round, "~/coins" would lose the part of the path before the id.
        string target = path.Replace("~/", RunningServer.UserPath(id) + "/").Replace("~", id);
        using HttpResponseMessage response = body is byte[] bytes
            ? await _server.SendBytesAsync(method, target, bytes, contentType)
            : await _server.SendAsync(method, target, ((string?)body)?.Replace("~", id), contentType);
        var data = await RunningServer.ReadDataAsync(response);

        Assert.Equal((HttpStatusCode)expected, response.StatusCode);
        // An error reply carries no data, so a client cannot mistake it for a result.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, data.ValueKind);
        Assert.Equal(before, await _server.SnapshotAsync(id));
    }

    /// <summary>
    /// The second value is the id that must not exist afterwards, with "~" standing for the fresh
    /// one; null means there is no usable id to look up. For the numeric userId 5 the look-up is
    /// "5", which shows that the number was not quietly turned into text.
    /// </summary>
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
        // A new id for each case ensures that a 404 below cannot be upset by a user from another
        // test.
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
        // Everything else in both bodies is valid, so the length alone causes the refusal. No such
        // user exists, so a 400 from the charge also shows that the id is checked before the user
        // is looked up.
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
        // Escapes the expected message by hand: "amt" in quote marks has to appear in the reply as
        // \"amt\".
        Assert.Contains(message.Replace("\"", "\\\""), raw, StringComparison.Ordinal);
    }

    /// <summary>
    /// The doubled or trailing slash leaves the id segment empty. The server must recognise that as
    /// bad input instead of answering 404 for an unknown route.
    /// </summary>
    [Theory]
    [InlineData("user//currency")]
    [InlineData("user/")]
    [InlineData("user//hearts/use")]
    public async Task An_empty_user_id_in_the_path_is_a_400(string path)
    {
        // Only the path ending in "use" is a POST, sent with an empty JSON object; the others are
        // GET requests without a body. The method and body are valid, which leaves the empty id as
        // the cause.
        Assert.Equal(HttpStatusCode.BadRequest, (await _server.CallAsync(path.EndsWith("use", StringComparison.Ordinal) ? "POST" : "GET", path, path.EndsWith("use", StringComparison.Ordinal) ? "{}" : null)).Status);
    }

    /// <summary>SQLite's result code for the storage's failure, and the reason the reply gives.</summary>
    public static TheoryData<int, string> StorageFailures => new()
    {
        { 13, "The game server's disk is full; nothing was changed. Try again later." },
        { 8, "The game server's database cannot be written; nothing was changed." },
        { 10, "The game server could not read or write its database; nothing was changed. Try again later." },
    };

    /// <summary>
    /// Three different changes fail in a row with the same SQLite code. Code 13, for example, has
    /// to give three 503 replies with the disk-full text but only one warning, so a lasting fault
    /// does not flood the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(StorageFailures))]
    public async Task A_failing_disk_is_a_503_with_its_reason_logged_once_and_nothing_is_applied(int sqliteCode, string reason)
    {
        var warnings = new List<string>();
        var unexpected = new List<string>();
        await using RunningServer server = await RunningServer.StartAsync(options =>
        {
            // The server may log from several request threads and List is not thread-safe, hence
            // the lock.
            options.LogWarning = line => { lock (warnings) { warnings.Add(line); } };
            options.LogUnexpected = (what, _) => { lock (unexpected) { unexpected.Add(what); } };
        });
        // The user and the first snapshot must come before the hook is set, because creating a
        // user has to commit too and would fail.
        string id = await server.CreateUserAsync(coins: 100, gems: 100);
        string before = await server.SnapshotAsync(id);
        // The exception comes at the point of commit, so the unchanged snapshot later shows that
        // the work done up to there was rolled back.
        server.Server.Store.BeforeCommit = _ => throw new SqliteException("injected storage failure", sqliteCode);

        var replies = new List<(HttpStatusCode, string?)>();
        foreach (var (method, path, body) in new[]
        {
            ("PATCH", "/coins", "{\"amount\":-30}"),
            ("POST", "/hearts/buy", "{\"currency\":\"coin\"}"),
            ("POST", "/hearts/use", "{}"),
        })
        {
            using HttpResponseMessage response = await server.SendAsync(method, RunningServer.UserPath(id) + path, body, Json, Guid.NewGuid().ToString("N"));
            replies.Add((response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("message").GetString()));
        }

        // Removes the fault first, so that the final snapshot comes from a working store.
        server.Server.Store.BeforeCommit = null;

        Assert.All(replies, r => Assert.Equal((HttpStatusCode.ServiceUnavailable, reason), r));
        Assert.Equal(before, await server.SnapshotAsync(id));
        // The log adds SQLite's own text in brackets, while the replies above carry the reason
        // alone.
        Assert.Equal(reason + " (injected storage failure)", Assert.Single(warnings));
        // A recognised storage failure is a warning; it must not be reported through LogUnexpected
        // as well.
        Assert.Empty(unexpected);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_database_file_that_cannot_be_written_stops_start_up_and_is_left_as_it_was()
    {
        // The test picks the folder itself, because both starts must use the same database. The
        // random name keeps parallel and earlier runs apart.
        string dataDir = Path.Combine(Path.GetTempPath(), "quillfen-server-tests", Guid.NewGuid().ToString("N"));
        // The block ends the first server before the file is read, so the bytes compared later are
        // those it left after closing.
        await using (RunningServer first = await RunningServer.StartAsync(dataDir: dataDir))
        {
            await first.CreateUserAsync(coins: 5);
        }

        string database = Path.Combine(dataDir, GameServer.DatabaseFileName);
        byte[] bytes = File.ReadAllBytes(database);
        using (ReadOnlyFile.Make(database))
        {
            // The failure must come at start-up, not at the first write, when players would
            // already be connected.
            var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => RunningServer.StartAsync(dataDir: dataDir));

            Assert.Equal("The game server database " + database + " cannot be written (the file is read-only).", failure.Message);
            // Compared while the file is still read-only, straight after the failed start.
            Assert.Equal(bytes, File.ReadAllBytes(database));
        }

        Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_cut_short_or_sent_too_slowly_is_a_400_and_a_warning_without_a_stack_trace(bool dribbled)
    {
        var warnings = new List<string>();
        var unexpected = new List<string>();
        await using RunningServer server = await RunningServer.StartAsync(options =>
        {
            // Two seconds keep the slow case short; the limit has to run out while the body is
            // still being sent.
            options.BodyGracePeriod = TimeSpan.FromSeconds(2);
            options.LogWarning = line => { lock (warnings) { warnings.Add(line); } };
            options.LogUnexpected = (what, _) => { lock (unexpected) { unexpected.Add(what); } };
        });
        string id = await server.CreateUserAsync(coins: 100);
        string before = await server.SnapshotAsync(id);
        // RawBody talks to the port directly, so it needs the complete path with the base in
        // front, which the other helpers take without it.
        string path = GameServer.BasePath + "/" + RunningServer.UserPath(id) + "/coins";

        // The JSON is valid in both cases, so only its delivery is at fault. When dribbled, 60
        // trailing spaces stretch the body to 73 bytes, and the complete object at the front must
        // not be acted on early. When cut short, 13 bytes arrive of the 40 declared, so 27 are
        // missing.
        string reply = dribbled
            ? await RawBody.DribbleAsync(server.Server.Port, "PATCH", path, "{\"amount\":-5}" + new string(' ', 60))
            : await RawBody.CutShortAsync(server.Server.Port, "PATCH", path, "{\"amount\":-5}", declaredLength: 40);

        // The reply is raw HTTP text, so the status is read from its first line.
        Assert.StartsWith("HTTP/1.1 400", reply, StringComparison.Ordinal);
        Assert.Contains("The request body was cut short or arrived too slowly.", reply, StringComparison.Ordinal);
        Assert.Equal(before, await server.SnapshotAsync(id));
        Assert.StartsWith("PATCH " + path + ": ", Assert.Single(warnings), StringComparison.Ordinal);
        // Lines of a .NET stack trace contain " at ", so its absence shows that only the message
        // was logged.
        Assert.DoesNotContain(" at ", warnings[0], StringComparison.Ordinal);
        Assert.Empty(unexpected);
    }

    /// <summary>A body of ASCII parts and single raw bytes, for bytes that are not UTF-8.</summary>
    private static byte[] Bytes(params object[] parts)
    {
        // Builds bodies that no string could produce through UTF-8 encoding: 0xFF never occurs in
        // UTF-8, 0xC3 needs a continuation byte after it, and 0xED 0xA0 0x80 would encode a lone
        // surrogate. The first such case joins 5 ASCII bytes, one 0xFF and 8 ASCII bytes into 14.
        var bytes = new List<byte>();
        foreach (object part in parts)
        {
            if (part is string text)
            {
                // ASCII encoding replaces other characters with "?", so special bytes have to be
                // passed as numbers, not inside the text.
                bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(text));
            }
            else
            {
                // Number literals arrive boxed as int, so they are converted, not cast; a value
                // outside 0 to 255 throws an OverflowException.
                bytes.Add(Convert.ToByte(part, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return bytes.ToArray();
    }
}
