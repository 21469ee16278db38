using System.Diagnostics;
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Vehicles;
using Vela.Levels;

namespace Vela.Bench.Level;

/// <summary>
/// level-step: the busiest shipped level in the real game scene (level, HUD, panels, controls,
/// camera) with the player's car driving laps of a free circle, one fixed step a frame on the
/// headless host; against raw Jitter2 stepping the same bodies, wheels and triggers written
/// directly on its API in the same run. Prints the time ratios (the fixed step alone, and the
/// whole frame) and the bytes allocated per fixed step and per frame.
/// </summary>
public sealed class LevelStepBench : IBenchScenario
{
    private const int STEPS = 6_000;
    private const int WARMUP = 600;
    private const string CAR = "003 Family Saloon";

    public string Name => "level-step";

    public void Run(string[] args)
    {
        double engine = double.MaxValue, raw = double.MaxValue, physics = double.MaxValue;
        long frameBytes = long.MaxValue, stepBytes = long.MaxValue;
        string level = "";
        int solids = 0, triggers = 0;
        float lapped = 0f;
        for (int round = 0; round < 3; round++)
        {
            EngineRun e = RunEngine();
            engine = Math.Min(engine, e.Seconds);
            physics = Math.Min(physics, e.StepSeconds);
            frameBytes = Math.Min(frameBytes, e.FrameBytes);
            stepBytes = Math.Min(stepBytes, e.StepBytes);
            level = e.Level;
            solids = e.Raw.Solids;
            triggers = e.Raw.Triggers;
            lapped = e.Travelled;
            raw = Math.Min(raw, e.Raw.Run(WARMUP, STEPS));
        }
        Console.WriteLine($"level: {level} ({solids} fixed boxes, {triggers} triggers, car {CAR})");
        Console.WriteLine($"route driven m: {lapped:F0}");
        Console.WriteLine($"engine step µs: {physics * 1e6 / STEPS:F2}");
        Console.WriteLine($"engine frame µs: {engine * 1e6 / STEPS:F2}");
        Console.WriteLine($"raw step µs: {raw * 1e6 / STEPS:F2}");
        // The fixed step (the behaviours' fixed-step moments and the physics) does the work the raw
        // baseline does; the frame adds the per-frame moments, the UI and the tweens.
        Console.WriteLine($"level step ratio: {physics / raw:F2}");
        Console.WriteLine($"level frame ratio: {engine / raw:F2}");
        Console.WriteLine($"allocated bytes per step: {(double)stepBytes / STEPS:F1}");
        Console.WriteLine($"allocated bytes per frame: {(double)frameBytes / STEPS:F1}");
    }

    private sealed record EngineRun(double Seconds, double StepSeconds, long FrameBytes, long StepBytes, string Level, RawLevel Raw, float Travelled);

    private static EngineRun RunEngine()
    {
        using var host = new HeadlessHost(Clock.FIXED_STEP);
        CarCatalogue.Register();
        ControlTemplates.Register();
        LevelCatalogue.Register();
        FoundationScenes.RegisterPreloader();
        GameScenes.Register();
        (int index, GroundPoint centre) = BusiestLevelWithRoom();
        PlayerInfo.CurrentCarName = CAR;
        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, index);
        Scenes.Load((int)VelaScene.GAME);
        host.Step();

        GameController game = SceneObject.FindAnyOfType<GameController>()!;
        SceneObject car = game.currentCar!;
        // The route driver takes the wheel: the driver input would hold the car in P.
        game.mobileInput!.Enabled = false;
        RouteDriver driver = car.AddComponent<RouteDriver>();
        driver.centre = centre;
        Vector3 onCircle = centre.ToWorld() + new Vector3(RouteDriver.RADIUS, 0f, 0f);
        car.Transform.SetPositionAndRotation(onCircle, Rotations.Euler(0f, 0f, 0f));
        RawLevel rawLevel = RawLevel.From(Scenes.Active, car, centre);

        host.StepFrames(WARMUP);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(STEPS);
        sw.Stop();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double frameSeconds = sw.Elapsed.TotalSeconds;
        if (game.failedLevelSettings.Active)
        {
            Console.Error.WriteLine("level-step: the route touched an obstacle; the figures still stand, the car drove on");
        }

