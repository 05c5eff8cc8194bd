using System.Numerics;

namespace Quillfen.Engine.Input;

/// <summary>
/// Input written by a test or a script: every call is queued and played into the next frame's
/// input step, in the order of the calls.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly List<Entry> _queue = new();

    private enum Kind
    {
        KeyDown,
        KeyUp,
        KeyRepeat,
        Char,
        Move,
        PointerDown,
        PointerUp,
    }

    public void KeyDown(Key key) => _queue.Add(new Entry(Kind.KeyDown, key, '\0', default));

    public void KeyUp(Key key) => _queue.Add(new Entry(Kind.KeyUp, key, '\0', default));

    /// <summary>The held key's typing repeat.</summary>
    public void KeyRepeat(Key key) => _queue.Add(new Entry(Kind.KeyRepeat, key, '\0', default));

    public void Type(string text)
    {
        foreach (var c in text)
        {
            _queue.Add(new Entry(Kind.Char, Key.None, c, default));
        }
    }

    public void MovePointer(Vector2 canvasPosition) => _queue.Add(new Entry(Kind.Move, Key.None, '\0', canvasPosition));

    /// <summary>Moves the pointer to the point and presses it there.</summary>
    public void PointerDown(Vector2 canvasPosition)
    {
        MovePointer(canvasPosition);
        _queue.Add(new Entry(Kind.PointerDown, Key.None, '\0', default));
    }

    /// <summary>Moves the pointer to the point and releases it there.</summary>
    public void PointerUp(Vector2 canvasPosition)
    {
        MovePointer(canvasPosition);
        _queue.Add(new Entry(Kind.PointerUp, Key.None, '\0', default));
    }

    public void Fill(InputFrame frame)
    {
        foreach (var entry in _queue)
        {
            switch (entry.Kind)
            {
                case Kind.KeyDown:
                    frame.KeyPressed(entry.Key);
                    break;
                case Kind.KeyUp:
                    frame.KeyReleased(entry.Key);
                    break;
                case Kind.KeyRepeat:
                    frame.KeyRepeated(entry.Key);
                    break;
                case Kind.Char:
                    frame.CharTyped(entry.Char);
                    break;
                case Kind.Move:
                    frame.PointerMoved(entry.Position);
                    break;
                case Kind.PointerDown:
                    frame.PointerPressed();
                    break;
                case Kind.PointerUp:
                    frame.PointerReleased();
                    break;
            }
        }

        _queue.Clear();
    }

    private readonly record struct Entry(Kind Kind, Key Key, char Char, Vector2 Position);
}
