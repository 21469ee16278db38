using Vela.Engine.Core;

namespace Vela.Engine.Physics;

/// <summary>A shape that takes part in physics; a trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps through trigger contacts instead of colliding.</summary>
    public bool isTrigger;
}
