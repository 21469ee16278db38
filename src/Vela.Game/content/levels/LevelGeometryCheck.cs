/*
 * Tests a level by plain geometry and reports what is wrong as texts instead of throwing. Check
 * runs a fixed row of steps that all append to one list of problems, and the steps after the
 * clearance test share one obstacle list in which parked cars already have their roster size. The
 * last step builds a FreeSpaceGrid from those obstacles, floods it once from the start cell and
 * looks up the approach cell of each end point in the result. Positions are metres on a ground
 * centred on the origin, which is why half widths and half lengths serve as limits throughout.
 */
namespace Vela.Levels;

/// <summary>
/// Checks that a level can be parked: every end point fits every car the player may bring with the clearance
/// its difficulty promises, nothing solid stands on the start, the end points or their way in, and a coarse
/// free-space search connects the start with the approach of every end point.
/// </summary>
public sealed class LevelGeometryCheck
{
    /// <summary>The start is kept clear round a body this size (the largest the car list may grow to).</summary>
    public const float START_LENGTH = 6f;
    public const float START_WIDTH = 2.1f;
    public const float START_MARGIN = 1.5f;

    /// <summary>Any car, however late it unlocks, must still fit every end point by this much (replays).</summary>
    public const float ANY_CAR_MIN_SIDE = 0.2f;
    public const float ANY_CAR_MIN_END = 0.1f;

    /// <summary>Depth of the clear strip in front of an end point's entry, and distance of the approach point from it.</summary>
    public const float APPROACH_DISTANCE = 1.5f;

    /// <summary>
    /// Edge of a search cell in metres. Halving it makes four times as many cells: a 40 by 30 m
    /// ground has 160 by 120 = 19200 cells at 0.25.
    /// </summary>
    public const float GRID_CELL = 0.25f;

    /// <summary>Room the path search keeps between the car's side and any obstacle.</summary>
    public const float PATH_MARGIN = 0.2f;

    /// <summary>
    /// Slack for float rounding, so a gap meant to equal its limit, such as 0.2 computed as
    /// 0.19999, still passes.
    /// </summary>
    private const float EPSILON = 0.001f;

    public LevelGeometryCheck(CarRoster roster)
    {
        ArgumentNullException.ThrowIfNull(roster);
        Roster = roster;
    }

    public static LevelGeometryCheck Standard { get; } = new(CarRoster.Standard);

    public CarRoster Roster { get; }

    /// <summary>The solid things of a level, parked cars at the size the roster gives them.</summary>
    public IReadOnlyList<LevelObstacle> Obstacles(LevelFile level)
    {
        // Copied into a new list, so adding the parked cars leaves the collection the level
        // returned untouched.
        var result = new List<LevelObstacle>(level.FixedObstacles());
        for (int i = 0; i < level.ParkedCars.Count; i++)
        {
            LevelParkedCar car = level.ParkedCars[i];
            CarSize size = Roster.SizeOf(car);
            result.Add(new LevelObstacle(LevelFile.Label("parked car", i, car.Line), new GroundRect(car.Position, car.Rotation, size.Width, size.Length), true, false));
        }
        return result;
    }

    /// <summary>The body the start is kept clear round.</summary>
    public static GroundRect StartFootprint(LevelFile level) => new(level.Start.Position, level.Start.Rotation, START_WIDTH, START_LENGTH);

    /// <summary>The clear strip on the side the car enters an end point from.</summary>
    public static GroundRect EntryStrip(LevelEndPoint end)
    {
        // The strip keeps the end point's rotation and its other dimension, and touches the entry
        // edge. With a 5 m long end point entered forward, the centre moves back (5 + 1.5) / 2 =
        // 3.25 m, so the strip runs from 2.5 m to 4 m behind the end point's centre. The case
        // split must stay in step with ApproachPoint.
        GroundRect r = end.Rect;
        return end.Entry switch
        {
            EndPointEntry.FORWARD => (r with { Length = APPROACH_DISTANCE }).Offset(0f, -(end.Length + APPROACH_DISTANCE) * 0.5f),
            EndPointEntry.REVERSE => (r with { Length = APPROACH_DISTANCE }).Offset(0f, (end.Length + APPROACH_DISTANCE) * 0.5f),
            EndPointEntry.FROM_LEFT => (r with { Width = APPROACH_DISTANCE }).Offset(-(end.Width + APPROACH_DISTANCE) * 0.5f, 0f),
            _ => (r with { Width = APPROACH_DISTANCE }).Offset((end.Width + APPROACH_DISTANCE) * 0.5f, 0f),
        };
    }

