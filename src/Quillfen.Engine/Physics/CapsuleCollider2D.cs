using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>
/// A capsule filling its <see cref="Size"/>: upright with round ends at top and bottom when it is
/// taller than wide, lying on its side when it is wider than tall (as a sliding character's is).
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(0.5f, 1f);

    private protected override ColliderShape LocalShape(Vector2 scale)
    {
        var size = Vector2.Abs(Size) * scale;
        var radius = MathF.Min(size.X, size.Y) * 0.5f;
        return new ColliderShape { Half = size * 0.5f - new Vector2(radius), Radius = radius };
    }
}
