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
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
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

    public void Dispose()
    {
        if (xvfb != null && !xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
        }
        xvfb?.Dispose();
    }
}
