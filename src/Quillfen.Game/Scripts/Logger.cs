using System.Globalization;
using System.Text;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts;

/// <summary>
/// Appends every log entry to a file of its own in the data folder, named after the local time
/// it was created. Each entry is handed to the file system before the log call returns.
/// </summary>
public sealed class Logger : Behaviour
{
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string logFilePath = string.Empty;

    /// <summary>Local time source; tests replace it.</summary>
    internal Func<DateTime> now = () => DateTime.Now;

    protected override void Awake()
    {
        var name = "log_" + now().ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture) + ".txt";
        logFilePath = Path.Combine(Application.PersistentDataPath, name);

        // What went wrong before the log file existed (a damaged preferences file) belongs in it too.
        foreach (var early in Log.TakeEarlyEntries())
        {
            HandleLog(early.Message, early.StackTrace, early.Type);
        }

        Log.MessageReceived += HandleLog;
    }

    internal void HandleLog(string message, string stackTrace, LogType type)
    {
        var entry = new StringBuilder()
            .Append(now().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))
            .Append(" [").Append(type.ToString()).Append("] ")
            .Append(message).Append('\n');
        if (type is LogType.Error or LogType.Exception)
        {
            entry.Append(stackTrace).Append('\n');
        }

        try
        {
            File.AppendAllText(logFilePath, entry.ToString(), _utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logging the failure would come straight back here; the console still has the entry.
        }
    }
}
