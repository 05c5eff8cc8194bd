/*
 * Checks the lobby's countdown to the next heart, which works with two kinds of time: the manual
 * clock decides how much is left, and game time drives the ticks that redraw the text and space
 * out retries. A test opens the lobby with a stored next-heart time and settles the first refresh
 * by answering or failing it, after which the countdown runs if hearts are missing. Once the time
 * is past, the lobby asks for the hearts, and the test answers that held request to see the
 * countdown resume, end or back off. Advancing one clock does not move the other, so tests often
 * need both.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using static Quillfen.Game.Tests.Lobby.LobbyBoot;

namespace Quillfen.Game.Tests.Lobby;

public sealed class HeartCountdownTests : LobbyBed
{
    /// <summary>
    /// Logged once per failed hearts read, so counting it tells how many rounds have ended.
    /// </summary>
    private const string RegenFailed = "[LobbyManager] Heart regen refresh failed: Failed to fetch hearts.";

    [Theory]
    [InlineData(0, 0, 59, 59.7, "00:59:59")]
    [InlineData(0, 0, 0, 0.4, "00:00:00")]
    [InlineData(1, 1, 1, 1.0, "25:01:01")]
    [InlineData(0, 9, 5, 0.0, "09:05:00")]
    public void The_text_shows_whole_hours_minutes_and_seconds_left(int days, int hours, int minutes, double seconds, string expected)
    {
        // Part seconds are cut off, not rounded: 59.7 shows as 59, and 0.4 shows as zero although
        // the heart is not yet due, hence no request. Days are folded into the hours, so 1 day and
        // 1 hour reads 25.
        var left = new TimeSpan(days, hours, minutes, 0) + TimeSpan.FromSeconds(seconds);
        OpenLobby(hearts: 4, nextHeartUtc: Now + left);

        // A failed refresh brings no new time, so the countdown has to run from the stored one.
        FailRefresh();

        Assert.True(Lobby.IsHeartTimerRunning);
        Assert.Equal(expected, Lobby.heartTimerText!.Content);
        Assert.Equal(0, Arrivals(HeartsPath));
    }

    [Fact]
    public void The_text_counts_down_on_game_time_ticks()
    {
        OpenLobby(hearts: 4, nextHeartUtc: Now.AddSeconds(10));
        FailRefresh();
        Assert.Equal("00:00:10", Lobby.heartTimerText!.Content);

        Clock.Advance(TimeSpan.FromSeconds(3));
        // With game time frozen no tick comes, and the text stays at 10 although the clock has
        // moved 3 seconds. Once it runs again, the next tick shows 10 - 3 = 7.
        Time.TimeScale = 0f;
        Host.Step(60);
        Assert.Equal("00:00:10", Lobby.heartTimerText.Content);

        Time.TimeScale = 1f;
        Host.RunFor(0.6f);
        Assert.Equal("00:00:07", Lobby.heartTimerText.Content);
    }

    [Fact]
    public void With_full_hearts_no_countdown_starts_and_the_text_is_hidden()
    {
        // The stored time is already past, so it is the full hearts alone that keep the lobby from
        // asking.
        OpenLobby(hearts: 5, nextHeartUtc: Now.AddMinutes(-5));

        AnswerRefresh(5, 0, 0);
        Host.RunFor(1f);

        Assert.False(Lobby.IsHeartTimerRunning);
        Assert.False(TimerShown(Lobby));
        Assert.Equal(0, Arrivals(HeartsPath));
    }

    [Fact]
    public void A_due_heart_is_asked_for_the_countdown_resumes_and_a_refresh_to_five_ends_it_until_play_starts_one()
    {
        OpenLobby(hearts: 3, coins: 0, gems: 0, nextHeartUtc: Now.AddSeconds(-1));
        AnswerRefresh(3, 0, 0, At(TimeSpan.FromSeconds(-1)));

        // The stored time is past: the hearts are asked for at once.
        WaitForArrivals(HeartsPath, 1);
        Assert.True(Lobby.IsHeartTimerRunning);
        Held.Answer(HeartsPath, 200, HeartsReply(4, At(TimeSpan.FromMinutes(10))));
        WaitFor(() => Service.CurrentHearts == 4, "the heart granted by the server");
        // Long enough in game time for a tick to redraw the text from the new time.
        Host.RunFor(0.6f);

        Assert.Equal("00:10:00", Lobby.heartTimerText!.Content);
        Assert.Equal("WWWWg", Hearts(Lobby));

        Clock.Advance(TimeSpan.FromMinutes(10));
        WaitForArrivals(HeartsPath, 2);
        Held.Answer(HeartsPath, 200, HeartsReply(5, "null"));
        WaitFor(() => !Lobby.IsHeartTimerRunning, "the countdown ended");

        Assert.False(TimerShown(Lobby));
        Assert.Equal("WWWWW", Hearts(Lobby));
        Host.RunFor(1f);
        Assert.Equal(2, Arrivals(HeartsPath));

        Host.Tap(Lobby.playButton!);
        WaitForArrivals(HeartsPath + "/use", 1);
        // At counts from a fixed start, not from the moved clock: 40 minutes less the 10 already
        // advanced leaves the 30 expected below.
        Held.Answer(HeartsPath + "/use", 200, HeartsReply(4, At(TimeSpan.FromMinutes(40))));
        WaitFor(() => Lobby.IsHeartTimerRunning, "a new countdown");
        Assert.Equal("00:30:00", Lobby.heartTimerText.Content);
    }

    [Fact]
    public void With_the_server_down_one_hearts_request_is_pending_at_a_time_and_the_next_waits_1_2_then_4_seconds()
    {
        OpenLobby(hearts: 2, nextHeartUtc: Now.AddMinutes(-3));
        FailRefresh();

        foreach (var (round, wait) in new[] { (1, 1f), (2, 2f), (3, 4f) })
        {
            WaitForArrivals(HeartsPath, round);
            // The request is held unanswered while these frames pass, so an unchanged count shows
            // that no second one is sent beside it.
            TestSupport.Networking.HostFrames.Run(Host, 45);
            Assert.Equal(round, Arrivals(HeartsPath));

            Held.Answer(HeartsPath, 0, string.Empty);
            WaitFor(() => Host.LogsOf(LogType.Warning).Count(m => m == RegenFailed) == round, "failure " + round);

            // Requests go out inside a frame, so a short real pause shows whether one was sent.
            Host.RunFor(wait - 0.1f);
            Thread.Sleep(100);
            Assert.Equal(round, Arrivals(HeartsPath));
            Assert.Equal("00:00:00", Lobby.heartTimerText!.Content);
            // The two runs bracket the wait: nothing has been sent 0.1 seconds before it ends, and
            // the request is there 0.1 seconds after.
            Host.RunFor(0.2f);
            WaitForArrivals(HeartsPath, round + 1);
            Assert.True(Lobby.IsHeartTimerRunning);
        }
    }

    [Fact]
    public void Without_a_user_the_countdown_backs_off_without_a_request()
    {
        OpenLobby(hearts: 2, nextHeartUtc: Now.AddMinutes(-3));
        LoginData.userId = string.Empty;

        // The refresh was asked for the user who has gone: its reply fails as not signed in.
        Held.Answer(UserPath, 500, "{}");
        WaitFor(() => Host.LogsOf(LogType.Warning).Contains("[LobbyManager] RefreshFromServer failed: User not logged in."), "the refresh failed");

        // Covers the tries at 0, 1 and 3 seconds; the next wait is 4 seconds, so a fourth would
        // not come before about 7.
        Host.RunFor(3.1f);

        // At once, then after 1 and 2 more seconds of game time.
        Assert.Equal(3, Host.LogsOf(LogType.Warning).Count(m => m == "[LobbyManager] Heart regen refresh failed: User not logged in."));
        Assert.Equal(0, Arrivals(HeartsPath));
    }

    /// <summary>A server that tells no time of its own, and this computer's clock an hour ahead of it.</summary>
    [Fact]
    public void A_read_that_comes_back_before_the_heart_is_due_backs_off_and_the_text_is_never_blank()
    {
        // By this clock the server's 10 minutes from the start are already 50 minutes past, so
        // each reply looks due again while bringing no new heart.
        Clock.Advance(TimeSpan.FromHours(1));
        OpenLobby(hearts: 4, nextHeartUtc: Now.AddMinutes(10));
        AnswerRefresh(4, 0, 0, At(TimeSpan.FromMinutes(10)));
        var answered = 0;

        // Tries fall near seconds 0, 1, 3, 7, 15 and 31 and the next near 61. A reply that
        // succeeds without a heart must therefore lengthen the wait just as a failure does, or the
        // loop would ask without pause.
        for (var second = 0; second < 60; second++)
        {
            while (Arrivals(HeartsPath) > answered)
            {
                Held.Answer(HeartsPath, 200, HeartsReply(4, At(TimeSpan.FromMinutes(10))));
                answered++;
            }

            HostFrames.Run(Host, 60);
            Assert.Equal("00:00:00", Lobby.heartTimerText!.Content);
        }

        // 1, 2, 4, 8, 16 and then 30 s apart: six reads in the first minute, two a minute after it.
        Assert.InRange(Arrivals(HeartsPath), 5, 7);
    }

    [Fact]
    public void A_purchase_restarts_the_countdown_from_a_fresh_read_of_the_stored_time()
    {
        OpenLobby(hearts: 3, coins: 30, nextHeartUtc: Now.AddMinutes(10));
        AnswerRefresh(3, 30, 0, At(TimeSpan.FromMinutes(10)));
        Assert.Equal("00:10:00", Lobby.heartTimerText!.Content);

        Lobby.PurchaseHeartWithCoin();
        WaitForArrivals(HeartsPath + "/buy", 1);
        // The reply moves the time from 10 to 25 minutes, so a countdown still holding the old
        // value would show itself in the text.
        Held.Answer(HeartsPath + "/buy", 200, Data("\"coins\":0,\"gems\":0,\"hearts\":4,\"nextHeartAt\":" + At(TimeSpan.FromMinutes(25))));
        WaitFor(() => Service.CurrentHearts == 4, "the purchase applied");

        Assert.True(Lobby.IsHeartTimerRunning);
        Assert.Equal("00:25:00", Lobby.heartTimerText.Content);
    }

    [Fact]
    public void A_stored_time_that_does_not_read_counts_as_past()
    {
        OpenLobby(hearts: 4);
        // Written after the lobby has opened but before the refresh ends, so it is what the
        // countdown reads when it starts.
        Preferences.SetString(PlayerDataManager.NextHeartTimeKey, "soon");

        FailRefresh();

        WaitForArrivals(HeartsPath, 1);
        Assert.Empty(Host.LogsOf(LogType.Exception));
    }
}
