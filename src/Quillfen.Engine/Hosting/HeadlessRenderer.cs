using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Hosting;

/// <summary>
/// Draws nothing, but gives every texture a stand-in GPU copy on its first draw, as a window's
/// renderer does, and counts them, so tests can see textures being uploaded and released.
/// </summary>
public sealed class HeadlessRenderer : IRenderBackend
{
    /// <summary>Copies made so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>Copies released so far.</summary>
    public int Releases { get; private set; }

    /// <summary>Copies alive now.</summary>
    public int Live => Uploads - Releases;

    public void BeginFrame(Color clear)
    {
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        if (texture.BackendHandle is null)
        {
            Uploads++;
            texture.BackendHandle = new Copy(texture.Name);
        }
    }

    public void FillRect(Rect destination, Color color)
    {
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    public void EndFrame()
    {
    }

    public void ReleaseTexture(object handle)
    {
        if (handle is Copy)
        {
            Releases++;
        }
    }

    private sealed record Copy(string Name);
}
