using Vela.Engine.Core;

namespace Vela.Engine.Audio;

/// <summary>
/// Plays a clip at its scene object's side. <see cref="Play"/> starts the clip from the beginning;
/// the source does not loop unless <see cref="Loop"/> is set. Volume, pitch, loop and category apply
/// at once, also while playing. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MIN_PITCH = 0.05f;
    public const float MAX_PITCH = 8f;

    [KeepOnClone]
    private AudioClip? clip;

    [KeepOnClone]
    private float volume = 1f;

    [KeepOnClone]
    private float pitch = 1f;

    [KeepOnClone]
    private bool loop;

    [KeepOnClone]
    private bool playOnEnable;

    [KeepOnClone]
    private AudioCategory category = AudioCategory.EFFECTS;

    private IAudioVoice? voice;
    private IAudioBackend? voiceBackend;
    private List<(IAudioVoice Voice, float Scale)>? oneShots;
    private int appliedSettings = -1;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            ReleaseMain();
            clip = value;
        }
    }

    /// <summary>0..1, multiplied with the category and master volumes.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(Finite(value, nameof(Volume)), 0f, 1f);
            ApplyGain();
        }
    }

    /// <summary>Playback-rate factor (<see cref="MIN_PITCH"/>..<see cref="MAX_PITCH"/>): 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = ClampPitch(value);
            if (voice != null)
            {
                voice.Pitch = pitch;
            }
            if (oneShots != null)
            {
                foreach ((IAudioVoice v, _) in oneShots)
                {
                    v.Pitch = pitch;
                }
            }
        }
    }

    /// <summary>Starts the clip again at its end instead of stopping. Off unless set.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null)
            {
                voice.Loop = value;
            }
        }
    }

    /// <summary>Plays the clip each time the source becomes active and enabled.</summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>Which volume setting applies: music or effects.</summary>
    public AudioCategory Category
    {
        get => category;
        set
        {
            category = value;
            ApplyGain();
        }
    }

    /// <summary>True while the clip sounds; false when paused, stopped or ended.</summary>
    public bool IsPlaying => CurrentVoice()?.IsPlaying ?? false;

    public bool IsPaused => CurrentVoice()?.IsPaused ?? false;

    /// <summary>Seconds into the clip, 0 when stopped. Setting seeks while playing or paused.</summary>
    public float Time
    {
        get => CurrentVoice()?.Position ?? 0f;
        set
        {
            Finite(value, nameof(Time));
            if (CurrentVoice() is { } v)
            {
                v.Position = value;
            }
        }
    }

    /// <summary>The volume the voice sounds at: source × category × master.</summary>
    public float EffectiveVolume => volume * AudioSettings.GainOf(category);

    /// <summary>Plays <see cref="Clip"/> from the beginning, also when it is playing or paused.</summary>
    public void Play()
    {
        if (!CanPlay(clip, "play"))
        {
            return;
        }
        if (CurrentVoice() == null)
        {
            ReleaseMain();
            voiceBackend = AudioSystem.Backend;
            voice = voiceBackend.CreateVoice(clip!);
        }
        voice!.Loop = loop;
        voice.Pitch = pitch;
        voice.Gain = EffectiveVolume;
        voice.Play();
        Started();
    }

    /// <summary>
    /// Plays <paramref name="shot"/> once beside the main clip, at this source's volume ×
    /// <paramref name="volumeScale"/>, without touching <see cref="Clip"/>. Stop ends it too.
    /// </summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(shot);
        float scale = Math.Clamp(Finite(volumeScale, nameof(volumeScale)), 0f, 1f);
        if (!CanPlay(shot, "play a one-shot"))
        {
            return;
        }
        if (!ReferenceEquals(voiceBackend, AudioSystem.Backend))
        {
            ReleaseMain();
            ReleaseOneShots();
            voiceBackend = AudioSystem.Backend;
        }
        IAudioVoice v = voiceBackend!.CreateVoice(shot);
        v.Pitch = pitch;
        v.Gain = EffectiveVolume * scale;
        v.Play();
        (oneShots ??= []).Add((v, scale));
        Started();
    }

    /// <summary>Stops and rewinds the clip and ends the one-shots.</summary>
    public void Stop()
    {
        CurrentVoice()?.Stop();
        ReleaseOneShots();
    }

    /// <summary>Holds the clip (and the one-shots) where they are; <see cref="UnPause"/> goes on.</summary>
    public void Pause()
    {
        CurrentVoice()?.Pause();
        if (oneShots != null)
        {
            foreach ((IAudioVoice v, _) in oneShots)
            {
                v.Pause();
            }
        }
    }

    public void UnPause()
    {
        CurrentVoice()?.Resume();
        if (oneShots != null)
        {
            foreach ((IAudioVoice v, _) in oneShots)
            {
                v.Resume();
            }
        }
    }

    protected internal override void OnEnabled()
    {
        if (playOnEnable && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => DropVoices();

    protected internal override void OnDestroyed() => DropVoices();

    internal static float ClampPitch(float value) => Math.Clamp(Finite(value, nameof(Pitch)), MIN_PITCH, MAX_PITCH);

    /// <summary>After the backend's update: picks up changed volume settings, frees ended one-shots.</summary>
    internal void AfterAudioUpdate(int settingsVersion)
    {
        if (settingsVersion != appliedSettings)
        {
            ApplyGain();
        }
        if (oneShots != null)
        {
            for (int i = oneShots.Count - 1; i >= 0; i--)
            {
                IAudioVoice v = oneShots[i].Voice;
                if (!v.IsPlaying && !v.IsPaused)
                {
                    v.Release();
                    oneShots.RemoveAt(i);
                }
            }
        }
        bool mainBusy = voice != null && (voice.IsPlaying || voice.IsPaused);
        if (!mainBusy && (oneShots == null || oneShots.Count == 0))
        {
            AudioSystem.Untrack(this);
        }
    }

    /// <summary>Carries the clip's state over to a newly installed backend.</summary>
    internal void MoveTo(IAudioBackend next)
    {
        ReleaseOneShots();
        if (voice == null)
        {
            voiceBackend = next;
            return;
        }
        bool playing = voice.IsPlaying;
        bool paused = voice.IsPaused;
        float position = voice.Position;
        voice.Release();
        voiceBackend = next;
        voice = next.CreateVoice(voice.Clip);
        voice.Loop = loop;
        voice.Pitch = pitch;
        voice.Gain = EffectiveVolume;
        if (playing || paused)
        {
            voice.Play();
            voice.Position = position;
            if (paused)
            {
                voice.Pause();
            }
        }
    }

    /// <summary>Frees every voice without touching the scene object (disable, destroy, engine reset).</summary>
    internal void DropVoices()
    {
        ReleaseMain();
        ReleaseOneShots();
        AudioSystem.Untrack(this);
    }

    private IAudioVoice? CurrentVoice() => voice != null && ReferenceEquals(voiceBackend, AudioSystem.Backend) ? voice : null;

    private bool CanPlay(AudioClip? what, string action)
    {
        if (what == null)
        {
            Log.Warning($"Audio source '{OwnerOrNull?.Name}': no clip to {action}");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source '{OwnerOrNull?.Name}' cannot {action} '{what.Name}': it is not active and enabled");
            return false;
        }
        return true;
    }

    private void Started()
    {
        appliedSettings = AudioSettings.Version;
        AudioSystem.Track(this);
        AudioSystem.EnsurePumped();
    }

    private void ApplyGain()
    {
        appliedSettings = AudioSettings.Version;
        float gain = EffectiveVolume;
        if (CurrentVoice() is { } v)
        {
            v.Gain = gain;
        }
        if (oneShots != null)
        {
            foreach ((IAudioVoice shot, float scale) in oneShots)
            {
                shot.Gain = gain * scale;
            }
        }
    }

    private void ReleaseMain()
    {
        // A voice of a backend that has been replaced is already gone with it.
        if (voice != null && ReferenceEquals(voiceBackend, AudioSystem.Backend))
        {
            voice.Release();
        }
        voice = null;
    }

    private void ReleaseOneShots()
    {
        if (oneShots == null)
        {
            return;
        }
        bool current = ReferenceEquals(voiceBackend, AudioSystem.Backend);
        foreach ((IAudioVoice v, _) in oneShots)
        {
            if (current)
            {
                v.Release();
            }
        }
        oneShots.Clear();
    }

    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, "must be a finite number");
}
