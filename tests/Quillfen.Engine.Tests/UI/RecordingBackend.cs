/*
 * Stands in for a real renderer so that tests can read what the UI drew and how often it measured
 * text. Frame empties the call list, lets UiSystem draw into this object and returns it, so a test
 * can go on to Fills or Texts. The list holds only the latest frame, while the count of
 * measurements runs on over all frames.
 */
using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.Tests.UI;

/// <summary>Records draw calls; text measures half its font size per character.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public const float CharWidthFactor = 0.5f;

    public List<Call> Calls { get; } = new();

    public int Measures { get; private set; }

    /// <summary>
    /// Builds a new list on each read, so a result taken earlier survives the next frame, unlike
    /// Calls, which is emptied in place.
    /// </summary>
    public List<Call> Fills => Calls.FindAll(static c => c.Kind == CallKind.Fill);

    public List<Call> Texts => Calls.FindAll(static c => c.Kind == CallKind.Text);

    public void BeginFrame(Color clear) => Calls.Clear();

    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 origin, float rotation, Color tint)
        => Calls.Add(new Call(CallKind.Texture, destination, tint, null, source, texture));

    public void FillRect(Rect destination, Color color) => Calls.Add(new Call(CallKind.Fill, destination, color, null, default, null));

    /// <summary>
    /// Takes the position as the top left corner and works out the width without MeasureText, so
    /// that drawing does not raise Measures.
    /// </summary>
    public void DrawText(string text, Vector2 position, float fontSize, Color color)
        => Calls.Add(new Call(CallKind.Text, new Rect(position.X, position.Y, MeasureWidth(text, fontSize), fontSize), color, text, default, null));

    public Vector2 MeasureText(string text, float fontSize)
    {
        Measures++;
        return new Vector2(MeasureWidth(text, fontSize), fontSize);
    }

    public void EndFrame()
    {
    }

    /// <summary>Draws the canvases of the current run into a fresh list of calls.</summary>
    public RecordingBackend Frame()
    {
        BeginFrame(Color.Black);
        Quillfen.Engine.UI.UiSystem.Draw(this);
        return this;
    }

    private static float MeasureWidth(string text, float fontSize) => text.Length * fontSize * CharWidthFactor;

    internal enum CallKind
    {
        Fill,
        Text,
        Texture,
    }

    /// <summary>
    /// Text is null except for text calls, and only texture calls fill in Source and Texture.
    /// Origin and rotation are not kept.
    /// </summary>
    internal readonly record struct Call(CallKind Kind, Rect Rect, Color Color, string? Text, Rect Source, Texture? Texture);
}
