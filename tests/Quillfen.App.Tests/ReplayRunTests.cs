/*
 * Runs the app as a child process with an input script and checks what it leaves: exit code, error
 * output and PNG files. Each test writes its script into a folder unique to the test instance, and
 * the shots are looked for in that same folder. The runs cover a script played to its end, one cut
 * short by the frame limit, and one that is refused at once.
 */
using StbImageSharp;

namespace Quillfen.App.Tests;

/// <summary>Scripted runs of the real app: input replayed from a file, canvas shots saved on the way.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private static readonly byte[] _pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillfen-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as from a file still in use, does not fail
        // the test, while other exceptions still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void A_replayed_run_saves_each_shot_as_a_full_canvas_png_beside_its_script()
    {
        // The last shot is due in frame 90 and the run lasts 100 frames, so both shots fall inside
        // it. The second name has a subfolder that the test does not create, so the app has to.
        var script = Write(
            "walk.txt",
            "# the start-up screen, then a click and some keys on it\n" +
            "3 shot start.png\n" +
            "20 click 960 540\n" +
            "30 key Space\n" +
            "40 type hello\n" +
            "90 shot later/after-input.png\n");

        var result = AppProcess.Run("--frames", "100", "--input", script, "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Errors);
        foreach (var shot in new[] { "start.png", Path.Combine("later", "after-input.png") })
        {
            var path = Path.Combine(_folder, shot);
            Assert.True(File.Exists(path), shot + " was not written\n" + result.Errors);
            var bytes = File.ReadAllBytes(path);
            // The signature is compared before decoding because the image library also reads other
            // formats and would accept, say, a JPEG under a .png name.
            Assert.Equal(_pngSignature, bytes[.._pngSignature.Length]);
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((1920, 1080), (image.Width, image.Height));
        }
    }

    [DisplayFact]
    public void A_run_that_ends_before_a_shot_is_due_says_so_and_fails()
    {
        // With 10 frames, the shot in frame 2 is taken and the one in frame 500 never comes due.
        // The run must keep the first and still exit with 1.
        var script = Write("short.txt", "2 shot early.png\n500 shot late.png\n");

        var result = AppProcess.Run("--frames", "10", "--input", script, "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.True(File.Exists(Path.Combine(_folder, "early.png")), "the shot in time was not written\n" + result.Errors);
        Assert.Contains("ended before the shot " + Path.Combine(_folder, "late.png"), result.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("10 key Space\n20 click 960\n", "line 2: click needs a canvas point X Y")]
    [InlineData(null, "the file cannot be read")]
    public void A_wrong_input_file_is_refused_before_any_window_opens(string? text, string message)
    {
        // A null text stands for a script that was never written, so the path names a missing
        // file.
        var script = text is null ? Path.Combine(_folder, "missing.txt") : Write("bad.txt", text);

        // No display: a window that opened would fail with exit code 1 instead.
        var result = AppProcess.Run(withDisplay: false, "--input", script, "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--input " + script + ": " + message, result.Errors, StringComparison.Ordinal);
        Assert.Contains("usage:", result.Errors, StringComparison.Ordinal);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
