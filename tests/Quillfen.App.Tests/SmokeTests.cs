/*
 * Runs the whole app as a child process and checks its exit code, error output, log and files. The
 * runs with a window cover normal drawing and two reasons the embedded server cannot start,
 * neither of which may end the game. The others cover a missing display, which exits with 1, and
 * bad options, which exit with 2. Each test instance has its own folder, removed afterwards on a
 * best-effort basis.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillfen.Game.Scripts;
using Quillfen.Server;
using StbImageSharp;

namespace Quillfen.App.Tests;

public sealed class SmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillfen-smoke-" + Guid.NewGuid().ToString("N"));

    public SmokeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void The_window_runs_scripted_frames_and_saves_a_full_canvas()
    {
        var shot = Path.Combine(_folder, "shot.png");

        // Long enough for the start-up check and its fade to the next scene.
        var result = AppProcess.Run("--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"));

        result.AssertSucceeded();
        Assert.True(File.Exists(shot), "no screenshot was written\n" + result.Errors);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1920, 1080), (image.Width, image.Height));
        // Size alone would let a flat fill pass, so the sampled pixels must also show at least 16
        // different colours.
        Assert.True(DistinctColours(image) >= 16, "the canvas is nearly blank: " + DistinctColours(image) + " colours");
        Assert.Equal(255, MinimumAlpha(image));
    }

    [DisplayFact]
    public void A_damaged_server_database_is_left_untouched_and_named_with_the_reason_in_the_log()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var database = Path.Combine(data, GameServer.DatabaseFileName);
        // 4096 bytes of 'x' lack the header SQLite expects, so opening the file fails with "file
        // is not a database". The same array is compared afterwards to prove that nothing rewrote
        // or replaced the file.
        var damaged = Encoding.ASCII.GetBytes(new string('x', 4096));
        File.WriteAllBytes(database, damaged);

        var result = AppProcess.Run("--frames", "30", "--data-dir", data);

        result.AssertSucceeded();
        Assert.Equal(damaged, File.ReadAllBytes(database));
        foreach (var text in new[] { result.Errors, ReadLog(data) })
        {
            Assert.Contains("The game server could not start: its database " + database + " cannot be used", text, StringComparison.Ordinal);
            Assert.Contains("file is not a database", text, StringComparison.Ordinal);
        }
    }

    [DisplayFact]
    public void A_port_held_by_another_program_is_named_in_the_log()
    {
        // The listener must hold the port before the app starts, and it keeps it until the method
        // ends, after the app has exited.
        using var holder = new TcpListener(IPAddress.Loopback, GameSettings.ServerPort);
        holder.Start();

        var result = AppProcess.Run("--frames", "30", "--data-dir", Path.Combine(_folder, "data"));

        result.AssertSucceeded();
        foreach (var text in new[] { result.Errors, ReadLog(Path.Combine(_folder, "data")) })
        {
            Assert.Contains("The game server could not start: port " + GameSettings.ServerPort + " is held by another program", text, StringComparison.Ordinal);
        }

        // The trailing * also catches side files such as a -wal, so a server that cannot get its
        // port must not have touched its database at all.
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder, "data"), GameServer.DatabaseFileName + "*"));
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits_1()
    {
        var result = AppProcess.Run(withDisplay: false, "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("window could not be opened", result.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are options with no value, a frame count that is not a number or is below 1, an
    /// unknown option, and a server address with a path. The message must name the option, which is
    /// the first argument in each case.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--colour", "blue")]
    [InlineData("--server")]
    [InlineData("--server", "http://host/path")]
    public void Bad_options_are_refused_with_a_message_and_code_2(params string[] args)
    {
        var result = AppProcess.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage:", result.Errors, StringComparison.Ordinal);
        Assert.Contains(args[0], result.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fails unless the folder holds exactly one log, so a data folder must serve a single run.
    /// </summary>
    private static string ReadLog(string data) => File.ReadAllText(Assert.Single(Directory.GetFiles(data, "log_*.txt")));

    private static int DistinctColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        // The data is four bytes per pixel, so the loop steps 28 bytes and takes about 296,000
        // samples from a 1920×1080 canvas.
        var data = image.Data;
        // Every 7th pixel is plenty to tell a picture from a flat fill.
        for (var i = 0; i < data.Length; i += 4 * 7)
        {
            // Packs red, green and blue into one int, so (1, 2, 3) becomes 66051; alpha is left
            // out and cannot make two equal colours count twice.
            seen.Add(data[i] << 16 | data[i + 1] << 8 | data[i + 2]);
        }

        return seen.Count;
    }

    private static int MinimumAlpha(ImageResult image)
    {
        var min = 255;
        // Alpha is the fourth byte of each pixel, hence the start at 3. Every pixel is read, so a
        // single translucent one lowers the result below 255.
        for (var i = 3; i < image.Data.Length; i += 4)
        {
            min = Math.Min(min, image.Data[i]);
        }

        return min;
    }
}
