namespace Vela.Net;

/// <summary>Where the client stands with the service.</summary>
public enum ClientState
{
    DISCONNECTED,
    CONNECTING,
    /// <summary>Connected and outside any room (in a lobby or not).</summary>
    CONNECTED,
    /// <summary>A create, join or random join is on its way.</summary>
    JOINING,
    IN_ROOM,
    LEAVING,
    DISCONNECTING,
}
