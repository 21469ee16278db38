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
/// step's time against raw Jitter2 stepping the same bodies (<see cref="RawCircuit"/>).
/// </summary>
public sealed class LapRaceBench : IBenchScenario
{
    private const int STEPS = 3_000;
    private const int WARMUP = 300;
    private const int CARS = 6;
    private const int BULLETS = 20;
    private const int DRIVING_PAYLOAD = 52;

    public string Name => "lap-race";

    public void Run(string[] args)
    {
        double engine = double.MaxValue, raw = double.MaxValue;
        long bytes = long.MaxValue;
        int tick = 0, driving = 0, solids = 0, triggers = 0;
        for (int round = 0; round < 3; round++)
        {
            using var host = new HeadlessHost(Clock.FIXED_STEP);
            CarCatalogue.Register();
            OnlineContent.Register();
            ControlTemplates.Register();
            LapRaceContent.Register();
            Scenes.Register(-1, "lap-race-bench", _ => Build());
            Scenes.Load("lap-race-bench");
            host.Step();
            RawCircuit baseline = RawCircuit.From([.. SceneObject.FindAllOfType<CarRaceControl>().Select(c => c.SceneObject)]);
            baseline.Throttle = 0f;
            baseline.Steer = 0f;
            solids = baseline.Solids;
            triggers = baseline.Triggers;
            host.StepFrames(WARMUP);

            PhysicsWorld world = PhysicsWorld.Active;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < STEPS; i++)
            {
                Runtime.RunFixedStep();
                world.FixedStep(Clock.FIXED_STEP);
            }
            sw.Stop();
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            engine = Math.Min(engine, sw.Elapsed.TotalSeconds);
            raw = Math.Min(raw, baseline.Run(WARMUP, STEPS));

            SceneObject car = SceneObject.FindAnyOfType<CarRaceControl>()!.SceneObject;
            var writer = new ViewStreamWriter();
            car.GetComponent<NetworkCar>()!.WriteView(writer);
            driving = writer.Length;
            car.GetComponent<CarRaceControl>()!.WriteView(writer);
            tick = writer.Length;
        }
        Console.WriteLine($"lap race scene: {CARS} cars, {BULLETS} bullets, {solids} fixed boxes, {triggers} triggers");
        Console.WriteLine($"lap race engine step µs: {engine * 1e6 / STEPS:F2}");
        Console.WriteLine($"lap race raw step µs: {raw * 1e6 / STEPS:F2}");
        Console.WriteLine($"lap race step ratio: {engine / raw:F2}");
        Console.WriteLine($"lap race allocated bytes per step: {(double)bytes / STEPS:F1}");
        Console.WriteLine($"lap race bytes per car tick: {tick}");
        Console.WriteLine($"lap race tick bytes ratio: {(double)tick / DRIVING_PAYLOAD:F2}");
        if (driving != DRIVING_PAYLOAD)
        {
            Console.Error.WriteLine($"lap-race: the driving payload is {driving} bytes, not {DRIVING_PAYLOAD}");
        }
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
