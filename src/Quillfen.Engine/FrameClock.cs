namespace Quillfen.Engine;

/// <summary>The time state of one app run; advanced once per frame.</summary>
internal sealed class FrameClock
{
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
        DeltaTime = unscaledDelta * TimeScale;
        RealTime += unscaledDelta;
        ScaledTime += DeltaTime;
    }
}
