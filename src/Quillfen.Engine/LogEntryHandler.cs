namespace Quillfen.Engine;

/// <summary>Receives every log entry: its message, its stack trace (may be empty) and its kind.</summary>
public delegate void LogEntryHandler(string message, string stackTrace, LogType type);
