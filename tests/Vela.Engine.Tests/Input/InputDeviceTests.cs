/*
 * Checks input as game code reads it, one frame at a time. A test queues events on the host's
 * input, calls Step, and then reads the static classes such as Keys, Touches and Gamepads; edges
 * like Pressed last for one step. The pinch test needs no host: it drives WheelPinch directly and
 * compares the text lines that RecordingSink writes for the events it receives.
 */
using Vela.Engine.Hosting;
using Vela.Engine.Input;

namespace Vela.Engine.Tests.Input;

public class InputDeviceTests
{
    [Fact]
    public void Keys_report_held_pressed_and_released_by_frame_and_a_tap_within_one_frame()
    {
        using var host = new HeadlessHost();
        host.Input.PressKey(Key.W);
        host.Step();
        Assert.True(Keys.Held(Key.W) && Keys.Pressed(Key.W) && !Keys.Released(Key.W));
        host.Step();
        Assert.True(Keys.Held(Key.W) && !Keys.Pressed(Key.W));
        host.Input.ReleaseKey(Key.W);
        host.Step();
        Assert.True(!Keys.Held(Key.W) && Keys.Released(Key.W));

        host.Input.TapKey(Key.SPACE);
        host.Step();
        // Both edges are reported although the key is up again when the frame reads it, so a quick
        // tap is not lost.
        Assert.True(Keys.Pressed(Key.SPACE) && Keys.Released(Key.SPACE) && !Keys.Held(Key.SPACE));
    }

    [Fact]
    public void Mouse_is_touch_zero_without_a_touch_screen_and_pointer_delta_is_per_frame()
    {
        using var host = new HeadlessHost();
        host.Input.PointerDown(new Vector2(100, 100));
        host.Step();
        Assert.Equal(1, Touches.Count);
        Assert.Equal(TouchPhase.BEGAN, Touches.Get(0).Phase);
        host.Input.MovePointer(new Vector2(130, 90));
        host.Step();
        // The delta is the new position minus the last frame's: (130,90) - (100,100) = (30,-10).
        Assert.Equal(new Vector2(30, -10), Pointer.Delta);
        Assert.Equal(new Touch(0, new Vector2(130, 90), new Vector2(30, -10), TouchPhase.MOVED), Touches.Get(0));
        host.Input.PointerUp();
        host.Step();
        // A lifted touch is still listed for one frame as ENDED, and only the next step removes
        // it.
        Assert.Equal(TouchPhase.ENDED, Touches.Get(0).Phase);
        Assert.True(Pointer.Released());
        host.Step();
        Assert.Equal(0, Touches.Count);
        Assert.Equal(Vector2.Zero, Pointer.Delta);
    }

    [Fact]
    public void Emulated_tilt_eases_x_towards_the_keys_at_the_rate_and_back_to_level()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        Tilt.Emulation.Rate = 2f;
        Assert.False(Tilt.HasSensor);
        host.Input.PressKey(Key.D);
        host.Step();
        // A rate of 2 per second over a 0.1 s frame moves x by 0.2.
        Assert.Equal(0.2f, Tilt.Vector.X, 4);
        host.StepFrames(10);
        // Ten more frames would add 2.0, but x stops at 1.
        Assert.Equal(1f, Tilt.Vector.X, 4);
        host.Input.ReleaseKey(Key.D);
        host.Input.PressKey(Key.LEFT);
        host.StepFrames(3);
        // Changing keys does not jump: three frames at 0.2 bring x from 1 down to 0.4.
        Assert.Equal(0.4f, Tilt.Vector.X, 4);
        host.Input.SetTilt(new Vector3(0.3f, 0f, -0.95f));
        host.Step();
        Assert.True(Tilt.HasSensor);
        // Once a device reading arrives, it takes over from the keys, and x equals the reading
        // exactly.
        Assert.Equal(0.3f, Tilt.Vector.X);
    }

    [Fact]
    public void Gamepad_buttons_have_edges_and_unreported_pads_are_disconnected()
    {
        using var host = new HeadlessHost();
        host.Input.SetGamepad(0, new GamepadState(new Vector2(0.5f, 0f), Vector2.Zero, 0f, 1f, GamepadButton.A));
        host.Step();
        Assert.True(Gamepads.IsConnected(0) && Gamepads.Pressed(GamepadButton.A) && Gamepads.State().RightTrigger == 1f);
        host.Step();
        Assert.True(Gamepads.Held(GamepadButton.A) && !Gamepads.Pressed(GamepadButton.A));
        host.Input.DisconnectGamepad(0);
        host.Step();
        Assert.False(Gamepads.IsConnected(0));
        // Losing the pad counts as letting go: the button held until now reports a release edge.
        Assert.True(Gamepads.Released(GamepadButton.A));
    }

    [Fact]
    public void Wheel_pinch_puts_two_synthetic_fingers_around_the_pointer_that_spread_on_wheel_up()
    {
        var sink = new RecordingSink();
        var pinch = new WheelPinch { PixelsPerNotch = 20f, StartHalfDistance = 100f };
        var p = new Vector2(400, 300);
        pinch.Apply(sink, p, 1f, primaryHeld: false);
        // The fingers start 100 pixels either side of the pointer, at 300 and 500. One notch
        // widens the gap by 20, so each finger moves 10, to 290 and 510. The touches go down at
        // the starting distance before they move, all in one call.
        Assert.Equal(["down 0 300,300 s", "down 1 500,300 s", "press s", "move 0 290,300", "move 1 510,300"], sink.Lines);
        sink.Lines.Clear();
        pinch.Apply(sink, p, -2f, primaryHeld: true);
        // Two notches down narrow the gap by 40, so each finger moves in by 20. The pinch is
        // already running, so nothing is pressed again.
        Assert.Equal(["move 0 310,300", "move 1 490,300"], sink.Lines);
        sink.Lines.Clear();
        pinch.Apply(sink, p, 0f, primaryHeld: true);
        // A call without wheel movement ends the pinch and lifts both fingers and the button.
        Assert.Equal(["up 0", "up 1", "release"], sink.Lines);
    }

    /// <summary>
    /// Turns each recorded event into a short line, with a trailing "s" for synthetic ones, so that
    /// a test can compare content and order together. Screen size, gamepad and tilt events are
    /// dropped, and button names are left out.
    /// </summary>
    private sealed class RecordingSink : IInputSink
    {
        public List<string> Lines { get; } = [];

        public void ScreenSize(int width, int height)
        {
        }

        public void KeyDown(Key key) => Lines.Add($"key {key}");

        public void KeyUp(Key key) => Lines.Add($"keyup {key}");

        public void PointerMoved(Vector2 position) => Lines.Add($"pointer {position.X},{position.Y}");

        public void PointerDown(PointerButton button, bool synthetic = false) => Lines.Add(synthetic ? "press s" : "press");

        public void PointerUp(PointerButton button) => Lines.Add("release");

        public void Wheel(float delta) => Lines.Add($"wheel {delta}");

        public void TouchDown(int id, Vector2 position, bool synthetic = false) => Lines.Add($"down {id} {position.X},{position.Y}{(synthetic ? " s" : "")}");

        public void TouchMoved(int id, Vector2 position) => Lines.Add($"move {id} {position.X},{position.Y}");

        public void TouchUp(int id) => Lines.Add($"up {id}");

        public void Typed(char c) => Lines.Add($"typed {c}");

        public void Gamepad(int index, in GamepadState state)
        {
        }

        public void DeviceTilt(Vector3? g)
        {
        }
    }
}
