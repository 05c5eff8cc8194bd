/*
 * Checks the pixels that TextureFactory and TexturePainter produce, by reading single pixels at
 * points where the geometry fixes the answer: corners, centres, edges, seams and shadows. Blended
 * colours are compared through AssertNear, which allows for rounding, and flat ones exactly. The
 * last tests cover the sharing of pixel arrays: a picture painted alike again, even from several
 * threads at once, must return the same array instance, so they compare references as well as
 * contents.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.Rendering;

public class TextureFactoryTests
{
    private static readonly Color _red = Color.FromHex(0xE04040);
    private static readonly Color _blue = Color.FromHex(0x2040E0);

    private static (byte R, byte G, byte B, byte A) Pixel(Texture t, int x, int y)
    {
        // Pixels lie row by row from the top, four bytes each in the order R, G, B, A. In a
        // texture 4 wide, pixel (2, 1) starts at (1 * 4 + 2) * 4 = 24.
        var i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    private static byte Alpha(Texture t, int x, int y) => Pixel(t, x, y).A;

    public static TheoryData<string, Func<Texture>, int, int> Shapes => new()
    {
        { "rounded", () => TextureFactory.RoundedRect(120, 60, 20f, new ShapeStyle(Color.White)), 120, 60 },
        { "ellipse", () => TextureFactory.Ellipse(90, 50, new ShapeStyle(Color.White)), 90, 50 },
        { "circle", () => TextureFactory.Circle(64, new ShapeStyle(Color.White)), 64, 64 },
        { "shadowed", () => TextureFactory.RoundedRect(100, 100, 30f, new ShapeStyle(Color.White).WithShadow(Color.Black, 6f, 6f)), 100, 100 },
        { "diamond", () => TextureFactory.Polygon(80, 80, [new(0.5f, 0f), new(1f, 0.5f), new(0.5f, 1f), new(0f, 0.5f)], new ShapeStyle(Color.White)), 80, 80 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rounded_shapes_are_clear_at_the_corners_and_solid_inside(string name, Func<Texture> make, int width, int height)
    {
        var t = make();

        Assert.Equal((width, height), (t.Width, t.Height));
        Assert.Equal(width * height * 4, t.Pixels.Length);
        // Only the centre and the extreme corners are read, as these hold for each listed outline
        // whatever its radius.
        Assert.Equal(255, Alpha(t, width / 2, height / 2));
        Assert.Equal(0, Alpha(t, 0, 0));
        Assert.Equal(0, Alpha(t, width - 1, 0));
        Assert.Equal(0, Alpha(t, 0, height - 1));
        // The shadowed shape is let off here because its shadow is shifted towards this corner;
        // the other three corners must be clear for it too.
        Assert.True(name == "shadowed" || Alpha(t, width - 1, height - 1) == 0, "the bottom-right corner holds only a shadow");
    }

    [Fact]
    public void Edges_are_anti_aliased()
    {
        var t = TextureFactory.Circle(64, new ShapeStyle(Color.White));
        var partial = 0;
        for (var x = 0; x < t.Width; x++)
        {
            var a = Alpha(t, x, 20);
            // Counts only the blended pixels, neither clear nor solid. A hard edge would give 0
            // and fail the lower limit below, while a blurred one would exceed the upper limit.
            if (a is > 0 and < 255)
            {
                partial++;
            }
        }

        // A row across a circle crosses its edge twice, each with at least one blended pixel.
        Assert.InRange(partial, 2, 8);
    }

    [Fact]
    public void The_drop_shadow_sits_below_right_of_the_shape_in_its_own_colour()
    {
        var shadow = new Color(0f, 0f, 0f, 0.5f);
        var t = TextureFactory.RoundedRect(100, 100, 0f, new ShapeStyle(_red).WithShadow(shadow, 8f, 8f));

        // The shadow's offset is taken out of the texture's size, not added to it: 100 - 8 = 92,
        // so the shape fills 0 to 92 and leaves a strip of 8 for the shadow.
        Assert.Equal(TextureFactory.ShapeArea(100, 100, new ShapeStyle(_red).WithShadow(shadow, 8f, 8f)), new Rect(0, 0, 92, 92));
        Assert.Equal(_red.ToBytes(), Pixel(t, 46, 46));
        // Past the shape on the bottom-right: shadow only, at its alpha.
        Assert.Equal((0, 0, 0, 128), Pixel(t, 96, 96));
        // Above-right of the shadow: nothing.
        Assert.Equal(0, Alpha(t, 96, 2));
    }

    [Fact]
    public void The_outline_is_at_the_edge_and_the_fill_inside()
    {
        var t = TextureFactory.RoundedRect(80, 80, 0f, new ShapeStyle(_red).WithOutline(_blue, 6f));

        // With an outline 6 wide, x = 1 lies well within it, x = 40 is the middle of the fill, and
        // x = 6 is the first pixel past the seam.
        Assert.Equal(_blue.ToBytes(), Pixel(t, 1, 40));
        Assert.Equal(_red.ToBytes(), Pixel(t, 40, 40));
        // Softly blended where outline meets fill.
        var seam = Pixel(t, 6, 40);
        // Red runs from 32 in the outline to 224 in the fill, so a blended seam must be within 33
        // to 223; either pure colour fails.
        Assert.InRange(seam.R, (byte)(_blue.ToBytes().R + 1), (byte)(_red.ToBytes().R - 1));
    }

    [Fact]
    public void Gradients_run_from_one_colour_to_the_other()
    {
        // A length of 101 puts pixel 50 exactly halfway between the end pixels 0 and 100, so the
        // middle can be compared with a Lerp at 0.5.
        var vertical = TextureFactory.VerticalGradient(4, 101, _red, _blue);
        var horizontal = TextureFactory.HorizontalGradient(101, 4, _red, _blue);

        AssertNear(_red, Pixel(vertical, 2, 0));
        AssertNear(_blue, Pixel(vertical, 2, 100));
        AssertNear(Color.Lerp(_red, _blue, 0.5f), Pixel(vertical, 0, 50));
        AssertNear(_red, Pixel(horizontal, 0, 2));
        AssertNear(_blue, Pixel(horizontal, 100, 2));
        Assert.Equal(255, Alpha(vertical, 0, 0));
        Assert.Equal(255, Alpha(horizontal, 100, 3));
    }

    [Fact]
    public void Clear_pixels_beside_a_shape_carry_its_colour()
    {
        // So filtering fades the edge out in the shape's colour instead of through black.
        var t = TextureFactory.Circle(32, new ShapeStyle(_red));
        var (r, g, b, _) = _red.ToBytes();
        var bordering = 0;
        // The outermost pixels are left out so that the four neighbours read below always exist.
        for (var y = 1; y < t.Height - 1; y++)
        {
            for (var x = 1; x < t.Width - 1; x++)
            {
                if (Alpha(t, x, y) == 0 && (Alpha(t, x + 1, y) > 0 || Alpha(t, x - 1, y) > 0 || Alpha(t, x, y + 1) > 0 || Alpha(t, x, y - 1) > 0))
                {
                    bordering++;
                    Assert.Equal((r, g, b, (byte)0), Pixel(t, x, y));
                }
            }
        }

        // Without this the test would pass even if no clear pixel bordered the shape and nothing
        // had been compared.
        Assert.True(bordering > 0);
    }

    [Fact]
    public void Painted_shapes_compose_over_each_other()
    {
        var painter = new TexturePainter(40, 20);
        painter.FillRoundedRect(new Rect(0, 0, 40, 20), 0f, new ShapeStyle(_red));
        painter.FillEllipse(new Rect(20, 0, 20, 20), new ShapeStyle(_blue.WithAlpha(0.5f)));
        var t = painter.ToTexture("composed");

        Assert.Equal(_red.ToBytes(), Pixel(t, 5, 10));
        var mixed = Pixel(t, 30, 10);
        // Half-transparent blue over red gives about (128, 64, 144): red is (224 + 32) / 2 and
        // blue (64 + 224) / 2. Alpha stays 255 because the box beneath is opaque.
        AssertNear(Color.Lerp(_red, _blue, 0.5f), mixed);
        Assert.Equal(255, mixed.A);
    }

    /// <summary>
    /// Paints a box, an ellipse and a triangle, with one parameter for each thing a test may vary.
    /// Calls with equal arguments repeat the same painting steps, which the sharing test depends
    /// on.
    /// </summary>
    private static Texture Picture(int width = 40, Color? ellipse = null, float radius = 0f, bool ellipseFirst = false, float cornerX = 1f, float shadow = 0f)
    {
        var painter = new TexturePainter(width, 20);
        var box = new ShapeStyle(_red).WithShadow(Color.Black, shadow, shadow);
        // The ellipse is half transparent and overlaps the box from x = 20 to 30, so swapping the
        // two changes the colours there.
        var round = new ShapeStyle((ellipse ?? _blue).WithAlpha(0.5f));
        if (ellipseFirst)
        {
            painter.FillEllipse(new Rect(20, 0, 20, 20), round);
        }

        painter.FillRoundedRect(new Rect(0, 0, 30, 20), radius, box);
        if (!ellipseFirst)
        {
            painter.FillEllipse(new Rect(20, 0, 20, 20), round);
        }

        painter.FillPolygon([new(0f, 0f), new(cornerX * 10f, 0f), new(0f, 10f)], new ShapeStyle(_blue));
        return painter.ToTexture("picture");
    }

    /// <summary>
    /// Each entry changes a single argument of Picture, so a failure names the one input that did
    /// not lead to a new painting.
    /// </summary>
    public static TheoryData<string, Func<Texture>> OtherPictures => new()
    {
        { "wider", () => Picture(width: 41) },
        { "another colour", () => Picture(ellipse: _red) },
        { "a rounder box", () => Picture(radius: 8f) },
        { "the other order", () => Picture(ellipseFirst: true) },
        { "another corner", () => Picture(cornerX: 0.5f) },
        { "a shadow", () => Picture(shadow: 2f) },
    };

    [Theory]
    [MemberData(nameof(OtherPictures))]
    public void A_picture_painted_alike_again_shares_its_pixels_and_any_change_paints_anew(string change, Func<Texture> other)
    {
        var first = Picture();
        var again = Picture();
        var changed = other();

        Assert.Same(first.Pixels, again.Pixels);
        Assert.NotSame(first.Pixels, changed.Pixels);
        // Different arrays alone could still hold equal bytes, so the contents are compared too.
        // The wider picture passes on its width, without a comparison of bytes.
        Assert.False(first.Width == changed.Width && first.Pixels.AsSpan().SequenceEqual(changed.Pixels), change + " looks the same");
    }

    [Fact]
    public void Threads_painting_one_picture_at_once_all_get_its_one_set_of_pixels()
    {
        const int threads = 8;
        using var start = new Barrier(threads);
        var pixels = new byte[threads][];
        // ToArray matters: the query is lazy, and enumerating it twice would create new threads
        // for the second loop, whose Join would then fail on threads never started.
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            // Holds each thread until all eight have arrived, so that they ask for the picture as
            // close together as possible. No other test in this class paints this shape, so none
            // of them has prepared its pixels.
            start.SignalAndWait();
            pixels[i] = TextureFactory.RoundedRect(337, 211, 19f, new ShapeStyle(_blue).WithOutline(_red, 5f)).Pixels;
        })).ToArray();
        foreach (var worker in workers)
        {
            worker.Start();
        }

        foreach (var worker in workers)
        {
            // After the joins, each slot of the array has been written by its own thread and can
            // be read without a lock.
            worker.Join();
        }

        Assert.All(pixels, p => Assert.Same(pixels[0], p));
    }

    /// <summary>
    /// Compares R, G and B and leaves alpha to the caller. The limits are computed as int, so a
    /// channel near 0 or 255 does not wrap round.
    /// </summary>
    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, int tolerance = 3)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.InRange(actual.R, r - tolerance, r + tolerance);
        Assert.InRange(actual.G, g - tolerance, g + tolerance);
        Assert.InRange(actual.B, b - tolerance, b + tolerance);
    }
}
