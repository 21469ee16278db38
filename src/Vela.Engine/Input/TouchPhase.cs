/*
 * Tells where a touch stands this frame; the default value is BEGAN.
 */
namespace Vela.Engine.Input;

public enum TouchPhase
{
    BEGAN,
    MOVED,
    STATIONARY,
    ENDED,
}
