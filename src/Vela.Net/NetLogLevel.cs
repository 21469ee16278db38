namespace Vela.Net;

/// <summary>Level of a line handed to the log callback of the client or the server (same order as the engine's log).</summary>
public enum NetLogLevel
{
    DEBUG,
    INFO,
    WARNING,
    ERROR,
}
