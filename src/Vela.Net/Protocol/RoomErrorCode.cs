namespace Vela.Net.Protocol;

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
