using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Ui;

namespace Quillfen.Game.Scenes.Run;

/// <summary>Widget builders the run's HUD and panels share beyond the common kit: icons, pills, bars and placement.</summary>
internal static class RunUi
{
    public static readonly Color HudInk = Color.White;
    public static readonly Color HudShade = new(0.08f, 0.12f, 0.26f, 0.42f);
    public static readonly Color ThumbGlass = new(0.08f, 0.12f, 0.26f, 0.7f);

    /// <summary>Places a widget with its pivot at the same fraction of itself as <paramref name="anchor"/> is of the parent.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : Component
    {
        widget.GetComponent<RectTransform>()!.Place(anchor, offset, size);
        return widget;
    }

    /// <summary>Places a widget centred at <paramref name="top"/> below the parent's top edge's middle.</summary>
    public static T Row<T>(this T widget, float top, Vector2 size)
        where T : Component => widget.At(new Vector2(0.5f, 0f), new Vector2(0f, top), size);

    /// <summary>An image of a sprite that takes no pointer.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 size)
    {
        var image = UiKit.Widget(name, parent, size).GameObject.AddComponent<Image>(i => i.Sprite = sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded flat shape made for its size, taking no pointer.</summary>
    public static Image Shape(string name, Transform parent, Vector2 size, float radius, ShapeStyle style)
    {
        var texture = TextureFactory.RoundedRect(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y), radius, style, name);
        var image = UiKit.Widget(name, parent, size).GameObject.AddComponent<Image>(i => i.Sprite = new Sprite(texture));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label that takes no pointer, on one line.</summary>
    public static Text Line(string name, Transform parent, string content, Vector2 size, float fontSize, Color color, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var text = UiKit.Label(name, parent, content, size, fontSize, color);
        text.RaycastTarget = false;
        text.Wrap = false;
        text.HorizontalAlignment = align;
        return text;
    }

    /// <summary>A dark translucent pill behind HUD read-outs.</summary>
    public static Image Pill(string name, Transform parent, Vector2 size) =>
        Shape(name, parent, size, size.Y / 2f, new ShapeStyle(HudShade).WithOutline(new Color(1f, 1f, 1f, 0.35f), 3f));

    /// <summary>A bar from the left: a track and a fill the slider stretches to its value.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 size, Color fillTop, Color fillBottom)
    {
        var track = Shape(name, parent, size, size.Y / 2f, new ShapeStyle(HudShade).WithOutline(new Color(1f, 1f, 1f, 0.6f), 3f));
        var inset = 6f;
        var area = UiKit.Widget("Fill Area", track.Transform, Vector2.Zero);
        area.Stretch(inset);
        var fillSize = size - new Vector2(2f * inset, 2f * inset);
        var fill = Shape("Fill", area.Transform, fillSize, fillSize.Y / 2f, new ShapeStyle(fillTop).WithGradient(fillBottom));
        var fillRect = fill.GetComponent<RectTransform>()!;
        fillRect.Stretch();
        return track.GameObject.AddComponent<Slider>(s => s.FillRect = fillRect);
    }

    /// <summary>A big round touch button for the thumbs, with an arrow up or down and a caption.</summary>
    public static Button ThumbButton(string name, Transform parent, bool arrowUp, string caption, float diameter)
    {
        // A dark glass, so the white arrow and caption read over sky and earth alike.
        var style = new ShapeStyle(ThumbGlass).WithOutline(new Color(1f, 1f, 1f, 0.85f), 6f).WithShadow(HudShade, 0f, 6f);
        var texture = TextureFactory.RoundedRect((int)diameter, (int)diameter, diameter / 2f, style, name);
        var rect = UiKit.Widget(name, parent, new Vector2(diameter, diameter));
        rect.GameObject.AddComponent<Image>(i => i.Sprite = new Sprite(texture));
        var button = rect.GameObject.AddComponent<Button>(b =>
        {
            b.HighlightedColor = UiPalette.Hover;
            b.PressedColor = UiPalette.Press;
        });
        var arrowSize = new Vector2(diameter * 0.42f, diameter * 0.34f);
        ReadOnlySpan<Vector2> up = [new(0.5f, 0f), new(1f, 0.62f), new(0.7f, 0.62f), new(0.7f, 1f), new(0.3f, 1f), new(0.3f, 0.62f), new(0f, 0.62f)];
        ReadOnlySpan<Vector2> down = [new(0.3f, 0f), new(0.7f, 0f), new(0.7f, 0.38f), new(1f, 0.38f), new(0.5f, 1f), new(0f, 0.38f), new(0.3f, 0.38f)];
        var arrow = TextureFactory.Polygon((int)arrowSize.X, (int)arrowSize.Y, arrowUp ? up : down, new ShapeStyle(HudInk), name + "-arrow");
        Icon("Arrow", rect.Transform, new Sprite(arrow), arrowSize).At(new Vector2(0.5f, 0f), new Vector2(0f, diameter * 0.2f), arrowSize);
        Line("Caption", rect.Transform, caption, new Vector2(diameter, 50f), 34f, HudInk).At(new Vector2(0.5f, 1f), new Vector2(0f, -diameter * 0.18f), new Vector2(diameter, 50f));
        return button;
    }
}
