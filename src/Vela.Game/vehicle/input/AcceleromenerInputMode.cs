namespace Vela;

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
