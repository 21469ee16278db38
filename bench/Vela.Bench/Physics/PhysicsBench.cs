/*
 * Times a level's physics in the engine and the same level written straight on Jitter2, and counts
 * the bytes the engine allocates. LevelScene holds the measures and positions that both sides
 * read, so a change there reaches both. BuildEngine turns them into scene objects, while
 * RawJitter.Run creates bare bodies and does the wheel and trigger work by hand around each world
 * step. PhysicsBench alternates the two sides, keeps the lowest figures and prints the ratio.
 * PoseHash reduces the end state of two transforms to one number for comparing drives.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Vehicles;
using JBody = Jitter2.Dynamics.RigidBody;
using VBody = Vela.Engine.Physics.RigidBody;

namespace Vela.Bench.Physics;

/// <summary>
/// The level-sized scene both benches use: ground, 40 fixed boxes, a kinematic display car turning
/// on the spot, the player's car on four wheels driving a circle, and 10 triggers on its path.
/// </summary>
internal static class LevelScene
{
    public const float CAR_MASS = 1200f;
    public static readonly Vector3 CarCom = new(0f, 0.45f, 0f);
    public static readonly Vector3 BodyCenter = new(0f, 0.75f, 0f);
    public static readonly Vector3 BodySize = new(1.8f, 0.7f, 4.2f);
    public const float WHEEL_RADIUS = 0.32f;
    public const float TRAVEL = 0.25f;
    public const float SPRING = 30000f;
    public const float DAMPER = 3000f;
    /// <summary>
    /// The front wheels must stay first: the raw side takes indexes 0 and 1 as the steered and
    /// driven ones, while the engine side sorts by the sign of z.
    /// </summary>
    public static readonly (float x, float z)[] Mounts = [(-0.78f, 1.3f), (0.78f, 1.3f), (-0.78f, -1.3f), (0.78f, -1.3f)];
    public const float MOUNT_Y = 0.55f;

    /// <summary>
    /// Four rows of ten, 9 m apart in x and 8 m in z: box 23 is at x = -40 + 3 * 9 = -13 and z = 30
    /// + 2 * 8 = 46. The divisions are on whole numbers, which makes the rows.
    /// </summary>
    public static Vector3 StaticBox(int i) => new(-40f + (i % 10) * 9f, 0.5f, 30f + (i / 10) * 8f);

    public static Vector3 TriggerPos(int i)
    {
        // Ten points, 36 degrees apart, on a 9 m circle centred on x = 0, z = 9. Trigger 0 lies at
        // the origin, where the car starts, and trigger 5 opposite it at z = 18.
        float a = i * MathF.PI * 2f / 10f;
        return new Vector3(MathF.Sin(a) * 9f, 0.75f, 9f - MathF.Cos(a) * 9f);
    }

    public static readonly Vector3 DisplayCarPos = new(-25f, 0f, -20f);

    /// <summary>Builds it in the engine: physics components only, as a level would have them.</summary>
    public static VehiclePhysics BuildEngine()
    {
        var ground = new SceneObject("Ground");
        // The box is 1 m high, so a centre at -0.5 puts its top face at y = 0, the level that the
        // other heights count from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(300f, 1f, 300f);
        for (int i = 0; i < 40; i++)
        {
            var box = new SceneObject("Box " + i);
            box.Transform.Position = StaticBox(i);
            box.AddComponent<BoxCollider>();
        }

        var display = new SceneObject("DisplayCar");
        display.Transform.Position = DisplayCarPos;
        VBody d = display.AddComponent<VBody>();
        // A kinematic body isn't slowed by forces or contacts, so the turn rate set below, 0.5
        // rad/s, lasts for the whole run.
        d.motion = BodyMotion.KINEMATIC;
        d.automaticCenterOfMass = false;
        d.centerOfMass = CarCom;
        d.AngularVelocity = new Vector3(0f, 0.5f, 0f);
        var dbody = new SceneObject("Body", display.Transform);
        dbody.Transform.LocalPosition = BodyCenter;
        dbody.AddComponent<BoxCollider>().size = BodySize;

        var car = new SceneObject("Car");
        VBody rb = car.AddComponent<VBody>();
        rb.mass = CAR_MASS;
        rb.automaticCenterOfMass = false;
        rb.centerOfMass = CarCom;
        var body = new SceneObject("Body", car.Transform);
        body.Transform.LocalPosition = BodyCenter;
        body.AddComponent<BoxCollider>().size = BodySize;
        VehiclePhysics vp = car.AddComponent<VehiclePhysics>();
        var front = new List<WheelCollider>();
        var rear = new List<WheelCollider>();
        foreach ((float x, float z) in Mounts)
        {
            var w = new SceneObject("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, MOUNT_Y, z);
            WheelCollider wc = w.AddComponent<WheelCollider>();
            wc.radius = WHEEL_RADIUS;
            wc.suspensionDistance = TRAVEL;
            wc.spring = SPRING;
            wc.damper = DAMPER;
            (z > 0f ? front : rear).Add(wc);
        }
        vp.frontWheels = front.ToArray();
        vp.rearWheels = rear.ToArray();
        car.AddComponent<CircleDriver>();

        for (int i = 0; i < 10; i++)
        {
            var t = new SceneObject("Trigger " + i);
            t.Transform.Position = TriggerPos(i);
            BoxCollider box = t.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(3f, 1.5f, 3f);
            t.AddComponent<TriggerCounter>();
        }
        return vp;
    }

    /// <summary>Half throttle, steering half right: a circle of about 9 m.</summary>
    internal sealed class CircleDriver : Behaviour
    {
        private VehiclePhysics? car;

        /// <summary>
        /// Until this has run, car is null and the fixed step leaves the inputs alone.
        /// </summary>
        protected internal override void OnFirstFrame() => car = GetComponent<VehiclePhysics>();

        protected internal override void OnFixedStep()
        {
            if (car != null)
            {
                car.ThrottleInput = 0.5f;
                car.SteerInput = 0.5f;
            }
        }
    }

    internal sealed class TriggerCounter : Behaviour
    {
        /// <summary>
        /// A running balance, not the number of bodies inside: each contact call adds one and each
        /// leave call takes one away.
        /// </summary>
        public int contacts;

        protected internal override void OnTriggerContact(Collider other) => contacts++;

        protected internal override void OnTriggerLeave(Collider other) => contacts--;
    }

    /// <summary>A hash of the exact bits of the car's and the display car's poses.</summary>
    public static long PoseHash(Transform a, Transform b)
    {
        var h = new HashCode();
        foreach (Transform t in new[] { a, b })
        {
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Adds the raw bits, not the float value, so that even 0 and -0, which compare as
                // equal, give different input to the hash.
                h.Add(BitConverter.SingleToInt32Bits(f));
            }
        }
        return h.ToHashCode();
    }
}

/// <summary>
/// physics: the level scene stepped 10,000 fixed steps through the engine, against raw Jitter2 doing
/// the same bodies, wheels and triggers written directly on its API. Prints the time ratio and the
/// bytes allocated per engine step after warm-up.
/// </summary>
public sealed class PhysicsBench : IBenchScenario
{
    private const int STEPS = 10_000;
    private const int WARMUP = 500;

    public string Name => "physics";

    public void Run(string[] args)
    {
        // Alternate the two a few times and keep the best of each, so a noisy moment hurts neither.
        double engine = double.MaxValue, raw = double.MaxValue;
        // Zero would win every Min, so round 0 stores its counts as they are and only the later
        // rounds compare.
        long frameBytes = 0, stepBytes = 0;
        for (int round = 0; round < 3; round++)
        {
            (double e, long f, long p) = RunEngine();
            engine = Math.Min(engine, e);
            frameBytes = round == 0 ? f : Math.Min(frameBytes, f);
            stepBytes = round == 0 ? p : Math.Min(stepBytes, p);
            raw = Math.Min(raw, RawJitter.Run(WARMUP, STEPS));
        }
        // Total seconds to microseconds for one step: 0.05 s over 10,000 steps is 5 µs.
        Console.WriteLine($"engine step µs: {engine * 1e6 / STEPS:F2}");
        Console.WriteLine($"raw step µs: {raw * 1e6 / STEPS:F2}");
        Console.WriteLine($"physics ratio: {engine / raw:F2}");
        // The physics step with its behaviours; the whole frame adds what the loop itself allocates (see the empty frame).
        Console.WriteLine($"allocated bytes per step: {(double)stepBytes / STEPS:F1}");
        Console.WriteLine($"allocated bytes per frame, level: {(double)frameBytes / STEPS:F1}");
        Console.WriteLine($"allocated bytes per frame, empty scene: {EmptyFrameBytes():F1}");
    }

    /// <summary>One fixed step a frame for the timing; then the fixed-step moments and the physics step alone for the allocations.</summary>
    private static (double seconds, long frameBytes, long stepBytes) RunEngine()
    {
        // A frame lasts exactly one fixed step, so StepFrames(n) stands for n physics steps and
        // compares with n steps of the raw world.
        using var host = new HeadlessHost(Clock.FIXED_STEP);
        Scenes.Register(-1, "physics-bench", _ => LevelScene.BuildEngine());
        Scenes.Load("physics-bench");
        // Lets first-use costs, such as compiling methods and growing buffers, fall before the
        // counters are read, and gives the car time to settle on its springs.
        host.StepFrames(WARMUP);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(STEPS);
        sw.Stop();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // A second stretch of the same drive, after the stopwatch has stopped. It goes round the
        // frame loop, so the bytes counted here are those of the behaviours and the physics step
        // alone.
        PhysicsWorld world = PhysicsWorld.Active;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < STEPS; i++)
        {
            // The behaviours go first, so the driver's inputs are in place when the world steps.
            Runtime.RunFixedStep();
            world.FixedStep(Clock.FIXED_STEP);
        }
        return (sw.Elapsed.TotalSeconds, frameBytes, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// What the frame loop allocates with nothing in the scene, as a floor against which to read
    /// the level's figure for each frame.
    /// </summary>
    private static double EmptyFrameBytes()
    {
        using var host = new HeadlessHost(Clock.FIXED_STEP);
        Scenes.Register(-1, "empty", _ => { });
        Scenes.Load("empty");
        host.StepFrames(WARMUP);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(STEPS);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / STEPS;
    }
}

/// <summary>The same work as the engine's physics step, straight on Jitter2: the baseline of the ratio.</summary>
internal static class RawJitter
{
    /// <summary>
    /// One wheel's state within a step. Impulses are forces times the step length; massLong and
    /// massLat are the masses felt at the contact along the two ground directions. The applied and
    /// brake fields are running totals over the passes and start from zero on each step.
    /// </summary>
    private sealed class Wheel
    {
        public JVector mount;
        public bool grounded;
        public float length;
        public JVector contact;
        public JVector normal;
        public float normalImpulse;
        public JVector dirLong;
        public JVector dirLat;
        public float massLong;
        public float massLat;
        public float drive;
        public float brakeLimit;
        public float brakeAccum;
        public float appliedLong;
        public float appliedLat;
    }

    /// <summary>
    /// Collects what the tree query finds. The struct only carries a reference to the caller's
    /// list, so a copy of it would still fill that same list.
    /// </summary>
    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> hits;

        public readonly void Add(in IDynamicTreeProxy item) => hits.Add(item);
    }

    /// <summary>
    /// The body whose wheel rays are being cast. Pre is static and can't be handed the car, so it
    /// reads it from here; without it a ray that starts inside the car's box could hit the car
    /// itself.
    /// </summary>
    private static JBody? self;

    private static bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && s.RigidBody != self;

    public static double Run(int warmup, int steps)
    {
        using var world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        JBody ground = world.CreateRigidBody();
        ground.AddShape(new TransformedShape(new BoxShape(300f, 1f, 300f), JVector.Zero, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < 40; i++)
        {
            JBody b = world.CreateRigidBody();
            b.AddShape(new TransformedShape(new BoxShape(1f), JVector.Zero, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            b.Position = LevelScene.StaticBox(i);
            b.MotionType = MotionType.Static;
        }
        // A Jitter2 body's position is its centre of mass, so shapes and wheel mounts are given
        // relative to CarCom: the body box sits 0.75 - 0.45 = 0.3 m above it. The body positions
        // add CarCom back for the same reason.
        JVector offset = LevelScene.BodyCenter - LevelScene.CarCom;
        JBody display = world.CreateRigidBody();
        display.AddShape(new TransformedShape(new BoxShape(LevelScene.BodySize), offset, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
        display.Position = LevelScene.DisplayCarPos + LevelScene.CarCom;
        display.MotionType = MotionType.Kinematic;
        display.AngularVelocity = new JVector(0f, 0.5f, 0f);

        JBody car = world.CreateRigidBody();
        car.AddShape(new TransformedShape(new BoxShape(LevelScene.BodySize), offset, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
        car.Position = LevelScene.CarCom;
        // Must come after AddShape: the inertia is worked out from the shapes and scaled to this
        // mass, while Preserve above left the mass untouched.
        car.SetMassInertia(LevelScene.CAR_MASS);
        car.Damping = (0f, 0.001f);
        // StepWheels adds gravity to the velocity itself, so that the springs already answer to it
        // in the same step; left on here, it would count twice.
        car.AffectedByGravity = false;
        var wheels = LevelScene.Mounts.Select(m => new Wheel { mount = new JVector(m.x, LevelScene.MOUNT_Y, m.z) - LevelScene.CarCom }).ToArray();

        var triggers = new (JVector pos, List<JBody> inside, List<JBody> next)[10];
        for (int i = 0; i < 10; i++)
        {
            triggers[i] = (LevelScene.TriggerPos(i), new List<JBody>(), new List<JBody>());
        }
        var hits = new List<IDynamicTreeProxy>();
        DynamicTree.RayCastFilterPre pre = Pre;
        var sw = new Stopwatch();
        int contacts = 0;
        for (int step = 0; step < warmup + steps; step++)
        {
            // The warm-up steps do the full work with the watch stopped, so only the last steps
            // are timed.
            if (step == warmup)
            {
                sw.Start();
            }
            const float dt = Clock.FIXED_STEP;
            // Wheel impulses have to be in the velocity before the world moves the bodies, and the
            // triggers then test the new poses.
            StepWheels(world, car, wheels, pre, dt);
            world.Step(dt, false);
            contacts += Triggers(world, triggers, hits);
        }
        sw.Stop();
        // Reading the count makes the trigger work part of the result, so it isn't dead code that
        // could be dropped.
        return contacts == int.MinValue ? 0 : sw.Elapsed.TotalSeconds;
    }

    private static void StepWheels(World world, JBody car, Wheel[] wheels, DynamicTree.RayCastFilterPre pre, float dt)
    {
        car.Velocity += world.Gravity * dt;
        JQuaternion q = car.Orientation;
        JVector up = JVector.Transform(new JVector(0f, 1f, 0f), q);
        JVector fwd = JVector.Transform(JVector.UnitZ, q);
        float speed = JVector.Dot(car.Velocity, fwd);
        // Half input on a lock that narrows from 35 degrees at rest to 8 at 25 m/s: at 10 m/s it
        // is 24.2, so the wheels turn 12.1 degrees.
        float steer = 0.5f * Mathf.Lerp(35f, 8f, MathF.Abs(speed) / 25f);
        // Half of 4500 N, fading out over the last 1.2 m/s below 20: 2250 N up to 18.8 m/s, 1125 N
        // at 19.4 and none from 20 on.
        float force = 0.5f * 4500f * Mathf.Clamp01((20f - speed) / 1.2f);
        self = car;
        foreach (Wheel w in wheels)
        {
            JVector mount = car.Position + JVector.Transform(w.mount, q);
            JVector down = -up;
            // The direction has unit length, so lambda is in metres. The ray is as long as the
            // fully extended spring plus the radius, 0.57 m; a miss means the wheel hangs free.
            bool hit = world.DynamicTree.RayCast(mount, down, LevelScene.TRAVEL + LevelScene.WHEEL_RADIUS, pre, null, out _, out JVector n, out float lambda);
            w.grounded = hit;
            if (!hit)
            {
                w.normalImpulse = 0f;
                continue;
            }
            // The distance from mount to wheel centre: a hit at 0.50 m gives 0.18, which is 0.07 m
            // of compression. The clamp stops the spring from being longer than its travel or
            // shorter than nothing.
            w.length = Math.Clamp(lambda - LevelScene.WHEEL_RADIUS, 0f, LevelScene.TRAVEL);
            w.contact = mount + down * lambda;
            w.normal = n;
            float closing = -JVector.Dot(PointVelocity(car, w.contact), up);
            // With 0.07 m of compression and the contact closing at 0.1 m/s, this is 2100 + 300 =
            // 2400 N times the step. The Max lets the strut push but never pull the car down when
            // it rebounds fast.
            w.normalImpulse = MathF.Max(0f, LevelScene.SPRING * (LevelScene.TRAVEL - w.length) + LevelScene.DAMPER * closing) * dt;
        }
        self = null;
        // A loop of its own, so that all four springs are worked out from the same car velocity;
        // applied in the loop above, each push would change the closing speed of the next wheel.
        foreach (Wheel w in wheels)
        {
            if (w.grounded)
            {
                car.ApplyImpulse(w.normal * w.normalImpulse, w.contact);
            }
        }
        for (int i = 0; i < wheels.Length; i++)
        {
            Wheel w = wheels[i];
            if (!w.grounded)
            {
                continue;
            }
            bool isFront = i < 2;
            float angle = isFront ? steer * Mathf.DEG_TO_RAD : 0f;
            JVector f = JVector.Transform(fwd, JQuaternion.CreateFromAxisAngle(up, angle));
            // Takes out the part of the heading that points along the ground normal, so the wheel
            // pushes along the surface even when the car is pitched or rolled.
            f -= w.normal * JVector.Dot(f, w.normal);
            f = JVector.Normalize(f);
            w.dirLong = f;
            w.dirLat = JVector.Cross(w.normal, f);
            w.massLong = 1f / InverseMass(car, w.contact, w.dirLong);
            w.massLat = 1f / InverseMass(car, w.contact, w.dirLat);
            w.drive = isFront ? force / 2f * dt : 0f;
            // A small drag that opposes rolling, at most 1.5% of the load the wheel carries.
            w.brakeLimit = 0.015f * w.normalImpulse;
            w.brakeAccum = w.appliedLong = w.appliedLat = 0f;
        }
        // Each wheel's impulse changes the velocity at the other contacts, so the wheels are
        // solved in turn several times to let them settle towards a common answer.
        for (int pass = 0; pass < 4; pass++)
        {
            foreach (Wheel w in wheels)
            {
                if (!w.grounded)
                {
                    continue;
                }
                JVector rel = PointVelocity(car, w.contact);
                // Adds the impulse that would stop the remaining roll to the total so far and
                // clamps the total, not the addition, so later passes can also take some back.
                float brake = Math.Clamp(w.brakeAccum - JVector.Dot(rel, w.dirLong) * w.massLong, -w.brakeLimit, w.brakeLimit);
                float along = w.drive + brake;
                float side = w.appliedLat - JVector.Dot(rel, w.dirLat) * w.massLat;
                float limit = w.normalImpulse;
                float total = MathF.Sqrt(along * along + side * side);
                // Drive, brake and side grip share one limit, the normal impulse. With along 3,
                // side 4 and a limit of 2.5, the total of 5 is halved to 1.5 and 2, which keeps
                // the direction. A total of zero never gets in, so the division is defined.
                if (total > limit)
                {
                    along *= limit / total;
                    side *= limit / total;
                }
                // Earlier passes are already in the car's velocity, so only the change from the
                // last totals is applied.
                JVector j = w.dirLong * (along - w.appliedLong) + w.dirLat * (side - w.appliedLat);
                w.brakeAccum = brake;
                w.appliedLong = along;
                w.appliedLat = side;
                car.ApplyImpulse(j, w.contact);
            }
        }
    }

    private static int Triggers(World world, (JVector pos, List<JBody> inside, List<JBody> next)[] triggers, List<IDynamicTreeProxy> hits)
    {
        // Half of the 3 by 1.5 by 3 m trigger size that the engine scene uses; the two must be
        // kept equal.
        var half = new JVector(1.5f, 0.75f, 1.5f);
        var box = SupportPrimitives.CreateBox(half);
        JQuaternion identity = JQuaternion.Identity;
        int contacts = 0;
        for (int i = 0; i < triggers.Length; i++)
        {
            (JVector pos, List<JBody> inside, List<JBody> next) = triggers[i];
            next.Clear();
            hits.Clear();
            var sink = new Sink { hits = hits };
            var bounds = new JBoundingBox(pos - half, pos + half);
            // The tree compares bounding boxes only, so its hits are candidates; the overlap test
            // below works on the real shapes with their rotation.
            world.DynamicTree.Query(ref sink, in bounds);
            foreach (IDynamicTreeProxy p in hits)
            {
                if (p is not RigidBodyShape s)
                {
                    continue;
                }
                JBody b = s.RigidBody;
                JQuaternion o = b.Orientation;
                JVector bp = b.Position;
                if (NarrowPhase.Overlap(in box, in s, in identity, in o, in pos, in bp))
                {
                    next.Add(b);
                }
            }
            // Bodies that were inside after the last step and no longer are: each takes one off,
            // as a leave call does in TriggerCounter.
            foreach (JBody b in inside)
            {
                if (!next.Contains(b))
                {
                    contacts--;
                }
            }
            contacts += next.Count;
            // Swaps the lists, so this step's bodies become the previous ones and the old list is
            // cleared and filled next time, with no new lists. The tuple is a copy, so it has to
            // be written back to the array.
            triggers[i] = (pos, next, inside);
        }
        return contacts;
    }

    private static JVector PointVelocity(JBody b, JVector point) => b.Velocity + JVector.Cross(b.AngularVelocity, point - b.Position);

    /// <summary>
    /// How easily a push at the point along dir changes the speed there: the inverse mass plus a
    /// part for the spin it causes. A push in line with the centre of mass causes none and gives
    /// 1/1200 for the car; off centre the value is higher, so the mass felt is lower. The direction
    /// must have unit length.
    /// </summary>
    private static float InverseMass(JBody b, JVector point, JVector dir)
    {
        JVector rxd = JVector.Cross(point - b.Position, dir);
        JVector t = JVector.Transform(rxd, b.Data.InverseInertiaWorld);
        return 1f / b.Mass + JVector.Dot(t, rxd);
    }
}
