namespace Quillfen.Game.Scripts.Managers;

// The server alone says when a heart is due, by its own clock; this computer's clock may be off
// by any amount. The reads tell the server's time ("serverTime" in their "data"), and the
// difference is kept, so the countdown measures the time left against the server's clock.
public sealed partial class PlayerDataManager
{
    private TimeSpan serverClockOffset;

    /// <summary>This computer's clock; tests put a manual one here.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The server's time now, as far as the last read that told it lets us know; this computer's time before any did.</summary>
    internal DateTime ServerUtcNow => Clock.GetUtcNow().UtcDateTime + serverClockOffset;

    private static void ResetClock() => Clock = TimeProvider.System;

    /// <summary>Takes the server's time from a read's reply, when it tells one; a reply without it leaves the last known difference.</summary>
    private void NoteServerTime(string reply)
    {
        try
        {
            if (TryReadPayload(reply, out var data)
                && TryParseUtcDateTime(NormalizeNullableString(SafeGet(data, "serverTime")), out var serverTime))
            {
                serverClockOffset = serverTime - Clock.GetUtcNow().UtcDateTime;
            }
        }
        catch (FormatException)
        {
            // The reply's own reader reports what is wrong with it.
        }
    }
}
