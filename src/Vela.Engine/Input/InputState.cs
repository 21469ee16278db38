/*
 * Turns the transitions and levels an input source reports into per-frame state that the static
 * facades read. A frame runs BeginFrame, then the source's calls through IInputSink, then EndPoll,
 * which derives pointer movement, typed text, touches, pad connections and the emulated tilt. Held
 * flags for keys and buttons carry over between frames, while pressed and released marks last for
 * one. Key and button reports that repeat the current state leave no new mark.
 */
using System.Numerics;
using System.Text;

namespace Vela.Engine.Input;

/// <summary>The devices as of this frame, built from what the source reported. Main thread only.</summary>
internal sealed class InputState : IInputSink
{
    public const int MAX_GAMEPADS = 4;
    /// <summary>
    /// Sizes the key arrays by the last accepted key; Index rejects any key with a greater value.
    /// </summary>
    private const int KEY_COUNT = (int)Key.KEYPAD_ENTER + 1;
    private const int BUTTON_COUNT = 3;

    private readonly bool[] keyHeld = new bool[KEY_COUNT];
    private readonly bool[] keyPressed = new bool[KEY_COUNT];
    private readonly bool[] keyReleased = new bool[KEY_COUNT];

    private readonly bool[] buttonHeld = new bool[BUTTON_COUNT];
    private readonly bool[] buttonPressed = new bool[BUTTON_COUNT];
    private readonly bool[] buttonReleased = new bool[BUTTON_COUNT];

    /// <summary>
    /// Fingers tracked across frames, at most one record per id; the touches list is rebuilt from
    /// it at each EndPoll.
    /// </summary>
    private readonly List<TouchRecord> sourceTouches = [];
    private readonly List<Touch> touches = [];

    private readonly GamepadState[] pads = new GamepadState[MAX_GAMEPADS];
    private readonly GamepadState[] previousPads = new GamepadState[MAX_GAMEPADS];
    private readonly bool[] padConnected = new bool[MAX_GAMEPADS];
    private readonly bool[] padReported = new bool[MAX_GAMEPADS];

    private readonly StringBuilder typed = new();
    private Vector2 framePointerStart;
    private Vector3? deviceTilt;
    private float emulatedTiltX;

