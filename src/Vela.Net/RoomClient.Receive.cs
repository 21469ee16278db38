/*
 * Turns packets from the server into client state and events. Receive picks a handler by the
 * leading type byte; Decode unpacks most bodies first, while remote calls, view ticks and time
 * replies are read by their own handlers. A handler checks that the message suits the current
 * state, updates the shared state (State, CurrentRoom, objectsByView), and only then raises its
 * event, so listeners see the new state. OnRoomJoined opens the period in which room messages
 * count, and OnRoomLeft ends it.
 */
using System.Numerics;
using MessagePack;
using Vela.Net.Protocol;

namespace Vela.Net;

// What the server sends. A packet that does not decode is logged once per kind and dropped.
public sealed partial class RoomClient
{
    private void Receive(ReadOnlyMemory<byte> data)
    {
        if (!Wire.TryGetType(data.Span, out var type))
        {
            // The number shown is the packet's first byte, or -1 for an empty packet.
            WarnOnce("type", $"dropped a packet of unknown type {(data.Length > 0 ? data.Span[0] : -1)} from the server");
            return;
        }
        var body = data[1..];
        switch (type)
        {
            case MessageType.WELCOME: Decode<WelcomeMessage>(type, body, OnWelcome); break;
            case MessageType.LOBBY_JOINED: Decode<LobbyMessage>(type, body, OnLobbyJoined); break;
            // LobbyName and LobbyKind stay set, so ResolveLobby can still default to the lobby
            // last joined.
            case MessageType.LOBBY_LEFT: Decode<LobbyMessage>(type, body, _ => InLobby = false); break;
            case MessageType.ROOM_LIST: Decode<RoomListMessage>(type, body, OnRoomList); break;
            case MessageType.OPERATION_FAILED: Decode<OperationFailedMessage>(type, body, OnOperationFailed); break;
            case MessageType.ROOM_JOINED: Decode<RoomJoinedMessage>(type, body, OnRoomJoined); break;
            case MessageType.ROOM_LEFT: Decode<LobbyMessage>(type, body, _ => OnRoomLeft()); break;
            case MessageType.PLAYER_ENTERED: Decode<PlayerData>(type, body, OnPlayerEntered); break;
            case MessageType.PLAYER_LEFT: Decode<ActorMessage>(type, body, OnPlayerLeft); break;
            case MessageType.MASTER_CHANGED: Decode<ActorMessage>(type, body, OnMasterChanged); break;
            case MessageType.ROOM_PROPERTIES_CHANGED: Decode<PropertiesChangedMessage>(type, body, OnRoomPropertiesChanged); break;
            case MessageType.PLAYER_PROPERTIES_CHANGED: Decode<PropertiesChangedMessage>(type, body, OnPlayerPropertiesChanged); break;
            case MessageType.ROOM_OPEN_CHANGED: Decode<RoomOpenMessage>(type, body, OnRoomOpenChanged); break;
            case MessageType.INSTANTIATED: Decode<InstantiatedMessage>(type, body, OnInstantiated); break;
            case MessageType.DESTROYED: Decode<DestroyedMessage>(type, body, OnDestroyed); break;
            case MessageType.SCENE_LOAD: Decode<SceneMessage>(type, body, OnSceneLoad); break;
            case MessageType.REMOTE_CALL_FORWARD: OnRemoteCall(body); break;
            case MessageType.VIEW_TICKS_FORWARD: OnViewTicks(body); break;
            case MessageType.TIME_REPLY: OnTimeReply(body); break;
            case MessageType.REDIRECT: Decode<RedirectMessage>(type, body, OnRedirect); break;
            default:
                WarnOnce("client-type:" + type, $"dropped a {type} packet: not one the server sends");
                break;
        }
    }

    private void Decode<T>(MessageType type, ReadOnlyMemory<byte> body, Action<T> handle)
        where T : class
    {
        if (Wire.TryDecode<T>(body, out var message, out var error))
        {
            handle(message);
        }
        else
        {
            // The type is part of the key, so one malformed kind does not silence the warning for
            // another.
            WarnOnce("bad:" + type, $"dropped a malformed {type} from the server: {error}");
        }
    }

    private void OnWelcome(WelcomeMessage m)
    {
        // A welcome counts while connecting, or after a redirect, when the state is JOINING
        // instead; at other times it is ignored.
        if (State != ClientState.CONNECTING && !WelcomedAfterMove)
        {
            return;
        }
        Info($"connected as '{nickname}'");
        // True means the pending join has been sent again on the new server: the state stays
        // JOINING and Connected is not raised.
        if (ResumeAfterRedirect())
        {
            return;
        }
        State = ClientState.CONNECTED;
        Raise(Connected);
    }

