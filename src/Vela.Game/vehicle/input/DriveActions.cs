namespace Vela;

/// <summary>Everything the player does while driving that a key or a gamepad button can be put on.</summary>
public enum DriveAction
{
    ACCELERATE,
    BRAKE,
    HANDBRAKE,
    STEER_LEFT,
    STEER_RIGHT,
    PRECISION,
    CHANGE_VIEW,
    GEAR_DOWN,
    GEAR_UP,
    GEAR_P,
    GEAR_R,
    GEAR_N,
    GEAR_D,
    PAUSE,
}

/// <summary>
/// One table over the driving keys (<see cref="KeyBindings"/>) and the gear, view and pause keys
/// (<see cref="GearKeyBindings"/>), so a key or button is bound once across all of them: putting it
/// on one action takes it from the action that had it, and the outcome is told in words.
/// </summary>
public static class DriveActions
{
    /// <summary>Keys per action the options offer.</summary>
    public const int KEY_SLOTS = 2;

    public static readonly DriveAction[] All = Enum.GetValues<DriveAction>();

    private static int version;

    static DriveActions()
    {
        EngineReset.Register(static () => version = 0);
    }

    /// <summary>Goes up whenever a binding changes, so texts naming keys know to write themselves again.</summary>
    public static int Version => version;

    public static string Label(DriveAction a) => a switch
    {
        DriveAction.ACCELERATE => "Accelerate",
        DriveAction.BRAKE => "Brake / reverse",
        DriveAction.HANDBRAKE => "Handbrake",
        DriveAction.STEER_LEFT => "Steer left",
        DriveAction.STEER_RIGHT => "Steer right",
        DriveAction.PRECISION => "Slow, precise",
        DriveAction.GEAR_DOWN => "Gear down (to P)",
        DriveAction.GEAR_UP => "Gear up (to D)",
        DriveAction.GEAR_P => "Gear P",
        DriveAction.GEAR_R => "Gear R",
        DriveAction.GEAR_N => "Gear N",
        DriveAction.GEAR_D => "Gear D",
        DriveAction.CHANGE_VIEW => "Change view",
        _ => "Pause",
    };

    /// <summary>The object name of an action's row in the options (no spaces or punctuation to trip a path).</summary>
    public static string Id(DriveAction a) => a switch
    {
        DriveAction.ACCELERATE => "Accelerate",
        DriveAction.BRAKE => "Brake",
        DriveAction.HANDBRAKE => "Handbrake",
        DriveAction.STEER_LEFT => "Left",
        DriveAction.STEER_RIGHT => "Right",
        DriveAction.PRECISION => "Precision",
        DriveAction.GEAR_DOWN => "Gear Down",
        DriveAction.GEAR_UP => "Gear Up",
        DriveAction.GEAR_P => "Gear P",
        DriveAction.GEAR_R => "Gear R",
        DriveAction.GEAR_N => "Gear N",
        DriveAction.GEAR_D => "Gear D",
        DriveAction.CHANGE_VIEW => "View",
        _ => "Pause",
    };

    public static Key[] KeysOf(DriveAction a) => KeysOf(a, KeyBindings.Current, GearKeyBindings.Current);

    public static GamepadButton PadOf(DriveAction a) => PadOf(a, KeyBindings.Current, GearKeyBindings.Current);

    /// <summary>The first key of an action as written on screen, or null when it has none.</summary>
    public static string? KeyName(DriveAction a) => KeysOf(a) is { Length: > 0 } k ? KeyCapture.KeyName(k[0]) : null;

    /// <summary>The action's gamepad button as written on screen, or null when it has none.</summary>
    public static string? PadName(DriveAction a) => PadOf(a) is var b && b != GamepadButton.NONE ? KeyCapture.PadName(b) : null;

    public static Key[] KeysOf(DriveAction a, KeyBindings d, GearKeyBindings g) => a switch
    {
        DriveAction.ACCELERATE => d.accelerator,
        DriveAction.BRAKE => d.brake,
        DriveAction.HANDBRAKE => d.handbrake,
        DriveAction.STEER_LEFT => d.left,
        DriveAction.STEER_RIGHT => d.right,
        DriveAction.PRECISION => d.precision,
        DriveAction.GEAR_DOWN => g.gearDown,
        DriveAction.GEAR_UP => g.gearUp,
        DriveAction.GEAR_P => g.park,
        DriveAction.GEAR_R => g.reverse,
        DriveAction.GEAR_N => g.neutral,
        DriveAction.GEAR_D => g.drive,
        DriveAction.CHANGE_VIEW => g.view,
        _ => g.pause,
    };

