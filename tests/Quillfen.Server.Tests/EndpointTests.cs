/*
 * Drives the running game server over HTTP and checks the status code and JSON of its version,
 * user, balance, heart and token shop routes. Most tests use the one server that the class fixture
 * supplies, so they make users with ids of their own and never rely on a clean database. Tests
 * that need other settings start a separate server and dispose it. CallAsync yields the status and
 * the reply's "data" element, while SendAsync gives the raw response. Changes are usually
 * confirmed by a second read, so a reply that looks right but was not stored still fails.
 */
using System.Net;
using System.Text.Json;

namespace Quillfen.Server.Tests;

public sealed class EndpointTests(SharedServer shared) : IClassFixture<SharedServer>
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, but the fixture behind this field
    /// is made once, so users and clock carry over from test to test.
    /// </summary>
    private readonly RunningServer _server = shared.Server;

    [Fact]
    public async Task Version_reply_has_the_message_the_code_and_the_games_own_version()
    {
        using HttpResponseMessage response = await _server.SendAsync("GET", "version");
        using JsonDocument reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(reply.RootElement.TryGetProperty("message", out _));
        Assert.True(reply.RootElement.GetProperty("data").TryGetProperty("versionCode", out _));
        Assert.Equal("1.0.0", reply.RootElement.GetProperty("data").GetProperty("versionName").GetString());
    }

    [Fact]
    public async Task Version_name_and_token_rate_are_settings()
    {
        // These settings are given at start, so the test needs a server of its own; the shared one
        // keeps version 1.0.0.
        await using RunningServer server = await RunningServer.StartAsync(o =>
        {
            o.VersionName = "2.0.0-beta";
            o.TokenRate = 0.3m;
        });

        Assert.Equal("2.0.0-beta", (await server.CallAsync("GET", "version")).Data.GetProperty("versionName").GetString());
        // 7 coins at 0.3 make 2.1. Reading a decimal keeps the comparison exact, where binary
        // floating point could miss by a fraction.
        Assert.Equal(2.1m, (await server.CallAsync("GET", "shop/zlkc?coins=7")).Data.GetProperty("zlkc").GetDecimal());
    }

    [Fact]
    public async Task User_creation_answers_201_with_a_fresh_record_and_409_the_second_time()
    {
        // The random part keeps the first POST from meeting a user left by an earlier test, which
        // would turn the expected 201 into a 409.
        string id = "new-" + Guid.NewGuid().ToString("N");
        // The display name is a single space on purpose: a blank name is accepted and comes back
        // as "Player".
        string body = "{\"userId\":\"" + id + "\",\"email\":\"p@example.com\",\"displayName\":\" \"}";

        var (created, user) = await _server.CallAsync("POST", "user", body);
        var (again, _) = await _server.CallAsync("POST", "user", body);

        Assert.Equal(HttpStatusCode.Created, created);
        Assert.Equal(id, user.GetProperty("userId").GetString());
        Assert.Equal("p@example.com", user.GetProperty("email").GetString());
        Assert.Equal("Player", user.GetProperty("displayName").GetString());
        Assert.Equal(0, user.GetProperty("coins").GetInt32());
        Assert.Equal(0, user.GetProperty("gems").GetInt32());
        Assert.Equal(5, user.GetProperty("hearts").GetInt32());
        // A new user has all five hearts, so none is due. The member is still present, with a JSON
        // null as its value.
        Assert.Equal(JsonValueKind.Null, user.GetProperty("nextHeartAt").ValueKind);
        Assert.Equal(HttpStatusCode.Conflict, again);
        // Read after the refused second POST, so a match with the first reply shows that the
        // conflict left the stored record alone.
        Assert.Equal(user.GetRawText(), await _server.SnapshotAsync(id));
    }

    [Fact]
    public async Task User_creation_also_takes_the_path_with_a_trailing_slash()
    {
        // The empty email is part of the check too: it does not stop the creation.
        string body = "{\"userId\":\"slash-" + Guid.NewGuid().ToString("N") + "\",\"email\":\"\",\"displayName\":\"Player\"}";

        Assert.Equal(HttpStatusCode.Created, (await _server.CallAsync("POST", "user/", body)).Status);
    }

    /// <summary>
    /// The names are compared as a sequence in document order, so adding, dropping or reordering a
    /// member of a reply fails the row.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "userId", "email", "displayName", "coins", "gems", "hearts", "nextHeartAt", "serverTime" })]
    [InlineData("/currency", new[] { "coins", "gems" })]
    [InlineData("/hearts", new[] { "hearts", "nextHeartAt", "serverTime" })]
    public async Task Reads_answer_200_with_their_members(string suffix, string[] members)
    {
        string id = await _server.CreateUserAsync(coins: 12, gems: 3);

        var (status, data) = await _server.CallAsync("GET", RunningServer.UserPath(id) + suffix);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(members, data.EnumerateObject().Select(m => m.Name));
        // The "/hearts" reply carries no balances, and GetProperty throws on a missing member.
        if (suffix != "/hearts")
        {
            Assert.Equal(12, data.GetProperty("coins").GetInt32());
            Assert.Equal(3, data.GetProperty("gems").GetInt32());
        }

        if (members.Contains("serverTime"))
        {
            // The server runs on a clock the test can read, so the times must agree exactly, with
            // no tolerance. DateTimeOffset equality compares instants, whatever offset the text
            // uses.
            Assert.Equal(_server.Clock.GetUtcNow(), DateTimeOffset.Parse(data.GetProperty("serverTime").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The bodies are ones that work for an existing user or fail only on the balance, so the
    /// missing user decides the answer. Taking 5 gems from nobody is a 404, not the 409 of a short
    /// balance.
    /// </summary>
    [Theory]
    [InlineData("GET", "", null)]
    [InlineData("GET", "/currency", null)]
    [InlineData("GET", "/hearts", null)]
    [InlineData("POST", "/hearts/use", "{}")]
    [InlineData("POST", "/hearts/add", "{\"amount\":1}")]
    [InlineData("POST", "/hearts/buy", "{\"currency\":\"coin\"}")]
    [InlineData("PATCH", "/coins", "{\"amount\":5}")]
    [InlineData("PATCH", "/gems", "{\"amount\":-5}")]
    public async Task Unknown_users_get_404(string method, string suffix, string? body)
    {
        string id = "nobody-" + Guid.NewGuid().ToString("N");

        Assert.Equal(HttpStatusCode.NotFound, (await _server.CallAsync(method, RunningServer.UserPath(id) + suffix, body)).Status);
        // Charging names its user in the body instead of the path, so it does not fit the rows
        // above and is checked separately.
        Assert.Equal(HttpStatusCode.NotFound, (await _server.CallAsync("POST", "shop/zlkc/charge", "{\"userId\":\"" + id + "\",\"coins\":5}")).Status);
    }

    /// <summary>
    /// The rows sit on the edges: 100 - 100 = 0 is allowed, 100 - 101 would be -1 and is a 409. 1 +
    /// 2147483647 does not fit an Int32 and is a 422. A refused change leaves both balances as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData("coins", 100, 0, -10, HttpStatusCode.OK, 90, 0)]
    [InlineData("coins", 100, 0, -100, HttpStatusCode.OK, 0, 0)]
    [InlineData("coins", 100, 0, -101, HttpStatusCode.Conflict, 100, 0)]
    [InlineData("coins", 0, 7, 25, HttpStatusCode.OK, 25, 7)]
    [InlineData("coins", 1, 0, int.MaxValue, (HttpStatusCode)422, 1, 0)]
    [InlineData("gems", 5, 1000, -1000, HttpStatusCode.OK, 5, 0)]
    [InlineData("gems", 5, 0, -1, HttpStatusCode.Conflict, 5, 0)]
    [InlineData("gems", 5, 0, 3, HttpStatusCode.OK, 5, 3)]
    public async Task Balance_changes_apply_or_answer_409_and_reply_with_both_totals(
        string currency, int coins, int gems, int amount, HttpStatusCode expected, int coinsAfter, int gemsAfter)
    {
        string id = await _server.CreateUserAsync(coins, gems);

        var (status, data) = await _server.CallAsync("PATCH", RunningServer.UserPath(id) + "/" + currency, "{\"amount\":" + amount + "}");
        var (_, currencyNow) = await _server.CallAsync("GET", RunningServer.UserPath(id) + "/currency");

        Assert.Equal(expected, status);
        // Only a successful reply is compared: it must have the same text as a fresh read of
        // "/currency", so it shows both totals and not just the changed one.
        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal(currencyNow.GetRawText(), data.GetRawText());
        }

        Assert.Equal(coinsAfter, currencyNow.GetProperty("coins").GetInt32());
        Assert.Equal(gemsAfter, currencyNow.GetProperty("gems").GetInt32());
    }

    [Fact]
    public async Task Heart_use_takes_one_and_answers_409_when_none_is_left()
    {
        string id = await _server.CreateUserAsync();
        string use = RunningServer.UserPath(id) + "/hearts/use";

        var (first, data) = await _server.CallAsync("POST", use, "{}");
        // The first use left four hearts. These four bring the count to zero, so the sixth request
        // is the one that must be refused.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await _server.CallAsync("POST", use, "{}")).Status);
        }

        var (empty, _) = await _server.CallAsync("POST", use, "{}");

        Assert.Equal(HttpStatusCode.OK, first);
        Assert.Equal(4, data.GetProperty("hearts").GetInt32());
        // The literal time holds only while the shared clock stands where it started. No test in
        // this class advances it, and one that did could break this line.
        Assert.Equal("2025-06-30T12:30:00.000Z", data.GetProperty("nextHeartAt").GetString());
        Assert.Equal(HttpStatusCode.Conflict, empty);
        Assert.Equal(0, (await _server.CallAsync("GET", RunningServer.UserPath(id) + "/hearts")).Data.GetProperty("hearts").GetInt32());
    }

    /// <summary>
    /// Starting from five hearts, the rows give 5 - 3 + 1 = 3, then 5 - 3 + 5 = 7 cut to 5, then 5
    /// + 2 cut to 5. Adding to full hearts is still a 200, not a refusal.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(3, 5, 5)]
    [InlineData(0, 2, 5)]
    public async Task Heart_add_adds_up_to_five(int used, int amount, int expected)
    {
        string id = await _server.CreateUserAsync();
        for (int i = 0; i < used; i++)
        {
            await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
        }

        var (status, data) = await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/add", "{\"amount\":" + amount + "}");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, data.GetProperty("hearts").GetInt32());
        // The next heart time is null exactly when the hearts are full; below five a time must
        // remain.
        Assert.Equal(expected == 5, data.GetProperty("nextHeartAt").ValueKind == JsonValueKind.Null);
    }

    /// <summary>
    /// A heart costs 30 coins or 1000 gems. With 29 coins the purchase fails even though 5000 gems
    /// are there, as the other currency is not drawn on. In the gem row two hearts are used, so 5 -
    /// 2 + 1 = 4. With full hearts the answer is a 422 and nothing is debited.
    /// </summary>
    [Theory]
    [InlineData("coin", 30, 0, 1, HttpStatusCode.OK, 0, 0, 5)]
    [InlineData("coin", 29, 5000, 1, HttpStatusCode.Conflict, 29, 5000, 4)]
    [InlineData("gem", 40, 1000, 2, HttpStatusCode.OK, 40, 0, 4)]
    [InlineData("gem", 5000, 999, 1, HttpStatusCode.Conflict, 5000, 999, 4)]
    [InlineData("coin", 100, 0, 0, (HttpStatusCode)422, 100, 0, 5)]
    public async Task Heart_purchase_debits_the_price_and_adds_a_heart_or_changes_nothing(
        string currency, int coins, int gems, int used, HttpStatusCode expected, int coinsAfter, int gemsAfter, int heartsAfter)
    {
        string id = await _server.CreateUserAsync(coins, gems);
        for (int i = 0; i < used; i++)
        {
            await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
        }

        var (status, data) = await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/buy", "{\"currency\":\"" + currency + "\"}");
        var (_, user) = await _server.CallAsync("GET", RunningServer.UserPath(id));

        Assert.Equal(expected, status);
        // The user is read back in refused cases too, so a debit without a heart, or a heart
        // without a debit, would show.
        Assert.Equal((coinsAfter, gemsAfter, heartsAfter), (user.GetProperty("coins").GetInt32(), user.GetProperty("gems").GetInt32(), user.GetProperty("hearts").GetInt32()));
        if (expected == HttpStatusCode.OK)
        {
            // Raw JSON text is compared because nextHeartAt is null in the coin row, where hearts
            // reach five, and a string in the gem row, where they stop at four.
            Assert.Equal(
                new[] { user.GetProperty("coins").GetRawText(), user.GetProperty("gems").GetRawText(), user.GetProperty("hearts").GetRawText(), user.GetProperty("nextHeartAt").GetRawText() },
                new[] { data.GetProperty("coins").GetRawText(), data.GetProperty("gems").GetRawText(), data.GetProperty("hearts").GetRawText(), data.GetProperty("nextHeartAt").GetRawText() });
        }
    }

    /// <summary>
    /// The rate is 0.01, so 150 coins cost 1.5 and the largest Int32 costs 21474836.47. Prices are
    /// given as text because an attribute argument cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData(150, "1.5")]
    [InlineData(1, "0.01")]
    [InlineData(2147483647, "21474836.47")]
    public async Task Token_quote_prices_the_coins_at_the_rate(int coins, string zlkc)
    {
        var (status, data) = await _server.CallAsync("GET", "shop/zlkc?coins=" + coins);

        Assert.Equal(HttpStatusCode.OK, status);
        // Decimal equality ignores trailing zeros, so 1.50 would match 1.5 as well.
        Assert.Equal(decimal.Parse(zlkc, System.Globalization.CultureInfo.InvariantCulture), data.GetProperty("zlkc").GetDecimal());
        Assert.Equal(coins, data.GetProperty("coins").GetInt32());
    }

    [Fact]
    public async Task Token_quote_rounds_a_tiny_price_up_to_the_eighth_decimal()
    {
        // 3 coins at this rate cost 0.000000003. Rounding to the nearest eighth decimal would make
        // that zero and the coins free; rounding up gives 0.00000001.
        await using RunningServer server = await RunningServer.StartAsync(o => o.TokenRate = 0.000000001m);

        Assert.Equal(0.00000001m, (await server.CallAsync("GET", "shop/zlkc?coins=3")).Data.GetProperty("zlkc").GetDecimal());
    }

    [Fact]
    public async Task Charge_credits_the_coins_and_answers_the_credited_amount()
    {
        // The quote and the backslash must survive JSON escaping in the charge body and URL
        // escaping in the path, and name the same user both times.
        string id = await _server.CreateUserAsync(coins: 5, id: "q\"uote\\back-" + Guid.NewGuid().ToString("N"));
        // Serialize returns the id already quoted and escaped, so no quotes are put around it
        // here.
        string body = "{\"userId\":" + JsonSerializer.Serialize(id) + ",\"coins\":120}";

        var (status, data) = await _server.CallAsync("POST", "shop/zlkc/charge", body);

        Assert.Equal(HttpStatusCode.OK, status);
        // The reply holds the 120 coins credited, not the new balance; the balance, 5 + 120 = 125,
        // is read separately below.
        Assert.Equal(120, data.GetProperty("coins").GetInt32());
        Assert.Equal(125, (await _server.CallAsync("GET", RunningServer.UserPath(id) + "/currency")).Data.GetProperty("coins").GetInt32());
    }

    [Fact]
    public async Task A_slash_in_a_user_id_travels_encoded_and_differs_from_an_encoded_slash()
    {
        // Both ids share this stem and differ only in "/a" against "%2Fa". A server that decoded
        // the path twice would turn the second into the first and return the wrong user.
        string stem = Guid.NewGuid().ToString("N");
        string slash = await _server.CreateUserAsync(coins: 1, id: stem + "/a");
        string escaped = await _server.CreateUserAsync(coins: 2, id: stem + "%2Fa");

        Assert.EndsWith("%2Fa", RunningServer.UserPath(slash));
        Assert.Equal(slash, (await _server.CallAsync("GET", RunningServer.UserPath(slash))).Data.GetProperty("userId").GetString());
        Assert.Equal(escaped, (await _server.CallAsync("GET", RunningServer.UserPath(escaped))).Data.GetProperty("userId").GetString());
    }

    /// <summary>
    /// At 128 characters the id passes the length check and the lookup finds nobody, hence 404. One
    /// more character is refused as malformed, hence 400.
    /// </summary>
    [Theory]
    [InlineData(128, HttpStatusCode.NotFound)]
    [InlineData(129, HttpStatusCode.BadRequest)]
    public async Task User_ids_in_paths_may_have_up_to_128_characters(int length, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await _server.CallAsync("GET", RunningServer.UserPath(new string('x', length)))).Status);
    }

    /// <summary>
    /// An unknown path is a 404, while a known path with the wrong method is a 405. The method
    /// decides even when the user named in the path was never created.
    /// </summary>
    [Theory]
    [InlineData("GET", "nothing/here", HttpStatusCode.NotFound)]
    [InlineData("DELETE", "user/someone", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "user", HttpStatusCode.MethodNotAllowed)]
    public async Task Other_paths_and_methods_are_refused(string method, string path, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await _server.CallAsync(method, path)).Status);
    }
}
