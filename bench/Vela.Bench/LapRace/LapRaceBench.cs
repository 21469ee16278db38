using System.Diagnostics;
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Physics;
using Vela.Net;

namespace Vela.Bench.LapRace;

/// <summary>
/// lap-race: the harbour circuit with six race cars and twenty live bullets on the headless host;
/// prints the bytes allocated per fixed step, and the bytes one car's tick carries (the car's
/// driving state and its race progress) against the 52-byte driving payload alone, and the fixed
/// step's time against raw Jitter2 stepping the same bodies (<see cref="RawCircuit"/>), the median
/// over five rounds of the two taking turns.
/// </summary>
public sealed class LapRaceBench : IBenchScenario
{
    private const int STEPS = 3_000;
    private const int WARMUP = 300;
    private const int ROUNDS = 5;
    private const int WARMUP_ROUNDS = 4;
    private const int BLOCKS = 12;
    private const int CARS = 6;
    private const int BULLETS = 20;
    private const int DRIVING_PAYLOAD = 52;

    public string Name => "lap-race";

    public void Run(string[] args)
    {
        var engineTimes = new double[ROUNDS];
        var rawTimes = new double[ROUNDS];
        var ratios = new double[ROUNDS];
        long bytes = long.MaxValue;
        int tick = 0, driving = 0, solids = 0, triggers = 0;
        // The first rounds are untimed: the JIT takes both loops through its tiers before anything counts.
        for (int round = -WARMUP_ROUNDS; round < ROUNDS; round++)
        {
            using var host = new HeadlessHost(Clock.FIXED_STEP);
            CarCatalogue.Register();
            OnlineContent.Register();
            ControlTemplates.Register();
            LapRaceContent.Register();
            Scenes.Register(-1, "lap-race-bench", _ => Build());
            Scenes.Load("lap-race-bench");
            host.Step();
            using RawCircuit baseline = RawCircuit.From([.. SceneObject.FindAllOfType<CarRaceControl>().Select(c => c.SceneObject)]);
            baseline.Throttle = 0f;
            baseline.Steer = 0f;
            solids = baseline.Solids;
            triggers = baseline.Triggers;
            host.StepFrames(WARMUP);
            baseline.Start(WARMUP);

            // Engine and baseline take turns in short blocks, so a load that comes and goes on the
            // machine falls on both alike; the order flips each block.
            PhysicsWorld world = PhysicsWorld.Active;
            double engine = 0, raw = 0;
            long allocated = 0;
            for (int block = 0; block < BLOCKS; block++)
            {
                if (block % 2 == 1)
                {
                    raw += baseline.Step(STEPS / BLOCKS);
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < STEPS / BLOCKS; i++)
                {
                    Runtime.RunFixedStep();
                    world.FixedStep(Clock.FIXED_STEP);
                }
                engine += Stopwatch.GetElapsedTime(start).TotalSeconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (block % 2 == 0)
                {
                    raw += baseline.Step(STEPS / BLOCKS);
                }
            }
            if (round < 0)
            {
                continue;
            }
            bytes = Math.Min(bytes, allocated);
            engineTimes[round] = engine;
            rawTimes[round] = raw;
            ratios[round] = engine / raw;

            SceneObject car = SceneObject.FindAnyOfType<CarRaceControl>()!.SceneObject;
            var writer = new ViewStreamWriter();
            car.GetComponent<NetworkCar>()!.WriteView(writer);
            driving = writer.Length;
            car.GetComponent<CarRaceControl>()!.WriteView(writer);
            tick = writer.Length;
        }
        Console.WriteLine($"lap race scene: {CARS} cars, {BULLETS} bullets, {solids} fixed boxes, {triggers} triggers");
        Console.WriteLine($"lap race engine step µs: {Median(engineTimes) * 1e6 / STEPS:F2}");
        Console.WriteLine($"lap race raw step µs: {Median(rawTimes) * 1e6 / STEPS:F2}");
        Console.WriteLine($"lap race step ratios: {string.Join(" ", ratios.Select(r => r.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"lap race step ratio: {Median(ratios):F2}");
        Console.WriteLine($"lap race allocated bytes per step: {(double)bytes / STEPS:F1}");
        Console.WriteLine($"lap race bytes per car tick: {tick}");
        Console.WriteLine($"lap race tick bytes ratio: {(double)tick / DRIVING_PAYLOAD:F2}");
        if (driving != DRIVING_PAYLOAD)
        {
            Console.Error.WriteLine($"lap-race: the driving payload is {driving} bytes, not {DRIVING_PAYLOAD}");
        }
    }

    private static double Median(double[] values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    /// <summary>The circuit, six cars on the grid, twenty mines spread round the track.</summary>
    private static void Build()
    {
        LapRaceLayers.Apply();
        CircuitBuilder.Built built = CircuitBuilder.Build(Circuit.HARBOUR);
        for (int i = 0; i < CARS; i++)
        {
            SceneObject template = ResourceStore.Load<SceneObject>(LapRaceResources.CAR_PREFIX + (i + 1))!;
            SceneObject car = SceneObject.Instantiate(template, built.SpawnPoints[i].Position, built.SpawnPoints[i].Rotation);
            car.GetComponent<CarRaceControl>()!.state = RaceState.RACING;
            car.AddComponent<OnTheGrid>();
        }
        SceneObject mine = ResourceStore.Load<SceneObject>(WeaponManager.BULLET_FOLDER + "/" + LapRaceContent.SPIN_MINE)!;
        for (int i = 0; i < BULLETS; i++)
        {
            Vector2 p = Circuit.HARBOUR.Line[i % Circuit.HARBOUR.Line.Length];
            SceneObject b = SceneObject.Instantiate(mine, Circuit.Ground(p) + new Vector3(i % 3, 0f, 0f), Quaternion.Identity);
            b.GetComponent<Bullet>()!.lifetime = 1e6f;
        }
    }

    private sealed class OnTheGrid : Behaviour
    {
        protected internal override void OnFixedStep()
        {
            if (GetComponent<Vela.Engine.Vehicles.VehiclePhysics>() is { } vp)
            {
                // On the grid, brakes on: the raw baseline then does the same work, where cars that
                // drove would soon take different lines into different contacts.
                vp.GearDirection = 0;
                vp.ThrottleInput = 0f;
                vp.BrakeInput = 1f;
                vp.SteerInput = 0f;
            }
        }
    }
}
