namespace Quillfen.Engine.UI;

/// <summary>
/// Told when the pointer goes down on its object's widget (the topmost widget under the
/// pointer, or the nearest ancestor of it that handles the pointer).
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}
