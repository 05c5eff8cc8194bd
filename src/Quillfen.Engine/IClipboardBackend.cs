namespace Quillfen.Engine;

/// <summary>Reads and writes the clipboard's text for <see cref="Clipboard"/>.</summary>
public interface IClipboardBackend
{
    string GetText();

    void SetText(string text);
}
