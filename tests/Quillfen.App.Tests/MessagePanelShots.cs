using StbImageSharp;
using Xunit.Abstractions;

namespace Quillfen.App.Tests;

/// <summary>
/// Opens the real window on the start-up screen, shows each mode of the message panel and saves
/// the canvas, each in a child process of its own. The test checks that the panel is drawn light
/// in the middle over a dimmed screen; on a failure the pictures stay behind for a look.
/// </summary>
public sealed class MessagePanelShots(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] _modes = ["toast", "loading", "link", "confirm"];

    private readonly TempFolder _folder = new("quillfen-panel-shots") { Keep = true };

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public void Each_mode_draws_a_light_panel_over_a_dimmed_screen()
    {
        output.WriteLine("Screenshots: " + _folder.Path);
        var plainCorner = Pixel(Shoot("none"), 60, 60);
        foreach (var mode in _modes)
        {
            var shot = Shoot(mode);
            var (corner, centre) = (Pixel(shot, 60, 60), Pixel(shot, 960, 420));
            Assert.True(Brightness(corner) < 0.7f * Brightness(plainCorner), $"{mode}: the screen behind the panel is not dimmed: {corner} against {plainCorner}");
            Assert.True(Brightness(centre) > 220, $"{mode}: the panel's middle is not light: {centre}");
        }

        _folder.Keep = false;
    }

    private ImageResult Shoot(string mode)
    {
        var path = Path.Combine(_folder.Path, mode + ".png");
        ScriptedWindow.Run("message-panel", _folder.Path, path, "mode=" + mode).AssertSucceeded();
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static float Brightness((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3f;
}
