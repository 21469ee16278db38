/*
 * Checks how AudioSystem drives an exchangeable backend: the gain it gives each voice, the move of
 * running sounds to a newly installed backend, and the reset that comes with a new host.
 * RecordingBackend delegates timing to a SilentAudioBackend and keeps its voices in creation
 * order, so tests can read what each one was told. The backend and the volumes are static state
 * shared by the whole process, which is why Dispose puts a silent backend back before it ends the
 * host.
 */
using Vela.Engine.Audio;
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Tests.Audio;

public sealed class AudioBackendTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 60f);

    public void Dispose()
    {
        // A backend that claims to be a device survives engine resets, as a real one must; put the silent one back.
        AudioSystem.Install(new SilentAudioBackend());
        host.Dispose();
    }

    /// <summary>A device stand-in: keeps time like the silent backend and remembers what it was told.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        private readonly SilentAudioBackend inner = new();
        public readonly List<Voice> Voices = [];
        public bool ShutDown;

        public string Name => "recording";
        public bool IsAudible => true;

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = new Voice(inner.CreateVoice(clip));
            Voices.Add(v);
            return v;
        }

        public void Update(float unscaledDelta) => inner.Update(unscaledDelta);

        public void Shutdown() => ShutDown = true;

        public sealed class Voice(IAudioVoice inner) : IAudioVoice
        {
            public AudioClip Clip => inner.Clip;
            public bool IsPlaying => inner.IsPlaying;
            public bool IsPaused => inner.IsPaused;
            public float Position { get => inner.Position; set => inner.Position = value; }
            /// <summary>
            /// Kept here and not passed to the inner voice, so a test reads exactly the value the
            /// audio system set.
            /// </summary>
            public float Gain { get; set; }
            public float Pitch { get => inner.Pitch; set => inner.Pitch = value; }
            public bool Loop { get => inner.Loop; set => inner.Loop = value; }
            public bool Released;
            public void Play() => inner.Play();
            public void Stop() => inner.Stop();
            public void Pause() => inner.Pause();
            public void Resume() => inner.Resume();
            public void Release()
            {
                Released = true;
                inner.Release();
            }
        }
    }

    private static AudioSource Source(float seconds, AudioCategory category)
    {
        AudioSource s = new SceneObject("speaker").AddComponent<AudioSource>();
        // Mono silence at 8000 samples a second, so the array length sets the duration: 4 s is
        // 32000 samples.
        s.Clip = new AudioClip("tone", new float[(int)(seconds * 8000)], 1, 8000);
        s.Category = category;
        return s;
    }

    [Fact]
    public void VoiceGainIsSourceTimesCategoryTimesMasterAndFollowsTheSettings()
    {
        var device = new RecordingBackend();
        AudioSystem.Install(device);
        AudioSource music = Source(10f, AudioCategory.MUSIC);
        AudioSource effect = Source(10f, AudioCategory.EFFECTS);
        music.Volume = 0.5f;
        effect.Volume = 0.8f;
        AudioSettings.MasterVolume = 0.5f;
        AudioSettings.MusicVolume = 0.4f;
        AudioSettings.EffectsVolume = 0.25f;
        music.Play();
        effect.Play();
        // Voices are listed in the order of the Play calls, music first. The products are 0.5 ×
        // 0.4 × 0.5 = 0.1 and 0.8 × 0.25 × 0.5 = 0.1.
        Assert.Equal(0.5f * 0.4f * 0.5f, device.Voices[0].Gain, 5);
        Assert.Equal(0.8f * 0.25f * 0.5f, device.Voices[1].Gain, 5);

        // A settings change reaches playing voices on the next frame; a source change at once.
        AudioSettings.MusicVolume = 1f;
        host.Step();
        // 0.5 × 1 × 0.5 = 0.25, visible only after the step because the change was made in the
        // settings and not on the source.
        Assert.Equal(0.25f, device.Voices[0].Gain, 5);
        music.Category = AudioCategory.EFFECTS;
        // Read without a step in between: changing the source's category updates its voice
        // immediately, here to 0.0625.
        Assert.Equal(0.5f * 0.25f * 0.5f, device.Voices[0].Gain, 5);
        AudioSettings.MasterVolume = 0f;
        host.Step();
        Assert.All(device.Voices, v => Assert.Equal(0f, v.Gain));
    }

    [Fact]
    public void InstallingABackendMovesPlayingSoundsAtTheirPosition()
    {
        AudioSource playing = Source(4f, AudioCategory.MUSIC);
        AudioSource paused = Source(4f, AudioCategory.EFFECTS);
        AudioSource idle = Source(4f, AudioCategory.EFFECTS);
        playing.Play();
        paused.Play();
        host.RunFor(1f);
        // Pausing after the first second leaves this source at 1 s while the other runs on to 2 s.
        // The ranges below allow 0.02 s, slightly more than one frame of 1/60 s.
        paused.Pause();
        host.RunFor(1f);

        var device = new RecordingBackend();
        AudioSystem.Install(device);
        Assert.Same(device, AudioSystem.Backend);
        // The playing and the paused source each get a voice on the new backend; the idle one gets
        // its voice only when it is played.
        Assert.Equal(2, device.Voices.Count);
        Assert.True(playing.IsPlaying);
        Assert.InRange(playing.Time, 1.98f, 2.02f);
        Assert.True(paused.IsPaused);
        Assert.InRange(paused.Time, 0.98f, 1.02f);
        Assert.False(idle.IsPlaying);

        idle.Play();
        Assert.Equal(3, device.Voices.Count);
        // The moved sound stood at 2 s of 4, so another 2.1 s takes it past its end and shows that
        // the new backend keeps its time.
        host.RunFor(2.1f);
        Assert.False(playing.IsPlaying);
    }

    [Fact]
    public void ANewHostStartsWithDefaultVolumesAndAFreshSilentBackend()
    {
        AudioSettings.MasterVolume = 0.1f;
        AudioSource s = Source(5f, AudioCategory.MUSIC);
        s.Play();
        IAudioBackend before = AudioSystem.Backend;
        // Creating a second host while the first still exists is what resets the volumes and
        // replaces the backend; the assertions must run before it is disposed.
        using (new HeadlessHost())
        {
            Assert.Equal(1f, AudioSettings.MasterVolume);
            Assert.NotSame(before, AudioSystem.Backend);
            Assert.Equal(0, ((SilentAudioBackend)AudioSystem.Backend).VoiceCount);
            Assert.False(AudioSystem.IsAudible);
        }
    }
}
