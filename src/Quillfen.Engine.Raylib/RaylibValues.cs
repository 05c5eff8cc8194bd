/*
 * Converts engine colours and rectangles into raylib's structs for the drawing calls.
 */
using Quillfen.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Quillfen.Engine.Raylib;

/// <summary>Engine values as raylib's.</summary>
internal static class RaylibValues
{
    internal static RlColor ToRaylib(this Color color)
    {
        // Most sprites are drawn untinted.
        if (color == Color.White)
        {
            return RlColor.White;
        }

        // Other colours go through their byte form, alpha included, so translucency reaches
        // raylib.
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    internal static RlRectangle ToRaylib(this Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