    private sealed class TouchRecord
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FrameStart;
        public bool Began;
        public bool Ended;
        public bool Synthetic;
    }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float WheelDelta { get; private set; }

    public bool PrimaryPressSynthetic { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public IReadOnlyList<Touch> Touches => touches;

    public bool HasTiltSensor => deviceTilt.HasValue;

    /// <summary>A real (not synthetic) touch has been reported: the host has a touch screen.</summary>
    public bool TouchScreenSeen { get; private set; }

    public Vector3 Tilt => deviceTilt ?? EmulatedVector(emulatedTiltX);

    /// <summary>Starts a frame: this-frame marks are cleared; held state carries over.</summary>
    public void BeginFrame()
    {
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        WheelDelta = 0f;
        typed.Clear();
        framePointerStart = PointerPosition;
        // Lifted fingers stay through the frame in which they ended, so readers see ENDED once
        // before the record goes.
        sourceTouches.RemoveAll(static t => t.Ended);
        foreach (TouchRecord t in sourceTouches)
        {
            t.FrameStart = t.Position;
            t.Began = false;
        }
        // Must run before the poll overwrites pads, or presses and releases could not be told from
        // held buttons.
        Array.Copy(pads, previousPads, MAX_GAMEPADS);
        Array.Clear(padReported);
    }

    /// <summary>Ends the poll: derives touches, gamepad connections and the emulated tilt.</summary>
    public void EndPoll(float unscaledDelta)
    {
        // Net movement over the poll: moves from x 100 to 110 and back to 105 give 5.
        PointerDelta = PointerPosition - framePointerStart;
        TypedText = typed.ToString();
        for (int i = 0; i < MAX_GAMEPADS; i++)
        {
            padConnected[i] = padReported[i];
            if (!padReported[i])
            {
                // Clears what an unplugged pad last held, so its buttons and sticks do not stay
                // stuck.
                pads[i] = default;
            }
        }
        BuildTouches();
        StepTiltEmulation(unscaledDelta);
    }

    private void BuildTouches()
    {
        touches.Clear();
        if (sourceTouches.Count > 0)
        {
            foreach (TouchRecord t in sourceTouches)
            {
                // Ended is tested first, so a finger that lands and lifts within one poll shows
                // only as ENDED.
                TouchPhase phase = t.Ended ? TouchPhase.ENDED
                    : t.Began ? TouchPhase.BEGAN
                    : t.Position != t.FrameStart ? TouchPhase.MOVED
                    : TouchPhase.STATIONARY;
                touches.Add(new Touch(t.Id, t.Position, t.Position - t.FrameStart, phase, t.Synthetic));
            }
            return;
        }
        // Without a touch screen the primary mouse button is finger 0.
        int p = (int)PointerButton.PRIMARY;
        if (buttonHeld[p] || buttonPressed[p] || buttonReleased[p])
        {
            TouchPhase phase = buttonPressed[p] ? TouchPhase.BEGAN
                : !buttonHeld[p] ? TouchPhase.ENDED
                : PointerDelta != Vector2.Zero ? TouchPhase.MOVED
                : TouchPhase.STATIONARY;
            // Travel before the press is not part of the drag, so a new touch starts with no
            // movement.
            Vector2 delta = phase == TouchPhase.BEGAN ? Vector2.Zero : PointerDelta;
            touches.Add(new Touch(0, PointerPosition, delta, phase, PrimaryPressSynthetic));
        }
    }

    private void StepTiltEmulation(float dt)
    {
        // The full name is needed because this class's own Tilt property hides the static class.
        TiltEmulation e = Vela.Engine.Input.Tilt.Emulation;
        float aim = 0f;
        // Index loops: foreach over the interface would box an enumerator every frame.
        IReadOnlyList<Key> right = e.RightKeys;
        for (int i = 0; i < right.Count; i++)
        {
            if (IsHeld(right[i]))
            {
                aim += 1f;
                // Several keys for one side count once; left and right held together cancel to 0.
                break;
            }
        }
        IReadOnlyList<Key> left = e.LeftKeys;
        for (int i = 0; i < left.Count; i++)
        {
            if (IsHeld(left[i]))
            {
                aim -= 1f;
                break;
            }
        }
        // Outside the dead zone the stick replaces the keys' aim and is used unscaled: with a zone
        // of 0.15, 0.2 aims at 0.2.
        if (e.UseGamepad && padConnected[0] && MathF.Abs(pads[0].LeftStick.X) > e.StickDeadZone)
        {
            aim = Math.Clamp(pads[0].LeftStick.X, -1f, 1f);
        }
        float step = MathF.Max(e.Rate, 0f) * MathF.Max(dt, 0f);
        float d = aim - emulatedTiltX;
        // Snaps to the aim once within one step, so it cannot overshoot. At rate 2 and 0.1 s
        // frames the step is 0.2, taking x from 0 to 1 in five frames.
        emulatedTiltX = MathF.Abs(d) <= step ? aim : emulatedTiltX + MathF.Sign(d) * step;
    }

    /// <summary>
    /// Keeps the vector at length 1, like gravity on a tilted device: x 0.6 gives z −0.8. The inner
    /// Max stops rounding from passing a negative number to the root.
    /// </summary>
    private static Vector3 EmulatedVector(float x) => new(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));

    public bool IsHeld(Key key) => Index(key) is int i && keyHeld[i];

    public bool WasPressed(Key key) => Index(key) is int i && keyPressed[i];

    public bool WasReleased(Key key) => Index(key) is int i && keyReleased[i];

    public bool IsHeld(PointerButton b) => buttonHeld[(int)b];

    public bool WasPressed(PointerButton b) => buttonPressed[(int)b];

    public bool WasReleased(PointerButton b) => buttonReleased[(int)b];

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so one comparison checks both ends.
    /// </summary>
    public bool PadConnected(int index) => (uint)index < MAX_GAMEPADS && padConnected[index];

    public GamepadState Pad(int index) => (uint)index < MAX_GAMEPADS ? pads[index] : default;

    public GamepadState PreviousPad(int index) => (uint)index < MAX_GAMEPADS ? previousPads[index] : default;

    private static int? Index(Key key) => key > Key.NONE && (int)key < KEY_COUNT ? (int)key : null;

    // IInputSink

    public void ScreenSize(int width, int height)
    {
        // Empty sizes are ignored, and SetSize is called only on a real change.
        if (width > 0 && height > 0 && (width != Platform.Screen.Width || height != Platform.Screen.Height))
        {
            Platform.Screen.SetSize(width, height);
        }
    }

    public void KeyDown(Key key)
    {
        if (Index(key) is int i)
        {
            // Repeated downs for a held key do not count as new presses.
            if (!keyHeld[i])
            {
                keyPressed[i] = true;
            }
            keyHeld[i] = true;
        }
    }

    public void KeyUp(Key key)
    {
        if (Index(key) is int i && keyHeld[i])
        {
            keyReleased[i] = true;
            keyHeld[i] = false;
        }
    }

    public void PointerMoved(Vector2 position)
    {
        // A NaN or infinite coordinate would spoil later deltas, so the last good position is
        // kept.
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            PointerPosition = position;
        }
    }

    public void PointerDown(PointerButton button, bool synthetic = false)
    {
        int b = (int)button;
        if ((uint)b >= BUTTON_COUNT || buttonHeld[b])
        {
            return;
        }
        buttonHeld[b] = true;
        buttonPressed[b] = true;
        if (button == PointerButton.PRIMARY)
        {
            // Stays set after the button goes up, until the next primary press, so the release can
            // still be recognised as synthetic.
            PrimaryPressSynthetic = synthetic;
        }
    }

    public void PointerUp(PointerButton button)
    {
        int b = (int)button;
        if ((uint)b < BUTTON_COUNT && buttonHeld[b])
        {
            buttonHeld[b] = false;
            buttonReleased[b] = true;
        }
    }

    public void Wheel(float delta)
    {
        if (float.IsFinite(delta))
        {
            // Several wheel reports in one poll add up.
            WheelDelta += delta;
        }
    }

    public void TouchDown(int id, Vector2 position, bool synthetic = false)
    {
        TouchScreenSeen |= !synthetic;
        TouchRecord? t = Find(id);
        // A second down for a finger already on the screen only moves it; its phase and synthetic
        // mark stay.
        if (t != null && !t.Ended)
        {
            t.Position = position;
            return;
        }
        if (t != null)
        {
            // An id reused in the poll in which it was lifted gets a fresh record, so this frame
            // shows BEGAN for it.
            sourceTouches.Remove(t);
        }
        sourceTouches.Add(new TouchRecord { Id = id, Position = position, FrameStart = position, Began = true, Synthetic = synthetic });
    }

    public void TouchMoved(int id, Vector2 position)
    {
        if (Find(id) is { Ended: false } t)
        {
            t.Position = position;
        }
    }

    public void TouchUp(int id)
    {
        if (Find(id) is { Ended: false } t)
        {
            // Only marked here; BeginFrame removes the record next frame. Later moves for this id
            // are ignored.
            t.Ended = true;
        }
    }

    private TouchRecord? Find(int id)
    {
        foreach (TouchRecord t in sourceTouches)
        {
            if (t.Id == id)
            {
                return t;
            }
        }
        return null;
    }

    public void Typed(char c) => typed.Append(c);

    public void Gamepad(int index, in GamepadState state)
    {
        if ((uint)index < MAX_GAMEPADS)
        {
            pads[index] = state;
            // Has to be repeated every poll, since BeginFrame clears the mark and EndPoll treats
            // an unmarked pad as disconnected.
            padReported[index] = true;
        }
    }

    /// <summary>
    /// The last report holds until the next one; null switches Tilt over to the emulated vector.
    /// </summary>
    public void DeviceTilt(Vector3? g) => deviceTilt = g;
}
