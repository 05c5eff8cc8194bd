/*
 * Builds the canvases, boxes and widgets that the UI tests share. The widget builders go through
 * Box for parent and placement, then add their own components. Count hooks a counter up to a
 * finished button, and the tests read it after sending in pointer events.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Tests.UI;

/// <summary>Small widget builders: every box is placed by its top-left corner inside its parent.</summary>
internal static class Widgets
{
    public static Canvas Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Adds nothing but a RectTransform, so a plain box neither draws nor stops the pointer.
    /// </summary>
    public static GameObject Box(Component parent, string name, Rect rect)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));
        return obj;
    }

    public static Image Image(Component parent, string name, Rect rect, Color? color = null)
    {
        var image = Box(parent, name, rect).AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button Button(Component parent, string name, Rect rect)
    {
        var obj = Box(parent, name, rect);
        // The image gives the button its area for the pointer and the surface that is tinted; with
        // the image disabled, taps pass through.
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// The default size of 20 makes a character 10 wide in the RecordingBackend, and expected
    /// positions in the tests depend on it.
    /// </summary>
    public static Text Text(Component parent, string name, Rect rect, string content, float fontSize = 20f)
    {
        var text = Box(parent, name, rect).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        return text;
    }

    /// <summary>Counts clicks, presses and releases of a widget.</summary>
    public static Counter Count(Button button)
    {
        var counter = new Counter();
        button.OnClick.AddListener(() => counter.Clicks++);
        var hooks = button.GameObject.AddComponent<PointerEvents>();
        hooks.PointerDown.AddListener(() => counter.Downs++);
        hooks.PointerUp.AddListener(() => counter.Ups++);
        return counter;
    }

    internal sealed class Counter
    {
        public int Clicks;
        public int Downs;
        public int Ups;

        /// <summary>
        /// A copy of the counts at this moment, in the order clicks, presses, releases, so one
        /// assertion can check all three.
        /// </summary>
        public (int Clicks, int Downs, int Ups) All => (Clicks, Downs, Ups);
    }
}
