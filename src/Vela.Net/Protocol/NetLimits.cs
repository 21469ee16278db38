namespace Vela.Net.Protocol;

/// <summary>Size and count limits shared by the client (checked before sending) and the server (checked on receipt).</summary>
public static class NetLimits
{
    public const int MAX_CONNECT_BYTES = 512;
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
