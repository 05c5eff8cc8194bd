namespace Quillfen.Engine.Input;

/// <summary>An input script that cannot be read or has a line that means nothing; the message names the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
