/*
 * Drives the lobby through its buttons and public methods, and checks the display, the requests
 * that reach the scripted server and the scene that follows. Every test starts with OpenLobby,
 * which leaves the start-up refresh held at the server; most then end it with AnswerRefresh or
 * FailRefresh before acting. Tests that involve a request wait for its arrival, check the pending
 * state if that matters, answer it, and then wait for a toast, a balance or a scene as the sign
 * that the reply was applied.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.SceneFlow;
using static Quillfen.Game.Tests.Lobby.LobbyBoot;

namespace Quillfen.Game.Tests.Lobby;

/// <summary>
/// No test here moves the manual clock, so countdown texts can be compared exactly: a due time 20
/// minutes after the start reads 00:20:00 however long the test runs.
/// </summary>
public sealed class LobbyManagerTests : LobbyBed
{
    /// <summary>
    /// Expected from two routes, the refusal on the device at zero hearts and the server's 409 to
    /// play, so both must give this text, line breaks included.
    /// </summary>
    private const string HeartsEmpty = "Hearts are Empty!\nWait for them to recharge\nor get more from the shop!";
    /// <summary>
    /// Arrivals compares the whole target, so a request to this path is not counted as one to
    /// HeartsPath, although it begins with it.
    /// </summary>
    private const string BuyPath = HeartsPath + "/buy";
    private const string UsePath = HeartsPath + "/use";

    [Fact]
    public void The_lobby_shows_the_cache_first_then_the_server_and_only_then_counts_down()
    {
        // Cache and server differ in hearts, coins, gems and due time, so each check below tells
        // which of the two the display came from.
        OpenLobby(hearts: 3, coins: 10, gems: 5, nextHeartUtc: Now.AddMinutes(10));

        Assert.Equal("WWWgg", Hearts(Lobby));
        Assert.Equal("10", Lobby.coinCountText!.Content);
        Assert.Equal("5", Lobby.totalGemScoreText!.Content);
        Assert.True(TimerShown(Lobby));
        // The timer text is already visible from the cached due time, but the countdown must wait
        // for the refresh to end.
        Assert.False(Lobby.IsHeartTimerRunning);
        Assert.False(Lobby.shopPanel!.ActiveSelf);
        Assert.False(Lobby.gemPopup!.ActiveSelf);

        AnswerRefresh(hearts: 4, coins: 1234, gems: 7, nextHeartAt: At(TimeSpan.FromMinutes(20)));

        Assert.Equal("WWWWg", Hearts(Lobby));
        Assert.Equal("1234", Lobby.coinCountText.Content);
        Assert.Equal("7", Lobby.totalGemScoreText.Content);
        Assert.True(Lobby.IsHeartTimerRunning);
        // Twenty minutes is the server's due time; the cached one would have read 00:10:00.
        Assert.Equal("00:20:00", Lobby.heartTimerText!.Content);
    }

    [Fact]
    public void A_failed_refresh_keeps_the_cached_display_and_still_starts_the_countdown()
    {
        OpenLobby(hearts: 2, coins: 40, gems: 3, nextHeartUtc: Now.AddSeconds(90));

        // FailRefresh returns once the warning is logged. The failure also ends the wait, so the
        // countdown starts from the cached 90 seconds, shown as 00:01:30.
        FailRefresh();

        Assert.Equal("WWggg", Hearts(Lobby));
        Assert.Equal("40", Lobby.coinCountText!.Content);
        Assert.True(Lobby.IsHeartTimerRunning);
        Assert.Equal("00:01:30", Lobby.heartTimerText!.Content);
    }

    // Hearts, coins and gems the player has; how the hearts, the countdown and the two buy buttons look.
    [Theory]
    [InlineData(5, 100, 5000, "WWWWW", false, "off gray", "off gray")]
    [InlineData(4, 29, 1000, "WWWWg", true, "off gray", "on white")]
    [InlineData(4, 30, 999, "WWWWg", true, "on white", "off gray")]
    [InlineData(1, 30, 1000, "Wgggg", true, "on white", "on white")]
    [InlineData(0, 0, 0, "ggggg", true, "off gray", "off gray")]
    public void The_hearts_and_the_buy_buttons_follow_the_balances(int hearts, int coins, int gems, string shown, bool timer, string coinButton, string gemButton)
    {
        // The rows sit on both sides of each price: 29 coins leave the coin button off and 30 turn
        // it on, likewise 999 and 1000 gems. Five hearts turn both off whatever the balance, and
        // have no due time.
        OpenLobby(hearts, coins, gems, hearts < 5 ? Now.AddMinutes(5) : null);
        AnswerRefresh(hearts, coins, gems, hearts < 5 ? At(TimeSpan.FromMinutes(5)) : "null");

        Assert.Equal(shown, Hearts(Lobby));
        Assert.Equal(timer, TimerShown(Lobby));
        Assert.Equal(coinButton, Look(Lobby.buyHeartWithCoinButton!));
        Assert.Equal(gemButton, Look(Lobby.buyHeartWithGemButton!));

        // The shop opens with the look already set while it was closed.
        Host.Tap(Lobby.shopTabButton!);
        Assert.True(Lobby.shopPanel!.ActiveSelf);
        Assert.Equal(coinButton, Look(Lobby.buyHeartWithCoinButton!));
    }

    [Theory]
    [InlineData(true, "coin", "Heart purchased!\n(30 Coins Used)")]
    [InlineData(false, "gem", "Heart purchased!\n(1000 Gems Used)")]
    public void A_purchase_that_fills_the_hearts_hides_the_countdown_and_grays_both_buttons(bool withCoins, string currency, string toast)
    {
        OpenLobby(hearts: 4, coins: 30, gems: 1000, nextHeartUtc: Now.AddMinutes(10));
        AnswerRefresh(4, 30, 1000, At(TimeSpan.FromMinutes(10)));
        Host.Tap(Lobby.shopTabButton!);

        Host.Tap(withCoins ? Lobby.buyHeartWithCoinButton! : Lobby.buyHeartWithGemButton!);
        WaitForArrivals(BuyPath, 1);

        // The body names only the currency and carries no price or balance. Single also fails if
        // the tap sent more than one request.
        Assert.Equal("{\"currency\":\"" + currency + "\"}", Server.Requests.Single(r => r.Target == BuyPath).BodyText);
        // The reply carries the balances after the purchase: paying with coins leaves 0 coins and
        // 1000 gems, paying with gems leaves 30 coins and 0 gems.
        Held.Answer(BuyPath, 200, Data("\"coins\":" + (withCoins ? 0 : 30) + ",\"gems\":" + (withCoins ? 1000 : 0) + ",\"hearts\":5,\"nextHeartAt\":null"));
        WaitFor(() => PanelProbe.IsOpen, "the purchase toast");

        Assert.Equal(toast, PanelProbe.Message);
        Assert.Equal("WWWWW", Hearts(Lobby));
        Assert.False(TimerShown(Lobby));
        Assert.False(Lobby.IsHeartTimerRunning);
        // The currency not spent would still pay for another heart, so it is the full hearts that
        // gray its button.
        Assert.Equal("off gray", Look(Lobby.buyHeartWithCoinButton!));
        Assert.Equal("off gray", Look(Lobby.buyHeartWithGemButton!));
        Assert.Equal(withCoins ? "0" : "30", Lobby.coinCountText!.Content);
        Assert.Equal(withCoins ? "1000" : "0", Lobby.totalGemScoreText!.Content);
    }

    [Fact]
    public void A_refused_purchase_toasts_the_service_message_and_leaves_the_shop_usable()
    {
        OpenLobby(hearts: 3, coins: 30, gems: 0, nextHeartUtc: Now.AddMinutes(10));
        AnswerRefresh(3, 30, 0, At(TimeSpan.FromMinutes(10)));
        Host.Tap(Lobby.shopTabButton!);

        Host.Tap(Lobby.buyHeartWithCoinButton!);
        WaitForArrivals(BuyPath, 1);
        // The server's wording differs from the toast expected below, which shows that the player
        // gets the game's own text for a 409.
        Held.Answer(BuyPath, 409, "{\"message\":\"not enough coins\",\"data\":null}");
        WaitFor(() => PanelProbe.IsOpen, "the refusal toast");

        Assert.Equal("Not enough Coins!\nNeed 30 Coins.", PanelProbe.Message);
        // A refusal changes no balance, so 30 coins still meet the price and the button must take
        // taps again.
        Assert.Equal("on white", Look(Lobby.buyHeartWithCoinButton!));
        Assert.Equal("WWWgg", Hearts(Lobby));
    }

    [Fact]
    public void Buying_with_full_hearts_toasts_and_sends_nothing()
    {
        OpenLobby(hearts: 5, coins: 100);
        AnswerRefresh(5, 100, 0);

        // The button is off at full hearts, so the method is called directly to reach its own
        // check.
        Lobby.PurchaseHeartWithCoin();

        // Read without waiting, because the refusal happens within the call and needs no reply.
        Assert.Equal("Hearts are full!\nNo need to buy more.", PanelProbe.Message);
        Assert.Equal(0, Arrivals(BuyPath));
    }

    [Fact]
    public void Play_with_no_hearts_toasts_the_empty_text_without_a_request_and_can_be_tapped_again()
    {
        OpenLobby(hearts: 0, nextHeartUtc: Now.AddMinutes(30));
        AnswerRefresh(0, 0, 0, At(TimeSpan.FromMinutes(30)));

        Host.Tap(Lobby.playButton!);

        Assert.True(PanelProbe.IsOpen);
        Assert.Equal(HeartsEmpty, PanelProbe.Message);
        Assert.Contains("[LobbyManager] UseHeart failed: Not enough hearts.", Host.LogsOf(LogType.Warning));

        PanelProbe.Service.DismissToast();
        Host.Tap(Lobby.playButton!);

        Assert.Equal(HeartsEmpty, PanelProbe.Message);
        // The message is the same after both taps, so the count of two warnings is what proves
        // that the second tap was handled.
        Assert.Equal(2, Host.LogsOf(LogType.Warning).Count(m => m.StartsWith("[LobbyManager] UseHeart failed", StringComparison.Ordinal)));
        Assert.Equal(0, Arrivals(UsePath));
        // A refused play makes no button sound; a play that succeeds makes one.
        Assert.Equal(0, ButtonSounds());
        Assert.Equal(SceneNames._01_Lobby, SceneManager.ActiveScene.Name);
    }

    // The server's answer to play (0: no response at all) → the toast; the run starts in none of them.
    [Theory]
    [InlineData(409, HeartsEmpty)]
    [InlineData(0, pallwick.WebRequestor.WebRequestor.ConnectionFailedMessage)]
    [InlineData(500, "Failed to use heart.")]
    public void A_failed_play_names_its_cause(int status, string toast)
    {
        // The device holds five hearts, so play passes the local check and the outcome rests on
        // the server's answer. With 409 the server's view wins and the empty text appears despite
        // the full display.
        OpenLobby(hearts: 5);
        AnswerRefresh(5, 0, 0);

        Host.Tap(Lobby.playButton!);
        WaitForArrivals(UsePath, 1);
        Held.Answer(UsePath, status, "{}");
        WaitFor(() => PanelProbe.IsOpen, "the failure toast");

        Assert.Equal(toast, PanelProbe.Message);
        Assert.Single(Host.LogsOf(LogType.Warning), w => w.StartsWith("[LobbyManager] UseHeart failed: ", StringComparison.Ordinal));
        Assert.Equal(SceneNames._01_Lobby, SceneManager.ActiveScene.Name);
        // The pet button is off while play is pending, so a failure has to leave these buttons
        // usable or the player would be stuck in the lobby.
        Assert.True(Lobby.petButton!.Interactable && Lobby.tutorialButton!.Interactable && Lobby.logoutButton!.Interactable);
    }

    [Fact]
    public void While_a_purchase_is_pending_play_and_buy_taps_do_nothing_and_the_buttons_keep_their_look()
    {
        // Sixty coins pay for two hearts and three hearts leave room for two, so the coin button
        // is still usable after the first purchase.
        OpenLobby(hearts: 3, coins: 60, gems: 0, nextHeartUtc: Now.AddMinutes(10));
        AnswerRefresh(3, 60, 0, At(TimeSpan.FromMinutes(10)));
        Host.Tap(Lobby.shopTabButton!);
        Host.Tap(Lobby.buyHeartWithCoinButton!);
        WaitForArrivals(BuyPath, 1);

        // A balance change meanwhile does not restyle the buttons.
        Service.SyncPointsFromServer(0, 0);
        Host.Tap(Lobby.buyHeartWithCoinButton!);
        Lobby.StartGame();
        // A request that must not be sent cannot be waited for, so these frames give a wrong one
        // time to arrive before the counts are read.
        HostFrames(30);

        // With the balance now at 0 a restyled button would be "off gray"; the old look shows that
        // styling is held back until the reply.
        Assert.Equal("on white", Look(Lobby.buyHeartWithCoinButton!));
        Assert.Equal(1, Arrivals(BuyPath));
        Assert.Equal(0, Arrivals(UsePath));

        Held.Answer(BuyPath, 200, Data("\"coins\":30,\"gems\":0,\"hearts\":4,\"nextHeartAt\":" + At(TimeSpan.FromMinutes(10))));
        WaitFor(() => PanelProbe.IsOpen, "the purchase toast");
        // The reply's 30 coins just meet the price and four hearts are not full, so the restyled
        // button is on again.
        Assert.Equal("on white", Look(Lobby.buyHeartWithCoinButton!));

        // The same call did nothing during the purchase; now it must send a request, which shows
        // that the reply ended the pending state.
        Lobby.StartGame();
        WaitForArrivals(UsePath, 1);
    }

    [Fact]
    public void While_play_is_pending_a_second_play_or_a_buy_does_nothing_and_success_starts_the_run()
    {
        OpenLobby(hearts: 5, coins: 60);
        AnswerRefresh(5, 60, 0);
        // With full hearts the countdown stays off even after the refresh, so finding it running
        // later shows that play started it.
        Assert.False(Lobby.IsHeartTimerRunning);

        Host.Tap(Lobby.playButton!);
        WaitForArrivals(UsePath, 1);
        Host.Tap(Lobby.playButton!);
        Lobby.PurchaseHeartWithCoin();
        HostFrames(30);

        Assert.Equal(1, Arrivals(UsePath));
        Assert.Equal(0, Arrivals(BuyPath));

        Held.Answer(UsePath, 200, HeartsReply(4, At(TimeSpan.FromMinutes(30))));
        WaitFor(() => Service.CurrentHearts == 4, "the heart spent");

        // Play starts the countdown itself, then fades to the run.
        Assert.True(Lobby.IsHeartTimerRunning);
        Assert.Equal("00:30:00", Lobby.heartTimerText!.Content);
        Assert.Equal("WWWWg", Hearts(Lobby));
        // Two taps but one sound, since the tap made while play was pending is ignored.
        Assert.Equal(1, ButtonSounds());
        WaitForScene(SceneNames._02_Main);
    }

    [Fact]
    public void Log_out_forgets_the_user_and_keeps_the_balances_hearts_and_pets_on_this_computer()
    {
        OpenLobby(hearts: 3, coins: 12, gems: 4, nextHeartUtc: Now.AddMinutes(10));
        AnswerRefresh(3, 12, 4, At(TimeSpan.FromMinutes(10)));
        // Writes the login entries to the store, so that logging out has something to remove.
        LoginManager.SaveLoginCredentials(UserId, "ada@example.com", "Ada");
        Preferences.SetInt("UnlockedPets", 5);
        Preferences.SetInt("LAST_SELECTED_PET", 2);
        // Checked beforehand, so that its absence after log-out means it was removed and not that
        // it was never written.
        Assert.True(Preferences.HasKey(PlayerDataManager.UserDataKey));

        Host.Tap(Lobby.logoutButton!);
        WaitForScene(SceneNames._00_Login);

        Assert.Contains("Logging out...", Host.LogsOf(LogType.Log));
        Assert.Null(Service.CurrentUser);
        Assert.Equal(string.Empty, LoginData.userId);
        // The keys are spelled out here, so a change to a stored name fails the test even if the
        // game's constants change with it.
        foreach (var gone in new[] { "UserData", "Login_UserId", "Login_UserEmail", "Login_UserDisplayName" })
        {
            Assert.False(Preferences.HasKey(gone), gone);
        }

        foreach (var kept in new[] { "PlayerHearts", "PlayerCoins", "PlayerCrystals", "NextHeartTime", "UnlockedPets", "LAST_SELECTED_PET" })
        {
            Assert.True(Preferences.HasKey(kept), kept);
        }

        // The value is checked as well as the key, because a balance reset to 0 would still have
        // its key.
        Assert.Equal(12, Preferences.GetInt("PlayerCoins"));
    }

    // Button, confirm message, confirm label, and what confirming does.
    [Theory]
    [InlineData("home", "Would you like to go to Brindlecap?", "GO", GameSettings.HomePageUrl)]
    [InlineData("guide", "Having trouble progressing?\nCheck the guide and try again!", "OPEN GUIDE", GameSettings.HowToPlayPageUrl)]
    [InlineData("exit", "Are you sure you want to leave Quillfen?", "LEAVE", "quit")]
    public void Links_and_exit_ask_first_and_act_only_on_confirm(string button, string message, string label, string action)
    {
        // The refresh stays unanswered here, so the links and the exit must work without it.
        OpenLobby(hearts: 5);
        var tapped = button switch
        {
            "home" => Lobby.homeButton!,
            "guide" => Lobby.howToPlayButton!,
            _ => Lobby.exitButton!,
        };

        Host.Tap(tapped);
        Assert.Equal(1, ButtonSounds());
        Assert.Equal(message, PanelProbe.Message);
        Assert.Equal(label, PanelProbe.LinkLabel);
        // This is the panel's own exit button, which cancels; Lobby.exitButton is the one that
        // asks to leave the game.
        Host.Tap(PanelProbe.Service.exitButton!);
        Assert.True(PanelProbe.IsClosed);
        Assert.Empty(Host.UrlOpener.Opened);
        Assert.False(Host.QuitRequested);

        Host.Tap(tapped);
        Host.Tap(PanelProbe.Service.externalLinkButton!);

        Assert.Equal(action == "quit", Host.QuitRequested);
        // Compares the whole list, so the page must open exactly once, and for the quit row
        // nothing may open.
        Assert.Equal(action == "quit" ? [] : new[] { action }, Host.UrlOpener.Opened);
    }

    [Fact]
    public void Without_a_message_panel_the_links_and_the_exit_act_at_once()
    {
        // Only the transition and sound services are made, so there is no panel to ask through and
        // a tap acts directly.
        OpenLobby(hearts: 5, withMessagePanel: false);

        Host.Tap(Lobby.homeButton!);
        Assert.Equal([GameSettings.HomePageUrl], Host.UrlOpener.Opened);
        Assert.False(Host.QuitRequested);

        Host.Tap(Lobby.exitButton!);
        Assert.True(Host.QuitRequested);
    }

    [Theory]
    [InlineData("tutorial", SceneNames._03_Tutorial, 1)]
    [InlineData("pets", SceneNames._04_Pet, 0)]
    [InlineData("logout", SceneNames._00_Login, 0)]
    public void The_tutorial_pet_and_log_out_buttons_fade_to_their_scenes(string button, string scene, int sounds)
    {
        OpenLobby(hearts: 5);

        Host.Tap(button switch
        {
            "tutorial" => Lobby.tutorialButton!,
            "pets" => Lobby.petButton!,
            _ => Lobby.logoutButton!,
        });

        WaitForScene(scene);
        // Of these three only the tutorial button plays the button sound.
        Assert.Equal(sounds, ButtonSounds());
    }

    [Fact]
    public void The_gem_popup_shows_the_current_gems_and_closes()
    {
        // The cache says 3 gems and the server 1340, so the popup must show the refreshed number.
        OpenLobby(hearts: 5, gems: 3);
        AnswerRefresh(5, 0, 1340);

        Host.Tap(Lobby.profileButton!);
        Assert.True(Lobby.gemPopup!.ActiveSelf);
        Assert.True(Lobby.closeGemPopupButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("1340", Lobby.totalGemScoreText!.Content);

        Host.Tap(Lobby.closeGemPopupButton);
        Assert.False(Lobby.gemPopup.ActiveSelf);
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("play")]
    [InlineData("countdown")]
    public void A_reply_after_the_lobby_has_gone_touches_nothing_of_it_and_the_service_still_applies_it(string request)
    {
        // The countdown asks for the hearts at once when the due time has passed.
        var due = request == "countdown" ? TimeSpan.FromSeconds(-1) : TimeSpan.FromMinutes(10);
        // For the countdown row the due time is one second before the clock's start, and the
        // refresh below repeats it, so the countdown finds it already passed.
        OpenLobby(hearts: 4, coins: 30, nextHeartUtc: Now + due);
        AnswerRefresh(4, 30, 0, At(due));
        var path = request switch
        {
            "buy" => BuyPath,
            "play" => UsePath,
            _ => HeartsPath,
        };
        // The countdown row takes neither branch, because its request follows from the refresh
        // without any action by the player.
        if (request == "buy")
        {
            Lobby.PurchaseHeartWithCoin();
        }
        else if (request == "play")
        {
            Lobby.StartGame();
        }

        // The request must be at the server before the scene changes, so that its reply is still
        // outstanding when the lobby goes.
        WaitForArrivals(path, 1);

        // While play's heart is pending the pet button waits for it, so the scene goes another way.
        if (request == "play")
        {
            Assert.False(Lobby.petButton!.Interactable);
            SceneTransitionManager.Instance!.LoadSceneWithFade(SceneNames._04_Pet);
        }
        else
        {
            Host.Tap(Lobby.petButton!);
        }

        WaitForScene(SceneNames._04_Pet);

        Held.Answer(path, 200, request == "play"
            ? HeartsReply(3, At(TimeSpan.FromMinutes(10)))
            : Data("\"coins\":0,\"gems\":0,\"hearts\":5,\"nextHeartAt\":null"));
        // The replies give 3 or 5 hearts, never the starting 4, so any change from 4 means the
        // service has applied the reply.
        WaitFor(() => Service.CurrentHearts != 4, "the reply applied");
        // Lets any work that follows the reply run, so that a toast, a scene change or an error
        // caused by the departed lobby would show in the checks below.
        HostFrames(90);

        Assert.Equal(request == "play" ? 3 : 5, Service.CurrentHearts);
        Assert.Equal(SceneNames._04_Pet, SceneManager.ActiveScene.Name);
        Assert.True(PanelProbe.IsClosed);
        Assert.Empty(Host.LogsOf(LogType.Exception));
        Assert.Empty(Host.LogsOf(LogType.Error));
    }

    /// <summary>
    /// Inside this class the simple name HostFrames means this method, so the helper type of the
    /// same name is reached through its namespace.
    /// </summary>
    private void HostFrames(int frames) => TestSupport.Networking.HostFrames.Run(Host, frames);
}
