/*
 * Exercises the three spawners directly, without waiting for the spawn clock, and follows what
 * they create. Each spawner keeps a list of its spawned objects, and stop, resume and clear work
 * through that list. Entries stay in it after their objects are destroyed, so these calls must
 * cope with dead ones. Random choices are pinned by extreme chances or coinciding points, or
 * covered by repeated draws. The last tests follow an obstacle's speed, which comes from the run
 * controller when there is one.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Obstacles;

namespace Quillfen.Game.Tests.Run;

/// <summary>The coin, gem and obstacle spawners, their registries, and the obstacles' motion.</summary>
public sealed class SpawnerTests
{
    /// <summary>
    /// The limits are inclusive: middle gems start at 20 s, big ones at 60 and very big ones at
    /// 120. Small and coin sizes have no waiting time.
    /// </summary>
    [Theory]
    [InlineData(GemSize.Small, 0f, true)]
    [InlineData(GemSize.Coin, 0f, true)]
    [InlineData(GemSize.Middle, 19.99f, false)]
    [InlineData(GemSize.Middle, 20f, true)]
    [InlineData(GemSize.Big, 59.99f, false)]
    [InlineData(GemSize.Big, 60f, true)]
    [InlineData(GemSize.VeryBig, 119.99f, false)]
    [InlineData(GemSize.VeryBig, 120f, true)]
    public void Larger_gems_are_eligible_from_their_run_time_on(GemSize size, float time, bool eligible)
    {
        Assert.Equal(eligible, GemSpawner.IsEligible(size, time));
    }

    [Theory]
    [InlineData(0f, new[] { GemSize.Small })]
    [InlineData(20f, new[] { GemSize.Small, GemSize.Middle })]
    [InlineData(60f, new[] { GemSize.Small, GemSize.Middle, GemSize.Big })]
    [InlineData(120f, new[] { GemSize.Small, GemSize.Middle, GemSize.Big, GemSize.VeryBig })]
    public void The_scene_patterns_bring_each_size_in_its_time(float time, GemSize[] sizes)
    {
        using var bed = PlayerTests.Quiet();
        var gems = bed.World.Gems;
        // Gives the spawner its time directly; in a played run the controller's clock supplies it.
        gems.SetGameTime(time);
        var seen = new HashSet<GemSize>();
        // Patterns are drawn at random, so many draws are needed to see each eligible size.
        // Comparing whole sets also catches a size that comes too early.
        for (var i = 0; i < 200; i++)
        {
            gems.ClearAllSpawnedGems();
            gems.SpawnGemPattern();
            // Clearing first makes index 0 belong to the new pattern, and one gem is enough
            // because a pattern has a single size.
            seen.Add(gems.activeGems[0].gemSize);
        }

        Assert.Equal(sizes.ToHashSet(), seen);
    }

    [Fact]
    public void Every_gem_of_every_pattern_is_within_a_single_jump_of_the_running_character()
    {
        foreach (var pattern in GemPatterns.All())
        {
            Assert.NotEmpty(pattern.gemOffsets);
            foreach (var offset in pattern.gemOffsets)
            {
                // The character's middle reaches 1.94 above its running height at a jump's top.
                var height = RunGeometry.GemBaseHeight + offset.Y;
                // The upper limit is the character's middle above its feet plus the 1.94 of jump
                // height; the lower one allows only for float rounding below the base height.
                Assert.InRange(height, RunGeometry.GemBaseHeight - 0.001f, RunGeometry.MagnetPointOffset.Y - RunGeometry.FeetAboveOrigin + 1.94f);
            }
        }
    }

    [Fact]
    public void With_no_eligible_pattern_the_gem_spawner_warns_and_spawns_nothing()
    {
        using var bed = PlayerTests.Quiet();
        var gems = bed.World.Gems;
        // A very big gem needs 120 s of run time, so early in the run this only pattern is not
        // eligible.
        gems.gemPatterns = [new GemPattern { gemSize = GemSize.VeryBig, gemOffsets = [Vector3.Zero] }];
        gems.SpawnGemPattern();
        // The expected Korean text says that no gem pattern can be spawned in the current time
        // range.
        Assert.Contains("현재 시간대에서 생성 가능한 젬 패턴이 없습니다.", bed.Host.LogsOf(LogType.Warning));
        Assert.Empty(gems.activeGems);

        // An empty pattern spawns nothing and says nothing; a coin pattern has no template.
        gems.gemPatterns = [new GemPattern { gemSize = GemSize.Small }, new GemPattern { gemSize = GemSize.Coin, gemOffsets = [Vector3.Zero] }];
        var warnings = bed.Host.LogsOf(LogType.Warning).Count;
        // Each call picks one of the two patterns at random, so ten calls make it likely that both
        // are tried.
        for (var i = 0; i < 10; i++)
        {
            gems.SpawnGemPattern();
        }

        Assert.Empty(gems.activeGems);
        Assert.Equal(warnings, bed.Host.LogsOf(LogType.Warning).Count);
    }

    [Fact]
    public void Coins_appear_between_the_two_points_and_the_spawner_warns_without_them()
    {
        using var bed = PlayerTests.Quiet();
        var coins = bed.World.Coins;
        // Putting both points in one place leaves a random position between them only one possible
        // value.
        coins.bottomSpawnPoint!.Position = coins.topSpawnPoint!.Position;
        coins.SpawnSingleCoin();
        Assert.Equal(coins.topSpawnPoint.Position, coins.activeCoins[0].Transform.Position);
        Assert.Same(coins.playerTransform, coins.activeCoins[0].playerTransform);

        coins.coinTemplate = null;
        coins.SpawnSingleCoin();
        Assert.Contains("CoinSpawner: Missing prefab or spawn points!", bed.Host.LogsOf(LogType.Warning));
        // The failed spawn adds no entry; the one coin is from the earlier call.
        Assert.Single(coins.activeCoins);
    }

    [Fact]
    public void Registries_skip_what_is_gone_and_only_a_clear_empties_them()
    {
        using var bed = PlayerTests.Quiet();
        var w = bed.World;
        w.Obstacles.SpawnObstacle();
        w.Obstacles.SpawnObstacle();
        w.Coins.SpawnSingleCoin();
        w.Gems.SpawnGemPattern();
        var gone = w.Obstacles.activeObstacles[0];
        // Far beyond the left bound, so the obstacle removes itself in the next frame, while the
        // gem below is destroyed from outside. Both ways leave a dead entry at index 0.
        gone.Transform.Position = new Vector2(-20f, 0f);
        EngineObject.Destroy(w.Gems.activeGems[0].GameObject);
        bed.Host.Step();
        Assert.False(gone.IsAlive());
        // Still two entries, one of them dead: removal of an object does not shorten the list.
        Assert.Equal(2, w.Obstacles.activeObstacles.Count);

        // The stop calls meet the dead entries first and must go on to the living ones behind
        // them.
        w.Obstacles.StopAllSpawnedObstacles();
        w.Gems.StopAllSpawnedGems();
        w.Coins.StopAllSpawnedCoins();
        var kept = w.Obstacles.activeObstacles[1];
        var x = kept.Transform.Position.X;
        bed.Host.RunFor(0.5f);
        Assert.Equal(x, kept.Transform.Position.X);
        // Index 1 needs the drawn pattern to have at least two gems, since the first was destroyed
        // above.
        Assert.True(w.Gems.activeGems[1].isStopped);

        w.Obstacles.ResumeAllSpawnedObstacles();
        w.Gems.ResumeAllSpawnedGems();
        w.Coins.ResumeAllSpawnedCoins();
        bed.Host.Step();
        Assert.True(kept.Transform.Position.X < x);
        Assert.False(w.Coins.activeCoins[0].isStopped);

        w.Obstacles.ClearAllSpawnedObstacles();
        w.Gems.ClearAllSpawnedGems();
        w.Coins.ClearAllSpawnedCoins();
        // Clearing a list that is already empty must do nothing.
        w.Obstacles.ClearAllSpawnedObstacles();
        bed.Host.Step();
        Assert.False(kept.IsAlive());
        Assert.Empty(w.Obstacles.activeObstacles);
        Assert.Empty(w.Gems.activeGems);
        Assert.Empty(w.Coins.activeCoins);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_floor_share_picks_the_kind_and_overhead_ones_hang_five_above_the_floor_point(float chance, bool floor)
    {
        using var bed = PlayerTests.Quiet();
        var spawner = bed.World.Obstacles;
        Assert.Equal(spawner.floorSpawnPoint!.Position + new Vector2(0f, 5f), spawner.slideSpawnPoint!.Position);
        spawner.floorSpawnChance = chance;
        // Thirty draws make a chance that is not respected at its extreme very likely to show.
        for (var i = 0; i < 30; i++)
        {
            spawner.SpawnObstacle();
        }

        var expected = floor ? spawner.floorSpawnPoint.Position.Y : spawner.slideSpawnPoint.Position.Y;
        Assert.All(spawner.activeObstacles, o => Assert.Equal(expected, o.Transform.Position.Y));
        Assert.All(spawner.activeObstacles, o => Assert.Equal("Obstacle", o.GameObject.Tag));
    }

    [Fact]
    public void An_empty_template_array_makes_no_obstacle()
    {
        using var bed = PlayerTests.Quiet();
        var spawner = bed.World.Obstacles;
        spawner.floorObstacleTemplates = [];
        // Forces the floor kind, so the empty array is the one drawn from; the result is no
        // obstacle and no entry, not an index error.
        spawner.floorSpawnChance = 1f;
        spawner.SpawnObstacle();
        Assert.Empty(spawner.activeObstacles);
    }

    [Fact]
    public void Obstacles_follow_the_ramp_and_resume_at_the_speed_of_the_moment()
    {
        using var bed = PlayerTests.Quiet();
        var spawner = bed.World.Obstacles;
        spawner.SpawnObstacle();
        var obstacle = spawner.activeObstacles[0];
        bed.World.Run.gameTime = 0f;
        bed.Host.Step();
        // Compared to one decimal because the frame also moves the run clock on a little, which
        // puts the speed slightly above 9.
        Assert.Equal(9f, obstacle.currentScrollSpeed, 1);
        bed.World.Run.gameTime = 180f;
        bed.Host.Step();
        Assert.Equal(12f, obstacle.currentScrollSpeed, 1);
        obstacle.StopMovement();
        bed.World.Run.gameTime = 360f;
        obstacle.ResumeMovement();
        // Resuming reads the speed anew from the run time, 15 at the full ramp, instead of
        // restoring the 12 held when it stopped. No frame has passed, so the comparison can be
        // tighter.
        Assert.Equal(15f, obstacle.currentScrollSpeed, 3);
    }

    [Fact]
    public void Without_a_run_controller_an_obstacle_moves_at_nine_and_goes_past_its_bound()
    {
        using var host = new HeadlessHost();
        var obstacle = new GameObject("Obstacle").AddComponent<Obstacle>();
        obstacle.Transform.Position = new Vector2(-9.5f, 0f);
        // A frame of zero length lets the obstacle start without moving it.
        host.Step(0f);
        host.Step(0.05f);
        // One frame covers 9 * 0.05 = 0.45, from -9.5 to -9.95, which is still inside the bound.
        // The next reaches -10.4 and is past it.
        Assert.Equal(-9.95f, obstacle.Transform.Position.X, 3);
        Assert.True(obstacle.IsAlive());
        host.Step(0.05f);
        // Another frame of zero length gives the removal time to finish without further motion.
        host.Step(0f);
        Assert.False(obstacle.IsAlive());
    }
}
