/*
 * Checks that obstacles can be passed but not ignored. HitsFrom puts one chosen obstacle into an
 * otherwise empty run and counts the hits it causes, with Autopilot playing or with no keys
 * pressed. The longer test plays seeded runs to 120 s with Autopilot, then lets an idle character
 * die on the same seed. CountHits listens to the damage event, so it has to be called before the
 * frames it should count.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Obstacles;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Tests.Run;

/// <summary>
/// The run is fair: each obstacle kind is passed by its own action at the base and the top speed
/// and hits a character that does nothing; a scripted player survives seeded runs that kill an
/// idle one.
/// </summary>
public sealed class FairnessTests
{
    /// <summary>
    /// Six obstacles at two speeds make twelve cases. The names must match template names in the
    /// run's floor or slide lists, where HitsFrom looks them up.
    /// </summary>
    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "Stump", "Rock", "Crates", "Totem", "Hanging Stone", "Log Beam" })
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_obstacle_is_passed_by_its_action_and_hits_an_idle_character(string template, bool topSpeed)
    {
        Assert.Equal(0, HitsFrom(template, topSpeed, autopilot: true));
        Assert.Equal(1, HitsFrom(template, topSpeed, autopilot: false));
    }

    /// <summary>
    /// The pilot may take two hits at most, and more than 20 presses show that it really had
    /// obstacles to deal with.
    /// </summary>
    [Fact]
    public void The_scripted_player_survives_two_minutes_that_kill_an_idle_character()
    {
        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            using (var bed = new RunBed(seed))
            {
                var hits = CountHits();
                var pilot = new Autopilot(bed.Host, () => bed.World);
                while (bed.World.Run.GetGameTime() < 120f && !bed.World.Player.isDead)
                {
                    pilot.Step();
                }

                Assert.False(bed.World.Player.isDead, $"seed {seed}: the scripted player died at {bed.World.Run.GetGameTime():0.0} s");
                Assert.True(hits() <= 2, $"seed {seed}: {hits()} hits in the first 120 s");
                Assert.True(pilot.Presses > 20, $"seed {seed}: it pressed {pilot.Presses} times");
            }

            using (var idle = new RunBed(seed))
            {
                // The drain alone needs three minutes to empty a full bar, so a death within 120 s
                // means that obstacles hit the idle character too.
                idle.Host.RunUntil(() => idle.World.Player.isDead, "the idle character's death", maxFrames: 120 * 60);
                Assert.True(idle.World.Player.currentHealth <= 0f);
                Assert.True(idle.World.Run.GetGameTime() < 120f);
            }
        }
    }

    private static Func<int> CountHits()
    {
        var hits = 0;
        PlayerController.OnPlayerDamaged += () => hits++;
        return () => hits;
    }

    /// <summary>One obstacle of <paramref name="template"/> alone in the run, played until it is gone.</summary>
    private static int HitsFrom(string template, bool topSpeed, bool autopilot)
    {
        // Blaze multiplies the scroll speed by 1.05, so the top speed tested is 15 × 1.05 = 15.75,
        // the fastest case; the base case keeps the stored default and runs at 9.
        using var bed = new RunBed(beforeRun: topSpeed ? () => RunPrefs.Pet(PetId.Blaze) : null);
        var world = bed.World;
        world.SpawnClock.Enabled = false;
        if (topSpeed)
        {
            world.Run.gameTime = world.Run.difficultyRampDuration;
            Assert.Equal(15.75f, world.Run.GetCurrentScrollSpeed(), 3);
        }
        else
        {
            world.Run.gameTime = 0f;
            Assert.Equal(9f, world.Run.GetCurrentScrollSpeed(), 3);
        }

        var spawner = world.Obstacles;
        var floor = Array.Find(spawner.floorObstacleTemplates!, t => t.Name == template);
        var overhead = Array.Find(spawner.slideObstacleTemplates!, t => t.Name == template);
        // The name is found in one of the two lists, and the other list is emptied. A floor chance
        // of 1.1 lies above any draw from 0 to 1 and so forces the floor list, while 0 forces the
        // overhead one.
        spawner.floorObstacleTemplates = floor is null ? [] : [floor];
        spawner.slideObstacleTemplates = overhead is null ? [] : [overhead];
        spawner.floorSpawnChance = floor is null ? 0f : 1.1f;
        spawner.SpawnObstacle();
        var obstacle = Assert.Single(spawner.activeObstacles);
        var hits = CountHits();
        var pilot = new Autopilot(bed.Host, () => bed.World);
        // Five seconds of frames are the limit; an obstacle still alive after them fails the check
        // below, so a hit count is returned only for an obstacle that has come and gone.
        for (var frame = 0; frame < 60 * 5 && obstacle.IsAlive(); frame++)
        {
            if (autopilot)
            {
                pilot.Step();
            }
            else
            {
                bed.Host.Step();
            }
        }

        Assert.False(obstacle.IsAlive(), "the obstacle left the screen");
        return hits();
    }
}
