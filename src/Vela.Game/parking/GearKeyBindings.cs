namespace Vela;

/// <summary>
/// Keys of the game screen beside the driving ones: Q / E step the gear selector towards P / D,
/// 1-4 select P, R, N, D, C changes the view, Esc pauses; on the gamepad the bumpers step the gear,
/// Y changes the view and Start pauses. Stored in the profile beside the driving keys
/// ("bind_gear_down" ..., "bind_pad_gear_down" ...), same format.
/// </summary>
public sealed class GearKeyBindings
{
    public const string GEAR_DOWN_TAG = ProfileKeys.BIND_GEAR_DOWN;
    public const string GEAR_UP_TAG = ProfileKeys.BIND_GEAR_UP;
    public const string GEAR_P_TAG = ProfileKeys.BIND_GEAR_P;
    public const string GEAR_R_TAG = ProfileKeys.BIND_GEAR_R;
    public const string GEAR_N_TAG = ProfileKeys.BIND_GEAR_N;
    public const string GEAR_D_TAG = ProfileKeys.BIND_GEAR_D;
    public const string VIEW_TAG = ProfileKeys.BIND_VIEW;
    public const string PAUSE_TAG = ProfileKeys.BIND_PAUSE;

    private static GearKeyBindings? current;

    static GearKeyBindings()
    {
        EngineReset.Register(static () => current = null);
    }

    public Key[] gearDown = [Key.Q];
    public Key[] gearUp = [Key.E];
    public Key[] park = [Key.DIGIT_1, Key.KEYPAD_1];
    public Key[] reverse = [Key.DIGIT_2, Key.KEYPAD_2];
    public Key[] neutral = [Key.DIGIT_3, Key.KEYPAD_3];
    public Key[] drive = [Key.DIGIT_4, Key.KEYPAD_4];
    public Key[] view = [Key.C];
    public Key[] pause = [Key.ESCAPE];

    public GamepadButton padGearDown = GamepadButton.LEFT_BUMPER;
    public GamepadButton padGearUp = GamepadButton.RIGHT_BUMPER;
    public GamepadButton padPark = GamepadButton.NONE;
    public GamepadButton padReverse = GamepadButton.NONE;
    public GamepadButton padNeutral = GamepadButton.NONE;
    public GamepadButton padDrive = GamepadButton.NONE;
    public GamepadButton padView = GamepadButton.Y;
    public GamepadButton padPause = GamepadButton.START;

    /// <summary>The bindings in use, read from the driving keys' store on first use.</summary>
    public static GearKeyBindings Current => current ??= Load(KeyBindings.Store);

    /// <summary>Replaces the bindings in use, optionally saving them.</summary>
    public static void Use(GearKeyBindings bindings, bool save = true)
    {
        current = bindings ?? throw new ArgumentNullException(nameof(bindings));
        if (save)
        {
            bindings.Save(KeyBindings.Store);
        }
    }

    /// <summary>The gear keys <paramref name="gear"/> (0 P .. 3 D) selects.</summary>
    public Key[] KeysOf(int gear) => gear switch
    {
        0 => park,
        1 => reverse,
        2 => neutral,
        _ => drive,
    };

    /// <summary>The gamepad button that selects <paramref name="gear"/>, or NONE.</summary>
    public GamepadButton PadOf(int gear) => gear switch
    {
        0 => padPark,
        1 => padReverse,
        2 => padNeutral,
        _ => padDrive,
    };

    /// <summary>Reads the bindings from the same store as the driving keys; a stored name that is no key is skipped with a log line.</summary>
    public static GearKeyBindings Load(IBindingStore store)
    {
        var b = new GearKeyBindings();
        b.gearDown = Read(store, GEAR_DOWN_TAG, b.gearDown);
        b.gearUp = Read(store, GEAR_UP_TAG, b.gearUp);
        b.park = Read(store, GEAR_P_TAG, b.park);
        b.reverse = Read(store, GEAR_R_TAG, b.reverse);
        b.neutral = Read(store, GEAR_N_TAG, b.neutral);
        b.drive = Read(store, GEAR_D_TAG, b.drive);
        b.view = Read(store, VIEW_TAG, b.view);
        b.pause = Read(store, PAUSE_TAG, b.pause);
        b.padGearDown = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_GEAR_DOWN, b.padGearDown);
        b.padGearUp = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_GEAR_UP, b.padGearUp);
        b.padPark = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_GEAR_P, b.padPark);
        b.padReverse = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_GEAR_R, b.padReverse);
        b.padNeutral = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_GEAR_N, b.padNeutral);
        b.padDrive = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_GEAR_D, b.padDrive);
        b.padView = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_VIEW, b.padView);
        b.padPause = KeyBindings.ReadPad(store, ProfileKeys.BIND_PAD_PAUSE, b.padPause);
        return b;
    }

    public void Save(IBindingStore store)
    {
        store.Write(GEAR_DOWN_TAG, Join(gearDown));
        store.Write(GEAR_UP_TAG, Join(gearUp));
        store.Write(GEAR_P_TAG, Join(park));
        store.Write(GEAR_R_TAG, Join(reverse));
        store.Write(GEAR_N_TAG, Join(neutral));
        store.Write(GEAR_D_TAG, Join(drive));
        store.Write(VIEW_TAG, Join(view));
        store.Write(PAUSE_TAG, Join(pause));
        store.Write(ProfileKeys.BIND_PAD_GEAR_DOWN, padGearDown.ToString());
        store.Write(ProfileKeys.BIND_PAD_GEAR_UP, padGearUp.ToString());
        store.Write(ProfileKeys.BIND_PAD_GEAR_P, padPark.ToString());
        store.Write(ProfileKeys.BIND_PAD_GEAR_R, padReverse.ToString());
        store.Write(ProfileKeys.BIND_PAD_GEAR_N, padNeutral.ToString());
        store.Write(ProfileKeys.BIND_PAD_GEAR_D, padDrive.ToString());
        store.Write(ProfileKeys.BIND_PAD_VIEW, padView.ToString());
        store.Write(ProfileKeys.BIND_PAD_PAUSE, padPause.ToString());
    }

    private static string Join(Key[] keys) => KeyBindings.Join(keys);

    private static Key[] Read(IBindingStore store, string tag, Key[] fallback) => KeyBindings.ReadKeys(store, tag, fallback);
}
