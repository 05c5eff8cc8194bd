using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Tutorial;

/// <summary>
/// The tutorial's own widgets: the guide card at the top of the screen, its prompt look with the
/// cues over the run's jump and slide buttons, and the pause panel.
/// </summary>
internal static class TutorialGuide
{
    /// <summary>
    /// The pause canvas has the higher order so that its veil also covers the guide card.
    /// </summary>
    public const int GuideSortOrder = 20;
    public const int PauseSortOrder = 30;

    public const float GuideTextSize = 58f;
    public const float PromptTextSize = 104f;

    private const float CardTop = 110f;
    /// <summary>
    /// CueMargin is the space between the button's edge and the ring's outer edge on each side;
    /// ArrowGap is the space from there to the arrow's tip at rest.
    /// </summary>
    private const float CueMargin = 22f;
    private const float RingWidth = 12f;
    private const float ArrowGap = 34f;

    private static readonly Vector2 _cardSize = new(1240f, 260f);
    private static readonly Vector2 _arrowSize = new(110f, 96f);

    private static readonly Color _promptTop = Color.FromHex(0xFFB347);
    private static readonly Color _promptBottom = Color.FromHex(0xF26A1B);
    private static readonly Color _promptOutline = Color.White;
    private static readonly Color _cue = Color.FromHex(0xFFE14D);
    private static readonly Color _cueOutline = Color.FromHex(0xE0701A);

    /// <summary>The guide card on its own canvas above the world and the buttons; hidden until the first text.</summary>
    public static (GameObject Canvas, Image Card, Text Text) Guide()
    {
        var canvas = UiKit.Canvas("Tutorial Canvas", GuideSortOrder);
        var card = UiKit.Panel("Guide Card", canvas.Transform, _cardSize);
        card.RaycastTarget = false;
        card.AtTop(CardTop);
        var text = UiKit.Label("Guide Text", card.Transform, string.Empty, Vector2.Zero, GuideTextSize, UiPalette.Ink).Filling(inset: 36f);
        text.RaycastTarget = false;
        canvas.GameObject.SetActive(false);
        return (canvas.GameObject, card, text);
    }

    /// <summary>The component that gives the prompt its look, with a ring and an arrow over each button.</summary>
    public static GuidePrompt Prompt(TutorialManager manager, Image card, Text text, Button jump, Button slide)
    {
        var (jumpRing, jumpArrow) = Cue(jump);
        var (slideRing, slideArrow) = Cue(slide);
        return new GameObject("Guide Prompt").AddComponent<GuidePrompt>(p =>
        {
            p.manager = manager;
            p.card = card;
            p.text = text;
            p.guideCard = card.Sprite;
            p.promptCard = PromptCard();
            p.guideColor = UiPalette.Ink;
            p.promptColor = UiPalette.PrimaryLabel;
            p.guideSize = GuideTextSize;
            p.promptSize = PromptTextSize;
            p.jumpRing = jumpRing;
            p.jumpArrow = jumpArrow;
            p.slideRing = slideRing;
            p.slideArrow = slideArrow;
        });
    }

    /// <summary>The hidden pause panel, the run's own, on a canvas above the guide card.</summary>
    public static PausePanel PausePanel() =>
        Ui.PausePanel.Build(UiKit.Canvas("Tutorial Pause Canvas", PauseSortOrder).Transform, "Restart");

    /// <summary>A ring around the button and an arrow above it pointing down, both children of the button and deaf to taps.</summary>
    private static (Image Ring, RectTransform Arrow) Cue(Button button)
    {
        var size = UiLayout.RectOf(button).SizeDelta + new Vector2(2f * CueMargin, 2f * CueMargin);
        var ring = UiKit.Icon("Cue Ring", button.Transform, Ring((int)size.X, (int)size.Y), size);
        var arrow = UiKit.Icon("Cue Arrow", button.Transform, Arrow(), _arrowSize).AtTop(-(CueMargin + ArrowGap + _arrowSize.Y));
        ring.GameObject.SetActive(false);
        arrow.GameObject.SetActive(false);
        return (ring, UiLayout.RectOf(arrow));
    }

    private static Sprite PromptCard()
    {
        var style = new ShapeStyle(_promptTop).WithGradient(_promptBottom).WithOutline(_promptOutline, 6f).WithShadow(UiPalette.Shadow, 0f, 12f);
        return new Sprite(TextureFactory.RoundedRect((int)_cardSize.X, (int)_cardSize.Y, UiKit.PanelRadius, style, "guide-prompt"));
    }

    private static Sprite Ring(int width, int height)
    {
        var style = new ShapeStyle(Color.Clear).WithOutline(_cue, RingWidth);
        return new Sprite(TextureFactory.RoundedRect(width, height, MathF.Min(width, height) / 2f, style, "guide-ring"));
    }

    private static Sprite Arrow()
    {
        ReadOnlySpan<Vector2> corners =
        [
            new(0.3f, 0f), new(0.7f, 0f), new(0.7f, 0.45f), new(1f, 0.45f), new(0.5f, 1f), new(0f, 0.45f), new(0.3f, 0.45f),
        ];
        var style = new ShapeStyle(_cue).WithOutline(_cueOutline, 6f).WithShadow(UiPalette.Shadow, 0f, 5f);
        return new Sprite(TextureFactory.Polygon((int)_arrowSize.X, (int)_arrowSize.Y, corners, style, "guide-arrow"));
    }
}
