using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scripts.UI;

/// <summary>A pickup popup: rises and fades out over its lifetime in scaled time, then removes itself.</summary>
public sealed class ScoreEffect : Behaviour
{
    public Text? scoreText;
    public Image? gemImage;

    /// <summary>Canvas units per second.</summary>
    public float moveSpeed = 0.5f;
    public float fadeDuration = 1f;

    /// <summary>Up is +y, as in the world; the canvas runs y down, so the step flips it.</summary>
    public Vector3 moveDirection = new(0f, 1f, 0f);

    internal float fadeTimer;
    private CanvasGroup? canvasGroup;
    private RectTransform? rect;

    public void SetText(string text, Color color)
    {
        if (scoreText is null)
        {
            return;
        }

        scoreText.Content = text;
        scoreText.Color = color;
    }

    public void SetGemSprite(Sprite? sprite, float width, float height)
    {
        if (gemImage is null)
        {
            return;
        }

        gemImage.Sprite = sprite;
        var iconRect = gemImage.GetComponent<RectTransform>();
        if (iconRect is not null)
        {
            iconRect.SizeDelta = new Vector2(width, height);
        }
    }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        rect = GetComponent<RectTransform>();
    }

    protected override void Start() => fadeTimer = fadeDuration;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (rect is not null)
        {
            rect.Position += new Vector2(moveDirection.X, -moveDirection.Y) * moveSpeed * dt;
        }

        if (fadeTimer > 0f)
        {
            fadeTimer -= dt;
            canvasGroup!.Alpha = Math.Clamp(fadeTimer / fadeDuration, 0f, 1f);
            if (fadeTimer <= 0f)
            {
                Destroy(GameObject);
            }
        }
    }
}