    private void OnLobbyJoined(LobbyMessage m)
    {
        InLobby = true;
        LobbyName = m.LobbyName ?? "";
        LobbyKind = m.Kind;
        Raise(LobbyJoined);
    }

    private void OnRoomList(RoomListMessage m)
    {
        if (!InLobby)
        {
            return;
        }
        // A new list replaces the old one on each update, so a list that a listener kept does not
        // change under it. Entries without a name are skipped.
        var rooms = new List<RoomInfo>(m.Rooms?.Length ?? 0);
        foreach (var r in m.Rooms ?? [])
        {
            if (r?.Name != null)
            {
                rooms.Add(new RoomInfo(r.Name, r.IsOpen, r.PlayerCount, r.MaxPlayers));
            }
        }
        RoomList = rooms;
        Raise(RoomListUpdated, RoomList);
    }

    private void OnOperationFailed(OperationFailedMessage m)
    {
        string message = WireValues.Shorten(m.Message, 200);
        Info($"{m.Operation} failed: {m.Code} {message}");
        switch (m.Operation)
        {
            case MessageType.CREATE_ROOM or MessageType.JOIN_ROOM or MessageType.JOIN_RANDOM_ROOM:
                // Back to CONNECTED before the event, because BeginJoin demands that state and a
                // listener may want to try another room. The resend flag can go, as the next join
                // carries all local properties anyway.
                if (State == ClientState.JOINING)
                {
                    State = ClientState.CONNECTED;
                    resendPropertiesOnJoin = false;
                }
                // Read before AfterFailedJoin, which clears redirectedFrom. A random join that was
                // redirected to a named room fails here as JOIN_ROOM, yet must be reported as
                // JoinRandomFailed.
                var operation = ReportedOperation(m.Operation);
                // Runs before the event: a join started by a listener stores its own pending
                // request, which clearing afterwards would wipe.
                AfterFailedJoin();
                var handler = operation switch
                {
                    MessageType.CREATE_ROOM => CreateRoomFailed,
                    MessageType.JOIN_ROOM => JoinRoomFailed,
                    _ => JoinRandomFailed,
                };
                Raise(handler, m.Code, message);
                break;
            default:
                Warn($"the server refused {m.Operation}: {message}");
                break;
        }
    }

    private void OnRoomJoined(RoomJoinedMessage m)
    {
        // A join reply counts only while a join is under way, so a repeated one cannot replace the
        // current room.
        if (State != ClientState.JOINING || m.Name == null || m.Players == null)
        {
            return;
        }
        // The room is filled completely while still local; CurrentRoom is set only afterwards.
        var room = new Room(m);
        if (m.Properties != null)
        {
            Merge(room.properties, m.Properties);
        }
        // Sorting here sets up the ascending actor order that OnPlayerEntered later keeps. Null
        // entries sort as 0 and are skipped in the loop.
        foreach (var p in m.Players.OrderBy(p => p?.Actor ?? 0))
        {
            if (p?.Nickname == null)
            {
                continue;
            }
            var player = new RoomPlayer(room, p.Actor, p.Nickname, p.UserId, p.Actor == m.LocalActor);
            if (p.Properties != null)
            {
                Merge(player.properties, p.Properties);
            }
            room.players.Add(player);
        }
        ResetRoomState();
        CurrentRoom = room;
        LocalActorNumber = m.LocalActor;
        State = ClientState.IN_ROOM;
        InLobby = false;
        nextTick = 0;
        ClearPendingJoin();
        Info($"joined room '{room.Name}' as #{LocalActorNumber}");
        // Set when the game changed its properties while the join was under way. The full local
        // table is sent; the server's answer then comes back through OnPlayerPropertiesChanged.
        if (resendPropertiesOnJoin)
        {
            resendPropertiesOnJoin = false;
            SendControl(MessageType.SET_PLAYER_PROPERTIES, new SetPropertiesRequest { Properties = new Dictionary<string, object?>(localProperties, StringComparer.Ordinal) });
        }
        if (m.Created)
        {
            Raise(RoomCreated);
        }
        Raise(JoinedRoom);
        // Gives a newcomer the scene the room already has. InRoom is tested again because a
        // JoinedRoom listener may have left the room.
        if (InRoom && room.SceneName != null)
        {
            Raise(SceneLoadRequested, room.SceneName);
        }
    }

    private void OnRoomLeft()
    {
        // Tests the room, not the LEAVING state, so leaving works the same whether or not
        // LeaveRoom was called. A repeated message does nothing.
        if (CurrentRoom == null)
        {
            return;
        }
        Info($"left room '{CurrentRoom.Name}'");
        CurrentRoom = null;
        LocalActorNumber = 0;
        ResetRoomState();
        State = ClientState.CONNECTED;
        Raise(LeftRoom);
        // A LeftRoom listener may have started a new join, which sets JOINING; Connected would
        // then be out of date.
        if (State == ClientState.CONNECTED)
        {
            Raise(Connected);
        }
    }

