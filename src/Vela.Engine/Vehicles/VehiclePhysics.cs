using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;

namespace Vela.Engine.Vehicles;

/// <summary>
/// The car controller: turns four inputs (steering, throttle, brake, handbrake) into steering
/// angles and axle torques on the car's wheel colliders every fixed step. Steering narrows with
/// speed; the engine force follows <see cref="forceCurve"/> up to <see cref="maxSpeedForward"/>
/// and is held back above it; reversing stops at <see cref="maxSpeedReverse"/>. Inputs are
/// written each frame by whatever drives the car and read on the next fixed step.
/// </summary>
public class VehiclePhysics : Behaviour
{
    /// <summary>Steered, front-braked wheels; found from the wheel colliders below the car when empty.</summary>
    public WheelCollider[] frontWheels = [];

    /// <summary>Wheels the handbrake holds.</summary>
    public WheelCollider[] rearWheels = [];

    public DriveWheels drive = DriveWheels.FRONT;

    /// <summary>Engine force at the tyres at full throttle from standstill, newtons.</summary>
    public float maxDriveForce = 4500f;

    /// <summary>Share of <see cref="maxDriveForce"/> over the speed range, evenly spaced from 0 to <see cref="maxSpeedForward"/>.</summary>
    public float[] forceCurve = [1f, 0.97f, 0.9f, 0.8f, 0.66f, 0.5f];

    /// <summary>Top forward speed, metres per second; changes take effect from the next fixed step.</summary>
    public float maxSpeedForward = 20f;

    /// <summary>Top reversing speed, metres per second.</summary>
    public float maxSpeedReverse = 5f;

    /// <summary>Share of the engine force available in reverse.</summary>
    public float reverseForceFactor = 0.7f;

    /// <summary>How fast a car above its top speed is pulled back, per second of excess speed.</summary>
    public float overSpeedBraking = 1.5f;

    /// <summary>Total braking force at full brake, newtons.</summary>
    public float maxBrakeForce = 14000f;

    /// <summary>Share of the braking done by the front wheels.</summary>
    public float frontBrakeShare = 0.6f;

    /// <summary>Total handbrake force on the rear wheels, newtons.</summary>
    public float handbrakeForce = 10000f;

    /// <summary>Full lock, degrees: the angle of a wheel midway between the front wheels (the inner one turns further, the outer less).</summary>
    public float maxSteerAngle = 35f;

    /// <summary>Full lock holds up to this speed, metres per second; above it the lock narrows towards <see cref="highSpeedSteerAngle"/>.</summary>
    public float fullLockSpeed = 3f;

    /// <summary>Each front wheel steers about the same turning centre (the inner wheel further), so the tyres roll instead of scrubbing wide.</summary>
    public bool ackermann = true;

    /// <summary>Front-wheel lock at <see cref="highSpeedSteerSpeed"/> and above, degrees.</summary>
    public float highSpeedSteerAngle = 8f;

    public float highSpeedSteerSpeed = 25f;

    /// <summary>Speed an automatic gearbox creeps at in gear with no pedal on flat ground, metres per second.</summary>
    public float creepSpeed = 1.2f;

    /// <summary>Creep force from standstill as a share of the car's weight; it fades to nothing at <see cref="creepSpeed"/>.</summary>
    public float creepForceShare = 0.16f;

    /// <summary>Deceleration the drivetrain adds in gear off the pedals, metres per second squared.</summary>
    public float drivetrainDrag = 0.6f;

    /// <summary>How long the brake stays on after it is released in gear, standing on a slope, seconds (or until the accelerator).</summary>
    public float hillHoldSeconds = 2f;

    /// <summary>Slope (rise over run) from which the hill hold catches the car.</summary>
    public float hillHoldSlope = 0.03f;

    private float steerInput;
    private float throttleInput;
    private float brakeInput;
    private float handbrakeInput;
    private RigidBody? body;
    private bool warnedNoBody;
    private bool warnedNoWheels;
    private bool warnedBadInput;
    private bool wheelsFound;
    private float steerAngle;
    private float wheelbase;
    private float[] frontOffsets = [];
    private float holdLeft;
    private float lastBrake;
    private float driveSpeedLimit = float.PositiveInfinity;

    /// <summary>Steering, -1 (full left) .. +1 (full right); larger values are clamped.</summary>
    public float SteerInput
    {
        get => steerInput;
        set => steerInput = Checked(value, steerInput, "steering");
    }

