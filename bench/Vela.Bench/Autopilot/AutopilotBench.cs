using System.Diagnostics;
using Vela.Autopilot;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Levels;

namespace Vela.Bench.Autopilot;

/// <summary>
/// autopilot: every level with every car the garage offers when the level opens, driven by the
/// autopilot on the headless host through the physics and the contact rule. Prints how many pairs
/// parked, the 95th percentile of planning a whole level (every stage, from the start, a cold planner),
/// the median level time over the level's three-star time when levels carry one, and the bytes the
/// autopilot's own fixed step allocates (stepped by the bench just before each frame's one fixed step,
/// so it is weighed alone; the steps that plan are left out: planning runs once a stage).
/// Options: --levels N (the first N levels only), --first-and-longest (two cars a level), --plans-only
/// (time the planning and drive nothing), --trace (each plan's searches).
/// </summary>
public sealed class AutopilotBench : IBenchScenario
{
    private const float MAX_SECONDS = 240f;

    public string Name => "autopilot";

    public void Run(string[] args)
    {
        int levelCount = LevelFiles.All().Count;
        bool twoCars = args.Contains("--first-and-longest");
        plansOnly = args.Contains("--plans-only");
        trace = args.Contains("--trace");
        int at = Array.IndexOf(args, "--levels");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n))
        {
            levelCount = Math.Min(levelCount, n);
        }
        var planMs = new List<double>();
        var ratios = new List<double>();
        var failures = new List<string>();
        long ownBytes = 0, ownSteps = 0;
        int pairs = 0, parked = 0;
        double slowestMs = 0;
        string slowest = "";
        for (int level = 0; level < levelCount; level++)
        {
            foreach (int car in CarsFor(level, twoCars))
            {
                pairs++;
                Result r = RunPair(level, car);
                planMs.Add(r.PlanMs);
                if (r.PlanMs > slowestMs)
                {
                    slowestMs = r.PlanMs;
                    slowest = $"level {level + 1} car {CarCatalogue.Sheets[car].Name}";
                }
                ownBytes += r.OwnBytes;
                ownSteps += r.OwnSteps;
                if (r.Parked)
                {
                    parked++;
                    if (r.TargetSeconds > 0f)
                    {
                        ratios.Add(r.Seconds / r.TargetSeconds);
                    }
                }
                else
                {
                    failures.Add($"level {level + 1} car {CarCatalogue.Sheets[car].Name}: {r.Message}");
                }
            }
        }
        foreach (string f in failures)
        {
            Console.WriteLine($"not parked: {f}");
        }
        planMs.Sort();
        Console.WriteLine($"autopilot slowest plan: {slowest}, {slowestMs:F0} ms");
        Console.WriteLine($"autopilot plan ms median: {Percentile(planMs, 0.5):F1}");
        Console.WriteLine($"autopilot parked: {parked}/{pairs}");
        Console.WriteLine($"autopilot plan ms p95: {Percentile(planMs, 0.95):F1}");
        if (ratios.Count > 0)
        {
            ratios.Sort();
            Console.WriteLine($"autopilot time ratio: {Percentile(ratios, 0.5):F2}");
        }
        else
        {
            Console.WriteLine("autopilot time ratio: n/a");
        }
        Console.WriteLine($"autopilot steps weighed: {ownSteps}, {ownBytes} bytes in all");
        Console.WriteLine($"autopilot allocated bytes per step: {(ownSteps > 0 ? (double)ownBytes / ownSteps : 0):F0}");
    }

    private static IEnumerable<int> CarsFor(int level, bool twoCars)
    {
        IReadOnlyList<int> open = CarRoster.Standard.UnlockedFor(level);
        if (!twoCars)
        {
            return open;
        }
        int longest = open.OrderByDescending(c => CarCatalogue.Sheets[c].Length).First();
        return longest == open[0] ? [open[0]] : [open[0], longest];
    }

    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    private readonly record struct Result(bool Parked, string Message, float Seconds, float TargetSeconds, double PlanMs, long OwnBytes, long OwnSteps);

    private static bool plansOnly;
    private static bool trace;

    private static Result RunPair(int level, int car)
    {
        using var host = new HeadlessHost(Clock.FIXED_STEP);
        CarCatalogue.Register();
        ControlTemplates.Register();
        LevelCatalogue.Register();
        FoundationScenes.RegisterPreloader();
        GameScenes.Register();
        Scenes.Register((int)VelaScene.GARAGE, "GARAGE", _ => new SceneObject("Garage stub"));
        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;
        PlayerInfo.CurrentCarName = CarCatalogue.Sheets[car].Name;
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, level);
        Scenes.Load((int)VelaScene.GAME);
        host.Step();
        host.Step();
        GameController game = SceneObject.FindAnyOfType<GameController>()!;
        DrivingSession session = game.Session;

        double planMs = TimePlans(session);
        if (plansOnly)
        {
            return new Result(true, string.Empty, 0f, 0f, planMs, 0, 0);
        }

        AutopilotDriver driver = AutopilotDriver.Engage(session, handBackOnKeys: false)!;
        float t = 0f;
        // The autopilot's own step, weighed on its own: the bench calls it just before each frame's one fixed step.
        driver.steppedByCaller = true;
        long ownBytes = 0, ownSteps = 0;
        while (t < MAX_SECONDS && driver.State == AutopilotState.DRIVING && !game.LevelFinished)
        {
            long own = GC.GetAllocatedBytesForCurrentThread();
            int plansBefore = driver.PlansMade;
            driver.StepControls();
            if (driver.PlansMade == plansBefore && driver.State == AutopilotState.DRIVING)
            {
                ownBytes += GC.GetAllocatedBytesForCurrentThread() - own;
                ownSteps++;
            }
            host.Step();
            t += host.FrameSeconds;
        }
        bool ok = game.LevelFinished && !session.Touched;
        string message = ok ? string.Empty : driver.Message.Length > 0 ? driver.Message : $"not parked after {t:F0} s";
        float seconds = game.LevelTime > 0f ? game.LevelTime : t;
        return new Result(ok, message, seconds, TargetSeconds(level), planMs, ownBytes, ownSteps);
    }

    /// <summary>A cold planner plans every stage in turn, each from where the last one parks.</summary>
    private static double TimePlans(DrivingSession session)
    {
        LevelController level = session.Level!;
        CarBody body = CarBody.Of(session.Car!)!;
        var planner = new ParkingPlanner();
        var drive = new DrivePath();
        GroundPose from = GroundPose.Of(session.Car!.Transform, body.RearAxleZ);
        long began = Stopwatch.GetTimestamp();
        foreach (Transform point in level.endPoints)
        {
            GroundPose goal = BayGoal.For(point.GetComponent<CollidersDetector>()!, body);
            long t0 = Stopwatch.GetTimestamp();
            planner.Plan(level.SceneObject, body, from, goal, drive);
            if (trace)
            {
                Console.WriteLine($"  {level.SceneObject.Name} {session.Car.Name}: plan {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms: {planner.Attempts}");
            }
            from = goal;
        }
        return Stopwatch.GetElapsedTime(began).TotalMilliseconds;
    }

    /// <summary>The level's three-star time in seconds, where the levels carry one; 0 otherwise.</summary>
    private static float TargetSeconds(int level) => LevelCatalogue.FileAt(level)?.TargetTimes?.Three ?? 0f;
}
