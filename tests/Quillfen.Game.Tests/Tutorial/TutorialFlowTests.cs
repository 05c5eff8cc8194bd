/*
 * Plays the tutorial scene headless and checks its guide texts, freezes, pauses, failed attempts
 * and exits. Each test creates its own TutorialBed, usually with a step list made by Given from
 * Stump and Wait, and that list reaches the manager while the scene is being built. The test then
 * runs frames until a condition holds, taps buttons through the bed, and compares the manager's
 * state with what the bed recorded in Shown and Loads. Time scale and preferences are static state
 * outside the bed, so tests read them directly.
 */
using Quillfen.Engine;
using Quillfen.Engine.Input;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Tutorial;

public class TutorialFlowTests
{
    /// <summary>
    /// These texts differ from the built-in steps' texts, so a match on the guide proves that the
    /// step came from the test's own list.
    /// </summary>
    private const string Intro = "Here comes one.";
    private const string Act = "Now!";
    private const string Fail = "Once more.";

    /// <summary>
    /// Steps are passed as functions of the manager because a step may need one of its templates,
    /// which can be read only once the manager exists. The order of the arguments is the order of
    /// play.
    /// </summary>
    private static Action<TutorialManager> Given(params Func<TutorialManager, TutorialStep>[] steps) => m =>
    {
        foreach (var step in steps)
        {
            m.tutorialSteps.Add(step(m));
        }
    };

    /// <summary>
    /// A pauseDistance of 30 is longer than the way from the spawn point to the character, so the
    /// freeze is due as soon as the obstacle appears. With wait false, no freeze comes at any
    /// distance.
    /// </summary>
    private static Func<TutorialManager, TutorialStep> Stump(float pauseDistance = TutorialStep.DefaultPauseDistance, bool wait = true) => m => new TutorialStep
    {
        stepName = "Stump",
        initialGuideText = Intro,
        actionGuideText = Act,
        failureText = Fail,
        templateToSpawn = m.smallObstacleTemplate,
        pauseDistance = pauseDistance,
        waitForPlayerAction = wait,
    };

    /// <summary>
    /// The text serves as both step name and guide text. No template is set, so nothing is spawned
    /// and only the duration ends the step.
    /// </summary>
    private static Func<TutorialManager, TutorialStep> Wait(string text, float duration) => _ => new TutorialStep
    {
        stepName = text,
        stepType = TutorialStepType.Timed,
        initialGuideText = text,
        duration = duration,
    };

    /// <summary>
    /// Positive while the obstacle is still to the right of the character. Call it only while an
    /// obstacle exists, for example after RunUntilAwaited.
    /// </summary>
    private static float Ahead(TutorialBed bed) => bed.Manager.CurrentTutorialObject!.Transform.Position.X - bed.Manager.playerObject!.Transform.Position.X;

    [Fact]
    public void A_scene_without_steps_of_its_own_gets_the_five_built_in_steps_with_its_templates()
    {
        using var bed = new TutorialBed();
        var m = bed.Manager;

        // Each step becomes one string, so a failure shows the whole row. A missing action text
        // leaves an empty field between two separators.
        var rows = m.tutorialSteps.Select(s => string.Join(" | ", s.stepName, s.stepType, s.initialGuideText, s.actionGuideText, s.failureText, s.pauseDistance, s.waitForPlayerAction, s.duration));
        Assert.Equal(
            [
                "Basic Jump | Obstacle | Watch your step!\nTap to jump over obstacles. | Jump! | Don't give up! Try jumping again. | 3.25 | True | 7",
                "Double Jump | Obstacle | Higher!\nTap twice for a powerful Double Jump. | Double Jump! | Timing is key! Try tapping twice quickly. | 3.5 | True | 7",
                "Slide | Obstacle | Danger from above!\nHold to slide under obstacles. | Slide! | Keep holding the button to stay low! | 3.5 | True | 7",
                "Collect Gems | Timed | Collect the shiny gems! |  | Let's try again! | 3.5 | False | 7",
                "Zelkor Coin | Timed | Zelkor Coin appears once in a while.\nDon't miss it! |  | Let's try again! | 3.5 | False | 5",
            ],
            rows);
        Assert.Equal([m.smallObstacleTemplate, m.tallObstacleTemplate, m.slideObstacleTemplate, m.gemPatternTemplate, m.zelkorCoinTemplate], m.tutorialSteps.Select(s => s.templateToSpawn));
        // The comparison above would also pass if a template were null on both sides, so this
        // rules that out.
        Assert.All(m.tutorialSteps, s => Assert.NotNull(s.templateToSpawn));
    }

