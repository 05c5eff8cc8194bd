/*
 * Plays the five built-in tutorial steps from start to finish, answering the three freezes with
 * the on-screen buttons. AnswerFreeze waits for a freeze, checks the prompt and the cue rings,
 * runs the given answer and requires success. The two timed steps need no input, so the test just
 * runs on to the closing text, then checks the counts, the wallet, the next scene and the full
 * order of texts.
 */
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Tutorial;

/// <summary>A player who does what each prompt asks, with the on-screen buttons only.</summary>
public class TutorialPassTests
{
    private static bool CueShown(Button button) => button.Transform.Find("Cue Ring")!.GameObject.ActiveSelf;

    /// <summary>Waits for the freeze, checks that the expected button is pointed at, and plays the answer.</summary>
    private static void AnswerFreeze(TutorialBed bed, string prompt, Button expected, Button other, Action<TutorialBed> answer)
    {
        bed.RunUntilAwaited();
        Assert.Equal(prompt, bed.Guide);
        // One more frame runs after the freeze before the cue rings are read.
        bed.Step();
        Assert.True(CueShown(expected), prompt + ": the expected button is not pointed at");
        Assert.False(CueShown(other), prompt + ": the other button is pointed at");

        answer(bed);
        // Waits for success or failure alike, so a failed attempt is reported at once and not
        // after the full frame limit.
        bed.RunUntil(() => bed.Guide == "Excellent!" || bed.Manager.HasFailedStep, prompt + ": an outcome");
        Assert.False(bed.Manager.HasFailedStep, prompt + ": the attempt failed");
        Assert.False(CueShown(expected));
    }

    /// <summary>
    /// The same play must succeed with long and short frames, so the frame rate is part of the
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("none", SceneNames._00_Login, 60)]
    [InlineData("signed in", SceneNames._01_Lobby, 120)]
    [InlineData("none", SceneNames._00_Login, 120)]
    public void Tapping_the_right_buttons_at_each_freeze_clears_all_five_steps_and_leads_on(string signIn, string expected, int framesPerSecond)
    {
        using var bed = new TutorialBed(signIn: signIn, frame: 1f / framesPerSecond);
        var coinsBefore = PlayerDataManager.Instance.CurrentCoins;
        var gemsBefore = PlayerDataManager.Instance.CurrentCrystals;

        AnswerFreeze(bed, "Jump!", bed.Jump, bed.Slide, b => b.Tap(b.Jump));
        AnswerFreeze(bed, "Double Jump!", bed.Jump, bed.Slide, b =>
        {
            b.Tap(b.Jump);
            // A tap takes two frames, so at 60 frames a second the second press comes 2 + 9 = 11
            // frames after the first, about 0.18 seconds.
            b.RunFor(0.15f);
            b.Tap(b.Jump);
        });
        AnswerFreeze(bed, "Slide!", bed.Slide, bed.Jump, b =>
        {
            // The button stays down until the outcome is known, because the slide lasts only while
            // it is held.
            b.Press(b.Slide);
            b.RunUntil(() => b.Guide == "Excellent!" || b.Manager.HasFailedStep, "the overhead obstacle passing");
            b.Release(b.Slide);
        });

        bed.RunUntil(() => bed.Guide == "Tutorial Complete!", "the closing text");
        var score = ScoreManager.Instance!;
        // The gems and the coin are picked up during the timed steps without a single tap.
        Assert.Equal(7, score.GemsCollected);
        Assert.Equal(1, score.CoinsCollected);
        Assert.Equal("7", score.scoreText!.Content);
        Assert.Equal(bed.Player.maxHealth, bed.Player.currentHealth);

        // Counted but not credited; from the closing text on the scene runs as a run.
        Assert.Equal(coinsBefore, PlayerDataManager.Instance.CurrentCoins);
        Assert.Equal(gemsBefore, PlayerDataManager.Instance.CurrentCrystals);

        bed.RunUntil(() => bed.Loads.Count == 2, "the fade out");
        Assert.Equal(expected, bed.Active);
        Assert.Equal(
            [
                "Welcome to Quillfen!",
                "Watch your step!\nTap to jump over obstacles.", "Jump!", "Excellent!",
                "Higher!\nTap twice for a powerful Double Jump.", "Double Jump!", "Excellent!",
                "Danger from above!\nHold to slide under obstacles.", "Slide!", "Excellent!",
                "Collect the shiny gems!",
                "Zelkor Coin appears once in a while.\nDon't miss it!",
                "Tutorial Complete!",
            ],
            bed.Shown);
        Assert.False(TutorialManager.IsTutorialActive);
        Assert.Equal(1f, Time.TimeScale);
    }
}
