using System.Globalization;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela;

/// <summary>
/// The lobby scene's controller: from the nickname prompt to a connection, into the lobby with its
/// list of open rooms, into a room of two, and from there, once the guest is ready and the host
/// starts, into the online race on the host's track. It keeps the player's snapshot published,
/// fills the player cards, lets the master client choose the track and answers the back action
/// step by step. Its scene object carries the network view for "UpdateTrack" and "LoadRace".
/// </summary>
public partial class NetMenu : NetworkBehaviour
{
    public const string LobbyName = "New_lobby";

    /// <summary>A room's name is at most this long on the service.</summary>
    public const int MAX_ROOM_NAME_LENGTH = NetLimits.MAX_ROOM_NAME_LENGTH;

    public SceneObject? startButton;
    public SceneObject? readyButton;
    public SceneObject? roomPanel;
    public SceneObject? nicknamePanel;
    public SceneObject? lobbyPanel;
    public TextInput? edtNickname;
    public Button? setNicknameButton;
    public Image? trackSprite;
    public Text? trackNumberText;
    public SceneObject? nextLevelButton;
    public SceneObject? prevLevelButton;
    public PlayerInfoHolder? hostHolder;
    public PlayerInfoHolder? playerHolder;
    public string nextLevelEarnXpFormat = "Earn {0} XP to reach next level";
    public Text? earnXPText;
    public PlayerInfoHolder? menuPlayerHolder;
    public Sprite? unknownCarIcon;
    public SceneObject? preloaderPanel;
    public Text? preloaderMessage;
    public string enteringLobbyText = "Entring lobby...";
    public string connectingText = "Connecting...";
    public string creatingText = "Creating...";
    public string findingRoomText = "Finding game...";
    public string joiningRoomText = "Joining game...";
    public Transform? lobbyContent;
    public SceneObject? buttonPrefab;
    public SceneObject? emptyRoomsText;
    public byte MaxPlayers = 2;
    public bool IsReady;
    public int trackIndex;
    public List<LevelController> availableLevels = [];
    public List<CarConfig> availableCars = [];
    public LobbyId lobby = new(LobbyName, LobbyKind.SQL_FILTER);
    public bool init;

    /// <summary>Where the player reads what went wrong (an unreachable server, a full room); may be absent.</summary>
    public Text? statusText;

    /// <summary>Retries of a taken room name in a row before giving up (each uses the game time, which moves on).</summary>
    public int maxNameRetries = 10;

    private NetworkView? view;
    private int nameRetries;

    private static RoomClient Client => NetworkSession.Current.Client;

    /// <summary>The scene object's network view, which carries the lobby's remote calls.</summary>
    private NetworkView? View => view.IsAlive() ? view : view = GetComponent<NetworkView>();

    protected override void OnFirstFrame()
    {
        if (init)
        {
            return;
        }
        Init();
        // Back from a race: the connection is still up.
        if (Client.IsConnected)
        {
            if (!Client.InLobby && !Client.InRoom && Client.State == ClientState.CONNECTED)
            {
                // Leaving the race's room left the lobby too; the lobby view stays up meanwhile.
                Client.JoinLobby(lobby);
            }
            HandleLobbyJoined();
        }
        else if (NetworkSession.Current.LastDisconnect is { } last)
        {
            ShowStatus(ServerConnector.DescribeDisconnect(last.Cause, last.Reason));
        }
    }

    protected override void OnFrame()
    {
        if (Keys.Pressed(Key.ESCAPE) && !(edtNickname.IsAlive() && edtNickname!.IsEditing))
        {
            OnBackPressed();
        }
    }

    public void Init()
    {
        HidePreloader();
        SetShown(roomPanel, false);
        SetShown(lobbyPanel, false);
        SetShown(nicknamePanel, true);
        LoadLevels();
        LoadCars();
        if (edtNickname.IsAlive() && edtNickname!.Value.Length == 0)
        {
            edtNickname.Value = PlayerInfo.Nickname;
        }
        OnNicknameTextChanged(edtNickname.IsAlive() ? edtNickname!.Value : null);
        init = true;
    }

