using System.Numerics;
using Vela.Bench.Level;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Vehicles;
using Vela.Levels;

namespace Vela.Bench.Session;

/// <summary>
/// Standing frames: the player's car in the real game scene of level 1 laps a free circle at a
/// steady 5 m/s, drawn at 144 frames a second over 50 Hz physics. A frame stands when the car is
/// drawn where it was drawn the frame before. The baseline counts the same for the placement the
/// fixed steps write, which moves only in the frames that hold a step.
/// </summary>
public sealed partial class SessionBench
{
    partial void StandingFrames()
    {
        (int drawn, int placement) = StandingFramesRun.Count();
        Console.WriteLine($"standing frames per 600: {drawn}");
        Console.WriteLine($"standing frames per 600, placement: {placement}");
    }

    private static class StandingFramesRun
    {
        private const int FRAMES = 600;
        private const float FPS = 144f;
        private const string CAR = "003 Family Saloon";

        // A frame moves the car 35 mm at 5 m/s; less than a tenth of a millimetre is standing.
        private const float STILL = 1e-4f;

        public static (int Drawn, int Placement) Count()
        {
            using var host = new HeadlessHost(1f / FPS);
            CarCatalogue.Register();
            ControlTemplates.Register();
            LevelCatalogue.Register();
            FoundationScenes.RegisterPreloader();
            GameScenes.Register();
            PlayerInfo.CurrentCarName = CAR;
            PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;
            SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 0);
            Scenes.Load((int)VelaScene.GAME);
            host.Step();

            GameController game = SceneObject.FindAnyOfType<GameController>()!;
            SceneObject car = game.currentCar!;
            // The lap driver takes the wheel: the driver input would hold the car in P.
            game.mobileInput!.Enabled = false;
            GroundPoint centre = FreeCircle(LevelCatalogue.FileAt(0)!);
            SteadyLapDriver driver = car.AddComponent<SteadyLapDriver>();
            driver.centre = centre;
            car.Transform.SetPositionAndRotation(centre.ToWorld() + new Vector3(RouteDriver.RADIUS, 0f, 0f), Quaternion.Identity);
            VehiclePhysics physics = car.GetComponent<VehiclePhysics>()!;
            if (!host.RunUntil(() => physics.ForwardSpeed >= SteadyLapDriver.SPEED - 0.1f, 10f))
            {
                Console.Error.WriteLine($"session: the car reached only {physics.ForwardSpeed:F1} m/s; standing frames counted anyway");
            }
            host.StepFrames(144);

            Transform t = car.Transform;
            Vector3 drawnBefore = t.DrawnPosition, placedBefore = t.Position;
            int drawn = 0, placement = 0;
            float slowest = float.MaxValue, fastest = 0f;
            for (int i = 0; i < FRAMES; i++)
            {
                host.Step();
                Vector3 d = t.DrawnPosition, p = t.Position;
                drawn += Vector3.Distance(d, drawnBefore) < STILL ? 1 : 0;
                placement += Vector3.Distance(p, placedBefore) < STILL ? 1 : 0;
                drawnBefore = d;
                placedBefore = p;
                slowest = MathF.Min(slowest, physics.ForwardSpeed);
                fastest = MathF.Max(fastest, physics.ForwardSpeed);
            }
            if (game.failedLevelSettings.Active)
            {
                Console.Error.WriteLine("session: the lap touched an obstacle; standing frames counted anyway");
            }
            Console.Error.WriteLine($"session: car speed {slowest:F2}..{fastest:F2} m/s over the {FRAMES} frames");
            return (drawn, placement);
        }

        /// <summary>A circle of the lap radius clear of every obstacle of the level.</summary>
        private static GroundPoint FreeCircle(LevelFile file)
        {
            const float CLEAR = 2.2f;
            float r = RouteDriver.RADIUS;
            IReadOnlyList<LevelObstacle> obstacles = new LevelGeometryCheck(CarRoster.Standard).Obstacles(file);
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
                            free &= o.Footprint.DistanceTo(p) >= CLEAR;
                        }
                    }
                    if (free)
                    {
                        return c;
                    }
                }
            }
            throw new InvalidOperationException($"level '{file.Name}' has no room for a lap of radius {r} m");
        }
    }

    /// <summary>Laps the circle of <see cref="RouteDriver"/>, holding 5 m/s.</summary>
    private sealed class SteadyLapDriver : Behaviour
    {
        public const float SPEED = 5f;

        public GroundPoint centre;
        private VehiclePhysics? car;

        protected internal override void OnFirstFrame() => car = GetComponent<VehiclePhysics>();

        protected internal override void OnFixedStep()
        {
            if (car == null)
            {
                return;
            }
            (float steer, _) = RouteDriver.Steer(Transform.Position, Transform.Forward, car.ForwardSpeed, centre, car.maxSteerAngle);
            float shortfall = SPEED - car.ForwardSpeed;
            car.SteerInput = steer;
            car.ThrottleInput = Math.Clamp(shortfall * 10f, 0f, 1f);
            car.BrakeInput = Math.Clamp(-shortfall * 10f, 0f, 1f);
            car.HandbrakeInput = 0f;
        }
    }
}
