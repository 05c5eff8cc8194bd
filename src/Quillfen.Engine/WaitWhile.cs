namespace Quillfen.Engine;

/// <summary>Waits while the condition holds; it is tested once per frame from the next frame on.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
