namespace Quillfen.Engine;

/// <summary>The app run's one random source; seed it to make a run repeatable.</summary>
public static class GameRandom
{
    // Value is k / 2^24 for k in 0..2^24: every step is exact in a float and both ends are drawn.
    private const int UnitSteps = 1 << 24;

    private static Random _source = new();

    /// <summary>A uniform value in 0..1, both ends possible.</summary>
    public static float Value => (float)Unit();

    /// <summary>A uniform value between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        var value = (float)(min + (((double)max - min) * Unit()));

        // Rounding to float must not step outside the bounds.
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to, not including, <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _source.Next(min, max);

    /// <summary>Restarts the source from <paramref name="seed"/>; the same seed gives the same values.</summary>
    public static void Seed(int seed) => _source = new Random(seed);

    /// <summary>Starts a fresh app run: seeded when <paramref name="seed"/> is given, else unpredictable.</summary>
    internal static void Reset(int? seed)
    {
        _source = seed is int value ? new Random(value) : new Random();
    }

    /// <summary>Draws from <paramref name="source"/>, for tests that need chosen draws.</summary>
    internal static void UseSource(Random source)
    {
        _source = source;
    }

    private static double Unit() => _source.Next(0, UnitSteps + 1) / (double)UnitSteps;
}
