/*
 * Translates raylib's polled and queued input into events on an InputFrame. Fill does it all in
 * one pass: typed characters, key changes, key repeats, the pointer's position, then the left
 * button. _held and _buttonHeld carry over between calls and record what the frames were last
 * told, so only changes are reported; the two lists are merely scratch space, cleared before use.
 * The static tables all derive from BuildKeys, so a key added there is handled throughout.
 */
using System.Text;
using Quillfen.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillfen.Engine.Raylib;

/// <summary>
/// The window's keyboard and mouse, the mouse mapped through the letterbox into the canvas.
/// Presses are taken from raylib's queue of key presses and from every button event, not only
/// from the state at the last poll, so a press and release between two frames still counts.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Static fields are initialised in the order written, so this one must stay above the tables
    /// built from it. ToDictionary throws on a repeated key, so no Key or native key may appear
    /// twice.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Native)[] _keys = BuildKeys();
    private static readonly Dictionary<int, Key> _byNative = _keys.ToDictionary(k => (int)k.Native, k => k.Key);
    private static readonly Key[] _ours = _keys.Select(k => k.Key).ToArray();
    private static readonly Dictionary<Key, KeyboardKey> _native = _keys.ToDictionary(k => k.Key, k => k.Native);
    private static readonly Func<Key, bool> _isDown = static key => IsKeyDown(_native[key]);

    /// <summary>
    /// Indexed by the Key's numeric value, which requires the enum to run from zero without gaps.
    /// </summary>
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly List<Key> _pressed = new();
    private readonly List<bool> _buttons = new();
    private bool _buttonHeld;

    public void Fill(InputFrame frame)
    {
        // A codepoint above U+FFFF takes two chars: U+1F600 is typed as D83D, then DE00.
        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint > 0; codepoint = GetCharPressed())
        {
            // Surrogate values and numbers above 10FFFF are no valid runes and are skipped.
            if (!Rune.TryCreate(codepoint, out var rune))
            {
                continue;
            }

            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++)
            {
                frame.CharTyped(utf16[i]);
            }
        }

        _pressed.Clear();
        for (var native = GetKeyPressed(); native != 0; native = GetKeyPressed())
        {
            if (_byNative.TryGetValue(native, out var key))
            {
                _pressed.Add(key);
            }
        }

        // A key tapped between two calls is in _pressed but no longer down, so the frame gets its
        // press and its release together.
        KeyChanges.Apply(frame, _held, _pressed, _ours, _isDown);
        foreach (var (key, native) in _keys)
        {
            if (IsKeyPressedRepeat(native))
            {
                frame.KeyRepeated(key);
            }
        }

        // The position goes in before the button events, so a click follows the move that led to
        // it.
        frame.PointerMoved(RaylibRenderer.CurrentLetterbox.WindowToCanvas(GetMousePosition()));
        if (GlfwMouseButtons.Installed)
        {
            _buttons.Clear();
            GlfwMouseButtons.Drain(_buttons);
            foreach (var down in _buttons)
            {
                SetButton(frame, down);
            }
        }
        else if (IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonReleased(MouseButton.Left))
        {
            SetButton(frame, IsMouseButtonDown(MouseButton.Left));
        }
    }

    private void SetButton(InputFrame frame, bool down)
    {
        // Repeated states are dropped: true, true, false becomes one press and one release, and a
        // release without a reported press is ignored.
        if (down == _buttonHeld)
        {
            return;
        }

        _buttonHeld = down;
        if (down)
        {
            frame.PointerPressed();
        }
        else
        {
            frame.PointerReleased();
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left),
            (Key.RightArrow, KeyboardKey.Right),
            (Key.F11, KeyboardKey.F11),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.Delete, KeyboardKey.Delete),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.RightShift, KeyboardKey.RightShift),
        };
        // The digits and letters are paired by offset, so both enums must number them
        // consecutively and in the same order.
        for (var i = 0; i <= 9; i++)
        {
            keys.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 26; i++)
        {
            keys.Add((Key.A + i, KeyboardKey.A + i));
        }

        return keys.ToArray();
    }
}
