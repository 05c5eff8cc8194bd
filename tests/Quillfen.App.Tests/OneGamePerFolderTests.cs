/*
 * Starts the built app as child processes on a prepared data folder and checks which of them may
 * use it. The first start, or the test itself, holds the folder's lock while a further start must
 * exit with its own code and leave the same directory listing. Other tests kill the holder or
 * dispose the lock and then take the folder again. The rest follows the server option, from
 * parsing its text to the request that arrives at the given port. Tests that open a window are
 * skipped where no display answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillfen.Engine;
using Quillfen.Game.Scenes;

namespace Quillfen.App.Tests;

/// <summary>Two starts on one data folder: the second says so and leaves the folder alone; the lock goes with the process.</summary>
public sealed class OneGamePerFolderTests : IDisposable
{
    /// <summary>
    /// The first test reads the values 3 and 1 back after both starts, so a start that reset or
    /// overwrote the preferences would show.
    /// </summary>
    private const string Prepared = "{\"TutorialCleared\": 1, \"UnlockedPets\": 3, \"LAST_SELECTED_PET\": 1}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests do not meet in one folder.
    /// </summary>
    private readonly TempFolder _folder = new("quillfen-one-game");

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public void A_second_start_tells_the_player_writes_nothing_and_the_first_keeps_its_folder()
    {
        var data = PreparedFolder();
        var preferences = Path.Combine(data, Preferences.FileName);
        using var first = AppProcess.Start("--data-dir", data);
        // Settled on the sign-in screen, which makes the sign-in key.
        first.WaitUntil(() => File.Exists(Path.Combine(data, "sign-in.key")));
        // The key file shows only that the screen was reached; the pause lets remaining writes
        // finish, since a late one would make the two listings differ.
        Thread.Sleep(TimeSpan.FromSeconds(1));
        // Temporary files and names starting with game-server.db are left out as well as logs, so
        // the first game may go on writing those. Times are compared too, so rewriting a file with
        // the same bytes counts as a change.
        var before = Listing(data);

        // Saved beside the data folder, not in it, or the picture itself would change the listing.
        var shot = Path.Combine(_folder.Path, "second.png");
        var second = AppProcess.Run("--frames", "90", "--screenshot", shot, "--data-dir", data);

        Assert.True(second.ExitCode == AlreadyRunning.ExitCode, "the second start did not exit with its code\n" + second.Ending);
        Assert.Contains("the game is already running with the data folder " + data, second.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("game server", second.Errors, StringComparison.Ordinal);
        Assert.Equal(before, Listing(data));

        // Its window shows the one panel, light over the dimmed sky, with its orange Quit button.
        var panel = CanvasShot.Load(_folder.Path, "second.png");
        Assert.True(panel.Average(405, 260, 40, 500).IsLight, "no light panel in the middle: " + panel.Average(405, 260, 40, 500));
        Assert.True(panel.At(960, 735).IsOrange, "no orange button at the panel's foot: " + panel.At(960, 735));
        Assert.False(panel.At(100, 100).IsSky, "the screen behind the panel is not dimmed");

        // The first still holds the folder after the second has gone.
        Assert.Equal(AlreadyRunning.ExitCode, AppProcess.Run("--frames", "5", "--data-dir", data).ExitCode);

        // Success needs exit code 0, so the game has to end in order on SIGTERM; dying from the
        // signal would give 143 (128 + 15). The preferences are read only after that end.
        first.Signal("TERM");
        first.WaitForExit().AssertSucceeded();
        var saved = new PreferenceStore(preferences);
        Assert.Equal(3, saved.GetInt("UnlockedPets"));
        Assert.Equal(1, saved.GetInt("LAST_SELECTED_PET"));
        // The listing skips logs, so this is what shows that the refused starts made none of their
        // own.
        Assert.Single(Directory.GetFiles(data, "log_*.txt"));
    }

    [DisplayFact]
    public void A_game_that_was_killed_leaves_no_lock_behind()
    {
        var data = PreparedFolder();
        using (var crashed = AppProcess.Start("--data-dir", data))
        {
            crashed.WaitUntil(() => Directory.EnumerateFiles(data, "log_*.txt").Any());
            // SIGKILL cannot be caught, so no clean-up code of the game runs. The exit code is not
            // checked, as it cannot be 0 here.
            crashed.Signal("KILL");
            crashed.WaitForExit();
        }

        AppProcess.Run("--frames", "30", "--data-dir", data).AssertSucceeded();
    }

    [Fact]
    public void A_folder_held_by_another_process_is_refused_without_a_display_too()
    {
        var data = PreparedFolder();
        // The test process is the holder, so no first window is needed and this runs without a
        // display.
        using var held = DataFolderLock.TryTake(data);
        Assert.NotNull(held);
        var before = Listing(data);

        var second = AppProcess.Run(withDisplay: false, "--frames", "5", "--data-dir", data);

        Assert.Equal(AlreadyRunning.ExitCode, second.ExitCode);
        Assert.Contains("the game is already running with the data folder " + data, second.Errors, StringComparison.Ordinal);
        Assert.Equal(before, Listing(data));
    }

    [Fact]
    public void The_lock_is_held_once_at_a_time_and_free_again_when_let_go()
    {
        var data = PreparedFolder();
        using (var held = DataFolderLock.TryTake(data))
        {
            Assert.NotNull(held);
            // A second try within the same process is refused with null, not an exception.
            Assert.Null(DataFolderLock.TryTake(data));
        }

        using var again = DataFolderLock.TryTake(data);
        Assert.NotNull(again);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, DataFolderLock.FileName)));
        }
    }

    [DisplayFact]
    public void The_game_sends_its_requests_to_the_port_given_with_its_server()
    {
        // Port 0 lets the system pick a free port, which is known only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Runs in the background because the call that runs the app blocks until it exits. It
        // reads one line and closes the connection without a reply, and the app must still end
        // with 0.
        var requestLine = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var reader = new StreamReader(client.GetStream(), Encoding.ASCII);
            return await reader.ReadLineAsync();
        });

        var result = AppProcess.Run("--frames", "200", "--server", "127.0.0.1:" + port, "--data-dir", PreparedFolder());

        result.AssertSucceeded();
        Assert.True(requestLine.Wait(TimeSpan.FromSeconds(5)), "no request reached port " + port + "\n" + result.Errors);
        Assert.Equal("GET /quillfen/v1/version HTTP/1.1", requestLine.Result);
        Assert.False(File.Exists(Path.Combine(_folder.Path, "data", "game-server.db")), "the embedded server started as well");
    }

    /// <summary>
    /// A bare "::1" gains brackets and has no port: its last colon belongs to the address. Without
    /// a port the result holds null.
    /// </summary>
    [Theory]
    [InlineData("example.org", "example.org", null)]
    [InlineData("127.0.0.1:32300", "127.0.0.1", 32300)]
    [InlineData("localhost:1", "localhost", 1)]
    [InlineData("[::1]:31000", "[::1]", 31000)]
    [InlineData("::1", "[::1]", null)]
    public void A_server_is_a_host_with_an_optional_port(string value, string host, int? port)
    {
        Assert.Equal((host, port), ServerAddress.Parse(value));
    }

    /// <summary>
    /// 0 and 65536 lie just outside the valid ports 1 to 65535, and "+80" is a form that plain
    /// integer parsing would accept.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData("127.0.0.1:+80")]
    [InlineData("host name:80")]
    [InlineData("[::1")]
    [InlineData("[example.org]:80")]
    [InlineData("http://host/path")]
    public void A_server_that_is_no_host_and_port_is_refused(string value)
    {
        var refusal = Assert.Throws<ArgumentException>(() => ServerAddress.Parse(value));
        Assert.Contains("--server", refusal.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Repeated calls in one test give the same path and write the preferences afresh, so call it
    /// before the game starts.
    /// </summary>
    private string PreparedFolder()
    {
        var data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Preferences.FileName), Prepared);
        return data;
    }

    /// <summary>Every file and folder with its size and time of last change, but the logs, which the running game appends to.</summary>
    private static List<string> Listing(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Where(p => !Path.GetFileName(p).StartsWith("log_", StringComparison.Ordinal) && !p.EndsWith(".tmp", StringComparison.Ordinal)
                && !Path.GetFileName(p).StartsWith("game-server.db", StringComparison.Ordinal))
            .Select(p => Path.GetFileName(p) + (File.Exists(p) ? " " + new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks : "/"))
            .Order(StringComparer.Ordinal)
            .ToList();
}
