/*
 * Copies a built scene into plain records and replays it on a bare physics world, so the engine's
 * step has something to be timed against. From reads the scene objects once; Start builds a fresh
 * world from the records and warms it up; Step may then be called as often as wanted. Each step
 * runs the wheels of all cars, then the world, then the triggers, so the triggers see the
 * positions the world has just produced. Cars and triggers keep working values from step to step
 * in their records, and bodies carry their layer in Tag for the trigger filter.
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
using Vela.Engine.Physics;
using Vela.Engine.Vehicles;
using JBody = Jitter2.Dynamics.RigidBody;
using VBody = Vela.Engine.Physics.RigidBody;

namespace Vela.Bench.LapRace;

/// <summary>
/// The baseline of lap-race: the circuit scene's fixed boxes, every car (its body, four ray wheels,
/// its obstacle trigger riding on it) and every live trigger (gates, bullets) copied once into a bare
/// Jitter2 world, then stepped with the engine's per-step work written straight on Jitter2: the
/// wheels under the same pedals, the world step, the trigger overlaps with their enter and leave sets.
/// </summary>
internal sealed class RawCircuit : IDisposable
{
    /// <summary>
    /// The first two lines of fields are copied from the scene, except grounded; the rest is
    /// scratch for one StepWheels call and holds meaning only while grounded is true. The mount is
    /// relative to the car's centre of mass, in the car's own axes.
    /// </summary>
    private sealed class Wheel
    {
        public JVector mount;
        public float radius, travel, spring, damper;
        public bool front, grounded;
        public JVector contact, normal, dirLong, dirLat;
        public float normalImpulse, massLong, massLat, drive, appliedLong, appliedLat;
    }

    /// <summary>
    /// Shapes and start are measured from the centre of mass, which is where the body's Position
    /// lies. The body is null until Start makes one, and each Start replaces it.
    /// </summary>
    private sealed class Car
    {
        public readonly List<(JVector Offset, JQuaternion Rotation, JVector Size)> shapes = [];
        public readonly List<Wheel> wheels = [];
        public JVector start;
        public JQuaternion rotation;
        public float mass, maxSteer, driveForce;
        public int layer;
        public JBody? body;
    }

    /// <summary>
    /// The centre and rotation are the pose at copy time; pos, rot and bounds are worked out anew
    /// each step. The two lists hold bodies and other trigger boxes alike, hence object, and swap
    /// roles after each step.
    /// </summary>
    private sealed class TriggerBox
    {
        public JVector centre, half, pos, localOnCar;
        public JQuaternion rotation, rot;
        public int layer, seen;
        public Car? car;
        public JBoundingBox bounds;
        public List<object> inside = [];
        public List<object> next = [];
    }

    /// <summary>
    /// Collects the tree's query results. It holds a reference to the list, so a copy of the struct
    /// still adds to the same list.
    /// </summary>
    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> hits;

        public readonly void Add(in IDynamicTreeProxy item) => hits.Add(item);
    }

    /// <summary>
    /// Wraps the layer number in an object so that it can sit in a body's Tag. StepTriggers casts
    /// Tag to this type without a check, so each body created in Start must get one.
    /// </summary>
    private sealed class BodyLayer(int layer)
    {
        public readonly int layer = layer;
    }

    private readonly List<(JVector Centre, JQuaternion Rotation, JVector Size, int Layer)> solids = [];
    private readonly List<Car> cars = [];
    private readonly List<TriggerBox> triggers = [];
    /// <summary>
    /// The car whose wheels are being cast, read by Pre. It is static because Pre is, so circuits
    /// stepped on several threads at once would overwrite each other's value.
    /// </summary>
    private static JBody? self;
    private readonly List<IDynamicTreeProxy> hits = [];
    /// <summary>
    /// Created once and handed to each ray, so the filter costs no new delegate per wheel or step.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre pre = Pre;
    private World? world;
    private long contacts;

    /// <summary>The pedal and the wheel every car gets (0..1, −1..1).</summary>
    public float Steer;

    /// <summary>
    /// Scales each car's maxDriveForce. At 0 the tyres only resist sideways slip; there is no brake
    /// in this model.
    /// </summary>
    public float Throttle;

    /// <summary>
    /// Reads the scene as it stands at the call, so it must already be built; later changes to the
    /// scene do not reach the copy. Each object passed in needs a rigid body and vehicle physics.
    /// </summary>
    public static RawCircuit From(IReadOnlyList<SceneObject> carObjects)
    {
        var raw = new RawCircuit();
        var byBody = new Dictionary<VBody, Car>();
        foreach (SceneObject obj in carObjects)
        {
            VBody body = obj.GetComponent<VBody>()!;
            VehiclePhysics vp = obj.GetComponent<VehiclePhysics>()!;
            var car = new Car
            {
                start = body.WorldCenterOfMass,
                rotation = obj.Transform.Rotation,
                mass = body.mass,
                maxSteer = vp.maxSteerAngle,
                driveForce = vp.maxDriveForce,
                layer = obj.Layer,
            };
            // Undoing the car's rotation turns world offsets into offsets in the car's own axes,
            // which stay valid however the copy moves later.
            Quaternion inverse = Quaternion.Inverse(obj.Transform.Rotation);
            foreach (WheelCollider w in obj.GetComponentsInChildren<WheelCollider>())
            {
                car.wheels.Add(new Wheel
                {
                    mount = Vector3.Transform(w.Transform.Position - body.WorldCenterOfMass, inverse),
                    radius = w.radius,
                    travel = w.suspensionDistance,
                    spring = w.spring,
                    damper = w.damper,
                    front = vp.frontWheels.Contains(w),
                });
            }
            byBody[body] = car;
            raw.cars.Add(car);
        }
        foreach (BoxCollider c in SceneObject.FindAllOfType<BoxCollider>())
        {
            c.GetWorldBox(out Vector3 centre, out Quaternion rotation, out Vector3 half);
            Car? owner = null;
            // Finds the car this box hangs under, if there is one; it decides below whether the
            // box becomes part of a car or of the scenery.
            foreach ((VBody body, Car car) in byBody)
            {
                if (c.Transform.IsChildOf(body.Transform))
                {
                    owner = car;
                }
            }
            // Each box goes one of four ways: a trigger, a shape of its car, a fixed solid, or, if
            // it belongs to a body that is not among the given cars, nowhere.
            if (c.isTrigger)
            {
                var t = new TriggerBox { centre = centre, rotation = rotation, half = half, layer = c.SceneObject.Layer, seen = LayerMatrix.TriggerMask(c.SceneObject.Layer), car = owner };
                if (owner != null)
                {
                    // For example, a car turned 90° about Y, so that it faces +X, with a box 2 m
                    // further along X: undoing the turn gives (0, 0, 2), two metres ahead of the
                    // car.
                    t.localOnCar = Vector3.Transform(centre - owner.start, Quaternion.Inverse(owner.rotation));
                }
                raw.triggers.Add(t);
            }
            else if (owner != null)
            {
                Quaternion inverse = Quaternion.Inverse(owner.rotation);
                // BoxShape takes full edge lengths while the collider gives half ones, hence the
                // doubling.
                owner.shapes.Add((Vector3.Transform(centre - owner.start, inverse), Quaternion.Normalize(inverse * rotation), half * 2f));
            }
            else if (c.AttachedBody == null)
            {
                raw.solids.Add((centre, rotation, half * 2f, c.SceneObject.Layer));
            }
        }
        return raw;
    }

    public int Triggers => triggers.Count;

    public int Solids => solids.Count;

    /// <summary>
    /// Lets a wheel's ray hit body shapes other than those of its own car; otherwise a ray starting
    /// inside the chassis could report the chassis as ground.
    /// </summary>
    private static bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && s.RigidBody != self;

    /// <summary>Builds the bare world from the copied scene and steps it <paramref name="warmup"/> times untimed.</summary>
    public void Start(int warmup)
    {
        // Start can be called again: the old world goes, and cars begin once more from their
        // copied pose.
        world?.Dispose();
        world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        foreach ((JVector c, JQuaternion r, JVector size, int layer) in solids)
        {
            JBody b = world.CreateRigidBody();
            b.Tag = new BodyLayer(layer);
            // The box's rotation is put into the shape, so the static body itself keeps its
            // default orientation.
            b.AddShape(new TransformedShape(new BoxShape(size), JVector.Zero, JMatrix.CreateFromQuaternion(r)), MassInertiaUpdateMode.Preserve);
            b.Position = c;
            b.MotionType = MotionType.Static;
        }
        foreach (Car car in cars)
        {
            JBody b = world.CreateRigidBody();
            b.Tag = new BodyLayer(car.layer);
            foreach ((JVector offset, JQuaternion r, JVector size) in car.shapes)
            {
                b.AddShape(new TransformedShape(new BoxShape(size), offset, JMatrix.CreateFromQuaternion(r)), MassInertiaUpdateMode.Preserve);
            }
            b.Position = car.start;
            b.Orientation = car.rotation;
            // Preserve leaves mass and inertia alone while shapes are added, so they are set once
            // here, after the last shape.
            b.SetMassInertia(car.mass);
            b.Damping = (0f, 0.001f);
            // StepWheels adds gravity to the car's velocity itself, before the springs read it;
            // with this left on, the car would be pulled down twice.
            b.AffectedByGravity = false;
            car.body = b;
        }
        foreach (TriggerBox t in triggers)
        {
            // The lists may still name bodies of the world just disposed, which would count as
            // having left on the first step.
            t.inside.Clear();
            t.next.Clear();
        }
        Step(warmup);
    }

    /// <summary>Steps the started world <paramref name="steps"/> times; the seconds it took.</summary>
    public double Step(int steps)
    {
        World w = world ?? throw new InvalidOperationException("Start the baseline first");
        long start = Stopwatch.GetTimestamp();
        for (int step = 0; step < steps; step++)
        {
            const float dt = Clock.FIXED_STEP;
            foreach (Car car in cars)
            {
                StepWheels(w, car, pre, dt);
            }
            // The false keeps the step on the calling thread.
            w.Step(dt, false);
            contacts += StepTriggers(w, hits);
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Trigger contacts counted over every step, so the overlap work cannot be dropped as unused.</summary>
    public long Contacts => contacts;

    /// <summary>
    /// Clearing the field makes a later Step throw instead of touching a disposed world, and makes
    /// a second Dispose harmless.
    /// </summary>
    public void Dispose()
    {
        world?.Dispose();
        world = null;
    }

    /// <summary>
    /// Works on one car before the world steps: casts the rays, applies the springs, then solves
    /// the tyres. The impulses go to the car alone; whatever the wheel stands on gets no push back.
    /// </summary>
    private void StepWheels(World world, Car c, DynamicTree.RayCastFilterPre pre, float dt)
    {
        JBody car = c.body!;
        car.Velocity += world.Gravity * dt;
        JQuaternion q = car.Orientation;
        JVector up = JVector.Transform(new JVector(0f, 1f, 0f), q);
        JVector fwd = JVector.Transform(JVector.UnitZ, q);
        float steer = Steer * c.maxSteer;
        float force = c.driveForce * Throttle;
        self = car;
        foreach (Wheel w in c.wheels)
        {
            JVector mount = car.Position + JVector.Transform(w.mount, q);
            // The direction has unit length, so lambda is the distance in metres from the mount to
            // the ground, at most full travel plus the radius.
            bool hit = world.DynamicTree.RayCast(mount, -up, w.travel + w.radius, pre, null, out _, out JVector n, out float lambda);
            w.grounded = hit;
            if (!hit)
            {
                w.normalImpulse = 0f;
                continue;
            }
            float length = Math.Clamp(lambda - w.radius, 0f, w.travel);
            w.contact = mount - up * lambda;
            w.normal = n;
            float closing = -JVector.Dot(PointVelocity(car, w.contact), up);
            // With radius 0.3, travel 0.2 and lambda 0.4 the spring's length is 0.1, so it is
            // pressed in by 0.1 and pushes with 0.1 × spring. Closing is positive while the car
            // sinks and adds damping. The floor at 0 stops a quickly rising car from being pulled
            // to the ground.
            w.normalImpulse = MathF.Max(0f, w.spring * (w.travel - length) + w.damper * closing) * dt;
        }
        self = null;
        // Springs are applied only after each wheel has been measured; otherwise the first wheel's
        // push would change the velocity the next one's damper reads.
        foreach (Wheel w in c.wheels)
        {
            if (w.grounded)
            {
                car.ApplyImpulse(w.normal * w.normalImpulse, w.contact);
            }
        }
        foreach (Wheel w in c.wheels)
        {
            if (!w.grounded)
            {
                continue;
            }
            float angle = w.front ? steer * MathF.PI / 180f : 0f;
            JVector f = JVector.Transform(fwd, JQuaternion.CreateFromAxisAngle(up, angle));
            // Removes the part along the ground normal, so the rolling direction lies in the
            // contact plane; the cross product below then gives the sideways direction in that
            // same plane.
            f -= w.normal * JVector.Dot(f, w.normal);
            f = JVector.Normalize(f);
            w.dirLong = f;
            w.dirLat = JVector.Cross(w.normal, f);
            w.massLong = 1f / InverseMass(car, w.contact, w.dirLong);
            w.massLat = 1f / InverseMass(car, w.contact, w.dirLat);
            // The car's force is split in two halves, one per front wheel. A front wheel in the
            // air is skipped, so its half is lost and not passed to the other.
            w.drive = w.front ? force / 2f * dt : 0f;
            w.appliedLong = w.appliedLat = 0f;
        }
        // Each wheel's impulse changes the velocity at the others, so the four passes let them
        // settle towards a common answer. Directions and masses do not depend on velocity and are
        // computed once above.
        for (int pass = 0; pass < 4; pass++)
        {
            foreach (Wheel w in c.wheels)
            {
                if (!w.grounded)
                {
                    continue;
                }
                JVector rel = PointVelocity(car, w.contact);
                float along = w.drive;
                // The total sideways impulse wanted so far: what was already applied, plus what
                // would stop the slip that remains.
                float side = w.appliedLat - JVector.Dot(rel, w.dirLat) * w.massLat;
                float limit = w.normalImpulse;
                float total = MathF.Sqrt(along * along + side * side);
                // Keeps drive and side force together within the spring's impulse, a friction
                // factor of 1. Drive 3 and side 4 make 5; with a limit of 2.5 both are halved to
                // 1.5 and 2. A total of 0 never exceeds the limit, so there is no division by
                // zero.
                if (total > limit)
                {
                    along *= limit / total;
                    side *= limit / total;
                }
                // The values are totals, so only the change since the last pass is applied; it may
                // be negative and take back an earlier push.
                JVector j = w.dirLong * (along - w.appliedLong) + w.dirLat * (side - w.appliedLat);
                w.appliedLong = along;
                w.appliedLat = side;
                car.ApplyImpulse(j, w.contact);
            }
        }
    }

    /// <summary>
    /// Runs in three rounds: place the boxes, collect what each one overlaps, then compare with the
    /// step before. Bounds must be ready for all boxes first, because the second round tests them
    /// against each other.
    /// </summary>
    private int StepTriggers(World world, List<IDynamicTreeProxy> hits)
    {
        int contacts = 0;
        foreach (TriggerBox t in triggers)
        {
            t.pos = t.centre;
            t.rot = t.rotation;
            if (t.car?.body is { } body)
            {
                t.pos = body.Position + JVector.Transform(t.localOnCar, body.Orientation);
                t.rot = body.Orientation;
            }
            JVector ex = JVector.Abs(JVector.Transform(new JVector(t.half.X, 0f, 0f), t.rot));
            JVector ey = JVector.Abs(JVector.Transform(new JVector(0f, t.half.Y, 0f), t.rot));
            JVector ez = JVector.Abs(JVector.Transform(new JVector(0f, 0f, t.half.Z), t.rot));
            // Half size of the upright box around the turned one. A box with halves (2, 1, 1)
            // turned 90° about Y gets (1, 1, 2).
            JVector extent = ex + ey + ez;
            t.bounds = new JBoundingBox(t.pos - extent, t.pos + extent);
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            TriggerBox t = triggers[i];
            var box = SupportPrimitives.CreateBox(t.half);
            t.next.Clear();
            hits.Clear();
            var sink = new Sink { hits = hits };
            world.DynamicTree.Query(ref sink, in t.bounds);
            foreach (IDynamicTreeProxy p in hits)
            {
                // The tree may return proxies that are not body shapes, and a box riding on a car
                // would otherwise keep finding that car.
                if (p is not RigidBodyShape s || (t.car != null && s.RigidBody == t.car.body))
                {
                    continue;
                }
                JBody b = s.RigidBody;
                if ((t.seen & (1 << ((BodyLayer)b.Tag!).layer)) == 0)
                {
                    continue;
                }
                JQuaternion o = b.Orientation;
                JVector bp = b.Position;
                if (NarrowPhase.Overlap(in box, in s, in t.rot, in o, in t.pos, in bp))
                {
                    // Added once per overlapping shape, so a body with several shapes can be in
                    // the list more than once.
                    t.next.Add(b);
                }
            }
            // Pairs are tested from both sides, since each box has its own mask: one may see the
            // other's layer without being seen itself. The cheap checks come before the exact
            // overlap.
            for (int j = 0; j < triggers.Count; j++)
            {
                TriggerBox other = triggers[j];
                if (j == i || (t.car != null && other.car == t.car) || (t.seen & (1 << other.layer)) == 0 || JBoundingBox.Disjoint(in t.bounds, in other.bounds))
                {
                    continue;
                }
                var otherBox = SupportPrimitives.CreateBox(other.half);
                if (NarrowPhase.Overlap(in box, in otherBox, in t.rot, in other.rot, in t.pos, in other.pos))
                {
                    t.next.Add(other);
                }
            }
        }
        foreach (TriggerBox t in triggers)
        {
            foreach (object b in t.inside)
            {
                if (!t.next.Contains(b))
                {
                    contacts--;
                }
            }
            // Adds the present overlaps after taking one off for each that ended: from {A, B} to
            // {B, C} gives −1 + 2 = 1. The swap then keeps the new set for the next step and
            // reuses the old list without allocating.
            contacts += t.next.Count;
            (t.inside, t.next) = (t.next, t.inside);
        }
        return contacts;
    }

    private static JVector PointVelocity(JBody b, JVector point) => b.Velocity + JVector.Cross(b.AngularVelocity, point - b.Position);

    /// <summary>
    /// The velocity gained at the point, along dir, per unit of impulse given there; callers invert
    /// it to get the mass felt. If the line of the impulse passes through the centre of mass the
    /// turning part is 0 and the result is 1 / Mass.
    /// </summary>
    private static float InverseMass(JBody b, JVector point, JVector dir)
    {
        JVector rxd = JVector.Cross(point - b.Position, dir);
        JVector t = JVector.Transform(rxd, b.Data.InverseInertiaWorld);
        return 1f / b.Mass + JVector.Dot(t, rxd);
    }
}
