namespace Vela;

/// <summary>What the car was told in one fixed step: the values its physics read, the gear selected and the view shown.</summary>
public struct StepInputs : IEquatable<StepInputs>
{
    public float Steer;
    public float Throttle;
    public float Brake;
    public float Handbrake;
    public float SpeedLimit;
    public byte Gear;
    public bool Creep;
    public byte View;

    public static StepInputs Initial => new() { SpeedLimit = float.PositiveInfinity, Brake = 1f, Creep = true };

    /// <summary>Reads the car as its physics will see it in this step.</summary>
    public static StepInputs Read(VehiclePhysics car, int gear, int view) => new()
    {
        Steer = car.SteerInput,
        Throttle = car.ThrottleInput,
        Brake = car.BrakeInput,
        Handbrake = car.HandbrakeInput,
        SpeedLimit = car.DriveSpeedLimit,
        Gear = (byte)gear,
        Creep = car.CreepEnabled,
        View = (byte)view,
    };

    /// <summary>Tells the car exactly what it was told in the recorded step.</summary>
    public readonly void WriteTo(VehiclePhysics car)
    {
        car.SteerInput = Steer;
        car.ThrottleInput = Throttle;
        car.BrakeInput = Brake;
        car.HandbrakeInput = Handbrake;
        car.DriveSpeedLimit = SpeedLimit;
        car.CreepEnabled = Creep;
        car.GearDirection = Gear switch
        {
            (byte)VehicleMobileInput.Transmission.D => 1,
            (byte)VehicleMobileInput.Transmission.R => -1,
            _ => 0,
        };
    }

    // Bit-exact: a replay must tell the car the very same floats.
    public readonly bool Equals(StepInputs o) =>
        BitConverter.SingleToInt32Bits(Steer) == BitConverter.SingleToInt32Bits(o.Steer)
        && BitConverter.SingleToInt32Bits(Throttle) == BitConverter.SingleToInt32Bits(o.Throttle)
        && BitConverter.SingleToInt32Bits(Brake) == BitConverter.SingleToInt32Bits(o.Brake)
        && BitConverter.SingleToInt32Bits(Handbrake) == BitConverter.SingleToInt32Bits(o.Handbrake)
        && BitConverter.SingleToInt32Bits(SpeedLimit) == BitConverter.SingleToInt32Bits(o.SpeedLimit)
        && Gear == o.Gear && Creep == o.Creep && View == o.View;

    public override readonly bool Equals(object? obj) => obj is StepInputs o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(Steer, Throttle, Brake, Gear, View);
}
