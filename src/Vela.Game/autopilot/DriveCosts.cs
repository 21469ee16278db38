namespace Vela.Autopilot;

/// <summary>How the planner prices a way: reversing costs more than driving ahead, and so does each change of direction.</summary>
public readonly record struct DriveCosts(float ReverseFactor, float CuspCost, float SteerCost)
{
    public static DriveCosts Standard => new(1.4f, 2.5f, 0.1f);

    public float Of(float length, float steerShare) => MathF.Abs(length) * ((length < 0f ? ReverseFactor : 1f) + SteerCost * MathF.Abs(steerShare));
}
