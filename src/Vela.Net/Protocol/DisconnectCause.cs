namespace Vela.Net.Protocol;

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
