/*
 * Steers by the wheel's angle over its maximum, so 250 of 500 degrees gives 0.5; without a live
 * wheel it gives 0.
 */
namespace Vela;

/// <summary>Steers by the on-screen steering wheel.</summary>
[Serializable]
public sealed class WheelInputMode : InputMode
{
    public SteeringWheel? wheel;

    /// <summary>
    /// Limits the warning to one per instance, since steering is read every frame.
    /// </summary>
    [NonSerialized] private bool warned;

    public override float GetSteerInput()
    {
        if (wheel.IsAlive())
        {
            return wheel!.GetInput();
        }
        if (!warned)
        {
            warned = true;
            Log.Warning("VehicleMobileInput: the wheel input mode has no steering wheel; steering stays 0");
        }
        return 0f;
    }
}
