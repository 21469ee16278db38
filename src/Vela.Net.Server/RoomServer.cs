/*
 * Owns the transport, the room clock and the shared tables, and drives them from one loop.
 * StartCore binds the socket; after that Pump has to be called often, by the caller or by RunLoop,
 * because events, timers and sending depend on it. Listener passes transport callbacks to the
 * server, finding the Connection in the peer's Tag. Reject counts refusals and may lead to Kick,
 * and Dropped is where a connection loses its lobby and room. The tables have no locks, so other
 * threads should read only the counters. Stopping ends in Shutdown, which notifies clients and
 * closes the transport.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Vela.Net.Protocol;

namespace Vela.Net.Server;

/// <summary>
/// The room service. It decides membership, the master client (lowest actor number present),
/// ownership of networked objects and the clock; it stamps the sender on everything it relays and
/// checks every message before it acts on it. The transport runs in manual mode: all work happens
/// inside <see cref="Pump"/>, on one thread, either the caller's (<see cref="Start"/>, for a game
/// that embeds it or a test that drives it) or its own (<see cref="StartThreaded"/>).
/// It never writes to the console: lines go to the log callback.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly RoomServerOptions options;
    private readonly Action<NetLogLevel, string>? log;
    private readonly Listener listener;
    private readonly PacketBuffer packet = new();
    private readonly PacketBuffer relay = new();
    private readonly Func<double> time;
    /// <summary>
    /// Keyed by the transport's peer id. Dropped uses removal from this table as its test for
    /// whether a connection was already dealt with.
    /// </summary>
    private readonly Dictionary<int, Connection> connections = [];
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Arena" and "arena" are two rooms.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<LobbyKey, ServerLobby> lobbies = [];
    /// <summary>
    /// Lobbies whose members are owed a new room list. Housekeeping takes each one out after its
    /// push.
    /// </summary>
    private readonly HashSet<ServerLobby> dirtyLobbies = [];
    /// <summary>
    /// Rooms with a time to live that have lost their last member. Rejoining doesn't take a room
    /// out; Housekeeping does that when it finds members in it.
    /// </summary>
    private readonly List<ServerRoom> emptyRooms = [];
    /// <summary>
    /// Filled by transportSink from whatever thread the transport logs on and emptied by Pump, so
    /// these lines reach the log callback from the pump.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<(NetLogLevel, string)> transportLines = new();
    private readonly Action<NetLogLevel, string> transportSink;
    private readonly HashSet<string> loggedRefusals = [];
    private readonly Dictionary<string, RateState> rates = new(StringComparer.Ordinal);
    private double lastRatePrune;
    private long raceOrder;
    private readonly byte[] raceStartCall;
    private readonly byte[][] resultCalls;
    private readonly byte[][] masterOnlyCalls;
    private LiteNetManager? manager;
    private Thread? thread;
    /// <summary>
    /// Set together with thread by StartThreaded, and cleared with it once Stop has joined the
    /// thread.
    /// </summary>
    private ManualResetEventSlim? stopSignal;
    /// <summary>
    /// Passes the reason from the thread calling Stop to the pump's thread. It is written before
    /// the signal is set, and RunLoop reads it on its way out.
    /// </summary>
    private string stopReason = "the server is shutting down";
    // The transport keeps real time even when a test drives the room clock.
    private readonly Stopwatch transportClock = Stopwatch.StartNew();
    /// <summary>
    /// In seconds of transportClock, not of the room clock; the two must not be mixed.
    /// </summary>
    private double lastUpdate;
    /// <summary>
    /// Shutdown doesn't reset it, so numbering goes on if the same server is started again.
    /// </summary>
    private long roomOrder;
    private long relayed;
    private long rejected;

    public RoomServer(RoomServerOptions? options = null, Action<NetLogLevel, string>? log = null)
    {
        this.options = options ?? new RoomServerOptions();
        this.log = log;
        listener = new Listener(this);
        raceStartCall = System.Text.Encoding.UTF8.GetBytes(this.options.RaceStartCall);
        resultCalls = this.options.ResultCalls.Select(System.Text.Encoding.UTF8.GetBytes).ToArray();
        masterOnlyCalls = this.options.MasterOnlyCalls.Select(System.Text.Encoding.UTF8.GetBytes).ToArray();
        // Kept in a field because Dispose must detach the same delegate that was attached here.
        transportSink = (level, line) => transportLines.Enqueue((level, line));
        if (log != null)
        {
            TransportLog.Attach(transportSink);
        }
        // A supplied source replaces the clock behind Time, room lifetimes and list intervals. It
        // must count in seconds, as the stopwatch version does.
        if (this.options.TimeSource != null)
        {
            time = this.options.TimeSource;
        }
        else
        {
            var watch = Stopwatch.StartNew();
            time = () => watch.Elapsed.TotalSeconds;
        }
    }

    /// <summary>The port bound (the OS's choice when started with port 0).</summary>
    public int Port { get; private set; }

    public IPAddress? BindAddress { get; private set; }

    /// <summary>
    /// True from the end of a successful StartCore until Shutdown, so it also turns false when the
    /// pump's thread fails and closes the server.
    /// </summary>
    public bool IsRunning => manager != null;

    /// <summary>The server's clock, seconds: the network time every room shares.</summary>
    public double Time => time();

    // Counters readable from any thread.
    public int ConnectionCount => Volatile.Read(ref connectionCount);

    public int RoomCount => Volatile.Read(ref roomCount);

    /// <summary>Messages relayed to clients (one per receiving client).</summary>
    public long RelayedMessages => Interlocked.Read(ref relayed);

    /// <summary>Messages refused: malformed, oversized, rate-limited, not permitted.</summary>
    public long RejectedMessages => Interlocked.Read(ref rejected);

    /// <summary>
    /// Copies of the table sizes, written after each change, because the dictionaries themselves
    /// can't be read while the pump's thread alters them.
    /// </summary>
    private int connectionCount;
    private int roomCount;

    /// <summary>Binds <paramref name="bindAddress"/> (an IP literal or "localhost"; IPv6 only when given one) in manual mode: call <see cref="Pump"/> often.</summary>
    public void Start(string bindAddress, int port) => StartCore(bindAddress, port);

    /// <summary>As <see cref="Start"/>, with a thread of its own that pumps every <see cref="RoomServerOptions.PumpIntervalMs"/>.</summary>
    public void StartThreaded(string bindAddress, int port)
    {
        // Binding happens on the caller's thread, so a bad address or a port in use throws here
        // before any thread exists.
        StartCore(bindAddress, port);
        stopSignal = new ManualResetEventSlim(false);
        // The thread captures this local and not the field, which Stop sets to null.
        var signal = stopSignal;
        thread = new Thread(() => RunLoop(signal)) { IsBackground = true, Name = "room server" };
        thread.Start();
    }

    /// <summary>One turn: receive and handle everything that arrived, housekeeping, then send.</summary>
    public void Pump()
    {
        var m = manager;
        if (m == null)
        {
            return;
        }
        // Messages are handled first, then directory answers, then timers. A room list pushed by
        // Housekeeping therefore reflects what arrived in this turn, and ManualUpdate at the end
        // sends what was queued.
        m.PollEvents();
        DrainDirectory();
        Housekeeping(time());
        while (transportLines.TryDequeue(out var line))
        {
            log?.Invoke(line.Item1, "server: " + line.Item2);
        }
        double real = transportClock.Elapsed.TotalSeconds;
        // Real milliseconds since the last turn, never negative: from 10.000 s to 10.015 s gives
        // 15. Test time must not get in here, or it would distort the transport's pings and
        // timeouts.
        float elapsedMs = (float)Math.Max(0, (real - lastUpdate) * 1000);
        lastUpdate = real;
        m.ManualUpdate(elapsedMs);
    }

    /// <summary>Tells every client why (<paramref name="reason"/>, with <see cref="DisconnectCause.SERVER_SHUTDOWN"/>) and closes.</summary>
    public void Stop(string reason = "the server is shutting down")
    {
        // With its own thread, Shutdown runs there, in RunLoop's finally block, and Join waits
        // until it is done. Don't call this from the pump's thread, for example inside the log
        // callback: it would wait for itself.
        if (thread != null)
        {
            stopReason = reason;
            stopSignal!.Set();
            thread.Join();
            thread = null;
            stopSignal.Dispose();
            stopSignal = null;
            return;
        }
        // In manual mode the shutdown runs on the calling thread, which should be the one that
        // calls Pump. It does nothing if the server isn't running.
        Shutdown(reason);
    }

    public void Dispose()
    {
        // Stopping comes first so the transport can still log while it closes.
        Stop();
        TransportLog.Detach(transportSink);
    }

    private void StartCore(string bindAddress, int port)
    {
        ArgumentException.ThrowIfNullOrEmpty(bindAddress);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        if (manager != null)
        {
            throw new InvalidOperationException("the server is already running");
        }
        // Only the exact word "localhost" is accepted besides IP literals, and it means the IPv4
        // loopback address. No host name is looked up.
        var address = bindAddress == "localhost" ? IPAddress.Loopback
            : IPAddress.TryParse(bindAddress, out var parsed) ? parsed
            : throw new ArgumentException($"'{bindAddress}' is not an IP address", nameof(bindAddress));
        bool v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        var m = new LiteNetManager(listener)
        {
            AutoRecycle = true,
            IPv6Enabled = v6,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            PingInterval = options.PingIntervalMs,
            MaxFragmentsCount = options.MaxFragmentsCount,
            UnconnectedMessagesEnabled = false,
            BroadcastReceiveEnabled = false,
            NatPunchEnabled = false,
            MaxPacketPerManualReceive = 0,
        };
        // Binds one address family only; the slot for the other is filled with a None address.
        bool started = v6
            ? m.Start(IPAddress.None, address, port, true)
            : m.Start(address, IPAddress.IPv6None, port, true);
        // Thrown before manager is set, so a failed start leaves the server not running and Start
        // can be tried again.
        if (!started)
        {
            throw new InvalidOperationException($"cannot bind {address}:{port}");
        }
        manager = m;
        BindAddress = address;
        Port = m.LocalPort;
        // Without this the first Pump would count the time since construction: a server started 30
        // s after it was built would report 30,000 ms to the transport in one step.
        lastUpdate = transportClock.Elapsed.TotalSeconds;
        Info($"listening on {(v6 ? $"[{address}]" : address.ToString())}:{Port}");
    }

    private void RunLoop(ManualResetEventSlim signal)
    {
        try
        {
            while (!signal.IsSet)
            {
                Pump();
                // Timed wait on the stop signal: the pump's pacing, and the way the loop hears Stop.
                signal.Wait(options.PumpIntervalMs);
            }
        }
        catch (Exception e)
        {
            // An exception that escapes Pump ends the loop for good; the finally block then still
            // tells the clients and closes the transport.
            log?.Invoke(NetLogLevel.ERROR, "server: the pump failed: " + e);
        }
        finally
        {
            Shutdown(stopReason);
        }
    }

    private void Shutdown(string reason)
    {
        var m = manager;
        if (m == null)
        {
            return;
        }
        var notice = packet.EncodeToArray(new DisconnectNotice { Cause = DisconnectCause.SERVER_SHUTDOWN, Reason = reason });
        // Works on a copy, so a change to connections during the loop can't break the enumeration.
        foreach (var c in connections.Values.ToList())
        {
            // Set before disconnecting so that Listener ignores further data from this peer.
            c.Closing = true;
            m.DisconnectPeer(c.Peer, notice);
        }
        // Gives the transport one last turn for the notices queued above; Stop(false) sends no
        // disconnect messages of its own.
        m.ManualUpdate(0);
        m.Stop(false);
        // Makes a second Shutdown and later Pump calls return at once.
        manager = null;
        connections.Clear();
        rooms.Clear();
        rates.Clear();
        lobbies.Clear();
        dirtyLobbies.Clear();
        Volatile.Write(ref connectionCount, 0);
        Volatile.Write(ref roomCount, 0);
        Info($"stopped: {reason}");
    }

    private void Housekeeping(double now)
    {
        PruneRates(now);
        ClusterHousekeeping(now);
        if (dirtyLobbies.Count > 0)
        {
            List<ServerLobby>? pushed = null;
            foreach (var lobby in dirtyLobbies)
            {
                // Limits each lobby to one push per interval. With an interval of 2 s and a push
                // at 10.0, a change at 10.5 waits for the first pass at or after 12.0; until then
                // the lobby stays in the set.
                if (now - lobby.LastPush >= options.RoomListInterval)
                {
                    PushRoomList(lobby, now);
                    (pushed ??= []).Add(lobby);
                }
            }
            if (pushed != null)
            {
                foreach (var l in pushed)
                {
                    dirtyLobbies.Remove(l);
                }
            }
        }
        // Runs backwards because entries are removed on the way. A room that has members again
        // only leaves the list; one still empty is removed when its time is up.
        for (int i = emptyRooms.Count - 1; i >= 0; i--)
        {
            var room = emptyRooms[i];
            if (room.Members.Count > 0)
            {
                emptyRooms.RemoveAt(i);
            }
            else if (now - room.EmptySince >= room.EmptyRoomTtlMs / 1000.0)
            {
                emptyRooms.RemoveAt(i);
                RemoveRoom(room);
            }
        }
    }

    // ----- logging -----

    private void Info(string message) => log?.Invoke(NetLogLevel.INFO, "server: " + message);

    /// <summary>Drops a message: counted always, logged once per connection and cause.</summary>
    private void Reject(Connection c, RejectCause cause, string detail)
    {
        c.Rejected++;
        Interlocked.Increment(ref rejected);
        // One bit per cause, so a cause with value 3 uses bit 8. Cause values must stay below 32:
        // an int shift wraps, and 32 would share the bit of 0.
        int bit = 1 << (int)cause;
        if ((c.LoggedCauses & bit) == 0)
        {
            c.LoggedCauses |= bit;
            log?.Invoke(NetLogLevel.WARNING, $"server: reject {c}: {CauseName(cause)}: {detail}");
        }
        // Only malformed traffic and rate drops can end in a kick; refusals for state, names or
        // permissions are just counted. The limit itself is allowed: with a maximum of 10, the
        // 11th message kicks. After such a cause the connection may already be out of its room
        // when Reject returns.
        if (cause is RejectCause.MALFORMED or RejectCause.OVERSIZE or RejectCause.UNKNOWN_TYPE)
        {
            c.Invalid++;
            if (c.Invalid > options.MaxInvalidPerWindow)
            {
                Kick(c, DisconnectCause.MALFORMED_TRAFFIC, "too many malformed messages");
            }
        }
        else if (cause == RejectCause.RATE_LIMITED)
        {
            c.RateDrops++;
            if (c.RateDrops > options.MaxRateDropsPerWindow)
            {
                Kick(c, DisconnectCause.RATE_LIMIT_EXCEEDED, "sending faster than the server allows");
            }
        }
    }

    /// <summary>
    /// Turns NOT_IN_ROOM into "not-in-room" for the log.
    /// </summary>
    private static string CauseName(RejectCause cause) => cause.ToString().ToLowerInvariant().Replace('_', '-');

    private void Kick(Connection c, DisconnectCause cause, string reason)
    {
        if (c.Closing)
        {
            return;
        }
        // Set first, so Listener drops whatever else this peer has sent and doesn't log its
        // disconnection a second time.
        c.Closing = true;
        log?.Invoke(NetLogLevel.WARNING, $"server: disconnect {c}: {reason}");
        var notice = packet.EncodeToArray(new DisconnectNotice { Cause = cause, Reason = reason });
        manager?.DisconnectPeer(c.Peer, notice);
        // Done at once instead of waiting for the transport's callback, so the room hears of it
        // now. The callback calls Dropped again, to no effect.
        Dropped(c);
    }

    /// <summary>Takes a connection out of its lobby and room (once, on kick or on the transport's disconnect).</summary>
    private void Dropped(Connection c)
    {
        if (!connections.Remove(c.Peer.Id))
        {
            return;
        }
        // Comes after the removal test, so one connection can't lower the count twice.
        c.Rates.Connections--;
        c.Rates.LastSeen = time();
        Volatile.Write(ref connectionCount, connections.Count);
        OnPlayerOffline(c);
        LeaveLobby(c, notify: false);
        if (c.Member != null)
        {
            RemoveFromRoom(c, notifySelf: false);
        }
    }

    private sealed class Listener(RoomServer server) : ILiteNetEventListener
    {
        public void OnConnectionRequest(LiteConnectionRequest request) => Guard("a connection request", () => server.OnConnectionRequest(request));

        public void OnPeerConnected(LiteNetPeer peer) => Guard("a connection", () =>
        {
            // If the callback arrives while a request is still being accepted, the peer has no Tag
            // yet and is registered from server.accepting.
            if (peer.Tag == null && server.accepting != null)
            {
                server.Register(peer, server.accepting);
            }
            // Welcomed keeps a connection from being greeted twice.
            if (peer.Tag is Connection c && !c.Closing && !c.Welcomed)
            {
                server.OnConnected(c);
            }
        });

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info) => Guard("a disconnection", () =>
        {
            // A peer without a Connection was never registered, so there is nothing to undo.
            if (peer.Tag is not Connection c)
            {
                return;
            }
            if (!c.Closing)
            {
                server.Info($"{c} left ({info.Reason}){(c.Rejected > 0 ? $", {c.Rejected} messages refused" : "")}");
            }
            server.Dropped(c);
        });

        /// <summary>A fault of ours while handling one peer is logged; the service goes on for the others.</summary>
        private void Guard(string what, Action handle)
        {
            try
            {
                handle();
            }
            catch (Exception e)
            {
                server.log?.Invoke(NetLogLevel.ERROR, $"server: handling {what} failed: {e}");
            }
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            server.log?.Invoke(NetLogLevel.DEBUG, $"server: socket error {socketError} from {endPoint}");

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (peer.Tag is Connection c && !c.Closing)
            {
                // The memory points into the reader's buffer, which AutoRecycle returns to the
                // transport after this callback. Anything kept for later must be copied.
                server.OnReceive(c, reader.GetRemainingBytesMemory());
            }
        }

        /// <summary>
        /// Required by the interface but left empty, as StartCore turns unconnected messages off.
        /// </summary>
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
        {
        }

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData)
        {
        }
    }
}
