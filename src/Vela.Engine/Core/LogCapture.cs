/*
 * Gathers formatted log lines in memory by registering itself as a sink of Log. Construction
 * lowers the global minimum level if needed, and Dispose removes the sink and restores the level
 * seen at construction, so overlapping captures must be disposed newest first. The list doubles as
 * the lock for writers and readers.
 */
namespace Vela.Engine.Core;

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
                // Copies under the lock, so the caller's result stays fixed while other threads go
                // on logging.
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
        // Needed when the global level is lower than this capture's: with Log at DEBUG and a
        // capture at WARNING, info lines arrive here and are dropped.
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
