/*
 * Checks when the spawn clock asks its spawners for something, and how it draws the next interval.
 * The clock keeps one timer for obstacles or gem patterns and another for coins; tests write these
 * timers and intervals directly to bring a spawn about in a chosen frame. Most of them use the
 * full run scene. Two build a lone clock through the Clock helper, which needs no run controller
 * and records spawns in a list in the order they happen.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Obstacles;

namespace Quillfen.Game.Tests.Run;

/// <summary>The spawn clock's two timers, its draws and its intervals.</summary>
public sealed class SpawnClockTests
{
    /// <summary>
    /// A chance of 1 or 0 takes the randomness out of the choice. Intervals are at most 2 s, so 20
    /// s bring many draws, and a single wrong one would show.
    /// </summary>
    [Theory]
    [InlineData(1f, true, false)]
    [InlineData(0f, false, true)]
    public void The_obstacle_chance_picks_between_obstacles_and_gem_patterns(float chance, bool obstacles, bool gems)
    {
        using var bed = new RunBed();
        var w = bed.World;
        w.SpawnClock.obstacleSpawnChance = chance;
        bed.Host.RunFor(20f);
        Assert.Equal(obstacles, w.Obstacles.activeObstacles.Count > 0);
        Assert.Equal(gems, w.Gems.activeGems.Count > 0);
    }

    [Fact]
    public void A_long_frame_spawns_one_thing_then_the_coin_and_restarts_both_timers()
    {
        using var bed = new RunBed();
        var w = bed.World;
        var clock = w.SpawnClock;
        clock.obstacleSpawnChance = 1f;
        clock.timer = 0f;
        clock.currentSpawnInterval = 1.5f;
        clock.coinTimer = 0f;
        clock.currentCoinInterval = 2f;
        // Counts are compared with a baseline, so whatever the scene spawned earlier does not
        // matter.
        var obstacles = w.Obstacles.activeObstacles.Count;
        var coins = w.Coins.activeCoins.Count;

        // A 3 s hitch counts as a third of a second, so it cannot skip past an interval.
        bed.Host.Step(3f);
        Assert.Equal(obstacles, w.Obstacles.activeObstacles.Count);
        Assert.Equal(coins, w.Coins.activeCoins.Count);
        Assert.Equal(1f / 3f, clock.timer, 4);
        Assert.Equal(1f / 3f, clock.coinTimer, 4);

        // Even when that third passes both intervals several times over, one of each comes.
        clock.timer = 0f;
        clock.currentSpawnInterval = 0.1f;
        clock.coinTimer = 0f;
        clock.currentCoinInterval = 0.1f;
        bed.Host.Step(3f);
        Assert.Equal(obstacles + 1, w.Obstacles.activeObstacles.Count);
        Assert.Equal(coins + 1, w.Coins.activeCoins.Count);
        // The timers restart at exactly zero: the 0.23 s left over beyond the 0.1 s interval is
        // dropped, not carried into the next one.
        Assert.Equal((0f, 0f), (clock.timer, clock.coinTimer));
        Assert.InRange(clock.currentCoinInterval, 10f, 20f);
    }

    [Fact]
    public void Within_a_frame_the_obstacle_or_gem_pattern_comes_before_the_coin()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var clock = Clock(order);
        // Lets the new components start first, so that their start-up cannot overwrite the timers
        // set next.
        host.Step();
        clock.timer = 0f;
        clock.currentSpawnInterval = 0.25f;
        clock.coinTimer = 0f;
        clock.currentCoinInterval = 0.25f;
        // The frame is exactly as long as both intervals, so this also requires a timer that
        // equals its interval to fire. 0.25 has an exact float form, which keeps the comparison
        // reliable.
        host.Step(0.25f);
        Assert.Equal(["spawn", "coin"], order);
    }

    [Fact]
    public void A_death_freezes_both_timers_and_a_revive_continues_them()
    {
        using var bed = new RunBed();
        var clock = bed.World.SpawnClock;
        bed.Host.RunFor(0.5f);
        clock.StopSpawning();
        var timers = (clock.timer, clock.coinTimer, clock.currentSpawnInterval, clock.currentCoinInterval);
        bed.Host.RunFor(3f);
        Assert.Equal(timers, (clock.timer, clock.coinTimer, clock.currentSpawnInterval, clock.currentCoinInterval));

        // Spawning was stopped by hand without a real death, so the dead state is set here for the
        // revive to undo.
        bed.World.Player.isDead = true;
        bed.World.Player.Revive();
        Assert.True(clock.Enabled);
        bed.Host.Step(0.01f);
        // The new 0.01 s comes on top of the saved value; a revive that restarted the timers would
        // give 0.01 alone.
        Assert.Equal(timers.timer + 0.01f, clock.timer, 4);
        Assert.Equal(timers.coinTimer + 0.01f, clock.coinTimer, 4);
    }

    /// <summary>
    /// Both bounds move linearly with the difficulty: from 1 to 0.4 and from 2 to 0.8. At 180 of
    /// 360 s the fraction is 0.5, giving 0.7 and 1.4, and after 360 s they stay put.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f)]
    [InlineData(180f, 0.7f, 1.4f)]
    [InlineData(360f, 0.4f, 0.8f)]
    [InlineData(900f, 0.4f, 0.8f)]
    public void Intervals_shrink_with_the_run_time(float time, float lower, float upper)
    {
        using var bed = new RunBed();
        bed.World.Run.gameTime = time;
        // Game over stops the run clock, so the difficulty stays at the chosen time through the 40
        // frames.
        bed.World.Run.isGameOver = true;
        var clock = bed.World.SpawnClock;
        clock.obstacleSpawnChance = 0f;
        for (var i = 0; i < 40; i++)
        {
            // Making the timer due forces a fresh random interval in each tiny frame, so 40 draws
            // are checked without waiting for them.
            clock.timer = clock.currentSpawnInterval;
            bed.Host.Step(0.0001f);
            Assert.InRange(clock.currentSpawnInterval, lower - 1e-4f, upper + 1e-4f);
        }
    }

    [Fact]
    public void Without_a_run_controller_the_intervals_stay_at_difficulty_zero()
    {
        using var host = new HeadlessHost();
        var clock = Clock(new List<string>());
        host.Step();
        for (var i = 0; i < 40; i++)
        {
            clock.timer = clock.currentSpawnInterval;
            host.Step(0.0001f);
            Assert.InRange(clock.currentSpawnInterval, 1f, 2f);
        }
    }

    /// <summary>A clock whose spawners record what they are asked for.</summary>
    private static SpawnManager Clock(List<string> order)
    {
        var obstacles = new GameObject("Obstacles").AddComponent<ObstacleSpawner>(s =>
        {
            // The template's callback writes to the shared list when an obstacle is made, so the
            // list shows the real order of spawning.
            s.floorObstacleTemplates = [new Template("Marker", _ => order.Add("spawn"))];
            s.floorSpawnPoint = new GameObject("Floor").Transform;
            // No draw between 0 and 1 can reach 2, so the floor kind is always chosen and the
            // unset overhead side is not needed.
            s.floorSpawnChance = 2f;
        });
        var gems = new GameObject("Gems").AddComponent<GemSpawner>();
        var coins = new GameObject("Coins").AddComponent<CoinSpawner>(s =>
        {
            s.coinTemplate = new Template("Coin marker", _ => order.Add("coin"));
            s.topSpawnPoint = new GameObject("Top").Transform;
            s.bottomSpawnPoint = new GameObject("Bottom").Transform;
        });
        return new GameObject("Clock").AddComponent<SpawnManager>(c =>
        {
            c.obstacleSpawner = obstacles;
            c.gemSpawner = gems;
            c.coinSpawner = coins;
            // Always picks the obstacle side, so the gem spawner can stay without patterns.
            c.obstacleSpawnChance = 1f;
        });
    }
}
