using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scenes.Tutorial;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Tests.Tutorial;

/// <summary>
/// A headless app run that starts with the kept services and goes straight into the real
/// tutorial scene; the sign-in and lobby scenes are empty markers. Every frame it notes the guide
/// text whenever a new one shows, so a test can read the order of the texts.
/// </summary>
internal sealed class TutorialBed : IDisposable
{
    public const string Boot = "Boot";

    /// <summary>Bounds for waits: at most this many frames (a minute at the window's 120 fps).</summary>
    public const int MaxFrames = 120 * 60;

    private string? lastShown;

    /// <param name="configure">Given to the scene's manager before it is created.</param>
    /// <param name="signIn">How the player is known: "none", "signed in" (an id in the identity) or "cached record" (a user record only).</param>
    /// <param name="frame">Seconds of real time per frame.</param>
    public TutorialBed(Action<TutorialManager>? configure = null, string signIn = "none", float frame = HeadlessHost.DefaultDelta)
    {
        Frame = frame;
        Host = new HeadlessHost();
        SceneManager.Register(Boot, KeptServices.Create);
        SceneManager.Register(SceneNames._03_Tutorial, () => TutorialScene.Build(configure));
        SceneManager.Register(SceneNames._00_Login, () => _ = new GameObject("Sign-in marker"));
        SceneManager.Register(SceneNames._01_Lobby, () => _ = new GameObject("Lobby marker"));
        Host.LoadScene(Boot);
        switch (signIn)
        {
            case "signed in":
                LoginData.userId = "player-7";
                break;
            case "cached record":
                PlayerDataManager.Instance.SetCurrentUser(new UserData { sub = "player-7", name = "Kit" });
                break;
        }

        SceneManager.SceneLoaded += (scene, _) => Loads.Add(scene.Name);
        Host.LoadScene(SceneNames._03_Tutorial);
        Note();
    }

    public HeadlessHost Host { get; }

    public float Frame { get; }

    /// <summary>The scenes loaded after the boot scene, in order: the tutorial first.</summary>
    public List<string> Loads { get; } = new();

    /// <summary>Every guide text in the order it appeared.</summary>
    public List<string> Shown { get; } = new();

    public TutorialManager Manager => TutorialManager.Instance!;

    public PlayerController Player => Manager.playerObject!.GetComponent<PlayerController>()!;

    public Button Jump => Player.btn_jump!;

    public Button Slide => Player.btn_slide!;

    public bool GuideVisible => Manager.tutorialCanvas!.ActiveSelf;

    /// <summary>The guide's text while it shows, else null.</summary>
    public string? Guide => TutorialManager.Instance is { } m && m.tutorialCanvas!.ActiveSelf ? m.txt_guideText!.Content : null;

    public string Active => SceneManager.ActiveScene.Name;

    public bool Frozen => Time.TimeScale == 0f;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            Note();
        }
    }

    /// <summary>Runs frames for at least the given real seconds.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    public void RunUntil(Func<bool> condition, string description, int maxFrames = MaxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        Assert.True(condition(), $"'{description}' did not hold within {maxFrames} frames");
    }

    /// <summary>Runs until the game freezes for the player's action.</summary>
    public void RunUntilAwaited() => RunUntil(() => TutorialManager.Instance is { IsWaitingForAction: true }, "the freeze for the action");

    public void Tap(Component widget)
    {
        Press(widget);
        Release(widget);
    }

    public void Press(Component widget)
    {
        Host.Input.PointerDown(HeadlessHost.CentreOf(widget.GameObject));
        Step();
    }

    public void Release(Component widget)
    {
        Host.Input.PointerUp(HeadlessHost.CentreOf(widget.GameObject));
        Step();
    }

    public void Dispose() => Host.Dispose();

    private void Note()
    {
        var now = Guide;
        if (now is not null && now != lastShown)
        {
            Shown.Add(now);
        }

        lastShown = now;
    }
}
