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
    public Vector2 WorldToCanvasPoint(Vector2 world)
    {
        var scale = CanvasScale;
        var offset = world - Transform.Position;
        return new Vector2(VirtualCanvas.Width / 2f + offset.X * scale, VirtualCanvas.Height / 2f - offset.Y * scale);
    }

    internal override void OnAttached()
    {
        _rendering = Runtime.Current.Rendering;
        _rendering.Add(this);
    }

    internal override void OnRemoved() => _rendering?.Removed();
}
