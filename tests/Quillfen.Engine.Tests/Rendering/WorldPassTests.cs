/*
 * Checks what a whole frame sends to the render backend: which sprites are drawn, in what order
 * and where, and how they relate to the canvases on top. Start builds a headless host with a
 * recording backend and, unless told otherwise, a camera; Sprite adds one renderer with a texture
 * of the same name. A test sets up its objects, steps the host once per frame, and then compares
 * the recorded calls. Positions rest on the camera's default view, which gives 108 canvas units
 * per world unit.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.Tests.UI;
using Quillfen.Engine.UI;

namespace Quillfen.Engine.Tests.Rendering;

public class WorldPassTests
{
    private static (HeadlessHost Host, RecordingRenderBackend Backend) Start(bool camera = true)
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Loop.Runtime.Rendering.Backend = backend;
        if (camera)
        {
            new GameObject("Main Camera").AddComponent<Camera>(c => c.BackgroundColor = Color.FromHex(0x336699));
        }

        return (host, backend);
    }

    /// <summary>
    /// The sprite is 100×50 pixels, and its texture carries the object's name, so it appears among
    /// the calls as "texture:" plus that name. Without a pivot it is held by its centre.
    /// </summary>
    private static SpriteRenderer Sprite(string name, int order, Vector2? position = null, Vector2? pivot = null)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position ?? Vector2.Zero;
        var texture = new Texture(100, 50, new byte[100 * 50 * 4], name);
        return obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(texture, pivot: pivot);
            r.SortingOrder = order;
        });
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_creation_order()
    {
        var (host, backend) = Start();
        using var _ = host;
        Sprite("front", 5);
        Sprite("back", -3);
        Sprite("middle-a", 0);
        var late = Sprite("late", 0);
        Sprite("middle-b", 0);

        host.Step();
        Assert.Equal(new[] { "begin", "texture:back", "texture:middle-a", "texture:late", "texture:middle-b", "texture:front", "end" }, backend.Calls);

        // Drops the first frame's calls, so that the next comparison sees one frame. The changed
        // order must take effect in it: 10 beats the 5 of "front", so "late" moves to the end.
        backend.Calls.Clear();
        late.SortingOrder = 10;
        host.Step();
        Assert.Equal(new[] { "begin", "texture:back", "texture:middle-a", "texture:middle-b", "texture:front", "texture:late", "end" }, backend.Calls);
    }

    /// <summary>
    /// Ties must hold in a long list too. The .NET sort is unstable, but it uses insertion sort on
    /// 16 items or fewer, so a short list could keep its ties in order by luck.
    /// </summary>
    [Fact]
    public void Equal_orders_keep_creation_order_among_many()
    {
        var (host, backend) = Start();
        using var _ = host;
        var expected = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            // Every third sprite gets order 1, so the expected frame is s1, s2, s4, s5 and so on,
            // followed by s0, s3, s6.
            Sprite("s" + i, i % 3 == 0 ? 1 : 0);
        }

        for (var order = 0; order <= 1; order++)
        {
            for (var i = 0; i < 60; i++)
            {
                if ((i % 3 == 0 ? 1 : 0) == order)
                {
                    expected.Add("texture:s" + i);
                }
            }
        }

        host.Step();

        Assert.Equal(expected, backend.Calls.Where(c => c.StartsWith("texture:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Inactive_destroyed_and_empty_renderers_are_not_drawn()
    {
        var (host, backend) = Start();
        using var _ = host;
        Sprite("shown", 0);
        Sprite("hidden", 0).GameObject.SetActive(false);
        Sprite("no-sprite", 0).Sprite = null;
        var doomed = Sprite("doomed", 0);
        var parent = new GameObject("parent");
        // The child is active itself and is left out because its parent is not.
        Sprite("child", 0).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        EngineObject.Destroy(doomed.GameObject);

        // Two frames, because the destroyed object must be missing from the very first one as well
        // as later.
        host.Step();
        host.Step();

        Assert.Equal(new[] { "begin", "texture:shown", "end", "begin", "texture:shown", "end" }, backend.Calls);
    }

    [Fact]
    public void A_sprite_lands_where_the_camera_maps_its_pivot()
    {
        var (host, backend) = Start();
        using var _ = host;
        // 100×50 pixels at 100 per unit: 1 × 0.5 world units, 108 × 54 on the canvas.
        Sprite("centre", 0, new Vector2(1f, 0f));
        Sprite("bottom-left", 0, new Vector2(1f, 0f), pivot: Vector2.Zero);

        host.Step();

        // Both sprites have order 0, so the draws come in creation order.
        var centre = backend.Draws[0];
        Assert.Equal(new Rect(0, 0, 100, 50), centre.Source);
        AssertRect(new Rect(1068f - 54f, 540f - 27f, 108f, 54f), centre.Destination);
        Assert.Equal(new Vector2(54f, 27f), centre.Origin);
        var corner = backend.Draws[1];
        // World x 1 maps to 960 + 108 = 1068. With y running down the canvas, a bottom-left pivot
        // puts the rectangle above the point, and the origin is the full height of 54 below its
        // top.
        AssertRect(new Rect(1068f, 540f - 54f, 108f, 54f), corner.Destination);
        Assert.Equal(new Vector2(0f, 54f), corner.Origin);
        Assert.Equal(Color.FromHex(0x336699), backend.LastClear);
    }

    [Fact]
    public void Flips_rotation_scale_and_tint_reach_the_backend()
    {
        var (host, backend) = Start();
        using var _ = host;
        var r = Sprite("turned", 0, pivot: Vector2.Zero);
        r.FlipX = true;
        r.Color = new Color(1f, 0.5f, 0.5f, 0.8f);
        r.Transform.LocalRotation = 30f;
        r.Transform.LocalScale = new Vector2(2f, -1f);

        host.Step();

        var draw = Assert.Single(backend.Draws);
        // Flipped both by the flag and, vertically, by the negative scale.
        Assert.Equal(new Rect(0, 0, -100, -50), draw.Source);
        // Scale 2 doubles the width of 108. The height keeps the size of 54, because the minus
        // sign has gone into the source rectangle.
        Assert.Equal(216f, draw.Destination.Width, 3);
        Assert.Equal(54f, draw.Destination.Height, 3);
        // The pivot mirrors with the flips: bottom-left becomes top-right.
        Assert.Equal(new Vector2(216f, 0f), draw.Origin);
        // Turning is counter-clockwise in the world, where y goes up, so the sign changes on the
        // canvas, where y goes down.
        Assert.Equal(-30f, draw.Rotation);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.8f), draw.Tint);
    }

    [Fact]
    public void Sprites_far_outside_the_view_are_skipped()
    {
        var (host, backend) = Start();
        using var _ = host;
        // The view ends at x 8.89. This sprite is 1 unit wide, so its left edge at 8.7 is still in
        // view although its centre is not.
        Sprite("edge", 0, new Vector2(9.2f, 0f));
        Sprite("far", 0, new Vector2(30f, 0f));

        host.Step();

        Assert.Equal(new[] { "begin", "texture:edge", "end" }, backend.Calls);
    }

    [Fact]
    public void The_frame_draws_the_world_then_the_canvases_by_sort_order()
    {
        var (host, backend) = Start();
        using var _ = host;
        var fade = Widgets.Canvas(Canvas.TopMostSortOrder, "Fade");
        Widgets.Text(fade, "fade", new Rect(0, 0, 1920, 1080), "fade");
        var hud = Widgets.Canvas(0, "Hud");
        Widgets.Text(hud, "score", new Rect(0, 0, 400, 60), "score");
        // Even order 100 stays below a canvas of order 0, since sorting orders rank sprites among
        // themselves.
        Sprite("player", 100);

        host.Step();

        Assert.Equal(new[] { "begin", "texture:player", "text:score", "text:fade", "end" }, backend.Calls);
    }

    [Fact]
    public void Without_a_camera_the_frame_is_cleared_and_nothing_drawn()
    {
        var (host, backend) = Start(camera: false);
        using var _ = host;
        Sprite("unseen", 0);

        host.Step();

        Assert.Equal(new[] { "begin", "end" }, backend.Calls);
        Assert.Equal(Color.Black, backend.LastClear);
    }

    [Fact]
    public void A_failing_draw_still_ends_the_frame()
    {
        var (host, backend) = Start();
        using var _ = host;
        Sprite("broken", 0);
        backend.ThrowOnDraw = true;

        host.Step();

        // The exception does not escape from Step; it ends up in the host's log, and the frame is
        // still closed.
        Assert.Equal("end", backend.Calls[^1]);
        Assert.Contains(host.Logs, l => l.Type == LogType.Exception);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
