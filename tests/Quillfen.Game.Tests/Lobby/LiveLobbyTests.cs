/*
 * Plays the lobby against a running server, so that what the player sees and what the server has
 * recorded are checked together. Each test signs in a new user, opens the lobby and waits until
 * the refresh has set Service.CurrentUser, then acts through taps and compares the screen or the
 * service with the server's record.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;
using Quillfen.Game.Tests.SceneFlow;
using static Quillfen.Game.Tests.Lobby.LobbyBoot;

namespace Quillfen.Game.Tests.Lobby;

/// <summary>The lobby against the real stand-in server.</summary>
public sealed class LiveLobbyTests : LiveServerBed
{
    [Fact]
    public async Task The_lobby_shows_the_server_state_and_a_heart_bought_with_coins_is_paid_there()
    {
        var id = await SignInNewUserAsync(coins: 45, gems: 12);
        // Spent on the server alone, so the three white hearts below can only have come through
        // the refresh.
        await UseHeartsOnServerAsync(id, 2);
        // Lobby and server share one clock, which is why the countdown can be expected to read
        // exactly 30 minutes.
        var lobby = Open(Host, Server.Clock);
        WaitFor(() => Service.CurrentUser is not null, "the refresh");

        Assert.Equal("WWWgg", Hearts(lobby));
        Assert.Equal("45", lobby.coinCountText!.Content);
        Assert.Equal("12", lobby.totalGemScoreText!.Content);
        Assert.Equal("00:30:00", lobby.heartTimerText!.Content);
        Assert.True(TimerShown(lobby));

        Host.Tap(lobby.shopTabButton!);
        Host.Tap(lobby.buyHeartWithCoinButton!);
        WaitFor(() => PanelProbe.IsOpen, "the purchase toast");

        Assert.Equal("Heart purchased!\n(30 Coins Used)", PanelProbe.Message);
        // One purchase moves three hearts to four and 45 coins to 15; the 12 gems stay.
        Assert.Equal("WWWWg", Hearts(lobby));
        Assert.Equal("15", lobby.coinCountText.Content);
        Assert.Contains("\"coins\":15,\"gems\":12,\"hearts\":4", await ServerRecordAsync(id));
    }

    [Fact]
    public async Task Play_spends_a_heart_on_the_server_and_starts_the_run()
    {
        var id = await SignInNewUserAsync();
        var lobby = Open(Host, Server.Clock);
        WaitFor(() => Service.CurrentUser is not null, "the refresh");

        Host.Tap(lobby.playButton!);
        // The scene changes only after the server has accepted the spent heart, so both counts
        // below are final.
        WaitFor(() => SceneManager.ActiveScene.Name == SceneNames._02_Main, "the run");

        Assert.Equal(4, Service.CurrentHearts);
        Assert.Contains("\"hearts\":4", await ServerRecordAsync(id));
    }

    [Fact]
    public async Task A_coin_charge_is_quoted_credited_on_the_server_and_added_to_the_wallet()
    {
        var id = await SignInNewUserAsync(coins: 5);
        Open(Host, Server.Clock);
        WaitFor(() => Service.CurrentUser is not null, "the refresh");
        var popup = EngineObject.FindObjectOfType<NonPgCoinCharge>()!;

        Host.Tap(popup.btn_open!);
        Host.Tap(popup.input_coin!);
        Host.TypeText("250");
        Host.Tap(popup.btn_requestCharge!);
        // The confirm button appears with the quote, so it must be awaited before it is tapped.
        WaitFor(() => popup.btn_confirmDeposit!.GameObject.ActiveSelf, "the quote");

        // 250 coins are quoted at 2.5, that is, 100 coins to one unit.
        Assert.Equal("2.5", popup.txt_zlkcAmount!.Content);

        Host.Tap(popup.btn_confirmDeposit!);
        WaitFor(() => PanelProbe.IsOpen, "the charge toast");

        Assert.Equal("Charged 250 coins!", PanelProbe.Message);
        // The charge is added to the 5 coins the user began with, not put in their place.
        Assert.Equal(255, Service.CurrentCoins);
        Assert.Contains("\"coins\":255", await ServerRecordAsync(id));
    }
}
