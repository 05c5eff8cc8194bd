using System.Text.Json;
using Quillfen.Engine;
using Quillfen.Engine.Audio;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Platform;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Player;
using Quillfen.Game.Tests.Lobby;
using Quillfen.Game.Tests.Run;
using Quillfen.Game.Tests.SceneFlow;

namespace Quillfen.Game.Tests.WalkThrough;

/// <summary>
/// One launch of the game on a data folder, headless, with every real scene, against the stand-in
/// server. Its steps are what a player does (taps, keys, typing into the account chooser); each
/// step waits with a description and a bound and checks what the player should see next.
/// </summary>
internal sealed class GameLaunch : IDisposable
{
    /// <summary>A minute of game time at the host's 60 frames a second.</summary>
    private const int Minute = 60 * 60;

    private readonly RunningServer _server;
    private RunWorld? _run;
    private PlayerDataManager? _listenedTo;
    private int _serverReads;
    private int _readsAtLobbyEntry;

    public GameLaunch(RunningServer server, string dataFolder)
    {
        _server = server;
        WaitForAFreshLogName(dataFolder);
        Host = new HeadlessHost(dataFolder);
        GameSettings.TestServerPort = server.Server.Port;
        LobbyManager.Clock = server.Clock;
        GameScenes.RegisterAll();

        // The run scene as the game builds it; its parts are kept for the autopilot to read.
        SceneManager.Register(SceneNames._02_Main, () =>
        {
            RunScene.Build(out var world);
            _run = world;
        });
        SceneManager.SceneLoaded += (scene, _) =>
        {
            Loads.Add(scene.Name);
            if (scene.Name == SceneNames._01_Lobby)
            {
                ListenToServerReads();
                _readsAtLobbyEntry = _serverReads;
            }
        };
        Host.LoadScene(GameScenes.First);

        // The start-up screen builds what its first frame does not show in its second.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>Every scene loaded in this launch, in order.</summary>
    public List<string> Loads { get; } = new();

    public string? UserId { get; private set; }

    public static string Active => SceneManager.ActiveScene.Name;

    public RunWorld Run => _run ?? throw new InvalidOperationException("No run was played.");

    public static LobbyManager Lobby => EngineObject.FindObjectOfType<LobbyManager>()!;

    public static PlayerDataManager Wallet => PlayerDataManager.Instance;

    // ---- Start-up and the tutorial ------------------------------------------------------------

    /// <summary>The start-up screen checks the version with the server and hands over to the given scene.</summary>
    public void PassStartUpCheck(string next)
    {
        Assert.Equal(SceneNames._00_Splash, Active);
        WaitForScene(next);
    }

    /// <summary>Plays the tutorial with the on-screen buttons, each at its freeze, until it hands over to the sign-in screen.</summary>
    public void PlayTutorial()
    {
        Assert.Equal(SceneNames._03_Tutorial, Active);
        var player = TutorialManager.Instance!.playerObject!.GetComponent<PlayerController>()!;
        var jump = player.btn_jump!;
        var slide = player.btn_slide!;

        AnswerFreeze("Jump!", jump, slide, () => Host.Tap(jump));
        AnswerFreeze("Double Jump!", jump, slide, () =>
        {
            Host.Tap(jump);
            Host.RunFor(0.15f);
            Host.Tap(jump);
        });
        AnswerFreeze("Slide!", slide, jump, () =>
        {
            Host.Press(slide);
            Host.RunUntil(() => Guide is "Excellent!" || TutorialManager.Instance!.HasFailedStep, "the overhead obstacle to pass under the slide", Minute);
            Host.Release(slide);
        });

        Host.RunUntil(() => Guide == "Tutorial Complete!", "the tutorial's closing text", Minute);
        Assert.Equal(player.maxHealth, player.currentHealth);
        WaitForScene(SceneNames._00_Login);
    }

    private static bool CueShown(Button button) => button.Transform.Find("Cue Ring")!.GameObject.ActiveSelf;

    private static string? Guide => TutorialManager.Instance is { } m && m.tutorialCanvas!.ActiveSelf ? m.txt_guideText!.Content : null;

    /// <summary>At the freeze the prompt shows and the button to tap is pointed at, the other not; the player answers with that button.</summary>
    private void AnswerFreeze(string prompt, Button expected, Button other, Action answer)
    {
        Host.RunUntil(() => TutorialManager.Instance is { IsWaitingForAction: true }, "the tutorial to freeze for \"" + prompt + "\"", Minute);
        Assert.Equal(prompt, Guide);
        Assert.Equal(0f, Time.TimeScale);
        Host.Step();
        Assert.True(CueShown(expected), prompt + ": the button to tap is pointed at");
        Assert.False(CueShown(other), prompt + ": the other button is pointed at");
        answer();
        Host.RunUntil(() => Guide == "Excellent!" || TutorialManager.Instance!.HasFailedStep, "an outcome of \"" + prompt + "\"", Minute);
        Assert.False(TutorialManager.Instance!.HasFailedStep, prompt + ": the attempt failed");
    }

    // ---- Sign-in ------------------------------------------------------------------------------

    public static LoginManager SignInScreen => EngineObject.FindObjectOfType<LoginManager>()!;

    /// <summary>The sign-in screen shows its button, ready for a tap, with the fade over.</summary>
    public void WaitForSignInButton() =>
        Host.RunUntil(
            () => Active == SceneNames._00_Login && SignInScreen.btn_google_login is { Interactable: true } b && b.GameObject.ActiveInHierarchy && !FadeShown,
            "the sign-in button to be ready",
            Minute);

    /// <summary>Taps sign-in, types a new account into the chooser and waits for the lobby.</summary>
    public void SignInWithNewAccount(string email, string name)
    {
        WaitForSignInButton();
        Host.Tap(SignInScreen.btn_google_login!);
        var chooser = EngineObject.FindObjectOfType<AccountChooser>();
        Assert.True(chooser is { IsFormShown: true }, "the chooser asks for an account");
        Host.TypeText(email);
        Host.Tap(chooser.nameField!);
        Host.TypeText(name);
        Host.Tap(chooser.continueButton!);
        WaitForScene(SceneNames._01_Lobby);
        UserId = LocalAccount.UserIdOf(email);
        WaitForLobbyRefresh();
    }

    // ---- The lobby ----------------------------------------------------------------------------

    /// <summary>Waits until the read of the user record that the lobby sends on entry has been answered.</summary>
    public void WaitForLobbyRefresh()
    {
        Assert.Equal(SceneNames._01_Lobby, Active);
        WaitNetwork(() => _serverReads > _readsAtLobbyEntry, "the lobby's read of the user record");
    }

    /// <summary>A read of the user record ends with the hearts taken from the server; those are counted.</summary>
    private void ListenToServerReads()
    {
        if (_listenedTo != Wallet)
        {
            _listenedTo = Wallet;
            _listenedTo.OnHeartsChanged += _ => _serverReads++;
        }
    }

    /// <summary>What the lobby shows: its coin count, the gems of the profile popup (opened and closed by taps) and the hearts ("W" full, "g" empty).</summary>
    public (string Coins, string Gems, string Hearts) LobbyShows()
    {
        var lobby = Lobby;
        Host.Tap(lobby.profileButton!);
        Assert.True(lobby.gemPopup!.ActiveInHierarchy, "the profile popup opens");
        var gems = lobby.totalGemScoreText!.Content;
        Host.Tap(lobby.closeGemPopupButton!);
        Assert.False(lobby.gemPopup.ActiveInHierarchy, "the profile popup closes");
        return (lobby.coinCountText!.Content, gems, LobbyBoot.Hearts(lobby));
    }

    public void TapPets()
    {
        Host.Tap(Lobby.petButton!);
        WaitForScene(SceneNames._04_Pet);
    }

    public void TapPlay()
    {
        Host.Tap(Lobby.playButton!);
        WaitForScene(SceneNames._02_Main);
        Host.Step();
    }

    public void BuyHeartWithCoins()
    {
        var lobby = Lobby;
        Host.Tap(lobby.shopTabButton!);
        Assert.True(lobby.shopPanel!.ActiveInHierarchy, "the shop opens");
        Host.Tap(lobby.buyHeartWithCoinButton!);
        WaitForToast("Heart purchased!\n(30 Coins Used)");
        WaitForToastToClose();
        Host.Tap(lobby.closeShopButton!);
        Assert.False(lobby.shopPanel.ActiveInHierarchy, "the shop closes");
    }

    public void ChargeCoins(int coins)
    {
        var popup = EngineObject.FindObjectOfType<NonPgCoinCharge>()!;
        Host.Tap(popup.btn_open!);
        Host.Tap(popup.input_coin!);
        Host.TypeText(coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Host.Tap(popup.btn_requestCharge!);
        WaitNetwork(() => popup.btn_confirmDeposit!.GameObject.ActiveInHierarchy, "the quote for " + coins + " coins");
        Host.Tap(popup.btn_confirmDeposit!);
        WaitForToast("Charged " + coins + " coins!");
        WaitForToastToClose();
        Host.Tap(popup.btn_close!);
        Assert.False(popup.pnl_charge!.ActiveInHierarchy, "the coin charge closes");
    }

    public void LogOut()
    {
        Host.Tap(Lobby.logoutButton!);
        WaitForScene(SceneNames._00_Login);
        WaitForSignInButton();
    }

    // ---- The pet screen -----------------------------------------------------------------------

    public static PetSceneManager PetScreen => EngineObject.FindObjectOfType<PetSceneManager>()!;

    public static string PetScreenCoins => EngineObject.FindObjectOfType<Scenes.Pet.CoinBalanceLabel>()!.label!.Content;

    public void TapBackToLobby()
    {
        Host.Tap(PetScreen.btn_back!);
        WaitForScene(SceneNames._01_Lobby);
        WaitForLobbyRefresh();
    }

    public void BuyPet(PetId pet)
    {
        Host.Tap(PetScreen.petPurchaseSlots![(int)pet]!.btn_purchase!);
        WaitForToast("Pet unlocked!");
        WaitForToastToClose();
    }

    public void ChooseVoodooAndSave()
    {
        Host.Tap(PetScreen.btn_pet_voodoo!);
        Assert.True(PetScreen.imgs_petSelect[(int)PetId.Voodoo]!.GameObject.ActiveSelf, "Voodoo is marked as chosen");
        Host.Tap(PetScreen.btn_saveAndExit!);
        WaitForScene(SceneNames._01_Lobby);
        WaitForLobbyRefresh();
    }

    // ---- The run ------------------------------------------------------------------------------

    /// <summary>Pauses the run and restarts it from the pause panel, which spends a heart; waits until the new run plays.</summary>
    public void PauseAndRestart()
    {
        Pause();
        var loads = Loads.Count;
        var before = Run;
        Host.Tap(Run.Panels.RestartButton);
        WaitNetwork(() => Loads.Count > loads && !FadeShown, "the new run");
        Host.Step();
        Assert.Equal(SceneNames._02_Main, Active);
        Assert.NotSame(before, Run);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Run.Panels.PausePanel.ActiveInHierarchy, "the new run starts without the pause panel");
        Assert.True(PanelProbe.IsClosed, "the message panel is closed: " + PanelProbe.State);
    }

    /// <summary>Pauses the run: time stands still under the pause panel.</summary>
    public void Pause()
    {
        Host.Tap(Run.Hud.PauseButton);
        Assert.True(Run.Panels.PausePanel.ActiveInHierarchy, "the pause panel opens");
        Assert.Equal(0f, Time.TimeScale);
    }

    public void Resume()
    {
        Host.Tap(Run.Panels.ResumeButton);
        Assert.False(Run.Panels.PausePanel.ActiveInHierarchy, "the pause panel closes");
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>The autopilot plays for the given seconds of game time.</summary>
    public void PlayWell(Autopilot pilot, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            pilot.Step();
        }
    }

    /// <summary>The player stops dodging and runs until the condition holds.</summary>
    public void StopDodgingUntil(Func<bool> condition, string description) => Host.RunUntil(condition, description, 2 * Minute);

    public void WaitForContinuePanel() =>
        Host.RunUntil(() => Run.Panels.ContinuePanel.ActiveInHierarchy, "the continue panel", Minute);

    public void TapRevive()
    {
        Host.Tap(Run.Panels.ReviveButton);
        WaitNetwork(() => !Run.Player.isDead, "the revive");
    }

    public void TapResultAndBackToLobby()
    {
        Host.Tap(Run.Panels.ResultButton);
        Host.RunUntil(() => Run.Panels.ResultPanel.ActiveInHierarchy, "the result panel", Minute);
        Host.Tap(Run.Panels.LobbyButton);
        WaitForScene(SceneNames._01_Lobby);
        WaitForLobbyRefresh();
    }

    // ---- What shows on every screen -----------------------------------------------------------

    /// <summary>The fade image of the scene transition covers the screen.</summary>
    public static bool FadeShown => SceneTransitionManager.Instance!.fadeImage!.GameObject.ActiveInHierarchy;

    /// <summary>The music as the player hears it: "clip at volume, started N times", or "silence".</summary>
    public static string Music
    {
        get
        {
            var sources = new List<AudioSource>();
            SoundManager.instance!.GameObject.GetComponents(sources);
            var music = sources[0];
            var state = ((SilentAudioBackend)AudioOutput.Backend).StateOf(music);
            return music.IsPlaying
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} at {1:0.0}, started {2}", state.Clip!.Name, state.Volume, state.PlayCount)
                : "silence";
        }
    }

