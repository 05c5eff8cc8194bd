namespace Quillfen.Engine.Physics;

/// <summary>Axes the physics step may not move a body along.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,

    /// <summary>The body keeps its x: no horizontal velocity, no horizontal push out of colliders.</summary>
    FreezePositionX = 1,
}
