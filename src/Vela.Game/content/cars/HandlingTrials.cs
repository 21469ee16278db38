using Vela.Engine.Hosting;
using Vela.Engine.Vehicles;

namespace Vela;

/// <summary>
/// Parking-speed trials of one car on the headless host, driven as a player drives it: through the
/// driver input with keys where the trial is about the keyboard, straight into the car where it is
/// about the car. The tests hold the figures to their goals; the handling bench prints them for
/// every car. <see cref="Legacy"/> runs the same trial with the earlier keyboard and car: keys all
/// or nothing, no creep, drag or hill hold, parallel front wheels with the old lock narrowing from
/// standstill.
/// </summary>
public static class HandlingTrials
{
    /// <summary>How far the line of the precision stop is ahead of the front bumper, metres.</summary>
    public const float STOP_LINE = 6f;

    /// <summary>Slope of the hill trials, rise over run.</summary>
    public const float SLOPE = 0.1f;

    // The full locks the cars had before their turning circles were taken from real cars, degrees.
    private static readonly Dictionary<string, float> LegacyLocks = new()
    {
        ["000"] = 38f, ["001"] = 36f, ["002"] = 33f, ["003"] = 35f, ["004"] = 34f, ["005"] = 37f, ["006"] = 34f,
        ["007"] = 38f, ["008"] = 32f, ["009"] = 33f, ["010"] = 31f, ["011"] = 33f, ["012"] = 31f, ["013"] = 32f,
    };

