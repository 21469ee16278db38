namespace Vela;

/// <summary>
/// Waits for the next key (or gamepad button) to bind it. Escape (or gamepad B) cancels a key
/// capture, Escape a button capture; a pointer press anywhere cancels either. One capture at a
/// time; the press that started it is not taken.
/// </summary>
public sealed class KeyCapture : Behaviour
{
    private static KeyCapture? active;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.NONE).ToArray();

    static KeyCapture()
    {
        EngineReset.Register(static () =>
        {
            active = null;
            endedFrame = -1;
        });
    }

    private Action<Key>? onKey;
    private Action<GamepadButton>? onPad;
    private Action? onCancel;
    private Action? onClear;
    private long startFrame;

    private static long endedFrame = -1;

    /// <summary>
    /// A capture is waiting, or ended this frame: the menu's own keys stand still meanwhile, so the
    /// Escape that cancels a capture does not also close the panel.
    /// </summary>
    public static bool Active => (active.IsAlive() && active!.waiting) || endedFrame == Clock.FrameCount;

    private bool waiting;

    /// <param name="cleared">Delete or Backspace empties the slot instead, where given.</param>
    public void CaptureKey(Action<Key> done, Action cancelled, Action? cleared = null) => Begin(done, null, cancelled, cleared);

    public void CapturePad(Action<GamepadButton> done, Action cancelled, Action? cleared = null) => Begin(null, done, cancelled, cleared);

    public void Cancel()
    {
        if (!waiting)
        {
            return;
        }
        waiting = false;
        active = null;
        endedFrame = Clock.FrameCount;
        onCancel?.Invoke();
    }

    private void Begin(Action<Key>? key, Action<GamepadButton>? pad, Action cancelled, Action? cleared)
    {
        onClear = cleared;
        if (Active)
        {
            active!.Cancel();
        }
        onKey = key;
        onPad = pad;
        onCancel = cancelled;
        startFrame = Clock.FrameCount;
        waiting = true;
        active = this;
    }

    protected override void OnDisabled() => Cancel();

    protected override void OnFrame()
    {
        if (!waiting || Clock.FrameCount <= startFrame)
        {
            return;
        }
        // A gamepad player who opened a key slot by mistake leaves it with B.
        if (Pointer.Pressed() || (onKey != null && (Keys.Pressed(Key.ESCAPE) || Gamepads.AnyPressed(GamepadButton.B))))
        {
            Cancel();
            return;
        }
        if (onClear != null && (Keys.Pressed(Key.DELETE) || Keys.Pressed(Key.BACKSPACE)))
        {
            Finish();
            onClear();
            return;
        }
        if (onKey != null)
        {
            foreach (Key k in AllKeys)
            {
                if (Keys.Pressed(k))
                {
                    Finish();
                    onKey(k);
                    return;
                }
            }
        }
        else if (onPad != null)
        {
            if (Keys.Pressed(Key.ESCAPE))
            {
                Cancel();
                return;
            }
            foreach (GamepadButton b in GameSettings.PadButtons)
            {
                if (Gamepads.AnyPressed(b))
                {
                    Finish();
                    onPad(b);
                    return;
                }
            }
        }
    }

    private void Finish()
    {
        waiting = false;
        active = null;
        endedFrame = Clock.FrameCount;
    }

    /// <summary>How a key is written on its binding button.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.UP => "↑",
        Key.DOWN => "↓",
        Key.LEFT => "←",
        Key.RIGHT => "→",
        Key.SPACE => "Space",
        Key.ENTER => "Enter",
        Key.ESCAPE => "Esc",
        Key.BACKSPACE => "Backspace",
        Key.LEFT_SHIFT => "Left Shift",
        Key.RIGHT_SHIFT => "Right Shift",
        Key.LEFT_CONTROL => "Left Ctrl",
        Key.RIGHT_CONTROL => "Right Ctrl",
        Key.LEFT_ALT => "Left Alt",
        Key.RIGHT_ALT => "Right Alt",
        Key.PAGE_UP => "Page Up",
        Key.PAGE_DOWN => "Page Down",
        >= Key.DIGIT_0 and <= Key.DIGIT_9 => ((int)(key - Key.DIGIT_0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.KEYPAD_0 and <= Key.KEYPAD_9 => "Num " + ((int)(key - Key.KEYPAD_0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Title(key.ToString()),
    };

    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.LEFT_BUMPER => "LB",
        GamepadButton.RIGHT_BUMPER => "RB",
        GamepadButton.LEFT_STICK => "Left stick",
        GamepadButton.RIGHT_STICK => "Right stick",
        GamepadButton.START => "Start",
        GamepadButton.BACK => "Back",
        GamepadButton.DPAD_UP => "D-pad ↑",
        GamepadButton.DPAD_DOWN => "D-pad ↓",
        GamepadButton.DPAD_LEFT => "D-pad ←",
        GamepadButton.DPAD_RIGHT => "D-pad →",
        _ => button.ToString(),
    };

    private static string Title(string name)
    {
        if (name.Length <= 1)
        {
            return name;
        }
        string[] words = name.Split('_');
        for (int i = 0; i < words.Length; i++)
        {
            words[i] = words[i][..1] + words[i][1..].ToLowerInvariant();
        }
        return string.Join(' ', words);
    }
}
