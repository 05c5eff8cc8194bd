namespace Quillfen.Engine.Physics;

/// <summary>What a behaviour is told about the collider its object collided with.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider)
    {
        Collider = collider;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
