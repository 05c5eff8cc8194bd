namespace Quillfen.Engine.UI;

/// <summary>Told when the pointer goes up after it went down on its object, wherever the pointer now is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp();
}
