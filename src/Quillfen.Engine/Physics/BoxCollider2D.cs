/*
 * Halves the scaled absolute size into the shape's core and leaves its radius 0, keeping corners
 * square.
 */
using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>An axis-aligned box.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    private protected override ColliderShape LocalShape(Vector2 scale)
        => new() { Half = Vector2.Abs(Size) * scale * 0.5f };
}
