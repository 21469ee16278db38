namespace Vela.Engine.Physics;

/// <summary>How a value given to <see cref="RigidBody.AddForce"/> acts on the body.</summary>
public enum ForceKind
{
    /// <summary>Newtons, spread over the next fixed step (mass matters).</summary>
    FORCE = 0,

    /// <summary>Newton-seconds, at once (mass matters).</summary>
    IMPULSE = 1,

    /// <summary>Metres per second, at once (mass ignored).</summary>
    VELOCITY_CHANGE = 2,

    /// <summary>Metres per second squared over the next fixed step (mass ignored).</summary>
    ACCELERATION = 3,
}
