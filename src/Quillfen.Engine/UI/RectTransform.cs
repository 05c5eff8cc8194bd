using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>
/// The placement of a widget inside its parent's rectangle, in canvas units with y down
/// (anchors and pivot run from (0, 0) at the top-left to (1, 1) at the bottom-right). The
/// anchors mark a point or a span of the parent; the size is that span plus
/// <see cref="SizeDelta"/>; the pivot lands <see cref="AnchoredPosition"/> away from the anchors'
/// point at the pivot's fraction. The parent is the nearest ancestor with a rect transform;
/// a canvas object, or the lack of any, stands for the whole canvas. Scale and rotation of the
/// object's transform are not applied to widgets.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = _centre;

    public Vector2 AnchorMax { get; set; } = _centre;

    public Vector2 Pivot { get; set; } = _centre;

    /// <summary>The size beyond the anchors' span: the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The widget's rectangle on the canvas, worked out from its parents now.</summary>
    public Rect Rect => GameObject.GetComponent<Canvas>() is not null ? Canvas.ScreenRect : Layout(ParentRectOf(GameObject));

    /// <summary>The pivot's point on the canvas; setting it moves the widget there.</summary>
    public Vector2 Position
    {
        get
        {
            var rect = Rect;
            return new Vector2(rect.X + rect.Width * Pivot.X, rect.Y + rect.Height * Pivot.Y);
        }

        set
        {
            var parent = ParentRectOf(GameObject);
            AnchoredPosition = value - AnchorPoint(parent);
        }
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = _centre;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// A fixed size at one anchor of the parent, the pivot at the same fraction of the widget
    /// (an anchor of (1, 0) puts the widget's top-right corner <paramref name="offset"/> from
    /// the parent's top-right corner).
    /// </summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
    }

    /// <summary>The canvas rectangle of any object: its rect transform's, else its parent's.</summary>
    internal static Rect RectOf(GameObject obj)
    {
        if (obj.GetComponent<Canvas>() is not null)
        {
            return Canvas.ScreenRect;
        }

        var own = obj.GetComponent<RectTransform>();
        return own is not null ? own.Layout(ParentRectOf(obj)) : ParentRectOf(obj);
    }

    /// <summary>This widget's rectangle inside a parent rectangle.</summary>
    internal Rect Layout(Rect parent)
    {
        var size = new Vector2(parent.Width * (AnchorMax.X - AnchorMin.X), parent.Height * (AnchorMax.Y - AnchorMin.Y)) + SizeDelta;
        var pivot = AnchorPoint(parent) + AnchoredPosition;
        return new Rect(pivot.X - size.X * Pivot.X, pivot.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    private static Rect ParentRectOf(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        return parent is null ? Canvas.ScreenRect : RectOf(parent.GameObject);
    }

    private Vector2 AnchorPoint(Rect parent)
    {
        var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var span = new Vector2(parent.Width * (AnchorMax.X - AnchorMin.X), parent.Height * (AnchorMax.Y - AnchorMin.Y));
        return min + span * Pivot;
    }
}
