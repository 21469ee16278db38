using System.Numerics;

namespace Vela.Engine.Physics;

/// <summary>A solid contact seen from one side: this side's collider, the other one, where and how hard.</summary>
public readonly struct SolidContact
{
    public SolidContact(Collider collider, Collider other, Vector3 point, Vector3 normal, float speed)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        Speed = speed;
    }

    /// <summary>The collider on this side.</summary>
    public Collider Collider { get; }

    public Collider Other { get; }

    public RigidBody? OtherBody => Other.AttachedBody;

    /// <summary>World point of first contact (zero for an ending contact).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one (zero for an ending contact).</summary>
    public Vector3 Normal { get; }

    /// <summary>Closing speed along the normal when the contact began, metres per second (0 when it ends).</summary>
    public float Speed { get; }
}
