/*
 * Checks how a RectTransform turns anchors, pivot, size and position into a rect on the canvas.
 * The tests build small trees with the Widgets helpers and compare Rect with values worked out by
 * hand. Y grows downwards, and rects are in canvas coordinates, not relative to the parent. The
 * tests cover a single parent, a longer chain with a plain object in it, and placing by Position.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the parent's size times the anchor span, plus the size delta. The pivot then
    /// sits at its own fraction between the anchors, moved by the anchored position. For "stretched
    /// with inset" the size is 800 - 20 by 400 - 40, and the centre stays at (500, 250), which
    /// gives (110, 70, 780, 360). For "bottom right" the corner goes from (900, 450) to (890, 440),
    /// so the rect starts at (690, 340).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchor min, anchor max, pivot, size delta, anchored position, expected rect in a parent of (100, 50, 800, 400)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(400, 200, 200, 100) },
        { "centred and moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), new(10, -20), new Rect(410, 180, 200, 100) },
        { "top left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(5, 6), new Rect(105, 56, 200, 100) },
        { "bottom right", Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-10, -10), new Rect(690, 340, 200, 100) },
        { "top right corner, pivot centred", new(1, 0), new(1, 0), new(0.5f, 0.5f), new(40, 40), Vector2.Zero, new Rect(880, 30, 40, 40) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 50, 800, 400) },
        { "stretched with inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, new Rect(110, 70, 780, 360) },
        { "stretched across the top", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 60), Vector2.Zero, new Rect(100, 50, 800, 60) },
        { "left half", Vector2.Zero, new(0.5f, 1), Vector2.Zero, Vector2.Zero, new(0, 0), new Rect(100, 50, 400, 400) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rect_follows_the_anchors_pivot_size_and_position_inside_the_parent(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect expected)
    {
        using var host = new HeadlessHost();
        var canvas = Widgets.Canvas();
        var parent = Widgets.Box(canvas, "Parent", new Rect(100, 50, 800, 400)).GetComponent<RectTransform>()!;
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var rt = child.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;

        // Compared without a tolerance, which works because the anchors and pivots are 0, 0.5 or 1
        // and leave no rounding error.
        Assert.Equal(expected, rt.Rect);
    }

    [Fact]
    public void Rects_nest_through_objects_without_a_rect_transform_and_a_canvas_covers_the_screen()
    {
        using var host = new HeadlessHost();
        var canvas = Widgets.Canvas();
        // This size must have no effect: on the canvas object itself the rect is the screen,
        // whatever its RectTransform says.
        canvas.GameObject.AddComponent<RectTransform>().SizeDelta = new Vector2(10, 10);
        var panel = Widgets.Box(canvas, "Panel", new Rect(100, 100, 600, 400));
        // Has no RectTransform, so the leaf must take its rect from the panel above. An inset of
        // 50 on every side turns (100, 100, 600, 400) into (150, 150, 500, 300).
        var plain = new GameObject("Group");
        plain.Transform.SetParent(panel.Transform, false);
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(plain.Transform, false);
        leaf.AddComponent<RectTransform>().Stretch(inset: 50);

        Assert.Equal(Canvas.ScreenRect, canvas.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(new Rect(150, 150, 500, 300), leaf.GetComponent<RectTransform>()!.Rect);
    }

    [Fact]
    public void Setting_the_position_puts_the_pivot_on_that_canvas_point()
    {
        using var host = new HeadlessHost();
        var canvas = Widgets.Canvas();
        var panel = Widgets.Box(canvas, "Panel", new Rect(300, 200, 600, 400)).GetComponent<RectTransform>()!;
        var popup = Widgets.Box(panel, "Popup", new Rect(0, 0, 80, 40)).GetComponent<RectTransform>()!;
        popup.Pivot = new Vector2(0.5f, 0.5f);

        // The point is in canvas coordinates although the popup is a child of the panel, and it
        // lies past the panel's right edge at 900, so the parent does not limit it. With a centred
        // pivot the rect starts half a size earlier, at (960, 480).
        popup.Position = new Vector2(1000, 500);

        Assert.Equal(new Vector2(1000, 500), popup.Position);
        Assert.Equal(new Rect(960, 480, 80, 40), popup.Rect);
    }
}
