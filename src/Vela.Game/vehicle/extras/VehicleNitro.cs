namespace Vela;

/// <summary>A boost on a key: a velocity kick per press, or an acceleration while the key is held, up to a top speed.</summary>
public class VehicleNitro : Behaviour
{
    public enum Mode
    {
        Acceleration = 0,
        Impulse = 1,
    }

    public Mode mode = Mode.Acceleration;

    /// <summary>Metres per second (a kick) or metres per second squared (held).</summary>
    public float value = 10f;

    /// <summary>No boost at or above this speed, metres per second.</summary>
    public float maxVelocity = 50f;

    public Key key = Key.N;

    public RigidBody? m_rigidbody;

    protected override void OnEnabled()
    {
        m_rigidbody = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (mode == Mode.Impulse && Keys.Pressed(key) && CanBoost())
        {
            m_rigidbody!.AddForce(Transform.Forward * value, ForceKind.VELOCITY_CHANGE);
        }
    }

    protected override void OnFixedStep()
    {
        if (mode == Mode.Acceleration && Keys.Held(key) && CanBoost())
        {
            m_rigidbody!.AddForce(Transform.Forward * value, ForceKind.ACCELERATION);
        }
    }

    private bool CanBoost() => m_rigidbody != null && !m_rigidbody.IsDestroyed && m_rigidbody.Speed < maxVelocity;
}
