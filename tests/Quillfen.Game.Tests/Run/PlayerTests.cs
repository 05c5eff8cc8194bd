/*
 * Drives the character through real key presses, button presses and obstacle contacts, and checks
 * its health, jumps, slide capsule, sounds and looks. Each test opens a bed with Quiet, which
 * loads the run with a chosen pet and turns the spawn clock off, then acts through the host and
 * reads PlayerController's state. Hit makes one obstacle contact, and Played lists the sounds so
 * far. The drain keeps running in the background, about 0.028 health per second of a bar of 5, so
 * many health checks allow a small tolerance. Other test classes use Quiet too.
 */
using Quillfen.Engine;
using Quillfen.Engine.Audio;
using Quillfen.Engine.Input;
using Quillfen.Engine.Physics;
using Quillfen.Game.Scenes.Run;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Tests.Run;

/// <summary>The character: jumps, slides, the drain, hits, death and revive, on the real run scene.</summary>
public sealed class PlayerTests
{
    private static SilentAudioBackend Audio => (SilentAudioBackend)AudioOutput.Backend;

    /// <summary>
    /// Builds a new list on each call, in playing order, so a count taken earlier stays valid for
    /// comparison after more sounds.
    /// </summary>
    private static List<AudioClip> Played() => Audio.OneShots.Select(s => s.Clip).ToList();

    [Fact]
    public void The_drain_empties_a_full_bar_in_three_minutes_of_scaled_time()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        // The frames run by Quiet may already have drained a little, so the bar is filled again
        // before timing starts.
        player.currentHealth = 5f;
        Time.TimeScale = 0f;
        bed.Host.RunFor(5f, 0.1f);
        Assert.Equal(5f, player.currentHealth);

