namespace Vela.Engine.Audio;

/// <summary>One playing instance of a clip. Main thread only.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }

    /// <summary>Starts from the beginning, also when already playing or paused.</summary>
    void Play();

    /// <summary>Stops and rewinds.</summary>
    void Stop();

    /// <summary>Holds the position; only a playing voice pauses.</summary>
    void Pause();

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    void Resume();

    /// <summary>True while sounding (or about to: a clip still being rendered); false when paused, stopped or ended.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Seconds into the clip (0 when stopped); setting seeks a playing or paused voice.</summary>
    float Position { get; set; }

    /// <summary>Linear gain 0..1, all volume settings applied.</summary>
    float Gain { get; set; }

    /// <summary>Playback-rate factor: 2 plays an octave up in half the time.</summary>
    float Pitch { get; set; }

    bool Loop { get; set; }

    /// <summary>Stops and frees the voice; it is not used afterwards.</summary>
    void Release();
}