    /// <summary>Throttle, -1 .. +1; a negative value drives the car backwards.</summary>
    public float ThrottleInput
    {
        get => throttleInput;
        set => throttleInput = Checked(value, throttleInput, "throttle");
    }

    /// <summary>Brake pedal, 0 .. 1.</summary>
    public float BrakeInput
    {
        get => brakeInput;
        set => brakeInput = Checked(value, brakeInput, "brake");
    }

    /// <summary>Handbrake, 0 .. 1: holds the rear wheels.</summary>
    public float HandbrakeInput
    {
        get => handbrakeInput;
        set => handbrakeInput = Checked(value, handbrakeInput, "handbrake");
    }

    /// <summary>
    /// The gearbox's direction for creep, drag and hill hold: +1 in a forward gear, -1 in reverse, 0
    /// in neither (then the car coasts as the pedals alone make it). Written with the other inputs.
    /// </summary>
    public int GearDirection { get; set; }

    /// <summary>The car creeps in gear with no pedal; off, it only feels the drivetrain drag.</summary>
    public bool CreepEnabled { get; set; } = true;

    /// <summary>The engine pushes no faster than this, metres per second (infinite by default): a precise drive for the last metres.</summary>
    public float DriveSpeedLimit
    {
        get => driveSpeedLimit;
        set => driveSpeedLimit = float.IsNaN(value) ? driveSpeedLimit : MathF.Max(0f, value);
    }

    /// <summary>The hill hold is keeping the brake on.</summary>
    public bool HillHolding => holdLeft > 0f;

    /// <summary>The car's rigid body (on this object or above it), once found.</summary>
    public RigidBody? Body => body ??= GetComponentInParent<RigidBody>();

    /// <summary>Speed along the car's forward axis, metres per second (negative when rolling backwards).</summary>
    public float ForwardSpeed => Body is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0f;

    public float Speed => Body?.Speed ?? 0f;

    /// <summary>The front wheels' steering angle in the last step, degrees (positive right).</summary>
    public float SteerAngle => steerAngle;

    /// <summary>Any wheel on the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            foreach (WheelCollider? w in frontWheels)
            {
                if (w != null && w.IsGrounded)
                {
                    return true;
                }
            }
            foreach (WheelCollider? w in rearWheels)
            {
                if (w != null && w.IsGrounded)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The steering lock at a speed: full up to <see cref="fullLockSpeed"/>, then narrowing linearly to <see cref="highSpeedSteerAngle"/>.</summary>
    public float SteerLockAt(float speed)
    {
        float span = highSpeedSteerSpeed - fullLockSpeed;
        float x = span > 0f ? (MathF.Abs(speed) - fullLockSpeed) / span : MathF.Abs(speed) > fullLockSpeed ? 1f : 0f;
        return Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, Mathf.Clamp01(x));
    }

    /// <summary>
    /// A front wheel's angle for a steering angle, degrees: with <see cref="ackermann"/>, the angle that
    /// points it at the turning centre of a wheel at the axle's middle steered by <paramref name="angle"/>;
    /// <paramref name="lateral"/> is the wheel's offset to the right, metres.
    /// </summary>
    public static float AckermannAngle(float angle, float lateral, float wheelbase)
    {
        if (wheelbase <= 0f || angle == 0f)
        {
            return angle;
        }
        float t = MathF.Tan(Math.Clamp(angle, -80f, 80f) * Mathf.DEG_TO_RAD);
        // tan of the wheel's angle = L tan a / (L - x tan a): the turning centre is L / tan a to the side.
        float denominator = wheelbase - lateral * t;
        if (denominator <= 1e-3f)
        {
            return MathF.Sign(angle) * 89f;
        }
        return MathF.Atan(wheelbase * t / denominator) * Mathf.RAD_TO_DEG;
    }

    /// <summary>Engine force at a forward speed for full throttle, newtons (before the top-speed cut).</summary>
    public float DriveForceAt(float speed)
    {
        if (forceCurve.Length == 0 || maxSpeedForward <= 0f)
        {
            return maxDriveForce;
        }
        float x = Mathf.Clamp01(speed / maxSpeedForward) * (forceCurve.Length - 1);
        int i = Math.Min((int)x, forceCurve.Length - 1);
        int j = Math.Min(i + 1, forceCurve.Length - 1);
        return maxDriveForce * Mathf.LerpUnclamped(forceCurve[i], forceCurve[j], x - i);
    }

