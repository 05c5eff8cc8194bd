/*
 * Plays each race as one theory row: open the lobby, bring the player to a request whose reply is
 * held, press another button or change scene, release the reply, then compare one line of text.
 * That line joins how the button looked with the scene, the run, the wallet on both sides and the
 * sign-in. The game talks to proxy, which does the holding, while the final server figures are
 * asked of server itself. The hold must be set before the request is sent, and the press must be
 * over before the release.
 */
using System.Text.Json;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;
using Quillfen.Game.Tests.Lobby;

namespace Quillfen.Game.Tests.Races;

/// <summary>
/// The real lobby and run scenes against the stand-in server, with one reply held back while the
/// player presses something else (or the scene that asked is gone): where the player ends up,
/// the run's state, and the wallet here and on the server once the reply has landed.
/// </summary>
public sealed class HeldReplyRaceTests : IAsyncLifetime
{
    private const int StartCoins = 40;
    /// <summary>
    /// Names no button: Press loads another scene instead, so the one that sent the request is gone
    /// when the reply lands.
    /// </summary>
    private const string SceneGone = "scene gone";

    private RunningServer server = null!;
    private ServerProxy proxy = null!;
    private HeadlessHost host = null!;
    private string id = string.Empty;
    /// <summary>
    /// The run built last; a restart replaces it and raises runs to 2.
    /// </summary>
    private RunWorld? world;
    private int runs;

    private static PlayerDataManager Service => PlayerDataManager.Instance;

    public async Task InitializeAsync()
    {
        // The server comes first because the proxy needs its address, and the game is then pointed
        // at the proxy so that replies can be held. The user id is set before any lobby opens,
        // since the lobby's refresh reads that user.
        server = await RunningServer.StartAsync();
        proxy = await ServerProxy.StartAsync(server.Server.BaseUrl);
        host = new HeadlessHost();
        ServiceWiring.Connect(proxy.BaseUrl);
        id = await server.CreateUserAsync(coins: StartCoins);
        LoginData.userId = id;
    }

    public async Task DisposeAsync()
    {
        // Taken down from the game inwards, so the server outlives the proxy in front of it.
        host.Dispose();
        await proxy.DisposeAsync();
        await server.DisposeAsync();
    }

    // Request held, what the player does while it is held → how that looked, then where the player is
    // with the run's state and the number of runs started, the coins and hearts here / on the server, and the sign-in.
    [Theory]
    [InlineData("revive", "result", "pressed off | _02_Main running, 1 run | coins 30/30, hearts 4/4 | signed in")]
    [InlineData("revive", "quit", "pressed off | _02_Main running, 1 run | coins 30/30, hearts 4/4 | signed in")]
    [InlineData("revive", SceneGone, "- | _01_Lobby, 1 run | coins 30/30, hearts 4/4 | signed in")]
    [InlineData("restart", "resume", "pressed off | _02_Main running, 2 runs | coins 40/40, hearts 3/3 | signed in")]
    [InlineData("restart", "lobby", "pressed off | _02_Main running, 2 runs | coins 40/40, hearts 3/3 | signed in")]
    [InlineData("restart", SceneGone, "- | _01_Lobby, 1 run | coins 40/40, hearts 3/3 | signed in")]
    [InlineData("play", "log out", "pressed off | _02_Main running, 1 run | coins 40/40, hearts 4/4 | signed in")]
    [InlineData("play", "pets", "pressed off | _02_Main running, 1 run | coins 40/40, hearts 4/4 | signed in")]
    [InlineData("play", "tutorial", "pressed off | _02_Main running, 1 run | coins 40/40, hearts 4/4 | signed in")]
    [InlineData("play", SceneGone, "- | _04_Pet, 0 runs | coins 40/40, hearts 4/4 | signed in")]
    [InlineData("user read", "log out", "pressed on | _00_Login, 0 runs | coins 0/40, hearts 5/5 | signed out, nothing cached")]
    [InlineData("coin charge", SceneGone, "- | _04_Pet, 0 runs | coins 290/290, hearts 5/5 | signed in")]
    public async Task A_held_reply_lands_after_the_player_pressed_something_else(string request, string pressed, string expected)
    {
        // The user read is sent by the lobby's own refresh, so its hold has to be in place before
        // the lobby opens. The other requests are held in HoldAndSend.
        var lobby = OpenLobby(holdRefresh: request == "user read");
        HoldAndSend(request, lobby);

        var look = Press(request, pressed, lobby);
        proxy.ReleaseReply();
        // Landed mostly waits for the wallet change the reply brings: 40 - 10 = 30 coins for a
        // revive, 5 - 1 - 1 = 3 hearts for a restart. The user read must change nothing, so there
        // a log line is the sign.
        HostFrames.RunUntil(host, Landed(request), "the held " + request + " reply handled");
        // Gives scene changes and late effects time to play out, so the outcome is where the
        // player stays and not a passing state.
        host.RunFor(4f);

        Assert.Equal(expected, look + " | " + await OutcomeAsync());
        Assert.Empty(host.LogsOf(LogType.Exception));
        Assert.Empty(host.LogsOf(LogType.Error));
        Assert.DoesNotContain(host.LogsOf(LogType.Warning), w => w.StartsWith("[SceneTransitionManager]", StringComparison.Ordinal));
    }

