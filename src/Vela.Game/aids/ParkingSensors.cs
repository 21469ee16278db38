namespace Vela;

/// <summary>
/// Front and rear distance sensing in plan view, from the car's contact outline to the footprints
/// of everything the contact rule counts (parked cars, kerbs, cones, walls, the other car). Each end
/// has <see cref="SECTIONS"/> sections across the bumper, left to right; a section reads the distance
/// from its stretch of bumper to the nearest obstacle part beyond that bumper, or infinity when
/// nothing is in range. It only reads the scene: the drive and the verdicts never see it.
/// </summary>
/// <remarks>Cost: one bounding-circle test per obstacle, and a clip and a few segment distances for the few in range. No allocation per step.</remarks>
public sealed class ParkingSensors
{
    public const int SECTIONS = 4;

    /// <summary>Rear range, metres: beyond it a section reads nothing.</summary>
    public const float REAR_RANGE = 1.5f;

    /// <summary>Front range, metres.</summary>
    public const float FRONT_RANGE = 1.0f;

    private readonly List<BoxCollider> obstacles = [];
    private Footprint[] footprints = [];
    private readonly Vector2[] clip = new Vector2[8];
    private readonly Vector2[] clipOut = new Vector2[8];
    private readonly Vector2[] quad = new Vector2[4];

    /// <summary>Nearest reading per rear section, metres, left to right as the driver sits.</summary>
    public float[] Rear { get; } = new float[SECTIONS];

    /// <summary>Nearest reading per front section, metres, left to right.</summary>
    public float[] Front { get; } = new float[SECTIONS];

    public float NearestRear { get; private set; } = float.PositiveInfinity;

    public float NearestFront { get; private set; } = float.PositiveInfinity;

    public int ObstacleCount => obstacles.Count;

    /// <summary>A box seen from above: centre, half sizes along its own axes, its yaw axes, and whether it can move.</summary>
    private struct Footprint
    {
        public Vector2 Centre;
        public Vector2 AxisX;
        public Vector2 AxisZ;
        public Vector2 Half;
        public float Radius;
        public float Bottom;
        public float Top;
        public bool Moves;
    }

    /// <summary>Takes the solid boxes under <paramref name="roots"/> that the contact rule counts; call when the level or the car changes.</summary>
    public void Collect(SceneObject? car, params SceneObject?[] roots)
    {
        obstacles.Clear();
        foreach (SceneObject? root in roots)
        {
            if (!root.IsAlive())
            {
                continue;
            }
            foreach (BoxCollider box in root!.GetComponentsInChildren<BoxCollider>())
            {
                if (box.isTrigger || !Counts(box.Layer) || (car.IsAlive() && box.Transform.IsChildOf(car!.Transform)))
                {
                    continue;
                }
                obstacles.Add(box);
            }
        }
        footprints = new Footprint[obstacles.Count];
        for (int i = 0; i < obstacles.Count; i++)
        {
            Refresh(i, moves: obstacles[i].AttachedBody != null);
        }
        Clear();
    }

    /// <summary>The layers the car's contact trigger answers to, but the car's own.</summary>
    public static bool Counts(int layer) => layer is PhysicsLayers.OBSTACLE or PhysicsLayers.OPPONENT_CAR or PhysicsLayers.DEFAULT;

    public void Clear()
    {
        Array.Fill(Rear, float.PositiveInfinity);
        Array.Fill(Front, float.PositiveInfinity);
        NearestRear = NearestFront = float.PositiveInfinity;
    }

