using System.Numerics;

namespace Quillfen.Engine.Input;

/// <summary>
/// One event of an <see cref="InputScript"/>: played into the input step of frame
/// <see cref="Frame"/> (the run's <see cref="Time.FrameCount"/>).
/// </summary>
/// <param name="Key">The key of a key event.</param>
/// <param name="Text">The typed text, or the full path of a shot.</param>
/// <param name="Position">The canvas point of a pointer event.</param>
/// <param name="Line">The script line it came from.</param>
public readonly record struct ReplayEvent(long Frame, ReplayEventKind Kind, Key Key, string Text, Vector2 Position, int Line);
