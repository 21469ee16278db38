using Vela.Net.Protocol;

namespace Vela.Net;

// Lobby, room and property operations. Each returns false (and logs why) when it cannot be sent now;
// the outcome arrives as a callback.
public sealed partial class RoomClient
{
    private bool resendPropertiesOnJoin;

    /// <summary>Joins a lobby; <see cref="LobbyJoined"/> and then <see cref="RoomListUpdated"/> follow.</summary>
    public bool JoinLobby(LobbyId lobby) => JoinLobby(lobby.Name, lobby.Kind);

    /// <summary>Joins a lobby by name and kind (the pair names it; "" is the default lobby).</summary>
    public bool JoinLobby(string name, LobbyKind kind = LobbyKind.DEFAULT)
    {
        if (!NameRules.IsValidLobbyName(name))
        {
            Warn($"lobby name '{WireValues.Shorten(name)}' is not valid");
            return false;
        }
        if (!RequireOutsideRoom("join a lobby"))
        {
            return false;
        }
        return SendControl(MessageType.JOIN_LOBBY, new LobbyMessage { LobbyName = name, Kind = kind });
    }

    public bool LeaveLobby()
    {
        if (!InLobby)
        {
            return false;
        }
        return SendControl(MessageType.LEAVE_LOBBY, new LobbyMessage { LobbyName = LobbyName ?? "", Kind = LobbyKind });
    }

    /// <summary>
    /// Creates a room in <paramref name="lobby"/> (by default the lobby last joined, else the default
    /// lobby) and joins it: <see cref="RoomCreated"/> and <see cref="JoinedRoom"/>, or
    /// <see cref="CreateRoomFailed"/> (a taken name gives <see cref="RoomErrorCode.ROOM_NAME_TAKEN"/>).
    /// A null name lets the server pick one.
    /// </summary>
    public bool CreateRoom(string? name, RoomOptions? roomOptions = null, LobbyId? lobby = null)
    {
        roomOptions ??= new RoomOptions();
        if (roomOptions.MaxPlayers is < 0 or > NetLimits.MAX_PLAYERS_PER_ROOM
            || roomOptions.EmptyRoomTtlMs is < 0 or > NetLimits.MAX_EMPTY_ROOM_TTL_MS)
        {
            throw new ArgumentOutOfRangeException(nameof(roomOptions), "max players 0..64, empty-room time to live 0..300,000 ms");
        }
        if (name != null && !NameRules.IsValidRoomName(name))
        {
            Warn($"room name '{WireValues.Shorten(name)}' must be 1..{NetLimits.MAX_ROOM_NAME_LENGTH} letters, digits, spaces, '-', '_' or '.'");
            Defer(() => CreateRoomFailed?.Invoke(RoomErrorCode.INVALID_NAME, "invalid room name"));
            return false;
        }
        Dictionary<string, object?>? initial = null;
        if (roomOptions.InitialProperties != null)
        {
            if (!CheckTable(roomOptions.InitialProperties, "room properties"))
            {
                return false;
            }
            initial = new Dictionary<string, object?>(roomOptions.InitialProperties, StringComparer.Ordinal);
        }
        var target = ResolveLobby(lobby);
        if (target == null || !BeginJoin(MessageType.CREATE_ROOM))
        {
            return false;
        }
        return SendJoin(MessageType.CREATE_ROOM, new CreateRoomRequest
        {
            Name = name,
            MaxPlayers = roomOptions.MaxPlayers,
            EmptyRoomTtlMs = roomOptions.EmptyRoomTtlMs,
            CleanupCacheOnLeave = roomOptions.CleanupCacheOnLeave,
            IsOpen = roomOptions.IsOpen,
            LobbyName = target.Value.Name,
            LobbyKind = target.Value.Kind,
            Properties = initial,
            PlayerProperties = PendingPlayerProperties(),
        });
    }

    /// <summary>Joins a room by its exact name: <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/>.</summary>
    public bool JoinRoom(string name)
    {
        if (!NameRules.IsValidRoomName(name))
        {
            Warn($"room name '{WireValues.Shorten(name)}' is not valid");
            Defer(() => JoinRoomFailed?.Invoke(RoomErrorCode.INVALID_NAME, "invalid room name"));
            return false;
        }
        if (!BeginJoin(MessageType.JOIN_ROOM))
        {
            return false;
        }
        return SendJoin(MessageType.JOIN_ROOM, new JoinRoomRequest { Name = name, PlayerProperties = PendingPlayerProperties() });
    }

