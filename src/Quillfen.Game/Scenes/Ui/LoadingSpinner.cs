using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scenes.Ui;

/// <summary>A ring of dots with a bright one running round it, on real time so it turns while the game is paused.</summary>
internal sealed class LoadingSpinner : Behaviour
{
    private const int DotCount = 8;
    private const float TurnSeconds = 0.96f;
    private const float DimAlpha = 0.22f;

    public Image[] dots = [];

    /// <summary>A spinner of the given diameter, centred in its parent.</summary>
    public static LoadingSpinner Create(string name, Transform parent, float diameter, float dotDiameter)
    {
        var rect = UiKit.Widget(name, parent, new Vector2(diameter, diameter));
        var dots = new Image[DotCount];
        var radius = (diameter - dotDiameter) / 2f;
        for (var i = 0; i < DotCount; i++)
        {
            var angle = MathF.Tau * i / DotCount;
            dots[i] = UiKit.Dot("Dot", rect.Transform, dotDiameter, UiPalette.PrimaryBottom).At(UiAnchor.Centre, new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius);
        }

        return rect.GameObject.AddComponent<LoadingSpinner>(s => s.dots = dots);
    }

    protected override void Update()
    {
        var head = Time.RealtimeSinceStartup / TurnSeconds % 1f * dots.Length;
        for (var i = 0; i < dots.Length; i++)
        {
            // How far behind the running head this dot is, in dots.
            var behind = (head - i + dots.Length) % dots.Length;
            var fade = 1f - behind / dots.Length;
            var dot = dots[i];
            dot.Color = dot.Color.WithAlpha(DimAlpha + (1f - DimAlpha) * fade * fade);
        }
    }
}
