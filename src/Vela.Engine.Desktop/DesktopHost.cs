using System.Runtime.InteropServices;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Desktop.Input;
using Vela.Engine.Desktop.Platform;
using Vela.Engine.Desktop.Rendering;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Platform;
using Vela.Engine.Rendering;

namespace Vela.Engine.Desktop;

/// <summary>
/// The engine in a native window: opens it, runs <see cref="EngineLoop.RunFrame"/> once a frame with
/// the real frame time, draws through <see cref="RaylibRenderBackend"/> and ends when the window
/// closes or the game quits. F3 shows frame times, F11 toggles fullscreen, F12 saves a screenshot
/// into ~/Pictures/&lt;product name&gt;/. Esc is left to the game.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopHostOptions options;
    private RaylibRenderBackend? backend;
    private bool? screenshotResult;
    private float smoothedMs;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        this.options = options ?? new DesktopHostOptions();
        Loop = new EngineLoop();
    }

    /// <summary>Raised once the window is open and the host's facilities are installed, before the first frame.</summary>
    public static event Action<DesktopHost>? HostSetup;

    public EngineLoop Loop { get; }

    public DesktopHostOptions Options => options;

    /// <summary>Where device input comes from; <see cref="RaylibInputSource"/> unless set before <see cref="Run"/>.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The render backend while the window is open.</summary>
    public RaylibRenderBackend? Backend => backend;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Whether a window can be opened here. Raylib's InitWindow crashes the process (no exception)
    /// without a reachable display, so this is checked before it.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return true;
        }
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            reason = $"no native raylib library for linux-{RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()}";
            return false;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            if (TryLocalDisplayNumber(display, out int number) && !X11SocketExists(number))
            {
                reason = $"DISPLAY is {display} but no X server listens on /tmp/.X11-unix/X{number}";
                return false;
            }
            reason = "";
            return true;
        }
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
        {
            string runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
            string socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtimeDir, wayland);
            if (!File.Exists(socket))
            {
                reason = $"WAYLAND_DISPLAY is {wayland} but {socket} does not exist";
                return false;
            }
            reason = "";
            return true;
        }
        reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless, or start Xvfb)";
        return false;
    }

    /// <summary>Opens the window and runs frames until it closes; returns the process exit code (0 fine, 1 screenshot failed, 2 no window).</summary>
    public int Run()
    {
        if (!CanOpenWindow(out string reason))
        {
            Log.Error($"Cannot open the window: {reason}");
            return 2;
        }
        if (!OpenWindow())
        {
            return 2;
        }
        var screen = new DesktopScreen(options.Width, options.Height);
        backend = new RaylibRenderBackend(options.FontDirectory ?? Path.Combine(AppContext.BaseDirectory, "Fonts"));
        backend.ScreenshotTaken += (_, ok) => screenshotResult = ok;
        backend.PhotoTaken += (path, ok) => backend?.ShowNotice(
            ok ? $"Screenshot saved to {Path.GetDirectoryName(path)}" : "The screenshot could not be saved; the log says why", 3.0);
        Loop.Renderer = new SceneRenderer(backend);
        Screen.SetHost(screen);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96f * Raylib.GetWindowScaleDPI().X);
        Screen.Vsync = options.Vsync;
        Application.IsHeadless = false;
        Application.PlatformName = RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux desktop" : RuntimeInformation.OSDescription;
        Application.UrlOpener = DesktopUrlOpener.Open;
        InputSource ??= new RaylibInputSource();
        InputSystem.Attach(Loop, InputSource);
        if (options.Fullscreen)
        {
            Screen.Fullscreen = true;
        }
        Log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {QualitySettings.Current.Name}");
        int exitCode = 0;
        try
        {
            HostSetup?.Invoke(this);
            exitCode = RunFrames();
        }
        finally
        {
            Shutdown();
        }
        return exitCode;
    }

    private bool OpenWindow()
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.Multisampling ?? QualitySettings.Current.AntiAliasing >= 4)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(200, options.Height), options.Title ?? Application.Identity.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Cannot open the window: the display refused the connection or has no OpenGL 3.3");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        return true;
    }

    private int RunFrames()
    {
        while (!Raylib.WindowShouldClose() && !Loop.QuitRequested)
        {
            FrameCount++;
            HandleHostKeys();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool screenshotFrame = options.ScreenshotPath != null && FrameCount == Math.Max(1, options.ScreenshotAtFrame);
            if (screenshotFrame)
            {
                backend!.PendingScreenshot = options.ScreenshotPath;
            }
            float dt = Raylib.GetFrameTime();
            // Start-up frames take seconds; they would hold the average up for a long while.
            float ms = MathF.Min(dt, 0.25f) * 1000f;
            smoothedMs = smoothedMs <= 0f || FrameCount <= 3 ? ms : smoothedMs + (ms - smoothedMs) * 0.1f;
            backend!.FrameMilliseconds = smoothedMs;
            int framesBefore = backend.FramesBegun;
            try
            {
                Loop.RunFrame(dt);
            }
            catch (Exception e)
            {
                Log.Error($"Frame {FrameCount} failed: {e}");
            }
            if (backend.InFrame)
            {
                // The renderer stopped half-way: still present, so the window keeps answering.
                backend.EndFrame();
            }
            else if (backend.FramesBegun == framesBefore)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            if (screenshotFrame)
            {
                return screenshotResult == true ? 0 : 1;
            }
            if (options.MaxFrames > 0 && FrameCount >= options.MaxFrames)
            {
                break;
            }
        }
        return 0;
    }

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            backend!.ShowOverlay = !backend.ShowOverlay;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Screen.Fullscreen = !Raylib.IsWindowFullscreen();
        }
        // F12 and the game's photo button save the scene without the UI over it.
        if (Screen.TakePhotoRequest() | Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            backend!.PendingPhoto = NextScreenshotPath();
        }
    }

    /// <summary>~/Pictures/&lt;product name&gt;/screenshot-YYYYMMDD-HHMMSS.png (UTC), numbered when taken within the same second.</summary>
    public static string NextScreenshotPath()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
        {
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }
        string dir = Path.Combine(pictures, Application.Identity.ProductName);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"screenshot-{stamp}.png");
        for (int i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(dir, $"screenshot-{stamp}-{i}.png");
        }
        return path;
    }

    private void Shutdown()
    {
        Loop.Renderer = null;
        backend?.Dispose();
        backend = null;
        RenderSystem.Backend = null;
        Screen.SetHost(null);
        Application.UrlOpener = null;
        Application.IsHeadless = true;
        Raylib.CloseWindow();
    }

    private static bool TryLocalDisplayNumber(string display, out int number)
    {
        number = -1;
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        string host = display[..colon];
        if (host.Length > 0 && host != "unix")
        {
            // A network display (ssh forwarding): nothing local to check.
            return false;
        }
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static bool X11SocketExists(int number)
    {
        string path = $"/tmp/.X11-unix/X{number}";
        if (File.Exists(path))
        {
            return true;
        }
        // X servers also listen on an abstract socket of the same name, which has no file.
        try
        {
            return File.Exists("/proc/net/unix") && File.ReadLines("/proc/net/unix").Any(l => l.EndsWith("@" + path, StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return false;
        }
    }
}
