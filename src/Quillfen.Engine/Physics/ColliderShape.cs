using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>
/// A collider in world space as a rounded box: an axis-aligned core box grown by a radius. A box
/// has no radius, a circle no core, a capsule a core line. Two such shapes overlap exactly when
/// the distance of their centres lies inside the rounded box of summed cores and radii, which
/// keeps every pair of shapes to the same few lines.
/// </summary>
internal struct ColliderShape
{
    public Vector2 Center;
    public Vector2 Half;
    public float Radius;

    public readonly float Bottom => Center.Y - Half.Y - Radius;

    public readonly float Top => Center.Y + Half.Y + Radius;

    /// <summary>Whether the shapes overlap, touch, or lie less than <paramref name="margin"/> apart.</summary>
    public static bool Overlap(in ColliderShape a, in ColliderShape b, float margin)
    {
        var d = a.Center - b.Center;
        var gapX = MathF.Max(MathF.Abs(d.X) - (a.Half.X + b.Half.X), 0f);
        var gapY = MathF.Max(MathF.Abs(d.Y) - (a.Half.Y + b.Half.Y), 0f);
        var reach = a.Radius + b.Radius + margin;
        return gapX * gapX + gapY * gapY <= reach * reach;
    }

    /// <summary>
    /// How far <paramref name="a"/> has to move straight up, down, left or right to stop
    /// overlapping <paramref name="b"/>; false when they do not overlap.
    /// </summary>
    public static bool Separation(in ColliderShape a, in ColliderShape b, out float up, out float down, out float left, out float right)
    {
        var d = a.Center - b.Center;
        var half = a.Half + b.Half;
        var radiusSquared = (a.Radius + b.Radius) * (a.Radius + b.Radius);
        var gapX = MathF.Max(MathF.Abs(d.X) - half.X, 0f);
        var gapY = MathF.Max(MathF.Abs(d.Y) - half.Y, 0f);

        // Reach along one axis at the other axis' gap: the round part shrinks towards the corners.
        var reachY = half.Y + MathF.Sqrt(MathF.Max(radiusSquared - gapX * gapX, 0f));
        var reachX = half.X + MathF.Sqrt(MathF.Max(radiusSquared - gapY * gapY, 0f));
        up = reachY - d.Y;
        down = reachY + d.Y;
        right = reachX - d.X;
        left = reachX + d.X;
        return up > 0f && down > 0f && left > 0f && right > 0f;
    }
}
