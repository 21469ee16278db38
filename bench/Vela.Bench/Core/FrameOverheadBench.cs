/*
 * Measures time and allocation per frame by stepping a scene of near-empty behaviours, so what
 * remains is mostly the engine's own loop.
 */
using System.Diagnostics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.Bench.Core;

/// <summary>The engine loop's own cost: 1,000 objects with an idle behaviour each, stepped headless.</summary>
public sealed class FrameOverheadBench : IBenchScenario
{
    public string Name => "frame-overhead";

    private sealed class Idle : Behaviour
    {
        public int frames;

        protected internal override void OnFrame() => frames++;
    }

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(1f / 60f);
        Scenes.Register(0, "bench", _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                new SceneObject("idle " + i).AddComponent<Idle>();
            }
        });
        Scenes.Load(0);
        // These frames are stepped before the measurement, keeping scene building and first-call
        // compilation out of the figures.
        host.StepFrames(600);

        const int frames = 10_000;
        // Counts this thread's allocations only. The stopwatch created next falls inside the
        // count, but over 10,000 frames it vanishes in the rounding.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame µs: {sw.Elapsed.TotalMicroseconds / frames:F2}");
        Console.WriteLine($"allocated bytes per frame: {(double)allocated / frames:F1}");
    }
}
