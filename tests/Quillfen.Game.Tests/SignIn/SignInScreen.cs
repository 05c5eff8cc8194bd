using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Platform;
using Quillfen.Game.Scenes.Login;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.Economy;

namespace Quillfen.Game.Tests.SignIn;

/// <summary>
/// The sign-in screen in a headless run: the kept services first (as the start-up screen makes
/// them), then "_00_Login" as the game builds it, with plain lobby and tutorial scenes to fade to.
/// Account choices are scripted; nothing opens the chooser.
/// </summary>
internal sealed class SignInScreen
{
    private const string Boot = "Boot";

    private readonly HeadlessHost _host;

    public SignInScreen(HeadlessHost host, string baseUrl)
    {
        _host = host;
        ServiceWiring.Connect(baseUrl);
        SceneManager.Register(Boot, KeptServices.Create);
        SceneManager.Register(SceneNames._00_Login, LoginScene.Build);
        SceneManager.Register(SceneNames._01_Lobby, () => _ = new GameObject("Lobby marker"));
        SceneManager.Register(SceneNames._03_Tutorial, () => _ = new GameObject("Tutorial marker"));
        host.LoadScene(Boot);
        FadeSeconds = SceneTransitionManager.Instance!.fadeDuration;
    }

    public float FadeSeconds { get; }

    /// <summary>How often the account chooser was asked for an account.</summary>
    public int Picks { get; private set; }

    public static LoginManager Manager => EngineObject.FindObjectOfType<LoginManager>()!;

    public static Quillfen.Engine.UI.Button Button => Manager.btn_google_login!;

    public static string Active => SceneManager.ActiveScene.Name;

    /// <summary>How often the button sound has been played.</summary>
    public static int ButtonSounds =>
        ((Quillfen.Engine.Audio.SilentAudioBackend)Quillfen.Engine.Audio.AudioOutput.Backend).OneShots.Count(s => s.Clip == SoundManager.instance!.buttonSfx);

    /// <summary>Every account pick ends as the function says (completed, faulted or cancelled task, or a throw).</summary>
    public void PickWith(Func<Task<LocalAccount>> pick) =>
        GoogleSignIn.AccountPicker = _ =>
        {
            Picks++;
            return pick();
        };

    /// <summary>Every account pick chooses this account.</summary>
    public void PickAccount(string email, string? name = "Robin") => PickWith(() => Task.FromResult(new LocalAccount(email, name)));

    /// <summary>Opens the sign-in screen and runs its start.</summary>
    public void Open()
    {
        _host.LoadScene(SceneNames._00_Login);
        _host.Step();
    }

    /// <summary>Opens the screen and waits until the sign-in button takes clicks.</summary>
    public void OpenReady()
    {
        Open();
        _host.RunUntil(() => Button.Interactable, "the sign-in button to be ready");
    }

    public void Click() => _host.Tap(Button);

    /// <summary>Runs until the sign-in has ended: the game was entered, or the button is back.</summary>
    public void WaitForOutcome() =>
        HostFrames.RunUntil(_host, () => Active != SceneNames._00_Login || !Manager.IsLoginInProgress, "the sign-in to end");

    /// <summary>A toast blocks the screen under it until its time is up.</summary>
    public void WaitForToastToClose() =>
        _host.RunUntil(() => SceneFlow.PanelProbe.IsClosed, "the toast to close", maxFrames: 600);

    public void WaitForScene(string name) =>
        HostFrames.RunUntil(_host, () => Active == name, "the fade to " + name);
}
