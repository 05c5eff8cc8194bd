using System.Numerics;

namespace Quillfen.Engine.Input;

/// <summary>The mouse or the first touch, in canvas coordinates (1920×1080, y down).</summary>
public static class Pointer
{
    /// <summary>Where the pointer is; off the canvas until the device has reported a position.</summary>
    public static Vector2 Position => Runtime.Current.InputFrame.PointerPosition;

    /// <summary>The button is held (or a finger touches).</summary>
    public static bool IsHeld => Runtime.Current.InputFrame.PointerHeld;

    /// <summary>The button went down in this frame.</summary>
    public static bool WentDown => Runtime.Current.InputFrame.PointerWentDown;

    /// <summary>The button went up in this frame.</summary>
    public static bool WentUp => Runtime.Current.InputFrame.PointerWentUp;
}
