using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Storage;

namespace Vela.App;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRun
{
    public static int Run(AppOptions options, GameStartOptions start, Action? afterBegin = null)
    {
        if (!DesktopHost.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"vela: cannot open a window: {reason}");
            Log.Error($"Cannot open a window: {reason}");
            return 1;
        }
        Rng.SeedShared(Environment.TickCount);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = options.Width ?? 1280,
            Height = options.Height ?? 720,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.ScreenshotFile == null ? null : Path.GetFullPath(options.ScreenshotFile),
            ScreenshotAtFrame = options.AtFrame,
            MaxFrames = options.Frames ?? 0,
        });
        bool started = true;
        var startOptions = new GameStartOptions
        {
            ProfilePath = start.ProfilePath,
            Server = start.Server,
            SceneName = start.SceneName,
            Level = start.Level,
            Headless = false,
            WindowFromCommandLine = options.Width != null || options.Height != null || options.Fullscreen,
        };
        // The profile's first open and the content's registration make no scene object: done on a
        // worker while the main thread waits for the window to open.
        Task prepared = Task.Run(() => GameStart.Prepare(startOptions));
        DesktopHost.HostSetup += h =>
        {
            bool audible = Vela.Engine.Desktop.Audio.RaylibAudio.TryInstall();
            prepared.GetAwaiter().GetResult();
            started = GameStart.Begin(startOptions, prepared: true);
            if (!started)
            {
                h.Loop.RequestQuit();
                return;
            }
            afterBegin?.Invoke();
            if (audible)
            {
                // Silent hosts never render; a sound asked for sooner is made on demand.
                SoundsAfterFirstFrame.Install(h.Loop);
            }
            if (options.ExitWhenMenuReady)
            {
                MenuReadyProbe.Install();
            }
        };
        Log.Info($"{GameIdentity.PRODUCT_NAME} starting in a window");
        int code = host.Run();
        try
        {
            // A window that never opened leaves the worker's part to finish before the profile closes.
            prepared.Wait();
        }
        catch (AggregateException e)
        {
            Log.Error($"The start-up did not finish: {e.InnerException?.Message}");
        }
        Vela.Engine.Desktop.Audio.RaylibAudio.Shutdown();
        GameStart.End();
        if (!started)
        {
            return 1;
        }
        if (code != 0 && options.ScreenshotFile != null)
        {
            Console.Error.WriteLine($"vela: the screenshot {options.ScreenshotFile} could not be saved");
        }
        return code;
    }
}