    /// <summary>Where the car has to get to before it turns into the end point: the far middle of the entry strip.</summary>
    public static GroundPoint ApproachPoint(LevelEndPoint end)
    {
        // For a 5 m long end point entered forward this is 2.5 + 1.5 = 4 m behind its centre, on
        // the outer edge of the strip from EntryStrip. CheckPaths requires the car's centre to fit
        // here.
        GroundRect r = end.Rect;
        return end.Entry switch
        {
            EndPointEntry.FORWARD => r.Center - r.Along * (end.Length * 0.5f + APPROACH_DISTANCE),
            EndPointEntry.REVERSE => r.Center + r.Along * (end.Length * 0.5f + APPROACH_DISTANCE),
            EndPointEntry.FROM_LEFT => r.Center - r.Across * (end.Width * 0.5f + APPROACH_DISTANCE),
            _ => r.Center + r.Across * (end.Width * 0.5f + APPROACH_DISTANCE),
        };
    }

    /// <summary>
    /// All steps run even when an earlier one found problems, so one report lists everything, in
    /// the order of the calls. The level index only decides which cars count as unlocked.
    /// </summary>
    public LevelGeometryReport Check(LevelFile level, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<string>();
        IReadOnlyList<int> unlocked = Roster.UnlockedFor(levelIndex);
        (float side, float end) = CheckClearances(level, unlocked, problems);
        IReadOnlyList<LevelObstacle> obstacles = Obstacles(level);
        CheckInsideGround(level, obstacles, problems);
        CheckStart(level, obstacles, problems);
        CheckEndPoints(level, obstacles, problems);
        CheckStandingFree(obstacles, problems);
        CheckPaths(level, obstacles, problems);
        return new LevelGeometryReport(problems, unlocked, side, end);
    }

    /// <summary>
    /// Returns the smallest side and end gaps over the unlocked cars and all end points. Both stay
    /// float.MaxValue when there is no end point or no unlocked car, and go into the report like
    /// that.
    /// </summary>
    private (float Side, float End) CheckClearances(LevelFile level, IReadOnlyList<int> unlocked, List<string> problems)
    {
        ClearanceBand band = ClearanceBand.For(level.Difficulty);
        float tightestSide = float.MaxValue;
        float tightestEnd = float.MaxValue;
        for (int e = 0; e < level.EndPoints.Count; e++)
        {
            LevelEndPoint spot = level.EndPoints[e];
            string label = LevelFile.Label("end point", e, spot.Line);
            for (int c = 0; c < Roster.Cars.Count; c++)
            {
                CarSize car = Roster.Cars[c];
                // The gap on each side of a centred car: a 2.5 m spot and a 1.8 m car give 0.35 m.
                // It turns negative when the car is wider than the spot, which then fails the
                // limits below.
                float side = (spot.Width - car.Width) * 0.5f;
                // A long car may also use the extension, so that is added to the spot's length
                // before the remaining room is shared between both ends.
                float end = (spot.Length + (car.IsLong ? LevelEndPoint.LONG_CAR_EXTENSION : 0f) - car.Length) * 0.5f;
                bool isUnlocked = unlocked.Contains(c);
                if (isUnlocked)
                {
                    tightestSide = MathF.Min(tightestSide, side);
                    tightestEnd = MathF.Min(tightestEnd, end);
                    if (side < band.MinSide - EPSILON)
                    {
                        problems.Add(Invariant($"{label}: car {c} ({car}) has {side:0.###} m each side; {Name(level.Difficulty)} needs {band.MinSide:0.##} m"));
                    }
                    if (end < band.MinEnd - EPSILON)
                    {
                        problems.Add(Invariant($"{label}: car {c} ({car}) has {end:0.###} m at each end; {Name(level.Difficulty)} needs {band.MinEnd:0.##} m"));
                    }
                }
                else if (side < ANY_CAR_MIN_SIDE - EPSILON || end < ANY_CAR_MIN_END - EPSILON)
                {
                    // Cars still locked are held only to the two ANY_CAR limits, not to the
                    // difficulty's band, and do not affect the tightest values.
                    problems.Add(Invariant($"{label}: car {c} ({car}), unlocked later, could not park here on a replay ({side:0.###} m each side, {end:0.###} m each end)"));
                }
            }
        }
        // Only the tightest gap has an upper limit, so one snug end point is enough and the others
        // may be roomier. The comparison with float.MaxValue keeps a level where nothing was
        // measured from being called too roomy.
        if (tightestSide > band.MaxSide + EPSILON && tightestSide != float.MaxValue)
        {
            problems.Add(Invariant($"the tightest end point leaves {tightestSide:0.###} m each side: too roomy for {Name(level.Difficulty)} (at most {band.MaxSide:0.##} m)"));
        }
        return (tightestSide, tightestEnd);
    }

