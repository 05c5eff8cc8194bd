using System.Numerics;
using System.Runtime.InteropServices;

namespace Quillfen.Engine.Input;

/// <summary>
/// The input of one app run, as of the current frame. The input step clears what went down or
/// up last frame and lets the device report what happened since; everything else in the frame
/// reads the result through <see cref="Keyboard"/> and <see cref="Pointer"/>.
/// </summary>
public sealed class InputFrame
{
    private static readonly int _keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[_keyCount];
    private readonly bool[] _down = new bool[_keyCount];
    private readonly bool[] _up = new bool[_keyCount];
    private readonly List<char> _typed = new();
    private readonly List<TextInput> _textInput = new();
    private string? _typedText;

    internal InputFrame()
    {
    }

    internal IInputBackend? Backend { get; set; }

    internal Vector2 PointerPosition { get; private set; } = new(-1f, -1f);

    internal bool PointerHeld { get; private set; }

    internal bool PointerWentDown { get; private set; }

    internal bool PointerWentUp { get; private set; }

    internal string TypedText => _typedText ??= _typed.Count == 0 ? string.Empty : new string(CollectionsMarshal.AsSpan(_typed));

    /// <summary>The frame's characters and key presses in the order they came, for a text field.</summary>
    internal IReadOnlyList<TextInput> TextInput => _textInput;

    /// <summary>A key went down. Reports for a key already held are ignored (auto-repeat).</summary>
    public void KeyPressed(Key key)
    {
        if (!IsValid(key) || _held[(int)key])
        {
            return;
        }

        _held[(int)key] = true;
        _down[(int)key] = true;
        AddKeyInput(key);
    }

    /// <summary>A held key repeats (the platform's typing repeat): text fields take it as another press.</summary>
    public void KeyRepeated(Key key)
    {
        if (IsValid(key) && _held[(int)key])
        {
            AddKeyInput(key);
        }
    }

    /// <summary>A key went up.</summary>
    public void KeyReleased(Key key)
    {
        if (!IsValid(key) || !_held[(int)key])
        {
            return;
        }

        _held[(int)key] = false;
        _up[(int)key] = true;
    }

    /// <summary>A character was typed (control characters are dropped; Backspace and Enter are keys).</summary>
    public void CharTyped(char c)
    {
        if (char.IsControl(c))
        {
            return;
        }

        _typed.Add(c);
        _typedText = null;
        _textInput.Add(new TextInput(c, Key.None, Control: false, Shift: false));
    }

    /// <summary>The pointer is now at this canvas point.</summary>
    public void PointerMoved(Vector2 canvasPosition) => PointerPosition = canvasPosition;

    /// <summary>The pointer's button went down (or a finger touched).</summary>
    public void PointerPressed()
    {
        if (PointerHeld)
        {
            return;
        }

        PointerHeld = true;
        PointerWentDown = true;
    }

    /// <summary>The pointer's button went up (or the finger lifted).</summary>
    public void PointerReleased()
    {
        if (!PointerHeld)
        {
            return;
        }

        PointerHeld = false;
        PointerWentUp = true;
    }

    internal bool IsHeld(Key key) => IsValid(key) && _held[(int)key];

    internal bool WentDown(Key key) => IsValid(key) && _down[(int)key];

    internal bool WentUp(Key key) => IsValid(key) && _up[(int)key];

    /// <summary>The frame's input step: forget last frame's changes, then poll the device.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _typed.Clear();
        _typedText = null;
        _textInput.Clear();
        PointerWentDown = false;
        PointerWentUp = false;

        try
        {
            Backend?.Fill(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void AddKeyInput(Key key) => _textInput.Add(new TextInput(
        '\0',
        key,
        _held[(int)Key.LeftControl] || _held[(int)Key.RightControl],
        _held[(int)Key.LeftShift] || _held[(int)Key.RightShift]));

    private static bool IsValid(Key key) => key > Key.None && (int)key < _keyCount;
}
