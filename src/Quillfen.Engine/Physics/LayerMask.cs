/*
 * Wraps an int as an immutable bit set that converts implicitly both ways, so a mask fits the int
 * parameter of Physics2D.OverlapCircle.
 */
namespace Quillfen.Engine.Physics;

/// <summary>A set of object layers (bit n stands for layer n); the default mask is empty.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value)
    {
        Value = value;
    }

    public int Value { get; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    /// <summary>The mask of the given layer numbers (0..31).</summary>
    public static LayerMask GetMask(params ReadOnlySpan<int> layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
            // Layers 0 and 3 give 1 | 8 = 9; a repeated layer changes nothing, and layer 31 makes
            // the value negative.
            value |= 1 << layer;
        }

        return new LayerMask(value);
    }

    /// <summary>
    /// The cast turns a negative layer into a huge number, so one comparison rejects both ends;
    /// unchecked, the shift would wrap 32 to layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;
}
