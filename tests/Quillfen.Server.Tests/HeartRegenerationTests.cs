/*
 * Checks over HTTP how used hearts return with time, on a server whose clock moves only when a
 * test advances it. Expected times are minutes after RunningServer.Start, built by Start, and
 * replies go through Read into a pair of hearts and next heart time. xUnit makes a new instance
 * for each test, so each has its own server and clock and can't disturb another's time.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Quillfen.Server.Tests;

public sealed class HeartRegenerationTests : IAsyncLifetime
{
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync(o => o.HeartRegenMinutes = 10);

    public Task DisposeAsync() => _server.DisposeAsync().AsTask();

    [Fact]
    public async Task Hearts_come_back_one_per_period_keeping_partial_progress_and_null_at_five()
    {
        string id = await _server.CreateUserAsync();
        await UseAsync(id, 3);
        // All three uses happen at minute 0, so one count runs from there and the next heart is
        // due at minute 10.
        Assert.Equal((2, Start(10)), await HeartsAsync(id));

        _server.Clock.Advance(TimeSpan.FromMinutes(25));
        // Minute 25: hearts came back at 10 and 20, giving 2 + 2 = 4, and the next is due at 30.
        Assert.Equal((4, Start(30)), await HeartsAsync(id));

        // A use below five keeps the five minutes already run towards the next heart.
        var (status, data) = await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((3, Start(30)), Read(data));

        _server.Clock.Advance(TimeSpan.FromMinutes(14));
        // Minute 39: the heart due at 30 has arrived, 3 + 1 = 4, and the next is due at 40.
        Assert.Equal((4, Start(40)), await HeartsAsync(id));

        _server.Clock.Advance(TimeSpan.FromMinutes(16));
        // Minute 55: the fifth heart came at 40, and with five there is no next time.
        Assert.Equal((5, (DateTimeOffset?)null), await HeartsAsync(id));
        Assert.Equal((5, (DateTimeOffset?)null), Read((await _server.CallAsync("GET", RunningServer.UserPath(id))).Data));

        // Long at five banks nothing: the next use starts a full period.
        _server.Clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal((4, Start(55 + 180 + 10)), Read((await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}")).Data));
    }

    [Fact]
    public async Task A_heart_that_came_back_can_be_used_and_bought_hearts_keep_the_count_running()
    {
        string id = await _server.CreateUserAsync(coins: 30);
        await UseAsync(id, 5);
        Assert.Equal(HttpStatusCode.Conflict, (await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}")).Status);

        _server.Clock.Advance(TimeSpan.FromMinutes(13));
        // The heart from minute 10 is the one used at 13, so the count goes on to 20 and doesn't
        // restart at 23.
        Assert.Equal((0, Start(20)), Read((await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}")).Data));

        var (status, data) = await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/buy", "{\"currency\":\"coin\"}");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((1, Start(20)), Read(data));
    }

    [Fact]
    public async Task A_clock_set_back_takes_no_heart_away()
    {
        string id = await _server.CreateUserAsync();
        await UseAsync(id, 2);

        _server.Clock.Advance(TimeSpan.FromMinutes(-30));

        // The clock now reads 30 minutes before the uses, yet both the count and the due time stay
        // as they were.
        Assert.Equal((3, Start(10)), await HeartsAsync(id));
    }

    [Fact]
    public async Task Next_heart_time_is_iso_8601_utc_with_z()
    {
        string id = await _server.CreateUserAsync();

        var (_, data) = await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}");

        // The other tests parse the time, so this one fixes the exact text, including milliseconds
        // that are zero.
        Assert.Equal("2025-06-30T12:10:00.000Z", data.GetProperty("nextHeartAt").GetString());
    }

    /// <summary>
    /// Nullable so that the expected pairs have the same type as those from Read.
    /// </summary>
    private static DateTimeOffset? Start(int minutes) => RunningServer.Start.AddMinutes(minutes);

    private async Task UseAsync(string id, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await _server.CallAsync("POST", RunningServer.UserPath(id) + "/hearts/use", "{}")).Status);
        }
    }

    private async Task<(int Hearts, DateTimeOffset? NextHeartAt)> HeartsAsync(string id)
    {
        var (status, data) = await _server.CallAsync("GET", RunningServer.UserPath(id) + "/hearts");
        Assert.Equal(HttpStatusCode.OK, status);
        return Read(data);
    }

    private static (int Hearts, DateTimeOffset? NextHeartAt) Read(JsonElement data)
    {
        // GetProperty throws when the name is missing, so the reply must carry nextHeartAt even at
        // five hearts, as an explicit null.
        JsonElement next = data.GetProperty("nextHeartAt");
        DateTimeOffset? at = null;
        if (next.ValueKind != JsonValueKind.Null)
        {
            string text = next.GetString()!;
            Assert.EndsWith("Z", text);
            at = DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
        }

        return (data.GetProperty("hearts").GetInt32(), at);
    }
}
