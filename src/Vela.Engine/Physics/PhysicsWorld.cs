/*
 * Owns the Jitter2 world of one scene and keeps it in line with the scene's components. A body
 * enters the simulation at once in AddBody, while colliders are only listed and marked through
 * structureDirty; ResolveStructure later sorts the lists, finds each collider's owner and builds
 * the shapes. Prepare runs before a step or query and copies edits, parameters and moved
 * transforms in, judging what changed by version numbers and by copies of the values last applied.
 * A solid box becomes a shape of its owner's body or gets a static body of its own; triggers and
 * wheels have no shape.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vela.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vela.Engine.Physics;

/// <summary>A box collider's shape inside the simulation, remembering which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    /// <summary>
    /// Half extents are doubled to the full sizes BoxShape takes, with a floor of 0.001 per side so
    /// that a flat or zero-sized collider still has volume.
    /// </summary>
    public ColliderShape(BoxCollider collider, Vector3 halfExtents, JVector translation, JMatrix rotation)
        : base(new BoxShape(MathF.Max(halfExtents.X * 2f, MIN_SIZE), MathF.Max(halfExtents.Y * 2f, MIN_SIZE), MathF.Max(halfExtents.Z * 2f, MIN_SIZE)), translation, rotation)
    {
        Collider = collider;
    }

    private const float MIN_SIZE = 1e-3f;

    public BoxCollider Collider { get; }
}

/// <summary>
/// The physics of one scene over Jitter2: rigid bodies with box shapes, fixed colliders, wheels,
/// triggers, rays and solid-contact events. Stepped by the engine loop once per fixed step
/// (0.02 s, two substeps, one thread, deterministic), after the behaviours' fixed-step moments:
/// bodies moved by code follow their transforms, forces and wheels act, the world steps, poses go
/// back to the transforms, then contact events and trigger contacts are delivered. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>Friction of colliders that belong to no body (ground, walls).</summary>
    public const float FIXED_FRICTION = 0.6f;

    private readonly World world;
    private readonly Scene scene;
    /// <summary>
    /// An entry may have a null body until ResolveStructure prunes it, so loops over this list test
    /// for that.
    /// </summary>
    private readonly List<RigidBody> bodies = [];
    private readonly List<BoxCollider> solids = [];
    private readonly List<BoxCollider> triggers = [];
    private readonly List<WheelCollider> wheels = [];
    /// <summary>
    /// Bodies that own at least one wheel, each listed once; rebuilt from the wheels by
    /// ResolveStructure.
    /// </summary>
    private readonly List<RigidBody> vehicles = [];
    /// <summary>
    /// Live shapes by Jitter2 shape id, the way contact records find their colliders. Code that
    /// adds or removes a shape must update it as well.
    /// </summary>
    private readonly Dictionary<ulong, ColliderShape> shapes = [];
    /// <summary>
    /// Set when membership, ownership or a box's kind may have changed; ResolveStructure returns at
    /// once while it is false.
    /// </summary>
    private bool structureDirty;
    private bool disposed;

    private PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(),
        };
        // One delegate serves all casts, so the data of a single cast travels in rayMask and
        // rayIgnore.
        rayPre = RayPreFilter;
    }

    /// <summary>The physics world of a scene, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem(static s => new PhysicsWorld(s));
    }

    /// <summary>The physics world of the active scene.</summary>
    public static PhysicsWorld Active => Of(Scenes.Active);

    public Scene Scene => scene;

    /// <summary>Metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>When any solid contact begins (seen from the first collider of the pair).</summary>
    public event Action<SolidContact>? ContactBegan;

    /// <summary>When any solid contact ends.</summary>
    public event Action<SolidContact>? ContactEnded;

    /// <summary>Stops the world: everything registered is forgotten and the simulation's memory is released.</summary>
    public void Shutdown()
    {
        if (disposed)
        {
            return;
        }
        // The components can outlive this world, so their links to simulation objects are cut
        // before the lists are emptied. From here on the flag turns AddBody, AddCollider and
        // FixedStep into no-ops.
        disposed = true;
        foreach (RigidBody rb in bodies)
        {
            rb.body = null;
            rb.Transform.EndStepMotion();
            rb.listed = false;
            rb.colliders.Clear();
            rb.wheels.Clear();
        }
        foreach (BoxCollider c in solids)
        {
            c.fixedBody = null;
            c.shape = null;
            c.owner = null;
            c.listed = false;
        }
        foreach (BoxCollider c in triggers)
        {
            c.owner = null;
            c.listed = false;
        }
        foreach (WheelCollider w in wheels)
        {
            w.owner = null;
            w.listed = false;
        }
        bodies.Clear();
        solids.Clear();
        triggers.Clear();
        wheels.Clear();
        vehicles.Clear();
        shapes.Clear();
        pendingContacts.Clear();
        pendingLeaves.Clear();
        world.Dispose();
    }

    /// <summary>
    /// Creates the simulation body at the transform's pose and loads its parameters and velocities.
    /// Its shapes come later, when ResolveStructure sees shapesDirty.
    /// </summary>
    internal void AddBody(RigidBody rb)
    {
        if (disposed || rb.body != null)
        {
            return;
        }
        JBody jb = world.CreateRigidBody();
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        Transform t = rb.Transform;
        Quaternion rot = t.Rotation;
        jb.Orientation = rot;
        jb.Position = t.Position + Vector3.Transform(rb.ComLocal, rot);
        rb.writtenVersion = t.Version;
        rb.body = jb;
        // NaN equals nothing, itself included, so the comparisons in ApplyParameters all report a
        // change and load the new body. The motion value -1 and the inverted sleep flag do the
        // same for types without a NaN.
        rb.appliedMass = float.NaN;
        rb.appliedDrag = float.NaN;
        rb.appliedAngularDrag = float.NaN;
        rb.appliedFriction = float.NaN;
        rb.appliedRestitution = float.NaN;
        rb.appliedMotion = (BodyMotion)(-1);
        rb.appliedSleep = !rb.canSleep;
        ApplyParameters(rb);
        rb.TakeVelocitiesBeforeBody(out Vector3 v, out Vector3 w);
        // ApplyParameters has set the motion type by now; a static body is given no velocity.
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
        }
        Subscribe(jb);
        rb.shapesDirty = true;
        // Makes WriteBack write the pose after the first step even if the body is already inactive
        // by then.
        rb.wasActive = true;
        // A body removed and added again before ResolveStructure ran is still in the list, and the
        // flag prevents a second entry.
        if (!rb.listed)
        {
            rb.listed = true;
            bodies.Add(rb);
        }
        structureDirty = true;
    }

    /// <summary>
    /// Takes the body out of the simulation but leaves its list entry, with a null body, for
    /// ResolveStructure to drop, so indices do not shift under a loop over the list.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        JBody? jb = rb.body;
        if (jb == null || disposed)
        {
            rb.body = null;
            return;
        }
        if (jb.MotionType != MotionType.Static)
        {
            rb.KeepVelocitiesWithoutBody(jb.Velocity, jb.AngularVelocity);
        }
        // With the ids gone, DispatchContacts drops contacts still queued for these shapes.
        foreach (RigidBodyShape s in jb.Shapes)
        {
            shapes.Remove(s.ShapeId);
        }
        world.Remove(jb);
        rb.body = null;
        rb.Transform.EndStepMotion();
        // Left without owner and shape, these colliders are attached again by the next
        // ResolveStructure, to a body further up or as fixed ones.
        foreach (BoxCollider c in rb.colliders)
        {
            c.owner = null;
            c.shape = null;
        }
        rb.colliders.Clear();
        rb.wheels.Clear();
        structureDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (disposed)
        {
            return;
        }
        // Set even for a collider already listed: one disabled and enabled again before the lists
        // caught up was detached in between and needs attaching again.
        structureDirty = true;
        if (c.listed)
        {
            return;
        }
        c.listed = true;
        switch (c)
        {
            case BoxCollider box when box.isTrigger:
                box.touching ??= [];
                box.touchingNext ??= [];
                triggers.Add(box);
                break;
            case BoxCollider box:
                solids.Add(box);
                break;
            case WheelCollider wheel:
                wheels.Add(wheel);
                break;
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (disposed)
        {
            return;
        }
        if (c is BoxCollider box)
        {
            // Out of rays and contacts at once; the lists catch up at the next step.
            Detach(box);
        }
        // The list entry survives this call. OnDisabled clears the collider's world afterwards,
        // and ResolveStructure drops entries whose world is no longer this one.
        structureDirty = true;
    }

    /// <summary>Brings the simulation in line with the scene: new and removed parts, edited boxes and parameters, objects moved by code.</summary>
    private void Prepare()
    {
        // The order matters: NoticeEdits raises the flag that ResolveStructure acts on, and a
        // rebuild there can move the centre of mass, which FollowTransform needs to place the
        // body.
        NoticeEdits();
        ResolveStructure();
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (rb.body != null)
            {
                ApplyParameters(rb);
                FollowTransform(rb);
            }
        }
        for (int i = 0; i < solids.Count; i++)
        {
            BoxCollider c = solids[i];
            if (c.fixedBody != null && c.Transform.Version != c.writtenVersion)
            {
                PlaceFixed(c);
            }
        }
    }

    /// <summary>
    /// Finds edits by comparing each solid box with the values Remember stored when its shape was
    /// built. A box whose isTrigger flag no longer fits its list only needs the structure marked
    /// dirty, since ResolveStructure moves it across.
    /// </summary>
    private void NoticeEdits()
    {
        for (int i = 0; i < solids.Count; i++)
        {
            BoxCollider c = solids[i];
            if (c.isTrigger || (c.shape != null && (c.center != c.builtCenter || c.size != c.builtSize || c.Transform.LossyScale != c.builtScale)))
            {
                c.shapeStale = true;
                structureDirty = true;
            }
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            if (!triggers[i].isTrigger)
            {
                structureDirty = true;
            }
        }
    }

    /// <summary>
    /// Rebuilds all links between colliders and bodies in stages that depend on each other: prune
    /// dead bodies, sort boxes by kind, drop old wheels, find owners, then rebuild the shapes of
    /// the bodies affected. Without the dirty flag it does nothing.
    /// </summary>
    private void ResolveStructure()
    {
        if (!structureDirty || disposed)
        {
            return;
        }
        structureDirty = false;

        // Walked backwards so that RemoveAt shifts only entries already visited; the pruning loops
        // below do the same.
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (bodies[i].body == null)
            {
                bodies[i].listed = false;
                bodies.RemoveAt(i);
            }
        }

        // Sort the boxes by kind; a box that stopped being a trigger leaves what it touched.
        for (int i = solids.Count - 1; i >= 0; i--)
        {
            BoxCollider c = solids[i];
            if (c.world != this)
            {
                Detach(c);
                c.listed = false;
                solids.RemoveAt(i);
            }
            else if (c.isTrigger)
            {
                Detach(c);
                solids.RemoveAt(i);
                c.touching ??= [];
                c.touchingNext ??= [];
                triggers.Add(c);
            }
        }
        for (int i = triggers.Count - 1; i >= 0; i--)
        {
            BoxCollider c = triggers[i];
            if (c.world != this || !c.isTrigger)
            {
                QueueLeaves(c);
                triggers.RemoveAt(i);
                if (c.world == this)
                {
                    // Added after solids was pruned but before the attach loop below, which gives
                    // the box its shape in this same call.
                    solids.Add(c);
                }
                else
                {
                    c.listed = false;
                    c.owner = null;
                }
            }
        }
        for (int i = wheels.Count - 1; i >= 0; i--)
        {
            if (wheels[i].world != this)
            {
                wheels[i].listed = false;
                wheels[i].owner = null;
                wheels.RemoveAt(i);
            }
        }

        foreach (BoxCollider c in solids)
        {
            RigidBody? desired = FindOwner(c);
            // A fixed box reparented under a car still has its fixedBody, but its owner is not the
            // car, so it counts as unattached and is moved over.
            bool attached = desired != null ? c.owner == desired && desired.colliders.Contains(c) : c.fixedBody != null;
            if (!attached)
            {
                Detach(c);
                Attach(c, desired);
            }
            else if (c.shapeStale)
            {
                // An edited box on a body is rebuilt together with that body's other boxes,
                // because its size also shifts the centre of mass and inertia. A fixed box just
                // gets a new static body.
                if (desired != null)
                {
                    desired.shapesDirty = true;
                }
                else
                {
                    Detach(c);
                    Attach(c, null);
                }
            }
            c.shapeStale = false;
        }
        foreach (BoxCollider c in triggers)
        {
            c.owner = FindOwner(c);
        }

        // Wheel lists are filled again from scratch; an empty one then marks an owner's first
        // wheel, which is what enters it into vehicles just once.
        foreach (RigidBody rb in bodies)
        {
            rb.wheels.Clear();
        }
        vehicles.Clear();
        foreach (WheelCollider w in wheels)
        {
            w.owner = FindOwner(w);
            if (w.owner == null)
            {
                if (!w.warnedNoBody)
                {
                    w.warnedNoBody = true;
                    Log.Warning($"Wheel '{w.Name}' has no rigid body on it or above it; it does nothing");
                }
                continue;
            }
            if (w.owner.wheels.Count == 0)
            {
                vehicles.Add(w.owner);
            }
            w.owner.wheels.Add(w);
        }

        // Done after all attaching and detaching, so a body with five changed boxes is rebuilt
        // once, not five times.
        foreach (RigidBody rb in bodies)
        {
            if (rb.shapesDirty && rb.body != null)
            {
                RebuildShapes(rb);
            }
        }
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and returns the nearest body
    /// simulated in this world. A body without a simulation body is passed over in favour of one
    /// higher up; null means the collider is fixed in the world.
    /// </summary>
    private RigidBody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && rb.body != null && rb.world == this)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void Attach(BoxCollider c, RigidBody? owner)
    {
        c.owner = owner;
        // With an owner the box is only enrolled here, and RebuildShapes makes its shape later.
        // Without one it gets a static body centred on the box, so the shape needs no offset of
        // its own.
        if (owner != null)
        {
            owner.colliders.Add(c);
            owner.shapesDirty = true;
            return;
        }
        c.GetWorldBox(out Vector3 centre, out Quaternion rot, out Vector3 half);
        var shape = new ColliderShape(c, half, JVector.Zero, JMatrix.Identity);
        JBody jb = world.CreateRigidBody();
        jb.Tag = c;
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        jb.Orientation = rot;
        jb.Position = centre;
        jb.MotionType = MotionType.Static;
        jb.Friction = FIXED_FRICTION;
        Subscribe(jb);
        shapes[shape.ShapeId] = shape;
        c.shape = shape;
        c.fixedBody = jb;
        c.writtenVersion = c.Transform.Version;
        Remember(c);
    }

    /// <summary>
    /// Undoes Attach in either form and can be called on a box attached to nothing. An owner is
    /// marked for a rebuild so that its centre of mass and inertia are worked out again without
    /// this box.
    /// </summary>
    private void Detach(BoxCollider c)
    {
        if (c.fixedBody != null)
        {
            if (c.shape != null)
            {
                shapes.Remove(c.shape.ShapeId);
            }
            world.Remove(c.fixedBody);
            c.fixedBody = null;
        }
        else if (c.owner != null)
        {
            RigidBody owner = c.owner;
            owner.colliders.Remove(c);
            if (c.shape != null && owner.body != null)
            {
                shapes.Remove(c.shape.ShapeId);
                owner.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            }
            owner.shapesDirty = true;
        }
        c.shape = null;
        c.owner = null;
    }

    private static void Remember(BoxCollider c)
    {
        c.builtCenter = c.center;
        c.builtSize = c.size;
        c.builtScale = c.Transform.LossyScale;
    }

    /// <summary>
    /// Replaces all shapes of a body with new ones built from its colliders' current boxes, then
    /// sets mass and pose to match. The body must exist, and its collider list must already be
    /// settled.
    /// </summary>
    private void RebuildShapes(RigidBody rb)
    {
        JBody jb = rb.body!;
        foreach (RigidBodyShape s in jb.Shapes)
        {
            shapes.Remove(s.ShapeId);
        }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        Transform t = rb.Transform;
        Vector3 origin = t.Position;
        Quaternion rot = t.Rotation;
        Quaternion inv = Quaternion.Inverse(rot);
        if (rb.automaticCenterOfMass)
        {
            // Averages the box centres in body axes, weighted by volume. Half extents (1, 1, 1) at
            // x = 0 and (1, 1, 3) at x = 4 weigh 1 and 3, so the centre lies at x = 3. The weights
            // are an eighth of the true volumes, which cancels out.
            Vector3 sum = Vector3.Zero;
            float volume = 0f;
            foreach (BoxCollider c in rb.colliders)
            {
                c.GetWorldBox(out Vector3 centre, out _, out Vector3 half);
                // The floor gives a flat box a tiny weight, so a body made only of flat boxes
                // still divides by more than zero.
                float v = MathF.Max(half.X * half.Y * half.Z, 1e-9f);
                sum += Vector3.Transform(centre - origin, inv) * v;
                volume += v;
            }
            rb.comLocal = volume > 0f ? sum / volume : Vector3.Zero;
            rb.centerOfMass = rb.comLocal;
        }
        Vector3 com = rb.ComLocal;
        foreach (BoxCollider c in rb.colliders)
        {
            c.GetWorldBox(out Vector3 centre, out Quaternion crot, out Vector3 half);
            // Shape offsets count from the centre of mass. Only position and rotation are undone
            // here, so distances keep their world scale.
            Vector3 rel = Vector3.Transform(centre - origin, inv) - com;
            JMatrix relRot = JMatrix.CreateFromQuaternion(Quaternion.Normalize(inv * crot));
            var shape = new ColliderShape(c, half, rel, relRot);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapes[shape.ShapeId] = shape;
            c.shape = shape;
            Remember(c);
        }
        jb.Orientation = rot;
        // The centre of mass may have moved, so the position is worked out again from the
        // transform; otherwise WriteBack would shift the object by the difference.
        jb.Position = origin + Vector3.Transform(com, rot);
        // The shapes were added in Preserve mode, so mass and inertia are set once here, from the
        // complete set.
        jb.SetMassInertia(SafeMass(rb.mass));
        rb.appliedMass = rb.mass;
        rb.writtenVersion = t.Version;
        rb.shapesDirty = false;
    }

    /// <summary>
    /// Zero, negative and non-finite masses become 0.0001, which keeps divisions by mass finite.
    /// </summary>
    private static float SafeMass(float mass) => float.IsFinite(mass) && mass > 1e-4f ? mass : 1e-4f;

    /// <summary>
    /// Sends a value to the simulation only when it differs from the copy last applied. The copy
    /// holds the raw value, not the corrected one, so a mass of -5 is corrected once and then left
    /// alone until it is edited.
    /// </summary>
    private void ApplyParameters(RigidBody rb)
    {
        JBody jb = rb.body!;
        if (rb.motion != rb.appliedMotion)
        {
            rb.appliedMotion = rb.motion;
            jb.MotionType = rb.motion switch
            {
                BodyMotion.KINEMATIC => MotionType.Kinematic,
                BodyMotion.STATIC => MotionType.Static,
                _ => MotionType.Dynamic,
            };
            // Forces the mass to be set again below, under the new motion type.
            rb.appliedMass = float.NaN;
        }
        if (rb.mass != rb.appliedMass)
        {
            rb.appliedMass = rb.mass;
            jb.SetMassInertia(SafeMass(rb.mass));
        }
        if (rb.drag != rb.appliedDrag || rb.angularDrag != rb.appliedAngularDrag)
        {
            rb.appliedDrag = rb.drag;
            rb.appliedAngularDrag = rb.angularDrag;
            jb.Damping = (StepDamping(rb.drag), StepDamping(rb.angularDrag));
        }
        if (rb.friction != rb.appliedFriction)
        {
            rb.appliedFriction = rb.friction;
            jb.Friction = float.IsFinite(rb.friction) ? MathF.Max(0f, rb.friction) : 0f;
        }
        if (rb.restitution != rb.appliedRestitution)
        {
            rb.appliedRestitution = rb.restitution;
            jb.Restitution = float.IsFinite(rb.restitution) ? Math.Clamp(rb.restitution, 0f, 1f) : 0f;
        }
        // Bodies on wheels take their gravity before the wheels solve, so grip can hold them on a slope.
        bool gravity = rb.useGravity && rb.wheels.Count == 0;
        if (jb.AffectedByGravity != gravity)
        {
            jb.AffectedByGravity = gravity;
        }
        // A moving kinematic body can be put to sleep with the island it touches and then never wakes by itself.
        if (jb.MotionType == MotionType.Kinematic && !jb.IsActive && (((Vector3)jb.Velocity).LengthSquared() > 0f || ((Vector3)jb.AngularVelocity).LengthSquared() > 0f))
        {
            jb.SetActivationState(true);
        }
        if (rb.canSleep != rb.appliedSleep)
        {
            rb.appliedSleep = rb.canSleep;
            jb.DeactivationTime = rb.canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
            // The longer limit only stops the body from falling asleep later; one already asleep
            // has to be woken here.
            if (!rb.canSleep)
            {
                jb.SetActivationState(true);
            }
        }
    }

    /// <summary>Per-step velocity loss for a drag given per second, like v /= 1 + drag·dt.</summary>
    private static float StepDamping(float perSecond)
    {
        if (!float.IsFinite(perSecond) || perSecond <= 0f)
        {
            return 0f;
        }
        // Drag 0.5 with a 0.02 s step gives k = 0.01 and a loss of 0.01 / 1.01, about 0.0099,
        // which leaves 1 / 1.01 of the speed. However large the drag, the loss does not pass 1, so
        // the motion cannot reverse.
        float k = perSecond * Clock.FIXED_STEP;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    /// <summary>
    /// Copies the transform's pose into the body when its version is not the one last seen.
    /// WriteBack and RebuildShapes store the version too, so their own work does not trigger it.
    /// The velocity is kept: the body is relocated, not pushed.
    /// </summary>
    private static void FollowTransform(RigidBody rb)
    {
        Transform t = rb.Transform;
        if (t.Version == rb.writtenVersion)
        {
            return;
        }
        JBody jb = rb.body!;
        Quaternion rot = t.Rotation;
        jb.Orientation = rot;
        jb.Position = t.Position + Vector3.Transform(rb.ComLocal, rot);
        rb.writtenVersion = t.Version;
    }

    /// <summary>
    /// Updates the pose only. A change of size or scale goes through shapeStale and a new body
    /// instead.
    /// </summary>
    private static void PlaceFixed(BoxCollider c)
    {
        c.GetWorldBox(out Vector3 centre, out Quaternion rot, out _);
        JBody jb = c.fixedBody!;
        jb.Orientation = rot;
        jb.Position = centre;
        c.writtenVersion = c.Transform.Version;
    }

    /// <summary>Adds an angular impulse (newton-metre-seconds, world axes) to a dynamic body.</summary>
    internal static void ApplyAngularImpulse(JBody jb, Vector3 impulse)
    {
        // The inverse world inertia turns the impulse into a change of spin, so a body is harder
        // to turn about an axis its mass lies far from.
        JVector l = impulse;
        JVector dw = JVector.Transform(l, jb.Data.InverseInertiaWorld);
        jb.AngularVelocity += dw;
    }

    /// <summary>Solid layers collide only as the layer matrix allows.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false drops a candidate pair before contacts are worked out, so it neither
        /// collides nor raises events. Layers are read at each call, so a layer change needs no
        /// rebuild of shapes.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            {
                return LayerMatrix.Collides(a.Collider.SceneObject.Layer, b.Collider.SceneObject.Layer);
            }
            return true;
        }
    }
}
