namespace Quillfen.Engine;

/// <summary>The clipboard's text, through a backend; an in-memory one until a window supplies the real one.</summary>
public static class Clipboard
{
    private static IClipboardBackend _backend = new MemoryClipboard();

    /// <summary>The clipboard's text; the empty text when it holds none. Setting null clears it.</summary>
    public static string Text
    {
        get => _backend.GetText() ?? string.Empty;
        set => _backend.SetText(value ?? string.Empty);
    }

    /// <summary>Uses <paramref name="backend"/>, or a fresh in-memory clipboard when null.</summary>
    internal static void Reset(IClipboardBackend? backend)
    {
        _backend = backend ?? new MemoryClipboard();
    }

    private sealed class MemoryClipboard : IClipboardBackend
    {
        private string _text = string.Empty;

        public string GetText() => _text;

        public void SetText(string text) => _text = text;
    }
}
