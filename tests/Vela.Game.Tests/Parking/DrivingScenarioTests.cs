/*
 * Runs one scripted drive per control template in a scene built on the first shipped level. The
 * legs share one car, so each starts where the last one stopped: forward in D, back in R, then
 * left in D. Each leg holds its keys for a fixed time, releases them, calls StopWith, and then
 * measures.
 */
using Vela.Engine.Input;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Parking;

/// <summary>Each of the five driving-control templates drives a real car in the game scene with the keyboard: forward, back and round a left turn.</summary>
public class DrivingScenarioTests
{
    public static TheoryData<PlayerInfo.ControlType> ControlTypes => new()
    {
        PlayerInfo.ControlType.ACCELEROMETER,
        PlayerInfo.ControlType.ARROWS_RIGHT,
        PlayerInfo.ControlType.ARROWS_LEFT,
        PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT,
        PlayerInfo.ControlType.VISUAL_WHEEL_LEFT,
    };

    /// <summary>
    /// Degrees from +Z towards +X, between -180 and 180: facing +X gives 90, so a left turn lowers
    /// the value.
    /// </summary>
    private static float Heading(ParkingScene s)
    {
        Vector3 f = s.Car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [MemberData(nameof(ControlTypes))]
    public void Keys_drive_forward_back_and_round_a_turn(PlayerInfo.ControlType type)
    {
        using var s = new ParkingScene(0, controls: type, levels: [ParkingScene.Shipped(0)]);
        Vector3 start = s.Car.Transform.Position;

        s.Gear(Transmission.D);
        s.Input.PressKey(Key.W);
        s.Host.RunFor(1.5f);
        s.Input.ReleaseKey(Key.W);
        s.StopWith();
        float forward = s.Car.Transform.Position.Z - start.Z;
        Assert.True(forward > 2f, $"{type}: forward {forward} m");

        s.Gear(Transmission.R);
        Vector3 before = s.Car.Transform.Position;
        // W is the throttle in R as well; the gear sets the direction.
        s.Input.PressKey(Key.W);
        s.Host.RunFor(1.5f);
        s.Input.ReleaseKey(Key.W);
        s.StopWith();
        float back = before.Z - s.Car.Transform.Position.Z;
        Assert.True(back > 1f, $"{type}: back {back} m");

        s.Gear(Transmission.D);
        float heading = Heading(s);
        s.Input.PressKey(Key.A);
        s.Input.PressKey(Key.W);
        s.Host.RunFor(3f);
        s.Input.ReleaseKey(Key.W);
        s.Input.ReleaseKey(Key.A);
        s.StopWith();
        // Not wrapped at 180: from 0 to -40 gives 40.
        float turned = heading - Heading(s);
        Assert.True(turned > 25f, $"{type}: turned {turned} degrees left");
        Assert.False(s.Game.failedLevelSettings.Active, $"{type}: the drive touched something");
    }
}
