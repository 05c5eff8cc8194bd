/*
 * Creates a short-lived label for one pickup from a template, places it on the main canvas and
 * hands its text, colour and icon to the popup's ScoreEffect. It only displays: the run's points
 * are added up separately for the result screen. Without a template or a live canvas nothing is
 * shown.
 */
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

    /// <summary>Shows "+n" with the pickup's icon where <paramref name="worldPosition"/> is on the screen.</summary>
    public void ShowScoreEffect(Vector3 worldPosition, GemSize size)
    {
        if (scoreEffectTemplate is null || !mainCanvas.IsAlive())
        {
            return;
        }

        var popup = scoreEffectTemplate.Instantiate(mainCanvas.Transform);
        var camera = Camera.Main;
        // The depth is dropped, as only X and Y decide the canvas point. Without a main camera the
        // popup lands at (0, 0).
        var point = camera is null ? Vector2.Zero : camera.WorldToCanvasPoint(new Vector2(worldPosition.X, worldPosition.Y));
        var rect = popup.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.Position = point;
        }

        var effect = popup.GetComponent<ScoreEffect>();
        if (effect is null)
        {
            return;
        }

        // Gem labels must match the weights in ShowResultPanelSequence, so a big gem shows +3 and
        // adds 3 there. A coin's +1 is no part of those points. An unlisted size gives an empty
        // label without an icon instead of throwing.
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
}
