using System.Diagnostics;
using Vela.Engine.Audio;
using Vela.Engine.Audio.Synthesis;

namespace Vela.Bench.Audio;

/// <summary>
/// How long the synthesised sound takes to make on one thread: each music track and all the
/// effects, as milliseconds, as a multiple of real time, and against the 2 s start-up budget.
/// </summary>
public sealed class SynthesisBench : IBenchScenario
{
    private const double BUDGET_MS = 2000;

    public string Name => "synthesis";

    public void Run(string[] args)
    {
        const int SR = SoundBank.MUSIC_SAMPLE_RATE;
        (string Name, Func<int, float[]> Render)[] tracks =
        [
            (LazyAfternoon.TITLE, LazyAfternoon.Render),
            (SunnyBoulevard.TITLE, SunnyBoulevard.Render),
            (NightDrive.TITLE, NightDrive.Render),
        ];
        // A first pass warms the code up; the second is measured.
        foreach ((_, Func<int, float[]> render) in tracks)
        {
            render(SR);
        }
        double musicMs = 0, musicSeconds = 0;
        foreach ((string name, Func<int, float[]> render) in tracks)
        {
            var sw = Stopwatch.StartNew();
            float[] pcm = render(SR);
            double ms = sw.Elapsed.TotalMilliseconds;
            double seconds = (double)pcm.Length / SR;
            musicMs += ms;
            musicSeconds += seconds;
            Console.WriteLine($"{name} ms: {ms:F0}");
            Console.WriteLine($"{name} x realtime: {seconds * 1000 / ms:F0}");
        }
        var fx = Stopwatch.StartNew();
        foreach (GameEffects.Recipe r in GameEffects.All)
        {
            r.Make(GameEffects.SAMPLE_RATE);
        }
        double fxMs = fx.Elapsed.TotalMilliseconds;
        Console.WriteLine($"all music ms: {musicMs:F0}");
        Console.WriteLine($"all music x realtime: {musicSeconds * 1000 / musicMs:F0}");
        Console.WriteLine($"all effects ms: {fxMs:F1}");
        Console.WriteLine($"music + effects / 2 s budget: {(musicMs + fxMs) / BUDGET_MS:F2}");

        // What start-up sees: the sound bank rendered on worker threads while the main thread runs on.
        var wall = Stopwatch.StartNew();
        GameAudio.Register();
        SoundBank.PrepareAll();
        var clips = SoundBank.Music.Concat(SoundBank.EffectNames.Select(n => SoundBank.Get(n)!)).ToArray();
        while (!clips.All(c => c.IsReady))
        {
            Thread.Sleep(1);
        }
        Console.WriteLine($"sound bank on workers, wall ms: {wall.Elapsed.TotalMilliseconds:F0}");
    }
}
