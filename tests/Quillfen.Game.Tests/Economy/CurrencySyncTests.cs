/*
 * Tests how earned coins and gems reach the server in batches, and how local balances survive
 * slow, failed or late replies. HeldReplies keeps each request open until Answer names its target,
 * so a test decides what is earned while a flush is in flight. Frames have to run for the service
 * to send and to handle replies, hence the waits between steps. Request bodies show how amounts
 * were merged, Idempotency-Key headers whether a batch is a repeat, and warnings that a failure
 * was handled.
 */
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Tests.Economy;

/// <summary>Batched sync of run earnings, with every reply given exactly when the test wants it.</summary>
public sealed class CurrencySyncTests : ScriptedServerBed
{
    private const string Coins = "/user/player-1/coins";
    private const string Gems = "/user/player-1/gems";

    /// <summary>
    /// A new instance for each test case, as xUnit constructs the class anew. Replies are matched
    /// to requests by their number per target, so Answer may also be called before its request has
    /// arrived.
    /// </summary>
    private readonly HeldReplies _replies = new();

    public override Task DisposeAsync()
    {
        // Released first, because several tests end with requests still held, and those would
        // otherwise delay the server's stop.
        _replies.ReleaseAll();
        return base.DisposeAsync();
    }

    [Fact]
    public void Three_quick_pickups_go_out_as_one_then_two()
    {
        StartSignedIn();
        Journal.Watch(Service);

        Service.AddCoins(1, syncToServer: true);
        WaitForRequests(1);
        Service.AddCoins(1, syncToServer: true);
        Service.AddCoins(1, syncToServer: true);
        // Gives a second flush the chance to go out; the two pickups must wait as long as the
        // first request is in flight.
        HostFrames.Run(Host, 10);
        Assert.Equal(["{\"amount\":1}"], Bodies());

        _replies.Answer(Coins, 200, Data("\"coins\":101,\"gems\":0"));
        WaitForRequests(2);
        // The reply's 101 does not include the 2 coins earned since the first request, so the
        // balance is 101 + 2 and not 101.
        Assert.Equal(103, Service.CurrentCoins);
        Assert.Equal(["{\"amount\":1}", "{\"amount\":2}"], Bodies());

        _replies.Answer(Coins, 200, Data("\"coins\":103,\"gems\":0"));
        HostFrames.RunUntil(Host, () => Journal.Events.Count == 7, "second reply applied");
        HostFrames.Run(Host, 10);
        // Three local steps, then points and crystals from each reply, raised even where the value
        // has not changed.
        Assert.Equal(["points 1", "points 2", "points 3", "points 103", "crystals 0", "points 103", "crystals 0"], Journal.Events);
        Assert.Equal(2, Server.Requests.Count);
        Assert.Empty(ServiceLog.Warnings(Host));
    }

    // Status, body, warning.
    [Theory]
    [InlineData(0, "", "[PlayerDataManager] Async coin sync failed. re-queued=1, code=0, body=")]
    [InlineData(500, " boom ", "[PlayerDataManager] Async coin sync failed. re-queued=1, code=500, body=boom")]
    [InlineData(409, "{}", "[PlayerDataManager] Async coin sync failed. re-queued=1, code=409, body={}")]
    public void A_failed_coin_flush_goes_again_as_it_was_on_its_own_timer_and_what_came_meanwhile_follows(int status, string body, string warning)
    {
        StartSignedIn();

        Service.AddCoins(1, syncToServer: true);
        // Status 0 makes HeldReplies abort the connection, which the service reports as code 0
        // with an empty body. The " boom " case shows that the body is trimmed for the warning.
        _replies.Answer(Coins, status, body);
        HostFrames.RunUntil(Host, () => ServiceLog.Warnings(Host).Count == 1, "failure handled");
        Assert.Equal([warning], ServiceLog.Warnings(Host));

        // A pickup waits behind the failed batch instead of sending it early or merged.
        Service.AddCoins(2, syncToServer: true);
        // Stays below the first retry delay of one second, so a second request here could only
        // have been caused by the pickup.
        Host.RunFor(0.8f);
        Assert.Single(Server.Requests);
        Assert.Equal(3, Service.CurrentCoins);

        // The timer: the same amount under the same key, then what came meanwhile under a new one.
        WaitForRequests(2);
        _replies.Answer(Coins, 200, Data("\"coins\":1,\"gems\":0"));
        WaitForRequests(3);
        Assert.Equal(["{\"amount\":1}", "{\"amount\":1}", "{\"amount\":2}"], Bodies());
        // The repeated key lets a server recognise a batch it has already booked although the
        // reply was lost. Merging the 2 new coins into the retry would change the amount under a
        // used key.
        Assert.Equal(Keys()[0], Keys()[1]);
        Assert.NotEqual(Keys()[1], Keys()[2]);
        Assert.Equal(3, Service.CurrentCoins);
    }

