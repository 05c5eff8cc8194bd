using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Game.Scenes.Art;

/// <summary>Shortcuts over the texture painter for the art made by code: shapes by corner or centre, in pixels, y down.</summary>
internal readonly struct ArtPainter(TexturePainter painter)
{
    public TexturePainter Painter { get; } = painter;

    public void Ellipse(float x, float y, float w, float h, ShapeStyle style) => Painter.FillEllipse(new Rect(x, y, w, h), style);

    public void Circle(float cx, float cy, float r, ShapeStyle style) => Painter.FillEllipse(new Rect(cx - r, cy - r, 2f * r, 2f * r), style);

    public void Box(float x, float y, float w, float h, float radius, ShapeStyle style) => Painter.FillRoundedRect(new Rect(x, y, w, h), radius, style);

    public void Poly(ShapeStyle style, params ReadOnlySpan<Vector2> corners) => Painter.FillPolygon(corners, style);

    /// <summary>A flat fill.</summary>
    public static ShapeStyle Flat(uint rgb, float alpha = 1f) => new(Color.FromHex(rgb, alpha));

    /// <summary>A fill fading to a second colour downwards, with a dark outline.</summary>
    public static ShapeStyle Shaded(uint top, uint bottom, uint outline, float width = 3f) =>
        new ShapeStyle(Color.FromHex(top)).WithGradient(Color.FromHex(bottom)).WithOutline(Color.FromHex(outline), width);

    /// <summary>A flat fill with an outline.</summary>
    public static ShapeStyle Outlined(uint fill, uint outline, float width = 3f) =>
        new ShapeStyle(Color.FromHex(fill)).WithOutline(Color.FromHex(outline), width);
}
