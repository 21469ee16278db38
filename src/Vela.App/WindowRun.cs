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
        JitWarmUp.Start(typeof(Scenes).Assembly, typeof(DesktopHost).Assembly, typeof(GameStart).Assembly);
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
        // SQLite's first open costs tens of milliseconds: do it while the window opens.
        Task<KeyValueStore> profile = Task.Run(() => KeyValueStore.Open(start.ProfileFile));
        DesktopHost.HostSetup += h =>
        {
            bool audible = Vela.Engine.Desktop.Audio.RaylibAudio.TryInstall();
            started = GameStart.Begin(new GameStartOptions
            {
                ProfilePath = start.ProfilePath,
                Server = start.Server,
                SceneName = start.SceneName,
                Level = start.Level,
                Headless = false,
                WindowFromCommandLine = options.Width != null || options.Height != null || options.Fullscreen,
                PreparedProfile = () => profile.GetAwaiter().GetResult(),
            });
            if (!started)
            {
                h.Loop.RequestQuit();
            }
            else
            {
                afterBegin?.Invoke();
                if (audible)
                {
                    // Rendered on worker threads while the menus load; silent hosts never render.
                    SoundBank.PrepareAll();
                }
            }
        };
        Log.Info($"{GameIdentity.PRODUCT_NAME} starting in a window");
        int code = host.Run();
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
