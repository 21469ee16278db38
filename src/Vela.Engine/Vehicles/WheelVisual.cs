using Vela.Engine.Core;
using Vela.Engine.Physics;

namespace Vela.Engine.Vehicles;

/// <summary>A wheel mesh and the wheel collider whose pose it shows.</summary>
[Serializable]
public sealed class WheelVisual
{
    public WheelCollider? collider;
    public Transform? mesh;
}
