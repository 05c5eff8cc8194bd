using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The run's HUD: the red hit flash over the whole screen, the health bar, the run clock, the
/// gem score, the pause button and the jump and slide thumb buttons in the lower corners. Its
/// canvas also holds the pickup popups.
/// </summary>
internal sealed class RunHud
{
    /// <summary>
    /// Lower than RunPanels.SortOrder (50), so an open panel and its veil cover the HUD.
    /// </summary>
    public const int SortOrder = 5;
    private const float Margin = 36f;
    private const float ThumbDiameter = 200f;

    private RunHud()
    {
    }

    public required Canvas Canvas { get; init; }

    public required Image HitFlash { get; init; }

    public required Slider HealthBar { get; init; }

    public required Text TimerText { get; init; }

    public required Text ScoreText { get; init; }

    public required Button PauseButton { get; init; }

    public required Button JumpButton { get; init; }

    public required Button SlideButton { get; init; }

    /// <summary>The group of the jump and slide buttons.</summary>
    public required GameObject ActionButtons { get; init; }

    public static RunHud Build(WorldArt art)
    {
        var canvas = UiKit.Canvas("HUD", SortOrder);
        var root = canvas.Transform;

        var flash = UiKit.Veil("Hit Effect", root, new Color(1f, 0f, 0f, 0f));
        flash.RaycastTarget = false;

        // Health: a heart and a bar, top left.
        UiKit.Icon("Health Heart", root, art.Heart, new Vector2(66f, 60f)).At(UiAnchor.TopLeft, new Vector2(Margin, 30f));
        var bar = RunUi.Bar("Health Bar", root, new Vector2(460f, 44f), Color.FromHex(0x7CF07A), Color.FromHex(0x2FB34A));
        bar.At(UiAnchor.TopLeft, new Vector2(Margin + 80f, 38f));

        // The clock, top centre.
        var clockPill = RunUi.Pill("Timer Pill", root, new Vector2(330f, 72f)).AtTop(24f);
        var timer = UiKit.Line("Timer Text", clockPill.Transform, "Time: 00:00", new Vector2(330f, 72f), 42f, RunUi.HudInk).Filling();

        // Pause, top right, with the score to its left.
        var pause = UiKit.RoundButton("Pause Button", root, "II", 88f).At(UiAnchor.TopRight, new Vector2(-Margin, 16f));
        var scorePill = RunUi.Pill("Score Pill", root, new Vector2(240f, 72f)).At(UiAnchor.TopRight, new Vector2(-Margin - 112f, 24f));
        UiKit.Icon("Score Gem", scorePill.Transform, art.Gems[0], new Vector2(34f, 46f)).At(UiAnchor.Left, new Vector2(24f, 0f));
        var score = UiKit.Line("Score Text", scorePill.Transform, "0", new Vector2(160f, 72f), 44f, RunUi.HudInk, HorizontalAlignment.Right);
        score.At(UiAnchor.Right, new Vector2(-26f, 0f));

        // One group, so the continue panel hides both thumb buttons together.
        var actions = UiKit.Widget("Action Buttons", root, Vector2.Zero);
        actions.Stretch();
        var slide = RunUi.ThumbButton("Slide Button", actions.Transform, arrowUp: false, "SLIDE", ThumbDiameter);
        slide.At(UiAnchor.BottomLeft, new Vector2(Margin - 8f, -Margin + 8f));
        var jump = RunUi.ThumbButton("Jump Button", actions.Transform, arrowUp: true, "JUMP", ThumbDiameter);
        jump.At(UiAnchor.BottomRight, new Vector2(-Margin + 8f, -Margin + 8f));

        return new RunHud
        {
            Canvas = canvas,
            HitFlash = flash,
            HealthBar = bar,
            TimerText = timer,
            ScoreText = score,
            PauseButton = pause,
            JumpButton = jump,
            SlideButton = slide,
            ActionButtons = actions.GameObject,
        };
    }
}
