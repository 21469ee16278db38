/*
 * Tests driving by keyboard and gamepad through the registered control templates. Spawn registers
 * the templates, selects the control type, creates a car and instantiates one template whose input
 * targets that car. The tests then press keys on the host, let frames or seconds pass, and compare
 * the car's inputs with what the widgets show. Pedals are checked after a few frames, but steering
 * needs a second or more because it moves gradually.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.UI;
using Vela.Engine.Vehicles;

namespace Vela.Tests.Controls;

public class KeyboardDrivingTests
{
    /// <summary>
    /// Pairs each template path with the control type it serves, since Spawn needs both to agree
    /// for the input to use the template's own steering widget.
    /// </summary>
    public static TheoryData<string, PlayerInfo.ControlType> Templates => new()
    {
        { ControlTemplates.TILT, PlayerInfo.ControlType.ACCELEROMETER },
        { ControlTemplates.ARROWS_RIGHT, PlayerInfo.ControlType.ARROWS_RIGHT },
        { ControlTemplates.ARROWS_LEFT, PlayerInfo.ControlType.ARROWS_LEFT },
        { ControlTemplates.WHEEL_RIGHT, PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT },
        { ControlTemplates.WHEEL_LEFT, PlayerInfo.ControlType.VISUAL_WHEEL_LEFT },
    };

    private static (VehicleMobileInput Input, VehiclePhysics Car, SceneObject Controls) Spawn(string path, PlayerInfo.ControlType type)
    {
        ControlTemplates.Register();
        // Set before the template is instantiated, so the new input component starts with the
        // matching steering source.
        PlayerInfo.SelectedControlType = type;
        VehiclePhysics car = new SceneObject("Car").AddComponent<VehiclePhysics>();
        SceneObject template = ResourceStore.Load<SceneObject>(path)!;
        SceneObject controls = SceneObject.Instantiate(template);
        VehicleMobileInput input = controls.GetComponent<VehicleMobileInput>()!;
        input.target = car;
        return (input, car, controls);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Keys_drive_the_car_directly_with_each_template_and_its_widgets_show_them(string path, PlayerInfo.ControlType type)
    {
        using var host = new HeadlessHost();
        (VehicleMobileInput input, VehiclePhysics car, SceneObject controls) = Spawn(path, type);
        KeyPressDisplay display = controls.GetComponent<KeyPressDisplay>()!;
        host.Step();
        // The car starts in P, where the accelerator has no effect, so D must be chosen before the
        // throttle can be checked.
        input.setCurrentTransmissionMode((int)VehicleMobileInput.Transmission.D);

        host.Input.PressKey(Key.W);
        host.StepFrames(3);
        Assert.Equal((1f, 0f), (car.ThrottleInput, car.BrakeInput));
        host.Input.ReleaseKey(Key.W);
        host.Input.PressKey(Key.DOWN);
        host.Input.PressKey(Key.SPACE);
        host.StepFrames(3);
        Assert.Equal((0f, 1f, 1f), (car.ThrottleInput, car.BrakeInput, car.HandbrakeInput));
        host.Input.ReleaseKey(Key.DOWN);
        host.Input.ReleaseKey(Key.SPACE);

        host.Input.PressKey(Key.D);
        host.RunFor(1.5f);
        Assert.True(car.SteerInput > 0.95f, $"steering {car.SteerInput}");
        // The arrows and the wheel exist in some templates only, so each widget check runs just
        // where the display has that widget.
        if (display.rightArrow != null)
        {
            Assert.True(display.rightArrow.ShownPressed && !display.rightArrow.IsDown);
            Assert.False(display.leftArrow!.ShownPressed);
        }
        if (display.wheel is { } wheel)
        {
            // Turned on screen as far as the keys steer, but the wheel's own input stays untouched.
            float shown = wheel.steeringWheel!.Transform.LocalEulerAngles.Z;
            // The picture turns by the negative of the steering. DeltaAngle compares directions
            // and not raw numbers, because the angle read back may differ by whole turns: 220 and
            // -500 are the same direction. The precision of 0 decimals compares whole degrees.
            Assert.Equal(0f, Vela.Engine.Mathematics.Mathf.DeltaAngle(shown, -car.SteerInput * wheel.maxAngle), 0);
            Assert.Equal(0f, wheel.GetInput());
        }
        host.Input.ReleaseKey(Key.D);
        host.Input.PressKey(Key.LEFT);
        // Longer than the first turn, because the steering has to travel from full right through
        // the centre to full left.
        host.RunFor(2.5f);
        Assert.True(car.SteerInput < -0.95f, $"steering {car.SteerInput}");
        host.Input.ReleaseKey(Key.LEFT);
        host.RunFor(2f);
        Assert.True(MathF.Abs(car.SteerInput) < 0.02f, $"steering {car.SteerInput}");
        Assert.Equal((0f, 0f, 0f), (car.ThrottleInput, car.BrakeInput, car.HandbrakeInput));
    }

    [Fact]
    public void The_gamepad_drives_the_same_way_and_bindings_come_from_the_profile()
    {
        using var host = new HeadlessHost();
        KeyBindings.Store.Write(KeyBindings.ACCELERATOR_TAG, "I, NOPE");
        (VehicleMobileInput input, VehiclePhysics car, _) = Spawn(ControlTemplates.WHEEL_RIGHT, PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT);
        host.Step();
        input.setCurrentTransmissionMode((int)VehicleMobileInput.Transmission.R);
        host.Input.PressKey(Key.I);
        host.StepFrames(3);
        // Full accelerator in R reaches the car as -1.
        Assert.Equal(-1f, car.ThrottleInput);
        host.Input.ReleaseKey(Key.I);
        host.Input.PressKey(Key.W);
        host.StepFrames(3);
        Assert.Equal(0f, car.ThrottleInput);
        host.Input.ReleaseKey(Key.W);

        // The first vector's X of -0.5 steers, and the 1 works as a full accelerator, which R
        // again turns into -1.
        host.Input.SetGamepad(0, new GamepadState(new Vector2(-0.5f, 0f), Vector2.Zero, 0f, 1f, GamepadButton.NONE));
        host.RunFor(1.5f);
        Assert.Equal(-1f, car.ThrottleInput);
        Assert.Equal(-0.5f, car.SteerInput, 1);
    }

    [Fact]
    public void While_controls_drive_the_keys_steer_the_car_only_and_the_emulated_tilt_gets_them_back_after()
    {
        using var host = new HeadlessHost();
        (_, VehiclePhysics car, SceneObject controls) = Spawn(ControlTemplates.TILT, PlayerInfo.ControlType.ACCELEROMETER);
        host.Step();
        host.Input.PressKey(Key.D);
        host.RunFor(1f);
        // While the controls exist, the D key steers the car directly and must not also tilt the
        // emulated device, or the tilt template would receive the same key twice.
        Assert.Equal(0f, Tilt.Vector.X);
        Assert.True(car.SteerInput > 0.95f, $"steering {car.SteerInput}");

        // D is still held when the controls go, so the emulated tilt picks it up and reaches 1
        // without a new key press.
        SceneObject.Destroy(controls);
        host.RunFor(1f);
        Assert.Equal(1f, Tilt.Vector.X);
    }

    [Fact]
    public void The_pedals_and_the_wheel_sit_in_the_bottom_corners_clear_of_the_car()
    {
        using var host = new HeadlessHost();
        (_, _, SceneObject controls) = Spawn(ControlTemplates.WHEEL_RIGHT, PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT);
        host.Step();
        // The middle band runs from x 400 to 880 over the full height of 720. Widgets must stay to
        // its left or right and below half height.
        var middle = new Vela.Engine.Mathematics.Rect(400, 0, 480, 720);
        foreach (UiRect r in controls.GetComponentsInChildren<UiRect>())
        {
            // The root is skipped, and so are rectangles without a graphic or whose graphic takes
            // no pointer input, since just the touchable widgets could get in the way.
            if (r.SceneObject != controls && r.GetComponent<Graphic>() is { PointerTarget: true })
            {
                Assert.False(r.WorldRect.Overlaps(middle), $"{r.Name} at {r.WorldRect}");
                Assert.True(r.WorldRect.yMax < 360, $"{r.Name} at {r.WorldRect}");
            }
        }
    }
}
