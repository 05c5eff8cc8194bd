/*
 * Checks how the 1920×1080 canvas is fitted into a window of another shape, and how window points
 * are mapped back through that fit.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of the two window-to-canvas ratios, and the space left over is
    /// split evenly. For 1000×1000 it is 1000 / 1920, so the height is 562.5 and each bar is (1000
    /// - 562.5) / 2 = 218.75.
    /// </summary>
    [Theory]
    // 16:9 windows fill exactly.
    [InlineData(1280f, 720f, 0f, 0f, 1280f, 720f)]
    [InlineData(1920f, 1080f, 0f, 0f, 1920f, 1080f)]
    // Taller windows get bars above and below, wider ones at the sides.
    [InlineData(1920f, 1200f, 0f, 60f, 1920f, 1080f)]
    [InlineData(1000f, 1000f, 0f, 218.75f, 1000f, 562.5f)]
    [InlineData(2560f, 1080f, 320f, 0f, 1920f, 1080f)]
    public void The_canvas_fits_whole_and_centred(float windowW, float windowH, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(windowW, windowH).Destination;

        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(w, box.Width, 3);
        Assert.Equal(h, box.Height, 3);
    }

    /// <summary>
    /// Mapping back takes off the bar and then divides by the scale: 500 - 218.75 = 281.25, and
    /// 281.25 / 0.5208 = 540.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 640f, 360f, 960f, 540f)]
    [InlineData(1280f, 720f, 1280f, 720f, 1920f, 1080f)]
    // Through the bars: the window's top-left corner lies above the canvas.
    [InlineData(1920f, 1200f, 0f, 0f, 0f, -60f)]
    [InlineData(2560f, 1080f, 320f, 540f, 0f, 540f)]
    [InlineData(1000f, 1000f, 500f, 500f, 960f, 540f)]
    public void Window_points_map_through_the_letterbox(float windowW, float windowH, float px, float py, float cx, float cy)
    {
        var canvas = Letterbox.Fit(windowW, windowH).WindowToCanvas(new Vector2(px, py));

        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
    }

    /// <summary>
    /// A window of zero size leaves no scale to divide by, yet the result must still miss the
    /// canvas, so nothing there can be hit.
    /// </summary>
    [Fact]
    public void A_minimised_window_maps_every_point_off_the_canvas()
    {
        var box = Letterbox.Fit(0f, 0f);
        var canvas = box.WindowToCanvas(Vector2.Zero);

        Assert.False(new Rect(0, 0, VirtualCanvas.Width, VirtualCanvas.Height).Contains(canvas));
    }
}
