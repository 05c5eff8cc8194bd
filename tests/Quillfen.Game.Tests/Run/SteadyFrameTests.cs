using Quillfen.Engine;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Tests.Run;

public sealed class SteadyFrameTests
{
    [Fact]
    public void A_run_frame_without_a_spawn_a_pickup_or_a_hit_allocates_nothing()
    {
        using var bed = new RunBed(seed: 31);
        var w = bed.World;
        w.Run.difficultyRampDuration = 0f;
        var pilot = new Autopilot(bed.Host, () => bed.World);
        var hits = 0;
        PlayerController.OnPlayerDamaged += () => hits++;

        // Warm every path once: spawns of each kind, pickups, popups, jumps, slides and ground wraps.
        for (var i = 0; i < 60 * 40; i++)
        {
            pilot.Step();
            KeepAlive(w);
        }

        long steadyBytes = 0;
        var steadyFrames = 0;
        var busyFrames = 0;
        var presses = pilot.Presses;
        for (var i = 0; i < 60 * 40 && !w.Player.isDead; i++)
        {
            // A frame that writes the preferences a pickup saved does that pickup's work.
            var before = Snapshot(w, hits + bed.Host.PreferenceWriteActivity * 1000);
            pilot.Decide();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            bed.Host.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            KeepAlive(w);
            if (before == Snapshot(w, hits + bed.Host.PreferenceWriteActivity * 1000))
            {
                steadyBytes += bytes;
                steadyFrames++;
            }
            else
            {
                busyFrames++;
            }
        }

        Assert.True(steadyFrames > 600, $"{steadyFrames} steady frames measured, {busyFrames} busy, dead {w.Player.isDead} at {w.Run.gameTime}, health {w.Player.currentHealth}");
        Assert.True(busyFrames > 10, $"{busyFrames} frames spawned or picked something up meanwhile");
        Assert.True(pilot.Presses > presses + 5, "the character jumped meanwhile");
        Assert.Equal(0, steadyBytes);
    }

    /// <summary>Hits at the top speed must not end the run while it is measured.</summary>
    private static void KeepAlive(RunWorld w) => w.Player.currentHealth = w.Player.maxHealth;

    /// <summary>What changes when something is spawned, picked up or hit.</summary>
    private static (int, int, int, int, int, int) Snapshot(RunWorld w, int hits)
    {
        var score = ScoreManager.Instance!;
        return (w.Obstacles.activeObstacles.Count, w.Gems.activeGems.Count, w.Coins.activeCoins.Count, score.GemsCollected, score.CoinsCollected, hits);
    }
}
