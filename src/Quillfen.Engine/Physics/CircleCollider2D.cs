using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>A circle; an unevenly scaled object scales it by its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    private protected override ColliderShape LocalShape(Vector2 scale)
        => new() { Radius = MathF.Abs(Radius) * MathF.Max(scale.X, scale.Y) };
}
