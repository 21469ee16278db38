using System.Globalization;

namespace Vela;

/// <summary>
/// Which keys and gamepad controls drive the car: the driver input reads them directly (the on-screen
/// widgets only show them), and outside driving they ease the emulated tilt. Stored in the profile as
/// key names ("W,UP") under "bind_*" keys; unknown names are skipped with a log line.
/// </summary>
public sealed class KeyBindings
{
    public const string ACCELERATOR_TAG = ProfileKeys.BIND_ACCELERATOR;
    public const string BRAKE_TAG = ProfileKeys.BIND_BRAKE;
    public const string HANDBRAKE_TAG = ProfileKeys.BIND_HANDBRAKE;
    public const string LEFT_TAG = ProfileKeys.BIND_LEFT;
    public const string RIGHT_TAG = ProfileKeys.BIND_RIGHT;
    public const string PRECISION_TAG = ProfileKeys.BIND_PRECISION;
    public const string TILT_RATE_TAG = ProfileKeys.BIND_TILT_RATE;

    private static KeyBindings? current;

    // Driver inputs reading the keys now; while any does, the emulated tilt leaves the keys to it,
    // or tilt steering would follow the same keys a second time, at its own slower rate.
    private static int drivers;

    static KeyBindings()
    {
        EngineReset.Register(static () =>
        {
            current = null;
            drivers = 0;
            Store = new ProfileBindingStore();
        });
    }

    public Key[] accelerator = [Key.W, Key.UP];
    public Key[] brake = [Key.S, Key.DOWN];
    public Key[] handbrake = [Key.SPACE];
    public Key[] left = [Key.A, Key.LEFT];
    public Key[] right = [Key.D, Key.RIGHT];

    /// <summary>Held with the accelerator, the car drives no faster than walking pace: for the last metres into a bay.</summary>
    public Key[] precision = [Key.LEFT_SHIFT, Key.RIGHT_SHIFT];

    /// <summary>Gamepad: the right trigger is the accelerator, the left the brake, this button the handbrake, the left stick steers.</summary>
    public GamepadButton padHandbrake = GamepadButton.X;

    // Buttons beside the triggers and the stick, for pads without analogue triggers or players who prefer them; none by default.
    public GamepadButton padAccelerator = GamepadButton.NONE;
    public GamepadButton padBrake = GamepadButton.NONE;
    public GamepadButton padLeft = GamepadButton.NONE;
    public GamepadButton padRight = GamepadButton.NONE;
    public GamepadButton padPrecision = GamepadButton.NONE;

    /// <summary>The triggers' dead zone: below it a trigger presses nothing, above it its pedal follows it from 0 to 1.</summary>
    public float triggerThreshold = 0.3f;

    public float stickDeadZone = 0.2f;

    /// <summary>How fast the keys ease the emulated tilt, units per second.</summary>
    public float tiltRate = 2f;

    /// <summary>How fast the keys turn the on-screen wheel, degrees per second.</summary>
    public float wheelTurnSpeed = 600f;

    public static IBindingStore Store { get; set; } = new ProfileBindingStore();

    /// <summary>The bindings in use, read from the store on first use.</summary>
    public static KeyBindings Current => current ??= Load(Store);

    /// <summary>Replaces the bindings in use (and the emulated tilt's keys), optionally saving them.</summary>
    public static void Use(KeyBindings bindings, bool save = true)
    {
        current = bindings ?? throw new ArgumentNullException(nameof(bindings));
        if (save)
        {
            bindings.Save(Store);
        }
        bindings.ApplyToTilt();
    }

    public static KeyBindings Load(IBindingStore store)
    {
        var b = new KeyBindings();
        b.accelerator = ReadKeys(store, ACCELERATOR_TAG, b.accelerator);
        b.brake = ReadKeys(store, BRAKE_TAG, b.brake);
        b.handbrake = ReadKeys(store, HANDBRAKE_TAG, b.handbrake);
        b.left = ReadKeys(store, LEFT_TAG, b.left);
        b.right = ReadKeys(store, RIGHT_TAG, b.right);
        b.precision = ReadKeys(store, PRECISION_TAG, b.precision);
        b.padAccelerator = ReadPad(store, ProfileKeys.BIND_PAD_ACCELERATOR, b.padAccelerator);
        b.padBrake = ReadPad(store, ProfileKeys.BIND_PAD_BRAKE, b.padBrake);
        b.padLeft = ReadPad(store, ProfileKeys.BIND_PAD_LEFT, b.padLeft);
        b.padRight = ReadPad(store, ProfileKeys.BIND_PAD_RIGHT, b.padRight);
        b.padPrecision = ReadPad(store, ProfileKeys.BIND_PAD_PRECISION, b.padPrecision);
        b.padHandbrake = ReadPad(store, ProfileKeys.PAD_HANDBRAKE, b.padHandbrake);
        string? rate = store.Read(TILT_RATE_TAG);
        if (rate != null)
        {
            if (float.TryParse(rate, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) && r > 0f && float.IsFinite(r))
            {
                b.tiltRate = r;
            }
            else
            {
                Log.Warning($"Key bindings: bad tilt rate '{rate}', keeping {b.tiltRate}");
            }
        }
        return b;
    }

