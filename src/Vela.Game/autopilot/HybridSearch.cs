namespace Vela.Autopilot;

/// <summary>
/// A search over position and heading for a car that drives both ways: from each pose it tries a
/// short arc at five steering shares ahead and backwards, keeps the cheapest way into each cell of
/// a grid of position and heading, and is guided by the larger of two estimates of what is left:
/// the shortest way round the obstacles for a point as wide as the car, and the shortest
/// forward–backward curve ignoring them. Near the goal it tries to finish with such a curve
/// (<see cref="CurveWords"/>) and stops at the first that touches nothing. Buffers are kept
/// between plans, so re-planning allocates little.
/// </summary>
public sealed class HybridSearch
{
    public const float CELL = 0.5f;
    public const int HEADINGS = 72;

    /// <summary>Length of one motion piece, metres: a little more than a cell's diagonal, so each piece leaves its cell.</summary>
    public const float STEP = 0.75f;

    /// <summary>The shorter move tried near the search's start, metres: it still turns the heading by a step at full lock.</summary>
    public const float MANOEUVRE_STEP = 0.5f;

    /// <summary>Shorter moves are tried this close to where the search began, metres.</summary>
    public float manoeuvreRadius = 4f;

    /// <summary>Collision samples along a piece or a finishing curve, metres apart.</summary>
    public const float CHECK_SPACING = 0.2f;

    /// <summary>Share of full lock the plan uses: the rest is the tracker's to correct with.</summary>
    public float curvatureShare = 0.85f;

    public int maxExpansions = 60000;

    /// <summary>How much the estimate of what is left is trusted over the cost so far (above 1: faster, a little longer).</summary>
    public float heuristicWeight = 1.6f;

    /// <summary>The start may be left this far (metres) with only the tight margin kept, when the normal one already touches.</summary>
    public float escapeDistance = 2f;

    public DriveCosts costs = DriveCosts.Standard;

    /// <summary>Within this distance of the goal (metres, round the obstacles) the estimate also weighs the curve to the goal's heading.</summary>
    public float curveEstimateRange = 12f;

    private static readonly float[] STEER_SHARES = [-1f, -0.5f, 0f, 0.5f, 1f];
    private const float STEER_CHANGE_COST = 0.15f;

    private GroundPose[] nodePose = new GroundPose[4096];
    private float[] nodeG = new float[4096];
    private int[] nodeParent = new int[4096];
    private float[] nodeCurvature = new float[4096];
    private float[] nodeLength = new float[4096];
    private float[] nodeShare = new float[4096];
    private float[] nodeFromStart = new float[4096];
    private bool[] nodeClosed = new bool[4096];
    private int nodeCount;

    private int[] stateNode = [];
    private int[] stateStamp = [];
    private int stamp;

    private float[] holonomic = [];
    private bool[] holonomicBlocked = [];
    private int columns;
    private int rows;
    private float minX;
    private float minZ;

    private readonly PriorityQueue<int, float> open = new();
    private readonly PriorityQueue<int, float> flood = new();
    private readonly List<int> chain = new();
    private readonly List<Vector2> pieces = new();
    private bool reversed;
    private bool escapeStart;
    private GroundPose target;

    public int Expansions { get; private set; }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> (rear-axle poses) round the boxes of
    /// <paramref name="map"/>; <paramref name="tight"/> (the same boxes at a small margin) serves for leaving a
    /// start that stands closer than the normal margin. On success the drive is in <paramref name="into"/>.
    /// </summary>
    /// <remarks>
    /// With <paramref name="backwards"/> the search runs from the goal to the start and the drive found is
    /// turned round (the same arcs in the opposite order and direction): a tight bay is easier to leave than
    /// to hit, so the manoeuvring in it is found first.
    /// </remarks>
    public PlanOutcome Plan(ParkingMap map, ParkingMap tight, GroundPose start, GroundPose goal, DrivePath into, bool backwards = false)
    {
        Expansions = 0;
        if (tight.Collides(goal))
        {
            return PlanOutcome.GOAL_BLOCKED;
        }
        if (tight.Collides(start))
        {
            return PlanOutcome.START_BLOCKED;
        }
        if (backwards)
        {
            (start, goal) = (goal, start);
        }
        reversed = backwards;
        escapeStart = map.Collides(start);
        target = goal;
        float radius = 1f / (map.Car.MaxCurvature * curvatureShare);
        PrepareGrid(map, goal);
        if (!NearReachable(start))
        {
            return PlanOutcome.NO_WAY;
        }
        nodeCount = 0;
        open.Clear();
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(stateStamp);
            stamp = 1;
        }