    /// <summary>Runs the fade until the scene shows and has started, and checks what the switch must leave behind.</summary>
    public void WaitForScene(string name)
    {
        var left = Active;
        WaitNetwork(() => Active == name && !FadeShown, "the fade to " + name);
        Host.Step();
        if (left is SceneNames._02_Main or SceneNames._03_Tutorial && name != left)
        {
            Assert.Equal(1f, Time.TimeScale);
        }

        // Nothing of the scene left behind stays on screen.
        Assert.True(PanelProbe.IsClosed, "the message panel is closed in " + name + ": " + PanelProbe.State);
        Assert.False(PanelProbe.SpinnerShown, "no loading text in " + name);
        if (name != SceneNames._00_Login)
        {
            Assert.Null(EngineObject.FindObjectOfType<AccountChooser>());
        }

        if (name != SceneNames._02_Main && name != SceneNames._03_Tutorial)
        {
            Assert.Null(GameManager.Instance);
            Assert.Null(ScoreManager.Instance);
            Assert.Null(TutorialManager.Instance);
            Assert.Null(EngineObject.FindObjectOfType<Quillfen.Game.Scripts.UI.ScoreEffect>());
        }
    }

    public void WaitForToast(string message) =>
        WaitNetwork(() => PanelProbe.IsOpen && PanelProbe.Message == message, "the toast \"" + message + "\"");

