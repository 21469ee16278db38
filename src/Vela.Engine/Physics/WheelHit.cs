using System.Numerics;

namespace Vela.Engine.Physics;

/// <summary>Where a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Collider? collider;

    /// <summary>Suspension force in newtons during the last step.</summary>
    public float force;
}
