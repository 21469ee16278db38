/*
 * Names the mouse buttons; PRIMARY is 0 and so the default value.
 */
namespace Vela.Engine.Input;

public enum PointerButton
{
    PRIMARY = 0,
    SECONDARY = 1,
    MIDDLE = 2,
}
