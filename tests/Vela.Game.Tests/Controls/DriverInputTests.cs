/*
 * Tests how VehicleMobileInput combines pedals, gear and a steering source into the values
 * VehiclePhysics receives. Rig selects the control type first, then creates the car and a controls
 * object with an ArrowsInput. The tests set inputs, step a HeadlessHost and read the car, and a
 * gear change passes the pedal values on within the call itself. PlayerInfo.SelectedControlType is
 * shared static state, so a test sets it before it creates the input component.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.UI;
using Vela.Engine.Vehicles;

namespace Vela.Tests.Controls;

public class DriverInputTests
{
    /// <summary>
    /// The input is not handed its car here, so tests that read `car` also rely on the component
    /// finding it in the scene.
    /// </summary>
    private static (VehicleMobileInput Input, VehiclePhysics Car) Rig(PlayerInfo.ControlType type)
    {
        PlayerInfo.SelectedControlType = type;
        VehiclePhysics car = new SceneObject("Car").AddComponent<VehiclePhysics>();
        var obj = new SceneObject("Controls");
        ArrowsInput arrows = obj.AddComponent<ArrowsInput>();
        VehicleMobileInput input = obj.AddComponent<VehicleMobileInput>();
        input.arrowsInput.arrowsInput = arrows;
        return (input, car);
    }

    [Theory]
    [InlineData(0, 0f, 1f)]   // P: held by full brake whatever the pedals say
    [InlineData(1, -1f, 0.5f)] // R: the accelerator drives backwards, the brake still brakes
    [InlineData(2, 0f, 0.5f)]  // N: the accelerator is ignored
    [InlineData(3, 1f, 0.5f)]  // D
    public void The_gear_decides_what_the_pedals_do_and_applies_in_the_frame_of_the_change(int gear, float throttle, float brake)
    {
        using var host = new HeadlessHost();
        (VehicleMobileInput input, VehiclePhysics car) = Rig(PlayerInfo.ControlType.ARROWS_RIGHT);
        host.Step();
        Assert.Equal(0, input.TransInput);
        input.ThrottleInput = 1f;
        input.BrakeInput = 0.5f;
        input.HandbrakeInput = 1f;
        input.GetComponent<ArrowsInput>()!.RightSteering = 1f;
        host.Step();
        // No step follows this call, so the expected values must reach the car inside it. In R,
        // for example, throttle 1 arrives as -1 while brake 0.5 passes unchanged.
        input.setCurrentTransmissionMode(gear);
        Assert.Equal((throttle, brake, 1f, 1f), (car.ThrottleInput, car.BrakeInput, car.HandbrakeInput, car.SteerInput));
    }

    [Fact]
    public void A_gear_outside_the_four_keeps_the_last_throttle_and_brake_and_reset_keeps_the_gear()
    {
        using var host = new HeadlessHost();
        (VehicleMobileInput input, VehiclePhysics car) = Rig(PlayerInfo.ControlType.ARROWS_RIGHT);
        host.Step();
        input.ThrottleInput = 0.7f;
        input.setCurrentTransmissionMode(3);
        input.ThrottleInput = 0.2f;
        input.BrakeInput = 1f;
        // The pedals now hold 0.2 and 1, but 9 is not a known gear, so the car keeps 0.7 and 0
        // from the change to D even after a full frame.
        input.setCurrentTransmissionMode(9);
        host.Step();
        Assert.Equal((0.7f, 0f), (car.ThrottleInput, car.BrakeInput));
        input.setCurrentTransmissionMode(1);
        // Reset zeroes the pedals but leaves the gear at 1, so the following step sends zeros to
        // the car.
        input.Reset();
        host.Step();
        Assert.Equal((1, 0f, 0f), (input.TransInput, car.ThrottleInput, car.BrakeInput));
    }

    [Fact]
    public void Tilt_steers_for_the_tilt_type_and_unknown_types_and_a_missing_wheel_steers_zero_with_one_line()
    {
        using var host = new HeadlessHost();
        // 7 has no steering source of its own here, so the selection falls back to the
        // accelerometer.
        PlayerInfo.SelectedControlType = (PlayerInfo.ControlType)7;
        var input = new SceneObject("Controls").AddComponent<VehicleMobileInput>();
        input.target = new SceneObject("Car").AddComponent<VehiclePhysics>();
        host.Input.SetTilt(new Vector3(2f, 0f, -1f));
        host.StepFrames(2);
        Assert.Same(input.accelerometerInput, input.currentInput);
        // 0.25 of the way each frame, unclamped: 0.5, then 0.875.
        Assert.Equal(0.875f, input.accelerometerInput.acceleration, 4);

        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.VISUAL_WHEEL_LEFT;
        // Switching the component off and on makes it choose its steering source again from the
        // new control type.
        input.Enabled = false;
        input.Enabled = true;
        using LogCapture log = Log.Capture();
        host.StepFrames(3);
        Assert.Equal(0f, input.target.SteerInput);
        // Three frames run without a wheel, yet one line is logged, so the message does not repeat
        // per frame.
        Assert.Equal(1, log.Count("no steering wheel"));
    }

    [Fact]
    public void Arrows_pressed_together_cancel_and_the_smoothing_eases_towards_the_buttons()
    {
        using var host = new HeadlessHost();
        ArrowsInput arrows = new SceneObject("Arrows").AddComponent<ArrowsInput>();
        arrows.RightSteering = 1f;
        arrows.LeftSteering = 1f;
        host.Step();
        Assert.Equal(0f, arrows.GetInput());
        arrows.LeftSteering = 0f;
        arrows.steeringSpeed = 0.5f;
        // The value covers half of the remaining distance in each frame: 0 to 0.5, then 0.5 to
        // 0.75.
        host.StepFrames(2);
        Assert.Equal(0.75f, arrows.GetInput());
    }
}
