using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// How a shape made by code is painted: a fill (flat, or a vertical gradient to
/// <see cref="FillBottom"/>), an optional outline inside its edge that blends softly into the
/// fill, and an optional one-step drop shadow: the same shape, offset, in one flat colour.
/// </summary>
public readonly record struct ShapeStyle
{
    public ShapeStyle(Color fill)
    {
        Fill = fill;
    }

    public Color Fill { get; init; }

    /// <summary>When set, the fill runs from <see cref="Fill"/> at the top to this at the bottom.</summary>
    public Color? FillBottom { get; init; }

    public Color Outline { get; init; }

    /// <summary>Outline thickness in pixels, inside the shape's edge; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    public Color Shadow { get; init; }

    /// <summary>The shadow's offset in pixels, y down; (0, 0) or a clear shadow colour for none.</summary>
    public Vector2 ShadowOffset { get; init; }

    public ShapeStyle WithGradient(Color bottom) => this with { FillBottom = bottom };

    public ShapeStyle WithOutline(Color color, float width) => this with { Outline = color, OutlineWidth = width };

    public ShapeStyle WithShadow(Color color, float offsetX, float offsetY) => this with { Shadow = color, ShadowOffset = new Vector2(offsetX, offsetY) };

    internal bool HasShadow => Shadow.A > 0f && ShadowOffset != Vector2.Zero;
}
