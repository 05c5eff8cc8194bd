using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scenes.Ui;

/// <summary>
/// Placing the kit's widgets in their parents: at an anchor, filling the parent, and rows and
/// columns that space their children. Every widget keeps the size its builder gave it unless a
/// placement names another.
/// </summary>
internal static class UiLayout
{
    /// <summary>The rectangle of a widget the kit built.</summary>
    public static RectTransform RectOf(Component widget) =>
        widget as RectTransform ?? widget.GetComponent<RectTransform>() ?? throw new ArgumentException(widget.GameObject.Name + " is no widget.", nameof(widget));

    /// <summary>Places the widget at <paramref name="anchor"/> of its parent, moved by <paramref name="offset"/>, at its own size.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 offset)
        where T : Component
    {
        var rect = RectOf(widget);
        rect.Place(anchor, offset, rect.SizeDelta);
        return widget;
    }

    /// <summary>Places the widget at <paramref name="anchor"/> of its parent with a new size.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : Component
    {
        RectOf(widget).Place(anchor, offset, size);
        return widget;
    }

    /// <summary>Centres the widget across its parent, <paramref name="top"/> below the parent's top edge.</summary>
    public static T AtTop<T>(this T widget, float top)
        where T : Component => widget.At(UiAnchor.Top, new Vector2(0f, top));

    /// <summary>Stretches the widget over its parent, <paramref name="inset"/> in from each edge.</summary>
    public static T Filling<T>(this T widget, float inset = 0f)
        where T : Component
    {
        RectOf(widget).Stretch(inset);
        return widget;
    }

    /// <summary>
    /// Lays <paramref name="items"/> side by side from left to right, <paramref name="gap"/> apart;
    /// the row as a whole sits at <paramref name="anchor"/> of the parent, moved by <paramref name="offset"/>,
    /// and each item lines up on the anchor's height.
    /// </summary>
    public static void Row(Vector2 anchor, Vector2 offset, float gap, params ReadOnlySpan<Component> items) =>
        Lay(anchor, offset, gap, items, Vector2.UnitX);

    /// <summary>
    /// Stacks <paramref name="items"/> from top to bottom, <paramref name="gap"/> apart; the column
    /// as a whole sits at <paramref name="anchor"/> of the parent, moved by <paramref name="offset"/>,
    /// and each item lines up on the anchor's side.
    /// </summary>
    public static void Column(Vector2 anchor, Vector2 offset, float gap, params ReadOnlySpan<Component> items) =>
        Lay(anchor, offset, gap, items, Vector2.UnitY);

    /// <summary>Lays the items one after another along <paramref name="axis"/>, each with its pivot at the anchor's fraction of itself.</summary>
    private static void Lay(Vector2 anchor, Vector2 offset, float gap, ReadOnlySpan<Component> items, Vector2 axis)
    {
        var fraction = Vector2.Dot(anchor, axis);
        var length = items.Length > 1 ? (items.Length - 1) * gap : 0f;
        foreach (var item in items)
        {
            length += Vector2.Dot(RectOf(item).SizeDelta, axis);
        }

        // Where the first item starts along the axis; across it every item keeps the offset.
        var start = Vector2.Dot(offset, axis) - fraction * length;
        var across = offset * (Vector2.One - axis);
        foreach (var item in items)
        {
            var rect = RectOf(item);
            var size = rect.SizeDelta;
            var along = Vector2.Dot(size, axis);
            rect.Place(anchor, across + axis * (start + fraction * along), size);
            start += along + gap;
        }
    }
}
