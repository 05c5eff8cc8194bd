using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>
/// A screen overlay: its object covers the whole 1920×1080 virtual canvas and its descendants
/// are the widgets. Canvases draw in ascending <see cref="SortOrder"/> (equal orders in
/// creation order), after the world; a canvas drawn later is on top and takes the pointer first.
/// A canvas placed under another one is drawn and hit as its own canvas, not as part of the outer.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>A sort order above every other canvas (the scene fade).</summary>
    public const int TopMostSortOrder = short.MaxValue;

    private int _sortOrder;

    /// <summary>The rectangle every canvas covers.</summary>
    public static Rect ScreenRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                Runtime.Current.Ui.CanvasOrderChanged();
            }
        }
    }

    /// <summary>Creation order, the tie-break between equal sort orders.</summary>
    internal long Sequence { get; set; }

    internal override void OnAttached() => Runtime.Current.Ui.AddCanvas(this);

    internal override void OnRemoved() => Runtime.Current.Ui.RemoveCanvas(this);
}
