using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// Single-shape textures made by code. A shape fills its texture except for the room its drop
/// shadow needs, which is taken from the side the shadow falls on.
/// </summary>
/// <remarks>
/// Texture lifetimes. A texture's pixels are ordinary memory; its GPU copy is made when it is
/// first drawn. Every texture made by code (here, by <see cref="TexturePainter"/> or with
/// <c>new Texture</c>) belongs to the scene it is made and drawn in: its GPU copy is released
/// when that scene ends, with nothing for the scene builder to do, and a texture still drawn
/// afterwards is simply uploaded again for the next scene. Textures of objects kept across
/// scenes (kept services) and of caches that last the app run are made app-run textures with
/// <see cref="Texture.KeepForAppRun"/>. Decoded images (downloads, cached image files) are
/// released once nothing holds the texture any more.
/// </remarks>
public static class TextureFactory
{
    public static Texture RoundedRect(int width, int height, float radius, ShapeStyle style, string name = "rounded-rect")
    {
        var painter = new TexturePainter(width, height);
        painter.FillRoundedRect(ShapeArea(width, height, style), radius, style);
        return painter.ToTexture(name);
    }

    public static Texture Ellipse(int width, int height, ShapeStyle style, string name = "ellipse")
    {
        var painter = new TexturePainter(width, height);
        painter.FillEllipse(ShapeArea(width, height, style), style);
        return painter.ToTexture(name);
    }

    public static Texture Circle(int diameter, ShapeStyle style, string name = "circle") => Ellipse(diameter, diameter, style, name);

    /// <summary>A polygon whose corners are given in 0..1 of the shape's area (y down).</summary>
    public static Texture Polygon(int width, int height, ReadOnlySpan<Vector2> corners, ShapeStyle style, string name = "polygon")
    {
        var area = ShapeArea(width, height, style);
        Span<Vector2> placed = corners.Length <= 32 ? stackalloc Vector2[corners.Length] : new Vector2[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            placed[i] = new Vector2(area.X + corners[i].X * area.Width, area.Y + corners[i].Y * area.Height);
        }

        var painter = new TexturePainter(width, height);
        painter.FillPolygon(placed, style);
        return painter.ToTexture(name);
    }

    public static Texture VerticalGradient(int width, int height, Color top, Color bottom, string name = "vertical-gradient")
    {
        var painter = new TexturePainter(width, height);
        painter.FillVerticalGradient(new Rect(0, 0, width, height), top, bottom);
        return painter.ToTexture(name);
    }

    public static Texture HorizontalGradient(int width, int height, Color left, Color right, string name = "horizontal-gradient")
    {
        var painter = new TexturePainter(width, height);
        painter.FillHorizontalGradient(new Rect(0, 0, width, height), left, right);
        return painter.ToTexture(name);
    }

    /// <summary>The part of a texture a shape may fill once its shadow has room.</summary>
    public static Rect ShapeArea(int width, int height, ShapeStyle style)
    {
        var offset = style.HasShadow ? style.ShadowOffset : Vector2.Zero;
        var dx = MathF.Abs(offset.X);
        var dy = MathF.Abs(offset.Y);
        return new Rect(offset.X < 0 ? dx : 0f, offset.Y < 0 ? dy : 0f, MathF.Max(width - dx, 1f), MathF.Max(height - dy, 1f));
    }
}