    private static void CheckInsideGround(LevelFile level, IReadOnlyList<LevelObstacle> obstacles, List<string> problems)
    {
        float hx = level.Ground.Width * 0.5f;
        float hz = level.Ground.Length * 0.5f;
        foreach (LevelObstacle o in obstacles)
        {
            if (!o.Footprint.IsInside(hx, hz))
            {
                problems.Add($"{o.Label} reaches beyond the ground");
            }
        }
        if (!StartFootprint(level).Inflate(START_MARGIN).IsInside(hx, hz))
        {
            problems.Add($"the start point is closer than {START_MARGIN} m to the edge of the ground");
        }
        for (int e = 0; e < level.EndPoints.Count; e++)
        {
            LevelEndPoint spot = level.EndPoints[e];
            if (!spot.Rect.IsInside(hx, hz) || !spot.ExtensionRect.IsInside(hx, hz) || !EntryStrip(spot).IsInside(hx, hz))
            {
                problems.Add($"{LevelFile.Label("end point", e, spot.Line)} or its way in reaches beyond the ground");
            }
        }
    }

    private static void CheckStart(LevelFile level, IReadOnlyList<LevelObstacle> obstacles, List<string> problems)
    {
        // Grown by the same margin as in CheckInsideGround, so the start keeps equal distance from
        // obstacles and from the edge of the ground.
        GroundRect keepClear = StartFootprint(level).Inflate(START_MARGIN);
        foreach (LevelObstacle o in obstacles)
        {
            if (o.Footprint.Overlaps(keepClear))
            {
                problems.Add($"{o.Label} stands within {START_MARGIN} m of the start footprint");
            }
        }
        // End points are not in the obstacle list, so they need their own loop.
        for (int e = 0; e < level.EndPoints.Count; e++)
        {
            LevelEndPoint spot = level.EndPoints[e];
            if (spot.Rect.Overlaps(keepClear) || spot.ExtensionRect.Overlaps(keepClear))
            {
                problems.Add($"{LevelFile.Label("end point", e, spot.Line)} lies within {START_MARGIN} m of the start footprint");
            }
        }
    }

    private static void CheckEndPoints(LevelFile level, IReadOnlyList<LevelObstacle> obstacles, List<string> problems)
    {
        for (int e = 0; e < level.EndPoints.Count; e++)
        {
            LevelEndPoint spot = level.EndPoints[e];
            string label = LevelFile.Label("end point", e, spot.Line);
            GroundRect entry = EntryStrip(spot);
            foreach (LevelObstacle o in obstacles)
            {
                // The else-if chain gives at most one problem per obstacle and end point, the
                // innermost area first: a cone touching both the spot and the strip is reported as
                // standing in the spot.
                if (o.Footprint.Overlaps(spot.Rect))
                {
                    problems.Add($"{o.Label} stands in {label}");
                }
                else if (o.Footprint.Overlaps(spot.ExtensionRect))
                {
                    problems.Add($"{o.Label} stands in the long-car extension of {label}");
                }
                else if (o.Footprint.Overlaps(entry))
                {
                    problems.Add($"{o.Label} blocks the way into {label}");
                }
            }
        }
    }

