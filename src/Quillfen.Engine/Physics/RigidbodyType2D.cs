namespace Quillfen.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and its velocity; stopped by solid colliders.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity (or its transform); nothing stops it.</summary>
    Kinematic,

    /// <summary>Never moved by the physics step; counts as no body for contacts.</summary>
    Static,
}