    private void OnPlayerEntered(PlayerData p)
    {
        var room = CurrentRoom;
        if (room == null || p.Nickname == null || room.GetPlayer(p.Actor) != null)
        {
            return;
        }
        var player = new RoomPlayer(room, p.Actor, p.Nickname, p.UserId, false);
        if (p.Properties != null)
        {
            Merge(player.properties, p.Properties);
        }
        // Finds the first player with a higher number: with 1, 3 and 5 present, 4 goes in at index
        // 2. FindIndex gives -1 when there is none, and the player is appended.
        int index = room.players.FindIndex(x => x.ActorNumber > p.Actor);
        room.players.Insert(index < 0 ? room.players.Count : index, player);
        Raise(PlayerEntered, player);
    }

    private void OnPlayerLeft(ActorMessage m)
    {
        var room = CurrentRoom;
        var player = room?.GetPlayer(m.Actor);
        if (room == null || player == null)
        {
            return;
        }
        room.players.Remove(player);
        // Without cleanup the objects outlive their owner, so their owner becomes 0 instead of a
        // departed actor. With cleanup on, this handler leaves objectsByView alone.
        if (!room.CleanupCacheOnLeave)
        {
            foreach (var obj in objectsByView.Values)
            {
                if (obj.OwnerActorNumber == m.Actor)
                {
                    obj.OwnerActorNumber = 0;
                }
            }
        }
        Raise(PlayerLeft, player);
    }

    private void OnMasterChanged(ActorMessage m)
    {
        var room = CurrentRoom;
        var master = room?.GetPlayer(m.Actor);
        // An unknown actor or the present master raises nothing, so the event marks a real change.
        if (room == null || master == null || room.MasterActorNumber == m.Actor)
        {
            return;
        }
        room.MasterActorNumber = m.Actor;
        Raise(MasterClientSwitched, master);
    }

    private void OnRoomPropertiesChanged(PropertiesChangedMessage m)
    {
        if (CurrentRoom == null || m.Changed == null)
        {
            return;
        }
        Merge(CurrentRoom.properties, m.Changed);
        // Listeners get the raw changes, in which a null value marks a key that Merge has just
        // removed.
        Raise(RoomPropertiesChanged, (IReadOnlyDictionary<string, object?>)m.Changed);
    }

    private void OnPlayerPropertiesChanged(PropertiesChangedMessage m)
    {
        var player = CurrentRoom?.GetPlayer(m.Actor);
        if (player == null || m.Changed == null)
        {
            return;
        }
        Merge(player.properties, m.Changed);
        // In a room, SetPlayerProperties only sends the change; localProperties follows here, so
        // that the next join carries it.
        if (player.IsLocal)
        {
            Merge(localProperties, m.Changed);
        }
        Raise(PlayerPropertiesChanged, player, (IReadOnlyDictionary<string, object?>)m.Changed);
    }

    private void OnRoomOpenChanged(RoomOpenMessage m)
    {
        if (CurrentRoom != null)
        {
            CurrentRoom.IsOpen = m.IsOpen;
        }
    }

    private void OnInstantiated(InstantiatedMessage m)
    {
        // A pose is seven numbers: position at 0 to 2, rotation at 3 to 6.
        if (!InRoom || m.ViewIds == null || m.ViewIds.Length == 0 || m.Pose == null || m.Pose.Length != 7
            || !NameRules.IsValidResourcePath(m.Path))
        {
            WarnOnce("bad-instantiate", "dropped an instantiation with a bad path, pose or view list");
            return;
        }
        // All ids are checked before any is stored, so a refusal leaves the table untouched: if
        // views 11 and 12 arrive and 12 is taken, 11 is not registered either.
        foreach (var id in m.ViewIds)
        {
            if (objectsByView.ContainsKey(id))
            {
                WarnOnce("dup-view", $"dropped an instantiation reusing view {id}");
                return;
            }
        }
        var p = m.Pose;
        var info = new NetworkObjectInfo(m.Owner, m.ViewIds, m.Path, new Vector3(p[0], p[1], p[2]), new Quaternion(p[3], p[4], p[5], p[6]),
            m.Group, m.Data, m.Access, m.Owner == LocalActorNumber, m.ServerTime);
        foreach (var id in m.ViewIds)
        {
            // Each view id leads to the same info object, so a change such as a new owner shows
            // through all of them.
            objectsByView[id] = info;
        }
        Raise(ObjectInstantiated, info);
    }