        Time.TimeScale = 1f;
        bed.Host.RunFor(90f, 0.1f);
        Assert.Equal(2.5f, player.currentHealth, 1);
        Assert.Equal(player.currentHealth, player.healthSlider!.Value);
        // At 5 / 180 per second, 179.5 s leave about 0.014 health, so the character still lives.
        // The next 0.7 s pass the 180 s mark.
        bed.Host.RunFor(89.5f, 0.1f);
        Assert.False(player.isDead);
        bed.Host.RunFor(0.7f, 0.1f);
        Assert.True(player.isDead);
        Assert.Equal(0f, player.currentHealth);
    }

    /// <summary>
    /// A hit takes 0.5 of 5, so ten hits kill. Voodoo's first hit costs nothing, which makes it
    /// eleven. In both rows all hits but the last leave 0.5.
    /// </summary>
    [Theory]
    [InlineData(PetId.Sprout, 10)]
    [InlineData(PetId.Voodoo, 11)]
    public void Hits_take_a_tenth_of_the_bar_and_Voodoo_ignores_the_first(PetId pet, int hitsToDie)
    {
        using var bed = Quiet(pet);
        var player = bed.World.Player;
        // A duration of 0 turns the drain off. Otherwise the frames of nine hits would take about
        // 0.01 health and break the three-digit check below.
        player.healthDrainDuration = 0f;
        player.currentHealth = player.maxHealth;
        var events = 0;
        PlayerController.OnPlayerDamaged += () => events++;
        for (var i = 1; i < hitsToDie; i++)
        {
            Hit(bed);
        }

        Assert.False(player.isDead);
        Assert.Equal(0.5f, player.currentHealth, 3);
        Hit(bed);
        Assert.True(player.isDead);
        // The ignored hit still raises the event and plays the sound, so both counts equal all
        // hits, not just those that cost health.
        Assert.Equal(hitsToDie, events);
        Assert.Equal(hitsToDie, Played().Count(c => c == SoundManager.instance!.playerDeathSfx));
        Assert.Equal(pet == PetId.Voodoo ? 1 : 0, bed.Host.LogsOf(LogType.Log).Count(l => l == "[PetBonus] Voodoo collision ignore consumed."));
    }

    [Fact]
    public void A_revive_does_not_restore_the_ignored_hit()
    {
        using var bed = Quiet(PetId.Voodoo);
        var player = bed.World.Player;
        Hit(bed);
        Assert.Equal(5f, player.currentHealth, 2);
        // Leaves exactly one hit's worth of health, so the next hit kills, now that the pet's
        // ignore is used up.
        player.currentHealth = 0.5f;
        Hit(bed);
        Assert.True(player.isDead);
        player.Revive();
        Hit(bed);
        // Revive fills the bar to 5 and this hit takes 0.5. Had the ignore come back, the bar
        // would still read 5.
        Assert.Equal(4.5f, player.currentHealth, 2);
    }

    [Fact]
    public void During_a_tutorial_hits_flash_and_sound_but_take_nothing()
    {
        using var bed = Quiet(PetId.Voodoo);
        new GameObject("Tutorial").AddComponent<TutorialManager>();
        TutorialManager.IsTutorialActive = true;
        var player = bed.World.Player;
        var health = player.currentHealth;
        var events = 0;
        PlayerController.OnPlayerDamaged += () => events++;
        Hit(bed);
        bed.Host.RunFor(3f);
        // Health is compared exactly, after 3 s that would normally drain about 0.08, so this also
        // shows that the drain rests during a tutorial.
        Assert.Equal((1, health), (events, player.currentHealth));
        Assert.Contains(SoundManager.instance!.playerDeathSfx!, Played());

        // The pet's ignore is still there for the run.
        TutorialManager.IsTutorialActive = false;
        Hit(bed);
        // Had the tutorial hit used up the ignore, this one would cost 0.5. Two digits leave room
        // for the drain, which runs again.
        Assert.Equal(health, player.currentHealth, 2);
    }

    [Fact]
    public void The_hit_flash_starts_at_half_red_fades_and_restarts_on_a_quick_second_hit()
    {
        using var bed = Quiet();
        var flash = bed.World.Hud.HitFlash;
        Assert.Equal(0f, flash.Color.A);
        Hit(bed);
        Assert.Equal(new Engine.Rendering.Color(1f, 0f, 0f, 0.5f), flash.Color);
        bed.Host.RunFor(0.3f);
        Assert.InRange(flash.Color.A, 0.05f, 0.45f);
        Hit(bed);
        // The flash had partly faded by now; an exact 0.5 shows that the second hit starts a new
        // fade instead of letting the first go on.
        Assert.Equal(0.5f, flash.Color.A);
        bed.Host.RunFor(1f);
        Assert.Equal(new Engine.Rendering.Color(1f, 0f, 0f, 0f), flash.Color);
    }

    [Fact]
    public void Two_jumps_between_landings_the_second_one_the_double_jump()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        var look = player.GetComponentInChildren<RunnerLook>()!;
        var sound = SoundManager.instance!;
        bed.Host.TapKey(Key.Space);
        Assert.Equal(1, player.jumpCount);
        Assert.Equal(RunnerState.Jump, look.State);

        // The next frame the ground check may still touch the ground, but the character rises.
        player.OnClickJumpButton();
        Assert.Equal(2, player.jumpCount);
        bed.Host.Step();
        Assert.Equal(RunnerState.DoubleJump, look.State);
        Assert.Equal(15f, player.rb!.Velocity.Y, 0);

        // A third press in the air must do nothing, so jump count, velocity and number of sounds
        // are taken before it and compared as one tuple after it.
        bed.Host.RunFor(0.2f);
        var velocity = player.rb.Velocity;
        var sounds = Played().Count;
        player.OnClickJumpButton();
        Assert.Equal((2, velocity, sounds), (player.jumpCount, player.rb.Velocity, Played().Count));
        Assert.Equal([sound.jumpSfx!, sound.doubleJumpSfx!], Played());

        // Both conditions are needed: the ground check can still report ground just after
        // take-off, while the jump count returns to 0 only with a landing.
        bed.Host.RunUntil(() => player.isGrounded && player.jumpCount == 0, "the landing");
        bed.Host.RunFor(0.2f);
        Assert.Equal(RunnerState.Run, look.State);
    }

    [Fact]
    public void A_single_jump_clears_small_obstacles_only_and_a_double_jump_tall_ones()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        var ground = player.Transform.Position.Y;
        var top = ground;
        bed.Host.TapKey(Key.Space);
        // The condition also records the highest point on each frame, and the short 0.005 s frames
        // keep that sample close to the true top. Asking for a velocity that is not upward stops
        // the wait from ending at take-off, where the ground check may still be true.
        bed.Host.RunUntil(() => { top = MathF.Max(top, player.Transform.Position.Y); return player.isGrounded && player.rb!.Velocity.Y <= 0f; }, "a single jump", delta: 0.005f, maxFrames: 1000);
        Assert.InRange(top - ground, 1.85f, 2f);
        Assert.True(top - ground < RunGeometry.TallObstacleHeight);
        Assert.True(top - ground > 2f * RunGeometry.SmallObstacleMaxHeight);

        top = ground;
        bed.Host.RunFor(0.1f);
        bed.Host.TapKey(Key.Space);
        // The second jump is pressed at the top of the first, where the two heights add up: about
        // 1.9 twice gives the 3.8 in the middle of the range below.
        bed.Host.RunUntil(() => player.rb!.Velocity.Y <= 0f, "the first jump's top", delta: 0.005f, maxFrames: 1000);
        bed.Host.TapKey(Key.Space);
        bed.Host.RunUntil(() => { top = MathF.Max(top, player.Transform.Position.Y); return player.isGrounded && player.rb!.Velocity.Y <= 0f; }, "the double jump", delta: 0.005f, maxFrames: 1000);
        Assert.InRange(top - ground, 3.75f, 3.95f);
        Assert.True(top - ground > RunGeometry.TallObstacleHeight + 0.5f);
    }

    [Fact]
    public void A_slide_lowers_the_capsule_while_held_and_a_jump_ends_it()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        var capsule = player.GetComponent<CapsuleCollider2D>()!;
        bed.Host.PressKey(Key.S);
        Assert.True(player.isSliding);
        Assert.Equal((new System.Numerics.Vector2(1.17f, 0.7f), new System.Numerics.Vector2(0f, 1f)), (capsule.Size, capsule.Offset));
        Assert.Equal(SoundManager.instance!.slideSfx, Played().Last());
        Assert.Equal(0.87f, player.playerAnimator!.Transform.LocalPosition.Y, 4);

        // A jump press while sliding ends the slide before the jump.
        player.OnClickJumpButton();
        // No frame runs between the press and these checks, so the jump call itself must end the
        // slide and restore the standing capsule.
        Assert.False(player.isSliding);
        Assert.Equal((RunGeometry.StandingColliderSize, RunGeometry.StandingColliderOffset), (capsule.Size, capsule.Offset));
        Assert.Equal(1, player.jumpCount);
        // S is let go in the air. Still held at the landing, it could count as a wish to slide
        // again.
        bed.Host.ReleaseKey(Key.S);
        bed.Host.RunUntil(() => player.isGrounded && player.jumpCount == 0, "the landing");
        bed.Host.Step();
        Assert.False(player.isSliding);
    }

    [Fact]
    public void A_slide_key_pressed_and_another_released_in_one_frame_leave_the_slide_released()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        bed.Host.PressKey(Key.DownArrow);
        Assert.True(player.isSliding);
        // The raw input calls queue both changes for the one Step below, whereas PressKey and
        // ReleaseKey would each run their own frame. The release wins, although LeftShift is still
        // down afterwards.
        bed.Host.Input.KeyDown(Key.LeftShift);
        bed.Host.Input.KeyUp(Key.DownArrow);
        bed.Host.Step();
        Assert.False(player.isSlideButtonHeld);
        Assert.False(player.isSliding);
    }

    [Fact]
    public void The_slide_button_holds_the_slide_from_press_to_release_and_the_jump_button_jumps_on_press()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        bed.Host.Press(bed.World.Hud.SlideButton);
        bed.Host.Step();
        Assert.True(player.isSliding);
        bed.Host.Release(bed.World.Hud.SlideButton);
        bed.Host.Step();
        Assert.False(player.isSliding);

        bed.Host.Press(bed.World.Hud.JumpButton);
        // Checked before any release, so the jump belongs to the press.
        Assert.Equal(1, player.jumpCount);
    }

    [Fact]
    public void A_death_while_sliding_keeps_the_slide_capsule_until_the_first_released_frame_after_revive()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        var capsule = player.GetComponent<CapsuleCollider2D>()!;
        bed.Host.PressKey(Key.S);
        // At the drain's pace 0.0001 lasts less than 0.004 s, so the next frame kills the
        // character without a hit and with S still held.
        player.currentHealth = 0.0001f;
        bed.Host.Step();
        Assert.True(player.isDead);
        Assert.False(bed.World.SpawnClock.Enabled);
        Assert.Equal(new System.Numerics.Vector2(1.17f, 0.7f), capsule.Size);
        Assert.Equal(RunnerState.Dead, player.GetComponentInChildren<RunnerLook>()!.State);
        bed.Host.RunFor(2.1f);
        Assert.Equal(0.2f, player.playerAnimator!.Transform.LocalPosition.Y, 4);

        player.Revive();
        Assert.Equal((5f, 5f), (player.currentHealth, player.healthSlider!.Value));
        Assert.Equal(0.87f, player.playerAnimator.Transform.LocalPosition.Y, 4);
        // Revive enables the spawn clock even though Quiet had turned it off, so a test that goes
        // on after a revive must expect obstacles and pickups again.
        Assert.True(bed.World.SpawnClock.Enabled);
        // S is still down, so this frame must leave the slide capsule alone; the release
        // afterwards brings back the standing one.
        bed.Host.Step();
        Assert.Equal(new System.Numerics.Vector2(1.17f, 0.7f), capsule.Size);
        bed.Host.ReleaseKey(Key.S);
        Assert.Equal(RunGeometry.StandingColliderSize, capsule.Size);
    }

    [Fact]
    public void A_hit_and_the_drain_emptying_the_bar_in_one_frame_end_the_run_once()
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        // One hit takes just this 0.5, and the drain takes a little in the same frame, so both
        // have cause to end the run. The stump is placed by hand because Hit would spread the
        // contact over two frames.
        player.currentHealth = 0.5f;
        var stump = bed.World.Templates.FloorSmall[0].Instantiate(new System.Numerics.Vector2(RunGeometry.PlayerX, RunGeometry.GroundTop));
        bed.Host.Step(0.05f);
        Assert.True(player.isDead);
        // The two spaces at the end belong to the logged text; the comparison is exact.
        Assert.Single(bed.Host.LogsOf(LogType.Log), l => l == "Game Over!  ");
        EngineObject.Destroy(stump);
    }

    // How the game stops (the pause panel, time scale 0 as a tutorial freeze sets it, a death), what
    // the player does meanwhile, and how the character stands two frames after the game goes on.
    [Theory]
    [InlineData("pause", "space space space", "jumps 0, jump sounds 0, rising no, sliding no")]
    [InlineData("freeze", "space", "jumps 0, jump sounds 0, rising no, sliding no")]
    [InlineData("freeze", "jump button", "jumps 0, jump sounds 0, rising no, sliding no")]
    [InlineData("freeze", "slide button down", "jumps 0, jump sounds 0, rising no, sliding yes")]
    [InlineData("pause", "slide key up", "jumps 0, jump sounds 0, rising no, sliding no")]
    [InlineData("pause", "slide key down", "jumps 0, jump sounds 0, rising no, sliding yes")]
    [InlineData("death", "slide key up", "jumps 0, jump sounds 0, rising no, sliding no")]
    [InlineData("death", "slide key down", "jumps 0, jump sounds 0, rising no, sliding yes")]
    [InlineData("death", "slide button up", "jumps 0, jump sounds 0, rising no, sliding no")]
    public void Input_while_the_game_stands_still_is_not_taken_and_the_slide_follows_the_real_keys_after(string stop, string input, string expected)
    {
        using var bed = Quiet();
        var player = bed.World.Player;
        var hud = bed.World.Hud;
        var sound = SoundManager.instance!;
        var steps = input.Split(' ');
        // A release during the stop needs a key or button that went down before it, so the slide
        // begins here while the game still runs.
        if (input == "slide key up")
        {
            bed.Host.PressKey(Key.S);
        }
        else if (input == "slide button up")
        {
            bed.Host.Press(hud.SlideButton);
            bed.Host.Step();
        }

        switch (stop)
        {
            case "pause":
                bed.Host.Tap(hud.PauseButton);
                break;
            case "freeze":
                Time.TimeScale = 0f;
                break;
            default:
                player.currentHealth = 0.0001f;
                bed.Host.Step();
                Assert.True(player.isDead);
                break;
        }

        // Counted after the stop, so the result holds only sounds caused by the input or by going
        // on.
        var jumpSounds = JumpSounds();
        bed.Host.Step();
        switch (input)
        {
            case "slide key up":
                bed.Host.ReleaseKey(Key.S);
                break;
            case "slide key down":
                bed.Host.PressKey(Key.S);
                break;
            case "slide button up":
                bed.Host.Release(hud.SlideButton);
                break;
            case "slide button down":
                bed.Host.Press(hud.SlideButton);
                break;
            case "jump button":
                bed.Host.Press(hud.JumpButton);
                bed.Host.Release(hud.JumpButton);
                break;
            // Each word in the input stands for one tap of Space, so "space space space" taps
            // three times.
            default:
                foreach (var _ in steps)
                {
                    bed.Host.TapKey(Key.Space);
                }

                break;
        }

        bed.Host.Step(3);
        switch (stop)
        {
            case "pause":
                bed.Host.Tap(bed.World.Panels.ResumeButton);
                break;
            case "freeze":
                Time.TimeScale = 1f;
                break;
            default:
                player.Revive();
                break;
        }

        // Two frames give a jump wrongly kept from the stop time to show up as a count, a sound or
        // a rise. A slide key or button still held has the same time to start its slide.
        bed.Host.Step(2);
        // One string holds all four results, so a failing row shows the whole state and not just
        // the first difference.
        Assert.Equal(
            expected,
            "jumps " + player.jumpCount + ", jump sounds " + (JumpSounds() - jumpSounds)
            + ", rising " + (player.rb!.Velocity.Y > 0.1f ? "yes" : "no") + ", sliding " + (player.isSliding ? "yes" : "no"));

        int JumpSounds() => Played().Count(c => c == sound.jumpSfx || c == sound.doubleJumpSfx);
    }

    /// <summary>A run with the spawn clock off, so nothing but the test touches the character.</summary>
    internal static RunBed Quiet(PetId pet = PetId.Sprout)
    {
        // The pet is stored after the services boot but before the run scene loads, because the
        // run takes its pet at its start. The caller owns the bed and must dispose it.
        var bed = new RunBed(beforeRun: () => RunPrefs.Pet(pet));
        bed.World.SpawnClock.Enabled = false;
        bed.Host.Step();
        return bed;
    }

    /// <summary>One obstacle hit: a stump appears on the character for a physics step, then goes.</summary>
    internal static void Hit(RunBed bed)
    {
        var stump = bed.World.Templates.FloorSmall[0].Instantiate(new System.Numerics.Vector2(RunGeometry.PlayerX, RunGeometry.GroundTop));
        // A stump that scrolls could leave the character before the contact is counted.
        stump.GetComponent<Game.Scripts.Obstacles.Obstacle>()!.StopMovement();
        bed.Host.Step(0.021f);
        EngineObject.Destroy(stump);
        // This frame runs after the stump is destroyed, so the next call makes a new contact.
        // Together the two frames cost about 0.001 health through the drain.
        bed.Host.Step(0.021f);
    }
}
