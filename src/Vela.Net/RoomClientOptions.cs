using LiteNetLib.Layers;

namespace Vela.Net;

/// <summary>Settings of a <see cref="RoomClient"/> that are fixed when it is made.</summary>
public sealed class RoomClientOptions
{
    /// <summary>
    /// Drive the transport from <see cref="RoomClient.Poll"/> and <see cref="RoomClient.Flush"/>
    /// alone, with no threads of its own (for harnesses that run many clients); the game uses the
    /// default threaded transport.
    /// </summary>
    public bool ManualMode { get; set; }

    /// <summary>Silence after which the connection counts as lost, milliseconds.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Keep-alive and latency probe interval, milliseconds (short, so one lost probe does not inflate resend delays).</summary>
    public int PingIntervalMs { get; set; } = 250;

    /// <summary>Connection attempts, 500 ms apart, before the connection fails.</summary>
    public int MaxConnectAttempts { get; set; } = 10;

    /// <summary>
    /// The monotonic clock the network time is built on, seconds; by default the process's own. A
    /// test that drives the game on a manual clock passes it here (and to the server), so the room's
    /// time moves with the frames. Read on the polling thread only; the transport keeps real time.
    /// </summary>
    public Func<double>? TimeSource { get; set; }

    /// <summary>A layer under the client's own, to watch or change raw datagrams (tests, benchmarks).</summary>
    internal PacketLayerBase? PacketLayer { get; set; }
}
