using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>
/// Input for tests: every call is queued and reaches the engine at the next frame's poll, in call
/// order, exactly as a device's events would. Keys and buttons stay held until released; gamepads,
/// the tilt and the screen size stay as last set.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<IInputSink>> queued = [];
    private readonly GamepadState?[] pads = new GamepadState?[InputState.MAX_GAMEPADS];
    private Vector3? tilt;
    private (int W, int H)? screen;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Resizes the screen from the next frame on (the engine's screen is 1280x720 until then).</summary>
    public void SetScreenSize(int w, int h)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(w);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(h);
        screen = (w, h);
    }

    public void PressKey(Key key) => queued.Add(s => s.KeyDown(key));

    public void ReleaseKey(Key key) => queued.Add(s => s.KeyUp(key));

    /// <summary>Down and up within one frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void MovePointer(Vector2 position)
    {
        PointerPosition = position;
        queued.Add(s => s.PointerMoved(position));
    }

    public void PointerDown(Vector2 position, PointerButton button = PointerButton.PRIMARY)
    {
        MovePointer(position);
        queued.Add(s => s.PointerDown(button));
    }

    public void PointerUp(PointerButton button = PointerButton.PRIMARY) => queued.Add(s => s.PointerUp(button));

    public void PointerUp(Vector2 position, PointerButton button = PointerButton.PRIMARY)
    {
        MovePointer(position);
        PointerUp(button);
    }

    /// <summary>Press and release at one spot within one frame.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        PointerUp();
    }

    public void Scroll(float notches) => queued.Add(s => s.Wheel(notches));

    public void TouchDown(int id, Vector2 position) => queued.Add(s => s.TouchDown(id, position));

    public void TouchMove(int id, Vector2 position) => queued.Add(s => s.TouchMoved(id, position));

    public void TouchUp(int id) => queued.Add(s => s.TouchUp(id));

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        queued.Add(s =>
        {
            foreach (char c in text)
            {
                s.Typed(c);
            }
        });
    }

    public void SetGamepad(int index, GamepadState state)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, InputState.MAX_GAMEPADS);
        pads[index] = state;
    }

    public void DisconnectGamepad(int index) => pads[index] = null;

    /// <summary>A tilt sensor reading in g; null removes the sensor (the tilt is then emulated from keys).</summary>
    public void SetTilt(Vector3? g) => tilt = g;

    public void Poll(IInputSink sink)
    {
        if (screen is var (w, h))
        {
            sink.ScreenSize(w, h);
        }
        // Run what the calls queued; a call made while polling waits for the next frame.
        Action<IInputSink>[] now = queued.ToArray();
        queued.Clear();
        foreach (Action<IInputSink> a in now)
        {
            a(sink);
        }
        for (int i = 0; i < pads.Length; i++)
        {
            if (pads[i] is GamepadState p)
            {
                sink.Gamepad(i, p);
            }
        }
        sink.DeviceTilt(tilt);
    }
}
