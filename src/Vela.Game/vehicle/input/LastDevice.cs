namespace Vela;

/// <summary>The device the player touched last.</summary>
public enum InputDevice
{
    KEYBOARD,
    GAMEPAD,
    POINTER,
}

/// <summary>Whose words a help text uses: the keys, the gamepad's buttons, or touches and swipes.</summary>
public enum HintDevice
{
    KEYBOARD,
    GAMEPAD,
    TOUCH,
}

/// <summary>
/// Which device the player used last, read each frame once the devices are polled; texts that name
/// keys, buttons or gestures follow it. Until anything is pressed it is the keyboard (a desktop).
/// </summary>
public static class LastDevice
{
    private const float STICK_MOVED = 0.5f;
    private const float TRIGGER_PRESSED = 0.5f;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.NONE).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.NONE).ToArray();

    private static InputDevice last;
    private static bool hooked;
    private static readonly Action onPolled = Update;

    static LastDevice()
    {
        EngineReset.Register(static () =>
        {
            last = InputDevice.KEYBOARD;
            hooked = false;
        });
    }

    public static InputDevice Current
    {
        get
        {
            Hook();
            return last;
        }
    }

    /// <summary>
    /// The words for help texts: touch words only with a touch control type chosen (arrows, the
    /// wheel, or tilt on a machine with a tilt sensor) and a finger or the pointer used last.
    /// </summary>
    public static HintDevice Hint => Current switch
    {
        InputDevice.GAMEPAD => HintDevice.GAMEPAD,
        InputDevice.POINTER when TouchControlsChosen => HintDevice.TOUCH,
        _ => HintDevice.KEYBOARD,
    };

    /// <summary>The chosen control type is driven on the screen rather than by keys.</summary>
    public static bool TouchControlsChosen =>
        PlayerInfo.SelectedControlType != PlayerInfo.ControlType.ACCELEROMETER || Tilt.HasSensor;

    /// <summary>Starts following the devices (done by the first reader; again after an engine reset).</summary>
    public static void Hook()
    {
        if (!hooked)
        {
            hooked = true;
            InputSystem.Polled += onPolled;
        }
    }

    /// <summary>Sets the device as if it had just been used (tests, and screens that know better).</summary>
    public static void Set(InputDevice device)
    {
        Hook();
        last = device;
    }

    private static void Update()
    {
        if ((Pointer.Pressed() && !Pointer.PressIsSynthetic) || Pointer.Delta.LengthSquared() > 64f || Pointer.Wheel != 0f)
        {
            last = InputDevice.POINTER;
        }
        IReadOnlyList<Touch> touches = Touches.All;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.BEGAN && !touches[i].Synthetic)
            {
                last = InputDevice.POINTER;
            }
        }
        foreach (Key k in AllKeys)
        {
            if (Keys.Pressed(k))
            {
                last = InputDevice.KEYBOARD;
                return;
            }
        }
        if (!Gamepads.IsConnected(0))
        {
            return;
        }
        GamepadState pad = Gamepads.State(0);
        bool pressed = false;
        for (int i = 0; i < AllButtons.Length && !pressed; i++)
        {
            pressed = Gamepads.Pressed(AllButtons[i]);
        }
        if (pressed || pad.LeftStick.Length() > STICK_MOVED || pad.RightStick.Length() > STICK_MOVED
            || pad.LeftTrigger > TRIGGER_PRESSED || pad.RightTrigger > TRIGGER_PRESSED)
        {
            last = InputDevice.GAMEPAD;
        }
    }
}
