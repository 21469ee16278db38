using Vela.Engine.Storage;

namespace Vela;

/// <summary>
/// The parking aids' switches, in the profile under "aid_*" keys. Sensors and guide lines are on
/// for the first <see cref="HELPED_LEVELS"/> levels until the player sets them; after that, and once
/// set, they are as the player left them. Read once a level, not every frame.
/// </summary>
public static class AidSettings
{
    public const string SENSORS_KEY = "aid_sensors";
    public const string GUIDES_KEY = "aid_guides";
    public const string GUIDES_INSET_KEY = "aid_guides_inset";
    public const string BEEPS_KEY = "aid_beeps";
    public const string PALETTE_KEY = "aid_palette";
    public const string BIRDS_EYE_KEY = "aid_birds_eye";

    /// <summary>Levels (from the first) on which an unset aid is on.</summary>
    public const int HELPED_LEVELS = 5;

    private const int ABSENT = int.MinValue;

    // The HUD asks every frame and a profile read is a query: values are read once per profile.
    private static readonly Dictionary<string, int> cache = new(StringComparer.Ordinal);
    private static KeyValueStore? cachedStore;

    static AidSettings()
    {
        Vela.Engine.Hosting.EngineReset.Register(static () =>
        {
            cache.Clear();
            cachedStore = null;
        });
    }

    private static KeyValueStore Store => ProfileStore.Current;

    private static int ReadInt(string key)
    {
        KeyValueStore store = Store;
        if (!ReferenceEquals(store, cachedStore))
        {
            cache.Clear();
            cachedStore = store;
        }
        if (!cache.TryGetValue(key, out int v))
        {
            v = store.HasKey(key) ? store.GetInt(key, ABSENT) : ABSENT;
            cache[key] = v;
        }
        return v;
    }

    private static void WriteInt(string key, int value)
    {
        ReadInt(key);
        Store.SetInt(key, value);
        cache[key] = value;
    }

    public static bool SensorsOn(int levelIndex) => Read(SENSORS_KEY, levelIndex < HELPED_LEVELS);

    public static bool GuidesOn(int levelIndex) => Read(GUIDES_KEY, levelIndex < HELPED_LEVELS);

    /// <summary>The guide lines also over the chase view (in R), not only in the rear view.</summary>
    public static bool GuidesInChaseView
    {
        get => Read(GUIDES_INSET_KEY, true);
        set => WriteInt(GUIDES_INSET_KEY, value ? 1 : 0);
    }

    /// <summary>The bird's-eye inset is shown at the start of each level (the key toggles it there).</summary>
    public static bool BirdsEye
    {
        get => Read(BIRDS_EYE_KEY, false);
        set => WriteInt(BIRDS_EYE_KEY, value ? 1 : 0);
    }

    public static bool Beeps
    {
        get => Read(BEEPS_KEY, true);
        set => WriteInt(BEEPS_KEY, value ? 1 : 0);
    }

    /// <summary>The player's own choice, or null while the level decides.</summary>
    public static bool? Sensors
    {
        get => Stored(SENSORS_KEY);
        set => Set(SENSORS_KEY, value);
    }

    public static bool? Guides
    {
        get => Stored(GUIDES_KEY);
        set => Set(GUIDES_KEY, value);
    }

    public static MarkingPalette.Kind Palette
    {
        get
        {
            int v = ReadInt(PALETTE_KEY);
            return v != ABSENT && Enum.IsDefined((MarkingPalette.Kind)v) ? (MarkingPalette.Kind)v : MarkingPalette.Kind.STANDARD;
        }
        set => WriteInt(PALETTE_KEY, (int)value);
    }

    private static bool Read(string key, bool def) => Stored(key) ?? def;

    private static bool? Stored(string key)
    {
        int v = ReadInt(key);
        return v is 0 or 1 ? v == 1 : null;
    }

    private static void Set(string key, bool? value)
    {
        if (value is { } v)
        {
            WriteInt(key, v ? 1 : 0);
        }
        else
        {
            ReadInt(key);
            Store.DeleteKey(key);
            cache[key] = ABSENT;
        }
    }
}
