namespace Vela.LapBots;

/// <summary>
/// The way a bot drives round a circuit: a closed line through the gate centres in the order the
/// race counts them, passing over the pick-up points that lie near it, smoothed and sampled every
/// metre, with the speed each sample can be taken at (slower in tight bends, braking in time).
/// </summary>
public sealed class RacingLine
{
    public const float STEP = 1f;

    /// <summary>Sideways grip a bot trusts in a bend, m/s².</summary>
    public const float CORNER_GRIP = 7f;

    /// <summary>Braking a bot plans with, m/s².</summary>
    public const float BRAKING = 6f;

    /// <summary>A pick-up point this close to the line (metres) is driven over.</summary>
    public const float PICKUP_REACH = 9f;

    private const int CURVE_SPAN = 5;

    private readonly Vector2[] points;
    private readonly float[] speeds;

    private RacingLine(Vector2[] points, float[] speeds)
    {
        this.points = points;
        this.speeds = speeds;
    }

    public int Count => points.Length;

    public float Length => points.Length * STEP;

    public Vector2 Point(int i) => points[Wrap(i)];

    /// <summary>The fastest a car should go at sample <paramref name="i"/>, m/s.</summary>
    public float SpeedAt(int i) => speeds[Wrap(i)];

    public int Wrap(int i)
    {
        int n = points.Length;
        int r = i % n;
        return r < 0 ? r + n : r;
    }

    /// <summary>The sample nearest <paramref name="p"/>, searched a little behind and further ahead of <paramref name="from"/> (the whole line when negative).</summary>
    public int Nearest(Vector2 p, int from, int behind = 10, int ahead = 40)
    {
        int start = from < 0 ? 0 : from - behind;
        int end = from < 0 ? points.Length : from + ahead;
        int best = Wrap(start);
        float bestSq = float.MaxValue;
        for (int i = start; i < end; i++)
        {
            float d = Vector2.DistanceSquared(points[Wrap(i)], p);
            if (d < bestSq)
            {
                bestSq = d;
                best = Wrap(i);
            }
        }
        return best;
    }

    /// <summary>
    /// The line round the gates from <paramref name="first"/> along <c>next</c>; null without a
    /// closed chain of at least three gates. <paramref name="guide"/>, when given, is the circuit's
    /// centre line: its points between two gates keep the line on the road in long bends.
    /// </summary>
    public static RacingLine? Build(Checkpoint? first, IReadOnlyList<Vector2> pickups, IReadOnlyList<Vector2>? guide = null, float roadWidth = 10f)
    {
        var gates = new List<Vector2>();
        for (Checkpoint? c = first; c != null && gates.Count < 256; c = c.next)
        {
            gates.Add(Ground(c.Transform.Position));
            if (c.next == first)
            {
                break;
            }
        }
        if (gates.Count < 3 || first == null)
        {
            return null;
        }
        List<Vector2> controls = guide is { Count: >= 3 } ? Guided(gates, guide) : gates;
        AddPickups(controls, Clusters(pickups, roadWidth * 0.6f));
        Vector2[] sampled = Resample(Spline(controls));
        Vector2[] smooth = CutCorners(sampled, roadWidth * 0.2f);
        return new RacingLine(smooth, Speeds(smooth));
    }

    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>The gates with the guide's points between each two, in order.</summary>
    private static List<Vector2> Guided(List<Vector2> gates, IReadOnlyList<Vector2> guide)
    {
        var result = new List<Vector2>();
        int n = guide.Count;
        for (int g = 0; g < gates.Count; g++)
        {
            result.Add(gates[g]);
            int a = NearestIndex(guide, gates[g]);
            int b = NearestIndex(guide, gates[(g + 1) % gates.Count]);
            for (int i = (a + 1) % n, guard = 0; i != b && guard < n; i = (i + 1) % n, guard++)
            {
                result.Add(guide[i]);
            }
        }
        return result;
    }

