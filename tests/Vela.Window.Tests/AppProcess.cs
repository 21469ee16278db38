using System.Diagnostics;

namespace Vela.Window.Tests;

/// <summary>Runs the built game as a separate process, the way a player starts it.</summary>
public static class AppProcess
{
    /// <summary>The game's own build output, next to this test's configuration (Release or Debug).</summary>
    public static string AppDll()
    {
        string baseDir = AppContext.BaseDirectory;
        string config = baseDir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        DirectoryInfo? dir = new(baseDir);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vela.slnx")))
        {
            dir = dir.Parent;
        }
        if (dir == null)
        {
            throw new InvalidOperationException("cannot find the repository root above " + baseDir);
        }
        return Path.Combine(dir.FullName, "src", "Vela.App", "bin", config, "net10.0", "Vela.App.dll");
    }

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(string display, string home, IEnumerable<string> args, int timeoutMs = 120_000)
    {
        ProcessStartInfo psi = StartInfo(display, home, args);
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit in time: " + stderr.Result);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How the game is started for a test: its own home, profile, log and display.</summary>
    public static ProcessStartInfo StartInfo(string display, string home, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(AppDll())!,
        };
        psi.ArgumentList.Add(AppDll());
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (display.Length > 0)
        {
            psi.Environment["DISPLAY"] = display;
        }
        else
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        return psi;
    }

    public static string TempHome()
    {
        string home = Path.Combine(Path.GetTempPath(), "vela-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(home);
        // A null sound sink keeps the audio device quiet and working on machines without a sound card.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return home;
    }
}
