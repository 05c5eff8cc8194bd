using Quillfen.Engine;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.WindowDriver.Scripts;

/// <summary>
/// The start-up screen with the message panel shown in one mode ("mode=toast", "loading",
/// "link", "confirm"; "none" shows no panel) a few frames after the screen is up.
/// </summary>
public sealed class MessagePanelScript : IWindowScript
{
    private const int ShowAt = 5;

    public string Name => "message-panel";

    public int Frames => 30;

    public void Prepare(WindowScriptContext context)
    {
        var mode = context.Parameter("mode", "none");
        SceneManager.LoadSceneAsync(GameScenes.First);
        var driver = new GameObject("Shot driver");
        EngineObject.DontDestroyOnLoad(driver);
        driver.AddComponent<ModeDriver>(d => d.mode = mode);
    }

    private sealed class ModeDriver : Behaviour
    {
        public string mode = "none";

        // Frozen game time keeps the start-up check from fading the screen away; the panel runs on real time.
        protected override void Awake() => Time.TimeScale = 0f;

        protected override void Update()
        {
            if (Time.FrameCount != ShowAt)
            {
                return;
            }

            var panel = ToastManager.Instance!;
            switch (mode)
            {
                case "toast":
                    panel.ShowToast("Your progress is saved.\nSee you on the next run!", 3f);
                    break;
                case "loading":
                    panel.ShowLoading("Signing in");
                    break;
                case "link":
                    panel.ShowLinkToast("A new version of Quillfen is out.\nUpdate to keep playing.", "https://example.com/update");
                    break;
                case "confirm":
                    panel.ShowConfirm("Spend 300 coins\nto unlock this pet?", "Unlock", null, null);
                    break;
                case "none":
                    break;
                default:
                    throw new ArgumentException("Unknown message panel mode \"" + mode + "\".");
            }
        }
    }
}