    protected internal override void OnFixedStep()
    {
        RigidBody? rb = Body;
        if (rb == null)
        {
            if (!warnedNoBody)
            {
                warnedNoBody = true;
                Log.Warning($"Car '{Name}' has no rigid body; it cannot drive");
            }
            return;
        }
        if (!wheelsFound)
        {
            FindWheels();
        }
        if (frontWheels.Length + rearWheels.Length == 0)
        {
            if (!warnedNoWheels)
            {
                warnedNoWheels = true;
                Log.Warning($"Car '{Name}' has no wheel colliders; it cannot drive");
            }
            return;
        }

        float v = Vector3.Dot(rb.Velocity, Transform.Forward);
        float steer = Mathf.Clamp(steerInput, -1f, 1f);
        float throttle = Mathf.Clamp(throttleInput, -1f, 1f);
        float brake = Mathf.Clamp01(brakeInput);
        float handbrake = Mathf.Clamp01(handbrakeInput);

        steerAngle = steer * SteerLockAt(v);
        brake = MathF.Max(brake, HillHold(throttle, brake, v));
        float force = EngineForce(throttle, v, rb.mass) + GearboxForce(throttle, brake, v, rb.mass);

        int driven = CountDriven();
        int front = Count(frontWheels);
        int rear = Count(rearWheels);
        float brakeForce = brake * MathF.Max(maxBrakeForce, 0f);
        float share = Mathf.Clamp01(frontBrakeShare);
        if (rear == 0)
        {
            share = 1f;
        }
        else if (front == 0)
        {
            share = 0f;
        }

        for (int i = 0; i < frontWheels.Length; i++)
        {
            WheelCollider? w = frontWheels[i];
            if (w == null)
            {
                continue;
            }
            w.SteerAngle = ackermann && i < frontOffsets.Length ? AckermannAngle(steerAngle, frontOffsets[i], wheelbase) : steerAngle;
            w.MotorTorque = drive != DriveWheels.REAR && driven > 0 ? force / driven * w.radius : 0f;
            w.BrakeTorque = (front > 0 ? brakeForce * share / front : 0f) * w.radius;
        }
        foreach (WheelCollider? w in rearWheels)
        {
            if (w == null)
            {
                continue;
            }
            w.SteerAngle = 0f;
            w.MotorTorque = drive != DriveWheels.FRONT && driven > 0 ? force / driven * w.radius : 0f;
            float hold = brakeForce * (1f - share) + handbrake * MathF.Max(handbrakeForce, 0f);
            w.BrakeTorque = hold / rear * w.radius;
        }
    }

    /// <summary>
    /// What an automatic gearbox adds with no accelerator, newtons along the car: in gear it creeps
    /// towards <see cref="creepSpeed"/> and drags a faster car back to it (to standstill without creep);
    /// with the brake on it only creeps, so braking distances stay the brakes' own.
    /// </summary>
    private float GearboxForce(float throttle, float brake, float v, float mass)
    {
        int dir = Math.Sign(GearDirection);
        if (dir == 0 || throttle != 0f)
        {
            return 0f;
        }
        float along = v * dir;
        float target = CreepEnabled ? MathF.Max(creepSpeed, 0f) : 0f;
        if (target > 0f && along < target)
        {
            // Rolling against the gear (on a slope) the creep pushes fully; it fades out at its speed.
            return dir * MathF.Max(creepForceShare, 0f) * mass * 9.81f * Mathf.Clamp01((target - along) / target);
        }
        if (brake > 0f)
        {
            return 0f;
        }
        // Faded over the last half metre per second, so the drag settles the car instead of rocking it.
        float excess = along - target;
        return -dir * MathF.Sign(excess) * MathF.Max(drivetrainDrag, 0f) * mass * Mathf.Clamp01(MathF.Abs(excess) / 0.5f);
    }

