using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scenes.Ui;

/// <summary>
/// Builders for the widgets every screen uses: canvases, rounded panels and shapes, primary and
/// secondary buttons, labels, icons, a full-screen veil and the modal over it. Each widget starts
/// centred in its parent at the size it was built with; callers place it with <see cref="UiLayout"/>.
/// </summary>
internal static class UiKit
{
    public const float PanelRadius = 36f;
    public const float ButtonRadius = 28f;
    private const float OutlineWidth = 3f;

    /// <summary>A modal title's band: its distance below the panel's top, its height and its inset from each side.</summary>
    public const float ModalTitleTop = 29f;
    private const float TitleHeight = 90f;
    private const float TitleInset = 100f;

    public const float CloseSize = 76f;
    private const float CloseInset = 22f;

    /// <summary>A root object with a canvas drawn at <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty widget of the given size, centred in its parent.</summary>
    public static RectTransform Widget(string name, Transform parent, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj.AddComponent<RectTransform>(r => r.SizeDelta = size);
    }

    /// <summary>A rounded white panel with a soft outline and a drop shadow.</summary>
    public static Image Panel(string name, Transform parent, Vector2 size)
    {
        var look = Style(UiPalette.PanelTop, UiPalette.PanelBottom, UiPalette.PanelOutline, shadowDrop: 12f);
        return Shape(Widget(name, parent, size), PanelRadius, look);
    }

    /// <summary>The main action of a screen: a bright rounded button with a white label.</summary>
    public static Button PrimaryButton(string name, Transform parent, string label, Vector2 size)
    {
        var look = Style(UiPalette.PrimaryTop, UiPalette.PrimaryBottom, UiPalette.PrimaryOutline, shadowDrop: 6f);
        return MakeButton(name, parent, label, size, ButtonRadius, look, UiPalette.PrimaryLabel);
    }

    /// <summary>A quieter action: a pale rounded button with a dark label.</summary>
    public static Button SecondaryButton(string name, Transform parent, string label, Vector2 size)
    {
        var look = Style(UiPalette.SecondaryTop, UiPalette.SecondaryBottom, UiPalette.SecondaryOutline, shadowDrop: 5f);
        return MakeButton(name, parent, label, size, ButtonRadius, look, UiPalette.SecondaryLabel);
    }

    /// <summary>A round secondary button for a single sign (close, back).</summary>
    public static Button RoundButton(string name, Transform parent, string sign, float diameter)
    {
        var look = Style(UiPalette.SecondaryTop, UiPalette.SecondaryBottom, UiPalette.SecondaryOutline, shadowDrop: 4f);
        return MakeButton(name, parent, sign, new Vector2(diameter, diameter), diameter / 2f, look, UiPalette.SecondaryLabel);
    }

    /// <summary>A filled circle.</summary>
    public static Image Dot(string name, Transform parent, float diameter, Color color)
    {
        var look = new ShapeStyle(color);
        return Shape(Widget(name, parent, new Vector2(diameter, diameter)), diameter / 2f, look);
    }