        int first = AddNode(start, 0f, -1, 0f, 0f, 0f, 0f);
        open.Enqueue(first, 0f);
        Span<CurveWord> words = stackalloc CurveWord[12];
        while (open.TryDequeue(out int node, out _))
        {
            if (nodeClosed[node])
            {
                continue;
            }
            nodeClosed[node] = true;
            if (++Expansions > maxExpansions)
            {
                return PlanOutcome.NO_WAY;
            }
            GroundPose pose = nodePose[node];
            float left = HolonomicAt(pose);
            bool tryFinish = left < 5f || (left < 14f && Expansions % 4 == 0) || node == first;
            if (tryFinish && TryFinish(map, tight, node, goal, radius, words, into))
            {
                return PlanOutcome.FOUND;
            }
            Expand(map, tight, node, goal, radius);
        }
        return PlanOutcome.NO_WAY;
    }

    private void Expand(ParkingMap map, ParkingMap tight, int node, GroundPose goal, float radius)
    {
        GroundPose pose = nodePose[node];
        float kappa = 1f / radius;
        int parentDir = Math.Sign(nodeLength[node]);
        // Close to where the search began (a tight bay, when it began there) shorter moves fit too.
        bool close = Vector2.DistanceSquared(pose.Position, nodePose[0].Position) < manoeuvreRadius * manoeuvreRadius;
        for (int move = 0; move < (close ? 4 : 2); move++)
        {
            int dir = (move & 1) == 0 ? 1 : -1;
            float step = move < 2 ? STEP : MANOEUVRE_STEP;
            foreach (float share in STEER_SHARES)
            {
                float curvature = share * kappa;
                float length = dir * step;
                int samples = (int)MathF.Ceiling(step / CHECK_SPACING);
                float fromStart = nodeFromStart[node];
                bool blocked = false;
                GroundPose end = pose;
                for (int i = 1; i <= samples; i++)
                {
                    end = pose.Drive(curvature, length * i / samples);
                    fromStart += step / samples;
                    if (MapAt(map, tight, fromStart).Collides(end))
                    {
                        blocked = true;
                        break;
                    }
                }
                if (blocked)
                {
                    continue;
                }
                int state = StateOf(end);
                if (state < 0)
                {
                    continue;
                }
                float h = Estimate(end, goal, radius);
                if (float.IsPositiveInfinity(h))
                {
                    continue;
                }
                float g = nodeG[node] + costs.Of(length, share) + STEER_CHANGE_COST * MathF.Abs(share - nodeShare[node]);
                if (parentDir != 0 && parentDir != dir)
                {
                    g += costs.CuspCost;
                }
                if (stateStamp[state] == stamp)
                {
                    int other = stateNode[state];
                    if (nodeClosed[other] || nodeG[other] <= g)
                    {
                        continue;
                    }
                }
                int child = AddNode(end, g, node, curvature, length, share, fromStart);
                stateStamp[state] = stamp;
                stateNode[state] = child;
                open.Enqueue(child, g + heuristicWeight * h);
            }
        }
    }

    /// <summary>The tight map serves while leaving a start that stands closer than the normal margin to something.</summary>
    private ParkingMap MapAt(ParkingMap map, ParkingMap tight, float fromStart) =>
        escapeStart && fromStart < escapeDistance ? tight : map;

    private float Estimate(GroundPose pose, GroundPose goal, float radius)
    {
        float holo = HolonomicAt(pose);
        if (float.IsPositiveInfinity(holo))
        {
            return holo;
        }
        // Far off the curve estimate adds little and costs trigonometry; near the goal it knows about heading.
        return holo < curveEstimateRange ? MathF.Max(holo, CurveWords.CheapestCost(pose, goal, radius, costs)) : holo;
    }

    private bool TryFinish(ParkingMap map, ParkingMap tight, int node, GroundPose goal, float radius, Span<CurveWord> words, DrivePath into)
    {
        GroundPose pose = nodePose[node];
        int n = CurveWords.All(pose, goal, radius, costs, words);
        for (int w = 0; w < n && w < 3; w++)
        {
            if (CurveFree(map, tight, nodeFromStart[node], pose, words[w], radius))
            {
                Build(map, tight, node, words[w], radius, into);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the car touches nothing along the way: a coarse pass over every fourth sample first, where
    /// most ways that touch something are caught, then the samples between.
    /// </summary>
    private bool CurveFree(ParkingMap map, ParkingMap tight, float fromStart, GroundPose from, in CurveWord word, float radius)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            GroundPose p = from;
            float travelled = fromStart;
            for (int i = 0; i < 3; i++)
            {
                float length = word.Length(i);
                if (MathF.Abs(length) < 1e-4f)
                {
                    continue;
                }
                float curvature = word.Side(i) / radius;
                int samples = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(length) / CHECK_SPACING));
                for (int k = 1; k <= samples; k++)
                {
                    bool coarse = k % 4 == 0 || k == samples;
                    if (coarse != (pass == 0))
                    {
                        continue;
                    }
                    GroundPose q = p.Drive(curvature, length * k / samples);
                    float along = travelled + MathF.Abs(length) * k / samples;
                    if (MapAt(map, tight, along).Collides(q))
                    {
                        return false;
                    }
                }
                travelled += MathF.Abs(length);
                p = p.Drive(curvature, length);
            }
        }
        return true;
    }

    private void Build(ParkingMap map, ParkingMap tight, int last, in CurveWord word, float radius, DrivePath into)
    {
        chain.Clear();
        for (int n = last; n >= 0; n = nodeParent[n])
        {
            chain.Add(n);
        }
        chain.Reverse();
        Shorten(map, tight, word, radius);
        if (!reversed)
        {
            into.Begin(nodePose[chain[0]]);
            foreach (Vector2 piece in pieces)
            {
                into.Extend(piece.X, piece.Y);
            }
            return;
        }
        // Driven the other way round: the same arcs, last first, each backwards.
        into.Begin(target);
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            into.Extend(pieces[i].X, -pieces[i].Y);
        }
    }

    /// <summary>
    /// The search's way zigzags from its coarse steering choices; stretches of it are replaced by a
    /// single curve way where one is free and no dearer, greedily from the start, the farthest first.
    /// Fills <see cref="pieces"/> with (curvature, signed length) from the search's start on.
    /// </summary>
    private void Shorten(ParkingMap map, ParkingMap tight, in CurveWord finish, float radius)
    {
        pieces.Clear();
        int m = chain.Count;
        // Points 0..m-1 are the chain's nodes, point m the goal.
        Span<CurveWord> words = stackalloc CurveWord[12];
        int i = 0;
        while (i < m)
        {
            int reached = -1;
            GroundPose from = nodePose[chain[i]];
            for (int j = Math.Min(m, i + 40); j >= i + 2; j--)
            {
                GroundPose to = j == m ? target : nodePose[chain[j]];
                float budget = (j == m ? nodeG[chain[m - 1]] + finish.Cost : nodeG[chain[j]]) - nodeG[chain[i]] + 0.01f;
                int n = CurveWords.All(from, to, radius, costs, words);
                for (int w = 0; w < n && words[w].Cost <= budget; w++)
                {
                    if (CurveFree(map, tight, nodeFromStart[chain[i]], from, words[w], radius))
                    {
                        AddWord(words[w], radius);
                        reached = j;
                        break;
                    }
                }
                if (reached >= 0)
                {
                    break;
                }
            }
            if (reached >= 0)
            {
                i = reached;
                continue;
            }
            if (i == m - 1)
            {
                AddWord(finish, radius);
            }
            else
            {
                int next = chain[i + 1];
                pieces.Add(new Vector2(nodeCurvature[next], nodeLength[next]));
            }
            i++;
        }
    }

    private void AddWord(in CurveWord w, float radius)
    {
        for (int k = 0; k < 3; k++)
        {
            if (MathF.Abs(w.Length(k)) > 1e-4f)
            {
                pieces.Add(new Vector2(w.Side(k) / radius, w.Length(k)));
            }
        }
    }

    private int AddNode(GroundPose pose, float g, int parent, float curvature, float length, float share, float fromStart)
    {
        if (nodeCount == nodePose.Length)
        {
            int size = nodeCount * 2;
            Array.Resize(ref nodePose, size);
            Array.Resize(ref nodeG, size);
            Array.Resize(ref nodeParent, size);
            Array.Resize(ref nodeCurvature, size);
            Array.Resize(ref nodeLength, size);
            Array.Resize(ref nodeShare, size);
            Array.Resize(ref nodeFromStart, size);
            Array.Resize(ref nodeClosed, size);
        }
        int id = nodeCount++;
        nodePose[id] = pose;
        nodeG[id] = g;
        nodeParent[id] = parent;
        nodeCurvature[id] = curvature;
        nodeLength[id] = length;
        nodeShare[id] = share;
        nodeFromStart[id] = fromStart;
        nodeClosed[id] = false;
        return id;
    }

    private int CellOf(float x, float z)
    {
        int c = (int)MathF.Floor((x - minX) / CELL);
        int r = (int)MathF.Floor((z - minZ) / CELL);
        return c < 0 || c >= columns || r < 0 || r >= rows ? -1 : r * columns + c;
    }

    private int StateOf(GroundPose p)
    {
        int cell = CellOf(p.X, p.Z);
        if (cell < 0)
        {
            return -1;
        }
        int h = (int)MathF.Floor((p.Yaw + MathF.PI) / MathF.Tau * HEADINGS);
        h = Math.Clamp(h, 0, HEADINGS - 1);
        return h * columns * rows + cell;
    }

    /// <summary>Some cell within a metre of the pose has a way to the goal: otherwise there is none to search for.</summary>
    private bool NearReachable(GroundPose p)
    {
        for (int dz = -2; dz <= 2; dz++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                int cell = CellOf(p.X + dx * CELL, p.Z + dz * CELL);
                if (cell >= 0 && !float.IsPositiveInfinity(holonomic[cell]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private float HolonomicAt(GroundPose p)
    {
        int cell = CellOf(p.X, p.Z);
        return cell < 0 ? float.PositiveInfinity : holonomic[cell];
    }

    /// <summary>
    /// The shortest way to the goal for a point that keeps half the car's width from everything, on
    /// the position grid, by a flood outward from the goal's cell (eight neighbours).
    /// </summary>
    private void PrepareGrid(ParkingMap map, GroundPose goal)
    {
        minX = map.MinX;
        minZ = map.MinZ;
        columns = Math.Max(1, (int)MathF.Ceiling((map.MaxX - map.MinX) / CELL));
        rows = Math.Max(1, (int)MathF.Ceiling((map.MaxZ - map.MinZ) / CELL));
        int cells = columns * rows;
        if (holonomic.Length < cells)
        {
            holonomic = new float[cells];
            holonomicBlocked = new bool[cells];
        }
        if (stateNode.Length < cells * HEADINGS)
        {
            stateNode = new int[cells * HEADINGS];
            stateStamp = new int[cells * HEADINGS];
            stamp = 0;
        }
        Array.Fill(holonomic, float.PositiveInfinity, 0, cells);
        Array.Clear(holonomicBlocked, 0, cells);
        // Slack for the cell size: a car centre line anywhere in the cell may be this much nearer than its middle.
        float keep = map.Car.HalfWidth + map.Margin - CELL * 0.75f;
        foreach (ObstacleBox box in map.Boxes)
        {
            float reach = box.HalfX + box.HalfZ + keep;
            int c0 = Math.Max(0, (int)MathF.Floor((box.Centre.X - reach - minX) / CELL));
            int c1 = Math.Min(columns - 1, (int)MathF.Floor((box.Centre.X + reach - minX) / CELL));
            int r0 = Math.Max(0, (int)MathF.Floor((box.Centre.Y - reach - minZ) / CELL));
            int r1 = Math.Min(rows - 1, (int)MathF.Floor((box.Centre.Y + reach - minZ) / CELL));
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    var middle = new Vector2(minX + (c + 0.5f) * CELL, minZ + (r + 0.5f) * CELL);
                    if (box.DistanceTo(middle) < keep)
                    {
                        holonomicBlocked[r * columns + c] = true;
                    }
                }
            }
        }
        int goalCell = CellOf(goal.X, goal.Z);
        if (goalCell < 0)
        {
            return;
        }
        flood.Clear();
        holonomic[goalCell] = 0f;
        flood.Enqueue(goalCell, 0f);
        const float DIAGONAL = 1.41421356f * CELL;
        while (flood.TryDequeue(out int cell, out float d))
        {
            if (d > holonomic[cell])
            {
                continue;
            }
            int c = cell % columns, r = cell / columns;
            for (int dr = -1; dr <= 1; dr++)
            {
                for (int dc = -1; dc <= 1; dc++)
                {
                    int nc = c + dc, nr = r + dr;
                    if ((dr == 0 && dc == 0) || nc < 0 || nc >= columns || nr < 0 || nr >= rows)
                    {
                        continue;
                    }
                    int next = nr * columns + nc;
                    if (holonomicBlocked[next])
                    {
                        continue;
                    }
                    float nd = d + (dr != 0 && dc != 0 ? DIAGONAL : CELL);
                    if (nd < holonomic[next])
                    {
                        holonomic[next] = nd;
                        flood.Enqueue(next, nd);
                    }
                }
            }
        }
    }
}
