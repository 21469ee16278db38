using System.Globalization;
using System.Text;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

/// <summary>
/// The lap-race lobby (the scene "Menu"): a nickname, the list of lap-race rooms, a room of 2 to 6
/// players where each picks a car, and the master client's circuit and start. Each player's "car"
/// (the number of the "Car" + N template) and "spawn" (the start place: its rank by join order)
/// are published as the room changes; the master starts the race for everyone through the service.
/// </summary>
public partial class LapRaceLobby : NetworkBehaviour
{
    public const string LOBBY_NAME = "LapRace";
    public const string CIRCUIT_PROPERTY = "circuit";
    public const int MIN_PLAYERS = 2;
    public const int MAX_PLAYERS = 6;

    public LobbyId lobby = new(LOBBY_NAME, LobbyKind.SQL_FILTER);

    public SceneObject? nicknamePanel;
    public SceneObject? lobbyPanel;
    public SceneObject? roomPanel;
    public TextInput? nicknameInput;
    public Text? statusText;
    public Transform? roomList;
    public SceneObject? roomEntryTemplate;
    public Text? maxPlayersText;
    public Text? playersText;
    public Text? carNameText;
    public Image? carIconImage;
    public Text? circuitText;
    public SceneObject? circuitButtons;
    public SceneObject? startButton;
    public Text? startHint;

    /// <summary>Room size the next created room gets.</summary>
    public int maxPlayers = 4;

    /// <summary>The chosen car, 1-based: the "car" property.</summary>
    public int carNumber = 1;

    public int circuitIndex;

    /// <summary>Seconds without an answer after which joining the lobby is tried again.</summary>
    public const float LOBBY_RETRY_SECONDS = 2f;

    private bool joiningLobby;
    private float lobbyRetryAt;

    private static RoomClient Client => NetworkSession.Current.Client;

    protected override void OnFirstFrame()
    {
        ShowOnly(nicknamePanel);
        if (nicknameInput.IsAlive() && nicknameInput!.Value.Length == 0)
        {
            nicknameInput.Value = PlayerInfo.Nickname;
        }
        carNumber = Math.Clamp(PlayerInfo.CurrentCarIndex + 1, 1, Math.Max(1, LapRaceContent.CarCount));
        ShowCar();
        ShowMaxPlayers();
        ShowCircuit();
        if (Client.State == ClientState.IN_ROOM)
        {
            HandleRoom();
        }
        else if (Client.IsConnected)
        {
            EnterLobby();
        }
    }

    protected override void OnFrame()
    {
        if (MenuKeys.BackKeyPressed() && !(nicknameInput.IsAlive() && nicknameInput!.IsEditing))
        {
            Back();
        }
        // Back from a race the room may still be leaving when this scene starts: once the client is
        // out of it, into the lobby, whichever callback came first.
        // A join the server turned away (too many room operations in a row) is tried again.
        if (joiningLobby && Clock.RealTimeSinceStartup >= lobbyRetryAt)
        {
            joiningLobby = false;
        }
        if (!joiningLobby && Client.State == ClientState.CONNECTED && !Client.InLobby)
        {
            EnterLobby();
        }
    }

    // ----- connection and lobby -----

    public void Connect()
    {
        string name = nicknameInput.IsAlive() ? nicknameInput!.Value : PlayerInfo.Nickname;
        if (!ServerConnector.Connect(name, out string problem))
        {
            Status(problem.Length > 0 ? problem : "Could not start connecting; try again.");
            return;
        }
        PlayerInfo.Nickname = name;
        Status("Connecting...");
    }

    public override void OnServerConnected() => EnterLobby();

    public override void OnServerDisconnected(DisconnectCause cause, string reason)
    {
        joiningLobby = false;
        ShowOnly(nicknamePanel);
        Status(ServerConnector.DescribeDisconnect(cause, reason));
    }

