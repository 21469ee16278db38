/*
 * Returns the value ArrowsInput has already smoothed, without easing it again, or 0 when that
 * control is not alive.
 */
namespace Vela;

/// <summary>Steers by the on-screen arrow buttons.</summary>
[Serializable]
public sealed class ArrowsInputMode : InputMode
{
    public ArrowsInput? arrowsInput;

    /// <summary>
    /// Limits the warning to one per instance, however often steering is read.
    /// </summary>
    [NonSerialized] private bool warned;

    public override float GetSteerInput()
    {
        if (arrowsInput.IsAlive())
        {
            return arrowsInput!.GetInput();
        }
        if (!warned)
        {
            warned = true;
            Log.Warning("VehicleMobileInput: the arrows input mode has no arrow buttons; steering stays 0");
        }
        return 0f;
    }
}
