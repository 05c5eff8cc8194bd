namespace Quillfen.Engine.Hosting;

/// <summary>A captured log entry.</summary>
public readonly record struct LogRecord(string Message, string StackTrace, LogType Type);
