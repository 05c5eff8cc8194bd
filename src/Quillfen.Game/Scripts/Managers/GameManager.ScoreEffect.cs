using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.UI;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>The floating popup over a pickup's place on the screen.</summary>
public sealed partial class GameManager
{
    private static readonly Color SmallGemColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color MiddleGemColor = new(1f, 0.5f, 0f, 1f);
    private static readonly Color BigGemColor = new(1f, 0f, 1f, 1f);
    private static readonly Color VeryBigGemColor = new(0f, 1f, 1f, 1f);
    private static readonly Color CoinColor = new(1f, 0.84f, 0f, 1f);

    /// <summary>Canvas units between two popups of a column.</summary>
    private const float PopupGap = 6f;

    private readonly List<RectTransform> risingPopups = new();

    /// <summary>Shows "+n" with the pickup's icon where <paramref name="worldPosition"/> is on the screen.</summary>
    public void ShowScoreEffect(Vector3 worldPosition, GemSize size)
    {
        if (scoreEffectTemplate is null || !mainCanvas.IsAlive())
        {
            return;
        }

        var popup = scoreEffectTemplate.Instantiate(mainCanvas.Transform);
        var camera = Camera.Main;
        var point = camera is null ? Vector2.Zero : camera.WorldToCanvasPoint(new Vector2(worldPosition.X, worldPosition.Y));
        var rect = popup.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.Position = AboveRisingPopups(point, rect.SizeDelta);
            risingPopups.Add(rect);
        }

        var effect = popup.GetComponent<ScoreEffect>();
        if (effect is null)
        {
            return;
        }

        var (text, color, sprite, iconSize) = size switch
        {
            GemSize.Small => ("+1", SmallGemColor, smallGemSprite, smallGemSize),
            GemSize.Middle => ("+2", MiddleGemColor, middleGemSprite, middleGemSize),
            GemSize.Big => ("+3", BigGemColor, bigGemSprite, bigGemSize),
            GemSize.VeryBig => ("+5", VeryBigGemColor, veryBigGemSprite, veryBigGemSize),
            GemSize.Coin => ("+1", CoinColor, coinSprite, coinDisplaySize),
            _ => (string.Empty, Color.White, null, Vector2.Zero),
        };
        effect.SetText(text, color);
        effect.SetGemSprite(sprite, iconSize.X, iconSize.Y);
    }

    /// <summary>
    /// Where a new popup goes: its pickup's place, or, when popups still rising cover that place,
    /// on top of their column, so quick pickups read one above the other instead of in a heap.
    /// They all rise at one speed, so the column keeps its spacing.
    /// </summary>
    private Vector2 AboveRisingPopups(Vector2 point, Vector2 size)
    {
        risingPopups.RemoveAll(static r => !r.IsAlive());
        for (var moved = true; moved;)
        {
            moved = false;
            foreach (var other in risingPopups)
            {
                var at = other.Position;
                if (MathF.Abs(at.X - point.X) < size.X && MathF.Abs(at.Y - point.Y) < size.Y + PopupGap)
                {
                    point.Y = at.Y - size.Y - PopupGap;
                    moved = true;
                }
            }
        }

        return point;
    }
}
