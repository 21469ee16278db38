using Vela.Engine.Core;

namespace Vela.Engine.Vehicles;

/// <summary>View points a car offers the cameras.</summary>
public class VehicleViewSettings : Behaviour
{
    /// <summary>At the driver's eye, facing the driver's way.</summary>
    public Transform? driverView;
}
