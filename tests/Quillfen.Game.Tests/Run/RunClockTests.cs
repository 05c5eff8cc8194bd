/*
 * Tests how the run controller turns elapsed run time into scroll speed, a difficulty fraction and
 * timer text. Tests that need a live controller build a RunBed, write its public fields directly
 * and read the result, often with no frame in between so that the clock cannot drift. The later
 * tests step the host to watch the clock under scaled, frozen and ended time, and to see how the
 * controller instance and time scale behave on a duplicate or a reload.
 */
using Quillfen.Engine;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Run;

/// <summary>The run clock, its timer text, the difficulty fraction and the speed ramp.</summary>
public sealed class RunClockTests
{
    /// <summary>
    /// Speed goes linearly from 9 to 15 with the clamped fraction time / ramp: 180 / 360 gives 0.5
    /// and so 12. A ramp of zero or less counts as fully ramped, which avoids the division. Blaze
    /// multiplies the result by 1.05, so 12 becomes 12.6.
    /// </summary>
    [Theory]
    [InlineData(PetId.Sprout, 0f, 360f, 9f)]
    [InlineData(PetId.Sprout, 180f, 360f, 12f)]
    [InlineData(PetId.Sprout, 360f, 360f, 15f)]
    [InlineData(PetId.Sprout, 1000f, 360f, 15f)]
    [InlineData(PetId.Sprout, 0f, 0f, 15f)]
    [InlineData(PetId.Voodoo, 5f, -1f, 15f)]
    [InlineData(PetId.Blaze, 0f, 360f, 9.45f)]
    [InlineData(PetId.Blaze, 180f, 360f, 12.6f)]
    [InlineData(PetId.Blaze, 360f, 360f, 15.75f)]
    [InlineData(PetId.Orion, 90f, 360f, 10.5f)]
    public void The_speed_ramps_with_run_time_and_the_pet(PetId pet, float time, float ramp, float speed)
    {
        using var bed = new RunBed(beforeRun: () => RunPrefs.Pet(pet));
        var run = bed.World.Run;
        run.difficultyRampDuration = ramp;
        run.gameTime = time;
        Assert.Equal(speed, run.GetCurrentScrollSpeed(), 4);
        Assert.Equal(ramp <= 0f ? 1f : Math.Clamp(time / ramp, 0f, 1f), run.GetDifficultyT(), 5);
    }

    [Fact]
    public void A_maximum_below_the_base_makes_the_speed_fall()
    {
        // At half of the ramp the value is 12 + (6 - 12) * 0.5 = 9, so the interpolation must not
        // reorder or clamp its two ends.
        using var bed = new RunBed();
        var run = bed.World.Run;
        run.baseScrollSpeed = 12f;
        run.maxScrollSpeed = 6f;
        run.gameTime = 180f;
        Assert.Equal(9f, run.GetCurrentScrollSpeed(), 4);
    }

    /// <summary>
    /// Fractions of a second are cut, not rounded, and minutes never roll over into hours: 7507
    /// seconds is 125 minutes and 7 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "Time: 00:00")]
    [InlineData(59.99f, "Time: 00:59")]
    [InlineData(60f, "Time: 01:00")]
    [InlineData(3600f, "Time: 60:00")]
    [InlineData(5999.5f, "Time: 99:59")]
    [InlineData(6000f, "Time: 100:00")]
    [InlineData(125f * 60f + 7f, "Time: 125:07")]
    public void The_timer_shows_whole_minutes_and_seconds(float time, string text)
    {
        Assert.Equal(text, GameManager.TimerText(time));
    }

    [Fact]
    public void The_clock_runs_on_scaled_time_and_stops_at_game_over()
    {
        using var bed = new RunBed();
        var run = bed.World.Run;
        run.gameTime = 59.5f;
        bed.Host.RunFor(0.6f);
        Assert.Equal("Time: 01:00", run.timerText!.Content);
        Assert.Equal(run.gameTime, run.gemSpawner!.currentGameTime);

        Time.TimeScale = 0f;
        var (time, speed) = (run.gameTime, run.GetCurrentScrollSpeed());
        bed.Host.RunFor(2f);
        Assert.Equal((time, speed), (run.gameTime, run.GetCurrentScrollSpeed()));

        Time.TimeScale = 1f;
        run.GameOver();
        // The marker text would be overwritten by any further timer update, so its survival shows
        // that the display stops too, not just the clock.
        run.timerText.Content = "kept";
        bed.Host.RunFor(1f);
        Assert.Equal("kept", run.timerText.Content);
        Assert.Equal(time, run.gameTime);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_a_run_starts_at_normal_speed()
    {
        using var bed = new RunBed();
        var first = GameManager.Instance;
        Time.TimeScale = 0f;
        var second = new GameObject("Second").AddComponent<GameManager>();
        // Checked before any frame runs, so adding the component must itself have reset the time
        // scale, even though this instance is the duplicate.
        Assert.Equal(1f, Time.TimeScale);
        bed.Host.Step();
        Assert.Same(first, GameManager.Instance);
        Assert.False(second.IsAlive());

        // The pause panel leaves time frozen; the next run starts at 1 all the same.
        Time.TimeScale = 0f;
        SceneManager.LoadSceneAsync(Game.Scripts.SceneNames._02_Main);
        bed.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotSame(first, GameManager.Instance);
        Assert.Equal(2, bed.Loads);
    }
}
