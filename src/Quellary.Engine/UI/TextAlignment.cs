/*
 * Horizontal placements for text; a value left unset is Left.
 */
namespace Quellary.Engine.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
