namespace Quillfen.Engine.UI;

/// <summary>
/// Press and release hooks on a widget's object. They fire whether or not a button on the same
/// object is interactable (but not while this component is disabled).
/// </summary>
public sealed class PointerEvents : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The pointer went down on the object.</summary>
    public UiEvent PointerDown { get; } = new();

    /// <summary>The pointer went up after going down on the object, inside it or not.</summary>
    public UiEvent PointerUp { get; } = new();

    void IPointerDownHandler.OnPointerDown() => PointerDown.Invoke();

    void IPointerUpHandler.OnPointerUp() => PointerUp.Invoke();
}
