using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Tutorial;

/// <summary>
/// Makes the action prompt stand out while the game is frozen for it: the guide card turns
/// bright, its text grows, and the button the step expects (slide for the overhead obstacle,
/// jump otherwise) gets a pulsing ring and a bouncing arrow. The keys do not end the freeze, so
/// the player is pointed at the on-screen button. Animated on real time, since time stands still.
/// </summary>
internal sealed class GuidePrompt : Behaviour
{
    private const float PulsePerSecond = 1.6f;
    private const float BounceHeight = 18f;

    public TutorialManager? manager;
    public Image? card;
    public Text? text;
    public Sprite? guideCard;
    public Sprite? promptCard;
    public Color guideColor;
    public Color promptColor;
    public float guideSize;
    public float promptSize;

    /// <summary>Ring and arrow over each button, hidden unless that button is expected.</summary>
    public Image? jumpRing;
    public RectTransform? jumpArrow;
    public Image? slideRing;
    public RectTransform? slideArrow;

    private bool showing;
    private bool expectsSlide;
    private Vector2 jumpArrowRest;
    private Vector2 slideArrowRest;

    /// <summary>True while the prompt look is on.</summary>
    internal bool IsShowingPrompt => showing;

    /// <summary>The button pointed at while the prompt shows: the slide button or else the jump button.</summary>
    internal bool ExpectsSlide => expectsSlide;

    protected override void Start()
    {
        jumpArrowRest = jumpArrow!.AnchoredPosition;
        slideArrowRest = slideArrow!.AnchoredPosition;
        Apply(false, false);
    }

    protected override void LateUpdate()
    {
        var waiting = manager.IsAlive() && manager.IsWaitingForAction;
        var slide = waiting && manager!.CurrentStep is { } step && step.templateToSpawn is not null
            && ReferenceEquals(step.templateToSpawn, manager.slideObstacleTemplate);
        if (waiting != showing || slide != expectsSlide)
        {
            Apply(waiting, slide);
        }

        if (showing)
        {
            Animate(expectsSlide ? slideRing! : jumpRing!, expectsSlide ? slideArrow! : jumpArrow!, expectsSlide ? slideArrowRest : jumpArrowRest);
        }
    }

    private void Apply(bool prompt, bool slide)
    {
        showing = prompt;
        expectsSlide = slide;
        card!.Sprite = prompt ? promptCard : guideCard;
        text!.Color = prompt ? promptColor : guideColor;
        text.FontSize = prompt ? promptSize : guideSize;
        jumpRing!.GameObject.SetActive(prompt && !slide);
        jumpArrow!.GameObject.SetActive(prompt && !slide);
        slideRing!.GameObject.SetActive(prompt && slide);
        slideArrow!.GameObject.SetActive(prompt && slide);
    }

    private static void Animate(Image ring, RectTransform arrow, Vector2 rest)
    {
        var phase = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * PulsePerSecond * Time.RealtimeSinceStartup);
        var c = ring.Color;
        ring.Color = new Color(c.R, c.G, c.B, 0.45f + 0.55f * phase);
        arrow.AnchoredPosition = rest - new Vector2(0f, BounceHeight * phase);
    }
}
