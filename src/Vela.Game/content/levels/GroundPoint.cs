namespace Vela.Levels;

/// <summary>A point on the ground plane in metres: world x and world z (the ground is y = 0).</summary>
public readonly record struct GroundPoint(float X, float Z)
{
    public static GroundPoint operator +(GroundPoint a, GroundPoint b) => new(a.X + b.X, a.Z + b.Z);

    public static GroundPoint operator -(GroundPoint a, GroundPoint b) => new(a.X - b.X, a.Z - b.Z);

    public static GroundPoint operator *(GroundPoint a, float f) => new(a.X * f, a.Z * f);

    public float Length => MathF.Sqrt(X * X + Z * Z);

    public Vector3 ToWorld(float y = 0f) => new(X, y, Z);

    /// <summary>The unit direction a heading of <paramref name="degrees"/> points to: 0 is +Z, 90 is +X.</summary>
    public static GroundPoint Heading(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        return new GroundPoint(MathF.Sin(rad), MathF.Cos(rad));
    }

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Z:0.##})");
}