    /// <summary>A toast blocks the screen under it until its time is up; the player waits it out.</summary>
    public void WaitForToastToClose() => Host.RunUntil(() => PanelProbe.IsClosed, "the toast to close", Minute);

    public void WaitNetwork(Func<bool> condition, string description) => HostFrames.RunUntil(Host, condition, description);

    // ---- The server's own record --------------------------------------------------------------

    /// <summary>The user's coins, gems and hearts as the server holds them now.</summary>
    public (int Coins, int Gems, int Hearts) ServerRecord()
    {
        var (status, data) = Task.Run(() => _server.CallAsync("GET", RunningServer.UserPath(UserId ?? LoginData.userId))).GetAwaiter().GetResult();
        Assert.Equal(System.Net.HttpStatusCode.OK, status);
        return (data.GetProperty("coins").GetInt32(), data.GetProperty("gems").GetInt32(), data.GetProperty("hearts").GetInt32());
    }

    /// <summary>
    /// Waits for the client's sync to settle, then checks the server, the client's cache and the
    /// screen (the lobby's counts or the pet screen's coins): the client shows the server's balances plus earnings not yet sent.
    /// </summary>
    public void ExpectBalances(int coins, int gems, int hearts, (int Coins, int Gems) unsent = default)
    {
        var server = (coins, gems, hearts);
        var client = (coins + unsent.Coins, gems + unsent.Gems, hearts);
        WaitNetwork(
            () => ServerRecord() == server && (Wallet.CurrentCoins, Wallet.CurrentCrystals, Wallet.CurrentHearts) == client,
            "the server to hold " + server + " and the client " + client + "; the server holds " + ServerRecord() + ", the client " + (Wallet.CurrentCoins, Wallet.CurrentCrystals, Wallet.CurrentHearts));
        if (Active == SceneNames._01_Lobby)
        {
            Assert.Equal((Number(client.Item1), Number(client.Item2), new string('W', hearts) + new string('g', PlayerDataManager.MaxHearts - hearts)), LobbyShows());
            Assert.Equal(hearts < PlayerDataManager.MaxHearts, LobbyBoot.TimerShown(Lobby));
        }
        else if (Active == SceneNames._04_Pet)
        {
            Assert.Equal(Number(client.Item1), PetScreenCoins);
        }
    }

