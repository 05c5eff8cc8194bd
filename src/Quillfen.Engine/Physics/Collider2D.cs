using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>
/// A shape on an object for contacts and queries. It follows its object's world position and
/// lossy scale; the object's rotation is ignored (every shape stays axis-aligned). Colliders on
/// inactive objects take no part in anything. Size, radius and offset may change at any time.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly Collision2D _asCollision;

    // Made with the collider, so a first contact in the middle of play allocates nothing.
    protected Collider2D()
    {
        _asCollision = new Collision2D(this);
    }

    /// <summary>A trigger reports contacts but stops nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The body on the same object, or null.</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    internal int Id;

    /// <summary>Taking part in the current fixed step.</summary>
    internal bool InWorld;

    /// <summary>World shape during the current fixed step.</summary>
    internal ColliderShape Shape;

    /// <summary>What a collision partner is told about this collider (made once, never changes).</summary>
    internal Collision2D AsCollision => _asCollision;

    /// <summary>The shape where the object stands now.</summary>
    internal ColliderShape ComputeShape()
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        var shape = LocalShape(Vector2.Abs(scale));
        shape.Center = transform.Position + Offset * scale;
        return shape;
    }

    /// <summary>The shape's core and radius at the given scale, centred on 0.</summary>
    private protected abstract ColliderShape LocalShape(Vector2 scale);

    internal override void OnAttached()
    {
        Runtime.Current.Physics.AddCollider(this);
        GameObject.GetComponent<Rigidbody2D>()?.Attach(this);
    }

    internal override void OnRemoved()
    {
        Runtime.Current.Physics.RemoveCollider(this);
        AttachedRigidbody?.Detach(this);
    }
}
