using System.Numerics;
using Quillfen.Engine.Physics;

namespace Quillfen.Engine.Tests.Physics;

/// <summary>Builds the small scenes the physics tests share: a ground strip and a runner standing on it.</summary>
internal static class PhysicsFixture
{
    public const int GroundLayer = 8;

    /// <summary>Runner capsule: 1 wide, 2 tall, its bottom at the object's origin.</summary>
    public static readonly Vector2 RunnerSize = new(1f, 2f);
    public static readonly Vector2 RunnerOffset = new(0f, 1f);

    /// <summary>A solid box whose top edge is at <paramref name="top"/>, 1 unit thick.</summary>
    public static BoxCollider2D Ground(float centerX = 0f, float top = 0f, float width = 20f, string name = "Ground")
    {
        var obj = new GameObject(name) { Layer = GroundLayer };
        obj.Transform.Position = new Vector2(centerX, top - 0.5f);
        return obj.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(width, 1f));
    }

    public static Rigidbody2D Runner(Vector2 position, bool freezeX = false)
    {
        var obj = new GameObject("Runner") { Tag = "Player" };
        obj.Transform.Position = position;
        obj.AddComponent<CapsuleCollider2D>(c =>
        {
            c.Size = RunnerSize;
            c.Offset = RunnerOffset;
        });
        return obj.AddComponent<Rigidbody2D>(b => b.Constraints = freezeX ? RigidbodyConstraints2D.FreezePositionX : RigidbodyConstraints2D.None);
    }

    /// <summary>A runner at the origin without gravity, for contact tests without ground.</summary>
    public static Rigidbody2D FloatingRunner()
    {
        var body = Runner(Vector2.Zero);
        body.GravityScale = 0f;
        return body;
    }

    /// <summary>A trigger box tagged "Obstacle".</summary>
    public static BoxCollider2D Obstacle(Vector2 position, float size = 1f)
    {
        var obj = new GameObject("Obstacle") { Tag = "Obstacle" };
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(size);
            c.IsTrigger = true;
        });
    }

    public static ContactLog Listen(GameObject obj) => obj.AddComponent<ContactLog>();

    public static void Scroll(GameObject obj, float speed) => obj.AddComponent<Scroller>(s => s.Speed = speed);
}

/// <summary>Records the contact hooks it receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<Collider2D> Triggers { get; } = new();

    public List<Collision2D> Collisions { get; } = new();

    public Action<Collider2D>? OnTrigger { get; set; }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Collisions.Add(collision);
}

/// <summary>Moves its object left by setting the transform after the updates, as the run's scrolling does.</summary>
internal sealed class Scroller : Behaviour
{
    public float Speed { get; set; }

    protected internal override void LateUpdate() => Transform.Translate(new Vector2(-Speed * Time.DeltaTime, 0f));
}
