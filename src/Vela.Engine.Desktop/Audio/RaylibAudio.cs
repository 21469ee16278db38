using Raylib_cs;
using Vela.Engine.Audio;
using Vela.Engine.Core;

namespace Vela.Engine.Desktop.Audio;

/// <summary>
/// The window host's sound output. Call <see cref="TryInstall"/> once after the window is open and
/// <see cref="Shutdown"/> before the process exits. Without a usable device the engine stays on the
/// silent backend, which keeps time, so the game behaves the same either way.
/// </summary>
public static class RaylibAudio
{
    /// <summary>Frames per half of a stream's double buffer: about 0.13 s of 32 kHz music, enough to ride out a slow frame.</summary>
    public const int STREAM_BUFFER_FRAMES = 4096;

    private static RaylibAudioBackend? installed;

    /// <summary>True while the device backend is the engine's output.</summary>
    public static bool IsInstalled => installed != null && ReferenceEquals(AudioSystem.Backend, installed);

    /// <summary>
    /// Opens the default output device and makes it the engine's audio output; starts rendering the
    /// sound bank on worker threads. False, with one log line, when no device is ready.
    /// </summary>
    public static bool TryInstall()
    {
        if (IsInstalled)
        {
            return true;
        }
        // Without a device the sound libraries print dozens of lines to stderr; the game's own log line says it once.
        QuietSoundLibrary.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no output device is ready; sound stays silent");
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(STREAM_BUFFER_FRAMES);
        installed = new RaylibAudioBackend();
        AudioSystem.Install(installed);
        return true;
    }

    /// <summary>Releases every sound and closes the device; playing sources carry on silently.</summary>
    public static void Shutdown()
    {
        if (installed == null)
        {
            return;
        }
        if (ReferenceEquals(AudioSystem.Backend, installed))
        {
            AudioSystem.Install(new SilentAudioBackend());
        }
        installed.Shutdown();
        installed = null;
    }
}
