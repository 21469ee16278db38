using System.Net;
using Vela.Net.Protocol;

namespace Vela.Net;

// Rooms across a cluster: a server that does not hold the room asked for answers with a redirect,
// and the client moves to the server that does, as the same player, and asks again there. The move
// raises no Connected or Disconnected: to the game it is one join that took a little longer.
public sealed partial class RoomClient
{
    /// <summary>Redirects one operation may follow before it counts as failed (a room moving faster than the client).</summary>
    public const int MAX_REDIRECTS = 3;

    private MessageType pendingOperation;
    private object? pendingRequest;
    private MessageType redirectedFrom;
    private int redirects;
    private LobbyId? lobbyBeforeRedirect;
    // On the way to another server: the state stays JOINING, as the game asked.
    private bool moving;

    /// <summary>The server this client is connected to now (it changes when a join moves it to another server of the cluster).</summary>
    public string? ServerHost { get; private set; }

    public int ServerPort { get; private set; }

    /// <summary>Sends a create or join request and keeps it, so a redirect can send it again elsewhere.</summary>
    private bool SendJoin<T>(MessageType type, T request)
        where T : class
    {
        pendingOperation = type;
        pendingRequest = request;
        redirectedFrom = 0;
        redirects = 0;
        return SendControl(type, request);
    }

    private void OnRedirect(RedirectMessage m)
    {
        if (State != ClientState.JOINING || pendingRequest == null)
        {
            return;
        }
        if (redirects >= MAX_REDIRECTS || string.IsNullOrEmpty(m.Host) || m.Host.Length > 255 || m.Port is < 1 or > 65535
            || ResolveHost(m.Host) is not { } address)
        {
            Warn($"the server sent this client elsewhere ({WireValues.Shorten(m.Host)}:{m.Port}) once too often or to no valid address");
            FailPendingJoin(RoomErrorCode.ROOM_NOT_FOUND, "the room could not be reached on the cluster");
            return;
        }
        redirects++;
        if (redirectedFrom == 0)
        {
            redirectedFrom = pendingOperation;
            lobbyBeforeRedirect = InLobby ? new LobbyId(LobbyName ?? "", LobbyKind) : null;
        }
        if (m.Operation == MessageType.JOIN_RANDOM_ROOM && m.RoomName != null)
        {
            // Quick game found a room elsewhere: join that one by name there.
            pendingOperation = MessageType.JOIN_ROOM;
            pendingRequest = new JoinRoomRequest { Name = m.RoomName };
        }
        else if (pendingRequest is CreateRoomRequest create)
        {
            create.Placed = true;
        }
        Info($"{m.Operation} is served by {address}:{m.Port}: moving there");
        // The old connection closes after this poll; its events are ignored from now on.
        peer?.Disconnect();
        retiring?.Stop(true);
        retiring = manager;
        manager = null;
        peer = null;
        InLobby = false;
        LobbyName = null;
        RoomList = [];
        // Every server keeps its own clock: sample the new one from scratch.
        clock.Reset();
        timeRequestsSent = 0;
        nextTimeRequest = 0;
        State = ClientState.DISCONNECTED;
        // A failure here is reported as a lost connection, in the next poll.
        if (Connect(address.ToString(), m.Port))
        {
            State = ClientState.JOINING;
            moving = true;
        }
    }

    /// <summary>Whether a welcome is the one the move waits for.</summary>
    private bool WelcomedAfterMove => moving && State == ClientState.JOINING;

    /// <summary>Welcomed by the server a redirect led to: send the join again (with the player's properties as they are now).</summary>
    private bool ResumeAfterRedirect()
    {
        if (!moving)
        {
            return false;
        }
        moving = false;
        // After the welcome, not on the transport's connect: a message sent before the server
        // counted the connection as its own was seen to go unanswered under load.
        return SendPendingJoin();
    }

    private bool SendPendingJoin()
    {
        if (pendingRequest == null)
        {
            State = ClientState.CONNECTED;
            return false;
        }
        State = ClientState.JOINING;
        switch (pendingRequest)
        {
            case JoinRoomRequest join:
                join.PlayerProperties = PendingPlayerProperties();
                SendControl(MessageType.JOIN_ROOM, join);
                break;
            case CreateRoomRequest create:
                create.PlayerProperties = PendingPlayerProperties();
                SendControl(MessageType.CREATE_ROOM, create);
                break;
            default:
                State = ClientState.CONNECTED;
                return false;
        }
        return true;
    }

    /// <summary>The operation the game started, for its failure callback (a quick game stays a quick game after a redirect).</summary>
    private MessageType ReportedOperation(MessageType failed) =>
        redirectedFrom != 0 && failed is MessageType.CREATE_ROOM or MessageType.JOIN_ROOM ? redirectedFrom : failed;

    /// <summary>After a failed join on the server a redirect led to, the player is back in the lobby it was in.</summary>
    private void AfterFailedJoin()
    {
        if (redirectedFrom != 0 && lobbyBeforeRedirect is { } lobby && !InLobby)
        {
            SendControl(MessageType.JOIN_LOBBY, new LobbyMessage { LobbyName = lobby.Name, Kind = lobby.Kind });
        }
        ClearPendingJoin();
    }

    private void FailPendingJoin(short code, string message)
    {
        var op = ReportedOperation(pendingOperation);
        State = ClientState.CONNECTED;
        resendPropertiesOnJoin = false;
        AfterFailedJoin();
        var handler = op switch
        {
            MessageType.CREATE_ROOM => CreateRoomFailed,
            MessageType.JOIN_ROOM => JoinRoomFailed,
            _ => JoinRandomFailed,
        };
        Raise(handler, code, message);
    }

    private void ClearPendingJoin()
    {
        moving = false;
        pendingRequest = null;
        pendingOperation = 0;
        redirectedFrom = 0;
        redirects = 0;
        lobbyBeforeRedirect = null;
    }
}
