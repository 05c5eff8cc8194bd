namespace Quillfen.Game.Scripts.Managers;

/// <summary>The wait before the next try of something that failed: 1 s, doubling up to 30 s, back to 1 s once it works.</summary>
internal sealed class RetryBackoff
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Longest = TimeSpan.FromSeconds(30);

    private TimeSpan next = First;

    /// <summary>The wait to use now; the one after it is twice as long, up to <see cref="Longest"/>.</summary>
    public TimeSpan Next()
    {
        var wait = next;
        next = next * 2 < Longest ? next * 2 : Longest;
        return wait;
    }

    public void Reset() => next = First;
}
