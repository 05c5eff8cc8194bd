/*
 * Runs the Logger component in a headless host and reads back the files it writes. The tests cover
 * the entry format, which log types carry a stack trace, warnings raised before a log file is
 * open, and two loggers side by side. Entries arrive either through the static Log or straight
 * through HandleLog. A fixed clock makes file names and time stamps predictable, so whole lines
 * can be compared.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Tests.Scripts;

public class LoggerTests
{
    /// <summary>
    /// Appears in two shapes in the expectations: with dots in the file name, since colons aren't
    /// allowed there on Windows, and with colons in the entries.
    /// </summary>
    private static readonly DateTime _moment = new(2026, 12, 18, 14, 3, 7, DateTimeKind.Local);

    private static Logger MakeLogger() =>
        new GameObject("logger").AddComponent<Logger>(l => l.now = () => _moment);

    [Fact]
    public void Entries_have_time_type_and_message_and_errors_carry_their_stack_trace()
    {
        using var host = new HeadlessHost();
        var logger = MakeLogger();

        Log.Warning("careful");
        Log.Info("two\nlines");
        Log.Error("broken");

        Assert.Equal(Path.Combine(host.DataFolder, "log_2026-12-18 14.03.07.txt"), logger.logFilePath);
        var text = File.ReadAllText(logger.logFilePath);
        var lines = text.Split('\n');
        Assert.Equal("2026-12-18 14:03:07 [Warning] careful", lines[0]);
        Assert.Equal("2026-12-18 14:03:07 [Log] two", lines[1]);
        Assert.Equal("lines", lines[2]);
        Assert.Equal("2026-12-18 14:03:07 [Error] broken", lines[3]);
        Assert.Contains("Entries_have_time_type_and_message", lines[4]);
        Assert.EndsWith("\n", text);
        // These three bytes are the UTF-8 byte order mark, which must not open the file.
        Assert.False(File.ReadAllBytes(logger.logFilePath).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
    }

    [Theory]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Exception, true)]
    [InlineData(LogType.Assert, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Log, false)]
    public void Only_errors_and_exceptions_get_the_stack_trace(LogType type, bool withTrace)
    {
        using var host = new HeadlessHost();
        var logger = MakeLogger();

        logger.HandleLog("m", "trace", type);

        var expected = "2026-12-18 14:03:07 [" + type + "] m\n" + (withTrace ? "trace\n" : string.Empty);
        Assert.Equal(expected, File.ReadAllText(logger.logFilePath));
    }

    [Fact]
    public void Warnings_from_before_the_log_file_opened_are_written_to_it_once_when_it_does()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillfen-logger-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The number is readable as an integer, while the value true makes Preferences warn.
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), "{\"TutorialCleared\": 1, \"PlayerHearts\": true}");
        try
        {
            using var host = new HeadlessHost(folder);
            // Reading a preference before a logger exists raises the warnings while there is no
            // file to take them.
            Assert.Equal(1, Preferences.GetInt("TutorialCleared"));
            var first = MakeLogger();
            Log.Warning("later");
            // One second later gives this logger another file name; with the same clock both paths
            // would be equal.
            var second = new GameObject("logger2").AddComponent<Logger>(l => l.now = () => _moment.AddSeconds(1));

            var lines = File.ReadAllLines(first.logFilePath);
            // Two lines come from the early preference warnings and the third from the warning
            // logged afterwards.
            Assert.Equal(3, lines.Length);
            Assert.StartsWith("2026-12-18 14:03:07 [Warning] [Preferences] The value of \"PlayerHearts\" in ", lines[0], StringComparison.Ordinal);
            Assert.Contains(".broken-", lines[1], StringComparison.Ordinal);
            Assert.Equal("2026-12-18 14:03:07 [Warning] later", lines[2]);

            // Taken once: a later log file starts with what comes after it.
            Assert.False(File.Exists(second.logFilePath));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_empty_stack_trace_leaves_an_empty_line()
    {
        using var host = new HeadlessHost();
        var logger = MakeLogger();
        logger.HandleLog("m", string.Empty, LogType.Exception);
        Assert.Equal("2026-12-18 14:03:07 [Exception] m\n\n", File.ReadAllText(logger.logFilePath));
    }

    [Fact]
    public void A_second_logger_writes_a_file_of_its_own_and_both_keep_writing()
    {
        using var host = new HeadlessHost();
        var first = MakeLogger();
        var second = new GameObject("logger2").AddComponent<Logger>(l => l.now = () => _moment.AddSeconds(1));
        // Destroying the object doesn't end its logging: after the step the first file must still
        // receive the entry.
        EngineObject.Destroy(first.GameObject);
        host.Step();

        Log.Info("both");

        Assert.NotEqual(first.logFilePath, second.logFilePath);
        Assert.EndsWith("[Log] both\n", File.ReadAllText(first.logFilePath));
        Assert.EndsWith("[Log] both\n", File.ReadAllText(second.logFilePath));
    }
}
