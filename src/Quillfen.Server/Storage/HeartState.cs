namespace Quillfen.Server.Storage;

/// <summary>
/// Hearts as stored: the count and, below the maximum, the instant (Unix milliseconds) from which
/// the next heart is counted. Regeneration is worked out from these two when a user is read or
/// changed, so nothing has to run on a timer.
/// </summary>
internal readonly record struct HeartState(int Hearts, long? RegenFromMs)
{
    public const int MaxHearts = 5;

    public static HeartState Full => new(MaxHearts, null);

    /// <summary>The hearts that have come back by <paramref name="nowMs"/>, keeping the time already run towards the next one.</summary>
    public HeartState At(long nowMs, long periodMs)
    {
        if (Hearts >= MaxHearts || RegenFromMs is not long from || nowMs - from < periodMs)
        {
            return this;
        }

        long regained = (nowMs - from) / periodMs;
        if (Hearts + regained >= MaxHearts)
        {
            return Full;
        }

        return new HeartState(Hearts + (int)regained, from + (regained * periodMs));
    }

    /// <summary>One heart fewer; leaving the maximum starts the count towards the next heart now.</summary>
    public HeartState TakeOne(long nowMs) => new(Hearts - 1, RegenFromMs ?? nowMs);

    /// <summary>Hearts added up to the maximum; the progress towards the next heart stays.</summary>
    public HeartState Add(int count, long nowMs) =>
        Hearts + (long)count >= MaxHearts ? Full : new HeartState(Hearts + count, RegenFromMs ?? nowMs);

    /// <summary>When the next heart is due, or null at the maximum.</summary>
    public long? NextHeartAtMs(long periodMs) => Hearts >= MaxHearts ? null : RegenFromMs + periodMs;
}
