using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>The canvas draw pass, for the frame's draw step.</summary>
public static class UiSystem
{
    /// <summary>
    /// Draws every active canvas of the current run, in ascending sort order, after the world
    /// sprites and inside the backend's frame (between its BeginFrame and EndFrame; this call
    /// starts and ends nothing). Within a canvas, objects draw in hierarchy order, parents before
    /// children and later siblings on top; each graphic's colour is multiplied by its button
    /// tint and by the alpha of every canvas group above it. A canvas with
    /// <see cref="Canvas.TopMostSortOrder"/> draws above all others.
    /// </summary>
    public static void Draw(IRenderBackend backend) => Runtime.Current.Ui.Draw(backend);
}
