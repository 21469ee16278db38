using Vela.Engine.Core;

namespace Vela.App;

/// <summary>
/// What the player and the log get when the game stops on an exception nothing else caught: the
/// exception, the version and where the log is, in the log (flushed) and on stderr.
/// </summary>
internal static class CrashReport
{
    private static string? logPath;
    private static int reported;

    /// <summary>Reports exceptions that escape any thread from now on.</summary>
    public static void Install(string log)
    {
        logPath = log;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()), Console.Error);
    }

    public static string LogPath => logPath ?? FileLogSink.DefaultPath();

    /// <summary>The short text a player is shown.</summary>
    public static string PlayerMessage =>
        $"{GameIdentity.PRODUCT_NAME} {Vela.Engine.Platform.Application.Version} stopped because of an error.\nThe log says what happened: {LogPath}";

    /// <summary>Logs and prints the exception once (a second failure while reporting is only logged).</summary>
    public static void Report(Exception e, TextWriter stderr)
    {
        string version = Vela.Engine.Platform.Application.Version;
        Log.Error($"Unhandled exception in {GameIdentity.PRODUCT_NAME} {version} (log {LogPath}): {e}");
        Log.Flush();
        if (Interlocked.Exchange(ref reported, 1) != 0)
        {
            return;
        }
        try
        {
            stderr.WriteLine($"vela: {GameIdentity.PRODUCT_NAME} {version} stopped on an error: {e.GetType().Name}: {e.Message}");
            stderr.WriteLine($"vela: the log is {LogPath}");
            stderr.Flush();
        }
        catch (IOException)
        {
            // stderr closed: the log has it.
        }
    }
}