    private LobbyManager OpenLobby(bool holdRefresh)
    {
        if (holdRefresh)
        {
            proxy.HoldReply("GET", "/user/" + id);
        }

        var lobby = LobbyBoot.Open(host, server.Clock);
        // Keeps hold of each run as it is built, which gives the tests its panels and player. It
        // has to be registered before play is tapped.
        SceneManager.Register(SceneNames._02_Main, () =>
        {
            RunScene.Build(out var built);
            world = built;
            runs++;
        });
        // With the read held, CurrentUser would stay null and this wait could not end. In the
        // other cases the server's wallet must be in before the test spends from it.
        if (!holdRefresh)
        {
            HostFrames.RunUntil(host, () => Service.CurrentUser is not null, "the lobby's refresh");
        }

        return lobby;
    }

    /// <summary>Brings the player to the request and sends it; its reply is then held.</summary>
    private void HoldAndSend(string request, LobbyManager lobby)
    {
        switch (request)
        {
            case "play":
                proxy.HoldReply("POST", "/hearts/use");
                host.Tap(lobby.playButton!);
                break;
            case "coin charge":
                var popup = EngineObject.FindObjectOfType<NonPgCoinCharge>()!;
                host.Tap(popup.btn_open!);
                host.Tap(popup.input_coin!);
                host.TypeText("250");
                host.Tap(popup.btn_requestCharge!);
                // The hold is set after the quote has come, so that the charge is the request it
                // catches.
                HostFrames.RunUntil(host, () => popup.btn_confirmDeposit!.GameObject.ActiveSelf, "the quote");
                proxy.HoldReply("POST", "/shop/zlkc/charge");
                host.Tap(popup.btn_confirmDeposit!);
                break;
            case "revive":
                EnterRun(lobby);
                // A sliver of health lets the running frames kill the player, and the continue
                // panel follows after the death delay.
                world!.Player.currentHealth = 0.0001f;
                host.RunUntil(() => world.Panels.ContinuePanel.ActiveSelf, "the continue panel", maxFrames: 400);
                proxy.HoldReply("PATCH", "/coins", "-10");
                host.Tap(world.Panels.ReviveButton);
                break;
            case "restart":
                EnterRun(lobby);
                host.Tap(world!.Hud.PauseButton);
                // Entering the run has already posted to this address for its own heart. Set any
                // earlier, the hold would catch that request and not the restart's.
                proxy.HoldReply("POST", "/hearts/use");
                host.Tap(world.Panels.RestartButton);
                break;
        }

        // The press must not begin before the reply is really held, or there would be no race to
        // test.
        HostFrames.RunUntil(host, () => proxy.HoldingReply, "the " + request + " request at the server");
    }

    private void EnterRun(LobbyManager lobby)
    {
        host.Tap(lobby.playButton!);
        // The run can be built while the fade still covers it, so the count alone is not enough;
        // the buttons are used after the fade image has gone.
        HostFrames.RunUntil(host, () => runs == 1 && !SceneTransitionManager.Instance!.fadeImage!.GameObject.ActiveSelf, "the run");
    }

