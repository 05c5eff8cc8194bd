/*
 * Chooses where Text starts each line across its rectangle's width.
 */
namespace Quillfen.Engine.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
