namespace Quillfen.Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force acting through the next fixed step: velocity += force / mass × step.</summary>
    Force,

    /// <summary>At once: velocity += impulse / mass.</summary>
    Impulse,
}
