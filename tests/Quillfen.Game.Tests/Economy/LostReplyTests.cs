/*
 * Makes a change through a proxy that loses the reply, repeats it as a player or timer would, and
 * checks that the server applied it once. The theory starts the proxy, picks a scenario by
 * operation name and compares the returned screen text, the server's record and the proxy's log of
 * forwarded requests. Scenarios share the proxy, host and service; each signs in, arms LoseNext
 * shortly before the change, waits for the failure to show and then lets the change go out again.
 * The separate fact covers the contrast, a charge closed and started anew, which must credit
 * twice.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Lobby;
using Quillfen.Game.Tests.Pet;
using Quillfen.Game.Tests.Run;
using Quillfen.Game.Tests.SceneFlow;

namespace Quillfen.Game.Tests.Economy;

/// <summary>
/// A change whose reply is lost after the server committed it, then tried again the way the
/// player (or the sync's timer) tries it: the server makes it once, and the screen ends as if the
/// first reply had come. The game talks to the real server through a proxy that loses replies.
/// </summary>
public sealed class LostReplyTests : LiveServerBed
{
    /// <summary>
    /// Filled by StartProxyAsync, which each test calls first: the scenarios and DisposeAsync use
    /// it without a null check.
    /// </summary>
    private ServerProxy _proxy = null!;

    /// <summary>Operation, how it is tried again, what the server's record then holds, and what the screen shows.</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "pet purchase", "buy tapped again", "\"coins\":500,", "Pet unlocked! | 500 | owned" },
        { "coin charge", "confirm tapped again for the same deposit", "\"coins\":105,", "Charged 100 coins! | 105" },
        { "revive", "revive tapped again", "\"coins\":5,", "revived | 5" },
        { "heart use", "play tapped again", "\"hearts\":4,", "_02_Main | 4" },
        { "heart purchase", "buy tapped again", "\"coins\":15,\"gems\":0,\"hearts\":4,", "Heart purchased!\n(30 Coins Used) | WWWWg | 15" },
        { "sync batch", "sent again by its timer", "\"coins\":3,", "3" },
    };

    /// <summary>
    /// The expected totals are the seeded balance with one change applied: 1500 - 1000 = 500 for
    /// the pet, 5 + 100 = 105 for the charge, 15 - 10 = 5 for the revive and 45 - 30 = 15 for the
    /// heart. A second application would miss them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_change_whose_reply_was_lost_is_made_once_when_tried_again(string operation, string retried, string server, string screen)
    {
        // Only describes the case in the test's name; the discard makes the parameter count as
        // used.
        _ = retried;
        await StartProxyAsync();
        var (id, shown) = operation switch
        {
            "pet purchase" => await PetPurchaseAsync(),
            "coin charge" => await CoinChargeAsync(),
            "revive" => await ReviveAsync(),
            "heart use" => await HeartUseAsync(),
            "heart purchase" => await HeartPurchaseAsync(),
            _ => await SyncBatchAsync(),
        };

        Assert.Equal(screen, shown);
        Assert.Contains(server, await ServerRecordAsync(id));
        // Requests without a key are skipped. Single fails if the retry went out under a new key,
        // because then no key would appear twice.
        var lost = _proxy.Forwarded.Where(f => f.Key is not null).GroupBy(f => f.Key).Single(g => g.Count() > 1);
        Assert.Equal(2, lost.Count());
        // Both sends got 200 from the server, so the first was accepted although the game saw a
        // failure.
        Assert.All(lost, f => Assert.Equal(200, f.Status));
    }

    /// <summary>
    /// Closing the popup gives up the first deposit, so the next confirm is a new charge: 5 + 100 +
    /// 100 = 205, where a retry of the same deposit would stop at 105.
    /// </summary>
    [Fact]
    public async Task A_coin_charge_closed_and_made_again_is_a_new_deposit_and_a_new_credit()
    {
        await StartProxyAsync();
        var (id, popup) = await ChargeWithItsReplyLostAsync();
        Host.Tap(popup.btn_close!);
        popup = await OpenChargeAsync();
        Host.Tap(popup.btn_confirmDeposit!);
        WaitForToast("Charged 100 coins!");

        Assert.Contains("\"coins\":205,", await ServerRecordAsync(id));
    }

    public override async Task DisposeAsync()
    {
        // The proxy forwards to the bed's server, so it is taken down before the base class cleans
        // up.
        await _proxy.DisposeAsync();
        await base.DisposeAsync();
    }

    private async Task StartProxyAsync()
    {
        _proxy = await ServerProxy.StartAsync(Server.Server.BaseUrl);
        // From here the game talks to the proxy, so this has to come before the request that is to
        // lose its reply.
        ServiceWiring.Connect(_proxy.BaseUrl);
    }

    private void WaitForToast(string message) =>
        WaitFor(() => PanelProbe.IsOpen && PanelProbe.Message == message, "the toast \"" + message + "\"");

    private async Task<(string, string)> PetPurchaseAsync()
    {
        var id = await SignInNewUserAsync(coins: 1500);
        Service.RefreshCurrency(null, null);
        WaitFor(() => Service.CurrentCoins == 1500, "the balance");
        var screen = PetScreen.Open(Host);
        _proxy.LoseNext("/coins");

        screen.TapBuy(PetId.Voodoo);
        WaitForToast("Failed to update coins.");
        // The slot is still locked and priced after the failure, although the server has already
        // taken the 1000 coins.
        Assert.Equal("cover 1000 buy", screen.Slot((int)PetId.Voodoo));
        ToastManager.Instance!.DismissToast();

        screen.TapBuy(PetId.Voodoo);
        WaitForToast("Pet unlocked!");
        return (id, PanelProbe.Message + " | " + screen.Coins + " | " + screen.Slot((int)PetId.Voodoo));
    }

    /// <summary>
    /// Opens the lobby only if no popup exists yet, so a second call reuses the running one.
    /// Returns once the quote has arrived and the confirm button can be tapped.
    /// </summary>
    private async Task<NonPgCoinCharge> OpenChargeAsync()
    {
        if (EngineObject.FindObjectOfType<NonPgCoinCharge>() is not { } popup)
        {
            LobbyBoot.Open(Host, Server.Clock);
            WaitFor(() => Service.CurrentUser is not null, "the refresh");
            popup = EngineObject.FindObjectOfType<NonPgCoinCharge>()!;
        }

        Host.Tap(popup.btn_open!);
        Host.Tap(popup.input_coin!);
        Host.TypeText("100");
        Host.Tap(popup.btn_requestCharge!);
        WaitFor(() => popup.btn_confirmDeposit!.GameObject.ActiveSelf, "the quote");
        // Nothing is left to wait for; this gives the async method an await.
        await Task.CompletedTask;
        return popup;
    }

    /// <summary>Signs in a user with 5 coins and confirms a charge of 100 whose reply is lost; the failure toast is seen and dismissed.</summary>
    private async Task<(string Id, NonPgCoinCharge Popup)> ChargeWithItsReplyLostAsync()
    {
        var id = await SignInNewUserAsync(coins: 5);
        var popup = await OpenChargeAsync();
        _proxy.LoseNext("/shop/zlkc/charge");

        Host.Tap(popup.btn_confirmDeposit!);
        WaitForToast("Charge failed. Please try again.");
        ToastManager.Instance!.DismissToast();
        return (id, popup);
    }

    private async Task<(string, string)> CoinChargeAsync()
    {
        var (id, popup) = await ChargeWithItsReplyLostAsync();
        // The popup was left open with its quote, so this confirm repeats the same deposit.
        Host.Tap(popup.btn_confirmDeposit!);
        WaitForToast("Charged 100 coins!");
        return (id, PanelProbe.Message + " | " + Service.CurrentCoins);
    }

    private async Task<(string, string)> ReviveAsync()
    {
        // The balance is read into the service first, because a revive with fewer than 10 coins is
        // refused locally and would never reach the proxy.
        var id = await SignInAndReadAsync(coins: 15);
        using var bed = new RunBed(host: Host);
        var w = bed.World;
        EndOfRunTests.DieAndWaitForPanel(bed);
        _proxy.LoseNext("/coins");

        bed.Host.Tap(w.Panels.ReviveButton);
        WaitForToast("Failed to update coins.");
        Assert.True(w.Player.isDead);
        ToastManager.Instance!.DismissToast();

        bed.Host.Tap(w.Panels.ReviveButton);
        WaitFor(() => !w.Player.isDead, "the revive");
        return (id, "revived | " + w.Panels.CurrentCoinsText.Content);
    }

    private async Task<(string, string)> HeartUseAsync()
    {
        var id = await SignInNewUserAsync();
        var lobby = LobbyBoot.Open(Host, Server.Clock);
        WaitFor(() => Service.CurrentUser is not null, "the refresh");
        _proxy.LoseNext("/hearts/use");

        Host.Tap(lobby.playButton!);
        WaitFor(() => PanelProbe.IsOpen, "the hearts-empty toast");
        // The failed use must not start the run, even though the server has already taken the
        // heart.
        Assert.Equal(SceneNames._01_Lobby, SceneManager.ActiveScene.Name);
        ToastManager.Instance!.DismissToast();

        Host.Tap(lobby.playButton!);
        WaitFor(() => SceneManager.ActiveScene.Name == SceneNames._02_Main, "the run");
        return (id, SceneManager.ActiveScene.Name + " | " + Service.CurrentHearts);
    }

    private async Task<(string, string)> HeartPurchaseAsync()
    {
        var id = await SignInNewUserAsync(coins: 45);
        // Hearts must be below 5 or the purchase is refused locally as full. Two used leaves 3,
        // and one bought gives the expected 4.
        await UseHeartsOnServerAsync(id, 2);
        var lobby = LobbyBoot.Open(Host, Server.Clock);
        WaitFor(() => Service.CurrentUser is not null, "the refresh");
        Host.Tap(lobby.shopTabButton!);
        _proxy.LoseNext("/hearts/buy");

        Host.Tap(lobby.buyHeartWithCoinButton!);
        WaitForToast("Failed to buy heart.");
        ToastManager.Instance!.DismissToast();

        Host.Tap(lobby.buyHeartWithCoinButton!);
        WaitFor(() => PanelProbe.IsOpen && PanelProbe.Message.StartsWith("Heart purchased!", StringComparison.Ordinal), "the purchase toast");
        return (id, PanelProbe.Message + " | " + LobbyBoot.Hearts(lobby) + " | " + lobby.coinCountText!.Content);
    }

    private async Task<(string, string)> SyncBatchAsync()
    {
        var id = await SignInAndReadAsync(coins: 0);
        _proxy.LoseNext("/coins");

        Service.AddCoins(3, syncToServer: true);
        // No tap is involved: the lost batch shows only in this warning, which says that the 3
        // coins are queued again.
        WaitFor(() => Host.LogsOf(LogType.Warning).Any(w => w.StartsWith("[PlayerDataManager] Async coin sync failed. re-queued=3, code=0", StringComparison.Ordinal)), "the lost batch");
        WaitFor(() => _proxy.Forwarded.Count(f => f.Path.EndsWith("/coins", StringComparison.Ordinal)) == 2, "the batch sent again");
        // The proxy may count the second request before the game has handled its reply. These
        // frames let the reply land, so coins counted twice would show.
        HostFrames.Run(Host, 10);
        return (id, Service.CurrentCoins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private async Task<string> SignInAndReadAsync(int coins)
    {
        var id = await SignInNewUserAsync(coins: coins);
        Service.RefreshFromServer(Journal.Success, Journal.Failure);
        WaitForCallback();
        return id;
    }
}
