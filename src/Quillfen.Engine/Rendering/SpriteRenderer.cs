namespace Quillfen.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's place in the world, through the main camera. Higher
/// <see cref="SortingOrder"/> draws later (on top); equal orders draw in creation order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private RenderRuntime? _rendering;
    private int _sortingOrder;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite left to right about its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite top to bottom about its pivot.</summary>
    public bool FlipY { get; set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value != _sortingOrder)
            {
                _sortingOrder = value;
                _rendering?.OrderChanged();
            }
        }
    }

    /// <summary>Creation order, the tie-break of equal sorting orders.</summary>
    internal long Sequence { get; set; }

    internal override void OnAttached()
    {
        _rendering = Runtime.Current.Rendering;
        _rendering.Add(this);
    }

    internal override void OnRemoved() => _rendering?.Removed();
}