    /// <summary>A text filling a widget of the given size, centred both ways, wrapped at its width.</summary>
    public static Text Label(string name, Transform parent, string content, Vector2 size, float fontSize, Color color)
    {
        return Widget(name, parent, size).GameObject.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color;
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
        });
    }

    /// <summary>A full-screen veil that dims what lies under it.</summary>
    public static Image Veil(string name, Transform parent, Color color)
    {
        var rect = Widget(name, parent, Vector2.Zero);
        rect.Stretch();
        return rect.GameObject.AddComponent<Image>(i => i.Color = color);
    }

    /// <summary>A text that lets taps through, on one line.</summary>
    public static Text Line(string name, Transform parent, string content, Vector2 size, float fontSize, Color color, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var text = Label(name, parent, content, size, fontSize, color);
        text.RaycastTarget = false;
        text.Wrap = false;
        text.HorizontalAlignment = align;
        return text;
    }

    /// <summary>The label a kit button carries.</summary>
    public static Text Caption(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>An image of a sprite at the given size that lets taps through to what lies under it.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 size) =>
        Widget(name, parent, size).GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.RaycastTarget = false;
        });

    /// <summary>A square icon.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, float size) => Icon(name, parent, sprite, new Vector2(size, size));

    /// <summary>A rounded shape of any look, made for its size, that lets taps through; equal shapes share one texture.</summary>
    public static Image RoundedImage(string name, Transform parent, Vector2 size, float radius, ShapeStyle style)
    {
        var image = Shape(Widget(name, parent, size), radius, style);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A full-screen root with a dimming veil that takes the taps outside what lies on it.</summary>
    public static RectTransform Overlay(string name, Transform parent)
    {
        var root = Widget(name, parent, Vector2.Zero);
        root.Stretch();
        Veil("Veil", root.Transform, UiPalette.Dim).RaycastTarget = true;
        return root;
    }

    /// <summary>
    /// A hidden modal: an overlay with a centred panel of <paramref name="size"/> and its title
    /// across the top, <paramref name="titleTop"/> below the panel's top edge.
    /// </summary>
    public static Modal Modal(string name, Transform parent, string title, Vector2 size, float titleTop = ModalTitleTop, float titleSize = UiPalette.TitleSize)
    {
        var root = Overlay(name, parent);
        var panel = Panel("Panel", root.Transform, size);
        var text = Title(panel.Transform, title, size.X, titleTop, titleSize);
        root.GameObject.SetActive(false);
        return new Modal(root.GameObject, panel, text);
    }

    /// <summary>A panel's title along its top, clear of a close button in the corner.</summary>
    public static Text Title(Transform panel, string title, float panelWidth, float top = ModalTitleTop, float fontSize = UiPalette.TitleSize) =>
        Line("Title", panel, title, new Vector2(panelWidth - 2f * TitleInset, TitleHeight), fontSize, UiPalette.Ink).AtTop(top);

    /// <summary>The round close button in a panel's top-right corner.</summary>
    public static Button CloseButton(Transform panel, string name = "Close Button") =>
        RoundButton(name, panel, "×", CloseSize).At(UiAnchor.TopRight, new Vector2(-CloseInset, CloseInset));

    /// <summary>Tints that keep a graphic as it is whatever the button's state (a tappable panel or veil).</summary>
    public static void KeepLook(Button button)
    {
        button.NormalColor = Color.White;
        button.HighlightedColor = Color.White;
        button.PressedColor = Color.White;
        button.DisabledColor = Color.White;
    }

    private static Button MakeButton(string name, Transform parent, string label, Vector2 size, float radius, ShapeStyle look, Color labelColor)
    {
        var rect = Widget(name, parent, size);
        Shape(rect, radius, look);
        var button = rect.GameObject.AddComponent<Button>(b =>
        {
            b.HighlightedColor = UiPalette.Hover;
            b.PressedColor = UiPalette.Press;
            b.DisabledColor = UiPalette.Disabled;
        });
        var text = Label("Label", rect.Transform, label, size, UiPalette.ButtonLabelSize, labelColor);
        text.RaycastTarget = false;
        return button;
    }

    private static ShapeStyle Style(Color top, Color bottom, Color outline, float shadowDrop)
    {
        var style = new ShapeStyle(top).WithGradient(bottom).WithOutline(outline, OutlineWidth);
        return shadowDrop > 0f ? style.WithShadow(UiPalette.Shadow, 0f, shadowDrop) : style;
    }

    /// <summary>An image of a rounded shape made for the widget's size; the painter paints equal shapes once.</summary>
    private static Image Shape(RectTransform rect, float radius, ShapeStyle style)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(rect.SizeDelta.X));
        var height = Math.Max(1, (int)MathF.Ceiling(rect.SizeDelta.Y));
        var sprite = new Sprite(TextureFactory.RoundedRect(width, height, radius, style, rect.GameObject.Name));
        return rect.GameObject.AddComponent<Image>(i => i.Sprite = sprite);
    }
}

/// <summary>A hidden modal's root, its panel and its title.</summary>
internal sealed record Modal(GameObject Root, Image Panel, Text Title)
{
    public Transform Content => Panel.Transform;
}
