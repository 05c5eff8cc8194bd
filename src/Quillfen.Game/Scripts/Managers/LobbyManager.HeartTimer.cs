using System.Collections;
using System.Globalization;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Managers;

// The countdown to the next heart. The server alone grants hearts: the routine only reads the
// stored due time, shows what is left by the server's clock, and once it has passed asks the
// server for the hearts again, one request at a time, until hearts are full or no due time is
// stored. A read that fails, or comes back before the heart is granted, is followed by a longer
// wait each time (1 s doubling to 30 s), so a wrong clock or a server that is down is not
// hammered. It runs on the lobby and ends with it.
public sealed partial class LobbyManager
{
    private static readonly WaitForSeconds _tick = new(0.5f);

    private Coroutine? heartRoutine;

    /// <summary>This computer's clock, which the countdown corrects by the server's; tests put a manual clock here.</summary>
    internal static TimeProvider Clock
    {
        get => PlayerDataManager.Clock;
        set => PlayerDataManager.Clock = value;
    }

    /// <summary>True while a countdown routine runs.</summary>
    internal bool IsHeartTimerRunning => heartRoutine is not null;

    /// <summary>The countdown text for a time left: hours (not wrapped at a day), minutes and seconds, the fraction dropped.</summary>
    internal static string FormatRemaining(TimeSpan remaining)
    {
        var s = Math.Max(0L, remaining.Ticks / TimeSpan.TicksPerSecond);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 60);
    }

    /// <summary>
    /// The stored next-heart time as UTC. An absent key, or a text that does not read as a date
    /// value, gives the earliest time, which is always past, so the hearts are asked for at once.
    /// </summary>
    private static DateTime ReadNextHeartTimeUtc()
    {
        var text = Preferences.GetString(PlayerDataManager.NextHeartTimeKey, "0");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var packed))
        {
            return DateTime.MinValue;
        }

        DateTime value;
        try
        {
            value = DateTime.FromBinary(packed);
        }
        catch (ArgumentException)
        {
            return DateTime.MinValue;
        }

        return value.Kind switch
        {
            DateTimeKind.Utc => value,
            DateTimeKind.Local => value.ToUniversalTime(),
            _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
        };
    }

    /// <summary>Stops the running countdown; starts a fresh one while hearts are short and a due time is stored.</summary>
    private void RestartHeartTimerIfNeeded()
    {
        if (heartRoutine is not null)
        {
            StopCoroutine(heartRoutine);
            heartRoutine = null;
        }

        if (PlayerDataManager.Instance.CurrentHearts < MaxHearts && Preferences.HasKey(PlayerDataManager.NextHeartTimeKey))
        {
            StartHeartTimer();
        }
    }

    /// <summary>Starts the routine; its first step runs inside this call and may already end it.</summary>
    private void StartHeartTimer()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        var routine = StartCoroutine(HeartTimerRoutine());
        heartRoutine = routine.IsFinished ? null : routine;
    }

    private IEnumerator HeartTimerRoutine()
    {
        var nextHeartTime = ReadNextHeartTimeUtc();
        var backoff = new RetryBackoff();
        while (true)
        {
            var remaining = nextHeartTime - PlayerDataManager.Instance.ServerUtcNow;

            // Also when due: the text never stays blank while the hearts are asked for.
            if (heartTimerText.IsAlive())
            {
                heartTimerText.Content = FormatRemaining(remaining);
            }

            if (remaining <= TimeSpan.Zero)
            {
                var done = false;
                var failed = false;
                PlayerDataManager.Instance.RefreshHearts(
                    this.WhileAlive(UpdateHeartUI, () => done = true),
                    message =>
                    {
                        Log.Warning("[LobbyManager] Heart regen refresh failed: " + message);
                        failed = true;
                        done = true;
                    });

                // Tested before the first wait, so a request refused at once costs no frame.
                while (!done)
                {
                    yield return null;
                }

                if (PlayerDataManager.Instance.CurrentHearts >= MaxHearts || !Preferences.HasKey(PlayerDataManager.NextHeartTimeKey))
                {
                    heartRoutine = null;
                    yield break;
                }

                nextHeartTime = ReadNextHeartTimeUtc();
                if (failed || nextHeartTime <= PlayerDataManager.Instance.ServerUtcNow)
                {
                    yield return new WaitForSeconds((float)backoff.Next().TotalSeconds);
                    UpdateHeartUI();
                    continue;
                }

                backoff.Reset();
            }

            yield return _tick;
            UpdateHeartUI();
        }
    }
}
