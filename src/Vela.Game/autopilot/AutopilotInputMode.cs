namespace Vela.Autopilot;

/// <summary>The autopilot's hands and feet: an input mode like the player's, whose values the autopilot sets each frame.</summary>
[Serializable]
public sealed class AutopilotInputMode : InputMode
{
    public float steer;
    public float throttle;
    public float brake;
    public float handbrake;

    public override float GetSteerInput() => steer;

    public override bool UsesEngine() => true;

    public override float GetAcceleratorInput() => throttle;

    public override float GetBrakeInput() => brake;

    public override float GetHandbrakeInput() => handbrake;

    public void Release()
    {
        steer = throttle = handbrake = 0f;
        brake = 1f;
    }
}
