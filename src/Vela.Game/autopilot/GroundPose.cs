namespace Vela.Autopilot;

/// <summary>
/// A car on the ground as the planner sees it: the middle of its rear axle (world x and z, metres)
/// and its yaw (radians; 0 faces +z, positive turns towards +x, the way a right turn goes forward).
/// </summary>
public readonly record struct GroundPose(float X, float Z, float Yaw)
{
    public Vector2 Position => new(X, Z);

    public Vector2 Forward => new(MathF.Sin(Yaw), MathF.Cos(Yaw));

    public Vector2 Right => new(MathF.Cos(Yaw), -MathF.Sin(Yaw));

    /// <summary>
    /// The pose after driving <paramref name="length"/> metres (negative: backwards) on a constant
    /// <paramref name="curvature"/> (1/m, positive to the right); exact for an arc.
    /// </summary>
    public GroundPose Drive(float curvature, float length)
    {
        if (MathF.Abs(curvature) < 1e-6f)
        {
            return new GroundPose(X + MathF.Sin(Yaw) * length, Z + MathF.Cos(Yaw) * length, Yaw);
        }
        float yaw = Yaw + curvature * length;
        return new GroundPose(
            X + (MathF.Cos(Yaw) - MathF.Cos(yaw)) / curvature,
            Z + (MathF.Sin(yaw) - MathF.Sin(Yaw)) / curvature,
            Angles.Wrap(yaw));
    }

    public static GroundPose Of(Transform car, float rearAxleZ)
    {
        Vector3 f = car.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        Vector3 p = car.Position;
        return new GroundPose(p.X + MathF.Sin(yaw) * rearAxleZ, p.Z + MathF.Cos(yaw) * rearAxleZ, yaw);
    }

    public override string ToString() => FormattableString.Invariant($"({X:0.00}, {Z:0.00}, {Yaw * Mathf.RAD_TO_DEG:0}°)");
}
