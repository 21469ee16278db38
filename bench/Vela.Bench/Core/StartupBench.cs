using System.Diagnostics;
using Raylib_cs;

namespace Vela.Bench.Core;

/// <summary>
/// Process start to the first drawn frame of the main menu, against a bare Raylib-cs program
/// (this bench with --bare) that opens a window and draws one frame; both under the same display.
/// The game is started straight into the main menu, so the logo screen's own wait is not counted.
/// </summary>
public sealed class StartupBench : IBenchScenario
{
    public string Name => "startup";

    public void Run(string[] args)
    {
        if (args.Contains("--bare"))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "bare");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("bare", 20, 20, 40, Color.White);
            Raylib.EndDrawing();
            Raylib.CloseWindow();
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped (no DISPLAY; start Xvfb :99 -screen 0 1280x720x24 and set DISPLAY=:99)");
            return;
        }
        string benchDll = typeof(StartupBench).Assembly.Location;
        string appDll = FindApp();
        string home = Path.Combine(Path.GetTempPath(), "vela-startup-bench");
        Directory.CreateDirectory(home);
        const int runs = 5;
        // One warm-up of each so both start from a warm file cache.
        Time(benchDll, ["startup", "--bare"], home);
        Time(appDll, ["--scene", "MAIN_MENU", "--frames", "1", "--profile", Path.Combine(home, "p.db")], home);
        double bare = 0, game = 0;
        for (int i = 0; i < runs; i++)
        {
            bare += Time(benchDll, ["startup", "--bare"], home);
            game += Time(appDll, ["--scene", "MAIN_MENU", "--frames", "1", "--profile", Path.Combine(home, "p.db")], home);
        }
        Console.WriteLine($"startup bare ms: {bare / runs:F0}");
        Console.WriteLine($"startup game ms: {game / runs:F0}");
        Console.WriteLine($"startup ratio: {game / bare:F2}");
    }

    private static double Time(string dll, string[] args, string home)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        var sw = Stopwatch.StartNew();
        using Process p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"startup: {Path.GetFileName(dll)} exited {p.ExitCode}");
        }
        return sw.Elapsed.TotalMilliseconds;
    }

    private static string FindApp()
    {
        DirectoryInfo? dir = new(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vela.slnx")))
        {
            dir = dir.Parent;
        }
        string root = dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        return Path.Combine(root, "src", "Vela.App", "bin", "Release", "net10.0", "Vela.App.dll");
    }
}
