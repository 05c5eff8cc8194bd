namespace Quillfen.Engine;

/// <summary>
/// Something a routine can wait on. Instructions carry no per-wait state, so one instance can be
/// reused by many routines; the routine keeps the time it started waiting.
/// </summary>
public abstract class YieldInstruction
{
}
