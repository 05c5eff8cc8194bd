namespace Quillfen.Engine.Input;

/// <summary>
/// One step of typing in the order it happened: a character, or a key press (first press or
/// auto-repeat) with the Ctrl and Shift keys as they stood at that moment.
/// </summary>
internal readonly record struct TextInput(char Char, Key Key, bool Control, bool Shift)
{
    public bool IsChar => Key == Key.None;
}
