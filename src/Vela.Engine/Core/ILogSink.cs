namespace Vela.Engine.Core;

/// <summary>A destination for log lines. Called on the thread that logged; sinks lock themselves if needed.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);

    void Flush();
}
