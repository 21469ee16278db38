using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Engine.Audio;

/// <summary>
/// The process's audio output: one backend (silent until a host installs a device backend) and the
/// per-frame update of the voices of every audio source. The update hooks itself into the running
/// engine loop the first time a source plays, so no host has to wire it. Main thread only.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> sources = [];
    private static readonly Pump pump = new();
    private static IAudioBackend backend = new SilentAudioBackend();
    private static EngineLoop? pumpedLoop;

    public static IAudioBackend Backend => backend;

    /// <summary>False while sound only keeps time (headless, or no device).</summary>
    public static bool IsAudible => backend.IsAudible;

    /// <summary>
    /// Makes <paramref name="next"/> the output. Voices that are playing move over at their position;
    /// one-shots end. The previous backend is shut down.
    /// </summary>
    public static void Install(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, backend))
        {
            return;
        }
        IAudioBackend previous = backend;
        backend = next;
        foreach (AudioSource s in sources.ToArray())
        {
            s.MoveTo(next);
        }
        previous.Shutdown();
        Log.Info($"Audio output: {next.Name}");
    }

    /// <summary>Hooks the frame update into the engine loop that is running now (idempotent).</summary>
    internal static void EnsurePumped()
    {
        EngineLoop? loop = EngineLoop.Current;
        if (loop != null && !ReferenceEquals(loop, pumpedLoop))
        {
            loop.AddPump(pump);
            pumpedLoop = loop;
        }
    }

    internal static void Track(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal static void Untrack(AudioSource source) => sources.Remove(source);

    /// <summary>Frame step 1: the backend advances by the frame's unscaled time, then the sources catch up.</summary>
    internal static void Update(float unscaledDelta)
    {
        backend.Update(unscaledDelta);
        int settings = AudioSettings.Version;
        // Backwards: a source that has nothing left playing untracks itself.
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (i < sources.Count)
            {
                sources[i].AfterAudioUpdate(settings);
            }
        }
    }

    /// <summary>Back to the start state: default volumes, no voices. A device backend stays installed.</summary>
    internal static void Reset()
    {
        foreach (AudioSource s in sources.ToArray())
        {
            s.DropVoices();
        }
        sources.Clear();
        if (!backend.IsAudible)
        {
            backend.Shutdown();
            backend = new SilentAudioBackend();
        }
        pumpedLoop = null;
        AudioSettings.Reset();
    }

    private sealed class Pump : IFramePump
    {
        public void BeforeFrame() => Update(Clock.UnscaledDeltaTime);

        public void AfterFrame()
        {
        }
    }
}
