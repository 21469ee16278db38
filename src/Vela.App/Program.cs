/*
 * Turns the command line into a single run and gives the process its exit code. Main answers a bad
 * command line, help, icon export and version at once, and only then applies the game's identity
 * and opens a log. After that it becomes the local room server, a headless run or a window run.
 * RunHeadless steps the loop itself, with ScriptWatch reporting progress to a script's runner,
 * while RunWindow leaves the loop to WindowRun. A recorded attempt goes through ReplayRun in both.
 * Code 2 stands for a refused command line or script file, 70 for an exception that reached Main's
 * catch.
 */
using System.Diagnostics;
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
        // The order of these checks decides between options given together: with Help and Version
        // both set, only the usage is printed.
        if (options.Help)
        {
            Console.WriteLine(CommandLine.USAGE);
            return 0;
        }
        if (options.IconDirectory != null)
        {
            return IconExport.Run(options.IconDirectory);
        }
        if (options.Version)
        {
            Console.WriteLine($"{GameIdentity.PRODUCT_NAME} {Vela.Engine.Platform.Application.Version}");
            return 0;
        }

        GameIdentity.Apply();
        if (options.LocalServerPort is int serverPort)
        {
            // Its own log beside the game's: two processes must not rotate one file.
            using var serverLog = new FileLogSink(Path.Combine(Path.GetDirectoryName(FileLogSink.DefaultPath())!, "local-server.log"));
            Log.AddSink(serverLog);
            CrashReport.Install(serverLog.FilePath);
            try
            {
                return LocalServer.Run(serverPort, options.GameVersion ?? Vela.Engine.Platform.Application.Version, options.IdleSeconds ?? LocalServer.IDLE_SECONDS);
            }
            finally
            {
                // Runs before the using closes the sink, so the last lines are written and the log
                // no longer refers to it by then.
                Log.Flush();
                Log.RemoveSink(serverLog);
            }
        }
        // Both launchers are set before either run begins the game. A server process has returned
        // above and so has neither.
        ServerConnector.LocalServerLauncher = LocalServer.Launch;
        NetMenu.BotLauncher = BotProcess.Launch;

        using var fileLog = new FileLogSink(FileLogSink.DefaultPath());
        Log.AddSink(fileLog);
        CrashReport.Install(fileLog.FilePath);
        // The match is exact: null, "info" and a word in other capitals, such as "Debug", all end
        // at INFO.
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
        catch (Exception e)
        {
            CrashReport.Report(e, Console.Error);
            if (!options.Headless)
            {
                Vela.Engine.Desktop.FailureNotice.Show(GameIdentity.PRODUCT_NAME, CrashReport.PlayerMessage);
            }
            return 70;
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
        InputScript? script = null;
        // A recording replays on a host of its own inside ReplayRun; a file that does not look
        // like one is read as a key script below.
        if (options.ScriptFile != null && AttemptRecording.LooksLikeRecording(options.ScriptFile))
        {
            AttemptRecording? rec = ReplayRun.Prepare(options.ScriptFile, out string? bad);
            if (rec == null)
            {
                Console.Error.WriteLine($"vela: {bad}");
                return 2;
            }
            return ReplayRun.Headless(options, rec);
        }
        if (options.ScriptFile != null)
        {
            script = InputScript.Load(options.ScriptFile, out string? error);
            if (script == null)
            {
                Console.Error.WriteLine($"vela: {error}");
                return 2;
            }
        }
        using var host = new HeadlessHost(1f / 60f, Environment.TickCount);
        Log.Info($"{GameIdentity.PRODUCT_NAME} starting headless ({options.Frames?.ToString() ?? "no"} frame limit)");
        if (!GameStart.Begin(StartOptions(options)))
        {
            return 1;
        }
        if (options.ExitWhenMenuReady)
        {
            MenuReadyProbe.Install();
        }
        // Frames count from 1 and the limit is included: 3 runs frames 1, 2 and 3, and 0 runs
        // none.
        long limit = options.Frames ?? long.MaxValue;
        var watch = new ScriptWatch();
        // A bot plays against people: its frames keep to the wall clock.
        var pace = options.Bot != null ? Stopwatch.StartNew() : null;
        for (long f = 1; f <= limit && !host.Loop.QuitRequested; f++)
        {
            if (pace != null)
            {
                // Measured from the start of the run, not from the previous frame, so a long sleep
                // does not add up. At 1/60 s a frame, frame 60 is due at 1.0 s: with 0.9 s elapsed
                // it sleeps 0.1 s, and with 1.2 s elapsed it runs at once.
                double due = f * (double)host.FrameSeconds - pace.Elapsed.TotalSeconds;
                if (due > 0.001)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(due));
                }
            }
            if (script != null)
            {
                // False holds the run before this frame: the script is asked again with the same f
                // once stdin has ended.
                while (!script.BeforeFrame(f, host.Input))
                {
                    Console.WriteLine($"frame {f}: holding");
                    Console.Out.Flush();
                    // Whoever runs the script decides: stop the process here, or close stdin to go on.
                    Console.In.ReadToEnd();
                }
            }
            host.Step();
            if (script != null)
            {
                watch.AfterFrame(f);
            }
        }
        SceneObject.FindAnyOfType<AttemptRecorder>()?.KeepUnfinished();
        GameStart.End();
        return 0;
    }

    /// <summary>Tells a script's runner, on stdout, the frame in which a level is finished and the one in which its progress is stored.</summary>
    private sealed class ScriptWatch
    {
        private bool finished;
        /// <summary>
        /// One below the "none" value, so the first frame differs and prints the stored level even
        /// when no level has been reached.
        /// </summary>
        private int reached = PlayerInfo.LEVEL_REACHED_NONE - 1;

        public void AfterFrame(long frame)
        {
            bool nowFinished = SceneObject.FindAnyOfType<GameController>() is { LevelFinished: true };
            if (nowFinished && !finished)
            {
                Console.WriteLine($"frame {frame}: level finished");
            }
            // Falls back to false when the controller is gone or reports an unfinished level, so
            // the next finish prints its own line.
            finished = nowFinished;
            int nowReached = PlayerInfo.LevelReached;
            if (nowReached != reached)
            {
                Console.WriteLine($"frame {frame}: level reached {nowReached}");
                reached = nowReached;
            }
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// A script file must be a recording here, since key scripts are read by RunHeadless alone. The
    /// car is chosen in a callback because the profile is open only after GameStart.Begin.
    /// </summary>
    private static int RunWindow(AppOptions options)
    {
        if (options.ScriptFile == null)
        {
            return WindowRun.Run(options, StartOptions(options));
        }
        AttemptRecording? rec = ReplayRun.Prepare(options.ScriptFile, out string? bad);
        if (rec == null)
        {
            Console.Error.WriteLine($"vela: {bad}");
            return 2;
        }
        return WindowRun.Run(options, ReplayRun.Options(StartOptions(options), rec, options.PauseAt), () => ReplayRun.ChooseCar(rec));
    }

    /// <summary>
    /// Bot and BotRoom reach GameStart.Begin only on the plain headless path: WindowRun and
    /// ReplayRun build their own options without them.
    /// </summary>
    private static GameStartOptions StartOptions(AppOptions o) => new()
    {
        ProfilePath = o.ProfilePath,
        Server = o.Server,
        SceneName = o.SceneName,
        Level = o.Level,
        Headless = o.Headless,
        Bot = o.Bot,
        BotRoom = o.BotRoom,
    };
}
