using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vela.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayMask = LayerMatrix.ALL_LAYERS;
    private JBody? rayIgnore;

    /// <summary>
    /// The nearest solid collider along a ray within <paramref name="maxDistance"/> metres whose layer
    /// is in <paramref name="layerMask"/> (triggers are never hit). <paramref name="ignore"/> skips one
    /// body, such as the caster's own. A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layerMask = LayerMatrix.ALL_LAYERS, RigidBody? ignore = null)
    {
        hit = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            throw new ArgumentException($"non-finite ray origin {origin}", nameof(origin));
        }
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len))
        {
            throw new ArgumentException($"ray direction {direction} has no length", nameof(direction));
        }
        if (disposed || !(maxDistance > 0f))
        {
            return false;
        }
        Sync();
        Vector3 dir = direction / len;
        rayMask = layerMask;
        rayIgnore = ignore?.body;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = world.DynamicTree.RayCast(origin, dir, max, rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        rayIgnore = null;
        rayMask = LayerMatrix.ALL_LAYERS;
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }
        Vector3 n = normal;
        hit.normal = n.LengthSquared() > 0.5f ? Vector3.Normalize(n) : -dir;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.collider = shape.Collider;
        return true;
    }

    /// <summary>Brings bodies and fixed colliders up to date with the scene outside a step (before a query).</summary>
    private void Sync()
    {
        if (!stepping)
        {
            Prepare();
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        return proxy is ColliderShape s
            && s.RigidBody != rayIgnore
            && (rayMask & (1 << s.Collider.SceneObject.Layer)) != 0;
    }
}