    // Parked cars and cones are placed freely, so a typo can sink one into a wall or another car.
    private static void CheckStandingFree(IReadOnlyList<LevelObstacle> obstacles, List<string> problems)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            // Only pairs with at least one parked car or cone are tested; two fixed obstacles may
            // overlap, as walls do where they meet.
            if (!obstacles[i].IsParkedCar && !obstacles[i].IsCone)
            {
                continue;
            }
            for (int j = 0; j < obstacles.Count; j++)
            {
                bool bothLoose = obstacles[j].IsParkedCar || obstacles[j].IsCone;
                // A pair of loose things is tested once, from the lower index, but a fixed
                // obstacle is tested at any index because the outer loop skips it. With 0 a wall,
                // 1 a car and 2 a cone, i = 1 tests 0 and 2, and i = 2 tests only 0.
                if (j == i || (bothLoose && j < i))
                {
                    continue;
                }
                if (obstacles[i].Footprint.Overlaps(obstacles[j].Footprint, 0.02f))
                {
                    problems.Add($"{obstacles[i].Label} overlaps {obstacles[j].Label}");
                }
            }
        }
    }

    private void CheckPaths(LevelFile level, IReadOnlyList<LevelObstacle> obstacles, List<string> problems)
    {
        // The widest car of the whole roster, locked ones included, so one search covers them all.
        // Max throws on an empty roster.
        float widest = Roster.Cars.Max(c => c.Width);
        // The car is treated as a disc round its centre: a widest car of 2 m gives a clearance of
        // 1 + 0.2 = 1.2 m. Length and heading play no part in the search.
        var grid = new FreeSpaceGrid(level.Ground.Width, level.Ground.Length, GRID_CELL, widest * 0.5f + PATH_MARGIN, obstacles);
        // TryCell has to come first, because its index is meaningful only when it returns true.
        // Flood does not test its start cell, so a blocked start must end the method here.
        if (!grid.TryCell(level.Start.Position, out int startCell) || grid.IsBlocked(startCell))
        {
            problems.Add($"the start point {level.Start.Position} has no room for the car");
            return;
        }
        bool[] reached = grid.Flood(startCell);
        for (int e = 0; e < level.EndPoints.Count; e++)
        {
            LevelEndPoint spot = level.EndPoints[e];
            GroundPoint approach = ApproachPoint(spot);
            string label = LevelFile.Label("end point", e, spot.Line);
            // Tested from the most specific cause to the least: a blocked cell is never reached
            // either, so testing reached first would hide that the approach itself lacks room.
            if (!grid.TryCell(approach, out int cell))
            {
                problems.Add($"the approach {approach} of {label} is off the ground");
            }
            else if (grid.IsBlocked(cell))
            {
                problems.Add($"the approach {approach} of {label} has no room for the car");
            }
            else if (!reached[cell])
            {
                problems.Add($"no way from the start to the approach {approach} of {label}");
            }
        }
    }

    private static string Name(LevelDifficulty d) => d.ToString().ToLowerInvariant();

    /// <summary>
    /// Takes a FormattableString so that the numbers are still unformatted on arrival; with a
    /// string parameter they would already be written in the current culture, perhaps with a
    /// decimal comma.
    /// </summary>
    private static string Invariant(FormattableString s) => FormattableString.Invariant(s);
}

/// <summary>
/// The ground cut into square cells; a cell is blocked when a car's centre there would come closer than
/// the clearance to an obstacle or to the edge of the ground. Costs one pass over each obstacle's box of cells.
/// </summary>
internal sealed class FreeSpaceGrid
{
    private readonly int columns;
    private readonly int rows;
    private readonly float cell;
    private readonly float halfX;
    private readonly float halfZ;
    /// <summary>
    /// Stored row by row: cell (c, r) is at r * columns + c. Flood reverses this with % and /.
    /// </summary>
    private readonly bool[] blocked;

