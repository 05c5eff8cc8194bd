namespace Quillfen.Engine;

/// <summary>
/// Frame time. The time scale is global and survives scene loads; the scaled delta is read once
/// per frame, so a change of scale applies from the next frame.
/// </summary>
public static class Time
{
    // Read by every moving thing every frame, so it skips the runtime lookup.
    private static FrameClock _clock = new();

    private static FrameClock Rt => _clock;

    /// <summary>Scaled seconds of the current frame; a hitch counts as at most a third of a second.</summary>
    public static float DeltaTime => Rt.DeltaTime;

    /// <summary>Real seconds of the current frame, hitches included (wall-clock timers add these up).</summary>
    public static float UnscaledDeltaTime => Rt.UnscaledDeltaTime;

    /// <summary>Multiplier from real to game time; 0 freezes scaled waits, motion and physics.</summary>
    public static float TimeScale
    {
        get => Rt.TimeScale;
        set => Rt.TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the app run started.</summary>
    public static float TimeSinceStart => (float)Rt.ScaledTime;

    /// <summary>Real seconds since the app run started.</summary>
    public static float RealtimeSinceStartup => (float)Rt.RealTime;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static long FrameCount => Rt.Frame;

    internal static void Use(FrameClock clock) => _clock = clock;
}
