using System.Diagnostics;

namespace Quillfen.Engine;

/// <summary>
/// The engine's log. Every entry goes to <see cref="MessageReceived"/> and, unless turned off,
/// to the console. A handler that throws is dropped from that entry, never from the game.
/// </summary>
public static class Log
{
    /// <summary>Early warnings and errors kept for the log file; more than this many are not kept.</summary>
    private const int MaxEarlyEntries = 200;

    private static readonly object _gate = new();
    private static readonly List<Hosting.LogRecord> _early = new();
    private static bool _keepingEarly = true;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event LogEntryHandler? MessageReceived;

    /// <summary>Whether entries are echoed to standard error. Hosts turn it off for quiet test runs.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(message, string.Empty, LogType.Log);

    public static void Warning(string message) => Write(message, string.Empty, LogType.Warning);

    /// <summary>Logs an error with the stack trace of the caller.</summary>
    public static void Error(string message) => Write(message, new StackTrace(1, true).ToString(), LogType.Error);

    /// <summary>Logs an assertion entry when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            Write(message, new StackTrace(1, true).ToString(), LogType.Assert);
        }
    }

    /// <summary>Logs an exception with its stack trace.</summary>
    public static void Exception(Exception exception)
    {
        Write(exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    /// <summary>
    /// The warnings, errors, assertions and exceptions logged since the run started and before
    /// this was first asked, for a log file that opens after them; later calls answer nothing.
    /// </summary>
    public static IReadOnlyList<Hosting.LogRecord> TakeEarlyEntries()
    {
        lock (_gate)
        {
            var early = _early.ToArray();
            _early.Clear();
            _keepingEarly = false;
            return early;
        }
    }

    private static void Write(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Log)
        {
            lock (_gate)
            {
                if (_keepingEarly && _early.Count < MaxEarlyEntries)
                {
                    _early.Add(new Hosting.LogRecord(message, stackTrace, type));
                }
            }
        }

        if (ConsoleEnabled)
        {
            lock (_gate)
            {
                Console.Error.WriteLine(Prefix(type) + message);
                if (stackTrace.Length > 0 && type is LogType.Exception or LogType.Assert)
                {
                    Console.Error.WriteLine(stackTrace);
                }
            }
        }

        var handlers = MessageReceived;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((LogEntryHandler)handler)(message, stackTrace, type);
            }
            catch (Exception e)
            {
                // A broken sink must not take the game down, nor recurse into itself.
                if (ConsoleEnabled)
                {
                    Console.Error.WriteLine("[log] handler failed: " + e.Message);
                }
            }
        }
    }

    private static string Prefix(LogType type) => type switch
    {
        LogType.Error => "[error] ",
        LogType.Assert => "[assert] ",
        LogType.Warning => "[warning] ",
        LogType.Exception => "[exception] ",
        _ => "[info] ",
    };

    /// <summary>Drops every handler and restores the console sink (a fresh app run).</summary>
    internal static void Reset()
    {
        MessageReceived = null;
        ConsoleEnabled = true;
        lock (_gate)
        {
            _early.Clear();
            _keepingEarly = true;
        }
    }
}
