using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Raylib;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scripts.Managers;
using StbImageSharp;

namespace Quillfen.App.Tests;

/// <summary>
/// Opens the real window on the start-up screen, shows each mode of the message panel and saves
/// the canvas. The pictures stay in the temporary folder for a look; the test checks that the
/// panel is drawn light in the middle over a dimmed screen.
/// </summary>
public class MessagePanelShots
{
    private const int Frames = 30;
    private const int ShowAt = 5;

    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "quillfen-panel-shots");

    private static readonly string[] _modes = ["toast", "loading", "link", "confirm"];

    [DisplayFact]
    public void Each_mode_draws_a_light_panel_over_a_dimmed_screen()
    {
        var plainCorner = Pixel(Shoot("none"), 60, 60);
        foreach (var mode in _modes)
        {
            var shot = Shoot(mode);
            var (corner, centre) = (Pixel(shot, 60, 60), Pixel(shot, 960, 420));
            Assert.True(Brightness(corner) < 0.7f * Brightness(plainCorner), $"{mode}: the screen behind the panel is not dimmed: {corner} against {plainCorner}");
            Assert.True(Brightness(centre) > 220, $"{mode}: the panel's middle is not light: {centre}");
        }
    }

    private static ImageResult Shoot(string mode)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, mode + ".png");
        var data = Path.Combine(Folder, "data-" + mode);
        using (var window = new WindowHost())
        {
            var loop = new EngineLoop(new EngineOptions { DataFolder = data, Clipboard = window.Clipboard });
            GameScenes.RegisterAll();
            SceneManager.LoadSceneAsync(GameScenes.First);
            var driver = new GameObject("Shot driver");
            EngineObject.DontDestroyOnLoad(driver);
            driver.AddComponent<ModeDriver>(d => d.mode = mode);
            Assert.Equal(0, window.Run(loop, new WindowOptions { MaxFrames = Frames, ScreenshotPath = path }));
        }

        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static float Brightness((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3f;

    /// <summary>Shows the panel in one mode a few frames after the start-up screen is up.</summary>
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
            }
        }
    }
}
