/*
 * Distinguishes pointer interactions: press, release, tap, hover, drag stages and wheel.
 */
namespace Vela.Engine.UI;

public enum TriggerKind
{
    POINTER_DOWN,
    POINTER_UP,
    TAP,
    HOVER_ENTER,
    HOVER_EXIT,
    DRAG_START,
    DRAG,
    END_DRAG,
    WHEEL,
}
