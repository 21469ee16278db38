namespace Vela.Engine.Audio;

/// <summary>
/// The player's volume settings, each 0..1. A voice sounds at its source's volume × its
/// category's volume × the master volume. Storing them is the game's business; changes reach
/// playing voices on the next frame.
/// </summary>
public static class AudioSettings
{
    private static float master = 1f;
    private static float music = 1f;
    private static float effects = 1f;

    public static float MasterVolume
    {
        get => master;
        set => Set(ref master, value);
    }

    public static float MusicVolume
    {
        get => music;
        set => Set(ref music, value);
    }

    public static float EffectsVolume
    {
        get => effects;
        set => Set(ref effects, value);
    }

    /// <summary>Bumped on every change, so sources know when to refresh their voices.</summary>
    internal static int Version { get; private set; }

    /// <summary>Master × the category's volume.</summary>
    public static float GainOf(AudioCategory category) => master * (category == AudioCategory.MUSIC ? music : effects);

    internal static void Reset()
    {
        master = 1f;
        music = 1f;
        effects = 1f;
        Version++;
    }

    private static void Set(ref float field, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "volume must be a finite number");
        }
        float v = Math.Clamp(value, 0f, 1f);
        if (v != field)
        {
            field = v;
            Version++;
        }
    }
}
