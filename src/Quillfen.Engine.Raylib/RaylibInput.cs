/*
 * Polls raylib's input state and turns it into calls on the engine's frame: key edges first, then
 * typed characters, then the pointer's position ahead of its button edges. The key table is built
 * once and shared, and a key missing from it is not reported.
 */
using System.Text;
using Quillfen.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quillfen.Engine.Raylib;

/// <summary>The window's keyboard and mouse, the mouse mapped through the letterbox into the canvas.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (Key Key, KeyboardKey Native)[] _keys = BuildKeys();

    public void Fill(InputFrame frame)
    {
        foreach (var (key, native) in _keys)
        {
            if (IsKeyPressed(native))
            {
                frame.KeyPressed(key);
            }

            if (IsKeyReleased(native))
            {
                frame.KeyReleased(key);
            }
        }

        Span<char> utf16 = stackalloc char[2];
        // Each call takes one codepoint off raylib's queue and gives 0 once it is empty, so
        // several characters typed within a frame all arrive, in order.
        for (var codepoint = GetCharPressed(); codepoint > 0; codepoint = GetCharPressed())
        {
            // Surrogate values and numbers above 0x10FFFF are not Unicode scalars and cannot be
            // encoded, so they are skipped.
            if (!Rune.TryCreate(codepoint, out var rune))
            {
                continue;
            }

            // U+1F600 becomes the pair D83D, DE00 and so two CharTyped calls; a plain "a" makes
            // one.
            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++)
            {
                frame.CharTyped(utf16[i]);
            }
        }

        // Moved before the button checks, so a press is reported after this frame's position.
        frame.PointerMoved(RaylibRenderer.CurrentLetterbox.WindowToCanvas(GetMousePosition()));
        if (IsMouseButtonPressed(MouseButton.Left))
        {
            frame.PointerPressed();
        }

        if (IsMouseButtonReleased(MouseButton.Left))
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
        };
        for (var i = 0; i <= 9; i++)
        {
            // Needs the digits numbered consecutively in both enums: i = 3 pairs Alpha0 + 3 with
            // KeyboardKey.Three.
            keys.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 26; i++)
        {
            keys.Add((Key.A + i, KeyboardKey.A + i));
        }

        return keys.ToArray();
    }
}
