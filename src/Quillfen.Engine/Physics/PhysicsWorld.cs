using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>
/// The physics of one app run. Each frame it runs fixed steps of scaled time; a step moves the
/// bodies, pushes dynamic bodies out of solid colliders and reports the contacts that began.
/// </summary>
internal sealed class PhysicsWorld
{
    /// <summary>Catch-up bound: after a long frame the backlog beyond this is dropped.</summary>
    internal const int MaxStepsPerFrame = 5;

    /// <summary>Shapes this close count as touching, so a body resting on the ground stays in contact.</summary>
    internal const float ContactOffset = 0.01f;

    private const int ResolveIterations = 4;

    /// <summary>A body whose bottom was at most this far below a collider's top lands on it.</summary>
    private const float LandingSlop = 0.01f;

    private readonly FrameClock _clock;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Contact> _began = new();
    private HashSet<ulong> _touching = new();
    private HashSet<ulong> _touchingNow = new();
    private float _accumulator;
    private int _lastColliderId;
    private int _interpolating;

    internal PhysicsWorld(FrameClock clock)
    {
        _clock = clock;
    }

    internal Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal float FixedDeltaTime { get; set; } = 0.02f;

    internal void AddBody(Rigidbody2D body)
    {
        _bodies.Add(body);
        if (body.Interpolate)
        {
            _interpolating++;
        }
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        if (_bodies.Remove(body) && body.Interpolate)
        {
            _interpolating--;
        }

        // The object may live on without its body; it is drawn where it is.
        body.Transform.DrawOffset = Vector2.Zero;
    }

    /// <summary>A body in this world turned its interpolation on or off.</summary>
    internal void InterpolationChanged(bool on) => _interpolating += on ? 1 : -1;

    /// <summary>Whether any body is drawn interpolated (so drawing needs to look at offsets).</summary>
    internal bool AnyInterpolated => _interpolating > 0;