    /// <summary>
    /// Serial matchmaking: joins the oldest open room of <paramref name="lobby"/> (by default the lobby
    /// last joined) that has space, has the expected maximum (0: any) and holds the expected
    /// properties: <see cref="JoinedRoom"/> or <see cref="JoinRandomFailed"/> (<see cref="RoomErrorCode.NO_MATCH_FOUND"/>).
    /// </summary>
    public bool JoinRandomRoom(int expectedMaxPlayers = 0, IReadOnlyDictionary<string, object?>? expectedProperties = null, LobbyId? lobby = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(expectedMaxPlayers);
        if (expectedProperties != null && !CheckTable(expectedProperties, "expected properties"))
        {
            return false;
        }
        var target = ResolveLobby(lobby);
        if (target == null || !BeginJoin(MessageType.JOIN_RANDOM_ROOM))
        {
            return false;
        }
        return SendJoin(MessageType.JOIN_RANDOM_ROOM, new JoinRandomRoomRequest
        {
            LobbyName = target.Value.Name,
            LobbyKind = target.Value.Kind,
            ExpectedMaxPlayers = expectedMaxPlayers,
            ExpectedProperties = expectedProperties == null ? null : new Dictionary<string, object?>(expectedProperties, StringComparer.Ordinal),
            PlayerProperties = PendingPlayerProperties(),
        });
    }

    /// <summary>Leaves the room: <see cref="LeftRoom"/>, then <see cref="Connected"/> (back on the master level; join the lobby again there).</summary>
    public bool LeaveRoom()
    {
        if (!InRoom)
        {
            Warn("leave room ignored: not in a room");
            return false;
        }
        if (!SendControl(MessageType.LEAVE_ROOM, new LobbyMessage()))
        {
            return false;
        }
        State = ClientState.LEAVING;
        return true;
    }

    /// <summary>Opens or closes the current room to joins; the master client only.</summary>
    public bool SetRoomOpen(bool open)
    {
        if (!InRoom || !IsMasterClient)
        {
            Warn("only the master client in a room may open or close it");
            return false;
        }
        return SendControl(MessageType.SET_ROOM_OPEN, new RoomOpenMessage { IsOpen = open });
    }

    /// <summary>
    /// Merges into the local player's properties (a null value removes the key). In a room the server
    /// merges them and everyone, this client included, gets <see cref="PlayerPropertiesChanged"/>;
    /// outside a room they are kept and go with the next join.
    /// </summary>
    public bool SetPlayerProperties(IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ThrowOnUnsupportedValues(properties);
        if (!CheckTable(properties, "player properties"))
        {
            return false;
        }
        if (!InRoom)
        {
            var merged = new Dictionary<string, object?>(localProperties, StringComparer.Ordinal);
            Merge(merged, properties);
            if (WireValues.CheckTable(merged) is { } reason)
            {
                Warn($"player properties refused: {reason}");
                return false;
            }
            Merge(localProperties, properties);
            Merge(offlinePlayer.properties, properties);
            // A join already on its way carried the table as it was: send the rest once in the room.
            resendPropertiesOnJoin |= State == ClientState.JOINING;
            return true;
        }
        return SendControl(MessageType.SET_PLAYER_PROPERTIES, new SetPropertiesRequest { Properties = Copy(properties) });
    }

    /// <summary>Merges into the room's properties; everyone in the room gets <see cref="RoomPropertiesChanged"/>.</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ThrowOnUnsupportedValues(properties);
        if (!InRoom)
        {
            Warn("room properties ignored: not in a room");
            return false;
        }
        if (!CheckTable(properties, "room properties"))
        {
            return false;
        }
        return SendControl(MessageType.SET_ROOM_PROPERTIES, new SetPropertiesRequest { Properties = Copy(properties) });
    }

    private LobbyId? ResolveLobby(LobbyId? lobby)
    {
        var target = lobby ?? new LobbyId(LobbyName ?? "", LobbyKind);
        if (!NameRules.IsValidLobbyName(target.Name))
        {
            Warn($"lobby name '{WireValues.Shorten(target.Name)}' is not valid");
            return null;
        }
        return target;
    }

    private bool BeginJoin(MessageType operation)
    {
        if (!RequireOutsideRoom(operation switch
        {
            MessageType.CREATE_ROOM => "create a room",
            MessageType.JOIN_ROOM => "join a room",
            _ => "join a random room",
        }))
        {
            return false;
        }
        State = ClientState.JOINING;
        // The server keeps the client in its lobby (and sends it the room list) until a join
        // succeeds: a failed join leaves it there.
        return true;
    }

    private bool RequireOutsideRoom(string what)
    {
        if (State != ClientState.CONNECTED)
        {
            Warn($"cannot {what} now: the client is {State}");
            return false;
        }
        return true;
    }

    private Dictionary<string, object?>? PendingPlayerProperties() =>
        localProperties.Count == 0 ? null : new Dictionary<string, object?>(localProperties, StringComparer.Ordinal);

    private bool CheckTable(IReadOnlyDictionary<string, object?> table, string what)
    {
        if (WireValues.CheckTable(table) is { } reason)
        {
            Warn($"{what} refused: {reason}");
            return false;
        }
        return true;
    }

    private static void ThrowOnUnsupportedValues(IReadOnlyDictionary<string, object?> table)
    {
        foreach (var (key, value) in table)
        {
            if (!WireValues.IsPrimitive(value))
            {
                throw new ArgumentException($"property '{key}' holds a {value!.GetType().Name}; only null, booleans, integers, floats, doubles and strings travel");
            }
        }
    }

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?> table) => new(table, StringComparer.Ordinal);

    internal static void Merge(Dictionary<string, object?> target, IReadOnlyDictionary<string, object?> changes)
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
}
