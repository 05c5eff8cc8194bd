namespace Quillfen.Engine;

/// <summary>Waits the given number of seconds of scaled time (never while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