    public FreeSpaceGrid(float width, float length, float cell, float clearance, IEnumerable<LevelObstacle> obstacles)
    {
        this.cell = cell;
        halfX = width * 0.5f;
        halfZ = length * 0.5f;
        // Rounded down, so a remainder narrower than a cell on the high side belongs to no cell:
        // 10.1 m at 0.25 m gives 40 columns. At least one cell is kept so the array is never
        // empty.
        columns = Math.Max(1, (int)MathF.Floor(width / cell));
        rows = Math.Max(1, (int)MathF.Floor(length / cell));
        blocked = new bool[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                GroundPoint p = Centre(c, r);
                if (halfX - MathF.Abs(p.X) < clearance || halfZ - MathF.Abs(p.Z) < clearance)
                {
                    blocked[r * columns + c] = true;
                }
            }
        }
        foreach (LevelObstacle o in obstacles)
        {
            Block(o.Footprint, clearance);
        }
    }

    public bool IsBlocked(int index) => blocked[index];

    /// <summary>
    /// The index is set even when the result is false and must not be used then: with 40 columns, c
    /// = -1 and r = 1 give 39, which is the last cell of row 0.
    /// </summary>
    public bool TryCell(GroundPoint p, out int index)
    {
        // Floor is needed before the cast, which cuts towards zero: -0.5 would become column 0 and
        // a point just off the ground would count as on it.
        int c = (int)MathF.Floor((p.X + halfX) / cell);
        int r = (int)MathF.Floor((p.Z + halfZ) / cell);
        index = r * columns + c;
        return c >= 0 && c < columns && r >= 0 && r < rows;
    }

    /// <summary>Every free cell reachable from <paramref name="start"/>, moving to the eight neighbours without cutting corners.</summary>
    public bool[] Flood(int start)
    {
        var seen = new bool[blocked.Length];
        var queue = new Queue<int>();
        seen[start] = true;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            int c = at % columns;
            int r = at / columns;
            for (int dr = -1; dr <= 1; dr++)
            {
                for (int dc = -1; dc <= 1; dc++)
                {
                    if ((dr == 0 && dc == 0) || !Free(c + dc, r + dr))
                    {
                        continue;
                    }
                    // A diagonal step needs both cells beside it free, otherwise the path would
                    // slip between two blocked cells that touch only at a corner.
                    if (dr != 0 && dc != 0 && (!Free(c + dc, r) || !Free(c, r + dr)))
                    {
                        continue;
                    }
                    int next = (r + dr) * columns + c + dc;
                    if (!seen[next])
                    {
                        // Marked when queued, not when taken out, so no cell enters the queue
                        // twice.
                        seen[next] = true;
                        queue.Enqueue(next);
                    }
                }
            }
        }
        return seen;
    }

    /// <summary>
    /// The bounds are tested before the array is read; without the column test, a step off one side
    /// would land in a neighbouring row.
    /// </summary>
    private bool Free(int c, int r) => c >= 0 && c < columns && r >= 0 && r < rows && !blocked[r * columns + c];

    /// <summary>
    /// The middle of the cell, not its corner: with a half width of 20 and cells of 0.25, column 0
    /// lies at -19.875.
    /// </summary>
    private GroundPoint Centre(int c, int r) => new(-halfX + (c + 0.5f) * cell, -halfZ + (r + 0.5f) * cell);

    /// <summary>
    /// Takes the axis-aligned box round the possibly rotated footprint, grows it by the clearance,
    /// and measures the true distance only for cells in that box. It only ever sets cells to
    /// blocked, so the order of obstacles does not matter.
    /// </summary>
    private void Block(GroundRect footprint, float clearance)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (GroundPoint p in footprint.Corners())
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        // Clamped to the grid. For an obstacle wholly beyond the ground the first index ends up
        // past the last one, and the loops do nothing.
        int c0 = Math.Max(0, (int)MathF.Floor((minX - clearance + halfX) / cell));
        int c1 = Math.Min(columns - 1, (int)MathF.Floor((maxX + clearance + halfX) / cell));
        int r0 = Math.Max(0, (int)MathF.Floor((minZ - clearance + halfZ) / cell));
        int r1 = Math.Min(rows - 1, (int)MathF.Floor((maxZ + clearance + halfZ) / cell));
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                // A centre exactly at the clearance stays free, the same rule as for the edge of
                // the ground in the constructor.
                if (footprint.DistanceTo(Centre(c, r)) < clearance)
                {
                    blocked[r * columns + c] = true;
                }
            }
        }
    }
}