    public void LoadLevels()
    {
        availableLevels = [];
        foreach (SceneObject template in VelaResources.Locations.GetAll())
        {
            if (template.GetComponent<LevelController>() is { } level)
            {
                availableLevels.Add(level);
            }
            else
            {
                Log.Warning($"Level template '{template.Name}' has no level controller; it is left out of the tracks");
            }
        }
        UpdateTrack(0);
    }

    public void LoadCars()
    {
        availableCars = [];
        foreach (SceneObject template in VelaResources.Cars.GetAll())
        {
            if (template.GetComponent<CarConfig>() is { } car)
            {
                availableCars.Add(car);
            }
        }
    }

    // ----- nickname and connection -----

    public void OnNicknameTextChanged(string? name)
    {
        if (setNicknameButton.IsAlive())
        {
            setNicknameButton!.Interactable = !string.IsNullOrEmpty(name);
        }
    }

    public void EnteredNickname()
    {
        string name = edtNickname.IsAlive() ? edtNickname!.Value : string.Empty;
        ShowStatus(string.Empty);
        ShowPreloaderWithText(connectingText);
        if (!ServerConnector.Connect(name, out string problem))
        {
            HidePreloader();
            ShowStatus(problem.Length > 0 ? problem : "Could not start connecting; try again.");
            return;
        }
        PlayerInfo.Nickname = name;
    }

    public override void OnServerConnected()
    {
        if (!init)
        {
            Init();
        }
        Log.Info("Connected");
        Client.JoinLobby(lobby);
        ShowPreloaderWithText(enteringLobbyText);
    }

    public override void OnServerDisconnected(DisconnectCause cause, string reason)
    {
        HidePreloader();
        SetShown(lobbyPanel, false);
        SetShown(nicknamePanel, true);
        // The room view cannot stay up without a connection: the back action would try to leave a room that is gone.
        SetShown(roomPanel, false);
        ShowStatus(ServerConnector.DescribeDisconnect(cause, reason));
    }

    public override void OnLobbyEntered() => HandleLobbyJoined();

    private void HandleLobbyJoined()
    {
        Log.Info("Join lobby");
        SetShown(nicknamePanel, false);
        SetShown(lobbyPanel, true);
        HidePreloader();
        IsReady = false;
        UpdatePlayerProperties();
        FillPlayerData(menuPlayerHolder, Client.LocalPlayer);
        if (earnXPText.IsAlive())
        {
            earnXPText!.Value = string.Format(CultureInfo.InvariantCulture, nextLevelEarnXpFormat, PlayerInfo.XPToNextLevel);
        }
        if (Client.InRoom)
        {
            HandleRoomJoined();
        }
    }

    public void UpdatePlayerProperties() => PlayerSnapshot.Publish(IsReady);

    public void UpdateRoomProperties()
    {
        if (Client.IsMasterClient && Client.InRoom)
        {
            Client.SetRoomProperties(new Dictionary<string, object?> { [RoomProperty.TRACK_PROPERTY] = trackIndex + 1 });
        }
    }

    // ----- overlay, scenes, back -----

    public void ShowPreloaderWithText(string text)
    {
        SetShown(preloaderPanel, true);
        if (preloaderMessage.IsAlive())
        {
            preloaderMessage!.Value = text;
        }
    }

    public void HidePreloader() => SetShown(preloaderPanel, false);

    public void LoadLevel(int index) => SceneLoader.LoadScene(index, true, true);

    /// <summary>The back action: the first matching step only.</summary>
    public void OnBackPressed()
    {
        if (preloaderPanel.IsAlive() && preloaderPanel!.ActiveSelf)
        {
            HidePreloader();
        }
        else if (roomPanel.IsAlive() && roomPanel!.ActiveSelf)
        {
            Client.LeaveRoom();
        }
        else if (lobbyPanel.IsAlive() && lobbyPanel!.ActiveSelf)
        {
            Client.Disconnect();
        }
        else
        {
            SceneLoader.LoadScene(VelaScene.MAIN_MENU, true, true);
        }
    }

    private void ShowStatus(string message)
    {
        if (statusText.IsAlive())
        {
            statusText!.Value = message;
        }
        if (message.Length > 0)
        {
            Log.Info("Lobby: " + message);
        }
    }

    private static void SetShown(SceneObject? obj, bool value)
    {
        if (obj.IsAlive())
        {
            obj!.SetActive(value);
        }
    }
}
