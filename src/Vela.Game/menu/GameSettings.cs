using System.Globalization;
using Vela.Engine.Audio;
using Vela.Engine.Platform;

namespace Vela;

/// <summary>
/// The desktop settings of the options panel, kept in the profile under "opt_*" keys and applied at
/// start-up. Every read checks the stored value: one that cannot be used (a resolution the display
/// does not offer, a volume out of range, an unknown mode) is logged once and the default used.
/// Settings the profile does not hold are left to the host (the command line's window size, say).
/// </summary>
public static class GameSettings
{
    public const string WINDOW_MODE_TAG = ProfileKeys.WINDOW_MODE;
    public const string RESOLUTION_TAG = ProfileKeys.RESOLUTION;
    public const string VSYNC_TAG = ProfileKeys.VSYNC;
    public const string FRAME_TIME_TAG = ProfileKeys.FRAME_TIME;
    public const string MASTER_VOLUME_TAG = ProfileKeys.MASTER_VOLUME;
    public const string MUSIC_VOLUME_TAG = ProfileKeys.MUSIC_VOLUME;
    public const string EFFECTS_VOLUME_TAG = ProfileKeys.EFFECTS_VOLUME;
    public const string PAD_HANDBRAKE_TAG = ProfileKeys.PAD_HANDBRAKE;
    public const string CREEP_TAG = ProfileKeys.CREEP;

    public const float DEFAULT_MASTER_VOLUME = 1f;
    public const float DEFAULT_MUSIC_VOLUME = 0.7f;
    public const float DEFAULT_EFFECTS_VOLUME = 1f;
    public const float MIN_TILT_RATE = 0.5f;
    public const float MAX_TILT_RATE = 6f;

