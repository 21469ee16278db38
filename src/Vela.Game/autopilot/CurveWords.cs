namespace Vela.Autopilot;

/// <summary>
/// The analytic connections near the goal: every arc–straight–arc and arc–arc–arc way of one turning
/// radius between two poses (the families of shortest ways of a car that drives forward and
/// backward), built from the turning circles at both ends and the lines or circles tangent to both.
/// </summary>
public static class CurveWords
{
    private const float TINY = 1e-4f;

    /// <summary>
    /// Fills <paramref name="into"/> with the candidate ways from <paramref name="from"/> to <paramref name="to"/>,
    /// cheapest first, and returns how many. <paramref name="into"/> needs room for 12.
    /// </summary>
    public static int All(GroundPose from, GroundPose to, float radius, in DriveCosts costs, Span<CurveWord> into)
    {
        int n = 0;
        for (int s1 = -1; s1 <= 1; s1 += 2)
        {
            for (int s2 = -1; s2 <= 1; s2 += 2)
            {
                ArcLineArc(from, to, radius, s1, s2, costs, into, ref n);
            }
            ArcArcArc(from, to, radius, s1, costs, into, ref n);
        }
        // Insertion sort: a dozen entries at most.
        for (int i = 1; i < n; i++)
        {
            CurveWord w = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Cost > w.Cost)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = w;
        }
        return n;
    }

    /// <summary>The cheapest candidate's cost, with no obstacles: the search's estimate of what is left.</summary>
    public static float CheapestCost(GroundPose from, GroundPose to, float radius, in DriveCosts costs)
    {
        Span<CurveWord> words = stackalloc CurveWord[12];
        int n = All(from, to, radius, costs, words);
        return n > 0 ? words[0].Cost : Vector2.Distance(from.Position, to.Position);
    }

    private static Vector2 CircleCentre(GroundPose p, float radius, int side) => p.Position + side * radius * p.Right;

    private static void ArcLineArc(GroundPose from, GroundPose to, float radius, int s1, int s2, in DriveCosts costs, Span<CurveWord> into, ref int n)
    {
        Vector2 c1 = CircleCentre(from, radius, s1);
        Vector2 c2 = CircleCentre(to, radius, s2);
        Vector2 d = c2 - c1;
        float dist = d.Length();
        if (dist < TINY)
        {
            if (s1 == s2)
            {
                // Both poses on one circle: one arc does it.
                Add(into, ref n, costs, s1 * radius * Angles.Wrap(to.Yaw - from.Yaw), s1, 0f, 0, 0f, 0);
            }
            return;
        }
        // The straight's right-hand normal ρ satisfies ρ·d = (s2 − s1)·radius.
        float k = (s2 - s1) * radius / dist;
        if (MathF.Abs(k) > 1f)
        {
            return;
        }
        float beta = MathF.Atan2(d.Y, d.X);
        float spread = MathF.Acos(k);
        for (int sign = -1; sign <= 1; sign += 2)
        {
            float a = beta + sign * spread;
            var rho = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float heading = Angles.YawOfRight(rho);
            Vector2 p1 = c1 - s1 * radius * rho;
            Vector2 p2 = c2 - s2 * radius * rho;
            var forward = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
            float straight = Vector2.Dot(p2 - p1, forward);
            float arc1 = s1 * radius * Angles.Wrap(heading - from.Yaw);
            float arc2 = s2 * radius * Angles.Wrap(to.Yaw - heading);
            Add(into, ref n, costs, arc1, s1, straight, 0, arc2, s2);
        }
    }

    private static void ArcArcArc(GroundPose from, GroundPose to, float radius, int side, in DriveCosts costs, Span<CurveWord> into, ref int n)
    {
        Vector2 c1 = CircleCentre(from, radius, side);
        Vector2 c3 = CircleCentre(to, radius, side);
        Vector2 d = c3 - c1;
        float dist = d.Length();
        if (dist < TINY || dist > 4f * radius)
        {
            return;
        }
        Vector2 mid = (c1 + c3) * 0.5f;
        float rise = MathF.Sqrt(MathF.Max(4f * radius * radius - dist * dist * 0.25f, 0f));
        var normal = new Vector2(-d.Y, d.X) / dist;
        for (int sign = -1; sign <= 1; sign += 2)
        {
            Vector2 c2 = mid + sign * rise * normal;
            Vector2 t12 = (c1 + c2) * 0.5f;
            Vector2 t23 = (c2 + c3) * 0.5f;
            float h1 = Angles.YawOfRight(side * (c1 - t12) / radius);
            float h2 = Angles.YawOfRight(side * (c3 - t23) / radius);
            float arc1 = side * radius * Angles.Wrap(h1 - from.Yaw);
            float arc2 = -side * radius * Angles.Wrap(h2 - h1);
            float arc3 = side * radius * Angles.Wrap(to.Yaw - h2);
            Add(into, ref n, costs, arc1, side, arc2, -side, arc3, side);
        }
    }

    private static void Add(Span<CurveWord> into, ref int n, in DriveCosts costs, float l0, int s0, float l1, int s1, float l2, int s2)
    {
        if (n >= into.Length)
        {
            return;
        }
        float cost = costs.Of(l0, s0) + costs.Of(l1, s1) + costs.Of(l2, s2);
        float previous = 0f;
        foreach (float l in (ReadOnlySpan<float>)[l0, l1, l2])
        {
            if (MathF.Abs(l) < 1e-3f)
            {
                continue;
            }
            if (previous != 0f && MathF.Sign(l) != MathF.Sign(previous))
            {
                cost += costs.CuspCost;
            }
            previous = l;
        }
        into[n++] = new CurveWord
        {
            Length0 = l0, Side0 = (sbyte)s0,
            Length1 = l1, Side1 = (sbyte)s1,
            Length2 = l2, Side2 = (sbyte)s2,
            Cost = cost,
        };
    }

    /// <summary>Where the way ends when driven from <paramref name="from"/>: should be the target pose, to within rounding.</summary>
    public static GroundPose End(GroundPose from, in CurveWord w, float radius)
    {
        GroundPose p = from;
        for (int i = 0; i < 3; i++)
        {
            p = p.Drive(w.Side(i) / radius, w.Length(i));
        }
        return p;
    }
}
