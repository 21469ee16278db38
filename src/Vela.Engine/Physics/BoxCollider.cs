using System.Numerics;

namespace Vela.Engine.Physics;

/// <summary>A box in the local space of its scene object: <see cref="center"/> and full <see cref="size"/>, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in local space.</summary>
    public Vector3 center;

    /// <summary>Full edge lengths in local space (metres before scaling).</summary>
    public Vector3 size = Vector3.One;

    // What the world last built from, to notice edits made by code.
    internal Vector3 builtCenter;
    internal Vector3 builtSize;
    internal Vector3 builtScale;
    internal bool shapeStale;

    // A solid box is one shape: of its owner body, or of a fixed body of its own.
    internal ColliderShape? shape;
    internal Jitter2.Dynamics.RigidBody? fixedBody;
    internal int writtenVersion = int.MinValue;

    // A trigger keeps what it touched in the last step and what it touches now.
    internal List<Collider>? touching;
    internal List<Collider>? touchingNext;

    /// <summary>The box in world space: centre, rotation and half extents.</summary>
    public void GetWorldBox(out Vector3 worldCenter, out Quaternion rotation, out Vector3 halfExtents)
    {
        worldCenter = Transform.TransformPoint(center);
        rotation = Transform.Rotation;
        halfExtents = Vector3.Abs(size * Transform.LossyScale) * 0.5f;
    }
}
