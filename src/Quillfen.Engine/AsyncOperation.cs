namespace Quillfen.Engine;

/// <summary>An engine operation that completes in a later frame (a scene load, a web request).</summary>
public abstract class AsyncOperation : YieldInstruction
{
    /// <summary>True once the operation has completed; routines waiting on it resume in the frame's routine step.</summary>
    public abstract bool IsDone { get; }

    /// <summary>Progress in 0..1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;
}
