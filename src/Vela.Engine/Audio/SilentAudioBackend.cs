namespace Vela.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice "plays" for its clip's length scaled by pitch on the
/// engine's unscaled clock, then ends, so code that waits for a sound behaves the same headless,
/// in tests and on a machine without a sound device. Never reads the samples.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> voices = [];

    public string Name => "silent";

    public bool IsAudible => false;

    /// <summary>Voices created and not yet released.</summary>
    public int VoiceCount => voices.Count;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice(this, clip);
        voices.Add(v);
        return v;
    }

    public void Update(float unscaledDelta)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            Voice v = voices[i];
            v.Timer.Advance(unscaledDelta, v.Pitch);
        }
    }

    public void Shutdown() => voices.Clear();

    private sealed class Voice(SilentAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        public PlaybackTimer Timer = new(clip.Length);
        private float pitch = 1f;

        public AudioClip Clip => clip;

        public bool IsPlaying => Timer.IsPlaying;

        public bool IsPaused => Timer.IsPaused;

        public float Position
        {
            get => Timer.Position;
            set => Timer.Position = value;
        }

        public float Gain { get; set; } = 1f;

        public float Pitch
        {
            get => pitch;
            set => pitch = AudioSource.ClampPitch(value);
        }

        public bool Loop
        {
            get => Timer.Loop;
            set => Timer.Loop = value;
        }

        public void Play() => Timer.Play();

        public void Stop() => Timer.Stop();

        public void Pause() => Timer.Pause();

        public void Resume() => Timer.Resume();

        public void Release()
        {
            Timer.Stop();
            owner.voices.Remove(this);
        }
    }
}
