using System.Numerics;

namespace Quillfen.Engine.Physics;

/// <summary>Settings and queries of the current run's physics; every run starts with the defaults.</summary>
public static class Physics2D
{
    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>World units per second squared; (0, −9.81) by default.</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Scaled seconds of one physics step; 0.02 by default.</summary>
    public static float FixedDeltaTime
    {
        get => World.FixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            World.FixedDeltaTime = value;
        }
    }

    /// <summary>
    /// The first solid collider on a layer of <paramref name="layerMask"/> that the circle touches,
    /// or null. Triggers are left out: a ground check asks for something to stand on.
    /// </summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
        => World.OverlapCircle(point, radius, layerMask);
}
