using Vela.Engine.Audio.Synthesis;
using Vela.Engine.Audio.Synthesis.Music;
using Vela.Engine.Core;

namespace Vela.Engine.Audio;

/// <summary>A background track of the playlist with what it is like.</summary>
public sealed record MusicTrack(string Name, string Title, float Bpm, string Key, string Mood, AudioClip Clip);

/// <summary>
/// The game's synthesised sounds by name, and the background music playlist. Clips are made on
/// first need (or ahead of time with <see cref="PrepareAll"/>, on worker threads); their lengths
/// are known at once, so the silent backend never renders anything. Lives for the process.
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

    public const string MUSIC_LAZY_AFTERNOON = "music_lazy_afternoon";
    public const string MUSIC_SUNNY_BOULEVARD = "music_sunny_boulevard";
    public const string MUSIC_NIGHT_DRIVE = "music_night_drive";

    /// <summary>Music is rendered at this rate, mono (about 4 MB a minute as floats).</summary>
    public const int MUSIC_SAMPLE_RATE = 32000;

    private static readonly object gate = new();
    private static Dictionary<string, AudioClip>? effects;
    private static IReadOnlyList<MusicTrack>? tracks;
    private static IReadOnlyList<AudioClip>? music;

    /// <summary>The effect names, in a fixed order.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = GameEffects.All.Select(r => r.Name).ToArray();

    /// <summary>The playlist, in playing order.</summary>
    public static IReadOnlyList<MusicTrack> Tracks
    {
        get
        {
            lock (gate)
            {
                return tracks ??= MakeTracks();
            }
        }
    }

    /// <summary>The playlist's clips, in playing order.</summary>
    public static IReadOnlyList<AudioClip> Music => music ??= Tracks.Select(t => t.Clip).ToArray();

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
        if (Effects().TryGetValue(name ?? "", out clip))
        {
            return true;
        }
        clip = Tracks.FirstOrDefault(t => t.Name == name)?.Clip;
        return clip != null;
    }

    /// <summary>Starts rendering every sound that is not made yet on worker threads; returns at once.</summary>
    public static void PrepareAll()
    {
        foreach (AudioClip clip in Effects().Values)
        {
            clip.Prepare();
        }
        foreach (MusicTrack track in Tracks)
        {
            track.Clip.Prepare();
        }
    }

    private static Dictionary<string, AudioClip> Effects()
    {
        lock (gate)
        {
            if (effects == null)
            {
                effects = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
                foreach (GameEffects.Recipe r in GameEffects.All)
                {
                    GameEffects.Recipe recipe = r;
                    effects[r.Name] = AudioClip.Deferred(r.Name, r.Frames(GameEffects.SAMPLE_RATE), 1, GameEffects.SAMPLE_RATE,
                        () => recipe.Make(GameEffects.SAMPLE_RATE));
                }
            }
            return effects;
        }
    }

    private static MusicTrack[] MakeTracks()
    {
        const int SR = MUSIC_SAMPLE_RATE;
        return
        [
            new(MUSIC_LAZY_AFTERNOON, LazyAfternoon.TITLE, LazyAfternoon.BPM, LazyAfternoon.KEY, LazyAfternoon.MOOD,
                AudioClip.Deferred(MUSIC_LAZY_AFTERNOON, LazyAfternoon.Frames(SR), 1, SR, () => LazyAfternoon.Render(SR))),
            new(MUSIC_SUNNY_BOULEVARD, SunnyBoulevard.TITLE, SunnyBoulevard.BPM, SunnyBoulevard.KEY, SunnyBoulevard.MOOD,
                AudioClip.Deferred(MUSIC_SUNNY_BOULEVARD, SunnyBoulevard.Frames(SR), 1, SR, () => SunnyBoulevard.Render(SR))),
            new(MUSIC_NIGHT_DRIVE, NightDrive.TITLE, NightDrive.BPM, NightDrive.KEY, NightDrive.MOOD,
                AudioClip.Deferred(MUSIC_NIGHT_DRIVE, NightDrive.Frames(SR), 1, SR, () => NightDrive.Render(SR))),
        ];
    }
}
