/*
 * Checks how the server treats the Idempotency-Key header on requests that change a user. A
 * successful reply is kept under its key and given again to a repeat, while a refusal is not kept
 * and a different request under a used key is a 422. The Changes table feeds two theories, one
 * with a key and one without; PreparedUserAsync makes a user on whom its changes succeed, and
 * Target puts that user into the path. Snapshots taken before and after show whether anything was
 * applied.
 */
using System.Net;
using System.Text.Json;

namespace Quillfen.Server.Tests;

public sealed class IdempotencyTests(SharedServer shared) : IClassFixture<SharedServer>
{
    /// <summary>
    /// Passed on keyed requests because the key follows the content type in SendAsync's arguments.
    /// </summary>
    private const string Json = "application/json; charset=utf-8";

    /// <summary>
    /// A test here advances this server's clock, so the others must not count on a fixed time.
    /// </summary>
    private readonly RunningServer _server = shared.Server;

    /// <summary>
    /// Each change: method, path under the user's own ("~" stands for it) and body, then another
    /// request (path and body, same method) that may not reuse its key.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Changes => new()
    {
        { "PATCH", "~/coins", "{\"amount\":-40}", "~/coins", "{\"amount\":-41}" },
        { "PATCH", "~/coins", "{\"amount\":25}", "~/gems", "{\"amount\":25}" },
        { "PATCH", "~/gems", "{\"amount\":7}", "~/gems", "{\"amount\":-7}" },
        { "POST", "~/hearts/use", "{}", "~/hearts/add", "{\"amount\":1}" },
        { "POST", "~/hearts/add", "{\"amount\":1}", "~/hearts/add", "{\"amount\":2}" },
        { "POST", "~/hearts/buy", "{\"currency\":\"coin\"}", "~/hearts/buy", "{\"currency\":\"gem\"}" },
        { "POST", "shop/zlkc/charge", "{\"userId\":\"~\",\"coins\":100}", "shop/zlkc/charge", "{\"userId\":\"~\",\"coins\":200}" },
    };

