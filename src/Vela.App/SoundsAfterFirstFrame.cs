using Vela.Engine.Audio;
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.App;

/// <summary>
/// Renders the game's sounds once the first frame is on screen, one after the other on a single
/// low-priority thread: the effects first, then the music in playing order. Rendering them all at
/// once on every core made the start-up burn seconds of CPU that the first frames were waiting for.
/// </summary>
internal sealed class SoundsAfterFirstFrame : IFramePump
{
    private bool started;

    public static void Install(EngineLoop loop) => loop.AddPump(new SoundsAfterFirstFrame());

    public void BeforeFrame()
    {
    }

    public void AfterFrame()
    {
        // Stays in the loop's list: removing a pump while the loop walks the list would skip the next one.
        if (started)
        {
            return;
        }
        started = true;
        var clips = new List<AudioClip>();
        foreach (string name in SoundBank.EffectNames)
        {
            if (SoundBank.TryGet(name, out AudioClip? clip) && clip != null)
            {
                clips.Add(clip);
            }
        }
        clips.AddRange(SoundBank.Music);
        var worker = new Thread(() => RenderAll(clips)) { Name = "Sound synthesis", IsBackground = true, Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    private static void RenderAll(List<AudioClip> clips)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (AudioClip clip in clips)
        {
            try
            {
                // Renders here, or waits for a render that a playing sound already started.
                _ = clip.Samples.Length;
            }
            catch (Exception e)
            {
                Log.Error($"Audio clip '{clip.Name}' could not be made: {e.Message}");
            }
        }
        Log.Info($"{clips.Count} sounds made in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds:F1} s");
    }
}
