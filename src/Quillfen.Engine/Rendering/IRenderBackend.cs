using System.Numerics;

namespace Quillfen.Engine.Rendering;

/// <summary>
/// What the engine's draw step asks of a renderer. All coordinates are in the 1920×1080 virtual
/// canvas, y down; the backend letterboxes the canvas into its window.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame on a cleared canvas.</summary>
    void BeginFrame(Color clear);

    /// <summary>
    /// Draws a texture region into <paramref name="destination"/>, rotated by degrees (clockwise on screen) about <paramref name="origin"/> (relative to the destination's corner), tinted.
    /// A negative source width or height mirrors the region.
    /// </summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint);

    /// <summary>Fills a rectangle.</summary>
    void FillRect(Rect destination, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);

    /// <summary>The size one line of text takes.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Ends the frame and presents it.</summary>
    void EndFrame();

    /// <summary>
    /// Frees a GPU copy this backend made (the handle it set on the texture) once the texture's
    /// lifetime has ended. A backend that makes no copies has nothing to free.
    /// </summary>
    void ReleaseTexture(object handle)
    {
    }
}
