using Vela.Engine.Core;
using Vela.Engine.Hosting;

namespace Vela.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions? options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"vela: {error}");
            Console.Error.WriteLine(CommandLine.USAGE);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.USAGE);
            return 0;
        }

        GameIdentity.Apply();
        using var fileLog = new FileLogSink(FileLogSink.DefaultPath());
        Log.AddSink(fileLog);
        Log.MinimumLevel = options.LogLevel switch
        {
            "debug" => LogLevel.DEBUG,
            "warning" => LogLevel.WARNING,
            "error" => LogLevel.ERROR,
            _ => LogLevel.INFO,
        };
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            Log.Info($"{GameIdentity.PRODUCT_NAME} stopped");
            Log.Flush();
            Log.RemoveSink(fileLog);
        }
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost(1f / 60f, Environment.TickCount);
        Log.Info($"{GameIdentity.PRODUCT_NAME} starting headless ({options.Frames?.ToString() ?? "no"} frame limit)");
        if (!GameStart.Begin(StartOptions(options)))
        {
            return 1;
        }
        long limit = options.Frames ?? long.MaxValue;
        for (long f = 0; f < limit && !host.Loop.QuitRequested; f++)
        {
            host.Step();
        }
        GameStart.End();
        return 0;
    }

    private static int RunWindow(AppOptions options) => WindowRun.Run(options, StartOptions(options));

    private static GameStartOptions StartOptions(AppOptions o) => new()
    {
        ProfilePath = o.ProfilePath,
        Server = o.Server,
        SceneName = o.SceneName,
        Level = o.Level,
        Headless = o.Headless,
    };
}
