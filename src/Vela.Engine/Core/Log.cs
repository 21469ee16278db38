namespace Vela.Engine.Core;

/// <summary>
/// The one log of the process. Libraries and the game hand their lines here; per-frame and
/// per-step lines belong at <see cref="LogLevel.DEBUG"/> and should be guarded by
/// <see cref="IsDebugEnabled"/> so that no string is built when the level is off.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.INFO;

    public static bool IsDebugEnabled => MinimumLevel <= LogLevel.DEBUG;

    public static void Debug(string message) => Write(LogLevel.DEBUG, message);

    public static void Info(string message) => Write(LogLevel.INFO, message);

    public static void Warning(string message) => Write(LogLevel.WARNING, message);

    public static void Error(string message) => Write(LogLevel.ERROR, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        ILogSink[] current = sinks;
        if (current.Length == 0)
        {
            return;
        }
        string line = Format(level, message);
        foreach (ILogSink sink in current)
        {
            sink.Write(level, line);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    public static void Flush()
    {
        foreach (ILogSink sink in sinks)
        {
            sink.Flush();
        }
    }

    /// <summary>Collects every line from now until disposed; tests assert on it.</summary>
    public static LogCapture Capture(LogLevel minimum = LogLevel.DEBUG) => new(minimum);

    internal static string Format(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.DEBUG => "debug",
            LogLevel.INFO => "info",
            LogLevel.WARNING => "warn",
            _ => "error",
        };
        // Real time is fine here: it only labels the line and never feeds game logic.
        return $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}";
    }
}
