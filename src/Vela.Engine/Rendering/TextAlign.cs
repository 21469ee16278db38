/*
 * Lists nine text positions row by row; the default is UPPER_LEFT.
 */
namespace Vela.Engine.Rendering;

public enum TextAlign
{
    UPPER_LEFT,
    UPPER_CENTER,
    UPPER_RIGHT,
    MIDDLE_LEFT,
    MIDDLE_CENTER,
    MIDDLE_RIGHT,
    LOWER_LEFT,
    LOWER_CENTER,
    LOWER_RIGHT,
}
