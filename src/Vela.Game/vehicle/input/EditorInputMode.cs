/*
 * Polls the keys on each call; only steering carries state between calls, in steeringAmount.
 */
namespace Vela;

/// <summary>Keys straight to the car: steering eased per call, pedals full while their key is held.</summary>
[Serializable]
public sealed class EditorInputMode : InputMode
{
    public Key right = Key.D;
    public Key left = Key.A;
    public float steerSpeed = 0.1f;
    public Key accelerator = Key.W;
    public Key brake = Key.S;
    public Key handBrake = Key.SPACE;
    public float steeringAmount;

    public override float GetSteerInput()
    {
        // Right gives 1, left -1; both held cancel to 0.
        float aim = (Keys.Held(right) ? 1f : 0f) - (Keys.Held(left) ? 1f : 0f);
        // Closes a tenth of the gap by default: holding right from 0 gives 0.1, then 0.19, so
        // calling more often steers faster.
        steeringAmount = Mathf.Lerp(steeringAmount, aim, steerSpeed);
        return steeringAmount;
    }

    public override bool UsesEngine() => true;

    public override float GetAcceleratorInput() => Keys.Held(accelerator) ? 1f : 0f;

    public override float GetBrakeInput() => Keys.Held(brake) ? 1f : 0f;

    public override float GetHandbrakeInput() => Keys.Held(handBrake) ? 1f : 0f;
}
