namespace Quillfen.Engine.UI;

/// <summary>Told when the pointer goes up over the same object it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
