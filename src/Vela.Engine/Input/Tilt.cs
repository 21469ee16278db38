using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>
/// The device's tilt (its acceleration vector in g; lying flat it reads about (0, 0, −1)). Without a
/// sensor the x component is eased between −1 and +1 by the player's keys or the first gamepad's left
/// stick, so tilt steering works on a desktop.
/// </summary>
public static class Tilt
{
    public static Vector3 Vector => InputSystem.State.Tilt;

    public static bool HasSensor => InputSystem.Devices.HasTiltSensor;

    /// <summary>How the tilt is made up on a device without a sensor; the game sets keys and rate from its options.</summary>
    public static TiltEmulation Emulation { get; set; } = new();
}
