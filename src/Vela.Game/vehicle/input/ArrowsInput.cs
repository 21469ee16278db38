namespace Vela;

/// <summary>A left and a right arrow button whose pressed amounts are smoothed into a steering value.</summary>
public class ArrowsInput : Behaviour
{
    /// <summary>Right arrow pressed amount, 0..1; set by the right arrow button.</summary>
    public float RightSteering { get; set; }

    /// <summary>Left arrow pressed amount, 0..1.</summary>
    public float LeftSteering { get; set; }

    /// <summary>Smoothing factor per frame (1 follows the buttons at once).</summary>
    public float steeringSpeed = 1f;

    public float input;

    public float GetInput() => input;

    protected override void OnFrame() => input = Mathf.Lerp(input, RightSteering - LeftSteering, steeringSpeed);
}