    /// <summary>Presses the named button while the reply is held, or takes the player elsewhere; returns how the button looked.</summary>
    private string Press(string request, string pressed, LobbyManager lobby)
    {
        var onRun = request is "revive" or "restart";
        if (pressed == SceneGone)
        {
            // The target differs from the scene that asked: the lobby for a run request, the pet
            // screen for a lobby one.
            host.LoadScene(onRun ? SceneNames._01_Lobby : SceneNames._04_Pet);
            return "-";
        }

        Button button = pressed switch
        {
            "result" => world!.Panels.ResultButton,
            "quit" => world!.Panels.QuitButton,
            "resume" => world!.Panels.ResumeButton,
            "lobby" => world!.Panels.GoMainButton,
            "log out" => lobby.logoutButton!,
            "pets" => lobby.petButton!,
            _ => lobby.tutorialButton!,
        };
        // The shop tab is opened first so that the tutorial button is on show for the check and
        // the tap below.
        if (pressed == "tutorial")
        {
            host.Tap(lobby.shopTabButton!);
        }

        // Read before the tap, which may itself change the button.
        var look = button.Interactable ? "pressed on" : "pressed off";

        // Quitting never waits: the exit stays usable whatever is pending.
        Assert.True(onRun || lobby.exitButton!.Interactable);
        // A resting button is tapped too, but it has to be on screen, or the tap would prove
        // nothing.
        Assert.True(button.GameObject.ActiveInHierarchy);
        host.Tap(button);

        // Whatever the press started goes on before the reply lands.
        host.RunFor(0.5f);
        if (request == "user read")
        {
            // The reply must find the user signed out, so the sign-in screen has to be reached
            // before the release.
            host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames._00_Login, "the sign-in screen", maxFrames: 300);
        }

        return look;
    }

    /// <summary>What shows that the held reply has been handled here.</summary>
    private Func<bool> Landed(string request) => request switch
    {
        "revive" => () => Service.CurrentCoins == StartCoins - PlayerDataManager.ReviveCoinCost,
        "restart" => () => Service.CurrentHearts == 3,
        "play" => () => Service.CurrentHearts == 4,
        "coin charge" => () => Service.CurrentCoins == StartCoins + 250,
        _ => () => host.Logs.Any(l => l.Message.Contains("not applied: that user is no longer signed in.", StringComparison.Ordinal)),
    };

    private async Task<string> OutcomeAsync()
    {
        var scene = SceneManager.ActiveScene.Name;
        // Without a GameManager the state word is left out, which gives "_01_Lobby, 1 run" and not
        // "_02_Main running, 1 run".
        var run = GameManager.Instance is { } gm ? " " + RunState(gm) : string.Empty;
        using var record = JsonDocument.Parse(await server.SnapshotAsync(id));
        var serverCoins = record.RootElement.GetProperty("coins").GetInt32();
        var serverHearts = record.RootElement.GetProperty("hearts").GetInt32();
        var user = Service.CurrentUser is null && string.IsNullOrEmpty(LoginData.userId)
            ? "signed out" + (Preferences.HasKey(PlayerDataManager.UserDataKey) ? ", user cached" : ", nothing cached")
            : "signed in";
        // Each pair reads here/server. After logging out, "coins 0/40" means the held read was not
        // applied here while the server still has its 40.
        return scene + run + ", " + runs + (runs == 1 ? " run" : " runs")
            + " | coins " + Service.CurrentCoins + "/" + serverCoins + ", hearts " + Service.CurrentHearts + "/" + serverHearts
            + " | " + user;
    }

    /// <summary>
    /// The result panel is asked first because the run stays over behind it and would otherwise
    /// read as "over". A run that is not over is told as paused or running by the time scale.
    /// </summary>
    private string RunState(GameManager gm)
    {
        if (world!.Panels.ResultPanel.ActiveSelf)
        {
            return "result";
        }

        if (gm.isGameOver)
        {
            return world.Panels.ContinuePanel.ActiveSelf ? "continue" : "over";
        }

        return Time.TimeScale == 0f ? "paused" : "running";
    }
}