    /// <summary>The hill hold's brake for this step, 0..1: caught when the brake is let off in gear facing up a slope, let go after <see cref="hillHoldSeconds"/> or at the accelerator.</summary>
    private float HillHold(float throttle, float brake, float v)
    {
        int dir = Math.Sign(GearDirection);
        bool uphill = dir * Transform.Forward.Y > hillHoldSlope / MathF.Sqrt(1f + hillHoldSlope * hillHoldSlope);
        if (dir != 0 && uphill && lastBrake > 0.05f && brake <= 0.05f && MathF.Abs(v) < 0.3f)
        {
            holdLeft = MathF.Max(hillHoldSeconds, 0f);
        }
        lastBrake = brake;
        if (dir == 0 || throttle * dir > 0f || !uphill)
        {
            holdLeft = 0f;
        }
        if (holdLeft <= 0f)
        {
            return 0f;
        }
        holdLeft -= Clock.FIXED_STEP;
        // The last few tenths let go gently.
        return Mathf.Clamp01(holdLeft / 0.3f);
    }

    /// <summary>Force at the tyres for a throttle at a forward speed: the curve, cut near the top speeds, and a pull back above them.</summary>
    private float EngineForce(float throttle, float v, float mass)
    {
        float top = MathF.Max(maxSpeedForward, 0f);
        float reverseTop = MathF.Max(maxSpeedReverse, 0f);
        float driveTop = MathF.Min(top, driveSpeedLimit);
        float reverseDriveTop = MathF.Min(reverseTop, driveSpeedLimit);
        float force = 0f;
        if (throttle > 0f)
        {
            force = throttle * DriveForceAt(MathF.Max(v, 0f)) * Fade(driveTop - v, driveTop);
        }
        else if (throttle < 0f)
        {
            force = throttle * maxDriveForce * MathF.Max(reverseForceFactor, 0f) * Fade(reverseDriveTop + v, reverseDriveTop);
        }
        float cap = MathF.Max(maxBrakeForce, 0f) * 0.5f;
        if (v > top)
        {
            force = MathF.Min(force, 0f) - MathF.Min((v - top) * overSpeedBraking * mass, cap);
        }
        else if (-v > reverseTop)
        {
            force = MathF.Max(force, 0f) + MathF.Min((-v - reverseTop) * overSpeedBraking * mass, cap);
        }
        return force;
    }

    /// <summary>1 well below a top speed, falling to 0 at it, so the car settles there instead of hunting.</summary>
    private static float Fade(float headroom, float top) => Mathf.Clamp01(headroom / (0.05f * top + 0.2f));

    private int CountDriven() => drive switch
    {
        DriveWheels.FRONT => Count(frontWheels),
        DriveWheels.REAR => Count(rearWheels),
        _ => Count(frontWheels) + Count(rearWheels),
    };

    private static int Count(WheelCollider?[] list)
    {
        int n = 0;
        foreach (WheelCollider? w in list)
        {
            if (w != null)
            {
                n++;
            }
        }
        return n;
    }

    private void FindWheels()
    {
        wheelsFound = true;
        if (frontWheels.Length + rearWheels.Length == 0)
        {
            var front = new List<WheelCollider>();
            var rear = new List<WheelCollider>();
            foreach (WheelCollider w in GetComponentsInChildren<WheelCollider>())
            {
                float z = Transform.InverseTransformPoint(w.Transform.Position).Z;
                (z >= 0f ? front : rear).Add(w);
            }
            frontWheels = front.ToArray();
            rearWheels = rear.ToArray();
        }
        MeasureAxles();
    }

    /// <summary>The wheelbase and each front wheel's offset to the right, for the steering geometry; no wheelbase without both axles.</summary>
    private void MeasureAxles()
    {
        frontOffsets = new float[frontWheels.Length];
        float frontZ = 0f, rearZ = 0f;
        int nf = 0, nr = 0;
        for (int i = 0; i < frontWheels.Length; i++)
        {
            if (frontWheels[i] is { } w)
            {
                Vector3 p = Transform.InverseTransformPoint(w.Transform.Position);
                frontOffsets[i] = p.X;
                frontZ += p.Z;
                nf++;
            }
        }
        foreach (WheelCollider? w in rearWheels)
        {
            if (w != null)
            {
                rearZ += Transform.InverseTransformPoint(w.Transform.Position).Z;
                nr++;
            }
        }
        wheelbase = nf > 0 && nr > 0 ? MathF.Max(0f, frontZ / nf - rearZ / nr) : 0f;
    }

    private float Checked(float value, float previous, string what)
    {
        if (float.IsFinite(value))
        {
            return value;
        }
        if (!warnedBadInput)
        {
            warnedBadInput = true;
            Log.Warning($"Car '{OwnerName}' ignored a non-finite {what} input");
        }
        return previous;
    }

    private string OwnerName => IsDestroyed ? "?" : Name;
}