        PhysicsWorld world = PhysicsWorld.Active;
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < STEPS; i++)
        {
            Runtime.RunFixedStep();
            world.FixedStep(Clock.FIXED_STEP);
        }
        sw.Stop();
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double stepSeconds = sw.Elapsed.TotalSeconds;
        string name = VelaResources.Locations.GetAll()[index].Name;
        return new EngineRun(frameSeconds, stepSeconds, frameBytes, stepBytes, name, rawLevel, driver.Travelled);
    }

    /// <summary>The level with the most solid things that still has a free circle to lap, and that circle's centre.</summary>
    private static (int Index, GroundPoint Centre) BusiestLevelWithRoom()
    {
        int best = 0, bestCount = -1;
        GroundPoint bestCentre = default;
        var check = new LevelGeometryCheck(CarRoster.Standard);
        for (int i = 0; i < LevelCatalogue.Count; i++)
        {
            LevelFile? file = LevelCatalogue.FileAt(i);
            if (file == null)
            {
                continue;
            }
            IReadOnlyList<LevelObstacle> obstacles = check.Obstacles(file);
            if (obstacles.Count > bestCount && FreeCircle(file, obstacles) is GroundPoint c)
            {
                best = i;
                bestCount = obstacles.Count;
                bestCentre = c;
            }
        }
        return (best, bestCentre);
    }

    private static GroundPoint? FreeCircle(LevelFile file, IReadOnlyList<LevelObstacle> obstacles)
    {
        const float CLEAR = 2.2f;
        float r = RouteDriver.RADIUS;
        float hx = file.Ground.Width * 0.5f - r - CLEAR, hz = file.Ground.Length * 0.5f - r - CLEAR;
        for (float z = -hz; z <= hz; z += 1f)
        {
            for (float x = -hx; x <= hx; x += 1f)
            {
                var c = new GroundPoint(x, z);
                bool free = true;
                for (int k = 0; k < 48 && free; k++)
                {
                    GroundPoint p = c + GroundPoint.Heading(k * 7.5f) * r;
                    foreach (LevelObstacle o in obstacles)
                    {
                        if (o.Footprint.DistanceTo(p) < CLEAR)
                        {
                            free = false;
                            break;
                        }
                    }
                }
                if (free)
                {
                    return c;
                }
            }
        }
        return null;
    }
}

/// <summary>Laps a circle anticlockwise at a steady speed, steering at a point a little ahead on it.</summary>
internal sealed class RouteDriver : Behaviour
{
    public const float RADIUS = 6f;
    public const float SPEED = 4f;

    public GroundPoint centre;
    private VehiclePhysics? car;
    private Vector3 last;

    public float Travelled { get; private set; }

    protected internal override void OnFirstFrame()
    {
        car = GetComponent<VehiclePhysics>();
        last = Transform.Position;
    }

    protected internal override void OnFixedStep()
    {
        if (car == null)
        {
            return;
        }
        Vector3 p = Transform.Position;
        Travelled += Vector3.Distance(p, last);
        last = p;
        (float steer, float throttle) = Steer(p, Transform.Forward, car.ForwardSpeed, centre, car.maxSteerAngle);
        car.SteerInput = steer;
        car.ThrottleInput = throttle;
        car.BrakeInput = 0f;
        car.HandbrakeInput = 0f;
    }

    /// <summary>Steering (-1..1) and throttle for a car at <paramref name="p"/> facing <paramref name="forward"/>.</summary>
    public static (float Steer, float Throttle) Steer(Vector3 p, Vector3 forward, float speed, GroundPoint centre, float maxSteer)
    {
        float angle = MathF.Atan2(p.Z - centre.Z, p.X - centre.X) + 0.5f;
        var goal = new Vector3(centre.X + MathF.Cos(angle) * RADIUS, 0f, centre.Z + MathF.Sin(angle) * RADIUS);
        Vector3 to = goal - p;
        float want = MathF.Atan2(to.X, to.Z);
        float have = MathF.Atan2(forward.X, forward.Z);
        float error = Mathf.DeltaAngle(have * Mathf.RAD_TO_DEG, want * Mathf.RAD_TO_DEG);
        return (Math.Clamp(error / maxSteer, -1f, 1f), speed < SPEED ? 0.6f : 0f);
    }
}
