/*
 * Turns clients' lobby and room requests into changes to the shared room, lobby and member tables,
 * then tells the clients affected. Handlers check the sender's state and the arguments first;
 * creating a room and joining one here both end in AddMember, which RemoveFromRoom undoes when a
 * player leaves or its connection is lost. Entering a room takes the connection out of its lobby,
 * and a connection in a room can't join a lobby. Changes only mark a lobby as dirty, and
 * housekeeping pushes the list later. Nothing here takes a lock, so it must run on the pump's
 * thread.
 */
using Vela.Net.Protocol;

namespace Vela.Net.Server;

// Lobbies, rooms, membership, the master client and the property tables.
public sealed partial class RoomServer
{
    private void OnJoinLobby(Connection c, LobbyMessage m)
    {
        if (c.Member != null)
        {
            Reject(c, RejectCause.WRONG_STATE, "join a lobby while in a room");
            Fail(c, MessageType.JOIN_LOBBY, RoomErrorCode.NOT_ALLOWED_IN_STATE, "leave the room first");
            return;
        }
        if (!NameRules.IsValidLobbyName(m.LobbyName) || !Enum.IsDefined(m.Kind))
        {
            Reject(c, RejectCause.BAD_NAME, $"lobby '{WireValues.Shorten(m.LobbyName)}'");
            Fail(c, MessageType.JOIN_LOBBY, RoomErrorCode.INVALID_NAME, "not a lobby name");
            return;
        }
        // The game version is part of the key, so the same lobby name under two versions gives two
        // lobbies with separate rooms.
        var lobby = GetLobby(new LobbyKey(m.LobbyName, m.Kind, c.GameVersion));
        if (lobby == null)
        {
            Reject(c, RejectCause.LIMIT, "too many lobbies");
            Fail(c, MessageType.JOIN_LOBBY, RoomErrorCode.SERVER_FULL, "too many lobbies");
            return;
        }
        // The old lobby is left only once the new one is in hand, so a refusal above keeps the
        // client where it was.
        LeaveLobby(c, notify: false);
        c.Lobby = lobby;
        lobby.Members.Add(c);
        Send(c, MessageType.LOBBY_JOINED, new LobbyMessage { LobbyName = lobby.Key.Name, Kind = lobby.Key.Kind });
        // The current list goes out at once; otherwise the newcomer would see nothing until some
        // change in the lobby caused a push.
        c.Peer.Send(EncodeRoomList(lobby), LiteNetLib.DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Does nothing for a connection outside a lobby. Callers pass notify: false when the client is
    /// moving to another lobby or a room, or is already gone.
    /// </summary>
    private void LeaveLobby(Connection c, bool notify)
    {
        var lobby = c.Lobby;
        if (lobby == null)
        {
            return;
        }
        c.Lobby = null;
        // Must come before ForgetLobbyIfUnused, which drops the lobby only when its member count
        // has reached zero.
        lobby.Members.Remove(c);
        if (notify)
        {
            Send(c, MessageType.LOBBY_LEFT, new LobbyMessage { LobbyName = lobby.Key.Name, Kind = lobby.Key.Kind });
        }
        ForgetLobbyIfUnused(lobby);
    }

    /// <summary>
    /// Checks run from cheap to costly: state, names, ranges, then both property tables. Nothing is
    /// created until all of them pass, and the cluster gets the request before this server does.
    /// </summary>
    private void OnCreateRoom(Connection c, CreateRoomRequest m)
    {
        const MessageType op = MessageType.CREATE_ROOM;
        if (!CheckOutsideRoom(c, op))
        {
            return;
        }
        // Only a null name is replaced by a generated one; an empty name stays as it is and goes
        // on to the name check.
        string name = m.Name ?? NewRoomName();
        if (!NameRules.IsValidRoomName(name) || !NameRules.IsValidLobbyName(m.LobbyName) || !Enum.IsDefined(m.LobbyKind))
        {
            Reject(c, RejectCause.BAD_NAME, $"room '{WireValues.Shorten(name)}'");
            Fail(c, op, RoomErrorCode.INVALID_NAME, $"a room name is 1 to {NetLimits.MAX_ROOM_NAME_LENGTH} letters, digits, spaces, '-', '_' or '.'");
            return;
        }
        // Both bounds are inclusive and zero is accepted. A time to live of 0 makes RemoveFromRoom
        // drop the room the moment its last member leaves.
        if (m.MaxPlayers is < 0 or > NetLimits.MAX_PLAYERS_PER_ROOM || m.EmptyRoomTtlMs is < 0 or > NetLimits.MAX_EMPTY_ROOM_TTL_MS)
        {
            Reject(c, RejectCause.LIMIT, $"max players {m.MaxPlayers}, time to live {m.EmptyRoomTtlMs} ms");
            Fail(c, op, RoomErrorCode.INVALID_ARGUMENT, "max players 0..64, empty-room time to live 0..300,000 ms");
            return;
        }
        if (!CheckTable(c, op, m.Properties, null) || !CheckTable(c, op, m.PlayerProperties, null))
        {
            return;
        }
        // True means the cluster code has taken the request over, so nothing more happens here;
        // false means the room is made locally.
        if (!CreateInCluster(c, m, name))
        {
            CreateHere(c, m, name);
        }
    }

    /// <summary>
    /// Expects names, ranges and tables to be checked already. What it tests itself is what depends
    /// on this server's tables: a free name, room for one more room, and a lobby.
    /// </summary>
    private void CreateHere(Connection c, CreateRoomRequest m, string name)
    {
        const MessageType op = MessageType.CREATE_ROOM;
        if (rooms.ContainsKey(name))
        {
            Fail(c, op, RoomErrorCode.ROOM_NAME_TAKEN, $"a room named '{name}' already exists");
            return;
        }
        if (rooms.Count >= options.MaxRooms)
        {
            Reject(c, RejectCause.LIMIT, "too many rooms");
            Fail(c, op, RoomErrorCode.SERVER_FULL, "the server holds too many rooms");
            return;
        }
        // Asked for after the name and room limits, because GetLobby may add a lobby, and a
        // refused request would otherwise leave an empty one behind.
        var lobby = GetLobby(new LobbyKey(m.LobbyName, m.LobbyKind, c.GameVersion));
        if (lobby == null)
        {
            Fail(c, op, RoomErrorCode.SERVER_FULL, "too many lobbies");
            return;
        }
        // The number rises with each room made here and is also where NewRoomName starts counting.
        var room = new ServerRoom(name, lobby, m, ++roomOrder);
        if (m.Properties != null)
        {
            // Merged into the room's table instead of assigned, so keys sent with a null value are
            // left out rather than stored.
            Merge(room.Properties, m.Properties);
        }
        rooms[name] = room;
        lobby.Rooms.Add(room);
        OnRoomAdded(room);
        Volatile.Write(ref roomCount, rooms.Count);
        Info($"{c} created room '{name}' (max {m.MaxPlayers}, ttl {m.EmptyRoomTtlMs} ms, cleanup {m.CleanupCacheOnLeave})");
        // The room has no members yet, so AddMember makes its creator the master client.
        AddMember(c, room, m.PlayerProperties, created: true);
    }

    /// <summary>
    /// The first check that fails picks the error the client sees: unknown name, then game version,
    /// then closed, then full.
    /// </summary>
    private void OnJoinRoom(Connection c, JoinRoomRequest m)
    {
        const MessageType op = MessageType.JOIN_ROOM;
        if (!CheckOutsideRoom(c, op) || !CheckTable(c, op, m.PlayerProperties, null))
        {
            return;
        }
        // A room held here wins; the cluster is asked only about names this server doesn't know.
        // When JoinInCluster returns true it has taken the request over and no reply is sent from
        // here.
        if (!rooms.ContainsKey(m.Name) && JoinInCluster(c, m))
        {
            return;
        }
        if (!NameRules.IsValidRoomName(m.Name) || !rooms.TryGetValue(m.Name, out var room))
        {
            Fail(c, op, RoomErrorCode.ROOM_NOT_FOUND, $"no room named '{WireValues.Shorten(m.Name)}'");
            return;
        }
        if (room.GameVersion != c.GameVersion)
        {
            Fail(c, op, RoomErrorCode.WRONG_GAME_VERSION, $"room '{room.Name}' runs game version {room.GameVersion}, this client {c.GameVersion}");
            return;
        }
        if (!room.IsOpen)
        {
            Fail(c, op, RoomErrorCode.ROOM_CLOSED, $"room '{room.Name}' is closed");
            return;
        }
        if (room.Members.Count >= room.Capacity)
        {
            Fail(c, op, RoomErrorCode.ROOM_FULL, $"room '{room.Name}' is full ({room.Members.Count}/{room.Capacity})");
            return;
        }
        AddMember(c, room, m.PlayerProperties, created: false);
    }

    /// <summary>
    /// Looks for a room on this server first and turns to the cluster only when none fits. It uses
    /// a plain lookup instead of GetLobby, so a search never creates a lobby.
    /// </summary>
    private void OnJoinRandomRoom(Connection c, JoinRandomRoomRequest m)
    {
        const MessageType op = MessageType.JOIN_RANDOM_ROOM;
        if (!CheckOutsideRoom(c, op) || !CheckTable(c, op, m.PlayerProperties, null) || !CheckTable(c, op, m.ExpectedProperties, null))
        {
            return;
        }
        if (!NameRules.IsValidLobbyName(m.LobbyName) || m.ExpectedMaxPlayers < 0)
        {
            Reject(c, RejectCause.BAD_NAME, $"lobby '{WireValues.Shorten(m.LobbyName)}'");
            Fail(c, op, RoomErrorCode.INVALID_ARGUMENT, "not a lobby name");
            return;
        }
        // Serial matchmaking: the oldest room that fits, so rooms fill one after another.
        if (lobbies.TryGetValue(new LobbyKey(m.LobbyName, m.LobbyKind, c.GameVersion), out var lobby))
        {
            foreach (var room in lobby.Rooms)
            {
                // Rooms waiting out their empty time are skipped here, though OnJoinRoom can still
                // enter them by name. An ExpectedMaxPlayers of 0 accepts any size, while 4 takes
                // only rooms made with MaxPlayers 4, not those made for 8.
                if (room.IsOpen && room.Members.Count > 0 && room.Members.Count < room.Capacity
                    && (m.ExpectedMaxPlayers == 0 || room.MaxPlayers == m.ExpectedMaxPlayers)
                    && Matches(room.Properties, m.ExpectedProperties))
                {
                    AddMember(c, room, m.PlayerProperties, created: false);
                    return;
                }
            }
        }
        if (!JoinRandomInCluster(c, m))
        {
            Fail(c, op, RoomErrorCode.NO_MATCH_FOUND, "no open room matches");
        }
    }

    private void OnLeaveRoom(Connection c, LobbyMessage m)
    {
        if (c.Member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "leave room");
            return;
        }
        RemoveFromRoom(c, notifySelf: true);
    }

    /// <summary>
    /// Only the master client may do this. Closing a room stops joins by name and by random match,
    /// but members already inside stay.
    /// </summary>
    private void OnSetRoomOpen(Connection c, RoomOpenMessage m)
    {
        var member = c.Member;
        if (member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "open or close a room");
            return;
        }
        var room = member.Room;
        if (room.MasterActor != member.Actor)
        {
            Reject(c, RejectCause.NOT_MASTER, "open or close the room");
            Fail(c, MessageType.SET_ROOM_OPEN, RoomErrorCode.NOT_MASTER_CLIENT, "only the master client opens or closes the room");
            return;
        }
        // Setting the value it already has ends quietly, with no broadcast and no new room list.
        if (room.IsOpen == m.IsOpen)
        {
            return;
        }
        room.IsOpen = m.IsOpen;
        Broadcast(room, MessageType.ROOM_OPEN_CHANGED, new RoomOpenMessage { IsOpen = m.IsOpen });
        MarkDirty(room.Lobby);
    }