    /// <summary>
    /// Reads both ends for a car whose contact outline is <paramref name="outline"/> (a box on the car,
    /// normally its contact trigger).
    /// </summary>
    public void Sense(BoxCollider outline)
    {
        Clear();
        outline.GetWorldBox(out Vector3 centre, out Quaternion rotation, out Vector3 half);
        Vector3 f3 = Vector3.Transform(Vector3.UnitZ, rotation);
        var forward = Vector2.Normalize(new Vector2(f3.X, f3.Z) + new Vector2(0f, 1e-9f));
        var right = new Vector2(forward.Y, -forward.X);
        var c = new Vector2(centre.X, centre.Z);
        float bottom = centre.Y - half.Y;
        float top = centre.Y + half.Y;
        float reach = new Vector2(half.X, half.Z).Length() + REAR_RANGE;
        Footprint[] all = footprints;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Moves)
            {
                if (obstacles[i].IsDestroyed)
                {
                    continue;
                }
                Refresh(i, moves: true);
            }
            ref readonly Footprint fp = ref all[i];
            float r = reach + fp.Radius;
            if (fp.Top <= bottom + 0.01f || fp.Bottom >= top || Vector2.DistanceSquared(fp.Centre, c) > r * r || OutOfReach(fp, c, reach))
            {
                continue;
            }
            // The footprint in the car's plan frame: x to the right, y forwards from the outline's centre.
            for (int k = 0; k < 4; k++)
            {
                float sx = (k & 1) == 0 ? -1f : 1f;
                float sz = (k & 2) == 0 ? -1f : 1f;
                // Corners in order round the box, so the quad stays convex and wound one way.
                if (k >= 2)
                {
                    sx = -sx;
                }
                Vector2 w = fp.Centre + fp.AxisX * (sx * fp.Half.X) + fp.AxisZ * (sz * fp.Half.Y) - c;
                quad[k] = new Vector2(Vector2.Dot(w, right), Vector2.Dot(w, forward));
            }
            SenseEnd(Rear, half.X, -half.Z, -1f, REAR_RANGE);
            SenseEnd(Front, half.X, half.Z, 1f, FRONT_RANGE);
        }
        for (int s = 0; s < SECTIONS; s++)
        {
            NearestRear = MathF.Min(NearestRear, Rear[s]);
            NearestFront = MathF.Min(NearestFront, Front[s]);
        }
    }

    /// <summary>One end: the quad cut to what lies beyond the bumper at <paramref name="bumper"/> (facing <paramref name="facing"/>), then each section's distance.</summary>
    private void SenseEnd(float[] sections, float halfWidth, float bumper, float facing, float range)
    {
        int n = ClipBeyond(bumper, facing);
        if (n < 3)
        {
            return;
        }
        // Most obstacles near the car are beside it, out of range of the whole bumper: one test spares the sections.
        if (SegmentToPolygon(new Vector2(-halfWidth, bumper), new Vector2(halfWidth, bumper), clip, n) > range)
        {
            return;
        }
        float width = 2f * halfWidth / SECTIONS;
        for (int s = 0; s < SECTIONS; s++)
        {
            var a = new Vector2(-halfWidth + s * width, bumper);
            var b = new Vector2(a.X + width, bumper);
            float d = SegmentToPolygon(a, b, clip, n);
            if (d <= range && d < sections[s])
            {
                sections[s] = d;
            }
        }
    }

    /// <summary>Sutherland–Hodgman against one line: keeps the part of the quad with facing·(y − bumper) ≥ 0 in <see cref="clip"/>.</summary>
    private int ClipBeyond(float bumper, float facing)
    {
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            Vector2 p = quad[k];
            Vector2 q = quad[(k + 1) & 3];
            float dp = facing * (p.Y - bumper);
            float dq = facing * (q.Y - bumper);
            if (dp >= 0f)
            {
                clipOut[n++] = p;
            }
            if ((dp >= 0f) != (dq >= 0f))
            {
                float t = dp / (dp - dq);
                clipOut[n++] = Vector2.Lerp(p, q, t);
            }
        }
        Array.Copy(clipOut, clip, n);
        return n;
    }

    /// <summary>Shortest distance between segment ab and a convex polygon; 0 when they overlap.</summary>
    public static float SegmentToPolygon(Vector2 a, Vector2 b, Vector2[] poly, int n)
    {
        if (Inside(a, poly, n) || Inside(b, poly, n))
        {
            return 0f;
        }
        float best = float.PositiveInfinity;
        for (int k = 0; k < n; k++)
        {
            Vector2 p = poly[k];
            Vector2 q = poly[(k + 1) % n];
            if (SegmentsCross(a, b, p, q))
            {
                return 0f;
            }
            best = MathF.Min(best, PointToSegment(p, a, b));
            best = MathF.Min(best, PointToSegment(a, p, q));
            best = MathF.Min(best, PointToSegment(b, p, q));
        }
        return best;
    }

    /// <summary>The car's centre is farther than <paramref name="reach"/> from the footprint (long walls pass the circle test).</summary>
    private static bool OutOfReach(in Footprint fp, Vector2 c, float reach)
    {
        Vector2 d = c - fp.Centre;
        float x = MathF.Max(MathF.Abs(Vector2.Dot(d, fp.AxisX)) - fp.Half.X, 0f);
        float z = MathF.Max(MathF.Abs(Vector2.Dot(d, fp.AxisZ)) - fp.Half.Y, 0f);
        return x * x + z * z > reach * reach;
    }

    public static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        float d1 = Cross(p, q, a);
        float d2 = Cross(p, q, b);
        float d3 = Cross(a, b, p);
        float d4 = Cross(a, b, q);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static bool Inside(Vector2 p, Vector2[] poly, int n)
    {
        bool pos = false;
        bool neg = false;
        for (int k = 0; k < n; k++)
        {
            float c = Cross(poly[k], poly[(k + 1) % n], p);
            pos |= c > 0f;
            neg |= c < 0f;
        }
        return !(pos && neg);
    }

    private void Refresh(int i, bool moves)
    {
        obstacles[i].GetWorldBox(out Vector3 centre, out Quaternion rotation, out Vector3 half);
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 z = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 y = Vector3.Transform(Vector3.UnitY, rotation);
        // A tilted box's plan is its axes' shadow; its height is what its corners span.
        float vertical = MathF.Abs(x.Y) * half.X + MathF.Abs(y.Y) * half.Y + MathF.Abs(z.Y) * half.Z;
        var ax = new Vector2(x.X, x.Z);
        var az = new Vector2(z.X, z.Z);
        float lx = ax.Length();
        float lz = az.Length();
        var hx = lx > 1e-4f ? half.X * lx : 0f;
        var hz = lz > 1e-4f ? half.Z * lz : 0f;
        footprints[i] = new Footprint
        {
            Centre = new Vector2(centre.X, centre.Z),
            AxisX = lx > 1e-4f ? ax / lx : Vector2.UnitX,
            AxisZ = lz > 1e-4f ? az / lz : Vector2.UnitY,
            Half = new Vector2(hx, hz),
            Radius = new Vector2(hx, hz).Length(),
            Bottom = centre.Y - vertical,
            Top = centre.Y + vertical,
            Moves = moves,
        };
    }
}
