using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>Where the virtual canvas sits in a window: scaled to fit whole, centred, bars on the spare sides.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>The canvas placed in a window of the given size in pixels.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0f || windowHeight <= 0f)
        {
            return new Letterbox(0f, 0f, 0f);
        }

        var scale = MathF.Min(windowWidth / VirtualCanvas.Width, windowHeight / VirtualCanvas.Height);
        return new Letterbox(scale, (windowWidth - VirtualCanvas.Width * scale) / 2f, (windowHeight - VirtualCanvas.Height * scale) / 2f);
    }

    /// <summary>The canvas's rectangle in window pixels.</summary>
    public Rect Destination => new(OffsetX, OffsetY, VirtualCanvas.Width * Scale, VirtualCanvas.Height * Scale);

    /// <summary>Maps a window pixel to the canvas; points on the bars map outside 0..1920 × 0..1080.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        Scale > 0f ? new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale) : new Vector2(-1f, -1f);
}
