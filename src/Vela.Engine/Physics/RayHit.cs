using System.Numerics;

namespace Vela.Engine.Physics;

/// <summary>What a ray met: the point, the surface normal there, the distance along the ray and the collider.</summary>
public struct RayHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly RigidBody? Body => collider?.AttachedBody;
}
