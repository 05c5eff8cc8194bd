namespace Quillfen.Engine;

/// <summary>The kind of a log entry.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
