namespace Vela.Engine.Audio;

/// <summary>
/// Where sound goes: the silent backend (headless, no device) or a device backend of the window
/// host. Main thread only. Installed through <see cref="AudioSystem.Install"/>.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>False for a backend that only keeps time.</summary>
    bool IsAudible { get; }

    /// <summary>A voice that plays <paramref name="clip"/>; stopped until told to play.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once a frame, with the frame's unscaled seconds: advances voices, refills streams, notices ends.</summary>
    void Update(float unscaledDelta);

    /// <summary>Releases every voice and the device; the backend is not used afterwards.</summary>
    void Shutdown();
}