    [Fact]
    public void A_scene_given_step_list_runs_exactly_that_list_and_ends_with_the_closing_text_after_a_timed_step()
    {
        using var bed = new TutorialBed(Given(Wait("First", 1f), Wait("Second", 0.5f)));

        // Loads starts with the tutorial itself, so a count of 2 means that the next scene has
        // been loaded.
        bed.RunUntil(() => bed.Loads.Count == 2, "the fade out of the tutorial");

        // The list is exact: timed steps show no "Excellent!" between them, and a text that came
        // back after hiding would be listed twice.
        Assert.Equal(["Welcome to Quillfen!", "First", "Second", "Tutorial Complete!"], bed.Shown);
        Assert.Equal([SceneNames._03_Tutorial, SceneNames._00_Login], bed.Loads);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TutorialCleared_is_saved_as_soon_as_the_scene_starts_and_stays_when_the_player_leaves_early()
    {
        using var bed = new TutorialBed();

        Assert.Equal(1, Preferences.GetInt(TutorialManager.TutorialCleared));
        // Reading the file proves that the value has reached the disk and is not only held in
        // memory.
        Assert.Contains("\"TutorialCleared\"", File.ReadAllText(Path.Combine(bed.Host.DataFolder, Preferences.FileName)));

        bed.Tap(bed.Manager.btn_pause!);
        bed.Tap(bed.Manager.btn_go_main!);
        bed.RunUntil(() => bed.Loads.Count == 2, "the way out");
        Assert.Equal(1, Preferences.GetInt(TutorialManager.TutorialCleared));
    }

    [Fact]
    public void An_obstacle_spawned_within_pauseDistance_freezes_the_game_in_the_first_frame_of_the_attempt()
    {
        using var bed = new TutorialBed(Given(Stump(pauseDistance: 30f)));

        // The condition is checked before each frame, so this stops in the first frame that has an
        // obstacle, and the freeze must already be in place.
        bed.RunUntil(() => bed.Manager.CurrentTutorialObject is not null, "the obstacle");

        Assert.True(bed.Frozen);
        Assert.True(bed.Manager.IsWaitingForAction);
        Assert.Equal(Act, bed.Guide);
        // Equality with the spawn point shows that the obstacle has not moved at all before the
        // freeze.
        Assert.Equal(bed.Manager.obstacleSpawner!.floorSpawnPoint!.Position, bed.Manager.CurrentTutorialObject!.Transform.Position);
    }

    [Fact]
    public void Without_waiting_for_the_action_an_obstacle_step_never_freezes_and_a_hit_decides_it()
    {
        using var bed = new TutorialBed(Given(Stump(pauseDistance: 30f, wait: false)));
        var frozen = false;

        // The condition also samples the freeze. It runs once per frame, so even a freeze of a
        // single frame would be caught.
        bed.RunUntil(
            () =>
            {
                frozen |= bed.Frozen;
                return bed.Guide == Fail;
            },
            "the failure text");

        Assert.False(frozen);
        Assert.Equal(["Welcome to Quillfen!", Intro, Fail], bed.Shown);
    }

    [Fact]
    public void Presses_before_the_freeze_do_not_skip_it()
    {
        using var bed = new TutorialBed(Given(Stump()));
        bed.RunUntil(() => bed.Guide == Intro, "the introduction");
        bed.Tap(bed.Jump);
        bed.Tap(bed.Slide);

        bed.RunUntil(() => bed.Manager.CurrentTutorialObject is not null, "the obstacle");
        bed.Tap(bed.Jump);
        bed.Tap(bed.Slide);
        Assert.False(bed.Frozen);

        bed.RunUntilAwaited();
        Assert.True(bed.Frozen);
        Assert.Equal(Act, bed.Guide);
        // The lower bound shows that the obstacle has not yet passed the character when the game
        // stops.
        Assert.InRange(Ahead(bed), 0f, TutorialStep.DefaultPauseDistance);
    }

    [Fact]
    public void While_paused_by_the_pause_button_alone_the_action_buttons_resume_nothing()
    {
        using var bed = new TutorialBed(Given(Stump()));
        bed.RunUntil(() => bed.Guide == Intro, "the introduction");

        bed.Tap(bed.Manager.btn_pause!);
        Assert.True(bed.Frozen);
        Assert.True(bed.Manager.go_pausePanel!.ActiveSelf);

        // The panel covers the buttons; the handler itself must refuse as well.
        bed.Tap(bed.Jump);
        bed.Manager.OnActionButtonPressed();
        bed.Jump.OnClick.Invoke();
        // Four real seconds are longer than the three-second wait before an obstacle, so its
        // absence shows that the wait stands still during the pause.
        bed.RunFor(4f);
        Assert.True(bed.Frozen);
        Assert.Null(bed.Manager.CurrentTutorialObject);

        bed.Tap(bed.Manager.btn_resume!);
        Assert.False(bed.Frozen);
        Assert.False(bed.Manager.go_pausePanel!.ActiveSelf);
        bed.RunUntil(() => bed.Manager.CurrentTutorialObject is not null, "the obstacle after the pause");
    }

    [Fact]
    public void Resume_on_the_pause_panel_while_an_action_is_awaited_leaves_the_game_frozen_until_the_action()
    {
        using var bed = new TutorialBed(Given(Stump()));
        bed.RunUntilAwaited();
        var at = bed.Manager.CurrentTutorialObject!.Transform.Position;

        // Two reasons hold the game still here, the panel and the awaited action. Closing the
        // panel may remove only the first.
        bed.Tap(bed.Manager.btn_pause!);
        bed.Tap(bed.Manager.btn_resume!);
        bed.RunFor(2f);

        Assert.False(bed.Manager.go_pausePanel!.ActiveSelf);
        Assert.True(bed.Frozen);
        Assert.Equal(Act, bed.Guide);
        Assert.Equal(at, bed.Manager.CurrentTutorialObject!.Transform.Position);

        bed.Tap(bed.Jump);
        Assert.False(bed.Frozen);
        Assert.False(bed.Manager.IsWaitingForAction);
        Assert.Null(bed.Guide);
    }

    [Fact]
    public void Doing_nothing_at_the_freeze_stays_frozen_with_the_prompt_and_the_keys_neither_end_it_nor_queue_a_move()
    {
        using var bed = new TutorialBed();
        bed.RunUntilAwaited();
        var at = bed.Manager.CurrentTutorialObject!.Transform.Position;

        // Well past the introduction's own hide timer.
        bed.RunFor(30f);
        bed.Host.TapKey(Key.Space);
        bed.Host.TapKey(Key.DownArrow);
        bed.Step(10);

        Assert.True(bed.Frozen);
        Assert.Equal("Jump!", bed.Guide);
        Assert.Equal(0, bed.Manager.CurrentStepIndex);
        Assert.Equal(at, bed.Manager.CurrentTutorialObject!.Transform.Position);
        Assert.Equal(SceneNames._03_Tutorial, bed.Active);
        Assert.Equal((0, false), (bed.Player.jumpCount, bed.Player.isSlideButtonHeld));

        // The jump button is the awaited action: it ends the freeze and jumps.
        bed.Tap(bed.Jump);
        Assert.False(bed.Frozen);
        // A count of 1, not 2, also shows that the earlier key presses left no jump behind.
        Assert.Equal(1, bed.Player.jumpCount);
    }

    [Fact]
    public void A_failed_attempt_explains_and_repeats_the_introduction_the_wait_and_a_new_obstacle_without_any_loss()
    {
        using var bed = new TutorialBed(Given(Stump()));
        // Both preferences must be written before InitializeForRun for the pet to become active.
        // Its unused collision bonus is what the last assertion looks for.
        Preferences.SetInt("UnlockedPets", 0b10);
        Preferences.SetInt("LAST_SELECTED_PET", (int)PetId.Voodoo);
        PetBonus.InitializeForRun();
        Assert.Equal(PetId.Voodoo, PetBonus.ActivePet);
        bed.RunUntilAwaited();
        var first = bed.Manager.CurrentTutorialObject!;

        // Sliding under a floor obstacle is no way past it.
        bed.Press(bed.Slide);
        bed.RunUntil(() => bed.Guide == Fail, "the failure text");
        bed.Release(bed.Slide);
        bed.Step();
        Assert.False(first.IsAlive());

        bed.RunUntil(() => bed.Guide == Intro, "the introduction again");
        var frames = 0;
        bed.RunUntil(
            () =>
            {
                frames++;
                return bed.Manager.CurrentTutorialObject != first;
            },
            "a new obstacle");

        // Three seconds at 60 frames a second are 180 frames. The counter rises with each check,
        // one more than the frames run, and the range leaves room for rounding.
        Assert.InRange(frames, 179, 183);
        Assert.True(bed.Manager.CurrentTutorialObject.IsAlive());
        // The prompt is missing after the second introduction because the run stops as the new
        // obstacle appears, before it comes near enough to freeze.
        Assert.Equal(["Welcome to Quillfen!", Intro, Act, Fail, Intro], bed.Shown);
        Assert.Equal(bed.Player.maxHealth, bed.Player.currentHealth);
        Assert.True(PetBonus.TryConsumeCollisionIgnore());
    }

    [Fact]
    public void A_hit_during_the_introduction_fails_the_attempt_and_its_obstacle_goes_as_soon_as_it_comes()
    {
        using var bed = new TutorialBed(Given(Stump(pauseDistance: 30f)));
        bed.RunUntil(() => bed.Guide == Intro, "the introduction");

        // Any obstacle counts: a stray one right at the character.
        bed.Manager.smallObstacleTemplate!.Instantiate(bed.Manager.playerObject!.Transform.Position + new System.Numerics.Vector2(0.3f, 0.65f));
        bed.RunUntil(() => bed.Manager.HasFailedStep, "the hit");
        // The failure is recorded before the step has an obstacle of its own, so it has to last
        // until that one spawns.
        Assert.Null(bed.Manager.CurrentTutorialObject);

        bed.RunUntil(() => bed.Manager.CurrentTutorialObject is not null, "the step's obstacle");
        var spawned = bed.Manager.CurrentTutorialObject!;
        // At a pauseDistance of 30 this obstacle would freeze the game at once, so only the
        // recorded failure can have prevented it.
        Assert.False(bed.Frozen);
        bed.Step();
        Assert.False(spawned.IsAlive());
        Assert.Equal(Fail, bed.Guide);
    }

    [Fact]
    public void Guide_texts_hide_on_their_own_real_time_timers_and_a_newer_text_is_not_cut_short_by_an_older_one()
    {
        using var bed = new TutorialBed(Given(Stump()));
        bed.RunUntil(() => bed.Guide == Intro, "the introduction");

        // The welcome text's timer fell due with the introduction; the introduction stays.
        bed.RunFor(1f);
        Assert.Equal(Intro, bed.Guide);

        // Paused, game time stands still but the introduction's five seconds run out.
        bed.Tap(bed.Manager.btn_pause!);
        // With the second already run this makes 5.5 seconds, past the introduction's five. Had
        // game time run on, the obstacle would have come after three.
        bed.RunFor(4.5f);
        Assert.Null(bed.Guide);
        Assert.True(bed.Frozen);
        Assert.Null(bed.Manager.CurrentTutorialObject);
    }

    /// <summary>
    /// Either an id or a cached user record is enough to count as signed in; only a player with
    /// neither is sent to the sign-in scene.
    /// </summary>
    [Theory]
    [InlineData("none", SceneNames._00_Login)]
    [InlineData("signed in", SceneNames._01_Lobby)]
    [InlineData("cached record", SceneNames._01_Lobby)]
    public void The_pause_panel_lobby_button_leads_to_sign_in_until_someone_has_signed_in(string signIn, string expected)
    {
        using var bed = new TutorialBed(signIn: signIn);
        bed.RunUntilAwaited();

        bed.Tap(bed.Manager.btn_pause!);
        bed.Tap(bed.Manager.btn_go_main!);
        Assert.True(bed.Manager.go_pausePanel!.ActiveSelf);
        bed.RunUntil(() => bed.Loads.Count == 2, "the fade out");

        Assert.Equal(expected, bed.Active);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_on_the_pause_panel_loads_the_tutorial_again_at_normal_speed()
    {
        using var bed = new TutorialBed();
        bed.RunUntilAwaited();
        var before = bed.Manager;

        bed.Tap(bed.Manager.btn_pause!);
        bed.Tap(bed.Manager.btn_restart!);
        Assert.False(before.go_pausePanel!.ActiveSelf);
        // The active scene has the same name before and after, so the reload is recognised by the
        // second entry in Loads.
        bed.RunUntil(() => bed.Loads.Count == 2, "the reload");

        Assert.Equal(SceneNames._03_Tutorial, bed.Active);
        Assert.NotSame(before, bed.Manager);
        // Both the freeze and the pause had set the time scale to 0, and a value left there would
        // stop the new scene.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, bed.Manager.CurrentStepIndex);
    }
}