    public static GamepadButton PadOf(DriveAction a, KeyBindings d, GearKeyBindings g) => a switch
    {
        DriveAction.ACCELERATE => d.padAccelerator,
        DriveAction.BRAKE => d.padBrake,
        DriveAction.HANDBRAKE => d.padHandbrake,
        DriveAction.STEER_LEFT => d.padLeft,
        DriveAction.STEER_RIGHT => d.padRight,
        DriveAction.PRECISION => d.padPrecision,
        DriveAction.GEAR_DOWN => g.padGearDown,
        DriveAction.GEAR_UP => g.padGearUp,
        DriveAction.GEAR_P => g.padPark,
        DriveAction.GEAR_R => g.padReverse,
        DriveAction.GEAR_N => g.padNeutral,
        DriveAction.GEAR_D => g.padDrive,
        DriveAction.CHANGE_VIEW => g.padView,
        _ => g.padPause,
    };

    private static void SetKeys(DriveAction a, KeyBindings d, GearKeyBindings g, Key[] k)
    {
        switch (a)
        {
            case DriveAction.ACCELERATE: d.accelerator = k; break;
            case DriveAction.BRAKE: d.brake = k; break;
            case DriveAction.HANDBRAKE: d.handbrake = k; break;
            case DriveAction.STEER_LEFT: d.left = k; break;
            case DriveAction.STEER_RIGHT: d.right = k; break;
            case DriveAction.PRECISION: d.precision = k; break;
            case DriveAction.GEAR_DOWN: g.gearDown = k; break;
            case DriveAction.GEAR_UP: g.gearUp = k; break;
            case DriveAction.GEAR_P: g.park = k; break;
            case DriveAction.GEAR_R: g.reverse = k; break;
            case DriveAction.GEAR_N: g.neutral = k; break;
            case DriveAction.GEAR_D: g.drive = k; break;
            case DriveAction.CHANGE_VIEW: g.view = k; break;
            default: g.pause = k; break;
        }
    }

    private static void SetPad(DriveAction a, KeyBindings d, GearKeyBindings g, GamepadButton b)
    {
        switch (a)
        {
            case DriveAction.ACCELERATE: d.padAccelerator = b; break;
            case DriveAction.BRAKE: d.padBrake = b; break;
            case DriveAction.HANDBRAKE: d.padHandbrake = b; break;
            case DriveAction.STEER_LEFT: d.padLeft = b; break;
            case DriveAction.STEER_RIGHT: d.padRight = b; break;
            case DriveAction.PRECISION: d.padPrecision = b; break;
            case DriveAction.GEAR_DOWN: g.padGearDown = b; break;
            case DriveAction.GEAR_UP: g.padGearUp = b; break;
            case DriveAction.GEAR_P: g.padPark = b; break;
            case DriveAction.GEAR_R: g.padReverse = b; break;
            case DriveAction.GEAR_N: g.padNeutral = b; break;
            case DriveAction.GEAR_D: g.padDrive = b; break;
            case DriveAction.CHANGE_VIEW: g.padView = b; break;
            default: g.padPause = b; break;
        }
    }

    /// <summary>
    /// Puts <paramref name="key"/> into slot <paramref name="slot"/> of <paramref name="action"/>, stores
    /// every binding and returns what happened to the action that had the key ("C was Change view —
    /// now unbound"), or null when no other action had it.
    /// </summary>
    public static string? BindKey(DriveAction action, int slot, Key key)
    {
        KeyBindings d = KeyBindings.Current;
        GearKeyBindings g = GearKeyBindings.Current;
        List<Key>[] lists = All.Select(a => KeysOf(a, d, g).ToList()).ToArray();
        RebindResult r = Rebind(lists, (int)action, slot, key);
        for (int i = 0; i < All.Length; i++)
        {
            SetKeys(All[i], d, g, lists[i].ToArray());
        }
        Store(d, g);
        return Describe(KeyCapture.KeyName(key), r, lists);
    }

