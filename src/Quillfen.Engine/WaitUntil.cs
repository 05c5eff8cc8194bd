namespace Quillfen.Engine;

/// <summary>Waits until the condition holds; it is tested once per frame from the next frame on.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
