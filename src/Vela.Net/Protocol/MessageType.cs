namespace Vela.Net.Protocol;

/// <summary>
/// First byte of every packet after the transport header (a MessagePack positive fixint), so an
/// unknown or forged type is refused before its body is read.
/// </summary>
public enum MessageType : byte
{
    // client -> server
    JOIN_LOBBY = 1,
    LEAVE_LOBBY = 2,
    CREATE_ROOM = 3,
    JOIN_ROOM = 4,
    JOIN_RANDOM_ROOM = 5,
    LEAVE_ROOM = 6,
    SET_ROOM_OPEN = 7,
    SET_PLAYER_PROPERTIES = 8,
    SET_ROOM_PROPERTIES = 9,
    REMOTE_CALL = 10,
    INSTANTIATE = 11,
    DESTROY = 12,
    VIEW_TICKS = 13,
    LOAD_SCENE = 14,
    TIME_REQUEST = 15,

    // server -> client
    WELCOME = 64,
    LOBBY_JOINED = 65,
    ROOM_LIST = 66,
    OPERATION_FAILED = 67,
    ROOM_JOINED = 68,
    ROOM_LEFT = 69,
    PLAYER_ENTERED = 70,
    PLAYER_LEFT = 71,
    MASTER_CHANGED = 72,
    ROOM_PROPERTIES_CHANGED = 73,
    PLAYER_PROPERTIES_CHANGED = 74,
    ROOM_OPEN_CHANGED = 75,
    REMOTE_CALL_FORWARD = 76,
    INSTANTIATED = 77,
    DESTROYED = 78,
    VIEW_TICKS_FORWARD = 79,
    SCENE_LOAD = 80,
    TIME_REPLY = 81,
    LOBBY_LEFT = 82,
    /// <summary>The room asked for is on another server of the cluster: reconnect there and ask again.</summary>
    REDIRECT = 83,
}