    /// <summary>
    /// Writes only to the sender's own table; the request has no say in whose properties change. A
    /// null table is ignored without a reply.
    /// </summary>
    private void OnSetPlayerProperties(Connection c, SetPropertiesRequest m)
    {
        var member = c.Member;
        if (member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "player properties");
            return;
        }
        if (m.Properties == null || !CheckTable(c, MessageType.SET_PLAYER_PROPERTIES, m.Properties, member.Properties))
        {
            return;
        }
        Merge(member.Properties, m.Properties);
        // Changed carries the request as sent, null values included, so receivers can tell a
        // removed key from one that was set.
        Broadcast(member.Room, MessageType.PLAYER_PROPERTIES_CHANGED,
            new PropertiesChangedMessage { Actor = member.Actor, Sender = member.Actor, Changed = m.Properties });
    }

    private void OnSetRoomProperties(Connection c, SetPropertiesRequest m)
    {
        var member = c.Member;
        if (member == null)
        {
            Reject(c, RejectCause.NOT_IN_ROOM, "room properties");
            return;
        }
        if (member.Room.MasterActor != member.Actor)
        {
            Reject(c, RejectCause.NOT_MASTER, "set room properties");
            Fail(c, MessageType.SET_ROOM_PROPERTIES, RoomErrorCode.NOT_MASTER_CLIENT, "only the master client changes the room's properties");
            return;
        }
        if (m.Properties == null || !CheckTable(c, MessageType.SET_ROOM_PROPERTIES, m.Properties, member.Room.Properties))
        {
            return;
        }
        Merge(member.Room.Properties, m.Properties);
        // Marks the lobby for publishing only. Unlike MarkDirty, this doesn't queue a room list
        // push to the lobby's members.
        MarkPublish(member.Room.Lobby);
        // Actor 0 stands for the room itself, since 0 is not a number a member can have; Sender
        // still names who made the change.
        Broadcast(member.Room, MessageType.ROOM_PROPERTIES_CHANGED,
            new PropertiesChangedMessage { Actor = 0, Sender = member.Actor, Changed = m.Properties });
    }

    /// <summary>
    /// The shared last step of creating and joining. Callers have already checked that the
    /// connection is in no room and that this room may be entered; the one refusal left is a lack
    /// of actor numbers.
    /// </summary>
    private void AddMember(Connection c, ServerRoom room, Dictionary<string, object?>? playerProperties, bool created)
    {
        var op = created ? MessageType.CREATE_ROOM : MessageType.JOIN_ROOM;
        // FreeActor returns 0 when no number is left, which is why 0 can mean "nobody" elsewhere.
        int actor = room.FreeActor();
        if (actor == 0)
        {
            Fail(c, op, RoomErrorCode.ROOM_FULL, $"room '{room.Name}' has run out of actor numbers");
            return;
        }
        var member = new Member(room, c, actor);
        if (playerProperties != null)
        {
            Merge(member.Properties, playerProperties);
        }
        LeaveLobby(c, notify: false);
        c.Member = member;
        room.AddMember(member);
        // Covers the creator and also the first player to enter a room that was empty and waiting
        // out its time to live; RemoveFromRoom had set its MasterActor to 0.
        if (room.Members.Count == 1)
        {
            room.MasterActor = member.Actor;
        }
        // Sent after room.AddMember and the master choice, so Players includes the newcomer and
        // MasterActor is already right when the newcomer is first.
        Send(c, MessageType.ROOM_JOINED, new RoomJoinedMessage
        {
            Name = room.Name,
            IsOpen = room.IsOpen,
            MaxPlayers = room.MaxPlayers,
            EmptyRoomTtlMs = room.EmptyRoomTtlMs,
            CleanupCacheOnLeave = room.CleanupCacheOnLeave,
            MasterActor = room.MasterActor,
            LocalActor = member.Actor,
            Created = created,
            SceneName = room.SceneName,
            Properties = room.Properties,
            Players = room.Members.Select(ToData).ToArray(),
        });
        Broadcast(room, MessageType.PLAYER_ENTERED, ToData(member), except: c);
        // Brings the newcomer up to date with the objects already in the room. It follows
        // ROOM_JOINED, and the messages were encoded beforehand, so nothing is rebuilt for each
        // join.
        foreach (var obj in room.Objects)
        {
            c.Peer.Send(obj.Encoded, LiteNetLib.DeliveryMethod.ReliableOrdered);
        }
        MarkDirty(room.Lobby);
    }

    /// <summary>
    /// Needs c.Member to be set. It serves both a player who asks to leave and a dropped
    /// connection; notifySelf is false for the latter, as nobody is left to tell.
    /// </summary>
    private void RemoveFromRoom(Connection c, bool notifySelf)
    {
        var member = c.Member!;
        var room = member.Room;
        // Both links are cut before anything else, so the leaver can't be chosen as the next
        // master and the count tested below is the count without it.
        c.Member = null;
        room.Members.Remove(member);

        List<int>? destroyed = null;
        // Runs from the end because RemoveAt shifts later entries, which a forward loop would
        // skip.
        for (int i = room.Objects.Count - 1; i >= 0; i--)
        {
            var obj = room.Objects[i];
            if (obj.Owner != member.Actor)
            {
                continue;
            }
            if (room.CleanupCacheOnLeave)
            {
                room.Objects.RemoveAt(i);
                foreach (var id in obj.ViewIds)
                {
                    room.Views.Remove(id);
                }
                (destroyed ??= []).Add(obj.ViewIds[0]);
            }
            else
            {
                // Without cleanup the object outlives its owner with owner 0. The stored message
                // has to be encoded again, because AddMember sends Encoded to later joiners and it
                // would still name the departed player.
                obj.Owner = 0;
                obj.Message.Owner = 0;
                obj.Encoded = packet.Encode(MessageType.INSTANTIATED, obj.Message).ToArray();
            }
        }
        // The loop collected ids from last to first; this restores list order. Objects with first
        // view ids 11, 12 and 13 were gathered as 13, 12, 11 and go out as 11, 12, 13.
        destroyed?.Reverse();

        Broadcast(room, MessageType.PLAYER_LEFT, new ActorMessage { Actor = member.Actor });
        // A new master is named only if the old one left and somebody remains. Members[0] is the
        // lowest actor number only as long as room.AddMember keeps the list in that order.
        if (room.MasterActor == member.Actor && room.Members.Count > 0)
        {
            room.MasterActor = room.Members[0].Actor;
            Broadcast(room, MessageType.MASTER_CHANGED, new ActorMessage { Actor = room.MasterActor });
        }
        if (destroyed != null)
        {
            Broadcast(room, MessageType.DESTROYED, new DestroyedMessage
            {
                ViewIds = destroyed.ToArray(),
                Cause = ObjectDestroyCause.OWNER_LEFT,
                Sender = member.Actor,
            });
        }
        if (notifySelf)
        {
            Send(c, MessageType.ROOM_LEFT, new LobbyMessage());
        }
        if (room.Members.Count == 0)
        {
            room.MasterActor = 0;
            if (room.EmptyRoomTtlMs == 0)
            {
                RemoveRoom(room);
            }
            else
            {
                // Starts the countdown that Housekeeping checks. The room stays in rooms and in
                // its lobby meanwhile, so it can be joined by name and keeps its properties.
                room.EmptySince = time();
                emptyRooms.Add(room);
            }
        }
        MarkDirty(room.Lobby);
    }

    private void RemoveRoom(ServerRoom room)
    {
        // A room that empties, is rejoined and empties again between two housekeeping passes is in
        // emptyRooms twice; the second call finds the name gone and stops here.
        if (!rooms.Remove(room.Name))
        {
            return;
        }
        // Must precede ForgetLobbyIfUnused, which keeps a lobby alive while its Rooms list has
        // entries.
        room.Lobby.Rooms.Remove(room);
        Volatile.Write(ref roomCount, rooms.Count);
        OnRoomRemoved(room);
        MarkDirty(room.Lobby);
        ForgetLobbyIfUnused(room.Lobby);
        Info($"room '{room.Name}' removed");
    }

    /// <summary>
    /// The gate for creating, joining and random joining. Refusing while an earlier operation
    /// awaits the directory keeps a connection to one room operation at a time.
    /// </summary>
    private bool CheckOutsideRoom(Connection c, MessageType op)
    {
        if (AwaitingDirectory(c))
        {
            Reject(c, RejectCause.WRONG_STATE, $"{op} while another room operation is under way");
            Fail(c, op, RoomErrorCode.NOT_ALLOWED_IN_STATE, "another room operation is under way");
            return false;
        }
        if (c.Member != null)
        {
            Reject(c, RejectCause.WRONG_STATE, $"{op} while in a room");
            Fail(c, op, RoomErrorCode.NOT_ALLOWED_IN_STATE, "already in a room");
            return false;
        }
        return true;
    }

    /// <summary>Checks a table as sent and, with <paramref name="current"/>, as it would be once merged.</summary>
    private bool CheckTable(Connection c, MessageType op, Dictionary<string, object?>? table, Dictionary<string, object?>? current)
    {
        // No table counts as valid, since callers treat null as "no properties".
        if (table == null)
        {
            return true;
        }
        string? reason = WireValues.CheckTable(table);
        if (reason == null && current != null)
        {
            // The merge is tried on a copy, so a refusal leaves the stored table untouched. It is
            // needed because a change that passes alone may not pass together with what is already
            // stored.
            var merged = new Dictionary<string, object?>(current, StringComparer.Ordinal);
            Merge(merged, table);
            reason = WireValues.CheckTable(merged);
        }
        if (reason != null)
        {
            Reject(c, RejectCause.BAD_PROPERTIES, reason);
            Fail(c, op, RoomErrorCode.INVALID_ARGUMENT, "properties refused: " + reason);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Each expected key must be present with an equal value; further room properties don't matter.
    /// Expecting map = 2 matches a room with map = 2 and mode = 1. Values compare as objects, so an
    /// int 1 doesn't equal a long 1.
    /// </summary>
    private static bool Matches(Dictionary<string, object?> properties, Dictionary<string, object?>? expected)
    {
        if (expected == null)
        {
            return true;
        }
        foreach (var (key, value) in expected)
        {
            if (!properties.TryGetValue(key, out var actual) || !Equals(actual, value))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A null value deletes its key and is never stored. Merging {a: null, c: 3} into {a: 1, b: 2}
    /// gives {b: 2, c: 3}; a null for a missing key changes nothing.
    /// </summary>
    private static void Merge(Dictionary<string, object?> target, Dictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value == null)
            {
                target.Remove(key);
            }
            else
            {
                target[key] = value;
            }
        }
    }

    private static PlayerData ToData(Member m) => new()
    {
        Actor = m.Actor,
        Nickname = m.Connection.Nickname,
        UserId = m.Connection.UserId,
        Properties = m.Properties,
    };

    /// <summary>
    /// Finds or creates. Null comes back only for a new key once MaxLobbies is reached; a lobby
    /// that already exists is still found at the limit.
    /// </summary>
    private ServerLobby? GetLobby(LobbyKey key)
    {
        if (lobbies.TryGetValue(key, out var lobby))
        {
            return lobby;
        }
        if (lobbies.Count >= options.MaxLobbies)
        {
            return null;
        }
        lobby = new ServerLobby(key);
        lobbies[key] = lobby;
        return lobby;
    }

    /// <summary>
    /// Call after taking out a member or a room. Empty rooms waiting out their time still count as
    /// rooms and keep the lobby. The other collections keyed by lobby are cleared too, so they
    /// don't hold on to a dropped one.
    /// </summary>
    private void ForgetLobbyIfUnused(ServerLobby lobby)
    {
        if (lobby.Members.Count == 0 && lobby.Rooms.Count == 0)
        {
            lobbies.Remove(lobby.Key);
            dirtyLobbies.Remove(lobby);
            remoteRooms.Remove(lobby);
        }
    }

    /// <summary>
    /// For changes that alter the room list. Because dirtyLobbies is a set, many changes within one
    /// interval lead to a single push; a lobby nobody watches isn't queued.
    /// </summary>
    private void MarkDirty(ServerLobby lobby)
    {
        MarkPublish(lobby);
        if (lobby.Members.Count > 0)
        {
            dirtyLobbies.Add(lobby);
        }
    }

    private void PushRoomList(ServerLobby lobby, double now)
    {
        lobby.LastPush = now;
        if (lobby.Members.Count == 0)
        {
            return;
        }
        // Encoded once, outside the loop, as each member gets the same bytes.
        var bytes = EncodeRoomList(lobby);
        foreach (var c in lobby.Members)
        {
            c.Peer.Send(bytes, LiteNetLib.DeliveryMethod.ReliableOrdered);
        }
    }

    private ReadOnlySpan<byte> EncodeRoomList(ServerLobby lobby)
    {
        // Rooms beyond the cap are left out of the message, so a client may not see the whole
        // lobby.
        var entries = ListedRooms(lobby).Take(NetLimits.MAX_ROOMS_IN_LIST).ToArray();
        return packet.Encode(MessageType.ROOM_LIST, new RoomListMessage { Rooms = entries });
    }

    private string NewRoomName()
    {
        // Starts at the number the next room here will get and skips names already taken. With
        // roomOrder at 7 it tries the prefix plus 8, then 9 if a client chose that name. roomOrder
        // itself is not advanced, and CreateHere checks the name again.
        long n = roomOrder + 1;
        string name;
        do
        {
            name = roomNamePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            n++;
        }
        while (rooms.ContainsKey(name));
        return name;
    }
}
