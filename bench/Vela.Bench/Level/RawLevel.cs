/*
 * Copies the box colliders, wheels and car of a live scene into plain lists through From; Run then
 * builds a new Jitter2 world out of those lists and times it. Each step goes through StepWheels,
 * the world's own step and StepTriggers, in that order: the wheels change the car's velocity
 * before the solver moves it, and the triggers test the poses that result. Car shapes, wheel
 * mounts and the car's trigger are held relative to the car's centre of mass, which Run uses as
 * the body's position.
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
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Vehicles;
using Vela.Levels;
using JBody = Jitter2.Dynamics.RigidBody;
using VBody = Vela.Engine.Physics.RigidBody;

namespace Vela.Bench.Level;

/// <summary>
/// The baseline of level-step: the bodies of a loaded level scene copied once into a bare Jitter2
/// world (a fixed body per solid box, the car as one body on four ray wheels, the live triggers),
/// then stepped with the same work the engine does each fixed step, written straight on Jitter2:
/// wheels, the world step and the trigger overlaps with their enter and leave sets. The trigger pass
/// filters as the engine's does: a trigger tests only bodies and triggers on layers it sees, never
/// its own body, and each pair of triggers whose bounds meet.
/// </summary>
internal sealed class RawLevel
{
    /// <summary>
    /// The first six fields are copied from the scene; the rest are scratch that StepWheels
    /// rewrites. Those after grounded hold current values only while grounded is true, apart from
    /// normalImpulse, which is zeroed in the air.
    /// </summary>
    private sealed class Wheel
    {
        public JVector mount;
        public float radius;
        public float travel;
        public float spring;
        public float damper;
        public bool front;
        public bool grounded;
        public float length;
        public JVector contact;
        public JVector normal;
        /// <summary>
        /// Suspension impulse for one step, already multiplied by dt; it is also the friction limit
        /// of the wheel.
        /// </summary>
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

    private sealed class TriggerBox
    {
        public JVector centre;
        public JQuaternion rotation;
        public JVector half;
        public int layer;
        // The layers this trigger sees, from the layer matrix.
        public int seen;
        // Set for the car's own trigger, which rides on the car body.
        public JVector? localOnCar;
        public JVector pos;
        public JQuaternion rot;
        public JBoundingBox bounds;
        // Bodies and triggers touched this step and the one before.
        public List<object> inside = [];
        /// <summary>
        /// Filled during a step, then swapped with inside, so both lists are reused and next needs
        /// clearing before it is filled.
        /// </summary>
        public List<object> next = [];
    }

    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> hits;

        public readonly void Add(in IDynamicTreeProxy item) => hits.Add(item);
    }

    // A body's layer rides in its tag, as the engine's shape reaches its collider's layer.
    private sealed class BodyLayer(int layer)
    {
        public readonly int layer = layer;
    }

    /// <summary>
    /// Sizes here and in carShapes are full edge lengths, twice the half extents the collider
    /// reports, because BoxShape takes full sizes.
    /// </summary>
    private readonly List<(JVector Centre, JQuaternion Rotation, JVector Size, int Layer)> solids = [];
    private readonly List<(JVector Offset, JQuaternion Rotation, JVector Size)> carShapes = [];
    private readonly List<Wheel> wheels = [];
    private readonly List<TriggerBox> triggers = [];
    private JVector carStart;
    private JQuaternion carRotation;
    private float carMass;
    private int carLayer = -1;
    private float maxSteer;
    private float driveForce;
    private GroundPoint centre;
    /// <summary>
    /// Body the wheel rays must ignore. Static because the filter is a static method; StepWheels
    /// sets it before the casts and clears it afterwards.
    /// </summary>
    private static JBody? self;

    public int Solids => solids.Count;

    public int Triggers => triggers.Count;

    /// <summary>Copies the physics of the live scene: fixed solid boxes, the car's body, wheels and trigger, and every live trigger.</summary>
    public static RawLevel From(Scene scene, SceneObject car, GroundPoint centre)
    {
        var raw = new RawLevel { centre = centre };
        VBody body = car.GetComponent<VBody>()!;
        VehiclePhysics vp = car.GetComponent<VehiclePhysics>()!;
        Vector3 com = body.WorldCenterOfMass;
        Quaternion rot = car.Transform.Rotation;
        // Turns world directions into the car's frame, so an offset from the centre of mass stays
        // valid wherever the raw body moves.
        Quaternion inverse = Quaternion.Inverse(rot);
        raw.carStart = com;
        raw.carRotation = rot;
        raw.carMass = body.mass;
        raw.maxSteer = vp.maxSteerAngle;
        raw.driveForce = vp.maxDriveForce;
        foreach (BoxCollider c in SceneObject.FindAllOfType<BoxCollider>())
        {
            c.GetWorldBox(out Vector3 worldCentre, out Quaternion worldRotation, out Vector3 half);
            if (c.isTrigger)
            {
                int layer = c.SceneObject.Layer;
                var t = new TriggerBox { centre = worldCentre, rotation = worldRotation, half = half, layer = layer, seen = LayerMatrix.TriggerMask(layer) };
                if (c.Transform.IsChildOf(car.Transform))
                {
                    // Only the position is kept relative to the car; StepTriggers gives the box
                    // the car's own rotation.
                    t.localOnCar = Vector3.Transform(worldCentre - com, inverse);
                }
                raw.triggers.Add(t);
            }
            else if (c.AttachedBody == body)
            {
                // One raw body carries every car shape, so it takes one layer.
                if (raw.carLayer >= 0 && raw.carLayer != c.SceneObject.Layer)
                {
                    throw new InvalidOperationException($"the car's solid colliders sit on layers {raw.carLayer} and {c.SceneObject.Layer}; the raw body has one");
                }
                raw.carLayer = c.SceneObject.Layer;
                // The inverse applied after the world rotation leaves the box's turn relative to
                // the car: car and box both at 90 degrees give no turn at all.
                raw.carShapes.Add((Vector3.Transform(worldCentre - com, inverse), Quaternion.Normalize(inverse * worldRotation), half * 2f));
            }
            else if (c.AttachedBody == null)
            {
                raw.solids.Add((worldCentre, worldRotation, half * 2f, c.SceneObject.Layer));
            }
        }
        foreach (WheelCollider w in car.GetComponentsInChildren<WheelCollider>())
        {
            raw.wheels.Add(new Wheel
            {
                mount = Vector3.Transform(w.Transform.Position - com, inverse),
                radius = w.radius,
                travel = w.suspensionDistance,
                spring = w.spring,
                damper = w.damper,
                front = vp.frontWheels.Contains(w),
            });
        }
        return raw;
    }

    /// <summary>
    /// Lets a ray see only shapes of bodies other than self; without it a wheel ray starting inside
    /// the car could hit the car's own boxes.
    /// </summary>
    private static bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && s.RigidBody != self;

    /// <summary>Seconds for <paramref name="steps"/> steps after <paramref name="warmup"/>.</summary>
    public double Run(int warmup, int steps)
    {
        using var world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        foreach ((JVector c, JQuaternion r, JVector size, int layer) in solids)
        {
            JBody b = world.CreateRigidBody();
            b.Tag = new BodyLayer(layer);
            // The box's rotation is baked into the shape, so the body needs none of its own.
            // Preserve stops Jitter2 from recomputing the mass as the shape is added.
            b.AddShape(new TransformedShape(new BoxShape(size), JVector.Zero, JMatrix.CreateFromQuaternion(r)), MassInertiaUpdateMode.Preserve);
            b.Position = c;
            b.MotionType = MotionType.Static;
        }
        JBody car = world.CreateRigidBody();
        car.Tag = new BodyLayer(Math.Max(0, carLayer));
        foreach ((JVector offset, JQuaternion r, JVector size) in carShapes)
        {
            car.AddShape(new TransformedShape(new BoxShape(size), offset, JMatrix.CreateFromQuaternion(r)), MassInertiaUpdateMode.Preserve);
        }
        car.Position = carStart;
        car.Orientation = carRotation;
        car.SetMassInertia(carMass);
        car.Damping = (0f, 0.001f);
        // StepWheels adds gravity itself, so the world must not add it a second time.
        car.AffectedByGravity = false;

        var hits = new List<IDynamicTreeProxy>();
        DynamicTree.RayCastFilterPre pre = Pre;
        var sw = new Stopwatch();
        int contacts = 0;
        for (int step = 0; step < warmup + steps; step++)
        {
            // With 600 warmup and 6000 steps the loop runs 6600 times and the watch starts just
            // before step index 600, so 6000 steps are timed.
            if (step == warmup)
            {
                sw.Start();
            }
            const float dt = Clock.FIXED_STEP;
            StepWheels(world, car, pre, dt);
            world.Step(dt, false);
            contacts += StepTriggers(world, car, hits);
        }
        sw.Stop();
        return contacts == int.MinValue ? 0 : sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Works in separate loops over the wheels: cast and spring, push, friction axes, then
    /// friction. The springs all read the same car velocity because no impulse is applied until the
    /// rays are done; merging the loops would make the result depend on wheel order.
    /// </summary>
    private void StepWheels(World world, JBody car, DynamicTree.RayCastFilterPre pre, float dt)
    {
        car.Velocity += world.Gravity * dt;
        JQuaternion q = car.Orientation;
        JVector up = JVector.Transform(new JVector(0f, 1f, 0f), q);
        JVector fwd = JVector.Transform(JVector.UnitZ, q);
        float speed = JVector.Dot(car.Velocity, fwd);
        (float steerInput, float throttle) = RouteDriver.Steer(car.Position, fwd, speed, centre, maxSteer);
        float steer = steerInput * maxSteer;
        float force = throttle * driveForce;
        self = car;
        foreach (Wheel w in wheels)
        {
            JVector mount = car.Position + JVector.Transform(w.mount, q);
            JVector down = -up;
            bool hit = world.DynamicTree.RayCast(mount, down, w.travel + w.radius, pre, null, out _, out JVector n, out float lambda);
            w.grounded = hit;
            if (!hit)
            {
                w.normalImpulse = 0f;
                continue;
            }
            // The ray direction has unit length, so lambda is a distance. With radius 0.3 and
            // travel 0.2, a hit at 0.4 gives length 0.1, half compressed; a hit nearer than the
            // radius gives 0.
            w.length = Math.Clamp(lambda - w.radius, 0f, w.travel);
            w.contact = mount + down * lambda;
            w.normal = n;
            float closing = -JVector.Dot(PointVelocity(car, w.contact), up);
            // The closing speed is positive while the spring is being pressed. The floor of 0
            // keeps a fast rebound from pulling the car towards the ground.
            w.normalImpulse = MathF.Max(0f, w.spring * (w.travel - w.length) + w.damper * closing) * dt;
        }
        self = null;
        foreach (Wheel w in wheels)
        {
            if (w.grounded)
            {
                car.ApplyImpulse(w.normal * w.normalImpulse, w.contact);
            }
        }
        foreach (Wheel w in wheels)
        {
            if (!w.grounded)
            {
                continue;
            }
            float angle = w.front ? steer * Mathf.DEG_TO_RAD : 0f;
            JVector f = JVector.Transform(fwd, JQuaternion.CreateFromAxisAngle(up, angle));
            f -= w.normal * JVector.Dot(f, w.normal);
            f = JVector.Normalize(f);
            w.dirLong = f;
            w.dirLat = JVector.Cross(w.normal, f);
            w.massLong = 1f / InverseMass(car, w.contact, w.dirLong);
            w.massLat = 1f / InverseMass(car, w.contact, w.dirLat);
            w.drive = w.front ? force / 2f * dt : 0f;
            w.brakeLimit = 0.015f * w.normalImpulse;
            w.brakeAccum = w.appliedLong = w.appliedLat = 0f;
        }
        // Each impulse changes the velocity the other wheels see, so the wheels are solved in turn
        // several times to approach a common answer.
        for (int pass = 0; pass < 4; pass++)
        {
            foreach (Wheel w in wheels)
            {
                if (!w.grounded)
                {
                    continue;
                }
                JVector rel = PointVelocity(car, w.contact);
                // The impulse that would stop rolling at this contact, added to the brake total of
                // earlier passes; the clamp acts on that total, not on each correction.
                float brake = Math.Clamp(w.brakeAccum - JVector.Dot(rel, w.dirLong) * w.massLong, -w.brakeLimit, w.brakeLimit);
                float along = w.drive + brake;
                float side = w.appliedLat - JVector.Dot(rel, w.dirLat) * w.massLat;
                float limit = w.normalImpulse;
                float total = MathF.Sqrt(along * along + side * side);
                // Friction circle: with limit 5, along 6 and side 8 the total is 10, so both are
                // halved to 3 and 4, which keeps the direction.
                if (total > limit)
                {
                    along *= limit / total;
                    side *= limit / total;
                }
                // Only the change since the last pass is applied, because the earlier part is
                // already in the car's velocity.
                JVector j = w.dirLong * (along - w.appliedLong) + w.dirLat * (side - w.appliedLat);
                w.brakeAccum = brake;
                w.appliedLong = along;
                w.appliedLat = side;
                car.ApplyImpulse(j, w.contact);
            }
        }
    }

    /// <summary>
    /// Returns the touches of this step minus those that ended: with A and B inside before and B
    /// and C now, 2 - 1 = 1.
    /// </summary>
    private int StepTriggers(World world, JBody car, List<IDynamicTreeProxy> hits)
    {
        int contacts = 0;
        JQuaternion carQ = car.Orientation;
        // Poses and bounds are brought up to date before any test, since the pair test below also
        // reads those of triggers later in the list.
        foreach (TriggerBox t in triggers)
        {
            t.pos = t.centre;
            t.rot = t.rotation;
            if (t.localOnCar is JVector local)
            {
                t.pos = car.Position + JVector.Transform(local, carQ);
                t.rot = carQ;
            }
            // Half extents of the upright box around the turned one: half sizes (1, 1, 2) turned
            // 90 degrees about Y give (2, 1, 1).
            JVector ex = JVector.Abs(JVector.Transform(new JVector(t.half.X, 0f, 0f), t.rot));
            JVector ey = JVector.Abs(JVector.Transform(new JVector(0f, t.half.Y, 0f), t.rot));
            JVector ez = JVector.Abs(JVector.Transform(new JVector(0f, 0f, t.half.Z), t.rot));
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
                if (p is not RigidBodyShape s || (t.localOnCar != null && s.RigidBody == car))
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
                // The bounds query only finds candidates; this tests the real shapes. The shape
                // carries its own offset and rotation, so the body's pose is enough.
                if (NarrowPhase.Overlap(in box, in s, in t.rot, in o, in t.pos, in bp))
                {
                    t.next.Add(b);
                }
            }
            for (int j = 0; j < triggers.Count; j++)
            {
                TriggerBox other = triggers[j];
                // A pair comes up twice, once from each side, because seeing is one-way: trigger i
                // may see j's layer while j does not see i's.
                if (j == i || (t.localOnCar != null && other.localOnCar != null) || (t.seen & (1 << other.layer)) == 0)
                {
                    continue;
                }
                if (JBoundingBox.Disjoint(in t.bounds, in other.bounds))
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
            contacts += t.next.Count;
            (t.inside, t.next) = (t.next, t.inside);
        }
        return contacts;
    }

    private static JVector PointVelocity(JBody b, JVector point) => b.Velocity + JVector.Cross(b.AngularVelocity, point - b.Position);

    /// <summary>
    /// Velocity change at the point along dir per unit of impulse: the linear part 1/m plus the
    /// part from rotation. Its inverse is the effective mass; at the centre of mass the cross
    /// product is zero and only 1/m is left.
    /// </summary>
    private static float InverseMass(JBody b, JVector point, JVector dir)
    {
        JVector rxd = JVector.Cross(point - b.Position, dir);
        JVector t = JVector.Transform(rxd, b.Data.InverseInertiaWorld);
        return 1f / b.Mass + JVector.Dot(t, rxd);
    }
}
