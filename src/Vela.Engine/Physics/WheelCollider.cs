using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Physics;

/// <summary>
/// A wheel on a ray: the scene object's position is the suspension's top mount and its down axis
/// the travel. Each fixed step the world casts a ray, pushes the body up with a spring and damper,
/// then grips the ground inside a friction circle; the body's rigid body must be above it.
/// Angles are in degrees; positive steering turns right.
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Tyre radius, metres.</summary>
    public float radius = 0.34f;

    /// <summary>Suspension travel, metres: how far the wheel centre can drop below the mount.</summary>
    public float suspensionDistance = 0.2f;

    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float spring = 30000f;

    /// <summary>Damper rate, newton-seconds per metre.</summary>
    public float damper = 3000f;

    /// <summary>Tyre friction coefficient: the largest grip force is this times the load.</summary>
    public float grip = 1f;

    /// <summary>Rolling resistance coefficient (a free wheel slows the car by this times the load).</summary>
    public float rollingResistance = 0.015f;

    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;

    // Step results, read by poses and the vehicle.
    internal float length = float.NaN;
    internal bool grounded;
    internal WheelHit hit;
    internal float spinDegrees;
    internal float angularSpeed;
    internal bool warnedNoBody;

    // Solver scratch for the current step.
    internal Vector3 contact;
    internal Vector3 groundNormal;
    internal Vector3 dirLong;
    internal Vector3 dirLat;
    internal float massLong;
    internal float massLat;
    internal float normalImpulse;
    internal float driveImpulse;
    internal float brakeLimit;
    internal float brakeAccum;
    internal float appliedLong;
    internal float appliedLat;
    internal Jitter2.Dynamics.RigidBody? groundBody;

    /// <summary>Driving torque at the axle, newton-metres (negative drives backwards).</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => motorTorque = Finite(value, nameof(MotorTorque));
    }

    /// <summary>Braking torque, newton-metres (0 or more).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = MathF.Max(0f, Finite(value, nameof(BrakeTorque)));
    }

    /// <summary>Steering angle about the mount's up axis, degrees; positive turns right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = Finite(value, nameof(SteerAngle));
    }

    /// <summary>Touched the ground in the last step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>How far the wheel centre hangs below the mount, metres (the travel when in the air).</summary>
    public float SuspensionLength => float.IsNaN(length) ? suspensionDistance : length;

    /// <summary>Compression 0 (hanging) .. 1 (fully up).</summary>
    public float Compression => suspensionDistance <= 0f ? 0f : 1f - SuspensionLength / suspensionDistance;

    /// <summary>World pose of the wheel: centre below the mount, turned by steering and rolled by its spin (axle along local X).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Quaternion mount = Transform.Rotation;
        position = Transform.Position - Vector3.Transform(Rotations.Up, mount) * SuspensionLength;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Rotations.Up, steerAngle * Mathf.DEG_TO_RAD);
        Quaternion spin = Quaternion.CreateFromAxisAngle(Rotations.Right, spinDegrees * Mathf.DEG_TO_RAD);
        rotation = Quaternion.Normalize(mount * steer * spin);
    }

    private float Finite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"wheel '{Name}' needs a finite value");
        }
        return value;
    }
}
