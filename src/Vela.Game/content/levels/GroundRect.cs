namespace Vela.Levels;

/// <summary>
/// A rectangle lying on the ground: <see cref="Width"/> across its local x axis, <see cref="Length"/> along its
/// local z axis, turned by <see cref="Rotation"/> degrees about y (so local z points along the heading).
/// Bays, end points, cars and boxes all use this one convention.
/// </summary>
public readonly record struct GroundRect(GroundPoint Center, float Rotation, float Width, float Length)
{
    /// <summary>Local +z (the heading) on the ground.</summary>
    public GroundPoint Along => GroundPoint.Heading(Rotation);

    /// <summary>Local +x on the ground: the heading turned a quarter to the right.</summary>
    public GroundPoint Across => GroundPoint.Heading(Rotation + 90f);

    /// <summary>The segment from <paramref name="from"/> to <paramref name="to"/> as a band <paramref name="thickness"/> wide.</summary>
    public static GroundRect FromSegment(GroundPoint from, GroundPoint to, float thickness)
    {
        GroundPoint d = to - from;
        float rotation = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        return new GroundRect((from + to) * 0.5f, rotation, thickness, d.Length);
    }

    public GroundRect Inflate(float margin) => this with { Width = Width + 2f * margin, Length = Length + 2f * margin };

    /// <summary>This rectangle moved along its own axes (metres across, metres along).</summary>
    public GroundRect Offset(float across, float along) => this with { Center = Center + Across * across + Along * along };

    /// <summary>Position of a world point in this rectangle's frame (x across, z along).</summary>
    public GroundPoint ToLocal(GroundPoint p)
    {
        GroundPoint d = p - Center;
        GroundPoint ax = Across;
        GroundPoint az = Along;
        return new GroundPoint(d.X * ax.X + d.Z * ax.Z, d.X * az.X + d.Z * az.Z);
    }

    public GroundPoint[] Corners()
    {
        GroundPoint ax = Across * (Width * 0.5f);
        GroundPoint az = Along * (Length * 0.5f);
        return [Center - ax - az, Center + ax - az, Center + ax + az, Center - ax + az];
    }

    /// <summary>Distance from a point to the rectangle; 0 inside.</summary>
    public float DistanceTo(GroundPoint p)
    {
        GroundPoint l = ToLocal(p);
        float dx = MathF.Max(MathF.Abs(l.X) - Width * 0.5f, 0f);
        float dz = MathF.Max(MathF.Abs(l.Z) - Length * 0.5f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// True when the two rectangles share more than <paramref name="tolerance"/> metres of depth on every
    /// separating axis, so rectangles that only touch, or graze by less than the tolerance, do not count.
    /// </summary>
    public bool Overlaps(GroundRect other, float tolerance = 0.01f)
    {
        GroundPoint[] a = Corners();
        GroundPoint[] b = other.Corners();
        ReadOnlySpan<GroundPoint> axes = [Across, Along, other.Across, other.Along];
        foreach (GroundPoint axis in axes)
        {
            (float aMin, float aMax) = Project(a, axis);
            (float bMin, float bMax) = Project(b, axis);
            if (MathF.Min(aMax, bMax) - MathF.Max(aMin, bMin) <= tolerance)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when every corner lies inside the axis-aligned box of half size (halfX, halfZ) round the origin.</summary>
    public bool IsInside(float halfX, float halfZ, float tolerance = 0.01f)
    {
        foreach (GroundPoint c in Corners())
        {
            if (MathF.Abs(c.X) > halfX + tolerance || MathF.Abs(c.Z) > halfZ + tolerance)
            {
                return false;
            }
        }
        return true;
    }

    private static (float Min, float Max) Project(GroundPoint[] corners, GroundPoint axis)
    {
        float min = float.MaxValue;
        float max = float.MinValue;
        foreach (GroundPoint c in corners)
        {
            float v = c.X * axis.X + c.Z * axis.Z;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }
}
