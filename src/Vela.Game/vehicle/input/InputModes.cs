namespace Vela;

/// <summary>Where the driver input takes its steering (and, for the keyboard mode, its pedals) from.</summary>
[Serializable]
public abstract class InputMode
{
    public virtual float GetSteerInput() => 0f;

    /// <summary>True when the mode supplies its own pedal values.</summary>
    public virtual bool UsesEngine() => false;

    public virtual float GetAcceleratorInput() => 0f;

    public virtual float GetBrakeInput() => 0f;

    public virtual float GetHandbrakeInput() => 0f;
}

/// <summary>Steers by the device's tilt (its x component in g), smoothed once per call.</summary>
[Serializable]
public sealed class AcceleromenerInputMode : InputMode
{
    public float accelerationFactor = 1f;
    public float acceleration;

    public override float GetSteerInput()
    {
        acceleration = Mathf.Lerp(acceleration, Tilt.Vector.X * accelerationFactor, 0.25f);
        return acceleration;
    }
}

/// <summary>Steers by the on-screen arrow buttons.</summary>
[Serializable]
public sealed class ArrowsInputMode : InputMode
{
    public ArrowsInput? arrowsInput;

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

/// <summary>Steers by the on-screen steering wheel.</summary>
[Serializable]
public sealed class WheelInputMode : InputMode
{
    public SteeringWheel? wheel;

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
        float aim = (Keys.Held(right) ? 1f : 0f) - (Keys.Held(left) ? 1f : 0f);
        steeringAmount = Mathf.Lerp(steeringAmount, aim, steerSpeed);
        return steeringAmount;
    }

    public override bool UsesEngine() => true;

    public override float GetAcceleratorInput() => Keys.Held(accelerator) ? 1f : 0f;

    public override float GetBrakeInput() => Keys.Held(brake) ? 1f : 0f;

    public override float GetHandbrakeInput() => Keys.Held(handBrake) ? 1f : 0f;
}
