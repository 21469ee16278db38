using System.Collections.Concurrent;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Net;
using Vela.Net.Protocol;

namespace Vela.Network;

/// <summary>
/// The process's connection to the room service: it owns the one <see cref="RoomClient"/>, polls it
/// at the start of every frame and flushes it at the end (so every callback runs on the main
/// thread, between frames), routes remote calls and serialisation ticks to the
/// <see cref="NetworkView"/>s, tells the <see cref="NetworkBehaviour"/>s of the loaded scenes about
/// connection, lobby and room events, creates networked objects from resource templates, and
/// survives scene changes. Made on first use on the running engine loop.
/// </summary>
public sealed partial class NetworkSession : IFramePump, IDisposable
{
    /// <summary>Connection attempts (500 ms apart) when none is given.</summary>
    public const int DEFAULT_CONNECT_ATTEMPTS = 10;

    private static NetworkSession? current;
    private static Func<double>? timeSource;

    private readonly EngineLoop loop;
    private readonly ConcurrentQueue<(NetLogLevel Level, string Line)> foreignLines = new();
    private readonly HashSet<string> droppedOnce = new(StringComparer.Ordinal);
    private RoomClient client;
    private int clientAttempts;
    private Func<bool>? whenUnreachable;
    private bool disposed;

    static NetworkSession()
    {
        EngineReset.Register(Reset);
    }

    private NetworkSession(EngineLoop loop)
    {
        this.loop = loop;
        clientAttempts = DEFAULT_CONNECT_ATTEMPTS;
        client = MakeClient(clientAttempts);
        loop.AddPump(this);
    }

    /// <summary>The session of the running engine loop, made on first use.</summary>
    public static NetworkSession Current
    {
        get
        {
            if (current == null || current.disposed)
            {
                EngineLoop loop = EngineLoop.Current ?? throw new InvalidOperationException("the network session needs a running engine loop");
                current = new NetworkSession(loop);
            }
            return current;
        }
    }

    /// <summary>The session if one was made (views ask this while being destroyed).</summary>
    public static NetworkSession? CurrentOrNull => current is { disposed: false } ? current : null;

    /// <summary>The service client. Subscribe to its events only for what the session does not route.</summary>
    public RoomClient Client => client;

    /// <summary>The service's shared clock, seconds: what every client of a room agrees on, and what the online game times with.</summary>
    public double NetworkTime => client.NetworkTime;

    /// <summary>
    /// The clock the network time is built on, seconds (null: the process's monotonic clock). The
    /// headless tests hand in the host's manual clock, with the same one for their server, so the
    /// online game runs on the frames the test steps. Set it before the session is made.
    /// </summary>
    public static Func<double>? TimeSource
    {
        get => timeSource;
        set
        {
            if (CurrentOrNull != null)
            {
                throw new InvalidOperationException("the network clock is chosen before the session is made");
            }
            timeSource = value;
        }
    }

    /// <summary>Sent at connect; the service keeps clients of different versions apart. Defaults to the application's version.</summary>
    public string GameVersion { get; set; } = SafeVersion(Vela.Engine.Platform.Application.Version);

    public string? Host { get; private set; }

    public int Port { get; private set; }

    /// <summary>How the last connection ended, until the next connect.</summary>
    public (DisconnectCause Cause, string Reason)? LastDisconnect { get; private set; }

    /// <summary>
    /// Connects as <paramref name="nickname"/>. When the server does not answer and
    /// <paramref name="whenServerUnreachable"/> is given, it is asked once (a local server can be
    /// started there); if it returns true the session tries again with the default attempts and the
    /// first failure is not reported. False when a connection is already up or on its way.
    /// </summary>
    public bool Connect(string host, int port, string nickname, string? userId = null, int maxConnectAttempts = DEFAULT_CONNECT_ATTEMPTS,
        Func<bool>? whenServerUnreachable = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxConnectAttempts, 1);
        if (client.State != ClientState.DISCONNECTED)
        {
            Log.Warning($"Connect ignored: the client is {client.State}");
            return false;
        }
        if (maxConnectAttempts != clientAttempts)
        {
            client.Dispose();
            clientAttempts = maxConnectAttempts;
            client = MakeClient(clientAttempts);
        }
        Host = host;
        Port = port;
        LastDisconnect = null;
        whenUnreachable = whenServerUnreachable;
        client.Nickname = nickname;
        client.UserId = userId;
        // The version goes with the connect request, so it is set first.
        client.GameVersion = GameVersion;
        Log.Info($"Connecting to {host}:{port} as '{nickname}'");
        return client.Connect(host, port);
    }

    public void Disconnect() => client.Disconnect();

    /// <summary>Logs a line from another thread (an embedded server) on the main thread, in the next frame.</summary>
    public void LogFromAnyThread(NetLogLevel level, string line) => foreignLines.Enqueue((level, line));

    void IFramePump.BeforeFrame()
    {
        while (foreignLines.TryDequeue(out var l))
        {
            Write(l.Level, l.Line);
        }
        client.Poll();
        DisposeRetired();
        if (Scenes.PendingLoad == null)
        {
            DeliverWaiting();
        }
    }

    void IFramePump.AfterFrame() => client.Flush();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        loop.RemovePump(this);
        client.Dispose();
        DisposeRetired();
        views.Clear();
        objects.Clear();
        waitingObjects.Clear();
        waitingCalls.Clear();
    }

    internal static void Reset()
    {
        current?.Dispose();
        current = null;
        timeSource = null;
    }

    private RoomClient MakeClient(int attempts)
    {
        var c = new RoomClient(GameVersion, Write, new RoomClientOptions { MaxConnectAttempts = attempts, TimeSource = timeSource });
        Subscribe(c);
        return c;
    }

    private static void Write(NetLogLevel level, string line)
    {
        switch (level)
        {
            case NetLogLevel.DEBUG: Log.Debug(line); break;
            case NetLogLevel.INFO: Log.Info(line); break;
            case NetLogLevel.WARNING: Log.Warning(line); break;
            default: Log.Error(line); break;
        }
    }

    /// <summary>One line per distinct cause, so a peer that keeps sending the same bad thing does not flood the log.</summary>
    private void DropOnce(string cause, string line)
    {
        if (droppedOnce.Count < 1000 && droppedOnce.Add(cause))
        {
            Log.Warning(line);
        }
    }

    private static string SafeVersion(string? version)
    {
        if (NameRules.IsValidToken(version, NetLimits.MAX_GAME_VERSION_LENGTH))
        {
            return version!;
        }
        var chars = (version ?? "").Where(c => c > ' ' && c <= '~').Take(NetLimits.MAX_GAME_VERSION_LENGTH).ToArray();
        return chars.Length == 0 ? "0" : new string(chars);
    }
}
