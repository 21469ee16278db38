namespace Vela.Engine.Vehicles;

/// <summary>Which axle the engine drives.</summary>
public enum DriveWheels
{
    FRONT = 0,
    REAR = 1,
    ALL = 2,
}
