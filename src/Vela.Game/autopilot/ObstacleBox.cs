namespace Vela.Autopilot;

/// <summary>The ground footprint of one solid thing: a rectangle with its centre, its unit x axis and half sizes (metres).</summary>
public readonly record struct ObstacleBox(Vector2 Centre, Vector2 AxisX, float HalfX, float HalfZ, string Label, float Bottom = 0f, float Top = 10f)
{
    public Vector2 AxisZ => new(-AxisX.Y, AxisX.X);

    public static ObstacleBox Axial(float x, float z, float halfX, float halfZ, string label) => new(new Vector2(x, z), Vector2.UnitX, halfX, halfZ, label);

    /// <summary>A rectangle turned by <paramref name="yawDegrees"/> (the level files' rotation).</summary>
    public static ObstacleBox Turned(float x, float z, float yawDegrees, float width, float length, string label)
    {
        float yaw = yawDegrees * Mathf.DEG_TO_RAD;
        return new ObstacleBox(new Vector2(x, z), new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)), width * 0.5f, length * 0.5f, label);
    }

    /// <summary>Half of the box's extent along a unit axis.</summary>
    public float Radius(Vector2 axis) => HalfX * MathF.Abs(Vector2.Dot(AxisX, axis)) + HalfZ * MathF.Abs(Vector2.Dot(AxisZ, axis));

    /// <summary>Distance from a point to the rectangle (0 inside).</summary>
    public float DistanceTo(Vector2 p)
    {
        Vector2 d = p - Centre;
        float u = MathF.Max(MathF.Abs(Vector2.Dot(d, AxisX)) - HalfX, 0f);
        float v = MathF.Max(MathF.Abs(Vector2.Dot(d, AxisZ)) - HalfZ, 0f);
        return MathF.Sqrt(u * u + v * v);
    }
}
