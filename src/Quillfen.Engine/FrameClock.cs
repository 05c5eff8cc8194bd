namespace Quillfen.Engine;

/// <summary>
/// The time state of one app run; advanced once per frame. Real time follows the clock exactly;
/// only the scaled delta is clamped, so a hitch does not make the game leap while real-time
/// waits, fades and toasts still end on time.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>A longer frame (a hitch, a dragged window) counts as this long in scaled time.</summary>
    internal const float MaxScaledFrameSeconds = 1f / 3f;

    internal float DeltaTime { get; private set; }

    internal float UnscaledDeltaTime { get; private set; }

    internal float TimeScale { get; set; } = 1f;

    internal double ScaledTime { get; private set; }

    internal double RealTime { get; private set; }

    internal long Frame { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f) || float.IsInfinity(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        Frame++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaxScaledFrameSeconds) * TimeScale;
        RealTime += unscaledDelta;
        ScaledTime += DeltaTime;
    }
}
