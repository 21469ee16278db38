/*
 * Builds the game's sound clips and hands them to the sound bank. Register fills two static arrays
 * on the first call, under a lock, and passes the same arrays on later calls. The clips are
 * deferred: each is described by name, length, one channel and rate, with a delegate that renders
 * its samples.
 */
using Vela.Engine.Audio;

namespace Vela;

/// <summary>The game's synthesised effects and songs, handed to the sound bank at start-up.</summary>
public static class GameAudio
{
    private static readonly object gate = new();
    private static AudioClip[]? effects;
    private static MusicTrack[]? tracks;

    /// <summary>Registers the clips with <see cref="SoundBank"/>; the clips are made once a run, so registering again renders nothing.</summary>
    public static void Register()
    {
        // Two callers at once would otherwise both find null and build separate sets of clips.
        lock (gate)
        {
            // The length is declared before a sample exists; it agrees with the rendered buffer
            // because Make sizes that buffer with the same Frames call.
            effects ??= GameEffects.All
                .Select(r => AudioClip.Deferred(r.Name, r.Frames(GameEffects.SAMPLE_RATE), 1, GameEffects.SAMPLE_RATE,
                    () => r.Make(GameEffects.SAMPLE_RATE)))
                .ToArray();
            tracks ??= MakeTracks();
        }
        SoundBank.Register(effects, tracks);
    }

    private static MusicTrack[] MakeTracks()
    {
        const int SR = SoundBank.MUSIC_SAMPLE_RATE;
        return
        [
            new(SoundBank.MUSIC_LAZY_AFTERNOON, LazyAfternoon.TITLE, LazyAfternoon.BPM, LazyAfternoon.KEY, LazyAfternoon.MOOD,
                AudioClip.Deferred(SoundBank.MUSIC_LAZY_AFTERNOON, LazyAfternoon.Frames(SR), 1, SR, () => LazyAfternoon.Render(SR))),
            new(SoundBank.MUSIC_SUNNY_BOULEVARD, SunnyBoulevard.TITLE, SunnyBoulevard.BPM, SunnyBoulevard.KEY, SunnyBoulevard.MOOD,
                AudioClip.Deferred(SoundBank.MUSIC_SUNNY_BOULEVARD, SunnyBoulevard.Frames(SR), 1, SR, () => SunnyBoulevard.Render(SR))),
            new(SoundBank.MUSIC_NIGHT_DRIVE, NightDrive.TITLE, NightDrive.BPM, NightDrive.KEY, NightDrive.MOOD,
                AudioClip.Deferred(SoundBank.MUSIC_NIGHT_DRIVE, NightDrive.Frames(SR), 1, SR, () => NightDrive.Render(SR))),
        ];
    }
}
