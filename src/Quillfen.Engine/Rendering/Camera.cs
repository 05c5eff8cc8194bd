using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera at its object's position (rotation is ignored). It sees
/// <see cref="OrthographicSize"/> world units above and below its centre, and as much sideways as
/// the 16:9 canvas takes; the world's y axis points up, the canvas's down.
/// </summary>
public sealed class Camera : Component
{
    public const float DefaultOrthographicSize = 5f;

    private RenderRuntime? _rendering;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = DefaultOrthographicSize;

    /// <summary>The colour the canvas is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The first live camera on an active object, or null.</summary>
    public static Camera? Main => Runtime.Current.Rendering.MainCamera;

    /// <summary>Canvas units per world unit.</summary>
    public float CanvasScale => VirtualCanvas.Height / (2f * OrthographicSize);

    /// <summary>Maps a world point to the 1920×1080 canvas (y down): the camera's position lands on the canvas centre.</summary>
    public Vector2 WorldToCanvasPoint(Vector2 world) => WorldToCanvas(world, Transform.Position, CanvasScale);

    /// <summary>The mapping of a camera centred on <paramref name="center"/> with <paramref name="scale"/> canvas units per world unit.</summary>
    internal static Vector2 WorldToCanvas(Vector2 world, Vector2 center, float scale) =>
        new(VirtualCanvas.Width / 2f + (world.X - center.X) * scale, VirtualCanvas.Height / 2f - (world.Y - center.Y) * scale);

    internal override void OnAttached()
    {
        _rendering = Runtime.Current.Rendering;
        _rendering.Add(this);
    }

    internal override void OnRemoved() => _rendering?.Removed();
}
