/*
 * Starts the app as a child process on its own data folder, sends it TERM or INT once its log
 * shows it running, and judges the shutdown from outside, by the exit code and the files left in
 * that folder. The files are read only after WaitForExit, since the quit itself writes them.
 */
using Quillfen.Engine;

namespace Quillfen.App.Tests;

/// <summary>Ctrl+C and SIGTERM end the app the way closing its window does.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly TempFolder _folder = new("quillfen-signal");

    public void Dispose() => _folder.Dispose();

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_mid_run_saves_the_preferences_stops_the_server_and_exits_0(string signal)
    {
        var data = Path.Combine(_folder.Path, "data");
        var preferences = Path.Combine(data, Preferences.FileName);
        using var app = AppProcess.Start("--data-dir", data);

        // The log file appears once the first scene is built: the game is running.
        app.WaitUntil(() => Directory.Exists(data) && Directory.EnumerateFiles(data, "log_*.txt").Any());
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var signalledAt = DateTime.UtcNow;
        app.Signal(signal);
        var result = app.WaitForExit();

        result.AssertSucceeded();
        Assert.True(File.Exists(preferences), "no preferences were saved\n" + result.Errors);
        // The sleep puts at least a second between the log's appearance and the signal, so
        // preferences written only during start-up are older than this limit and fail.
        Assert.True(File.GetLastWriteTimeUtc(preferences) >= signalledAt.AddSeconds(-1), "the preferences were not saved on quitting");
        Assert.False(File.Exists(Path.Combine(data, "game-server.db-wal")), "the server database's WAL was left behind");
        var log = File.ReadAllText(Directory.EnumerateFiles(data, "log_*.txt").Single());
        Assert.Contains("SIG" + signal + " received; quitting.", log, StringComparison.Ordinal);
    }
}