    private void OnDestroyed(DestroyedMessage m)
    {
        if (!InRoom || m.ViewIds == null)
        {
            return;
        }
        foreach (var id in m.ViewIds)
        {
            // Only an object's first view id triggers removal, so one listed with views 11 and 12
            // is reported once, at 11. Unknown ids are skipped.
            if (objectsByView.TryGetValue(id, out var obj) && obj.FirstViewId == id)
            {
                ForgetObject(obj);
                Raise(ObjectDestroyed, obj, m.Cause);
            }
        }
    }

    private void OnSceneLoad(SceneMessage m)
    {
        if (CurrentRoom == null || !NameRules.IsValidSceneName(m.Name))
        {
            return;
        }
        CurrentRoom.SceneName = m.Name;
        // Loops over a copy so that ForgetObject can change the tracked objects meanwhile. No
        // ObjectDestroyed is raised for them; SceneLoadRequested is the only signal.
        foreach (var obj in NetworkObjects.ToList())
        {
            ForgetObject(obj);
        }
        Raise(SceneLoadRequested, m.Name);
    }

    private void OnRemoteCall(ReadOnlyMemory<byte> body)
    {
        if (!InRoom)
        {
            return;
        }
        if (!Wire.TryReadRemoteCallForward(body, out var call, out var error))
        {
            WarnOnce("bad-call", $"dropped a malformed remote call from the server: {error}");
            return;
        }
        // Null when the sender is no longer in the player list; the call is still delivered, with
        // its actor number. The arguments go on as received, not yet fitted to any parameter
        // types.
        var sender = CurrentRoom!.GetPlayer(call.Sender);
        Raise(RemoteCallReceived, new RemoteCallInfo(call.ViewId, call.Method, call.Arguments, call.Sender, sender, call.SentTime));
    }

    private void OnViewTicks(ReadOnlyMemory<byte> body)
    {
        // Without a listener the packet is not even parsed.
        if (!InRoom || SerializationReceived == null)
        {
            return;
        }
        try
        {
            int sender = Wire.ReadTickSender(body, out int offset);
            var entriesMemory = body[offset..];
            var entries = new Wire.TickEntries(entriesMemory);
            while (entries.MoveNext())
            {
                // The payload sits at the end of the entry (it is one contiguous buffer).
                int payloadLength = (int)entries.Payload.Length;
                // The payload is located from the entry's end: an entry at 10 with length 30 and a
                // payload of 20 bytes gives a slice starting at 20. One reader serves all entries,
                // so a listener may use it only during its call.
                tickReader.Reset(entriesMemory.Slice(entries.EntryStart + entries.EntryLength - payloadLength, payloadLength));
                // Caught per entry, so one failing listener does not cost the other views their
                // ticks, and its exception is not mistaken below for a malformed packet.
                try
                {
                    SerializationReceived(entries.ViewId, sender, tickReader);
                }
                catch (Exception e)
                {
                    log?.Invoke(NetLogLevel.ERROR, $"net: the reader of view {entries.ViewId} threw: {e}");
                }
                if (tickReader.Overrun)
                {
                    WarnOnce("overrun:" + entries.ViewId, $"view {entries.ViewId} read past the end of its tick ({payloadLength} bytes)");
                }
            }
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException)
        {
            // Entries read before the damaged one have already been delivered; only the rest of
            // the packet is lost.
            WarnOnce("bad-ticks", $"dropped malformed ticks from the server: {Wire.Describe(e)}");
        }
    }

    private void OnTimeReply(ReadOnlyMemory<byte> body)
    {
        if (!Wire.TryReadTimeReply(body, out double clientSend, out double serverTime))
        {
            WarnOnce("bad-time", "dropped a malformed time reply");
            return;
        }
        double now = localNow();
        // The socket's arrival stamps are on the process's clock: only that clock can use them.
        double arrival = processClock && stampLayer != null && stampLayer.TryGetArrival(clientSend, out double seen) ? seen : now;
        // A reply cannot precede its request, so a send time in the future would mean a negative
        // round trip; the sample is dropped.
        if (clientSend > now)
        {
            return;
        }
        // Arrival excludes the time a reply waited for the poll: sent at 10.000, arrived at 10.040
        // and polled at 10.055, it counts as a 40 ms round trip, not 55. Min keeps arrival from
        // lying after the poll.
        clock.AddSample(clientSend, serverTime, Math.Min(arrival, now));
        TimeSampleObserved?.Invoke(clientSend, serverTime, now);
    }

    /// <summary>Each clock sample as polled (send time, server time, poll time), for a benchmark's baseline estimator.</summary>
    internal Action<double, double, double>? TimeSampleObserved { get; set; }

    /// <summary>The local monotonic clock the network time is built on, seconds.</summary>
    internal static double LocalTime => LocalClock.Now;
}