    /// <summary>The gamepad buttons a driving action can be put on (every button; the menus use some of them too, but not while driving).</summary>
    public static readonly IReadOnlyList<GamepadButton> PadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.NONE).ToArray();

    private static readonly HashSet<string> reported = [];
    private static bool applied;

    // The driver input asks every frame; the profile is read once.
    private static bool? creep;

    static GameSettings()
    {
        EngineReset.Register(static () =>
        {
            applied = false;
            creep = null;
            reported.Clear();
        });
    }

    private static KeyValueStore Store => ProfileStore.Current;

    public static WindowMode WindowMode
    {
        get
        {
            if (!Store.HasKey(WINDOW_MODE_TAG))
            {
                return Screen.Fullscreen ? WindowMode.FULLSCREEN : Screen.Borderless ? WindowMode.BORDERLESS : WindowMode.WINDOWED;
            }
            int mode = Store.GetInt(WINDOW_MODE_TAG, -1);
            if (Enum.IsDefined((WindowMode)mode))
            {
                return (WindowMode)mode;
            }
            Bad(WINDOW_MODE_TAG, mode.ToString(CultureInfo.InvariantCulture), "windowed");
            return WindowMode.WINDOWED;
        }
        set
        {
            Store.SetInt(WINDOW_MODE_TAG, (int)value);
            ApplyWindow(value, Resolution);
        }
    }

    /// <summary>The stored window size, if it is one the display offers; null leaves the window as it is.</summary>
    public static Resolution? Resolution
    {
        get
        {
            string? text = Store.HasKey(RESOLUTION_TAG) ? Store.GetString(RESOLUTION_TAG, null) : null;
            if (text == null)
            {
                return null;
            }
            if (TryParseResolution(text, out int w, out int h))
            {
                foreach (Resolution r in Screen.Resolutions)
                {
                    if (r.Width == w && r.Height == h)
                    {
                        return r;
                    }
                }
            }
            Bad(RESOLUTION_TAG, text, "the window's size", "is not a size this display offers");
            return null;
        }
        set
        {
            if (value is not { } r)
            {
                Store.DeleteKey(RESOLUTION_TAG);
                return;
            }
            Store.SetString(RESOLUTION_TAG, FormatResolution(r.Width, r.Height));
            ApplyWindow(WindowMode, r);
        }
    }

    public static bool Vsync
    {
        get => ReadBool(VSYNC_TAG, true);
        set
        {
            Store.SetInt(VSYNC_TAG, value ? 1 : 0);
            Screen.Vsync = value;
        }
    }

    /// <summary>An automatic car creeps in D and R with no pedal; off, it stands until the accelerator moves it.</summary>
    public static bool Creep
    {
        get => creep ??= ReadBool(CREEP_TAG, true);
        set
        {
            Store.SetInt(CREEP_TAG, value ? 1 : 0);
            creep = value;
        }
    }

    /// <summary>The frame-time read-out in the corner of the screen.</summary>
    public static bool ShowFrameTime
    {
        get => ReadBool(FRAME_TIME_TAG, false);
        set
        {
            Store.SetInt(FRAME_TIME_TAG, value ? 1 : 0);
            FrameTimeOverlay.SetShown(value);
        }
    }

    public static float MasterVolume
    {
        get => ReadVolume(MASTER_VOLUME_TAG, DEFAULT_MASTER_VOLUME);
        set
        {
            Store.SetFloat(MASTER_VOLUME_TAG, Math.Clamp(value, 0f, 1f));
            AudioSettings.MasterVolume = MasterVolume;
        }
    }

    public static float MusicVolume
    {
        get => ReadVolume(MUSIC_VOLUME_TAG, DEFAULT_MUSIC_VOLUME);
        set
        {
            Store.SetFloat(MUSIC_VOLUME_TAG, Math.Clamp(value, 0f, 1f));
            AudioSettings.MusicVolume = MusicVolume;
        }
    }

    public static float EffectsVolume
    {
        get => ReadVolume(EFFECTS_VOLUME_TAG, DEFAULT_EFFECTS_VOLUME);
        set
        {
            Store.SetFloat(EFFECTS_VOLUME_TAG, Math.Clamp(value, 0f, 1f));
            AudioSettings.EffectsVolume = EffectsVolume;
        }
    }

    /// <summary>The gamepad button of the handbrake.</summary>
    public static GamepadButton PadHandbrake
    {
        // Read with the other bindings, which log a stored value that is no button once.
        get => KeyBindings.Current.padHandbrake;
        set
        {
            if (value != GamepadButton.NONE && !PadButtons.Contains(value))
            {
                Log.Warning($"Settings: {value} cannot be the handbrake; keeping {KeyBindings.Current.padHandbrake}");
                return;
            }
            KeyBindings b = KeyBindings.Current;
            b.padHandbrake = value;
            KeyBindings.Use(b);
        }
    }

    /// <summary>How fast the keys ease the emulated tilt, units per second (kept with the key bindings).</summary>
    public static float TiltRate
    {
        get => KeyBindings.Current.tiltRate;
        set
        {
            KeyBindings b = KeyBindings.Current;
            b.tiltRate = Math.Clamp(value, MIN_TILT_RATE, MAX_TILT_RATE);
            KeyBindings.Use(b);
        }
    }

    /// <summary>Puts the keys, the gamepad handbrake and the tilt rate back to their defaults (and stores them).</summary>
    public static void ResetBindings()
    {
        DriveActions.Reset();
        Log.Info("Key and gamepad bindings reset to the defaults");
    }

    /// <summary>Applies the stored settings to the engine; once per run, from whichever scene starts first.</summary>
    public static void ApplyAtStartup()
    {
        if (applied)
        {
            return;
        }
        applied = true;
        AudioSettings.MasterVolume = MasterVolume;
        AudioSettings.MusicVolume = MusicVolume;
        AudioSettings.EffectsVolume = EffectsVolume;
        if (Store.HasKey(VSYNC_TAG))
        {
            Screen.Vsync = Vsync;
        }
        FrameTimeOverlay.SetShown(ShowFrameTime);
        KeyBindings.Current.ApplyToTilt();
        // A player who changed the quality expects to find it again; a profile without one keeps the engine's.
        if (Store.HasKey(PlayerInfo.QUALITY_LEVEL_TAG))
        {
            QualitySettings.SetLevel(PlayerInfo.QualityLevel);
        }
        if ((Store.HasKey(WINDOW_MODE_TAG) || Store.HasKey(RESOLUTION_TAG)) && !GameStart.Options.WindowFromCommandLine)
        {
            ApplyWindow(WindowMode, Resolution);
        }
    }

    public static string FormatResolution(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    public static bool TryParseResolution(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        string[] parts = text.Split('x', StringSplitOptions.TrimEntries);
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }

    private static void ApplyWindow(WindowMode mode, Resolution? size)
    {
        switch (mode)
        {
            case WindowMode.FULLSCREEN:
                Screen.Borderless = false;
                if (size is { } f)
                {
                    Screen.SetResolution(f.Width, f.Height, true);
                }
                else
                {
                    Screen.Fullscreen = true;
                }
                break;
            case WindowMode.BORDERLESS:
                Screen.Fullscreen = false;
                Screen.Borderless = true;
                break;
            default:
                Screen.Fullscreen = false;
                Screen.Borderless = false;
                if (size is { } w)
                {
                    Screen.SetResolution(w.Width, w.Height, false);
                }
                break;
        }
    }

    private static bool ReadBool(string key, bool def)
    {
        if (!Store.HasKey(key))
        {
            return def;
        }
        int v = Store.GetInt(key, -1);
        if (v is 0 or 1)
        {
            return v == 1;
        }
        Bad(key, v.ToString(CultureInfo.InvariantCulture), def ? "on" : "off");
        return def;
    }

    private static float ReadVolume(string key, float def)
    {
        if (!Store.HasKey(key))
        {
            return def;
        }
        float v = Store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= 0f && v <= 1f)
        {
            return v;
        }
        Bad(key, v.ToString(CultureInfo.InvariantCulture), def.ToString(CultureInfo.InvariantCulture));
        return def;
    }

    // One line per bad key and run: the getters are read often (the options panel shows them).
    private static void Bad(string key, string value, string fallback, string why = "cannot be used")
    {
        if (reported.Add(key))
        {
            Log.Warning($"Settings: '{value}' under '{key}' {why}; using {fallback}");
        }
    }
}
