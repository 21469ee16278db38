using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>
/// What a source reports. Positions are screen pixels with the origin at the bottom-left, y up.
/// Buttons and keys are reported as transitions (a press and a release in one poll still count as a
/// press and a release this frame); gamepads, tilt and the screen size as levels.
/// </summary>
public interface IInputSink
{
    /// <summary>The drawing area in pixels (passed on to the engine's screen).</summary>
    void ScreenSize(int width, int height);

    void KeyDown(Key key);

    void KeyUp(Key key);

    void PointerMoved(Vector2 position);

    /// <param name="synthetic">Made up by the host (the wheel pinch), not a real press: the UI ignores it.</param>
    void PointerDown(PointerButton button, bool synthetic = false);

    void PointerUp(PointerButton button);

    /// <summary>Wheel notches; positive away from the user.</summary>
    void Wheel(float delta);

    void TouchDown(int id, Vector2 position, bool synthetic = false);

    void TouchMoved(int id, Vector2 position);

    void TouchUp(int id);

    /// <summary>A character typed for text entry (layout and shift already applied).</summary>
    void Typed(char c);

    /// <summary>A connected gamepad's state this poll; pads not reported in a poll count as disconnected.</summary>
    void Gamepad(int index, in GamepadState state);

    /// <summary>The device's acceleration in g, or null when it has no tilt sensor (the tilt is then emulated).</summary>
    void DeviceTilt(Vector3? g);
}
