using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>
/// A body that the physics step moves. Its colliders are the colliders on its own object; the
/// step writes the moved position back to the object's transform, and a position set on the
/// transform is taken up by the next step. Dynamic bodies stop at solid colliders that have no
/// dynamic body; two dynamic bodies pass through each other and only report their contact.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private float _mass = 1f;
    private Vector2 _force;
    private bool _interpolate;
    private PhysicsWorld? _world;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    /// <summary>Divides impulses and forces; must be above 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
        }
    }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    public RigidbodyConstraints2D Constraints { get; set; }

    /// <summary>
    /// Draws the body (and its children with it) between the positions of its last two physics
    /// steps, so it moves smoothly while frames come faster than steps. What code reads, the
    /// transform's position, stays the position of the last step.
    /// </summary>
    public bool Interpolate
    {
        get => _interpolate;
        set
        {
            if (_interpolate == value)
            {
                return;
            }

            _interpolate = value;
            _world?.InterpolationChanged(value);
        }
    }

    internal List<Collider2D> Colliders { get; } = new();

    internal bool FreezesX => (Constraints & RigidbodyConstraints2D.FreezePositionX) != 0;

    /// <summary>Start of the current fixed step, to tell a landing from a side hit.</summary>
    internal Vector2 StepStart;

    /// <summary>Working position during a fixed step.</summary>
    internal Vector2 StepPosition;

    /// <summary>Where the last fixed step moved the body from and to.</summary>
    internal Vector2 SteppedFrom;
    internal Vector2 SteppedTo;
    internal bool HasStepped;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            Velocity += force / _mass;
        }
        else
        {
            _force += force;
        }
    }

    /// <summary>Hands over the forces gathered since the last step and clears them.</summary>
    internal Vector2 TakeForce()
    {
        var force = _force;
        _force = Vector2.Zero;
        return force;
    }

    internal void Attach(Collider2D collider)
    {
        collider.AttachedRigidbody = this;
        Colliders.Add(collider);
    }

    internal void Detach(Collider2D collider)
    {
        collider.AttachedRigidbody = null;
        Colliders.Remove(collider);
    }

    internal override void OnAttached()
    {
        _world = Runtime.Current.Physics;
        _world.AddBody(this);
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { AttachedRigidbody: null, IsDestroyed: false } collider)
            {
                Attach(collider);
            }
        }
    }

    internal override void OnRemoved()
    {
        _world?.RemoveBody(this);
        _world = null;
        for (var i = Colliders.Count - 1; i >= 0; i--)
        {
            Detach(Colliders[i]);
        }
    }
}