    /// <summary>
    /// Sets every body's draw offset for this frame: an interpolated body is drawn between the
    /// positions before and after its last step, by how far the time has got towards the next
    /// step. A body moved by code since its last step is drawn where it is.
    /// </summary>
    internal void UpdateDrawOffsets()
    {
        var alpha = Math.Clamp(_accumulator / FixedDeltaTime, 0f, 1f);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var transform = body.Transform;
            var offset = Vector2.Zero;
            if (body.Interpolate && body.HasStepped && body.GameObject.ActiveInHierarchy)
            {
                var now = transform.Position;
                if (now == body.SteppedTo)
                {
                    offset = (body.SteppedFrom - now) * (1f - alpha);
                }
            }

            transform.DrawOffset = offset;
        }
    }

    internal void AddCollider(Collider2D collider)
    {
        collider.Id = ++_lastColliderId;
        _colliders.Add(collider);
    }

    internal void RemoveCollider(Collider2D collider) => _colliders.Remove(collider);

    /// <summary>The frame's physics stage.</summary>
    internal void Step()
    {
        var delta = _clock.DeltaTime;
        if (!(delta > 0f))
        {
            return;
        }

        _accumulator += delta;
        var steps = 0;
        while (_accumulator >= FixedDeltaTime)
        {
            if (steps == MaxStepsPerFrame)
            {
                _accumulator = 0f;
                break;
            }

            _accumulator -= FixedDeltaTime;
            FixedStep(FixedDeltaTime);
            steps++;
        }
    }

    internal Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        var circle = new ColliderShape { Center = point, Radius = MathF.Abs(radius) };
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var obj = collider.GameObject;
            if (collider.IsTrigger || (layerMask & (1 << obj.Layer)) == 0 || !obj.ActiveInHierarchy)
            {
                continue;
            }

            var shape = collider.ComputeShape();
            if (ColliderShape.Overlap(circle, shape, 0f))
            {
                return collider;
            }
        }

        return null;
    }

    private static bool Moves(Rigidbody2D body)
        => body.BodyType != RigidbodyType2D.Static && body.GameObject.ActiveInHierarchy;

    private static bool IsDynamic(Rigidbody2D? body)
        => body is { BodyType: RigidbodyType2D.Dynamic } && body.GameObject.ActiveInHierarchy;

    private static ulong PairKey(Collider2D a, Collider2D b)
    {
        var (low, high) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((ulong)(uint)low << 32) | (uint)high;
    }

    private static void Shift(Rigidbody2D body, Vector2 delta)
    {
        body.StepPosition += delta;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].Shape.Center += delta;
        }
    }

    private void FixedStep(float step)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            collider.InWorld = collider.GameObject.ActiveInHierarchy;
            if (collider.InWorld)
            {
                collider.Shape = collider.ComputeShape();
            }
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            if (Moves(_bodies[i]))
            {
                Integrate(_bodies[i], step);
            }
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!Moves(body))
            {
                continue;
            }

            if (body.BodyType == RigidbodyType2D.Dynamic)
            {
                Resolve(body);
            }

            if (body.StepPosition != body.StepStart)
            {
                body.Transform.Position = body.StepPosition;
            }

            body.SteppedFrom = body.StepStart;
            body.SteppedTo = body.Transform.Position;
            body.HasStepped = true;
        }

        FindBegunContacts();
        DeliverBegunContacts();
    }

    private void Integrate(Rigidbody2D body, float step)
    {
        var velocity = body.Velocity;
        if (body.BodyType == RigidbodyType2D.Dynamic)
        {
            velocity += (Gravity * body.GravityScale + body.TakeForce() / body.Mass) * step;
        }

        if (body.FreezesX)
        {
            velocity.X = 0f;
        }

        body.Velocity = velocity;
        body.StepStart = body.Transform.Position;
        body.StepPosition = body.StepStart;
        Shift(body, velocity * step);
    }

    /// <summary>
    /// Pushes the body out of every solid collider without a dynamic body of its own, straight
    /// along one axis: up onto a collider it was standing on or falling onto, down from one it
    /// rose into, else along the shortest way out. Speed into the collider is taken away, so the
    /// body neither sinks nor bounces, and ground moved sideways under it never shifts its x.
    /// </summary>
    private void Resolve(Rigidbody2D body)
    {
        var own = body.Colliders;
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var pushed = false;
            for (var i = 0; i < own.Count; i++)
            {
                var mine = own[i];
                if (!mine.InWorld || mine.IsTrigger)
                {
                    continue;
                }

                for (var j = 0; j < _colliders.Count; j++)
                {
                    var other = _colliders[j];
                    if (!other.InWorld || other.IsTrigger || other.AttachedRigidbody == body || IsDynamic(other.AttachedRigidbody))
                    {
                        continue;
                    }

                    if (!ColliderShape.Separation(mine.Shape, other.Shape, out var up, out var down, out var left, out var right))
                    {
                        continue;
                    }

                    var travelled = body.StepPosition.Y - body.StepStart.Y;
                    Vector2 push;
                    if (mine.Shape.Bottom - travelled >= other.Shape.Top - LandingSlop)
                    {
                        push = new Vector2(0f, up);
                    }
                    else if (mine.Shape.Top - travelled <= other.Shape.Bottom + LandingSlop)
                    {
                        push = new Vector2(0f, -down);
                    }
                    else if (MathF.Min(left, right) < MathF.Min(up, down))
                    {
                        if (body.FreezesX)
                        {
                            // It cannot go the short way, and a long way round would teleport it.
                            continue;
                        }

                        push = new Vector2(left < right ? -left : right, 0f);
                    }
                    else
                    {
                        push = new Vector2(0f, up <= down ? up : -down);
                    }

                    Shift(body, push);
                    body.Velocity = StopInto(body.Velocity, push);
                    pushed = true;
                }
            }

            if (!pushed)
            {
                break;
            }
        }
    }

    private static Vector2 StopInto(Vector2 velocity, Vector2 push)
    {
        if ((push.Y > 0f && velocity.Y < 0f) || (push.Y < 0f && velocity.Y > 0f))
        {
            velocity.Y = 0f;
        }

        if ((push.X > 0f && velocity.X < 0f) || (push.X < 0f && velocity.X > 0f))
        {
            velocity.X = 0f;
        }

        return velocity;
    }

    /// <summary>
    /// Every pair touching now that did not touch at the end of the last step. Only bodies start
    /// pairs: a trigger pair needs a moving (non-static) body on one side, a solid pair a dynamic one.
    /// </summary>
    private void FindBegunContacts()
    {
        _touchingNow.Clear();
        for (var b = 0; b < _bodies.Count; b++)
        {
            var body = _bodies[b];
            if (!Moves(body))
            {
                continue;
            }

            var dynamic = body.BodyType == RigidbodyType2D.Dynamic;
            var own = body.Colliders;
            for (var i = 0; i < own.Count; i++)
            {
                var mine = own[i];
                if (!mine.InWorld)
                {
                    continue;
                }

                for (var j = 0; j < _colliders.Count; j++)
                {
                    var other = _colliders[j];
                    if (!other.InWorld || other.AttachedRigidbody == body)
                    {
                        continue;
                    }

                    var trigger = mine.IsTrigger || other.IsTrigger;
                    if (!trigger && !dynamic && !IsDynamic(other.AttachedRigidbody))
                    {
                        continue;
                    }

                    if (!ColliderShape.Overlap(mine.Shape, other.Shape, ContactOffset))
                    {
                        continue;
                    }

                    // A pair of two bodies is met from both sides; it counts once.
                    var key = PairKey(mine, other);
                    if (_touchingNow.Add(key) && !_touching.Contains(key))
                    {
                        _began.Add(new Contact(mine, other, trigger));
                    }
                }
            }
        }

        (_touching, _touchingNow) = (_touchingNow, _touching);
    }

    private void DeliverBegunContacts()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var contact = _began[i];
            Deliver(contact.A.GameObject, contact.B, contact.IsTrigger);
            Deliver(contact.B.GameObject, contact.A, contact.IsTrigger);
        }

        _began.Clear();
    }

    /// <summary>Tells every behaviour of an active object, enabled or not, about the other collider.</summary>
    private static void Deliver(GameObject target, Collider2D other, bool trigger)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && target.ActiveInHierarchy; i++)
        {
            if (components[i] is not Behaviour { IsDestroyed: false } behaviour)
            {
                continue;
            }

            try
            {
                if (trigger)
                {
                    behaviour.OnTriggerEnter2D(other);
                }
                else
                {
                    behaviour.OnCollisionEnter2D(other.AsCollision);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private readonly record struct Contact(Collider2D A, Collider2D B, bool IsTrigger);
}
