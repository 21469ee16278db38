namespace Vela.App;

/// <summary>Runs the game in a window.</summary>
internal static class WindowRun
{
    public static int Run(AppOptions options, GameStartOptions start)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            Console.Error.WriteLine("vela: no display to open a window on (DISPLAY is not set); use --headless to run without one");
            return 1;
        }
        Console.Error.WriteLine("vela: the window host is not built yet");
        return 1;
    }
}
