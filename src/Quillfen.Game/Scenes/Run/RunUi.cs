using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;

namespace Quillfen.Game.Scenes.Run;

/// <summary>Widget builders the run's HUD shares beyond the common kit: pills, bars and thumb buttons.</summary>
internal static class RunUi
{
    public static readonly Color HudInk = Color.White;
    public static readonly Color HudShade = new(0.08f, 0.12f, 0.26f, 0.42f);
    public static readonly Color ThumbGlass = new(0.08f, 0.12f, 0.26f, 0.7f);

    /// <summary>A dark translucent pill behind HUD read-outs.</summary>
    public static Image Pill(string name, Transform parent, Vector2 size) =>
        UiKit.RoundedImage(name, parent, size, size.Y / 2f, new ShapeStyle(HudShade).WithOutline(new Color(1f, 1f, 1f, 0.35f), 3f));

    /// <summary>A bar from the left: a track and a fill the slider stretches to its value.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 size, Color fillTop, Color fillBottom)
    {
        var track = UiKit.RoundedImage(name, parent, size, size.Y / 2f, new ShapeStyle(HudShade).WithOutline(new Color(1f, 1f, 1f, 0.6f), 3f));
        var inset = 6f;
        var area = UiKit.Widget("Fill Area", track.Transform, Vector2.Zero);
        area.Stretch(inset);
        var fillSize = size - new Vector2(2f * inset, 2f * inset);
        var fill = UiKit.RoundedImage("Fill", area.Transform, fillSize, fillSize.Y / 2f, new ShapeStyle(fillTop).WithGradient(fillBottom)).Filling();
        return track.GameObject.AddComponent<Slider>(s => s.FillRect = UiLayout.RectOf(fill));
    }

    /// <summary>A big round touch button for the thumbs, with an arrow up or down and a caption.</summary>
    public static Button ThumbButton(string name, Transform parent, bool arrowUp, string caption, float diameter)
    {
        // A dark glass, so the white arrow and caption read over sky and earth alike.
        var style = new ShapeStyle(ThumbGlass).WithOutline(new Color(1f, 1f, 1f, 0.85f), 6f).WithShadow(HudShade, 0f, 6f);
        var image = UiKit.RoundedImage(name, parent, new Vector2(diameter, diameter), diameter / 2f, style);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>(b =>
        {
            b.HighlightedColor = UiPalette.Hover;
            b.PressedColor = UiPalette.Press;
        });
        var arrowSize = new Vector2(diameter * 0.42f, diameter * 0.34f);
        ReadOnlySpan<Vector2> up = [new(0.5f, 0f), new(1f, 0.62f), new(0.7f, 0.62f), new(0.7f, 1f), new(0.3f, 1f), new(0.3f, 0.62f), new(0f, 0.62f)];
        ReadOnlySpan<Vector2> down = [new(0.3f, 0f), new(0.7f, 0f), new(0.7f, 0.38f), new(1f, 0.38f), new(0.5f, 1f), new(0f, 0.38f), new(0.3f, 0.38f)];
        var arrow = TextureFactory.Polygon((int)arrowSize.X, (int)arrowSize.Y, arrowUp ? up : down, new ShapeStyle(HudInk), name + "-arrow");
        UiKit.Icon("Arrow", image.Transform, new Sprite(arrow), arrowSize).AtTop(diameter * 0.2f);
        UiKit.Line("Caption", image.Transform, caption, new Vector2(diameter, 50f), 34f, HudInk).At(UiAnchor.Bottom, new Vector2(0f, -diameter * 0.18f));
        return button;
    }
}