    /// <summary>Puts <paramref name="button"/> on <paramref name="action"/>; the action that had it gets this action's old button (a swap) or none.</summary>
    public static string? BindPad(DriveAction action, GamepadButton button)
    {
        KeyBindings d = KeyBindings.Current;
        GearKeyBindings g = GearKeyBindings.Current;
        GamepadButton old = PadOf(action, d, g);
        if (old == button)
        {
            return null;
        }
        string? message = null;
        foreach (DriveAction other in All)
        {
            if (other != action && PadOf(other, d, g) == button)
            {
                SetPad(other, d, g, old);
                message = KeyCapture.PadName(button) + " was " + Label(other) + " — "
                    + (old == GamepadButton.NONE ? "now unbound" : Label(other) + " is now on " + KeyCapture.PadName(old));
            }
        }
        SetPad(action, d, g, button);
        Store(d, g);
        return message;
    }

    /// <summary>Empties one key slot of an action (the keys after it move up).</summary>
    public static void ClearKey(DriveAction action, int slot)
    {
        KeyBindings d = KeyBindings.Current;
        GearKeyBindings g = GearKeyBindings.Current;
        Key[] keys = KeysOf(action, d, g);
        if (slot < 0 || slot >= keys.Length)
        {
            return;
        }
        SetKeys(action, d, g, keys.Where((_, i) => i != slot).ToArray());
        Store(d, g);
    }

    /// <summary>Takes the gamepad button off an action.</summary>
    public static void ClearPad(DriveAction action)
    {
        KeyBindings d = KeyBindings.Current;
        GearKeyBindings g = GearKeyBindings.Current;
        SetPad(action, d, g, GamepadButton.NONE);
        Store(d, g);
    }

    /// <summary>Every key and button back to the defaults, stored.</summary>
    public static void Reset()
    {
        Store(new KeyBindings(), new GearKeyBindings());
    }

    private static void Store(KeyBindings d, GearKeyBindings g)
    {
        KeyBindings.Use(d);
        GearKeyBindings.Use(g);
        version++;
    }

    private static string? Describe(string key, RebindResult r, List<Key>[] lists)
    {
        if (r.Loser < 0)
        {
            return null;
        }
        string lost = Label(All[r.Loser]);
        string others = string.Join(" / ", lists[r.Loser].Select(KeyCapture.KeyName));
        return r.Outcome switch
        {
            RebindOutcome.SWAPPED => key + " was " + lost + " — " + lost + " is now on " + others,
            RebindOutcome.KEPT_OTHER => key + " was " + lost + " — " + lost + " keeps " + others,
            _ => key + " was " + lost + " — now unbound",
        };
    }

    /// <summary>What became of the other action that had the key.</summary>
    public enum RebindOutcome
    {
        NONE,

        /// <summary>It got the slot's old key in place of the one taken.</summary>
        SWAPPED,

        /// <summary>It lost the key and still has another.</summary>
        KEPT_OTHER,

        /// <summary>It lost its only key.</summary>
        UNBOUND,
    }

    /// <param name="Loser">Index of the other action that had the key, or −1.</param>
    public readonly record struct RebindResult(int Loser, RebindOutcome Outcome);

    /// <summary>
    /// Puts <paramref name="key"/> into slot <paramref name="slot"/> of action <paramref name="action"/>'s
    /// keys (appended when the slot is past the end). Another action that had the key gets this slot's
    /// old key in its place (when it lacks it), or else loses the key, even its only one: a key is
    /// never bound twice, and the result says which action paid for it.
    /// </summary>
    public static RebindResult Rebind(List<Key>[] actions, int action, int slot, Key key)
    {
        List<Key> mine = actions[action];
        slot = Math.Min(slot, mine.Count);
        Key? old = slot < mine.Count ? mine[slot] : null;
        if (old == key)
        {
            return new RebindResult(-1, RebindOutcome.NONE);
        }
        var result = new RebindResult(-1, RebindOutcome.NONE);
        for (int a = 0; a < actions.Length; a++)
        {
            List<Key> keys = actions[a];
            int at = keys.IndexOf(key);
            if (at < 0)
            {
                continue;
            }
            if (a == action)
            {
                // The key moves to another slot of the same action: the two swap.
                if (old is { } swapped)
                {
                    keys[at] = swapped;
                }
                else
                {
                    keys.RemoveAt(at);
                    slot = Math.Min(slot, keys.Count);
                }
            }
            else if (old is { } o && !keys.Contains(o))
            {
                keys[at] = o;
                result = new RebindResult(a, RebindOutcome.SWAPPED);
            }
            else
            {
                keys.RemoveAt(at);
                result = new RebindResult(a, keys.Count > 0 ? RebindOutcome.KEPT_OTHER : RebindOutcome.UNBOUND);
            }
        }
        if (slot < mine.Count)
        {
            mine[slot] = key;
        }
        else
        {
            mine.Add(key);
        }
        return result;
    }
}
