/*
 * Tells a PedalButton which driver input to write: throttle, brake or handbrake.
 */
namespace Vela;

public enum Pedal
{
    ACCELERATOR,
    BRAKE,
    HANDBRAKE,
}
