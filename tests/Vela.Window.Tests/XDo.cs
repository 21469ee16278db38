/*
 * Starts one xdotool process per Run call and returns its trimmed standard output; WaitForWindow
 * polls through Run until a search prints something or time runs out.
 */
using System.Diagnostics;

namespace Vela.Window.Tests;

/// <summary>xdotool, run against one display.</summary>
public static class XDo
{
    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // Set for the child alone; the test process keeps its own DISPLAY.
        psi.Environment["DISPLAY"] = display;
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    public static string WaitForWindow(string display, string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // A zero timeout throws without searching once.
        while (clock.Elapsed < timeout)
        {
            string found = Run(display, "search", "--name", title);
            if (found.Length > 0)
            {
                // Several windows can match, one id per line: "12\n34" gives "12".
                return found.Split('\n')[0];
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window called '{title}' appeared");
    }
}
