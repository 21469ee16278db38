using Vela.Engine.Core;

namespace Vela.Engine.Physics;

/// <summary>
/// A shape that takes part in physics; a trigger reports overlaps instead of colliding. Solid
/// colliders on an object with a <see cref="RigidBody"/>, or below one, are shapes of that body;
/// the others are fixed in the world and follow their transform when code moves it.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps through trigger contacts instead of colliding.</summary>
    public bool isTrigger;

    internal PhysicsWorld? world;
    internal RigidBody? owner;
    internal bool listed;

    /// <summary>The body this collider is a shape of (for triggers: the body it rides on); null when fixed in the world.</summary>
    public RigidBody? AttachedBody => owner;

    /// <summary>The physics layer of the collider's own scene object.</summary>
    public int Layer => SceneObject.Layer;

    protected internal override void OnEnabled()
    {
        if (SceneObject.Scene is { } scene)
        {
            world = PhysicsWorld.Of(scene);
            world.AddCollider(this);
        }
    }

    protected internal override void OnDisabled()
    {
        world?.RemoveCollider(this);
        world = null;
    }
}
