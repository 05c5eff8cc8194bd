using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>
/// A widget that draws: an <see cref="Image"/> or a <see cref="Text"/>. It fills its object's
/// rectangle. A disabled graphic, or one on an inactive object, neither draws nor takes the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    private protected Graphic()
    {
    }

    /// <summary>The colour as set; canvas groups and a button's state tint the drawn colour, not this value.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes the pointer (and so hides what lies under it from taps).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget whose state tints this graphic (a button's target graphic).</summary>
    internal Selectable? TintSource { get; set; }

    internal override void OnAttached()
    {
        // A button added before its image takes the image as soon as it arrives.
        var selectable = GameObject.GetComponent<Selectable>();
        if (selectable is not null && selectable.TargetGraphic is null)
        {
            selectable.TargetGraphic = this;
        }
    }

    /// <summary>Draws into <paramref name="rect"/> with the final colour (tint and group alpha applied).</summary>
    internal abstract void Draw(IRenderBackend backend, Rect rect, Color color);
}