    [Fact]
    public void A_batch_that_keeps_failing_is_tried_after_1_2_4_and_8_seconds()
    {
        StartSignedIn();
        Service.AddCoins(1, syncToServer: true);
        WaitForRequests(1);

        foreach (var wait in new[] { 1f, 2f, 4f, 8f })
        {
            var sent = Server.Requests.Count;
            _replies.Answer(Coins, 503, "busy");
            // Each attempt fails with exactly one warning, so the warning count equals the request
            // count once the latest failure is handled.
            HostFrames.RunUntil(Host, () => ServiceLog.Warnings(Host).Count == sent, "failure handled");

            // Requests go out inside a frame, so a short real pause shows whether one was sent.
            Host.RunFor(wait - 0.1f);
            Thread.Sleep(100);
            Assert.Equal(sent, Server.Requests.Count);
            // Crosses the due time: for a wait of 2, no request by 1.9 seconds and one by 2.1.
            Host.RunFor(0.2f);
            WaitForRequests(sent + 1);
        }

        Assert.Single(Keys().Distinct());
        Assert.All(Bodies(), b => Assert.Equal("{\"amount\":1}", b));
    }

    [Fact]
    public void A_failed_gem_flush_puts_its_amount_back_too()
    {
        StartSignedIn();

        Service.AddRewardPoints(5, syncToServer: true);
        _replies.Answer(Gems, 503, "busy");
        HostFrames.RunUntil(Host, () => ServiceLog.Warnings(Host).Count == 1, "failure handled");
        Service.FlushPendingCurrencySync();
        WaitForRequests(2);

        Assert.Equal(["[PlayerDataManager] Async gem sync failed. re-queued=5, code=503, body=busy"], ServiceLog.Warnings(Host));
        Assert.Equal(["{\"amount\":5}", "{\"amount\":5}"], Bodies());
        Assert.Equal(Keys()[0], Keys()[1]);
        Assert.All(Server.Requests, r => Assert.Equal(Gems, r.Target));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"data\":null}")]
    [InlineData("not json")]
    public void A_delivered_flush_that_does_not_read_changes_nothing_and_sends_what_came_meanwhile(string body)
    {
        StartSignedIn();

        Service.AddCoins(1, syncToServer: true);
        WaitForRequests(1);
        Service.AddCoins(4, syncToServer: true);
        _replies.Answer(Coins, 200, body);
        WaitForRequests(2);
        _replies.Answer(Coins, 200, body);
        HostFrames.Run(Host, 20);

        // Status 200 counts as delivered, so the amounts are not queued again even when the body
        // cannot be read. With no totals to take over, the balance stays at the local 1 + 4.
        Assert.Equal(5, Service.CurrentCoins);
        Assert.Equal(["{\"amount\":1}", "{\"amount\":4}"], Bodies());
        Assert.DoesNotContain(ServiceLog.Warnings(Host), w => w.Contains("sync failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_user_id_earnings_wait_until_an_id_exists_and_a_trigger_comes()
    {
        PickUpBeforeSignIn();
        // The id is already set here, but setting it is no trigger, so both amounts stay pending
        // until the flush below.
        HostFrames.Run(Host, 10);
        Assert.Empty(Server.Requests);
        Assert.Equal((2, 3), (Service.CurrentCoins, Service.CurrentCrystals));

        Service.FlushPendingCurrencySync();

        WaitForRequests(2);
        // Sorted, because the coin and gem requests may arrive in either order.
        Assert.Equal(new[] { Coins + " {\"amount\":2}", Gems + " {\"amount\":3}" }, Server.Requests.Select(r => r.Target + " " + r.BodyText).Order());
    }

    [Fact]
    public void Local_credits_and_triggers_with_nothing_pending_send_nothing()
    {
        StartSignedIn();

        Service.AddCoins(5, syncToServer: false);
        Service.AddRewardPoints(5, syncToServer: false);
        Service.FlushPendingCurrencySync();
        Host.SetPaused(true);
        Host.SetPaused(false);
        HostFrames.Run(Host, 10);

        Assert.Equal((5, 5), (Service.CurrentCoins, Service.CurrentCrystals));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Going_to_the_background_flushes_both_and_coming_back_does_not()
    {
        PickUpBeforeSignIn();

        Host.SetPaused(false);
        HostFrames.Run(Host, 10);
        Assert.Empty(Server.Requests);

        Host.SetPaused(true);
        WaitForRequests(2);
        Assert.Equal(new[] { Coins, Gems }, Server.Requests.Select(r => r.Target).Order());
    }

    [Fact]
    public void Each_currency_has_one_flush_in_flight_beside_a_user_operation()
    {
        StartSignedIn();

        Service.UseHeart(Journal.Success, Journal.Failure);
        Service.AddCoins(1, syncToServer: true);
        Service.AddRewardPoints(1, syncToServer: true);
        Service.AddCoins(1, syncToServer: true);
        Service.AddRewardPoints(1, syncToServer: true);
        // One heart, one coin and one gem request. All stay unanswered, so the second pickup of
        // each currency has to wait and no callback can have run.
        WaitForRequests(3);
        HostFrames.Run(Host, 10);

        Assert.Equal(3, Server.Requests.Count);
        Assert.Empty(Journal.Callbacks);
    }

    // Status of the failed flush, whether another user signs in (or nobody, after logout).
    [Theory]
    [InlineData(500, true)]
    [InlineData(0, true)]
    [InlineData(500, false)]
    public void A_flush_that_fails_after_the_user_changed_is_dropped_not_sent_for_the_new_user(int status, bool anotherSignsIn)
    {
        StartSignedIn();
        Service.AddCoins(4, syncToServer: true);
        WaitForRequests(1);

        Service.ClearUserSession();
        LoginData.userId = anotherSignsIn ? "player-2" : string.Empty;
        // Earned after the session change but with the old flush still in flight: it must be
        // neither dropped with the 4 nor merged into it.
        Service.AddCoins(1, syncToServer: true);
        _replies.Answer(Coins, status, "boom");
        HostFrames.RunUntil(Host, () => ServiceLog.Warnings(Host).Count == 1, "failure handled");
        Service.FlushPendingCurrencySync();
        // With nobody signed in the expected count is already reached, so this returns without a
        // new request and the frames below check that none follows.
        HostFrames.RunUntil(Host, () => Server.Requests.Count == (anotherSignsIn ? 2 : 1), "new user's flush");
        HostFrames.Run(Host, 10);

        Assert.Equal(["[PlayerDataManager] Async coin sync failed after the user changed. dropped=4, code=" + status + ", body=" + (status == 0 ? string.Empty : "boom")], ServiceLog.Warnings(Host));
        Assert.Equal(anotherSignsIn ? ["/user/player-1/coins {\"amount\":4}", "/user/player-2/coins {\"amount\":1}"] : ["/user/player-1/coins {\"amount\":4}"], Server.Requests.Select(r => r.Target + " " + r.BodyText));
    }

    [Fact]
    public void A_flush_delivered_for_the_previous_user_leaves_the_new_user_balances_alone()
    {
        StartSignedIn();
        Service.AddRewardPoints(4, syncToServer: true);
        WaitForRequests(1);

        Service.ClearUserSession();
        LoginData.userId = "player-2";
        Service.SyncPointsFromServer(7, 8);
        // The late reply carries player-1's totals; applying them would overwrite the 7 and 8 just
        // set for player-2.
        _replies.Answer(Gems, 200, Data("\"coins\":900,\"gems\":904"));
        HostFrames.Run(Host, 20);

        Assert.Equal((7, 8), (Service.CurrentCoins, Service.CurrentCrystals));
        Assert.Empty(ServiceLog.Warnings(Host));
    }

    private void StartSignedIn()
    {
        SignIn();
        Server.Handler = _replies.Handle;
    }

    /// <summary>2 coins and 3 gems picked up while no id was known, then signed in: pending, not sent.</summary>
    private void PickUpBeforeSignIn()
    {
        ServiceWiring.Connect(Server.BaseUrl);
        Server.Handler = _replies.Handle;
        Service.AddCoins(2, syncToServer: true);
        Service.AddRewardPoints(3, syncToServer: true);
        // Set last, because with an id known earlier the pickups would be sent at once instead of
        // staying pending.
        LoginData.userId = UserId;
    }

    private List<string> Bodies() => Server.Requests.Select(r => r.BodyText).ToList();

    /// <summary>
    /// In request order, so equal neighbours mean that the same batch was sent again.
    /// </summary>
    private List<string?> Keys() => Server.Requests.Select(r => r.Header("Idempotency-Key")).ToList();
}
