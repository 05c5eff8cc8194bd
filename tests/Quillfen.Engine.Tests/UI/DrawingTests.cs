/*
 * Checks how canvases and their widgets are drawn: order, group transparency, sprite regions,
 * destroyed canvases and memory use per frame. The helpers imported from Widgets build the
 * interface inside a headless host. Most tests then draw one frame into a RecordingBackend and
 * compare the calls it kept, and some also tap a button to compare drawing with hit testing. The
 * last test uses its own counting backend, because storing calls would spoil the measurement.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using static Quillfen.Engine.Tests.UI.Widgets;

namespace Quillfen.Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void Canvas_group_alphas_multiply_into_the_drawn_colour_of_every_widget_below_them()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var popup = Box(canvas, "Popup", new Rect(0, 0, 400, 200));
        popup.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(popup.GetComponent<RectTransform>()!, "Inner", new Rect(0, 0, 400, 200));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image(inner.GetComponent<RectTransform>()!, "Icon", new Rect(0, 0, 50, 50), new Color(1f, 0f, 0f, 0.8f));
        Text(inner.GetComponent<RectTransform>()!, "Amount", new Rect(60, 0, 100, 50), "+3").Color = new Color(0f, 1f, 1f, 1f);
        Image(canvas, "Beside", new Rect(500, 0, 50, 50), new Color(0f, 0f, 1f, 1f));

        var calls = new RecordingBackend().Frame().Calls;

        // The two groups give 0.5 * 0.5 = 0.25, so the icon's 0.8 becomes 0.2 and the text's 1
        // becomes 0.25. Multiplying by a quarter changes just the exponent of a float, so an exact
        // comparison holds.
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), calls[0].Color);
        Assert.Equal(("+3", new Color(0f, 1f, 1f, 0.25f)), (calls[1].Text, calls[1].Color));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), calls[2].Color);
    }

    [Fact]
    public void A_group_at_alpha_zero_draws_nothing_but_its_widgets_still_take_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var button = Button(canvas, "Faded", new Rect(0, 0, 100, 100));
        button.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // The counter is attached before the tap, as it can count only clicks that come after it.
        var count = Count(button);

        Assert.Empty(new RecordingBackend().Frame().Calls);
        host.Tap(button);
        Assert.Equal(1, count.Clicks);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_then_creation_order_and_widgets_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        // Numbers a widget through its red channel, so that the drawn colours read as a sequence:
        // 3 gives red 0.3.
        static Color Mark(int n) => new(n / 10f, 0f, 0f, 1f);
        // The type is written with its namespace because the static import also brings in a method
        // called Canvas.
        var fade = Canvas(Quillfen.Engine.UI.Canvas.TopMostSortOrder, "Fade");
        Image(fade, "FadeImage", new Rect(0, 0, 1920, 1080), Mark(6));
        var main = Canvas(0, "Main");
        var panel = Image(main, "Panel", new Rect(0, 0, 10, 10), Mark(2));
        Image(panel, "PanelChild", new Rect(0, 0, 10, 10), Mark(3));
        Image(main, "AfterPanel", new Rect(0, 0, 10, 10), Mark(4));
        var back = Canvas(-5, "Back");
        Image(back, "Sky", new Rect(0, 0, 10, 10), Mark(1));
        var later = Canvas(0, "Later");
        Image(later, "LaterImage", new Rect(0, 0, 10, 10), Mark(5));
        // Both widgets marked 9 would show up as extra colours if an inactive object or a disabled
        // component were drawn.
        Image(main, "Hidden", new Rect(0, 0, 10, 10), Mark(9)).GameObject.SetActive(false);
        Image(main, "Disabled", new Rect(0, 0, 10, 10), Mark(9)).Enabled = false;

        var drawn = new RecordingBackend().Frame().Calls.ConvertAll(static c => c.Color);

        // Order -5 comes first, then the two canvases of order 0 as they were created, then the
        // topmost. Within a canvas a parent precedes its children, and they precede its next
        // sibling.
        Assert.Equal(new[] { Mark(1), Mark(2), Mark(3), Mark(4), Mark(5), Mark(6) }, drawn);
    }

    [Fact]
    public void A_canvas_under_another_is_drawn_once_in_its_own_sort_place()
    {
        using var host = new HeadlessHost();
        var outer = Canvas(5, "Outer");
        Image(outer, "OuterImage", new Rect(0, 0, 10, 10), new Color(1f, 0f, 0f, 1f));
        var innerObj = Box(outer, "Inner", new Rect(0, 0, 10, 10));
        // Order 0 puts the inner canvas before the outer one of order 5, although it sits below it
        // in the hierarchy. Drawing it with its parent as well would add a third call.
        innerObj.AddComponent<Canvas>().SortOrder = 0;
        Image(innerObj.GetComponent<RectTransform>()!, "InnerImage", new Rect(0, 0, 10, 10), new Color(0f, 1f, 0f, 1f));

        var colors = new RecordingBackend().Frame().Calls.ConvertAll(static c => c.Color);

        Assert.Equal(new[] { new Color(0f, 1f, 0f, 1f), new Color(1f, 0f, 0f, 1f) }, colors);
    }

    [Fact]
    public void An_image_with_a_sprite_draws_the_sprites_region_stretched_over_its_rect_and_tinted()
    {
        using var host = new HeadlessHost();
        var texture = new Texture(4, 4, new byte[64], "gem");
        // The region is the right half of the 4×4 texture. Its 2:4 shape is not kept when it is
        // stretched to 27 by 44.5.
        var sprite = new Sprite(texture, new Rect(2, 0, 2, 4));
        var image = Image(Canvas(), "Gem", new Rect(10, 20, 27, 44.5f), new Color(1f, 1f, 1f, 0.5f));
        image.Sprite = sprite;

        var call = new RecordingBackend().Frame().Calls.Single();

        Assert.Equal((RecordingBackend.CallKind.Texture, texture, new Rect(2, 0, 2, 4), new Rect(10, 20, 27, 44.5f), new Color(1f, 1f, 1f, 0.5f)),
            (call.Kind, call.Texture, call.Source, call.Rect, call.Color));
    }

    [Fact]
    public void A_destroyed_canvas_is_no_longer_drawn_or_hit()
    {
        using var host = new HeadlessHost();
        var below = Button(Canvas(0, "Below"), "Below", new Rect(0, 0, 100, 100));
        var top = Canvas(1, "Top");
        Image(top, "Cover", new Rect(0, 0, 100, 100));
        var count = Count(below);

        // While it exists, the cover lies exactly over the button and is on the higher canvas. The
        // step gives the destroy a frame before the tap goes through.
        EngineObject.Destroy(top.GameObject);
        host.Step();
        host.Tap(below);

        Assert.Single(new RecordingBackend().Frame().Calls);
        Assert.Equal(1, count.Clicks);
    }

    [Fact]
    public void Steady_frames_with_widgets_hover_and_drawing_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        for (var i = 0; i < 10; i++)
        {
            var button = Button(canvas, "Button" + i, new Rect(10 + i * 150, 100, 140, 60));
            Text(button, "Label", new Rect(0, 0, 140, 60), "Button number " + i).HorizontalAlignment = HorizontalAlignment.Center;
            button.OnClick.AddListener(static () => { });
        }

        var group = Box(canvas, "Group", new Rect(0, 300, 500, 500));
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Text(group.GetComponent<RectTransform>()!, "Long", new Rect(0, 0, 300, 400), "A longer text that wraps\nover a few lines of the box");
        var backend = new CountingBackend();
        // Lies inside the first button, which spans x 10 to 150 and y 100 to 160, so hovering is
        // part of the measured work.
        host.Input.MovePointer(new Vector2(50, 130));
        // Warm-up: whatever is created on first use is allocated here, before the count starts.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            UiSystem.Draw(backend);
        }

        // Counts bytes allocated by this thread alone, so other tests running beside it do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            UiSystem.Draw(backend);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Rules out that nothing was allocated simply because nothing was drawn.
        Assert.True(backend.Draws > 0);
    }

    /// <summary>
    /// Takes every draw by adding to a number and returns sizes as a struct, so the backend itself
    /// adds nothing to the heap during the measured frames.
    /// </summary>
    private sealed class CountingBackend : IRenderBackend
    {
        public int Draws;

        public void BeginFrame(Color clear)
        {
        }

        public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint) => Draws++;

        public void FillRect(Rect destination, Color color) => Draws++;

        public void DrawText(string text, Vector2 position, float fontSize, Color color) => Draws++;

        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

        public void EndFrame()
        {
        }
    }
}
