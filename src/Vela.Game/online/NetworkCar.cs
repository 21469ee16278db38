using Vela.Net;
using Vela.Network;

namespace Vela;

/// <summary>
/// Carries a car's driving state from its owner to the copies on the other clients: the owner
/// sends steering, throttle minus brake, handbrake, position, rotation and velocity on every tick;
/// a copy drives its own wheels with those inputs and, every physics step, pulls its body toward
/// the owner's place extrapolated from the last update (4 per second: 8 % of the way each 0.02 s).
/// The update's stamp and the extrapolation both read the service's clock, so slow frames (whose
/// physics catch-up is capped) do not leave the target behind the owner.
/// </summary>
public class NetworkCar : Behaviour, IViewSerializable
{
    /// <summary>Share of the remaining distance closed per second of physics time.</summary>
    public const float SMOOTHING_RATE = 4f;

    /// <summary>
    /// Longest extrapolation, seconds: ticks come several times a second, so past this the stream has
    /// stalled and the copy waits where the owner was heading rather than running off.
    /// </summary>
    public const float MAX_EXTRAPOLATION = 1f;

    public VehiclePhysics? m_CarInput;
    public RigidBody? rb;
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot;
    public Vector3 currentVelocity;
    /// <summary>Network time, seconds, of the last update.</summary>
    public double updateTime;

    private NetworkView? view;
    private bool badTickLogged;

    protected override void OnCreated()
    {
        m_CarInput = GetComponent<VehiclePhysics>();
        rb = GetComponent<RigidBody>();
        view = GetComponent<NetworkView>();
    }

    /// <summary>A copy of another player's car (not the owner's, not a car outside the online mode).</summary>
    public bool IsCopy => view.IsAlive() && view!.IsBound && !view.IsMine;

    public void WriteView(ViewStreamWriter writer)
    {
        VehiclePhysics? car = m_CarInput;
        writer.WriteFloat(car != null ? car.SteerInput : 0f);
        writer.WriteFloat(car != null ? car.ThrottleInput - car.BrakeInput : 0f);
        writer.WriteFloat(car != null ? car.HandbrakeInput : 0f);
        writer.WriteVector3(Transform.Position);
        writer.WriteQuaternion(Transform.Rotation);
        writer.WriteVector3(rb != null ? rb.Velocity : Vector3.Zero);
    }

    public void ReadView(ViewStreamReader reader, ViewTickInfo info)
    {
        float steer = reader.ReadFloat();
        float pedal = reader.ReadFloat();
        float handbrake = reader.ReadFloat();
        Vector3 position = reader.ReadVector3();
        Quaternion rotation = reader.ReadQuaternion();
        Vector3 velocity = reader.ReadVector3();
        if (reader.Overrun || !Finite(steer) || !Finite(pedal) || !Finite(handbrake) || !Finite(position) || !Finite(velocity)
            || !float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
        {
            // A tick that does not hold six finite values would throw the car out of the world.
            if (!badTickLogged)
            {
                badTickLogged = true;
                Log.Warning($"NetworkCar '{Name}': dropped a tick that is short or not finite");
            }
            return;
        }
        if (m_CarInput.IsAlive())
        {
            m_CarInput!.SteerInput = steer;
            m_CarInput.ThrottleInput = pedal >= 0f ? pedal : 0f;
            m_CarInput.BrakeInput = pedal <= 0f ? -pedal : 0f;
            m_CarInput.HandbrakeInput = handbrake;
        }
        correctPlayerPos = position;
        correctPlayerRot = rotation;
        currentVelocity = velocity;
        updateTime = info.NetworkTime;
    }

    protected override void OnFixedStep()
    {
        if (!IsCopy)
        {
            return;
        }
        Transform t = Transform;
        float sinceUpdate = (float)Math.Clamp(NetworkSession.Current.NetworkTime - updateTime, 0.0, MAX_EXTRAPOLATION);
        (Vector3 position, Quaternion rotation) = Follow(t.Position, t.Rotation, correctPlayerPos, correctPlayerRot, currentVelocity,
            sinceUpdate, Clock.DeltaTime);
        t.Position = position;
        t.Rotation = rotation;
    }

    /// <summary>
    /// One smoothing step of a copy: toward the owner's last place moved on by its velocity for the
    /// <paramref name="sinceUpdate"/> seconds since it was heard, closing <see cref="SMOOTHING_RATE"/>
    /// × <paramref name="step"/> of the distance (and of the turn).
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Follow(Vector3 position, Quaternion rotation, Vector3 correctPosition,
        Quaternion correctRotation, Vector3 velocity, float sinceUpdate, float step)
    {
        Vector3 target = correctPosition + velocity * sinceUpdate;
        float k = Mathf.Clamp(step * SMOOTHING_RATE, 0f, 1f);
        return (position + (target - position) * k, Nlerp(rotation, correctRotation, k));
    }

    /// <summary>Normalised linear interpolation along the shorter way; a zero target (no update yet) leaves the rotation alone.</summary>
    public static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        Quaternion q = Quaternion.Lerp(from, to, Mathf.Clamp(t, 0f, 1f));
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : from;
    }

    private static bool Finite(float v) => float.IsFinite(v);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
