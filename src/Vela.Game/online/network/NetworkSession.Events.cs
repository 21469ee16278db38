/*
 * Turns the events of a RoomClient into callbacks on scene behaviours, and gives a failed connect
 * one second chance. Subscribe wires a client up: lobby, room and player events go straight to
 * Tell, while calls, ticks, objects and scene loads go to their own handlers. Joining, leaving and
 * disconnecting first clear state shared with the object code, so listeners start from empty
 * queues. After a failed connect, OnDisconnected may run the stored fallback and Reconnect, which
 * can swap in a new client and park the old one in retired.
 */
using Vela.Engine.Core;
using Vela.Net;
using Vela.Net.Protocol;

namespace Vela.Network;

// Connection, lobby and room events, handed to every active NetworkBehaviour of the loaded scenes.
public sealed partial class NetworkSession
{
    private void Subscribe(RoomClient c)
    {
        c.Connected += () => Tell(l => l.OnServerConnected());
        c.Disconnected += OnDisconnected;
        c.LobbyJoined += () => Tell(l => l.OnLobbyEntered());
        c.RoomListUpdated += rooms => Tell(l => l.OnRoomListChanged(rooms));
        c.CreateRoomFailed += (code, message) => Tell(l => l.OnRoomCreateFailed(code, message));
        c.JoinRoomFailed += (code, message) => Tell(l => l.OnRoomJoinFailed(code, message));
        c.JoinRandomFailed += (code, message) => Tell(l => l.OnRandomJoinFailed(code, message));
        c.RoomCreated += () => Tell(l => l.OnRoomMade());
        c.JoinedRoom += () =>
        {
            ClearWaiting();
            Tell(l => l.OnRoomEntered());
        };
        c.LeftRoom += () =>
        {
            ClearWaiting();
            // Empties only the id map; the scene objects it pointed to are not destroyed here.
            objects.Clear();
            Tell(l => l.OnRoomExited());
        };
        c.PlayerEntered += p => Tell(l => l.OnPlayerArrived(p));
        c.PlayerLeft += p => Tell(l => l.OnPlayerDeparted(p));
        c.RoomPropertiesChanged += changed => Tell(l => l.OnRoomPropertiesChanged(changed));
        c.PlayerPropertiesChanged += (p, changed) => Tell(l => l.OnPlayerPropertiesChanged(p, changed));
        c.MasterClientSwitched += p => Tell(l => l.OnMasterChanged(p));
        c.RemoteCallReceived += OnRemoteCall;
        c.SerializationReceived += OnTick;
        c.ObjectInstantiated += OnObjectInstantiated;
        c.ObjectDestroyed += OnObjectDestroyed;
        c.SceneLoadRequested += OnSceneLoadRequested;
    }

    private void OnDisconnected(DisconnectCause cause, string reason)
    {
        ClearWaiting();
        objects.Clear();
        Func<bool>? fallback = whenUnreachable;
        // Taken out before it runs, so it serves one failure. If a 2-attempt local probe fails,
        // the fallback starts a server and Reconnect tries again; should that fail too, this is
        // null and the listeners hear CONNECT_FAILED.
        whenUnreachable = null;
        if (cause == DisconnectCause.CONNECT_FAILED && fallback != null && Host != null)
        {
            bool retry;
            try
            {
                retry = fallback();
            }
            catch (Exception e)
            {
                Log.Error($"Starting a server after a failed connect failed: {e}");
                retry = false;
            }
            // A retry under way ends here silently, with LastDisconnect untouched. If the fallback
            // declines or throws, or Reconnect returns false, the first failure is reported below.
            if (retry && Reconnect())
            {
                return;
            }
        }
        LastDisconnect = (cause, reason);
        Tell(l => l.OnServerDisconnected(cause, reason));
    }

    /// <summary>Tries the same server again with the default attempts (the first, short try found nobody).</summary>
    private bool Reconnect()
    {
        // Read before the swap below, because a new client must carry over the same identity.
        string nickname = client.Nickname;
        string? userId = client.UserId;
        if (clientAttempts != DEFAULT_CONNECT_ATTEMPTS)
        {
            // The old client is inside its own callback: let it finish before it goes.
            RoomClient old = client;
            clientAttempts = DEFAULT_CONNECT_ATTEMPTS;
            client = MakeClient(clientAttempts);
            retired.Add(old);
        }
        client.Nickname = nickname;
        client.UserId = userId;
        client.GameVersion = GameVersion;
        Log.Info($"Connecting again to {Host}:{Port}");
        return client.Connect(Host!, Port);
    }

    private readonly List<RoomClient> retired = [];

    /// <summary>
    /// Call this outside client callbacks, since a parked client may still be raising its
    /// Disconnected event.
    /// </summary>
    private void DisposeRetired()
    {
        foreach (RoomClient c in retired)
        {
            c.Dispose();
        }
        retired.Clear();
    }

    private void OnSceneLoadRequested(string name)
    {
        if (!Scenes.Contains(name))
        {
            DropOnce("scene:" + name, $"The room asked for scene '{name}', which this game does not have");
            return;
        }
        Scenes.LoadAsync(name);
    }

    private static void Tell(Action<NetworkBehaviour> call)
    {
        foreach (NetworkBehaviour listener in SceneObject.FindAllOfType<NetworkBehaviour>())
        {
            if (!listener.IsActiveAndEnabled)
            {
                continue;
            }
            // Caught per listener, so one that throws does not keep the event from the rest.
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.Error($"{listener} failed in a network callback: {e}");
            }
        }
    }
}
