using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Vela.Net.Protocol;

namespace Vela.Net;

/// <summary>
/// The client of the room service. Not thread-safe: call everything from one thread (the game's
/// main thread). <see cref="Poll"/> once a frame delivers every callback on that thread;
/// <see cref="Flush"/> after the frame's sends puts them on the wire (and runs the serialisation
/// ticks when one is due). Nothing here knows the engine: callbacks carry plain values.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly RoomClientOptions options;
    private readonly Action<NetLogLevel, string>? log;
    private readonly Listener listener;
    private readonly PacketBuffer packet = new();
    private readonly NetworkTime clock = new();
    private readonly Func<double> localNow;
    private readonly bool processClock;
    private readonly Dictionary<string, object?> localProperties = new(StringComparer.Ordinal);
    private readonly HashSet<string> loggedOnce = [];
    private LiteNetManager? manager;
    private LiteNetPeer? peer;
    private ArrivalStampLayer? stampLayer;
    private RoomPlayer offlinePlayer;
    private double lastManualUpdate;
    private double nextTimeRequest;
    private int timeRequestsSent;
    private LiteNetManager? retiring;
    private readonly Queue<Action> deferred = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(NetLogLevel, string)> transportLines = new();
    private readonly Action<NetLogLevel, string> transportSink;
    private bool disconnectRaised;
    private string nickname = "";
    private string gameVersion;

    public RoomClient(string gameVersion, Action<NetLogLevel, string>? log = null, RoomClientOptions? options = null)
    {
        if (!NameRules.IsValidToken(gameVersion, NetLimits.MAX_GAME_VERSION_LENGTH))
        {
            throw new ArgumentException("a game version is 1..32 printable characters without spaces", nameof(gameVersion));
        }
        this.gameVersion = gameVersion;
        this.log = log;
        this.options = options ?? new RoomClientOptions();
        processClock = this.options.TimeSource == null;
        localNow = this.options.TimeSource ?? (() => LocalClock.Now);
        listener = new Listener(this);
        offlinePlayer = MakeOfflinePlayer();
        // The transport may speak from its own threads: its lines wait for the next poll.
        transportSink = (level, line) => transportLines.Enqueue((level, line));
        if (log != null)
        {
            TransportLog.Attach(transportSink);
        }
    }

    // ----- callbacks, all raised inside Poll (or at once, for local runs of calls to all) -----

    /// <summary>Connected and ready for lobby and room operations; raised again after leaving a room (back on the master level).</summary>
    public event Action? Connected;

    /// <summary>The connection ended or never came up; the reason is the server's words when it gave any.</summary>
    public event Action<DisconnectCause, string>? Disconnected;

    public event Action? LobbyJoined;

    /// <summary>The whole list of rooms in the lobby, each time it changes.</summary>
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    /// <summary>Return code (<see cref="RoomErrorCode"/>) and message.</summary>
    public event Action<short, string>? CreateRoomFailed;

    public event Action<short, string>? JoinRoomFailed;

    public event Action<short, string>? JoinRandomFailed;

    /// <summary>This client created the room it is joining; <see cref="JoinedRoom"/> follows.</summary>
    public event Action? RoomCreated;

    public event Action? JoinedRoom;

    public event Action? LeftRoom;

    public event Action<RoomPlayer>? PlayerEntered;

    /// <summary>The player has already left the list; objects of a room that cleans up follow as <see cref="ObjectDestroyed"/>.</summary>
    public event Action<RoomPlayer>? PlayerLeft;

    /// <summary>The changed keys with their new values (null for a removed key).</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;

    public event Action<RoomPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;

    public event Action<RoomPlayer>? MasterClientSwitched;

    public event Action<RemoteCallInfo>? RemoteCallReceived;

    /// <summary>Another player's networked object (live, or cached for a late joiner). Own objects are returned by <see cref="Instantiate"/>.</summary>
    public event Action<NetworkObjectInfo>? ObjectInstantiated;

    public event Action<NetworkObjectInfo, ObjectDestroyCause>? ObjectDestroyed;

    /// <summary>A view's tick from its owner: read the values in the order they were written.</summary>
    public event ViewTickHandler? SerializationReceived;

    /// <summary>Load this scene (by name): the master client asked for everyone in the room, or this client asked while outside a room.</summary>
    public event Action<string>? SceneLoadRequested;

    // ----- state -----

    public ClientState State { get; private set; } = ClientState.DISCONNECTED;

    public bool IsConnected => State is ClientState.CONNECTED or ClientState.JOINING or ClientState.IN_ROOM or ClientState.LEAVING;

    public bool InRoom => State == ClientState.IN_ROOM && CurrentRoom != null;

    public bool InLobby { get; private set; }

    public string? LobbyName { get; private set; }

    public LobbyKind LobbyKind { get; private set; }

    public string GameVersion
    {
        get => gameVersion;
        set
        {
            if (!NameRules.IsValidToken(value, NetLimits.MAX_GAME_VERSION_LENGTH))
            {
                throw new ArgumentException("a game version is 1..32 printable characters without spaces");
            }
            if (State != ClientState.DISCONNECTED && value != gameVersion)
            {
                Warn("the game version takes effect at the next connection");
            }
            gameVersion = value;
        }
    }

    /// <summary>The local player's nickname; sent when connecting (a change while connected counts from the next connection).</summary>
    public string Nickname
    {
        get => nickname;
        set
        {
            nickname = value ?? "";
            if (State != ClientState.DISCONNECTED)
            {
                Warn("the nickname takes effect at the next connection");
            }
            else
            {
                offlinePlayer = MakeOfflinePlayer();
            }
        }
    }

    /// <summary>The user id sent in the authentication values (null: none).</summary>
    public string? UserId { get; set; }

    /// <summary>Serialisation ticks per second (1..60).</summary>
    public int SendRate
    {
        get => sendRate;
        set => sendRate = value is >= 1 and <= 60 ? value : throw new ArgumentOutOfRangeException(nameof(value), "1..60 ticks a second");
    }

    public Room? CurrentRoom { get; private set; }

    /// <summary>The local player: the room's entry in a room, else a stand-in holding the properties that go with the next join.</summary>
    public RoomPlayer LocalPlayer => CurrentRoom?.GetPlayer(LocalActorNumber) ?? offlinePlayer;

    public int LocalActorNumber { get; private set; }

    public bool IsMasterClient => InRoom && CurrentRoom!.MasterActorNumber == LocalActorNumber;

    public RoomPlayer? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterActorNumber);

    public IReadOnlyList<RoomPlayer> Players => CurrentRoom?.Players ?? [];

    /// <summary>The rooms of the last list the lobby sent.</summary>
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = [];

    /// <summary>The room's shared clock in seconds; the local monotonic clock until the first sync sample.</summary>
    public double NetworkTime => clock.Now(localNow());

    /// <summary>The clock filter, for diagnostics.</summary>
    public NetworkTime Clock => clock;

    // ----- connection -----

    /// <summary>Connects to the server; <see cref="Connected"/> or <see cref="Disconnected"/> follows. False when not possible now.</summary>
    public bool Connect(string host, int port)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        if (State != ClientState.DISCONNECTED)
        {
            Warn($"connect ignored: the client is {State}");
            return false;
        }
        // The service would refuse these; say so the same way, in the next poll.
        if (!NameRules.IsValidNickname(nickname))
        {
            string reason = $"a nickname is 1 to {NetLimits.MAX_NICKNAME_LENGTH} letters, digits, spaces, '-', '_' or '.'";
            Warn($"connect refused here: nickname '{WireValues.Shorten(nickname)}': {reason}");
            disconnectRaised = false;
            Defer(() => RaiseDisconnected(DisconnectCause.INVALID_NICKNAME, reason));
            return false;
        }
        if (UserId != null && !NameRules.IsValidToken(UserId, NetLimits.MAX_USER_ID_LENGTH))
        {
            Warn("connect refused here: the user id must be 1..64 printable characters without spaces");
            disconnectRaised = false;
            Defer(() => RaiseDisconnected(DisconnectCause.INVALID_AUTHENTICATION, "the user id is not valid"));
            return false;
        }
        // A connection that ended in this poll is stopped by Poll, once its events are done.
        var old = manager;
        manager = null;
        old?.Stop(true);
        var address = ResolveHost(host);
        if (address == null)
        {
            Warn($"cannot resolve '{host}'");
            disconnectRaised = false;
            Defer(() => RaiseDisconnected(DisconnectCause.CONNECT_FAILED, $"cannot resolve '{host}'"));
            return false;
        }
        stampLayer = new ArrivalStampLayer(options.PacketLayer);
        manager = new LiteNetManager(listener, stampLayer)
        {
            AutoRecycle = true,
            IPv6Enabled = address.AddressFamily == AddressFamily.InterNetworkV6,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            PingInterval = options.PingIntervalMs,
            MaxConnectAttempts = options.MaxConnectAttempts,
            UpdateTime = 15,
            // The server is trusted more than a client, but a room state still has a bound.
            MaxFragmentsCount = 2048,
        };
        bool started = address.AddressFamily == AddressFamily.InterNetworkV6
            ? manager.Start(IPAddress.None, IPAddress.IPv6Any, 0, options.ManualMode)
            : manager.Start(IPAddress.Any, IPAddress.IPv6None, 0, options.ManualMode);
        if (!started)
        {
            manager = null;
            disconnectRaised = false;
            Defer(() => RaiseDisconnected(DisconnectCause.CONNECT_FAILED, "could not open a socket"));
            return false;
        }
        var request = new ConnectRequest
        {
            ProtocolVersion = NetProtocol.VERSION,
            GameVersion = gameVersion,
            Nickname = nickname,
            UserId = UserId,
        };
        var data = new NetDataWriter();
        data.Put(packet.EncodeToArray(request));
        lastManualUpdate = LocalClock.Now;
        disconnectRaised = false;
        State = ClientState.CONNECTING;
        ServerHost = host;
        ServerPort = port;
        peer = manager.Connect(new IPEndPoint(address, port), data);
        if (peer == null)
        {
            manager.Stop(true);
            manager = null;
            State = ClientState.DISCONNECTED;
            disconnectRaised = false;
            Defer(() => RaiseDisconnected(DisconnectCause.CONNECT_FAILED, "the transport refused to connect"));
            return false;
        }
        Flush();
        return true;
    }

    /// <summary>Leaves the service; <see cref="Disconnected"/> with <see cref="DisconnectCause.CLIENT_DISCONNECT"/> follows in the next poll.</summary>
    public void Disconnect()
    {
        if (State is ClientState.DISCONNECTED or ClientState.DISCONNECTING)
        {
            return;
        }
        State = ClientState.DISCONNECTING;
        peer?.Disconnect();
        manager?.TriggerUpdate();
        if (peer == null)
        {
            Defer(() => ConnectionEnded(DisconnectCause.CLIENT_DISCONNECT, "disconnected by the client"));
        }
    }

    /// <summary>Delivers what arrived since the last poll; every callback of this client runs inside it.</summary>
    public void Poll()
    {
        manager?.PollEvents();
        clock.Update(localNow());
        // A connection that ended during the poll is closed after it, not from inside its own callback.
        var ended = retiring;
        retiring = null;
        ended?.Stop(true);
        while (transportLines.TryDequeue(out var line))
        {
            log?.Invoke(line.Item1, "net: " + line.Item2);
        }
        int count = deferred.Count;
        for (int i = 0; i < count; i++)
        {
            Raise(deferred.Dequeue());
        }
    }

    /// <summary>An outcome known at once (a refused name) still arrives in the next poll, like the server's answers.</summary>
    private void Defer(Action callback) => deferred.Enqueue(callback);

    /// <summary>Sends what this frame queued: the due clock request and serialisation ticks, then flushes the transport.</summary>
    public void Flush()
    {
        if (manager == null)
        {
            return;
        }
        double now = localNow();
        if (IsConnected && peer != null && !moving)
        {
            if (now >= nextTimeRequest)
            {
                SendTimeRequest(now);
            }
            if (InRoom)
            {
                SendDueTicks(now);
            }
        }
        if (options.ManualMode)
        {
            double real = LocalClock.Now;
            float elapsedMs = (float)Math.Max(0, (real - lastManualUpdate) * 1000);
            lastManualUpdate = real;
            manager.ManualUpdate(elapsedMs);
        }
        else
        {
            manager.TriggerUpdate();
        }
    }

    public void Dispose()
    {
        if (peer != null && State != ClientState.DISCONNECTED)
        {
            peer.Disconnect();
        }
        StopTransport();
        State = ClientState.DISCONNECTED;
        TransportLog.Detach(transportSink);
    }

    /// <summary>Sends bytes as they are (tests and benchmarks forge packets with it).</summary>
    internal bool SendRaw(ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        if (peer == null)
        {
            return false;
        }
        peer.Send(data, method);
        return true;
    }

    // ----- internals shared by the partial files -----

    private void SendTimeRequest(double now)
    {
        // A quick burst at the start fills the filter within a second; then two a second.
        timeRequestsSent++;
        nextTimeRequest = now + (timeRequestsSent < 10 ? 0.1 : 0.5);
        Wire.WriteTimeRequest(packet.Clear(), now);
        peer!.Send(packet.Written, DeliveryMethod.Unreliable);
    }

    private bool SendControl<T>(MessageType type, T message)
    {
        if (peer == null || !IsConnected)
        {
            return false;
        }
        var bytes = packet.Encode(type, message);
        peer.Send(bytes, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private void ConnectionEnded(DisconnectCause cause, string reason)
    {
        bool wasInRoom = CurrentRoom != null;
        ClearPendingJoin();
        ResetSession();
        State = ClientState.DISCONNECTED;
        retiring = manager;
        manager = null;
        if (wasInRoom)
        {
            Info("left the room with the connection");
        }
        RaiseDisconnected(cause, reason);
    }

    private void RaiseDisconnected(DisconnectCause cause, string reason)
    {
        if (disconnectRaised)
        {
            return;
        }
        disconnectRaised = true;
        Info($"disconnected: {cause} ({reason})");
        Raise(Disconnected, cause, reason);
    }

    private void ResetSession()
    {
        CurrentRoom = null;
        LocalActorNumber = 0;
        InLobby = false;
        LobbyName = null;
        RoomList = [];
        ResetRoomState();
        clock.Reset();
        timeRequestsSent = 0;
        nextTimeRequest = 0;
        peer = null;
        offlinePlayer = MakeOfflinePlayer();
    }

    private RoomPlayer MakeOfflinePlayer()
    {
        var player = new RoomPlayer(null, 0, nickname, UserId, true);
        foreach (var (k, v) in localProperties)
        {
            player.properties[k] = v;
        }
        return player;
    }

    private void StopTransport()
    {
        var m = manager;
        manager = null;
        peer = null;
        m?.Stop(true);
        var ended = retiring;
        retiring = null;
        ended?.Stop(true);
    }

    private static IPAddress? ResolveHost(string host)
    {
        if (IPAddress.TryParse(host, out var address))
        {
            return address;
        }
        if (host == "localhost")
        {
            return IPAddress.Loopback;
        }
        try
        {
            return Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
                ?? Dns.GetHostAddresses(host).FirstOrDefault();
        }
        catch (SocketException)
        {
            return null;
        }
    }

    private void Info(string message) => log?.Invoke(NetLogLevel.INFO, "net: " + message);

    private void Warn(string message) => log?.Invoke(NetLogLevel.WARNING, "net: " + message);

    private void WarnOnce(string key, string message)
    {
        if (loggedOnce.Add(key))
        {
            Warn(message);
        }
    }

    private void Raise(Action? handler)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            log?.Invoke(NetLogLevel.ERROR, "net: a callback threw: " + e);
        }
    }

    private void Raise<T>(Action<T>? handler, T arg)
    {
        try
        {
            handler?.Invoke(arg);
        }
        catch (Exception e)
        {
            log?.Invoke(NetLogLevel.ERROR, "net: a callback threw: " + e);
        }
    }

    private void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        try
        {
            handler?.Invoke(a, b);
        }
        catch (Exception e)
        {
            log?.Invoke(NetLogLevel.ERROR, "net: a callback threw: " + e);
        }
    }

    /// <summary>Transport events, all on the thread that polls.</summary>
    private sealed class Listener(RoomClient client) : ILiteNetEventListener
    {
        public void OnPeerConnected(LiteNetPeer connected)
        {
            // Readiness comes with the server's welcome; start the clock now so it is warm by then.
            client.nextTimeRequest = 0;
        }

        public void OnPeerDisconnected(LiteNetPeer disconnected, DisconnectInfo info)
        {
            if (client.peer != null && disconnected != client.peer)
            {
                return;
            }
            var (cause, reason) = ReadCause(info);
            client.ConnectionEnded(cause, reason);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            client.WarnOnce("socket:" + socketError, $"socket error {socketError}");

        public void OnNetworkReceive(LiteNetPeer from, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (from == client.peer)
            {
                client.Receive(reader.GetRemainingBytesMemory());
            }
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer latencyPeer, int latency)
        {
        }

        public void OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

        public void OnPeerAddressChanged(LiteNetPeer changed, IPEndPoint previousAddress)
        {
        }

        public void OnMessageDelivered(LiteNetPeer deliveredTo, object userData)
        {
        }

        private (DisconnectCause, string) ReadCause(DisconnectInfo info)
        {
            if (info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0
                && Wire.TryDecode<DisconnectNotice>(info.AdditionalData.GetRemainingBytesMemory(), out var notice, out _))
            {
                var reason = string.IsNullOrEmpty(notice.Reason) ? notice.Cause.ToString() : WireValues.Shorten(notice.Reason, 200);
                var cause = Enum.IsDefined(notice.Cause) ? notice.Cause : DisconnectCause.KICKED;
                return (cause, reason);
            }
            return info.Reason switch
            {
                DisconnectReason.ConnectionFailed => (DisconnectCause.CONNECT_FAILED, "the server did not answer"),
                DisconnectReason.Timeout => (DisconnectCause.TIMEOUT, "the connection timed out"),
                DisconnectReason.DisconnectPeerCalled => (DisconnectCause.CLIENT_DISCONNECT, "disconnected by the client"),
                DisconnectReason.ConnectionRejected => (DisconnectCause.KICKED, "the server refused the connection"),
                DisconnectReason.RemoteConnectionClose => (DisconnectCause.CONNECTION_LOST, "the server closed the connection"),
                _ => (DisconnectCause.CONNECTION_LOST, info.Reason.ToString()),
            };
        }
    }
}
