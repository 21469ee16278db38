namespace Vela.Autopilot;

/// <summary>What the tracker asks of the controls this frame.</summary>
public struct DriveCommand
{
    /// <summary>−1 full left .. +1 full right.</summary>
    public float Steer;
    public float Throttle;
    public float Brake;

    /// <summary>+1 a forward gear, −1 reverse, 0 park.</summary>
    public int Direction;
}