    private static int NearestIndex(IReadOnlyList<Vector2> list, Vector2 p)
    {
        int best = 0;
        for (int i = 1; i < list.Count; i++)
        {
            if (Vector2.DistanceSquared(list[i], p) < Vector2.DistanceSquared(list[best], p))
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>Pick-up points side by side count as one place, their middle.</summary>
    private static List<Vector2> Clusters(IReadOnlyList<Vector2> pickups, float radius)
    {
        var sums = new List<(Vector2 Sum, int Count)>();
        foreach (Vector2 p in pickups)
        {
            int found = -1;
            for (int i = 0; i < sums.Count; i++)
            {
                if (Vector2.Distance(sums[i].Sum / sums[i].Count, p) < radius)
                {
                    found = i;
                }
            }
            if (found < 0)
            {
                sums.Add((p, 1));
            }
            else
            {
                sums[found] = (sums[found].Sum + p, sums[found].Count + 1);
            }
        }
        return sums.Select(s => s.Sum / s.Count).ToList();
    }

    private static void AddPickups(List<Vector2> controls, List<Vector2> places)
    {
        foreach (Vector2 p in places)
        {
            int bestSegment = -1;
            float bestDistance = PICKUP_REACH;
            for (int i = 0; i < controls.Count; i++)
            {
                Vector2 a = controls[i];
                Vector2 b = controls[(i + 1) % controls.Count];
                Vector2 ab = b - a;
                float lengthSq = ab.LengthSquared();
                if (lengthSq < 1e-4f)
                {
                    continue;
                }
                float t = Vector2.Dot(p - a, ab) / lengthSq;
                if (t <= 0.1f || t >= 0.9f)
                {
                    continue;
                }
                float d = Vector2.Distance(a + ab * t, p);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    bestSegment = i;
                }
            }
            if (bestSegment >= 0)
            {
                controls.Insert(bestSegment + 1, p);
            }
        }
    }

    /// <summary>A closed Catmull-Rom curve through the controls, densely sampled.</summary>
    private static List<Vector2> Spline(List<Vector2> c)
    {
        var dense = new List<Vector2>();
        int n = c.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = c[(i - 1 + n) % n], p1 = c[i], p2 = c[(i + 1) % n], p3 = c[(i + 2) % n];
            int steps = Math.Max(2, (int)(Vector2.Distance(p1, p2) / (STEP * 0.25f)));
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps;
                float t2 = t * t, t3 = t2 * t;
                dense.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        return dense;
    }

    private static Vector2[] Resample(List<Vector2> dense)
    {
        var result = new List<Vector2> { dense[0] };
        float carried = 0f;
        for (int i = 1; i <= dense.Count; i++)
        {
            Vector2 a = dense[i - 1];
            Vector2 b = dense[i % dense.Count];
            float seg = Vector2.Distance(a, b);
            while (carried + seg >= STEP && seg > 0f)
            {
                float t = (STEP - carried) / seg;
                a += (b - a) * t;
                seg = Vector2.Distance(a, b);
                carried = 0f;
                result.Add(a);
            }
            carried += seg;
        }
        if (result.Count > 2 && Vector2.Distance(result[^1], result[0]) < STEP * 0.5f)
        {
            result.RemoveAt(result.Count - 1);
        }
        return result.ToArray();
    }

    /// <summary>Averaging neighbours takes a bend's inside a little, never further than <paramref name="limit"/> from the centre.</summary>
    private static Vector2[] CutCorners(Vector2[] line, float limit)
    {
        int n = line.Length;
        const int HALF = 6;
        Vector2[] current = line;
        for (int pass = 0; pass < 3; pass++)
        {
            var next = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                Vector2 sum = Vector2.Zero;
                for (int k = -HALF; k <= HALF; k++)
                {
                    sum += current[((i + k) % n + n) % n];
                }
                Vector2 p = sum / (2 * HALF + 1);
                Vector2 off = p - line[i];
                float len = off.Length();
                next[i] = len > limit ? line[i] + off * (limit / len) : p;
            }
            current = next;
        }
        return current;
    }

    private static float[] Speeds(Vector2[] p)
    {
        int n = p.Length;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 a = p[((i - CURVE_SPAN) % n + n) % n], b = p[i], c = p[(i + CURVE_SPAN) % n];
            float ab = Vector2.Distance(a, b), bc = Vector2.Distance(b, c), ca = Vector2.Distance(c, a);
            Vector2 u = b - a, w = c - b;
            float cross = MathF.Abs(u.X * w.Y - u.Y * w.X);
            float curvature = ab * bc * ca > 1e-6f ? 2f * cross / (ab * bc * ca) : 0f;
            v[i] = curvature > 1e-4f ? MathF.Sqrt(CORNER_GRIP / curvature) : 100f;
        }
        // Braking in time: going round twice carries each slow bend back along the way in.
        for (int round = 0; round < 2; round++)
        {
            for (int i = n - 1; i >= 0; i--)
            {
                float after = v[(i + 1) % n];
                v[i] = MathF.Min(v[i], MathF.Sqrt(after * after + 2f * BRAKING * STEP));
            }
        }
        return v;
    }
}
