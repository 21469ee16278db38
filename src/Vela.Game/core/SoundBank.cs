using Vela.Engine.Audio;

namespace Vela;

/// <summary>
/// The game's sounds by name, and the background music playlist. The content registers the clips
/// at start-up (<see cref="Register"/>); clips are made on first need (or ahead of time with
/// <see cref="PrepareAll"/>, on worker threads) and their lengths are known at once, so the silent
/// backend never renders anything. Lives for the process.
/// </summary>
public static class SoundBank
{
    /// <summary>A loopable engine note; the game loops it and raises its pitch with speed.</summary>
    public const string ENGINE_HUM = "engine_hum";
    public const string GEAR_CLICK = "gear_click";
    /// <summary>A light contact.</summary>
    public const string BUMP = "bump";
    /// <summary>A hard contact.</summary>
    public const string CRASH = "crash";
    public const string STAGE_CHIME = "stage_chime";
    public const string LEVEL_COMPLETE = "level_complete";
    public const string LEVEL_FAILED = "level_failed";
    public const string BUTTON_CLICK = "button_click";
    public const string COUNTDOWN_BEEP = "countdown_beep";
    public const string COUNTDOWN_GO = "countdown_go";
    /// <summary>One parking-sensor beep.</summary>
    public const string SENSOR_BEEP = "sensor_beep";
    /// <summary>The parking sensor's continuous tone, loopable.</summary>
    public const string SENSOR_TONE = "sensor_tone";

    public const string MUSIC_LAZY_AFTERNOON = "music_lazy_afternoon";
    public const string MUSIC_SUNNY_BOULEVARD = "music_sunny_boulevard";
    public const string MUSIC_NIGHT_DRIVE = "music_night_drive";

    /// <summary>Music is rendered at this rate, mono (about 4 MB a minute as floats).</summary>
    public const int MUSIC_SAMPLE_RATE = 32000;

    private static readonly object gate = new();
    private static Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
    private static IReadOnlyList<string> effectNames = [];
    private static IReadOnlyList<MusicTrack> tracks = [];
    private static IReadOnlyList<AudioClip> music = [];

    /// <summary>The effect names, in registration order.</summary>
    public static IReadOnlyList<string> EffectNames => effectNames;

    /// <summary>The playlist, in playing order.</summary>
    public static IReadOnlyList<MusicTrack> Tracks => tracks;

    /// <summary>The playlist's clips, in playing order.</summary>
    public static IReadOnlyList<AudioClip> Music => music;

    /// <summary>Replaces the effects and the playlist (the content does this once at start-up).</summary>
    public static void Register(IReadOnlyList<AudioClip> effectClips, IReadOnlyList<MusicTrack> playlist)
    {
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (AudioClip clip in effectClips)
        {
            byName[clip.Name] = clip;
        }
        lock (gate)
        {
            effects = byName;
            effectNames = effectClips.Select(c => c.Name).ToArray();
            tracks = playlist.ToArray();
            music = tracks.Select(t => t.Clip).ToArray();
        }
    }

    /// <summary>An effect or a music clip by name; null and a log line when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        if (TryGet(name, out AudioClip? clip))
        {
            return clip;
        }
        Log.Warning($"Sound bank: no sound named '{name}'");
        return null;
    }

    public static bool TryGet(string name, out AudioClip? clip)
    {
        if (effects.TryGetValue(name ?? "", out clip))
        {
            return true;
        }
        clip = tracks.FirstOrDefault(t => t.Name == name)?.Clip;
        return clip != null;
    }

    /// <summary>Starts rendering every sound that is not made yet on worker threads; returns at once.</summary>
    public static void PrepareAll()
    {
        foreach (AudioClip clip in effects.Values)
        {
            clip.Prepare();
        }
        foreach (MusicTrack track in tracks)
        {
            track.Clip.Prepare();
        }
    }
}
