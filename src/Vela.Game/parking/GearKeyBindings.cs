namespace Vela;

/// <summary>
/// Keys of the game screen beside the driving ones: Q / E step the gear selector towards P / D,
/// 1-4 select P, R, N, D, C changes the view; on the gamepad the bumpers step the gear and Y changes
/// the view. Stored in the profile beside the driving keys ("bind_gear_down" ...), same format.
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

    public Key[] gearDown = [Key.Q];
    public Key[] gearUp = [Key.E];
    public Key[] park = [Key.DIGIT_1, Key.KEYPAD_1];
    public Key[] reverse = [Key.DIGIT_2, Key.KEYPAD_2];
    public Key[] neutral = [Key.DIGIT_3, Key.KEYPAD_3];
    public Key[] drive = [Key.DIGIT_4, Key.KEYPAD_4];
    public Key[] view = [Key.C];

    public GamepadButton padGearDown = GamepadButton.LEFT_BUMPER;
    public GamepadButton padGearUp = GamepadButton.RIGHT_BUMPER;
    public GamepadButton padView = GamepadButton.Y;

    /// <summary>The gear keys <paramref name="gear"/> (0 P .. 3 D) selects.</summary>
    public Key[] KeysOf(int gear) => gear switch
    {
        0 => park,
        1 => reverse,
        2 => neutral,
        _ => drive,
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
    }

    private static string Join(Key[] keys) => KeyBindings.Join(keys);

    private static Key[] Read(IBindingStore store, string tag, Key[] fallback) => KeyBindings.ReadKeys(store, tag, fallback);
}
