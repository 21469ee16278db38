namespace Vela.Net.Protocol;

/// <summary>Version of the wire protocol; a client and a server of different versions refuse each other at connect.</summary>
public static class NetProtocol
{
    public const int VERSION = 1;
}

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
}

/// <summary>Size and count limits shared by the client (checked before sending) and the server (checked on receipt).</summary>
public static class NetLimits
{
    public const int MAX_CONNECT_BYTES = 512;
    public const int MAX_CONTROL_BYTES = 4096;
    /// <summary>A property message carries a table of up to <see cref="MAX_PROPERTY_BYTES"/> plus its framing.</summary>
    public const int MAX_PROPERTY_MESSAGE_BYTES = MAX_PROPERTY_BYTES + 64;
    public const int MAX_REMOTE_CALL_BYTES = 1024;
    public const int MAX_INSTANTIATE_BYTES = 1024;
    public const int MAX_TIME_BYTES = 32;
    /// <summary>Tick batches travel unfragmented, so one batch must fit a datagram with room for the sender stamp the server adds.</summary>
    public const int MAX_TICK_BATCH_BYTES = 1000;
    public const int MAX_VIEW_PAYLOAD_BYTES = 512;

    public const int MAX_NICKNAME_LENGTH = 24;
    public const int MAX_ROOM_NAME_LENGTH = 32;
    public const int MAX_LOBBY_NAME_LENGTH = 32;
    public const int MAX_USER_ID_LENGTH = 64;
    public const int MAX_GAME_VERSION_LENGTH = 32;
    public const int MAX_PATH_LENGTH = 128;
    public const int MAX_METHOD_LENGTH = 64;
    public const int MAX_SCENE_NAME_LENGTH = 64;

    public const int MAX_PROPERTY_KEY_LENGTH = 32;
    public const int MAX_PROPERTY_KEYS = 64;
    public const int MAX_PROPERTY_BYTES = 4096;

    public const int MAX_ARGUMENTS = 32;
    /// <summary>Nesting of arrays inside remote-call arguments (an argument that is a float array is depth 1).</summary>
    public const int MAX_ARGUMENT_DEPTH = 3;
    public const int MAX_STRING_BYTES = 512;

    public const int MAX_PLAYERS_PER_ROOM = 64;
    public const int MAX_VIEWS_PER_OBJECT = 16;
    /// <summary>Longest empty-room time to live a room may ask for (5 minutes).</summary>
    public const int MAX_EMPTY_ROOM_TTL_MS = 300_000;
    public const int MAX_ROOMS_IN_LIST = 200;
}

/// <summary>Return codes of the room operations (create, join, join at random) and of refused requests.</summary>
public static class RoomErrorCode
{
    public const short OK = 0;
    public const short INVALID_ARGUMENT = -2;
    public const short NOT_ALLOWED_IN_STATE = -3;
    public const short NOT_MASTER_CLIENT = -4;
    public const short RATE_LIMITED = -5;
    public const short SERVER_FULL = 32750;
    public const short WRONG_GAME_VERSION = 32751;
    public const short INVALID_NAME = 32752;
    public const short ROOM_NOT_FOUND = 32758;
    public const short NO_MATCH_FOUND = 32760;
    public const short ROOM_CLOSED = 32764;
    public const short ROOM_FULL = 32765;
    /// <summary>A room of that name already exists; the lobby retries with another name on this code.</summary>
    public const short ROOM_NAME_TAKEN = 32766;
}

/// <summary>Why the client lost or never got its connection; the server's causes travel in the disconnect data.</summary>
public enum DisconnectCause : byte
{
    NONE = 0,
    CLIENT_DISCONNECT = 1,
    CONNECT_FAILED = 2,
    TIMEOUT = 3,
    CONNECTION_LOST = 4,
    SERVER_SHUTDOWN = 10,
    PROTOCOL_MISMATCH = 11,
    GAME_VERSION_MISMATCH = 12,
    INVALID_NICKNAME = 13,
    INVALID_AUTHENTICATION = 14,
    SERVER_FULL = 15,
    RATE_LIMIT_EXCEEDED = 16,
    MALFORMED_TRAFFIC = 17,
    KICKED = 18,
}

/// <summary>Who a remote call is delivered to.</summary>
public enum RemoteCallTarget : byte
{
    /// <summary>Every client in the room; the sender runs it at once, before it is sent.</summary>
    ALL = 0,
    /// <summary>Every other client in the room.</summary>
    OTHERS = 1,
    /// <summary>The room's master client only (run at once when the sender is the master client).</summary>
    MASTER_CLIENT = 2,
}

/// <summary>Who may send remote calls on the views of a networked object.</summary>
public enum RemoteCallAccess : byte
{
    /// <summary>The owner, and the master client (which also acts for an object whose owner left).</summary>
    OWNER_AND_MASTER = 0,
    /// <summary>The owner only (the master client only once the owner has left).</summary>
    OWNER = 1,
    /// <summary>Anyone in the room (objects that every player acts on, such as pick-ups).</summary>
    ROOM = 2,
}

/// <summary>Kind of a lobby: the name and the kind together identify it.</summary>
public enum LobbyKind : byte
{
    DEFAULT = 0,
    /// <summary>Accepted for compatibility with lobbies that match by a filter; no filter is evaluated.</summary>
    SQL_FILTER = 1,
}

/// <summary>Why a networked object went away on this client.</summary>
public enum ObjectDestroyCause : byte
{
    DESTROYED = 0,
    OWNER_LEFT = 1,
}
