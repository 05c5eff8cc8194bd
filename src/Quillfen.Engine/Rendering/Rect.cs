using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>An axis-aligned rectangle: X and Y of its top-left corner in canvas space (y down), or of its minimum corner elsewhere.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;
}
