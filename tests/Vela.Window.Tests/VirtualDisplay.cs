using System.Diagnostics;

namespace Vela.Window.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY if set, else an Xvfb started for this test
/// run and stopped at its end. <see cref="Available"/> is false (tests skip) when neither exists.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    public VirtualDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            Available = true;
            return;
        }
        string? xvfbPath = FindOnPath("Xvfb");
        if (xvfbPath == null)
        {
            Reason = "Xvfb is not installed";
            return;
        }
        for (int n = 90; n < 140; n++)
        {
            if (InUse(n))
            {
                continue;
            }
            var psi = new ProcessStartInfo(xvfbPath)
            {
                // Xvfb's output is not read: left redirected, a full pipe could stall the server.
                RedirectStandardError = false,
                RedirectStandardOutput = false,
                UseShellExecute = false,
            };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
            {
                psi.ArgumentList.Add(a);
            }
            Process p = Process.Start(psi)!;
            var deadline = Stopwatch.StartNew();
            while (deadline.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(20);
            }
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                xvfb = p;
                Display = $":{n}";
                Available = true;
                return;
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        Reason = "no free display number for Xvfb";
    }

    public bool Available { get; }

    public string Display { get; } = "";

    public string Reason { get; } = "";

    public static string? FindOnPath(string exe)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string p = Path.Combine(dir, exe);
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// A display number is taken while the server named in its lock file runs. A server that was
    /// killed leaves its lock and socket behind; those are cleared, or a machine that ran many test
    /// runs would run out of numbers and skip every window test.
    /// </summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        string socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile))
        {
            return File.Exists(socket) && !TryDelete(socket);
        }
        string text;
        try
        {
            text = File.ReadAllText(lockFile).Trim();
        }
        catch (IOException)
        {
            return true;
        }
        if (!int.TryParse(text, out int pid) || Directory.Exists($"/proc/{pid}"))
        {
            return true;
        }
        return !(TryDelete(lockFile) && (!File.Exists(socket) || TryDelete(socket)));
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (xvfb != null && !xvfb.HasExited)
        {
            // Asked to stop, the server removes its own lock and socket; killed, it would leave both.
            using (Process.Start("kill", ["-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
            }
            if (!xvfb.WaitForExit(2000))
            {
                xvfb.Kill();
                xvfb.WaitForExit(2000);
            }
        }
        xvfb?.Dispose();
    }
}