    /// <summary>
    /// The second request of a row differs in as little as the path, the sign or the currency. In
    /// the second row the body stays {"amount":25} and only coins becomes gems, so comparing bodies
    /// alone would miss it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_repeat_gets_the_first_reply_and_changes_nothing_more_and_another_request_under_the_key_is_a_422(
        string method, string path, string body, string otherPath, string otherBody)
    {
        string id = await PreparedUserAsync();
        string target = Target(path, id);
        string key = Guid.NewGuid().ToString();

        // Only the charge body contains "~"; Replace leaves the others as they are.
        var first = await SendAsync(method, target, body.Replace("~", id), key);
        string afterFirst = await _server.SnapshotAsync(id);
        // With the clock moved, a reply worked out afresh could show other times, while a kept one
        // stays identical. The step must stay shorter than a heart's regeneration, or the two
        // snapshots would differ by a regrown heart.
        _server.Clock.Advance(TimeSpan.FromMinutes(1));
        var repeat = await SendAsync(method, target, body.Replace("~", id), key);
        string afterRepeat = await _server.SnapshotAsync(id);
        var other = await SendAsync(method, Target(otherPath, id), otherBody.Replace("~", id), key);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal((first.Status, first.Body), (repeat.Status, repeat.Body));
        Assert.Equal(afterFirst, afterRepeat);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, other.Status);
        Assert.Equal(
            "This Idempotency-Key was already used for a different request; a new change needs a new key.",
            JsonDocument.Parse(other.Body).RootElement.GetProperty("message").GetString());
        // The request refused with 422 must not have been applied either.
        Assert.Equal(afterRepeat, await _server.SnapshotAsync(id));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task Without_the_header_every_request_is_a_change_of_its_own(string method, string path, string body, string otherPath, string otherBody)
    {
        // The shared table supplies five values per row, so this method has to accept two that it
        // does not need.
        _ = (otherPath, otherBody);
        string id = await PreparedUserAsync();
        string target = Target(path, id);

        var first = await SendAsync(method, target, body.Replace("~", id), key: null);
        string afterFirst = await _server.SnapshotAsync(id);
        var second = await SendAsync(method, target, body.Replace("~", id), key: null);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(HttpStatusCode.OK, second.Status);
        // The second request must change the user again: for the first row 1000 - 40 = 960 and
        // then 920.
        Assert.NotEqual(afterFirst, await _server.SnapshotAsync(id));
    }

    [Fact]
    public async Task The_same_key_sent_many_times_at_once_is_applied_once()
    {
        string id = await _server.CreateUserAsync(coins: 1000);
        string key = Guid.NewGuid().ToString("N");

        // WhenAll runs through the sequence once and so starts all 20 requests before waiting for
        // any. Applied separately, ten would empty the 1000 coins and the rest would be refused;
        // applied once, 900 remain.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            SendAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":-100}", key)));

        Assert.All(replies, r => Assert.Equal((HttpStatusCode.OK, replies[0].Body), (r.Status, r.Body)));
        var (_, currency) = await _server.CallAsync("GET", RunningServer.UserPath(id) + "/currency");
        Assert.Equal(900, currency.GetProperty("coins").GetInt32());
    }

    [Fact]
    public async Task A_refusal_is_not_kept_so_its_repeat_is_judged_again()
    {
        string id = await _server.CreateUserAsync(coins: 10);
        string key = Guid.NewGuid().ToString("N");

        var refused = await SendAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":-30}", key);
        // Sent without a key, this raises 10 coins to 40. The repeat of -30 can then succeed and
        // leave 10, where a kept refusal would have answered 409 again.
        await _server.CallAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":30}");
        var repeat = await SendAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":-30}", key);

        Assert.Equal(HttpStatusCode.Conflict, refused.Status);
        Assert.Equal(HttpStatusCode.OK, repeat.Status);
        Assert.Equal(10, JsonDocument.Parse(repeat.Body).RootElement.GetProperty("data").GetProperty("coins").GetInt32());
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("x256")]
    public async Task An_unusable_key_is_a_400_and_changes_nothing(string key)
    {
        string id = await _server.CreateUserAsync(coins: 10);
        string before = await _server.SnapshotAsync(id);

        // "x256" is never sent: it stands for a key of 256 characters, since an attribute argument
        // cannot call a constructor.
        var reply = await SendAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":5}", key == "x256" ? new string('x', 256) : key);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal(before, await _server.SnapshotAsync(id));
    }

    [Fact]
    public async Task A_key_is_kept_for_a_day_and_through_a_restart()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "quillfen-server-tests", Guid.NewGuid().ToString("N"));
        string id;
        string key = Guid.NewGuid().ToString("N");
        await using (RunningServer first = await RunningServer.StartAsync(dataDir: dataDir))
        {
            id = await first.CreateUserAsync(coins: 50);
            // Calls the server directly because the SendAsync helper below is bound to the shared
            // one.
            using var reply = await first.SendAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":-20}", Json, key);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }

        await using (RunningServer second = await RunningServer.StartAsync(dataDir: dataDir))
        {
            // 23.9 hours is six minutes short of a day, so the key must still be known, although
            // the server that stored it is gone.
            second.Clock.Advance(TimeSpan.FromHours(23.9));
            using var repeat = await second.SendAsync("PATCH", RunningServer.UserPath(id) + "/coins", "{\"amount\":-20}", Json, key);
            var (_, currency) = await second.CallAsync("GET", RunningServer.UserPath(id) + "/currency");

            Assert.Equal(HttpStatusCode.OK, repeat.StatusCode);
            // 50 - 20 = 30 shows one application; a second would have left 10.
            Assert.Equal(30, currency.GetProperty("coins").GetInt32());
        }

        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Two hearts are used so that each heart change in the table can succeed twice. Adding or
    /// buying goes from 3 to 4 to 5; with only one used, the second add would change nothing and
    /// the second purchase would be refused for full hearts. The balances are large enough to pay
    /// for both rounds.
    /// </summary>
    private async Task<string> PreparedUserAsync()
    {
        string id = await _server.CreateUserAsync(coins: 1000, gems: 2000);
        await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
        await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
        return id;
    }

    /// <summary>
    /// The path gets the user's URL form, while bodies get the plain id through their own Replace.
    /// The charge path has no "~/" and comes back unchanged.
    /// </summary>
    private static string Target(string path, string id) => path.Replace("~/", RunningServer.UserPath(id) + "/");

    /// <summary>
    /// Returns the whole body as text, not just its data, so that two replies can be compared
    /// character by character. A null key sends the request without the header.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> SendAsync(string method, string path, string body, string? key)
    {
        using HttpResponseMessage response = await _server.SendAsync(method, path, body, Json, key);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
