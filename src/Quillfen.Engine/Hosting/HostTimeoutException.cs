namespace Quillfen.Engine.Hosting;

/// <summary>Thrown when a headless run-until bound is reached before its condition held.</summary>
public sealed class HostTimeoutException : Exception
{
    public HostTimeoutException(string message)
        : base(message)
    {
    }
}
