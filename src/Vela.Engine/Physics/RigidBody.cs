using System.Numerics;
using Vela.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vela.Engine.Physics;

/// <summary>
/// Makes its scene object a simulated body. The solid colliders on the object and below it (down to
/// another body) form its shape. The body follows its transform when code moves the object, and
/// writes its pose back to the transform after every fixed step. Angular values are in radians.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Kilograms.</summary>
    public float mass = 1f;

    public BodyMotion motion = BodyMotion.DYNAMIC;

    /// <summary>Linear drag, per second: the body loses about this fraction of its speed each second.</summary>
    public float drag;

    /// <summary>Angular drag, per second.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>With this set the centre of mass is the volume centre of the colliders; otherwise <see cref="centerOfMass"/>.</summary>
    public bool automaticCenterOfMass = true;

    /// <summary>Centre of mass in the object's local space (read when <see cref="automaticCenterOfMass"/> is off; reports the computed one otherwise).</summary>
    public Vector3 centerOfMass;

    /// <summary>Contact friction coefficient; a pair of bodies uses the larger of the two.</summary>
    public float friction = 0.5f;

    /// <summary>Bounciness 0..1.</summary>
    public float restitution;

    /// <summary>Whether the body may fall asleep when it comes to rest (a sleeping body costs nothing until touched).</summary>
    public bool canSleep = true;

    internal PhysicsWorld? world;
    internal JBody? body;
    internal bool listed;
    internal bool wasActive;
    internal readonly List<BoxCollider> colliders = [];
    internal readonly List<WheelCollider> wheels = [];
    internal bool shapesDirty = true;
    internal int writtenVersion = int.MinValue;
    internal Vector3 comLocal;

    // Parameters last handed to the simulation, to notice edits cheaply.
    internal float appliedMass = float.NaN;
    internal BodyMotion appliedMotion;
    internal float appliedDrag = float.NaN;
    internal float appliedAngularDrag = float.NaN;
    internal float appliedFriction = float.NaN;
    internal float appliedRestitution = float.NaN;
    internal bool appliedSleep;

    // Forces wait for the next step; impulses given before the body exists wait too.
    internal Vector3 pendingImpulse;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularVelocityChange;
    private Vector3 velocityBeforeBody;
    private Vector3 angularVelocityBeforeBody;

    /// <summary>When a solid contact with another collider begins (for impact sounds).</summary>
    public event Action<SolidContact>? ContactBegan;

    /// <summary>When a solid contact with another collider ends.</summary>
    public event Action<SolidContact>? ContactEnded;

    /// <summary>World velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : velocityBeforeBody;
        set
        {
            CheckFinite(value, nameof(value));
            if (body == null)
            {
                velocityBeforeBody = value;
            }
            else if (body.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                body.Velocity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>World angular velocity, radians per second (positive Y turns +Z towards +X).</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : angularVelocityBeforeBody;
        set
        {
            CheckFinite(value, nameof(value));
            if (body == null)
            {
                angularVelocityBeforeBody = value;
            }
            else if (body.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                body.AngularVelocity = value;
                body.SetActivationState(true);
            }
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => body != null ? (Vector3)body.Position : Transform.Position + Vector3.Transform(CurrentComLocal, Transform.Rotation);

    private Vector3 CurrentComLocal => automaticCenterOfMass ? comLocal : centerOfMass;

    /// <summary>Pushes the body through its centre of mass.</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.FORCE)
    {
        CheckFinite(force, nameof(force));
        switch (kind)
        {
            case ForceKind.FORCE:
                pendingImpulse += force * Clock.FIXED_STEP;
                break;
            case ForceKind.ACCELERATION:
                pendingImpulse += force * (mass * Clock.FIXED_STEP);
                break;
            case ForceKind.IMPULSE:
                AddVelocityChangeNow(force / MathF.Max(mass, 1e-6f));
                break;
            case ForceKind.VELOCITY_CHANGE:
                AddVelocityChangeNow(force);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Pushes at a world point: the push and the turn it causes.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceKind kind = ForceKind.FORCE)
    {
        CheckFinite(worldPoint, nameof(worldPoint));
        AddForce(force, kind);
        Vector3 r = worldPoint - WorldCenterOfMass;
        Vector3 turn = Vector3.Cross(r, force);
        switch (kind)
        {
            case ForceKind.FORCE:
                pendingAngularImpulse += turn * Clock.FIXED_STEP;
                break;
            case ForceKind.ACCELERATION:
                pendingAngularImpulse += turn * (mass * Clock.FIXED_STEP);
                break;
            case ForceKind.IMPULSE:
                AddAngularImpulseNow(turn);
                break;
            case ForceKind.VELOCITY_CHANGE:
                AddAngularImpulseNow(turn * mass);
                break;
        }
    }

    private void AddVelocityChangeNow(Vector3 dv)
    {
        if (body != null && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            body.Velocity += dv;
        }
        else
        {
            pendingVelocityChange += dv;
        }
    }

    private void AddAngularImpulseNow(Vector3 impulse)
    {
        if (body != null && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            PhysicsWorld.ApplyAngularImpulse(body, impulse);
        }
        else
        {
            pendingAngularImpulse += impulse;
        }
    }

    internal void TakeVelocitiesBeforeBody(out Vector3 v, out Vector3 w)
    {
        v = velocityBeforeBody;
        w = angularVelocityBeforeBody;
        velocityBeforeBody = default;
        angularVelocityBeforeBody = default;
    }

    internal void KeepVelocitiesWithoutBody(Vector3 v, Vector3 w)
    {
        velocityBeforeBody = v;
        angularVelocityBeforeBody = w;
    }

    internal void RaiseContactBegan(in SolidContact c) => ContactBegan?.Invoke(c);

    internal void RaiseContactEnded(in SolidContact c) => ContactEnded?.Invoke(c);

    internal Vector3 ComLocal => CurrentComLocal;

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"non-finite vector {v}", name);
        }
    }

    protected internal override void OnEnabled()
    {
        if (SceneObject.Scene is { } scene)
        {
            world = PhysicsWorld.Of(scene);
            world.AddBody(this);
        }
    }

    protected internal override void OnDisabled()
    {
        world?.RemoveBody(this);
        world = null;
    }
}