    private void EnterLobby()
    {
        if (Client.State == ClientState.CONNECTED && !Client.InLobby && !Client.InRoom)
        {
            joiningLobby = true;
            lobbyRetryAt = Clock.RealTimeSinceStartup + LOBBY_RETRY_SECONDS;
            Client.JoinLobby(lobby);
            Status("Entering the lap-race lobby...");
        }
        else if (Client.InLobby)
        {
            OnLobbyEntered();
        }
    }

    public override void OnLobbyEntered()
    {
        joiningLobby = false;
        ShowOnly(lobbyPanel);
        Status(string.Empty);
    }

    public override void OnRoomListChanged(IReadOnlyList<RoomInfo> rooms)
    {
        if (!roomList.IsAlive() || roomEntryTemplate == null)
        {
            return;
        }
        foreach (Transform child in roomList!.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }
        foreach (RoomInfo room in rooms)
        {
            if (!room.IsOpen || room.PlayerCount == 0)
            {
                continue;
            }
            SceneObject entry = SceneObject.Instantiate(roomEntryTemplate, roomList, false);
            entry.Name = "Room " + room.Name;
            if (entry.GetComponentInChildren<Text>(true) is { } label)
            {
                label.Value = string.Format(CultureInfo.InvariantCulture, "{0} | {1}/{2}", room.Name.Trim(), room.PlayerCount, room.MaxPlayers);
            }
            string name = room.Name;
            entry.GetComponent<Button>()?.OnClick.AddListener(() => Join(name));
        }
    }

    public void MorePlayers() => SetMaxPlayers(maxPlayers + 1);

    public void FewerPlayers() => SetMaxPlayers(maxPlayers - 1);

    public void SetMaxPlayers(int count)
    {
        maxPlayers = Math.Clamp(count, MIN_PLAYERS, MAX_PLAYERS);
        ShowMaxPlayers();
    }

    public void CreateRoom()
    {
        var options = new RoomOptions { MaxPlayers = (byte)maxPlayers, EmptyRoomTtlMs = 0, CleanupCacheOnLeave = true };
        Client.CreateRoom(Client.Nickname, options, lobby);
        Status("Creating...");
    }

    public void Join(string name)
    {
        Client.JoinRoom(name);
        Status("Joining...");
    }

    public override void OnRoomCreateFailed(short code, string message) =>
        Status(code == RoomErrorCode.ROOM_NAME_TAKEN ? "A race with your name is already open; join it or wait." : $"Could not create a race: {message}.");

    public override void OnRoomJoinFailed(short code, string message) => Status(ServerConnector.DescribeJoinFailure(code, message));

    public override void OnRoomEntered() => HandleRoom();

    public override void OnRoomExited()
    {
        ShowOnly(lobbyPanel);
    }

    public override void OnPlayerArrived(RoomPlayer player) => RefreshRoom();

    public override void OnPlayerDeparted(RoomPlayer player) => RefreshRoom();

    public override void OnPlayerPropertiesChanged(RoomPlayer player, IReadOnlyDictionary<string, object?> changed) => RefreshRoom();

    public override void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object?> changed)
    {
        if (Client.CurrentRoom is { } room && room.Properties.TryGetValue(CIRCUIT_PROPERTY, out object? value)
            && RemoteCallArguments.TryConvert(value, typeof(int), out object? index) && index is int i && i >= 0 && i < Circuit.ALL.Length)
        {
            circuitIndex = i;
            ShowCircuit();
        }
        RefreshRoom();
    }

    public override void OnMasterChanged(RoomPlayer newMaster) => RefreshRoom();

    private void HandleRoom()
    {
        ShowOnly(roomPanel);
        Status(string.Empty);
        if (Client.IsMasterClient)
        {
            Client.SetRoomProperties(new Dictionary<string, object?> { [CIRCUIT_PROPERTY] = circuitIndex });
            if (Client.CurrentRoom is { IsOpen: false })
            {
                // Back from a race: the room takes players again.
                Client.SetRoomOpen(true);
            }
        }
        RefreshRoom();
    }
}
