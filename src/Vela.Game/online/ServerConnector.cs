using System.Globalization;
using System.Net;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Net.Server;
using Vela.Network;

namespace Vela;

/// <summary>
/// Where the online mode plays and what to tell the player when it cannot. With a server address
/// (the command line's --server HOST:PORT) it connects there. Without one it uses a local server on
/// 127.0.0.1: another instance's if one answers within about a second, otherwise one started inside
/// this process, so two windows on one machine can race each other.
/// </summary>
public static class ServerConnector
{
    public const string LOCAL_HOST = "127.0.0.1";
    public const int DEFAULT_PORT = 5055;

    /// <summary>Attempts (500 ms apart) before a local server counts as absent.</summary>
    public const int LOCAL_PROBE_ATTEMPTS = 2;

    private static string? addressOverride;
    private static int localPort = DEFAULT_PORT;
    private static RoomServer? embedded;
    private static bool exitHooked;

    static ServerConnector()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>HOST:PORT of the server; by default the command line's, null for the local server.</summary>
    public static string? ServerAddress
    {
        get => addressOverride ?? GameStart.Options.Server;
        set => addressOverride = value;
    }

    /// <summary>The local server's port (tests choose a free one).</summary>
    public static int LocalPort
    {
        get => localPort;
        set => localPort = value is > 0 and <= 65535 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Attempts (500 ms apart) at a server given by address before it counts as unreachable.</summary>
    internal static int ConnectAttempts { get; set; } = NetworkSession.DEFAULT_CONNECT_ATTEMPTS;

    /// <summary>
    /// Starts the local players' server as a process of its own (port, game version; false when it
    /// could not), so it outlives the window that started it. Without one (a test, an embedding
    /// host) the server runs inside this process.
    /// </summary>
    public static Func<int, string, bool>? LocalServerLauncher { get; set; }

    /// <summary>The server this process runs for the local players, if it started one.</summary>
    public static RoomServer? EmbeddedServer => embedded;

    /// <summary>
    /// A room left waiting for a player after its race (a give-up, a collision, a departure or a
    /// lost connection) opens again, so the room list and a quick game find it. The master client's
    /// to do; true when it asked the server.
    /// </summary>
    public static bool ReopenWaitingRoom()
    {
        RoomClient client = NetworkSession.Current.Client;
        if (!client.InRoom || !client.IsMasterClient || client.CurrentRoom is not { IsOpen: false } room)
        {
            return false;
        }
        if (room.MaxPlayers != 0 && client.Players.Count >= room.MaxPlayers)
        {
            return false;
        }
        Log.Info($"Room '{room.Name}' opens again for a new opponent");
        return client.SetRoomOpen(true);
    }

    /// <summary>Connects as <paramref name="nickname"/>; false with a message for the player when it cannot even try.</summary>
    public static bool Connect(string nickname, out string message)
    {
        message = string.Empty;
        if (!NameRules.IsValidNickname(nickname))
        {
            message = NicknameRule;
            return false;
        }
        NetworkSession session = NetworkSession.Current;
        // The service wants a user id without spaces; the nickname is the player's identity here.
        string userId = nickname.Trim().Replace(' ', '_');
        string? address = ServerAddress;
        if (address != null)
        {
            if (!TryParseAddress(address, out string host, out int port))
            {
                message = $"The server address '{address}' is not HOST:PORT.";
                return false;
            }
            return session.Connect(host, port, nickname, userId, ConnectAttempts);
        }
        if (embedded is { IsRunning: true })
        {
            return session.Connect(LOCAL_HOST, embedded.Port, nickname, userId);
        }
        return session.Connect(LOCAL_HOST, localPort, nickname, userId, LOCAL_PROBE_ATTEMPTS, StartEmbeddedServer);
    }

    public static string NicknameRule => $"A nickname is 1 to {NetLimits.MAX_NICKNAME_LENGTH} letters, digits, spaces, '-', '_' or '.'.";

    /// <summary>Plain words for how a connection ended; empty when the player ended it.</summary>
    public static string DescribeDisconnect(DisconnectCause cause, string reason)
    {
        NetworkSession? session = NetworkSession.CurrentOrNull;
        string where = session?.Host != null ? $"{session.Host}:{session.Port}" : "the game server";
        return cause switch
        {
            DisconnectCause.NONE or DisconnectCause.CLIENT_DISCONNECT => string.Empty,
            DisconnectCause.CONNECT_FAILED => $"Could not reach the game server at {where}. Check the address, or try again later.",
            DisconnectCause.GAME_VERSION_MISMATCH => $"The game server at {where} runs another version of the game. Both players need the same version.",
            DisconnectCause.PROTOCOL_MISMATCH => $"Version mismatch: the game server at {where} speaks another version of the online protocol. Update the game.",
            DisconnectCause.SERVER_SHUTDOWN => $"The game server closed: {reason}.",
            DisconnectCause.TIMEOUT or DisconnectCause.CONNECTION_LOST => "The connection to the game server was lost.",
            DisconnectCause.SERVER_FULL => "The game server is full. Try again later.",
            DisconnectCause.INVALID_NICKNAME => NicknameRule,
            DisconnectCause.INVALID_AUTHENTICATION => "The game server did not accept this player name.",
            _ => $"The game server closed the connection: {reason}.",
        };
    }

    /// <summary>Plain words for a failed join of a room by name.</summary>
    public static string DescribeJoinFailure(short code, string message) => code switch
    {
        RoomErrorCode.ROOM_FULL => "That game is full.",
        RoomErrorCode.ROOM_CLOSED => "That game is closed: its race has started.",
        RoomErrorCode.ROOM_NOT_FOUND => "That game does not exist any more.",
        _ => $"Could not join that game: {message}.",
    };

    public static bool TryParseAddress(string address, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        string a = address.Trim();
        int colon = a.LastIndexOf(':');
        if (colon <= 0 || colon == a.Length - 1)
        {
            return false;
        }
        string h = a[..colon];
        if (h.StartsWith('[') && h.EndsWith(']'))
        {
            h = h[1..^1];
        }
        else if (h.Contains(':'))
        {
            // An IPv6 address needs its brackets, or its last group would be read as the port.
            return false;
        }
        if (!int.TryParse(a[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p is < 1 or > 65535)
        {
            return false;
        }
        if (h.Length == 0 || (h.Contains(':') && !IPAddress.TryParse(h, out _)))
        {
            return false;
        }
        host = h;
        port = p;
        return true;
    }

    /// <summary>
    /// Ends the online mode when the game closes: leaves the service and, when this process serves
    /// the local players, tells them the server is going so they do not wait for a time-out.
    /// </summary>
    public static void Shutdown()
    {
        NetworkSession.CurrentOrNull?.Disconnect();
        RoomServer? server = embedded;
        embedded = null;
        server?.Stop("the game that ran it was closed");
        server?.Dispose();
    }

    /// <summary>Nobody answered on the local port: serve from this process (true: try that port again).</summary>
    private static bool StartEmbeddedServer()
    {
        NetworkSession session = NetworkSession.Current;
        if (LocalServerLauncher is { } launch)
        {
            // The connection that follows waits the usual attempts for the new process to listen.
            if (launch(localPort, session.GameVersion))
            {
                return true;
            }
            Log.Warning("Serving the local players from this window instead");
        }
        var server = new RoomServer(new RoomServerOptions
        {
            // Another version on this machine is told so plainly instead of never meeting anyone.
            RequiredGameVersion = session.GameVersion,
            MaxConnections = 64,
        }, session.LogFromAnyThread);
        try
        {
            server.StartThreaded(LOCAL_HOST, localPort);
        }
        catch (InvalidOperationException e)
        {
            // Another instance bound the port meanwhile (or something else holds it): try it once more.
            Log.Warning($"Could not start a local game server: {e.Message}");
            server.Dispose();
            return true;
        }
        embedded = server;
        Log.Info($"Started a local game server on {LOCAL_HOST}:{server.Port}");
        if (!exitHooked)
        {
            exitHooked = true;
            // The other local players hear that the server went, rather than waiting for a time-out.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => embedded?.Stop("the game that ran it was closed");
        }
        return true;
    }

    private static void Reset()
    {
        addressOverride = null;
        localPort = DEFAULT_PORT;
        ConnectAttempts = NetworkSession.DEFAULT_CONNECT_ATTEMPTS;
        RoomServer? server = embedded;
        embedded = null;
        server?.Dispose();
    }
}
