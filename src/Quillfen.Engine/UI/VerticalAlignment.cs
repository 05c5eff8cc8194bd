/*
 * Says whether text sits at its box's top, middle or bottom.
 */
namespace Quillfen.Engine.UI;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
