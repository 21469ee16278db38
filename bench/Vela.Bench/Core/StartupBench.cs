using System.Diagnostics;
using System.Globalization;
using Vela.Bench.Window;

namespace Vela.Bench.Core;

/// <summary>
/// startup: process start to the end of the first frame on which the main menu takes a click
/// (the game run with --exit-when-menu-ready, which prints that moment), against a bare Raylib-cs
/// program of its own (bench/Vela.Bench.Bare) that opens the same window and draws one frame.
/// Wall time is taken here, from starting the process to reading its ready line; CPU seconds are
/// the process's own at that moment. Median of five runs after a warm-up, the two taking turns, under
/// the display in DISPLAY or an Xvfb of its own, with a null sound device so the game's audio starts
/// as on a player's machine. The logo screen's fixed wait is left out: the game opens the menu scene.
/// The game also says when the plaza and the car behind the menu are drawn (scenery ms).
/// With a published build (packaging/publish.sh) the published game is measured the same way.
/// </summary>
public sealed class StartupBench : IBenchScenario
{
    private const int RUNS = 5;

    public string Name => "startup";

    public void Run(string[] args)
    {
        using var display = WindowFrameBench.OwnDisplay.Ensure();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped (no DISPLAY and no Xvfb)");
            return;
        }
        string root = RepositoryRoot();
        string home = Path.Combine(Path.GetTempPath(), $"vela-startup-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        try
        {
            var bare = new Runner("bare", "dotnet", [Path.Combine(root, "bench", "Vela.Bench.Bare", "bin", "Release", "net10.0", "Vela.Bench.Bare.dll")], home);
            var game = new Runner("game", "dotnet", [Path.Combine(root, "src", "Vela.App", "bin", "Release", "net10.0", "Vela.App.dll"), .. GameArgs(home)], home);
            string published = Path.Combine(root, "artifacts", "vela-parking-linux-x64", "vela-parking");
            Runner? pub = File.Exists(published) ? new Runner("published", published, GameArgs(home), home) : null;
            Runner[] all = pub == null ? [bare, game] : [bare, game, pub];
            foreach (Runner r in all)
            {
                r.Once();
            }
            for (int i = 0; i < RUNS; i++)
            {
                foreach (Runner r in all)
                {
                    r.Measure();
                }
            }
            Console.WriteLine($"startup bare ms: {bare.WallMs:F0}");
            Console.WriteLine($"startup bare cpu s: {bare.CpuS:F2}");
            Console.WriteLine($"startup game ms: {game.WallMs:F0}");
            Console.WriteLine($"startup ratio: {game.WallMs / bare.WallMs:F2}");
            Console.WriteLine($"startup cpu s: {game.CpuS:F2}");
            Console.WriteLine($"startup scenery ms: {game.SceneryMs:F0}");
            if (pub != null)
            {
                if (File.GetLastWriteTimeUtc(Path.Combine(Path.GetDirectoryName(published)!, "Vela.Game.dll"))
                    < File.GetLastWriteTimeUtc(Path.Combine(root, "src", "Vela.Game", "bin", "Release", "net10.0", "Vela.Game.dll")))
                {
                    Console.WriteLine("startup: the published build is older than the sources' build (run packaging/publish.sh again)");
                }
                Console.WriteLine($"startup published ms: {pub.WallMs:F0}");
                Console.WriteLine($"startup ratio published: {pub.WallMs / bare.WallMs:F2}");
                Console.WriteLine($"startup cpu s published: {pub.CpuS:F2}");
                Console.WriteLine($"startup scenery ms published: {pub.SceneryMs:F0}");
            }
            else
            {
                Console.WriteLine($"startup ratio published: skipped (no {published}; run packaging/publish.sh)");
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string[] GameArgs(string home) =>
        ["--scene", "MAIN_MENU", "--exit-when-menu-ready", "--profile", Path.Combine(home, "profile.db")];

    /// <summary>One program, started again and again; keeps the medians of its runs.</summary>
    private sealed class Runner(string name, string file, string[] args, string home)
    {
        private readonly List<double> wall = [];
        private readonly List<double> cpu = [];
        private readonly List<double> scenery = [];

        public double WallMs => Median(wall);

        /// <summary>The game's: until the menu's plaza and car are drawn behind it.</summary>
        public double SceneryMs => scenery.Count == 0 ? double.NaN : Median(scenery);

        public double CpuS => Median(cpu);

        public void Once() => Start(out _, out _, out _);

        public void Measure()
        {
            Start(out double ms, out double s, out double sceneryMs);
            wall.Add(ms);
            cpu.Add(s);
            if (!double.IsNaN(sceneryMs))
            {
                scenery.Add(sceneryMs);
            }
        }

        private void Start(out double ms, out double s, out double sceneryMs)
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }
            psi.Environment["HOME"] = home;
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            var sw = Stopwatch.StartNew();
            using Process p = Process.Start(psi)!;
            Task<string> err = p.StandardError.ReadToEndAsync();
            ms = double.NaN;
            s = double.NaN;
            sceneryMs = double.NaN;
            while (p.StandardOutput.ReadLine() is { } line)
            {
                int at = line.IndexOf("cpu s: ", StringComparison.Ordinal);
                if (line.StartsWith("menu scenery at", StringComparison.Ordinal))
                {
                    sceneryMs = sw.Elapsed.TotalMilliseconds;
                }
                else if (double.IsNaN(ms) && at >= 0)
                {
                    ms = sw.Elapsed.TotalMilliseconds;
                    s = double.Parse(line[(at + 7)..], CultureInfo.InvariantCulture);
                }
            }
            p.WaitForExit();
            if (double.IsNaN(ms))
            {
                throw new InvalidOperationException($"startup: {name} never said it was ready (exit {p.ExitCode}): {err.Result}");
            }
        }

        private static double Median(List<double> xs)
        {
            double[] sorted = [.. xs.Order()];
            return sorted[sorted.Length / 2];
        }
    }

    private static string RepositoryRoot()
    {
        DirectoryInfo? dir = new(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vela.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
