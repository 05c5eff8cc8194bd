namespace Quillfen.Engine.Input;

/// <summary>What one event of an <see cref="InputScript"/> does.</summary>
public enum ReplayEventKind
{
    KeyDown,
    KeyUp,
    Type,
    PointerMove,
    PointerDown,
    PointerUp,
    Shot,
}
