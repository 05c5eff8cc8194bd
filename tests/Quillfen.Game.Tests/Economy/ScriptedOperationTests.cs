/*
 * Drives the player data service against a scripted HTTP server to pin down its callbacks, events,
 * warnings and requests. A test usually signs in, seeds balances through the Sync methods, scripts
 * the server's answer, and then calls Act, which maps an operation name to a service call
 * reporting to the shared Journal. WaitForCallback runs until the reply has been handled, after
 * which the journal, balances and log are compared. Refuse plays the same part for calls that must
 * fail or finish locally. Seeding has to come before Act, since the service checks some of its
 * local state before it sends.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Economy;

/// <summary>Server operations against a scripted server: refusals, the lock, odd replies and failure codes.</summary>
public sealed class ScriptedOperationTests : ScriptedServerBed
{
    /// <summary>
    /// Names as Act takes them, limited to operations that change something. Refreshes are left out
    /// because this list feeds the test of the lock, and a hearts refresh is sent even while a
    /// heart use holds it.
    /// </summary>
    public static TheoryData<string> UserOperations => new() { "use", "add", "coins", "gems", "buy" };

    // Case, what the local state is, expected callback (sent synchronously, nothing reaches the server).
    [Theory]
    [InlineData("use without id and hearts", "failure: User not logged in.")]
    [InlineData("buy Coin without id", "failure: Invalid currency.")]
    [InlineData("buy null", "failure: Invalid currency.")]
    [InlineData("add 0 without id", "failure: Invalid amount.")]
    [InlineData("add -1", "failure: Invalid amount.")]
    [InlineData("add without id", "failure: User not logged in.")]
    [InlineData("coins 0 without id", "success")]
    [InlineData("gems 0 without id", "success")]
    [InlineData("coins without id", "failure: User not logged in.")]
    [InlineData("coins -25 with 20", "failure: Not enough Coins!\nNeed 25 Coins.")]
    [InlineData("coins min with 20", "failure: Not enough Coins!\nNeed 2147483648 Coins.")]
    [InlineData("gems -5 with 4", "failure: Not enough Gems!\nNeed 5 Gems.")]
    [InlineData("use with no hearts", "failure: Not enough hearts.")]
    [InlineData("buy gem with 5 hearts", "failure: Hearts are full!\nNo need to buy more.")]
    [InlineData("revive with 9", "failure: Not enough Coins!\nNeed 10 Coins.")]
    [InlineData("purchase 7", "failure: Purchase failed.")]
    [InlineData("refresh user without id", "failure: User not logged in.")]
    [InlineData("refresh currency without id", "failure: User not logged in.")]
    [InlineData("refresh hearts without id", "failure: User not logged in.")]
    public void Local_refusals_come_in_order_before_the_call_returns_and_send_nothing(string operation, string expected)
    {
        // Connects without signing in, so the "without id" cases really have no user.
        ServiceWiring.Connect(Server.BaseUrl);
        // The case name steers the setup here and below: "without id" leaves the user out, a
        // leading "use" empties the hearts, and "revive with 9" lowers the coins. Renaming a case
        // can change what it tests.
        if (!operation.Contains("without id", StringComparison.Ordinal))
        {
            LoginData.userId = UserId;
        }

        // Local only, so nothing is queued for the server. The 20 coins and 4 gems are what the
        // -25 and -5 cases fall short of.
        Service.AddCoins(20, syncToServer: false);
        Service.AddRewardPoints(4, syncToServer: false);
        // Several cases break two rules at once to fix the order of checks: "use without id and
        // hearts" must name the missing user, and "add 0 without id" must name the amount.
        Service.SyncHeartsFromServer(operation.StartsWith("use", StringComparison.Ordinal) ? 0 : 5, null);
        if (operation == "revive with 9")
        {
            // One coin below the revive price of 10.
            Service.SyncPointsFromServer(9, 0);
        }

        Refuse(operation);

        // Checked before any frame has run, so the callback must have come inside the call itself.
        Assert.Equal([expected], Journal.Callbacks);
        // The extra frames would bring out a late second callback or a delayed request.
        HostFrames.Run(Host, 20);
        Assert.Equal([expected], Journal.Callbacks);
        Assert.Empty(Server.Requests);
    }

    /// <summary>
    /// The lock is held by the first heart use until the gate opens. Changes that need it are
    /// refused at once, a change of 0 succeeds without it, and a hearts refresh ignores it.
    /// </summary>
    [Fact]
    public void While_a_heart_use_waits_a_second_is_refused_and_a_refresh_is_still_sent()
    {
        SignIn();
        var gate = new TaskCompletionSource();
        Server.Handler = Server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, Data("\"hearts\":4,\"nextHeartAt\":null")));
        // The first call gets its own journal, so its late success can't be mistaken for one of
        // the immediate answers.
        var first = new Journal();

        Service.UseHeart(first.Success, first.Failure);
        Service.UseHeart(Journal.Success, Journal.Failure);
        Service.ChangeCoins(0, Journal.Success, Journal.Failure);
        Service.AttemptPurchase(PurchaseType.Revive, Journal.Success, Journal.Failure);
        Service.RefreshHearts(Journal.Success, Journal.Failure);

        // Only three entries for four calls: the refresh was sent and is still waiting for its
        // reply.
        Assert.Equal(["failure: Request already in progress.", "success", "failure: Request already in progress."], Journal.Callbacks);
        WaitForRequests(2);
        // Sorted, because the two requests may reach the server in either order.
        Assert.Equal(new[] { "/user/player-1/hearts", "/user/player-1/hearts/use" }, Server.Requests.Select(r => r.Target).Order());
        Assert.Empty(first.Callbacks);

        gate.SetResult();
        // The shared journal reaches 4 when the refresh joins the three immediate answers. Both
        // replies carry 4 hearts, so it doesn't matter which lands last.
        HostFrames.RunUntil(Host, () => first.Callbacks.Count == 1 && Journal.Callbacks.Count == 4, "both replies");
        Assert.Equal(["success"], first.Callbacks);
        Assert.Equal("success", Journal.Callbacks[3]);
        Assert.Equal(4, Service.CurrentHearts);
    }

    // Operation, body of the 200 reply, expected callback.
    [Theory]
    [InlineData("use", "", "success")]
    [InlineData("use", "not json", "success")]
    [InlineData("use", "{\"data\":null}", "success")]
    [InlineData("add", "{}", "success")]
    [InlineData("coins", "", "success")]
    [InlineData("gems", "[1,2]", "success")]
    [InlineData("buy", "", "success")]
    [InlineData("buy", "{\"data\":null}", "success")]
    [InlineData("refresh user", "", "failure: Invalid user response.")]
    [InlineData("refresh user", "{\"data\":null}", "failure: Invalid user response.")]
    [InlineData("refresh currency", "not json", "failure: Invalid currency response.")]
    [InlineData("refresh hearts", "", "failure: Invalid hearts response.")]
    public void A_200_that_does_not_read_counts_as_done_for_changes_and_fails_reads(string operation, string body, string expected)
    {
        SignIn();
        // The seeds let each change pass the local checks: 50 covers the 25 coins, 60 covers the 7
        // gems, and 3 hearts are neither none nor full.
        Service.SyncPointsFromServer(50, 60);
        Service.SyncHeartsFromServer(3, null);
        AnswerWith(200, body);
        // Watched only after seeding, so the events of the setup don't count.
        Journal.Watch(Service);

        Act(operation);
        WaitForCallback();

        Assert.Equal([expected], Journal.Callbacks);
        Assert.Empty(Journal.Events);
        // A change counted as done without a readable reply must not guess new values: after
        // "coins" the balance is still 50, not 25.
        Assert.Equal((50, 60, 3), (Service.CurrentCoins, Service.CurrentCrystals, Service.CurrentHearts));
        Assert.DoesNotContain(ServiceLog.Warnings(Host), w => w.Contains(" failed. code=", StringComparison.Ordinal));
    }

    // Operation, status, expected callback, expected warning.
    [Theory]
    [InlineData("refresh user", 500, "failure: Failed to fetch user.", "[PlayerDataManager] GET /user/player-1 failed. code=500, body=boom")]
    [InlineData("refresh user", 201, "failure: Failed to fetch user.", "[PlayerDataManager] GET /user/player-1 failed. code=201, body=boom")]
    [InlineData("refresh currency", 404, "failure: Failed to fetch currency.", "[PlayerDataManager] GET currency failed. code=404, body=boom")]
    [InlineData("refresh hearts", 503, "failure: Failed to fetch hearts.", "[PlayerDataManager] GET hearts failed. code=503, body=boom")]
    [InlineData("use", 500, "failure: Failed to use heart.", "[PlayerDataManager] POST hearts/use failed. code=500, body=boom")]
    [InlineData("use", 409, "failure: Not enough hearts.", "[PlayerDataManager] POST hearts/use failed. code=409, body=boom")]
    [InlineData("add", 409, "failure: Failed to add heart.", "[PlayerDataManager] POST hearts/add failed. code=409, body=boom")]
    [InlineData("coins", 400, "failure: Failed to update coins.", "[PlayerDataManager] PATCH coins failed. code=400, body=boom")]
    [InlineData("coins", 409, "failure: Not enough Coins!\nNeed 25 Coins.", "[PlayerDataManager] PATCH coins failed. code=409, body=boom")]
    [InlineData("gems", 201, "failure: Failed to update gems.", "[PlayerDataManager] PATCH gems failed. code=201, body=boom")]
    [InlineData("gems", 409, "failure: Not enough Gems!\nNeed 7 Gems.", "[PlayerDataManager] PATCH gems failed. code=409, body=boom")]
    [InlineData("buy", 500, "failure: Failed to buy heart.", "[PlayerDataManager] POST hearts/buy failed. code=500, body=boom")]
    [InlineData("buy", 409, "failure: Not enough Gems!\nNeed 1000 Gems.", "[PlayerDataManager] POST hearts/buy failed. code=409, body=boom")]
    public void Failure_codes_give_their_text_then_the_warning(string operation, int status, string expected, string warning)
    {
        SignIn();
        // The gem purchase goes out although 60 gems are far below the 1000 in its 409 text, so
        // that price is judged by the server and not locally.
        Service.SyncPointsFromServer(50, 60);
        Service.SyncHeartsFromServer(3, null);
        // The padding shows that the body is trimmed: the warning ends in plain "boom".
        AnswerWith(status, "  boom\n");
        // Starts at -1 so that a hook that never ran can't pass for zero warnings. The 0 expected
        // below proves that the callback comes before the warning is logged.
        var warningsAtCallback = -1;
        Journal.AfterCallback = () => warningsAtCallback = ServiceLog.Warnings(Host).Count;

        Act(operation);
        WaitForCallback();

        Assert.Equal([expected], Journal.Callbacks);
        Assert.Equal(0, warningsAtCallback);
        // Any status but 200 is a failure here, 201 included, and each failure logs exactly one
        // warning.
        Assert.Equal([warning], ServiceLog.Warnings(Host));
        Assert.Equal((50, 60, 3), (Service.CurrentCoins, Service.CurrentCrystals, Service.CurrentHearts));
    }

    // A reply's body goes into the warning as one line: its breaks are written as escapes.
    [Theory]
    [InlineData("refresh user", "[PlayerDataManager] GET /user/player-1 failed. code=500, body=first\\nForged: second")]
    [InlineData("use", "[PlayerDataManager] POST hearts/use failed. code=500, body=first\\nForged: second")]
    public void A_failure_body_with_line_breaks_is_warned_on_one_line(string operation, string warning)
    {
        SignIn();
        Service.SyncHeartsFromServer(3, null);
        // The body holds a real line break, while the expected warning holds a backslash and an n.
        // Unescaped, the second line would look like a log entry of its own.
        AnswerWith(500, "first\nForged: second");

        Act(operation);
        WaitForCallback();

        Assert.Equal([warning], ServiceLog.Warnings(Host));
    }

    [Theory]
    [MemberData(nameof(UserOperations))]
    public void No_response_at_all_is_a_failure_with_code_0_and_frees_the_lock(string operation)
    {
        SignIn();
        // A failed use must leave these hearts in place, or the second try would be refused
        // locally for having none.
        Service.SyncHeartsFromServer(3, null);
        Service.SyncPointsFromServer(50, 60);
        Hang();

        Act(operation);
        WaitForCallback();

        // Heart use names the missing connection: the lobby shows it instead of a hearts text.
        Assert.StartsWith(operation == "use" ? "failure: " + pallwick.WebRequestor.WebRequestor.ConnectionFailedMessage : "failure: Failed to ", Journal.Callbacks[0]);
        // Code 0 stands for no HTTP status at all, and the body is then empty.
        Assert.EndsWith(" failed. code=0, body=", Assert.Single(ServiceLog.Warnings(Host)));
        AnswerWith(200, string.Empty);
        // The same operation again: had the failure kept the lock, this would end in "Request
        // already in progress." instead of success.
        Act(operation);
        WaitForCallback(2);
        Assert.Equal("success", Journal.Callbacks[1]);
    }

    // Every operation, its reply landing after log-out (or after another user signed in).
    [Theory]
    [InlineData("refresh user", "")]
    [InlineData("refresh currency", "")]
    [InlineData("refresh hearts", "")]
    [InlineData("use", "")]
    [InlineData("add", "someone-else")]
    [InlineData("coins", "")]
    [InlineData("gems", "someone-else")]
    [InlineData("buy", "")]
    public void A_reply_for_a_user_no_longer_signed_in_changes_nothing_and_fails(string operation, string nextUser)
    {
        SignIn();
        Service.SyncPointsFromServer(50, 60);
        Service.SyncHeartsFromServer(3, null);
        var held = new HeldReplies();
        Server.Handler = held.Handle;
        Act(operation);
        // The request has to be at the server before the session changes; otherwise the test would
        // cover a call that was never sent.
        HostFrames.RunUntil(Host, () => Server.Requests.Count == 1, "the request at the server");

        Service.ClearUserSession();
        LoginData.userId = nextUser;
        // Watched after the session is cleared, so only events caused by the late reply would be
        // recorded.
        Journal.Watch(Service);
        // The reply still names the first user and differs from every seeded value (1, 2 and 5
        // against 50, 60 and 3), so applying any part of it would show below.
        held.Answer(Server.Requests[0].Target, 200, Data("\"userId\":\"" + UserId + "\",\"coins\":1,\"gems\":2,\"hearts\":5,\"nextHeartAt\":null"));
        WaitForCallback();

        Assert.Equal(["failure: User not logged in."], Journal.Callbacks);
        Assert.Empty(Journal.Events);
        Assert.Null(Service.CurrentUser);
        // Nothing may be stored either, or the old user's record could come back from the
        // preferences.
        Assert.False(Preferences.HasKey(PlayerDataManager.UserDataKey));
        Assert.Equal((50, 60, 3), (Service.CurrentCoins, Service.CurrentCrystals, Service.CurrentHearts));
    }

    // Operation, method, target, body.
    [Theory]
    [InlineData("refresh user", "GET", "/user/a%2Fb%20c~%C3%BC", "")]
    [InlineData("refresh currency", "GET", "/user/a%2Fb%20c~%C3%BC/currency", "")]
    [InlineData("refresh hearts", "GET", "/user/a%2Fb%20c~%C3%BC/hearts", "")]
    [InlineData("use", "POST", "/user/a%2Fb%20c~%C3%BC/hearts/use", "{}")]
    [InlineData("add", "POST", "/user/a%2Fb%20c~%C3%BC/hearts/add", "{\"amount\":2}")]
    [InlineData("buy", "POST", "/user/a%2Fb%20c~%C3%BC/hearts/buy", "{\"currency\":\"gem\"}")]
    [InlineData("coins", "PATCH", "/user/a%2Fb%20c~%C3%BC/coins", "{\"amount\":-25}")]
    [InlineData("gems", "PATCH", "/user/a%2Fb%20c~%C3%BC/gems", "{\"amount\":-7}")]
    public void Each_operation_sends_its_request_with_the_id_as_one_encoded_segment(string operation, string method, string target, string body)
    {
        // The base address has a path of its own, which must stay in front of each target.
        ServiceWiring.Connect(Server.BaseUrl + "/quillfen/v1");
        // Each character tests one encoding rule: the slash becomes %2F, so it can't split the
        // segment, the space %20, and ü its two UTF-8 bytes %C3%BC, while the tilde stays as it
        // is.
        LoginData.userId = "a/b c~ü";
        Service.SyncPointsFromServer(50, 60);
        Service.SyncHeartsFromServer(3, null);

        Act(operation);
        WaitForCallback();

        var received = Assert.Single(Server.Requests);
        Assert.Equal((method, "/quillfen/v1" + target, body), (received.Method, received.Target, received.BodyText));
        // Expected on the GET requests too, although they have no body.
        Assert.Equal("application/json", received.Header("Content-Type"));
    }

    [Fact]
    public void A_reply_that_arrives_after_its_scene_ended_still_updates_the_service()
    {
        // Two scenes with one object each, enough to show a scene change while a request is under
        // way.
        SceneManager.Register("lobby", () => _ = new GameObject("play button"));
        SceneManager.Register("run", () => _ = new GameObject("runner"));
        Host.LoadScene("lobby");
        SignIn();
        var gate = new TaskCompletionSource();
        Server.Handler = Server.HoldUntil(gate.Task, context => LoopbackServer.Reply(context, 200, Data("\"hearts\":2,\"nextHeartAt\":\"2025-06-30T12:00:00Z\"")));
        Service.UseHeart(Journal.Success, Journal.Failure);
        // Waits for the request to arrive, so the scene changes between sending and reply.
        WaitForRequests();

        Host.LoadScene("run");
        Assert.Equal("run", SceneManager.ActiveScene.Name);
        gate.SetResult();
        WaitForCallback();

        Assert.Equal(["success"], Journal.Callbacks);
        // Read through the static instance, which must still be the one that receives the reply
        // after the scene change.
        Assert.Equal(2, PlayerDataManager.Instance.CurrentHearts);
        // The reply names a time for the next heart, and that time is stored.
        Assert.True(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
    }

    [Fact]
    public void A_user_payload_keeps_what_the_reply_leaves_out()
    {
        SignIn();
        // Seeds a record whose name and points differ from the reply, to tell kept members from
        // replaced ones.
        Service.SetCurrentUser(new UserData { sub = UserId, name = "Ann", point = 1, reward_point = 1 });
        // Numbers are read leniently: the text "12" gives 12 and 3.0 gives 3. The text "null"
        // counts as no name, so "Ann" stays, and hearts that are not a number leave 5.
        AnswerWith(200, Data("\"coins\":\"12\",\"gems\":3.0,\"displayName\":\"null\",\"hearts\":\"lots\""));
        Journal.Watch(Service);

        Service.RefreshFromServer(Journal.Success, Journal.Failure);
        WaitForCallback();

        Assert.Equal(["success"], Journal.Callbacks);
        Assert.Equal(["points 12", "crystals 3", "hearts 5"], Journal.Events);
        Assert.Equal((UserId, "Ann", 12, 3), (Service.CurrentUser!.sub, Service.CurrentUser.name, Service.CurrentUser.point, Service.CurrentUser.reward_point));
        // The reply has no time for the next heart, so none may be stored.
        Assert.False(Preferences.HasKey(PlayerDataManager.NextHeartTimeKey));
    }

    // Payload members, expected record (null: none), expected name.
    [Theory]
    [InlineData("\"userId\":\"srv\",\"displayName\":\"Bo\"", "srv", "Bo")]
    [InlineData("\"userId\":\"srv\",\"displayName\":\"  \"", "srv", "Player")]
    [InlineData("\"displayName\":\"Bo\"", "player-1", "Bo")]
    [InlineData("\"userId\":\"NULL\"", "player-1", "Player")]
    public void A_user_payload_without_a_record_makes_one_quietly(string members, string sub, string name)
    {
        // No record is seeded, so the reply has to create one. A missing id, or the text "NULL" in
        // any case, falls back to the signed-in id, and a missing or blank name becomes "Player".
        SignIn();
        AnswerWith(200, Data(members + ",\"coins\":4"));

        Service.RefreshFromServer(Journal.Success, Journal.Failure);
        WaitForCallback();

        Assert.Equal((sub, name, 4), (Service.CurrentUser!.sub, Service.CurrentUser.name, Service.CurrentUser.point));
        Assert.False(Service.HasLoggedOut);
        // Quiet means that the log line announcing a newly set player doesn't appear for a record
        // made this way.
        Assert.DoesNotContain(Host.LogsOf(LogType.Log), l => l.StartsWith("Player data set.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_heart_purchase_reply_without_balances_leaves_them_even_with_earnings_pending()
    {
        // Earnings picked up before any id is known stay pending.
        ServiceWiring.Connect(Server.BaseUrl);
        Service.AddCoins(7, syncToServer: true);
        Service.AddRewardPoints(2, syncToServer: true);
        Service.SyncHeartsFromServer(3, null);
        // The id is set only after the earnings, which is why they are still unsent when the
        // purchase starts.
        LoginData.userId = UserId;
        AnswerWith(200, Data("\"hearts\":4,\"nextHeartAt\":\"2025-06-30T12:30:00Z\""));
        Journal.Watch(Service);

        // Sent with only 7 coins in hand: BuyHeart doesn't check the price locally.
        Service.BuyHeart("coin", Journal.Success, Journal.Failure);
        WaitForCallback();

        // Both balances are announced again with their old values. Pending earnings must be
        // neither dropped nor added a second time, which would give 14 and 4.
        Assert.Equal(["points 7", "crystals 2", "hearts 4"], Journal.Events);
        Assert.Equal((7, 2, 4), (Service.CurrentCoins, Service.CurrentCrystals, Service.CurrentHearts));
        // The purchase is the only request so far; the pending 7 and 2 did not go out with it.
        Assert.Single(Server.Requests);
    }

    /// <summary>
    /// The server has already sold the heart when it answers 200, so the callback is success
    /// whatever the body says. An empty body or one without data is warned about, while an explicit
    /// null is passed over in silence.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("{\"message\":\"ok\"}", true)]
    [InlineData("{\"data\":null}", false)]
    public void A_heart_purchase_reply_that_does_not_read_still_succeeds(string body, bool warned)
    {
        SignIn();
        Service.SyncHeartsFromServer(3, null);
        AnswerWith(200, body);

        Service.BuyHeart("gem", Journal.Success, Journal.Failure);
        WaitForCallback();

        Assert.Equal(["success"], Journal.Callbacks);
        // Nothing readable came back, so the count stays at 3 and is not raised on a guess.
        Assert.Equal(3, Service.CurrentHearts);
        // Keeps only the text before the first colon and space, so the test doesn't depend on the
        // details that follow it.
        var warnings = ServiceLog.Warnings(Host).ConvertAll(w => w.Split(": ")[0]);
        Assert.Equal(warned ? ["[PlayerDataManager] ApplyBuyHeartResponse failed"] : [], warnings);
    }

    /// <summary>
    /// The amounts are fixed because expected texts and bodies quote them: 25 coins, 7 gems and 2
    /// hearts. Callers seed at least that many coins and gems, and from 1 to 4 hearts, or the
    /// service would refuse before sending.
    /// </summary>
    private void Act(string operation)
    {
        switch (operation)
        {
            case "refresh user":
                Service.RefreshFromServer(Journal.Success, Journal.Failure);
                break;
            case "refresh currency":
                Service.RefreshCurrency(Journal.Success, Journal.Failure);
                break;
            case "refresh hearts":
                Service.RefreshHearts(Journal.Success, Journal.Failure);
                break;
            case "use":
                Service.UseHeart(Journal.Success, Journal.Failure);
                break;
            case "add":
                Service.AddHeart(2, Journal.Success, Journal.Failure);
                break;
            case "coins":
                Service.ChangeCoins(-25, Journal.Success, Journal.Failure);
                break;
            case "gems":
                Service.ChangeGems(-7, Journal.Success, Journal.Failure);
                break;
            case "buy":
                Service.AttemptPurchase(PurchaseType.HeartWithGem, Journal.Success, Journal.Failure);
                break;
            default:
                // An unknown name fails the test instead of passing without a call.
                throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Makes the call named by the case; the state that gets it refused was set up by the test
    /// beforehand.
    /// </summary>
    private void Refuse(string operation)
    {
        switch (operation)
        {
            // Both cases make the same call and differ only in whether a user id was set.
            case "use without id and hearts":
            case "use with no hearts":
                Service.UseHeart(Journal.Success, Journal.Failure);
                break;
            case "buy Coin without id":
                // The capital letter matters: "coin" is accepted elsewhere, so the currency is
                // compared with regard to case.
                Service.BuyHeart("Coin", Journal.Success, Journal.Failure);
                break;
            case "buy null":
                Service.BuyHeart(null!, Journal.Success, Journal.Failure);
                break;
            case "add 0 without id":
                Service.AddHeart(0, Journal.Success, Journal.Failure);
                break;
            case "add -1":
                Service.AddHeart(-1, Journal.Success, Journal.Failure);
                break;
            case "add without id":
                Service.AddHeart(1, Journal.Success, Journal.Failure);
                break;
            case "coins 0 without id":
                Service.ChangeCoins(0, Journal.Success, Journal.Failure);
                break;
            case "gems 0 without id":
                Service.ChangeGems(0, Journal.Success, Journal.Failure);
                break;
            case "coins without id":
                Service.ChangeCoins(5, Journal.Success, Journal.Failure);
                break;
            case "coins -25 with 20":
                Service.ChangeCoins(-25, Journal.Success, Journal.Failure);
                break;
            case "coins min with 20":
                // The magnitude of int.MinValue is 2147483648, one more than an int can hold. The
                // message must show it as a positive number, so negating it as an int would not
                // do.
                Service.ChangeCoins(int.MinValue, Journal.Success, Journal.Failure);
                break;
            case "gems -5 with 4":
                Service.ChangeGems(-5, Journal.Success, Journal.Failure);
                break;
            case "buy gem with 5 hearts":
                Service.AttemptPurchase(PurchaseType.HeartWithGem, Journal.Success, Journal.Failure);
                break;
            case "revive with 9":
                Service.AttemptPurchase(PurchaseType.Revive, Journal.Success, Journal.Failure);
                break;
            case "purchase 7":
                // A value cast from a bare number, to reach the answer given for a purchase type
                // that isn't handled.
                Service.AttemptPurchase((PurchaseType)7, Journal.Success, Journal.Failure);
                break;
            case "refresh user without id":
                Service.RefreshFromServer(Journal.Success, Journal.Failure);
                break;
            case "refresh currency without id":
                Service.RefreshCurrency(Journal.Success, Journal.Failure);
                break;
            case "refresh hearts without id":
                Service.RefreshHearts(Journal.Success, Journal.Failure);
                break;
            default:
                throw new ArgumentException(operation);
        }
    }
}
