/*
 * Stands in for a real renderer and keeps the frame's calls in order as short strings, with the
 * full arguments of texture draws kept beside them.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.Rendering;

/// <summary>Writes down every draw call instead of drawing.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    public readonly record struct TextureDraw(Texture Texture, Rect Source, Rect Destination, Vector2 Origin, float Rotation, Color Tint);

    /// <summary>
    /// Grows over all frames; a test that wants one frame alone clears it first.
    /// </summary>
    public List<string> Calls { get; } = new();

    public List<TextureDraw> Draws { get; } = new();

    /// <summary>
    /// Null until the first frame begins.
    /// </summary>
    public Color? LastClear { get; private set; }

    public bool ThrowOnDraw { get; set; }

    public void BeginFrame(Color clear)
    {
        LastClear = clear;
        Calls.Add("begin");
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
    {
        // Throws before anything is recorded, so a failed draw leaves no entry in either list.
        if (ThrowOnDraw)
        {
            throw new InvalidOperationException("draw failed");
        }

        Draws.Add(new TextureDraw(texture, source, destination, origin, rotation, tint));
        Calls.Add("texture:" + texture.Name);
    }

    public void FillRect(Rect destination, Color color) => Calls.Add("fill");

    public void DrawText(string text, Vector2 position, float fontSize, Color color) => Calls.Add("text:" + text);

    /// <summary>
    /// A fixed rule in place of a font: 5 characters at size 40 measure 100 by 40.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize / 2f, fontSize);

    public void EndFrame() => Calls.Add("end");
}
