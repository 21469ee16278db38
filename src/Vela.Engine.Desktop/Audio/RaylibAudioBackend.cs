/*
 * Plays each voice through a raylib sound alias or music stream, with a PlaybackTimer beside it
 * that holds the playing, paused and loop state. The backend owns what a clip's voices share, the
 * decoded sound and the WAV bytes in ClipAssets, while each Voice owns its alias or stream.
 * CreateVoice makes nothing native: Play does, through StartNative and Create, or leaves it to
 * Update when the samples are not ready. Update has to run every frame, as it feeds streams,
 * starts waiting voices and notices when a clip has ended. Shutdown frees the voices before the
 * assets they read from, then closes the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vela.Engine.Audio;
using Vela.Engine.Core;

namespace Vela.Engine.Desktop.Audio;

/// <summary>
/// Plays voices through raylib's audio device. Short clips become one <see cref="Sound"/> each
/// (decoded once into the device's format) with an alias per voice; long or looping clips stream
/// from an in-memory 16-bit WAV, one music stream per voice, so a minute of music costs a few MB
/// and loops without a gap. A voice whose clip is still being rendered counts as playing and
/// starts when the samples arrive. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream instead of being held whole in the device format.</summary>
    public const float STREAM_LONGER_THAN = 6f;

    /// <summary>
    /// raylib picks its decoder by this extension and reads it as a C string, hence the closing
    /// zero.
    /// </summary>
    private static readonly byte[] wavType = ".wav\0"u8.ToArray();

    /// <summary>
    /// Keyed by reference, so a clip is matched by identity and not by content. Entries stay until
    /// Shutdown, even when the clip's last voice is released.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipAssets> assets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = [];
    private bool closed;

    public string Name => "raylib";

    public bool IsAudible => !closed;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(closed, this);
        clip.Prepare();
        var v = new Voice(this, clip);
        voices.Add(v);
        return v;
    }

    public void Update(float unscaledDelta)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            voices[i].Update(unscaledDelta);
        }
    }

    public void Shutdown()
    {
        if (closed)
        {
            return;
        }
        // FreeNative and not Release, which would remove from the list being walked and make the
        // foreach throw. Voices go first because aliases share the base sound's samples and
        // streams read the WAV bytes freed below.
        foreach (Voice v in voices)
        {
            v.FreeNative();
        }
        voices.Clear();
        foreach (ClipAssets a in assets.Values)
        {
            if (a.HasSound)
            {
                Raylib.UnloadSound(a.Sound);
            }
            if (a.Wav != null)
            {
                // This memory lies outside the garbage collector, so nothing else gives it back.
                NativeMemory.Free(a.Wav);
            }
        }
        assets.Clear();
        Raylib.CloseAudioDevice();
        closed = true;
    }

    private ClipAssets AssetsOf(AudioClip clip)
    {
        if (!assets.TryGetValue(clip, out ClipAssets? a))
        {
            a = new ClipAssets();
            assets[clip] = a;
        }
        return a;
    }

    /// <summary>The clip decoded into a sound (once); false when the device refused it.</summary>
    private bool TryBaseSound(AudioClip clip, out Sound sound)
    {
        ClipAssets a = AssetsOf(clip);
        // A refusal is remembered, so a clip is offered to the device, and warned about, once and
        // not at every Play.
        if (!a.HasSound && !a.SoundFailed)
        {
            // The samples need pinning for this call only: raylib converts them into a buffer of
            // its own.
            fixed (float* data = clip.Samples)
            {
                // SampleCount is in frames, not single values: 32,000 stereo frames mean 64,000
                // floats behind Data. SampleSize is in bits and has to match the float elements.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                a.Sound = Raylib.LoadSoundFromWave(wave);
            }
            a.HasSound = Raylib.IsSoundValid(a.Sound);
            a.SoundFailed = !a.HasSound;
            if (a.SoundFailed)
            {
                Log.Warning($"Audio: the device did not take the sound '{clip.Name}'; it plays silently");
            }
        }
        sound = a.Sound;
        return a.HasSound;
    }

    /// <summary>A new music stream over the clip's in-memory WAV (encoded once); false when raylib refused it.</summary>
    private bool TryMusic(AudioClip clip, out Music music)
    {
        ClipAssets a = AssetsOf(clip);
        music = default;
        if (a.MusicFailed)
        {
            return false;
        }
        // The WAV is encoded for the clip's first stream and shared by later ones; every call
        // still opens a new stream, since each voice needs its own play position.
        if (a.Wav == null)
        {
            long size = WavFile.Size16(clip);
            a.Wav = (byte*)NativeMemory.Alloc((nuint)size);
            a.WavSize = (int)size;
            WavFile.Write16(clip, new Span<byte>(a.Wav, a.WavSize));
        }
        fixed (byte* type = wavType)
        {
            // raylib keeps reading from the WAV bytes while the stream lives; they stay until shutdown.
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, a.Wav, a.WavSize);
        }
        if (!Raylib.IsMusicValid(music))
        {
            a.MusicFailed = true;
            Log.Warning($"Audio: the device did not take the stream '{clip.Name}'; it plays silently");
            return false;
        }
        return true;
    }

    /// <summary>
    /// HasSound and SoundFailed both false means not tried yet. One clip can hold both a sound and
    /// a WAV, when it is played once plainly and once looping.
    /// </summary>
    private sealed class ClipAssets
    {
        public Sound Sound;
        public bool HasSound;
        public bool SoundFailed;
        public byte* Wav;
        public int WavSize;
        public bool MusicFailed;
    }

    private enum Kind
    {
        NONE = 0,
        SOUND = 1,
        MUSIC = 2,
        // The device refused the clip: the voice keeps time like the silent backend.
        TIMER = 3,
    }

    /// <summary>
    /// The kind field tells which of alias and music is valid; every native call has to be chosen
    /// by it. The timer alone answers IsPlaying and IsPaused, also while samples are awaited.
    /// </summary>
    private sealed class Voice(RaylibAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        private PlaybackTimer timer = new(clip.Length);
        private Kind kind;
        private Sound alias;
        private Music music;
        private bool waitingForSamples;
        /// <summary>
        /// Seconds at which playback begins once the samples arrive; setting Position while waiting
        /// moves it.
        /// </summary>
        private float startAt;
        /// <summary>
        /// Counted up by Update, because raylib reports no play position for a Sound.
        /// </summary>
        private double soundTime;
        private float gain = 1f;
        private float pitch = 1f;

        public AudioClip Clip => clip;

        public bool IsPlaying => timer.IsPlaying;

        public bool IsPaused => timer.IsPaused;

        public float Position
        {
            get
            {
                if (!timer.IsPlaying && !timer.IsPaused)
                {
                    return 0f;
                }
                // Waiting is checked before kind, because a stopped alias or stream from an
                // earlier Play may still be held.
                return waitingForSamples ? startAt : kind switch
                {
                    Kind.MUSIC => Raylib.GetMusicTimePlayed(music),
                    Kind.SOUND => (float)soundTime,
                    _ => timer.Position,
                };
            }
            set
            {
                if (!timer.IsPlaying && !timer.IsPaused)
                {
                    return;
                }
                // NaN and infinities become 0. For a 4 s clip, 9 becomes 4 and -1 becomes 0.
                float at = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, clip.Length);
                timer.Position = at;
                if (waitingForSamples)
                {
                    startAt = at;
                }
                else if (kind == Kind.MUSIC)
                {
                    Raylib.SeekMusicStream(music, at);
                }
                // A sound cannot seek: it plays on from where it is.
            }
        }

        public float Gain
        {
            get => gain;
            set
            {
                gain = Math.Clamp(value, 0f, 1f);
                // Does nothing while there is no native object; the stored gain is applied when
                // StartNative runs.
                ApplyGain();
            }
        }

        public float Pitch
        {
            get => pitch;
            set
            {
                pitch = AudioSource.ClampPitch(value);
                if (kind == Kind.SOUND)
                {
                    Raylib.SetSoundPitch(alias, pitch);
                }
                else if (kind == Kind.MUSIC)
                {
                    Raylib.SetMusicPitch(music, pitch);
                }
            }
        }

        public bool Loop
        {
            get => timer.Loop;
            set
            {
                timer.Loop = value;
                if (kind == Kind.MUSIC)
                {
                    // Music is a struct passed by value on each call, so the next
                    // UpdateMusicStream sees the changed field. A voice on a sound changes to a
                    // stream only at its next Play.
                    music.Looping = value;
                }
            }
        }

        public void Play()
        {
            timer.Play();
            soundTime = 0;
            // The timer already runs, so the voice counts as playing. An older native object is
            // stopped but kept, and Update starts the clip when it is ready.
            if (!clip.IsReady)
            {
                clip.Prepare();
                StopNative();
                waitingForSamples = true;
                startAt = 0f;
                return;
            }
            waitingForSamples = false;
            StartNative(0f);
        }

        public void Stop()
        {
            timer.Stop();
            waitingForSamples = false;
            // Keeps the alias or stream loaded, so the next Play can use it again; Release is what
            // frees it.
            StopNative();
        }

        public void Pause()
        {
            if (!timer.IsPlaying)
            {
                return;
            }
            timer.Pause();
            if (kind == Kind.SOUND)
            {
                Raylib.PauseSound(alias);
            }
            else if (kind == Kind.MUSIC)
            {
                Raylib.PauseMusicStream(music);
            }
        }

        public void Resume()
        {
            if (!timer.IsPaused)
            {
                return;
            }
            timer.Resume();
            if (kind == Kind.SOUND)
            {
                Raylib.ResumeSound(alias);
            }
            else if (kind == Kind.MUSIC)
            {
                Raylib.ResumeMusicStream(music);
            }
        }

        public void Release()
        {
            timer.Stop();
            // Leaves the clip's shared assets alone, as other voices may use them. After Shutdown
            // the kind is already NONE, so no native call is made.
            FreeNative();
            owner.voices.Remove(this);
        }

        public void Update(float dt)
        {
            // Comes before the IsPlaying check so that a voice paused while waiting gets its
            // native object too.
            if (waitingForSamples)
            {
                if (clip.IsReady)
                {
                    waitingForSamples = false;
                    bool paused = timer.IsPaused;
                    StartNative(startAt);
                    if (paused)
                    {
                        // StartNative has set the sound going, so it must be paused again. Pause
                        // returns at once unless the timer is playing, hence the Resume before it.
                        timer.Resume();
                        Pause();
                    }
                }
                return;
            }
            if (!timer.IsPlaying)
            {
                return;
            }
            switch (kind)
            {
                case Kind.MUSIC:
                    // Refills the stream's buffers; without this call each frame the music runs
                    // dry. A stream that does not loop stops itself at its end, which the next
                    // check passes on to the timer.
                    Raylib.UpdateMusicStream(music);
                    if (!Raylib.IsMusicStreamPlaying(music))
                    {
                        timer.Stop();
                    }
                    break;
                case Kind.SOUND:
                    // Clip time runs at the pitch: 0.02 s at pitch 1.5 adds 0.03 s. The cap keeps
                    // Position within the clip until the device reports the end.
                    soundTime = Math.Min(soundTime + (double)dt * pitch, clip.Length);
                    if (!Raylib.IsSoundPlaying(alias))
                    {
                        if (timer.Loop)
                        {
                            // Loops normally stream; this covers a loop switched on mid-play.
                            soundTime = 0;
                            Raylib.PlaySound(alias);
                        }
                        else
                        {
                            timer.Stop();
                        }
                    }
                    break;
                default:
                    timer.Advance(dt, pitch);
                    break;
            }
        }

        /// <summary>
        /// Can be called repeatedly, since the kind is NONE afterwards. Unloading an alias leaves
        /// the base sound's samples in place, and unloading a stream leaves the WAV bytes; both
        /// belong to ClipAssets.
        /// </summary>
        public void FreeNative()
        {
            if (kind == Kind.SOUND)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            else if (kind == Kind.MUSIC)
            {
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
            }
            kind = Kind.NONE;
            alias = default;
            music = default;
        }

        private void StartNative(float at)
        {
            // A 4 s clip is a sound, but a stream when looping; exactly 6 s without a loop is
            // still a sound, 7 s is a stream.
            Kind want = clip.Length > STREAM_LONGER_THAN || timer.Loop ? Kind.MUSIC : Kind.SOUND;
            // A matching object is used again; it is replaced only when length or loop now asks
            // for the other kind. TIMER is kept, so a voice whose clip was refused does not try
            // again.
            if (kind != want && kind != Kind.TIMER)
            {
                FreeNative();
                kind = Create(want);
            }
            // A new alias or stream starts with raylib's own volume and pitch, so the stored
            // values are applied after kind is set and before playback.
            ApplyGain();
            Pitch = pitch;
            if (kind == Kind.MUSIC)
            {
                music.Looping = timer.Loop;
                // Stopping also rewinds, so a stream used before begins at 0 and not where it last
                // was.
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
                if (at > 0f)
                {
                    Raylib.SeekMusicStream(music, at);
                }
                timer.Position = at;
                // Fills the buffers now rather than at the next frame's Update.
                Raylib.UpdateMusicStream(music);
            }
            else if (kind == Kind.SOUND)
            {
                // Starts at the first sample whatever the value of at, which agrees with the 0
                // that Play put in soundTime.
                Raylib.PlaySound(alias);
            }
            else
            {
                timer.Position = at;
            }
        }

        /// <summary>
        /// Sets music or alias on the way and returns the kind that is really in use. A refusal of
        /// either form gives TIMER, so the voice still runs its length and ends.
        /// </summary>
        private Kind Create(Kind want)
        {
            if (want == Kind.MUSIC)
            {
                return owner.TryMusic(clip, out music) ? Kind.MUSIC : Kind.TIMER;
            }
            if (!owner.TryBaseSound(clip, out Sound sound))
            {
                return Kind.TIMER;
            }
            // An alias shares the decoded samples but has its own playback state, so several
            // voices can play one clip at the same time.
            alias = Raylib.LoadSoundAlias(sound);
            return Kind.SOUND;
        }

        private void StopNative()
        {
            if (kind == Kind.SOUND)
            {
                Raylib.StopSound(alias);
            }
            else if (kind == Kind.MUSIC)
            {
                Raylib.StopMusicStream(music);
            }
        }

        private void ApplyGain()
        {
            if (kind == Kind.SOUND)
            {
                Raylib.SetSoundVolume(alias, gain);
            }
            else if (kind == Kind.MUSIC)
            {
                Raylib.SetMusicVolume(music, gain);
            }
        }
    }
}
