/*
 * Admits clients and feeds their messages to the handlers. OnConnectionRequest refuses a request
 * or accepts it, and Register ties the new Connection to its peer and to the connections table.
 * From then on OnReceive checks each message and Dispatch picks the handler, with Handle decoding
 * most bodies first. Rate limits live in rates under a key of address, user id and nickname, so
 * they outlast a single connection until a sweep forgets them. Replies and relayed messages leave
 * through the send helpers at the end.
 */
using LiteNetLib;
using Vela.Net.Protocol;

namespace Vela.Net.Server;

// Connection handshake and the checks every message passes before it is handled:
// a known type, a size cap for that type, the token bucket of its class, then its own decoding.
public sealed partial class RoomServer
{
    /// <summary>
    /// Each failed check logs, refuses and returns, so Accept is reached only by a request that
    /// passed them all. Capacity is tested last: a client with the wrong version hears about the
    /// version even when the server is full.
    /// </summary>
    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesMemory();
        // Empty or oversized data is turned away before any decoding, and without a stated reason.
        if (data.Length == 0 || data.Length > NetLimits.MAX_CONNECT_BYTES)
        {
            LogRefusal(request, $"connect data of {data.Length} bytes");
            request.RejectForce();
            return;
        }
        if (!Wire.TryDecode<ConnectRequest>(data, out var hello, out var error))
        {
            LogRefusal(request, "malformed connect data: " + error);
            // Unreliable, so garbage costs the server no peer state; a real client still hears why.
            request.RejectForce(packet.EncodeToArray(new DisconnectNotice { Cause = DisconnectCause.MALFORMED_TRAFFIC, Reason = "the connect request could not be read" }));
            return;
        }
        if (hello.ProtocolVersion != NetProtocol.VERSION)
        {
            LogRefusal(request, $"protocol {hello.ProtocolVersion}");
            Refuse(request, DisconnectCause.PROTOCOL_MISMATCH,
                $"version mismatch: the server speaks protocol {NetProtocol.VERSION}, this client {hello.ProtocolVersion}; update the game");
            return;
        }
        if (!NameRules.IsValidToken(hello.GameVersion, NetLimits.MAX_GAME_VERSION_LENGTH))
        {
            LogRefusal(request, "bad game version");
            Refuse(request, DisconnectCause.GAME_VERSION_MISMATCH, "the game version is missing or not valid");
            return;
        }
        // A null RequiredGameVersion admits every well-formed version. Otherwise the strings must
        // be equal character for character: "1.2" does not match "1.2.0".
        if (options.RequiredGameVersion != null && hello.GameVersion != options.RequiredGameVersion)
        {
            LogRefusal(request, $"game version {WireValues.Shorten(hello.GameVersion)}");
            Refuse(request, DisconnectCause.GAME_VERSION_MISMATCH,
                $"the server runs game version {options.RequiredGameVersion}, this client {hello.GameVersion}");
            return;
        }
        if (!NameRules.IsValidNickname(hello.Nickname))
        {
            LogRefusal(request, $"nickname '{WireValues.Shorten(hello.Nickname)}'");
            Refuse(request, DisconnectCause.INVALID_NICKNAME,
                $"a nickname is 1 to {NetLimits.MAX_NICKNAME_LENGTH} letters, digits, spaces, '-', '_' or '.'");
            return;
        }
        // The user id is optional, so null passes; one that is present must be a valid token,
        // because it becomes part of the rate key.
        if (hello.UserId != null && !NameRules.IsValidToken(hello.UserId, NetLimits.MAX_USER_ID_LENGTH))
        {
            LogRefusal(request, "bad user id");
            Refuse(request, DisconnectCause.INVALID_AUTHENTICATION, "the user id is not valid");
            return;
        }
        // With MaxConnections at 100, a request arriving at 99 registered connections is accepted
        // and the next one is refused.
        if (connections.Count >= options.MaxConnections)
        {
            LogRefusal(request, "server full");
            Refuse(request, DisconnectCause.SERVER_FULL, "the server is full, try again later");
            return;
        }
        // The transport may raise the connected event inside Accept, before it returns the peer.
        accepting = hello;
        var peer = request.Accept();
        accepting = null;
        // Register sets Tag, so a tagged peer was already registered during Accept. Registering it
        // again would replace its Connection and count it twice in RateState.Connections. A null
        // peer leaves nothing to register.
        if (peer != null && peer.Tag == null)
        {
            Register(peer, hello);
        }
    }

    private Connection Register(LiteNetLib.LiteNetPeer peer, ConnectRequest hello)
    {
        double now = time();
        var c = new Connection(peer, hello, RatesFor(peer, hello, now));
        peer.Tag = c;
        connections[peer.Id] = c;
        // The dictionary's size is published in a separate field, so another thread can read the
        // count without touching the dictionary.
        Volatile.Write(ref connectionCount, connections.Count);
        return c;
    }

    /// <summary>
    /// The limits of this player at this address: a connection gets them as the last one left
    /// them, so reconnecting buys no fresh burst and no clean abuse count.
    /// </summary>
    private RateState RatesFor(LiteNetLib.LiteNetPeer peer, ConnectRequest hello, double now)
    {
        // The port is left out, so a client that reconnects from another port of the same address
        // still finds its old limits.
        string address = peer is System.Net.IPEndPoint ep ? ep.Address.ToString() : peer.ToString();
        // Connections with the same address, user id and nickname share one RateState and so draw
        // on the same buckets.
        string key = address + "|" + (hello.UserId ?? "") + "|" + hello.Nickname;
        if (!rates.TryGetValue(key, out var state))
        {
            // With MaxConnections at 100, the sweep runs when a new key arrives and 400 are
            // already held. Entries with a live connection survive it, so active players keep
            // their spent buckets.
            if (rates.Count >= 4 * options.MaxConnections)
            {
                // A stream of new names: forget the limits of everyone not connected now rather than grow without end.
                ForgetIdleRates(now, 0);
            }
            // OnReceive indexes Buckets by the result of ClassOf without a check, so a class added
            // there needs its bucket created here too.
            state = new RateState { WindowStart = now };
            state.Buckets[(int)MessageClass.TICK] = new TokenBucket(options.TickLimit.Rate, options.TickLimit.Burst, now);
            state.Buckets[(int)MessageClass.CALL] = new TokenBucket(options.RemoteCallLimit.Rate, options.RemoteCallLimit.Burst, now);
            state.Buckets[(int)MessageClass.PROPERTIES] = new TokenBucket(options.PropertyLimit.Rate, options.PropertyLimit.Burst, now);
            state.Buckets[(int)MessageClass.ROOM_OPERATION] = new TokenBucket(options.RoomOperationLimit.Rate, options.RoomOperationLimit.Burst, now);
            state.Buckets[(int)MessageClass.INSTANTIATE] = new TokenBucket(options.InstantiateLimit.Rate, options.InstantiateLimit.Burst, now);
            state.Buckets[(int)MessageClass.TIME] = new TokenBucket(options.TimeLimit.Rate, options.TimeLimit.Burst, now);
            rates[key] = state;
        }
        // While Connections is above zero, ForgetIdleRates leaves the entry alone, however old
        // LastSeen is.
        state.Connections++;
        state.LastSeen = now;
        return state;
    }

    /// <summary>Forgets the limits of keys with no connection for <see cref="RoomServerOptions.RateMemorySeconds"/>.</summary>
    private void PruneRates(double now)
    {
        // Walks the table at most once every 5 seconds: a call 3 seconds after the last sweep
        // returns at once.
        if (now - lastRatePrune < 5)
        {
            return;
        }
        lastRatePrune = now;
        ForgetIdleRates(now, options.RateMemorySeconds);
    }

    private void ForgetIdleRates(double now, double idleSeconds)
    {
        // Stale keys are gathered first and removed after the loop, so the dictionary does not
        // change while it is being enumerated. The list is created only when the first stale key
        // turns up.
        List<string>? stale = null;
        foreach (var (key, state) in rates)
        {
            // With idleSeconds at 60, an entry last seen at 100 goes at 160 or later. With 0, an
            // entry without a connection goes at once.
            if (state.Connections == 0 && now - state.LastSeen >= idleSeconds)
            {
                (stale ??= []).Add(key);
            }
        }
        if (stale != null)
        {
            foreach (var key in stale)
            {
                rates.Remove(key);
            }
        }
    }

    /// <summary>
    /// For requests whose data could be decoded. Reject makes the transport deliver the reason
    /// reliably, at the cost of the peer state that RejectForce avoids for malformed data.
    /// </summary>
    private void Refuse(LiteConnectionRequest request, DisconnectCause cause, string reason) =>
        request.Reject(packet.EncodeToArray(new DisconnectNotice { Cause = cause, Reason = reason }));

    /// <summary>Logs a refused connection once per address and reason (a flood of requests does not flood the log).</summary>
    private void LogRefusal(LiteConnectionRequest request, string why)
    {
        // The set of logged keys is also the budget: once it holds 10,000, nothing more is added
        // or logged. The line that fills it says so.
        if (loggedRefusals.Count >= 10_000)
        {
            return;
        }
        // Cutting the reason to 24 characters merges variants. "malformed connect data: " is
        // exactly 24 long, so all decoding errors from one address share a key, and nicknames that
        // agree in their first 14 characters do as well.
        string key = request.RemoteEndPoint.Address + " " + (why.Length > 24 ? why[..24] : why);
        if (loggedRefusals.Add(key))
        {
            log?.Invoke(NetLogLevel.WARNING, $"server: refuse connection from {request.RemoteEndPoint}: {why}"
                + (loggedRefusals.Count == 10_000 ? " (further refusals are not logged)" : ""));
        }
    }

    /// <summary>
    /// Set just before Accept and cleared once it returns, so that a connected event raised inside
    /// that call can still get at the decoded request.
    /// </summary>
    private ConnectRequest? accepting;

    private void OnConnected(Connection c)
    {
        c.Welcomed = true;
        Info($"{c} connected (game {c.GameVersion})");
        OnPlayerOnline(c);
        // ServerTime comes from the same clock that stamps forwarded calls and time replies, so
        // the client can compare them.
        Send(c, MessageType.WELCOME, new WelcomeMessage { ServerTime = time(), Nickname = c.Nickname });
    }

    private void OnReceive(Connection c, ReadOnlyMemory<byte> data)
    {
        double now = time();
        // The window is moved by messages, not by a timer. With a window of 10 seconds started at
        // 100, a message at 110 or later clears both counters and starts the next window at its
        // own arrival time.
        if (now - c.WindowStart >= options.AbuseWindow)
        {
            c.WindowStart = now;
            c.RateDrops = 0;
            c.Invalid = 0;
        }
        // Types numbered from WELCOME upwards are refused here, so a message that clients send
        // must have a lower number or it never reaches Dispatch.
        if (!Wire.TryGetType(data.Span, out var type) || (byte)type >= (byte)MessageType.WELCOME)
        {
            Reject(c, RejectCause.UNKNOWN_TYPE, $"type {(data.Length > 0 ? data.Span[0] : -1)}, {data.Length} bytes");
            return;
        }
        // The cap covers the whole message, type byte included. It is tested before the bucket, so
        // an oversized message takes no token.
        if (data.Length > MaxBytes(type))
        {
            Reject(c, RejectCause.OVERSIZE, $"{type} of {data.Length} bytes (at most {MaxBytes(type)})");
            return;
        }
        if (!c.Buckets[(int)ClassOf(type)].TryTake(now))
        {
            Reject(c, RejectCause.RATE_LIMITED, $"{type} beyond the {ClassOf(type).ToString().ToLowerInvariant()} limit");
            // The type pattern binds tighter than &&, so the Closing test applies to all three
            // operations, not only to the last.
            if (type is MessageType.CREATE_ROOM or MessageType.JOIN_ROOM or MessageType.JOIN_RANDOM_ROOM && !c.Closing)
            {
                // The client waits for an answer to a join: a dropped one would leave it waiting for good.
                Fail(c, type, RoomErrorCode.RATE_LIMITED, "too many room operations: try again in a moment");
            }
            return;
        }
        // Slicing skips the type byte without copying, so handlers read the received data itself.
        var body = data[1..];
        try
        {
            Dispatch(c, type, body, now);
        }
        catch (Exception e)
        {
            // A fault of ours must not stop the service for everyone else: log it loudly, drop the message.
            log?.Invoke(NetLogLevel.ERROR, $"server: handling {type} from {c} failed: {e}");
            Reject(c, RejectCause.MALFORMED, $"{type} could not be handled");
        }
    }

    /// <summary>
    /// Ticks, remote calls and time requests get the raw body and read it themselves; the rest go
    /// through Handle. A type below WELCOME without a case here ends in the default branch.
    /// </summary>
    private void Dispatch(Connection c, MessageType type, ReadOnlyMemory<byte> body, double now)
    {
        switch (type)
        {
            case MessageType.VIEW_TICKS: OnViewTicks(c, body); break;
            case MessageType.REMOTE_CALL: OnRemoteCall(c, body, now); break;
            case MessageType.TIME_REQUEST: OnTimeRequest(c, body, now); break;
            case MessageType.JOIN_LOBBY: Handle<LobbyMessage>(c, type, body, OnJoinLobby); break;
            // The decoded message is ignored, but the body must still decode as a LobbyMessage or
            // the request is rejected.
            case MessageType.LEAVE_LOBBY: Handle<LobbyMessage>(c, type, body, (cc, _) => LeaveLobby(cc, notify: true)); break;
            case MessageType.CREATE_ROOM: Handle<CreateRoomRequest>(c, type, body, OnCreateRoom); break;
            case MessageType.JOIN_ROOM: Handle<JoinRoomRequest>(c, type, body, OnJoinRoom); break;
            case MessageType.JOIN_RANDOM_ROOM: Handle<JoinRandomRoomRequest>(c, type, body, OnJoinRandomRoom); break;
            case MessageType.LEAVE_ROOM: Handle<LobbyMessage>(c, type, body, OnLeaveRoom); break;
            case MessageType.SET_ROOM_OPEN: Handle<RoomOpenMessage>(c, type, body, OnSetRoomOpen); break;
            case MessageType.SET_PLAYER_PROPERTIES: Handle<SetPropertiesRequest>(c, type, body, OnSetPlayerProperties); break;
            case MessageType.SET_ROOM_PROPERTIES: Handle<SetPropertiesRequest>(c, type, body, OnSetRoomProperties); break;
            case MessageType.INSTANTIATE: Handle<InstantiateRequest>(c, type, body, OnInstantiate); break;
            case MessageType.DESTROY: Handle<DestroyRequest>(c, type, body, OnDestroy); break;
            case MessageType.LOAD_SCENE: Handle<SceneMessage>(c, type, body, OnLoadScene); break;
            default: Reject(c, RejectCause.UNKNOWN_TYPE, type.ToString()); break;
        }
    }

    /// <summary>
    /// The handler runs only on a decoded message. Decoding does not vouch for the values, so
    /// handlers such as OnInstantiate still check them; what they throw is caught in OnReceive.
    /// </summary>
    private void Handle<T>(Connection c, MessageType type, ReadOnlyMemory<byte> body, Action<Connection, T> handle)
        where T : class
    {
        if (Wire.TryDecode<T>(body, out var message, out var error))
        {
            handle(c, message);
        }
        else
        {
            Reject(c, RejectCause.MALFORMED, $"{type}: {error}");
        }
    }

    /// <summary>
    /// If MAX_PROPERTY_MESSAGE_BYTES were 1000, CREATE_ROOM could take 2256 bytes and JOIN_ROOM
    /// 1128. Types not listed, such as DESTROY and LOAD_SCENE, get 512, so a new type with a larger
    /// body needs its own line.
    /// </summary>
    private static int MaxBytes(MessageType type) => type switch
    {
        MessageType.VIEW_TICKS => NetLimits.MAX_TICK_BATCH_BYTES + 16,
        MessageType.REMOTE_CALL => NetLimits.MAX_REMOTE_CALL_BYTES,
        MessageType.INSTANTIATE => NetLimits.MAX_INSTANTIATE_BYTES,
        MessageType.TIME_REQUEST => NetLimits.MAX_TIME_BYTES,
        MessageType.SET_PLAYER_PROPERTIES or MessageType.SET_ROOM_PROPERTIES => NetLimits.MAX_PROPERTY_MESSAGE_BYTES,
        // Room creation may carry the room's and the player's tables.
        MessageType.CREATE_ROOM or MessageType.JOIN_RANDOM_ROOM => 2 * NetLimits.MAX_PROPERTY_MESSAGE_BYTES + 256,
        MessageType.JOIN_ROOM => NetLimits.MAX_PROPERTY_MESSAGE_BYTES + 128,
        _ => 512,
    };

    /// <summary>
    /// Types of one class share a bucket: DESTROY uses up the INSTANTIATE allowance, and lobby,
    /// room and scene requests all fall to ROOM_OPERATION.
    /// </summary>
    private static MessageClass ClassOf(MessageType type) => type switch
    {
        MessageType.VIEW_TICKS => MessageClass.TICK,
        MessageType.REMOTE_CALL => MessageClass.CALL,
        MessageType.TIME_REQUEST => MessageClass.TIME,
        MessageType.SET_PLAYER_PROPERTIES or MessageType.SET_ROOM_PROPERTIES => MessageClass.PROPERTIES,
        MessageType.INSTANTIATE or MessageType.DESTROY => MessageClass.INSTANTIATE,
        _ => MessageClass.ROOM_OPERATION,
    };

    // ----- sending -----

    private void Send<T>(Connection c, MessageType type, T message)
    {
        c.Peer.Send(packet.Encode(type, message), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Encodes once and sends to every member of the room but <paramref name="except"/>.</summary>
    private void Broadcast<T>(ServerRoom room, MessageType type, T message, Connection? except = null)
    {
        var bytes = packet.Encode(type, message);
        BroadcastRaw(room, bytes, except, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// A null except reaches every member. The total is added once after the loop and counts sends,
    /// not messages: in a room of 8 with the sender left out, one call adds 7.
    /// </summary>
    private void BroadcastRaw(ServerRoom room, ReadOnlySpan<byte> bytes, Connection? except, DeliveryMethod method)
    {
        int count = 0;
        foreach (var m in room.Members)
        {
            if (m.Connection != except)
            {
                m.Connection.Peer.Send(bytes, method);
                count++;
            }
        }
        Interlocked.Add(ref relayed, count);
    }

    /// <summary>
    /// Answers the client about one operation. Handlers here call it after Reject when the client
    /// should learn that its request failed.
    /// </summary>
    private void Fail(Connection c, MessageType operation, short code, string message)
    {
        Send(c, MessageType.OPERATION_FAILED, new OperationFailedMessage { Operation = operation, Code = code, Message = message });
    }
}
