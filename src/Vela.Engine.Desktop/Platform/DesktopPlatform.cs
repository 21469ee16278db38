/*
 * Switches the raylib window between windowed, fullscreen and borderless modes, and hands links to
 * the desktop's browser. The screen host keeps the windowed size in two fields, which its methods
 * must update before the window takes the monitor's size. After a fullscreen change it reads the
 * state back from raylib and passes that to Screen, so the engine follows what the window did
 * rather than what was asked. The link opener starts a platform launcher and returns without
 * waiting; a launcher that fails later is reported through Application from its exit event.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Platform;

namespace Vela.Engine.Desktop.Platform;

/// <summary>The window's side of <see cref="Screen"/>: fullscreen, window size, vsync and display modes.</summary>
internal sealed class DesktopScreen : IScreenHost
{
    /// <summary>
    /// The size to return to on leaving fullscreen: first the constructor's, then whatever
    /// SetFullscreen measured on entry or SetResolution was given.
    /// </summary>
    private int windowedWidth;
    private int windowedHeight;

    public DesktopScreen(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
    }

    /// <summary>
    /// Raylib reports only the monitor's current mode, so the list is that mode and the common
    /// 16:9 and 16:10 sizes that fit inside it.
    /// </summary>
    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // The rate is floored at 1, so a monitor that reports 0 Hz still yields a usable
            // entry.
            int hz = Math.Max(1, Raylib.GetMonitorRefreshRate(m));
            (int W, int H)[] common = [(3840, 2160), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900), (1440, 900), (1366, 768), (1280, 800), (1280, 720), (1024, 576)];
            var list = new List<Resolution>();
            if (mw > 0 && mh > 0)
            {
                list.Add(new Resolution(mw, mh, hz));
            }
            foreach ((int w, int h) in common)
            {
                // An unknown monitor width lets the whole common list through. On a 1920x1080
                // monitor, 1920x1200 is dropped because 1200 exceeds 1080, 1920x1080 because the
                // current mode is already listed, and 1680x1050 is kept.
                if ((mw <= 0 || (w <= mw && h <= mh)) && !list.Exists(r => r.Width == w && r.Height == h))
                {
                    list.Add(new Resolution(w, h, hz));
                }
            }
            return list;
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        // Without this return, a second request for fullscreen would save the monitor's size as
        // the windowed one.
        if (Raylib.IsWindowFullscreen() == fullscreen)
        {
            return;
        }
        if (fullscreen)
        {
            // Must be read before SetWindowSize below, after which raylib would report the
            // monitor's size.
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            // Fullscreen ends first, so the saved size is applied to the window and not to the
            // fullscreen mode.
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
        Screen.ReportFullscreen(Raylib.IsWindowFullscreen());
        Log.Info($"Fullscreen {(fullscreen ? "on" : "off")}");
    }

    public void SetResolution(int width, int height, bool fullscreen)
    {
        if (Raylib.IsWindowFullscreen() && !fullscreen)
        {
            Raylib.ToggleFullscreen();
        }
        Raylib.SetWindowSize(width, height);
        // Stored even when going fullscreen: after SetResolution(1280, 720, true),
        // SetFullscreen(false) returns to 1280x720 and not to the earlier window size.
        windowedWidth = width;
        windowedHeight = height;
        if (fullscreen && !Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        Screen.ReportFullscreen(Raylib.IsWindowFullscreen());
    }

    public void SetBorderless(bool borderless)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) == borderless)
        {
            return;
        }
        // Borderless starts from a normal window, so fullscreen is left first and Screen is told.
        if (borderless && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Screen.ReportFullscreen(false);
        }
        Raylib.ToggleBorderlessWindowed();
        Log.Info($"Borderless window {(borderless ? "on" : "off")}");
    }

    public void SetVsync(bool vsync)
    {
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}

/// <summary>Opens checked http(s) links in the desktop's browser, without a shell.</summary>
internal static class DesktopUrlOpener
{
    /// <summary>
    /// True means only that the launcher started; whether it could open the link is known when it
    /// exits.
    /// </summary>
    public static bool Open(Uri uri)
    {
        // The link goes as one argument to the opener, never through a shell, so nothing in it is interpreted.
        var psi = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux) || RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD))
        {
            psi.FileName = "xdg-open";
        }
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            psi.FileName = "open";
        }
        else
        {
            psi.FileName = "explorer.exe";
        }
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            Process? p = Process.Start(psi);
            if (p == null)
            {
                Log.Warning($"Link not opened: {psi.FileName} did not start");
                return false;
            }
            // Drain its output so the child never blocks on a full pipe; we do not wait for it.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Process raises Exited only when this is set. The handler runs on a thread-pool
            // thread, so ReportFailedLink is called from there and not from the caller's thread.
            p.EnableRaisingEvents = true;
            // The launcher may start and still find nothing to open the link with (xdg-open exits 3 or 4).
            p.Exited += (sender, _) =>
            {
                if (sender is not Process done)
                {
                    return;
                }
                if (done.ExitCode != 0)
                {
                    Application.ReportFailedLink(uri);
                }
                // Nothing else keeps the process object, so the handler releases it, after
                // ExitCode has been read.
                done.Dispose();
            };
            Log.Info($"Link opened: {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // Process.Start throws Win32Exception when the launcher is missing or cannot run; the
            // caller gets false instead of the exception.
            Log.Warning($"Link not opened ({psi.FileName} unavailable: {e.Message}): {uri.AbsoluteUri}");
            return false;
        }
    }
}
