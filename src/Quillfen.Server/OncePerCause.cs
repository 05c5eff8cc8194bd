namespace Quillfen.Server;

/// <summary>Logs a line the first time its cause comes up, so a full disk does not flood the log with one line per request.</summary>
internal sealed class OncePerCause(Action<string> log)
{
    private readonly HashSet<int> _seen = [];

    public void Log(int cause, string line)
    {
        lock (_seen)
        {
            if (!_seen.Add(cause))
            {
                return;
            }
        }

        log(line);
    }
}
