namespace Vela;

/// <summary>
/// Where a point of the car goes when it reverses with the wheel held, by the bicycle model: the rear
/// axle's middle turns about a centre <c>wheelbase / tan(steer)</c> to the side of it, and every point
/// of the car turns about that centre by the distance reversed over that radius. In the car's plan
/// frame (x to the right, z forwards, metres).
/// </summary>
public readonly struct GuidePath
{
    /// <summary>Below this steering angle, degrees, the path is taken as straight.</summary>
    public const float STRAIGHT = 0.05f;

    private readonly float rearAxleZ;
    private readonly float radius;
    private readonly bool straight;

    /// <param name="rearAxleZ">The rear axle's place along the car, metres from the frame's origin.</param>
    /// <param name="wheelbase">Front to rear axle, metres.</param>
    /// <param name="steerDegrees">The front wheels' angle, positive to the right.</param>
    public GuidePath(float rearAxleZ, float wheelbase, float steerDegrees)
    {
        this.rearAxleZ = rearAxleZ;
        straight = MathF.Abs(steerDegrees) < STRAIGHT || wheelbase <= 0f;
        radius = straight ? float.PositiveInfinity : wheelbase / MathF.Tan(steerDegrees * Mathf.DEG_TO_RAD);
    }

    /// <summary>Signed turning radius of the rear axle's middle, metres (positive: the centre is to the right); infinite when straight.</summary>
    public float Radius => radius;

    /// <summary>Where the car's point <paramref name="point"/> is once the rear axle's middle has reversed <paramref name="distance"/> metres.</summary>
    public Vector2 Reversed(Vector2 point, float distance)
    {
        if (straight)
        {
            return new Vector2(point.X, point.Y - distance);
        }
        // Forwards with the centre on the right turns clockwise seen from above; reversing turns back.
        float a = -distance / radius;
        var centre = new Vector2(radius, rearAxleZ);
        Vector2 r = point - centre;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return centre + new Vector2(r.X * cos + r.Y * sin, -r.X * sin + r.Y * cos);
    }
}
