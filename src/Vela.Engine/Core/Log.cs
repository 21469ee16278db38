using System.Text;

namespace Vela.Engine.Core;

public enum LogLevel
{
    DEBUG = 0,
    INFO = 1,
    WARNING = 2,
    ERROR = 3,
}

/// <summary>A destination for log lines. Called on the thread that logged; sinks lock themselves if needed.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);

    void Flush();
}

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

    private static string Format(LogLevel level, string message)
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

/// <summary>Log lines gathered while it lives.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Line)> lines = [];
    private readonly LogLevel minimum;
    private readonly LogLevel previousMinimum;

    internal LogCapture(LogLevel minimum)
    {
        this.minimum = minimum;
        previousMinimum = Log.MinimumLevel;
        if (minimum < Log.MinimumLevel)
        {
            Log.MinimumLevel = minimum;
        }
        Log.AddSink(this);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.Select(l => l.Line).ToArray();
            }
        }
    }

    public IReadOnlyList<string> At(LogLevel level)
    {
        lock (lines)
        {
            return lines.Where(l => l.Level == level).Select(l => l.Line).ToArray();
        }
    }

    public bool Contains(string text)
    {
        lock (lines)
        {
            return lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal));
        }
    }

    public int Count(string text)
    {
        lock (lines)
        {
            return lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));
        }
    }

    void ILogSink.Write(LogLevel level, string line)
    {
        if (level < minimum)
        {
            return;
        }
        lock (lines)
        {
            lines.Add((level, line));
        }
    }

    void ILogSink.Flush()
    {
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        Log.MinimumLevel = previousMinimum;
    }
}

/// <summary>
/// Appends to a file and rotates it: at <see cref="MaxBytes"/> the file becomes name.1.log,
/// the older ones shift up and only <see cref="KeptFiles"/> files are kept in all.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 5L * 1024 * 1024;
    public const int KeptFiles = 3;

    private readonly string path;
    private readonly object gate = new();
    private StreamWriter? writer;
    private long length;
    private bool failed;

    public FileLogSink(string path)
    {
        this.path = path;
        Open();
    }

    public string FilePath => path;

    /// <summary>The default log file: $XDG_STATE_HOME/&lt;identity folder&gt;/game.log (~/.local/state when unset).</summary>
    public static string DefaultPath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        return Path.Combine(state, Platform.Application.Identity.FolderName, "game.log");
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            length = stream.Length;
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            writer = null;
            Console.Error.WriteLine($"vela: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (writer == null || failed)
            {
                return;
            }
            try
            {
                writer.WriteLine(line);
                length += Encoding.UTF8.GetByteCount(line) + 1;
                if (level >= LogLevel.WARNING)
                {
                    writer.Flush();
                }
                if (length >= MaxBytes)
                {
                    Rotate();
                }
            }
            catch (IOException)
            {
                failed = true;
            }
        }
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string stem = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        string Numbered(int i) => Path.Combine(dir, $"{stem}.{i}{ext}");
        File.Delete(Numbered(KeptFiles - 1));
        for (int i = KeptFiles - 2; i >= 1; i--)
        {
            if (File.Exists(Numbered(i)))
            {
                File.Move(Numbered(i), Numbered(i + 1), overwrite: true);
            }
        }
        File.Move(path, Numbered(1), overwrite: true);
        Open();
    }

    public void Flush()
    {
        lock (gate)
        {
            try
            {
                writer?.Flush();
            }
            catch (IOException)
            {
                failed = true;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