    public void Save(IBindingStore store)
    {
        store.Write(ACCELERATOR_TAG, Join(accelerator));
        store.Write(BRAKE_TAG, Join(brake));
        store.Write(HANDBRAKE_TAG, Join(handbrake));
        store.Write(LEFT_TAG, Join(left));
        store.Write(RIGHT_TAG, Join(right));
        store.Write(PRECISION_TAG, Join(precision));
        store.Write(TILT_RATE_TAG, tiltRate.ToString(CultureInfo.InvariantCulture));
        store.Write(ProfileKeys.BIND_PAD_ACCELERATOR, padAccelerator.ToString());
        store.Write(ProfileKeys.BIND_PAD_BRAKE, padBrake.ToString());
        store.Write(ProfileKeys.BIND_PAD_LEFT, padLeft.ToString());
        store.Write(ProfileKeys.BIND_PAD_RIGHT, padRight.ToString());
        store.Write(ProfileKeys.BIND_PAD_PRECISION, padPrecision.ToString());
        store.Write(ProfileKeys.PAD_HANDBRAKE, padHandbrake.ToString());
    }

    /// <summary>Sets the engine's emulated tilt (devices without a tilt sensor) to these keys and rate; no keys while a driver input reads them.</summary>
    public void ApplyToTilt()
    {
        bool free = drivers == 0;
        Tilt.Emulation.LeftKeys = free ? left : [];
        Tilt.Emulation.RightKeys = free ? right : [];
        Tilt.Emulation.UseGamepad = free;
        Tilt.Emulation.Rate = tiltRate;
        Tilt.Emulation.StickDeadZone = stickDeadZone;
    }

    /// <summary>A driver input starts reading the steering keys and the stick itself.</summary>
    internal static void DriverTakesKeys()
    {
        drivers++;
        Current.ApplyToTilt();
    }

    internal static void DriverLeavesKeys()
    {
        drivers = Math.Max(0, drivers - 1);
        // Unloaded bindings (after an engine reset) have nothing to give back: the tilt is at its defaults.
        current?.ApplyToTilt();
    }

    /// <summary>The stored form of a binding: key names, comma-separated.</summary>
    internal static string Join(Key[] keys) => string.Join(",", keys.Select(k => k.ToString()));

    /// <summary>
    /// Reads a binding; a stored name that is no key is skipped with a log line, and nothing usable
    /// gives the default. An empty value is an action the player left without a key.
    /// </summary>
    internal static Key[] ReadKeys(IBindingStore store, string tag, Key[] fallback)
    {
        string? text = store.Read(tag);
        if (text == null)
        {
            return fallback;
        }
        if (text.Length == 0)
        {
            return [];
        }
        var keys = new List<Key>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (char.IsLetter(part[0]) && Enum.TryParse(part, ignoreCase: false, out Key k) && k != Key.NONE && Enum.IsDefined(k))
            {
                keys.Add(k);
            }
            else
            {
                Log.Warning($"Key bindings: unknown key '{part}' under '{tag}' skipped");
            }
        }
        if (keys.Count == 0)
        {
            Log.Warning($"Key bindings: nothing usable under '{tag}', using the default");
            return fallback;
        }
        return keys.ToArray();
    }

    /// <summary>Reads a gamepad button; "NONE" is an action without a button, anything not bindable gives the default with a log line.</summary>
    internal static GamepadButton ReadPad(IBindingStore store, string tag, GamepadButton fallback)
    {
        string? text = store.Read(tag);
        if (text == null)
        {
            return fallback;
        }
        if (text == nameof(GamepadButton.NONE))
        {
            return GamepadButton.NONE;
        }
        if (char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: false, out GamepadButton b) && GameSettings.PadButtons.Contains(b))
        {
            return b;
        }
        Log.Warning($"Key bindings: '{text}' under '{tag}' is no gamepad button to bind, using {fallback}");
        return fallback;
    }
}
