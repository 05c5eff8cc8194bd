/*
 * Subscribes to the static Log on construction and collects entries in arrival order until
 * Dispose, so it has to exist before the code under test logs.
 */
namespace Quillfen.Engine.Tests.Foundations;

/// <summary>Records every log entry while it lives, with the console sink off.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly bool _consoleWasEnabled;

    public LogRecorder()
    {
        // Saved so that Dispose restores the earlier setting rather than simply switching the
        // console on.
        _consoleWasEnabled = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.MessageReceived += Record;
    }

    public List<(string Message, LogType Type)> Entries { get; } = [];

    public IEnumerable<string> Of(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        Log.ConsoleEnabled = _consoleWasEnabled;
    }

    private void Record(string message, string stackTrace, LogType type) => Entries.Add((message, type));
}
