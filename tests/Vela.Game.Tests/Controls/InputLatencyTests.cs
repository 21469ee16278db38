/*
 * Tests on a shipped level that a key reaches the car's fixed step in the frame it goes down, and
 * that the on-screen pedals mirror held keys. A ParkingScene is built for a control type, put into
 * D and stepped until it has settled. A StepProbe on the car then notes the first frame whose
 * fixed step saw the input.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.UI;
using Vela.Engine.Vehicles;
using Vela.Game.Tests.Parking;
using static Vela.VehicleMobileInput;

namespace Vela.Tests.Controls;

/// <summary>Keys on the real level, through each control template: the car's next fixed step sees them; the widgets only show them.</summary>
public class InputLatencyTests
{
    /// <summary>Runs after the car in every fixed step and notes the first frame whose step saw the condition.</summary>
    private sealed class StepProbe : Behaviour
    {
        public Func<VehiclePhysics, bool> seen = _ => false;
        public VehiclePhysics? car;
        /// <summary>
        /// -1 means the condition has not been seen yet. Once set, the value stays, so later steps
        /// cannot overwrite the first frame.
        /// </summary>
        public long firstFrame = -1;

        protected override void OnFixedStep()
        {
            if (firstFrame < 0 && car != null && seen(car))
            {
                firstFrame = Clock.FrameCount;
            }
        }
    }

    public static TheoryData<PlayerInfo.ControlType, Key, string> Cases()
    {
        var data = new TheoryData<PlayerInfo.ControlType, Key, string>();
        // Pairs each control type with one key per input, so no template can have a slower path
        // for throttle, brake or steering.
        foreach (PlayerInfo.ControlType type in Enum.GetValues<PlayerInfo.ControlType>())
        {
            data.Add(type, Key.W, "throttle");
            data.Add(type, Key.DOWN, "brake");
            data.Add(type, Key.A, "steering");
        }
        return data;
    }

    /// <summary>
    /// Steering left is negative, hence the comparison below zero for the A key.
    /// </summary>
    private static Func<VehiclePhysics, bool> Sees(string what) => what switch
    {
        "throttle" => c => c.ThrottleInput > 0f,
        "brake" => c => c.BrakeInput > 0f,
        _ => c => c.SteerInput < 0f,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_reaches_the_cars_fixed_step_in_the_frame_it_goes_down(PlayerInfo.ControlType type, Key key, string what)
    {
        using var s = new ParkingScene(0, controls: type, levels: [ParkingScene.Shipped(0)]);
        // P holds the full brake, which would satisfy the brake condition before any key is
        // pressed.
        s.Gear(Transmission.D);
        s.Host.StepFrames(3);
        StepProbe probe = s.Car.AddComponent<StepProbe>();
        probe.car = s.Physics;
        probe.seen = Sees(what);
        // One step without a key shows that the condition is not already true, so a later hit must
        // come from the key.
        s.Host.Step();
        Assert.Equal(-1, probe.firstFrame);

        s.Input.PressKey(key);
        // The key is pressed between frames, so the next frame is the first that can see it. Four
        // frames run, so that a delay shows up as a positive number of frames and not just as a
        // miss.
        long keyDownFrame = Clock.FrameCount + 1;
        s.Host.StepFrames(4);
        Assert.Equal(0, probe.firstFrame - keyDownFrame);
    }

    [Theory]
    [InlineData(PlayerInfo.ControlType.ACCELEROMETER)]
    [InlineData(PlayerInfo.ControlType.ARROWS_LEFT)]
    [InlineData(PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT)]
    public void A_pedal_shows_pressed_while_its_key_is_held_and_no_pointer_presses_it(PlayerInfo.ControlType type)
    {
        using var s = new ParkingScene(0, controls: type, levels: [ParkingScene.Shipped(0)]);
        KeyPressDisplay display = s.Game.mobileInput!.GetComponent<KeyPressDisplay>()!;
        PedalButton gas = display.acceleratorPedal!;
        Image image = gas.GetComponent<Image>()!;
        s.Gear(Transmission.D);

        s.Input.PressKey(Key.UP);
        s.Host.StepFrames(2);
        Assert.True(gas.ShownPressed);
        // IsDown stands for a pointer on the pedal, so it must stay false while the key changes
        // only the look and the tint.
        Assert.False(gas.IsDown);
        Assert.Equal(gas.pressedTint, image.StateTint);
        Assert.False(display.brakePedal!.ShownPressed);
        s.Host.RunFor(1f);
        Assert.True(gas.ShownPressed);
        Assert.Equal(1f, s.Physics.ThrottleInput);

        s.Input.ReleaseKey(Key.UP);
        // A single step after the release clears both the pedal's look and the throttle, so
        // neither fades out.
        s.Host.Step();
        Assert.False(gas.ShownPressed);
        Assert.Equal(gas.releasedTint, image.StateTint);
        Assert.Equal(0f, s.Physics.ThrottleInput);
    }
}