    /// <summary>A car on a ground plane with the arrow controls driving it, gear in P, settled.</summary>
    public sealed class Trial : IDisposable
    {
        public Trial(CarSheet sheet, bool legacy, float slope = 0f, bool creep = true)
        {
            Sheet = sheet;
            Host = new HeadlessHost(Clock.FIXED_STEP);
            CarCatalogue.Register();
            ControlTemplates.Register();
            PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;
            GameSettings.Creep = creep && !legacy;

            // The ground tilts about the x axis so the car, facing +z, faces uphill.
            Quaternion tilt = Rotations.Euler(-MathF.Atan(slope) * Mathf.RAD_TO_DEG, 0f, 0f);
            var ground = new SceneObject("Ground") { Layer = PhysicsLayers.GROUND };
            ground.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt), tilt);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);

            SceneObject template = ResourceStore.Load<SceneObject>(sheet.ResourcePath)
                ?? throw new InvalidOperationException($"No template for {sheet.Name}");
            Car = SceneObject.Instantiate(template, Vector3.Zero, tilt);
            Physics = Car.GetComponent<VehiclePhysics>()!;
            SceneObject controls = SceneObject.Instantiate(ResourceStore.Load<SceneObject>(ControlTemplates.ARROWS_RIGHT)!);
            Input = controls.GetComponent<VehicleMobileInput>()!;
            Input.target = Physics;
            if (legacy)
            {
                Input.throttleRiseSeconds = Input.brakeRiseSeconds = Input.pedalFallSeconds = 0f;
                Physics.creepForceShare = 0f;
                Physics.drivetrainDrag = 0f;
                Physics.hillHoldSeconds = 0f;
                Physics.ackermann = false;
                Physics.fullLockSpeed = 0f;
                Physics.maxSteerAngle = LegacyLocks[sheet.Number];
            }
            Host.Step();
            Input.setCurrentTransmissionMode((int)VehicleMobileInput.Transmission.P);
            Host.RunFor(1f);
        }

        public CarSheet Sheet { get; }

        public HeadlessHost Host { get; }

        public SceneObject Car { get; }

        public VehiclePhysics Physics { get; }

        public VehicleMobileInput Input { get; }

        /// <summary>Where the car is along its own heading from the origin, metres.</summary>
        public float Along => Vector3.Dot(Car.Transform.Position, Car.Transform.Forward);

        public float Speed => Physics.ForwardSpeed;

        public void Gear(VehicleMobileInput.Transmission gear) => Input.setCurrentTransmissionMode((int)gear);

        public void Press(Key key, bool down)
        {
            if (down)
            {
                Host.Input.PressKey(key);
            }
            else
            {
                Host.Input.ReleaseKey(key);
            }
        }

        /// <summary>Steps until the car has stood for half a second (or the time runs out).</summary>
        public void RunUntilStill(float maxSeconds = 15f)
        {
            float still = 0f;
            for (float t = 0f; t < maxSeconds && still < 0.5f; t += Clock.FIXED_STEP)
            {
                Host.Step();
                still = MathF.Abs(Speed) < 0.01f ? still + Clock.FIXED_STEP : 0f;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Metres the car rolls after a 0.2 s accelerator tap from rest on flat ground in D (creep off, or the tap would not end).</summary>
    public static float TapTravel(CarSheet sheet, bool legacy)
    {
        using var t = new Trial(sheet, legacy, creep: false);
        t.Gear(VehicleMobileInput.Transmission.D);
        t.Host.RunFor(0.5f);
        float start = t.Along;
        t.Press(Key.W, true);
        t.Host.RunFor(0.2f);
        t.Press(Key.W, false);
        t.RunUntilStill();
        return t.Along - start;
    }

    /// <summary>
    /// Centimetres by which a scripted keyboard driver misses a line <see cref="STOP_LINE"/> metres
    /// ahead of the front bumper: it drives on the accelerator at a pace that falls with the distance
    /// left, lets go, and brakes when its stopping distance reaches the line, again if it stopped short.
    /// </summary>
    public static float PrecisionStopError(CarSheet sheet, bool legacy)
    {
        using var t = new Trial(sheet, legacy);
        float line = t.Along + STOP_LINE;
        t.Press(Key.S, true);
        t.Host.RunFor(0.5f);
        t.Gear(VehicleMobileInput.Transmission.D);
        bool gas = false, brake = true;
        float gasChanged = -1f, brakeChanged = -1f, braked = 0f;
        // The driver plans on a gentle deceleration and a fifth of a second before the brake bites,
        // and, being human, holds or leaves a key no shorter than a seventh of a second.
        const float PLANNED = 3f, LAG = 0.2f, SHORTEST = 0.15f;
        for (float time = 0f; time < 30f && braked < 0.5f; time += Clock.FIXED_STEP)
        {
            float left = line - t.Along;
            float v = MathF.Max(t.Speed, 0f);
            bool wantBrake = left <= v * v / (2f * PLANNED) + v * LAG + 0.01f;
            bool wantGas = !wantBrake && v < Math.Clamp(MathF.Sqrt(2f * 0.8f * MathF.Max(left, 0f)), 0.3f, 3f);
            if (wantGas != gas && time - gasChanged >= SHORTEST)
            {
                t.Press(Key.W, gas = wantGas);
                gasChanged = time;
            }
            if (wantBrake != brake && time - brakeChanged >= SHORTEST)
            {
                t.Press(Key.S, brake = wantBrake);
                brakeChanged = time;
            }
            t.Host.Step();
            braked = brake && MathF.Abs(t.Speed) < 0.01f ? braked + Clock.FIXED_STEP : 0f;
        }
        t.Gear(VehicleMobileInput.Transmission.P);
        t.Press(Key.W, false);
        t.Press(Key.S, false);
        t.Host.RunFor(0.5f);
        return MathF.Abs(line - t.Along) * 100f;
    }

    /// <summary>Metres the car rolls back in the 2 s after the brake key is let go in D, facing up a <see cref="SLOPE"/> slope.</summary>
    public static float SlopeRollback(CarSheet sheet, bool legacy, bool creep = true)
    {
        using var t = new Trial(sheet, legacy, SLOPE, creep);
        t.Press(Key.S, true);
        t.Host.RunFor(0.6f);
        t.Gear(VehicleMobileInput.Transmission.D);
        t.Host.RunFor(0.5f);
        float start = t.Along;
        float lowest = start;
        t.Press(Key.S, false);
        for (float time = 0f; time < 2f; time += Clock.FIXED_STEP)
        {
            t.Host.Step();
            lowest = MathF.Min(lowest, t.Along);
        }
        return start - lowest;
    }

    /// <summary>Metres the car moves in 5 s standing in P on the <see cref="SLOPE"/> slope.</summary>
    public static float ParkedSlip(CarSheet sheet, bool legacy)
    {
        using var t = new Trial(sheet, legacy, SLOPE);
        float start = t.Along;
        t.Host.RunFor(5f);
        return MathF.Abs(t.Along - start);
    }

    /// <summary>The speed the car settles at in D with no pedal on flat ground, metres per second.</summary>
    public static float CreepSpeed(CarSheet sheet, bool creep = true)
    {
        using var t = new Trial(sheet, legacy: false, creep: creep);
        t.Gear(VehicleMobileInput.Transmission.D);
        t.Host.RunFor(6f);
        return t.Speed;
    }

    /// <summary>Top speed with the accelerator and the precision key held, metres per second.</summary>
    public static float PreciseSpeed(CarSheet sheet)
    {
        using var t = new Trial(sheet, legacy: false);
        t.Gear(VehicleMobileInput.Transmission.D);
        t.Press(Key.LEFT_SHIFT, true);
        t.Press(Key.W, true);
        float top = 0f;
        for (float time = 0f; time < 6f; time += Clock.FIXED_STEP)
        {
            t.Host.Step();
            top = MathF.Max(top, t.Speed);
        }
        return top;
    }

    /// <summary>Metres from 50 km/h to standstill with the brake key held in D.</summary>
    public static float BrakingDistance(CarSheet sheet, bool legacy)
    {
        using var t = new Trial(sheet, legacy);
        t.Gear(VehicleMobileInput.Transmission.D);
        RigidBody body = t.Car.GetComponent<RigidBody>()!;
        const float FROM = 50f / 3.6f;
        t.Press(Key.W, true);
        t.Host.RunUntil(() => t.Speed >= FROM, 30f);
        t.Press(Key.W, false);
        // Exactly 50 km/h when the brake goes on.
        body.Velocity = t.Car.Transform.Forward * FROM;
        float start = t.Along;
        t.Press(Key.S, true);
        t.Host.RunUntil(() => t.Speed < 0.05f, 10f);
        return t.Along - start;
    }

    /// <summary>
    /// The kerb-to-kerb circle at full right lock and 2 m/s, metres: the circle through the outer
    /// (left) front wheel's centre over most of a turn, widened by the tyre's width.
    /// </summary>
    public static float TurningCircle(CarSheet sheet, bool legacy)
    {
        using var t = new Trial(sheet, legacy);
        VehiclePhysics car = t.Physics;
        t.Input.Enabled = false;
        Transform wheel = car.frontWheels[0].Transform.LocalPosition.X < 0f ? car.frontWheels[0].Transform : car.frontWheels[1].Transform;
        car.BrakeInput = 0f;
        car.SteerInput = 1f;
        var points = new List<Vector2>();
        for (float time = 0f; time < 30f; time += Clock.FIXED_STEP)
        {
            car.ThrottleInput = Math.Clamp((2f - car.ForwardSpeed) * 0.8f, 0f, 1f);
            t.Host.Step();
            if (time > 5f)
            {
                points.Add(new Vector2(wheel.Position.X, wheel.Position.Z));
            }
        }
        return 2f * FitRadius(points) + CarBuilder.TyreWidthOf(sheet);
    }

    /// <summary>Radius of the least-squares circle through the points (the algebraic fit, exact for points on a circle).</summary>
    public static float FitRadius(IReadOnlyList<Vector2> points)
    {
        double mx = 0, my = 0;
        foreach (Vector2 p in points)
        {
            mx += p.X;
            my += p.Y;
        }
        mx /= points.Count;
        my /= points.Count;
        double suu = 0, svv = 0, suv = 0, suuu = 0, svvv = 0, suvv = 0, svuu = 0;
        foreach (Vector2 p in points)
        {
            double u = p.X - mx, v = p.Y - my;
            suu += u * u;
            svv += v * v;
            suv += u * v;
            suuu += u * u * u;
            svvv += v * v * v;
            suvv += u * v * v;
            svuu += v * u * u;
        }
        double det = suu * svv - suv * suv;
        if (Math.Abs(det) < 1e-12)
        {
            return float.PositiveInfinity;
        }
        double a = 0.5 * (suuu + suvv), b = 0.5 * (svvv + svuu);
        double uc = (a * svv - b * suv) / det;
        double vc = (b * suu - a * suv) / det;
        return (float)Math.Sqrt(uc * uc + vc * vc + (suu + svv) / points.Count);
    }
}