    /// <summary>A balance as the lobby prints it.</summary>
    public static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds coins to the user's record through the server's own API, as a grant outside the game.</summary>
    public void GrantCoinsOnServer(int coins)
    {
        var (status, _) = Task.Run(() => _server.CallAsync("PATCH", RunningServer.UserPath(UserId ?? LoginData.userId) + "/coins", "{\"amount\":" + coins + "}")).GetAwaiter().GetResult();
        Assert.Equal(System.Net.HttpStatusCode.OK, status);
    }

    // ---- The log file -------------------------------------------------------------------------

    /// <summary>The one warning of a launch: the request client makes itself on first use, as no scene holds one.</summary>
    public const string RequestClientMadeItself = "[Warning] WebRequestor instantiated but WebRequestor.Instance is null. Assign value automatically. (WebRequestor)";

    /// <summary>Checks the log files of the data folder: per launch the request client's own warning, and no other warning, error, assertion or exception.</summary>
    public void ExpectCleanLog(int launches)
    {
        Assert.Equal(launches, LogFileCount(Host.DataFolder));
        var problems = LoggedProblems();
        Assert.True(problems.SequenceEqual(Enumerable.Repeat(RequestClientMadeItself, launches)), string.Join("\n", problems));
    }

    /// <summary>Every warning, error, assertion and exception entry of the log files in the data folder, without time stamps.</summary>
    private List<string> LoggedProblems()
    {
        var problems = new List<string>();
        foreach (var file in Directory.GetFiles(Host.DataFolder, "log_*.txt"))
        {
            foreach (var line in File.ReadAllLines(file))
            {
                // "yyyy-MM-dd HH:mm:ss [Type] message"
                var at = line.IndexOf(" [", StringComparison.Ordinal);
                if (line.Length > 20 && at == 19)
                {
                    var entry = line[(at + 1)..];
                    if (!entry.StartsWith("[Log]", StringComparison.Ordinal))
                    {
                        problems.Add(entry);
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// Log files are named by the second they were made in, so a launch within the same second as
    /// the one before would append to its file; such a launch waits for the next second.
    /// </summary>
    private static void WaitForAFreshLogName(string dataFolder)
    {
        while (File.Exists(Path.Combine(dataFolder, "log_" + DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", System.Globalization.CultureInfo.InvariantCulture) + ".txt")))
        {
            Thread.Sleep(10);
        }
    }

    private static int LogFileCount(string dataFolder) => Directory.GetFiles(dataFolder, "log_*.txt").Length;

    public void Dispose() => Host.Dispose();

}
