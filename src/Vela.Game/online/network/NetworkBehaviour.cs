using Vela.Engine.Core;
using Vela.Net;
using Vela.Net.Protocol;

namespace Vela.Network;

/// <summary>
/// A behaviour that hears the room service: while it is active and enabled in a loaded scene, the
/// <see cref="NetworkSession"/> calls the matching method for each connection, lobby and room
/// event, on the main thread, between frames. Override the ones you need; nothing to register.
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    /// <summary>The session of this process.</summary>
    protected static NetworkSession Network => NetworkSession.Current;

    /// <summary>Connected and outside any room; raised again after leaving a room (then outside any lobby too).</summary>
    public virtual void OnServerConnected()
    {
    }

    /// <summary>The connection ended or never came up.</summary>
    public virtual void OnServerDisconnected(DisconnectCause cause, string reason)
    {
    }

    public virtual void OnLobbyEntered()
    {
    }

    /// <summary>The whole room list of the lobby, each time it changes.</summary>
    public virtual void OnRoomListChanged(IReadOnlyList<RoomInfo> rooms)
    {
    }

    /// <summary>Return code (<see cref="RoomErrorCode"/>) and message.</summary>
    public virtual void OnRoomCreateFailed(short code, string message)
    {
    }

    public virtual void OnRoomJoinFailed(short code, string message)
    {
    }

    public virtual void OnRandomJoinFailed(short code, string message)
    {
    }

    /// <summary>This client made the room it is entering; <see cref="OnRoomEntered"/> follows.</summary>
    public virtual void OnRoomMade()
    {
    }

    public virtual void OnRoomEntered()
    {
    }

    public virtual void OnRoomExited()
    {
    }

    public virtual void OnPlayerArrived(RoomPlayer player)
    {
    }

    /// <summary>The player has already left the list; their objects go after this.</summary>
    public virtual void OnPlayerDeparted(RoomPlayer player)
    {
    }

    public virtual void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object?> changed)
    {
    }

    public virtual void OnPlayerPropertiesChanged(RoomPlayer player, IReadOnlyDictionary<string, object?> changed)
    {
    }

    public virtual void OnMasterChanged(RoomPlayer newMaster)
    {
    }
}
