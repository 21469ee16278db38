namespace Vela.Autopilot;

/// <summary>
/// Plans a drive into a bay for one car in one level: reads the level's solid boxes once (kept until
/// the level or the car changes), then searches with a generous safety margin and, where the way is
/// too narrow for it, with smaller ones.
/// </summary>
public sealed class ParkingPlanner
{
    /// <summary>Room kept round the car's outline, metres, tried in turn.</summary>
    public static readonly float[] MARGINS = [0.3f, 0.2f, 0.12f, 0.06f];

    /// <summary>The margin kept while leaving a start that stands closer than the normal one.</summary>
    public const float TIGHT_MARGIN = 0.06f;

    /// <summary>Search steps allowed at each margin ahead from the start and back from the bay.</summary>
    public const int FORWARD_STEPS = 30000;
    public const int BACKWARD_STEPS = 60000;

    /// <summary>Speed near obstacles, m/s.</summary>
    public const float CLOSE_SPEED = 0.7f;

    private readonly HybridSearch search = new();
    private readonly System.Text.StringBuilder attempts = new();
    private readonly ParkingMap?[] maps = new ParkingMap?[MARGINS.Length];
    private ParkingMap? tight;
    private SceneObject? level;
    private CarBody? car;
    private int boxCount;

    public HybridSearch Search => search;

    /// <summary>The margin of the last plan found, metres.</summary>
    public float MarginUsed { get; private set; }

    public int BoxCount => boxCount;

    /// <summary>The last plan was found from the bay outward.</summary>
    public bool Backwards { get; private set; }

    /// <summary>What the last plan tried: direction, margin and search steps of each search.</summary>
    public string Attempts => attempts.ToString().Trim();

    /// <summary>Search steps the last plan took over all the margins it tried.</summary>
    public int Expansions { get; private set; }

    /// <summary>Forgets the level read, so the next plan reads it again (after the level was edited).</summary>
    public void Forget()
    {
        level = null;
        car = null;
    }

    public PlanOutcome Plan(SceneObject levelRoot, CarBody body, GroundPose start, GroundPose goal, DrivePath into)
    {
        if (level != levelRoot || car != body)
        {
            Read(levelRoot, body);
        }
        PlanOutcome outcome = PlanOutcome.NO_WAY;
        Expansions = 0;
        attempts.Clear();
        // Ahead from the start at the widest margin that lets the car stand in the bay, then, margin by
        // margin, also out of the bay back to the start, for the bays that need manoeuvring.
        for (int i = 0; i < maps.Length; i++)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                bool backwards = pass == 1;
                // A search cannot end on a pose that already touches at its margin (only its start may).
                if ((backwards && i == 0) || maps[i]!.Collides(backwards ? start : goal))
                {
                    continue;
                }
                search.maxExpansions = backwards ? BACKWARD_STEPS : FORWARD_STEPS;
                outcome = search.Plan(maps[i]!, tight!, start, goal, into, backwards);
                Expansions += search.Expansions;
                attempts.Append(backwards ? " back " : " ahead ").Append(MARGINS[i].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
                    .Append(": ").Append(search.Expansions);
                if (outcome == PlanOutcome.FOUND)
                {
                    CapSpeeds(into);
                    MarginUsed = MARGINS[i];
                    Backwards = backwards;
                    return outcome;
                }
                if (outcome != PlanOutcome.NO_WAY)
                {
                    return outcome;
                }
            }
        }
        if (attempts.Length == 0)
        {
            // Every margin touched at the bay or the start: the search never ran; say what the tight test says.
            outcome = search.Plan(tight!, tight!, start, goal, into);
        }
        return outcome == PlanOutcome.FOUND ? PlanOutcome.NO_WAY : outcome;
    }

    /// <summary>Where the drive passes closer to something than the widest margin, the car goes slowly, to stay on its line.</summary>
    private void CapSpeeds(DrivePath drive)
    {
        ParkingMap roomy = maps[0]!;
        for (int i = 0; i < drive.Count; i++)
        {
            if (roomy.Collides(drive.Pose(i)))
            {
                drive.SetSpeedCap(i, CLOSE_SPEED);
            }
        }
    }

    private void Read(SceneObject levelRoot, CarBody body)
    {
        (List<ObstacleBox> boxes, float minX, float minZ, float maxX, float maxZ) = ParkingMap.ReadLevel(levelRoot, body.Height);
        boxCount = boxes.Count;
        for (int i = 0; i < MARGINS.Length; i++)
        {
            maps[i] = new ParkingMap(boxes, minX, minZ, maxX, maxZ, body, MARGINS[i]);
        }
        tight = new ParkingMap(boxes, minX, minZ, maxX, maxZ, body, TIGHT_MARGIN);
        level = levelRoot;
        car = body;
    }
}
