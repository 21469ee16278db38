using Vela.Network;

namespace Vela;

// The lobby: nickname, the room list with the room size, the room with cars, circuit and start.
public static partial class LapRaceScenes
{
    private static void BuildLobby(Scene scene)
    {
        var root = new SceneObject("LapRaceLobby");
        root.SetActive(false);
        root.AddComponent<NetworkView>().sceneViewId = LOBBY_VIEW_ID;
        LapRaceLobby lobby = root.AddComponent<LapRaceLobby>();

        Canvas canvas = UiFactory.Canvas("Lap race lobby UI");
        UiFactory.Panel(canvas, "Background", OnlineScenes.BACKGROUND).Rect.Stretch();
        Label(canvas, "Title", "Lap race", 54f, TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(800f, 70f));
        Action(canvas, "Back", "Back", lobby.Back, new Vector2(0f, 1f), new Vector2(24f, -28f), new Vector2(140f, 56f));
        lobby.statusText = Label(canvas, "Status", string.Empty, 24f, OnlineScenes.WARNING, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(1200f, 40f));

        UiRect nick = UiFactory.Rect(canvas, "NicknamePanel").Stretch();
        lobby.nicknamePanel = nick.SceneObject;
        Label(nick, "Prompt", "Choose your nickname", 36f, TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f), new Vector2(0f, 110f), new Vector2(800f, 50f));
        TextInput input = UiFactory.TextInput(nick, "Nickname", "Nickname", Vela.Net.Protocol.NetLimits.MAX_NICKNAME_LENGTH);
        input.Rect.Place(new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(460f, 64f));
        lobby.nicknameInput = input;
        input.OnSubmit.AddListener(_ => lobby.Connect());
        Action(nick, "Connect", "Race online", lobby.Connect, new Vector2(0.5f), new Vector2(0f, -70f), new Vector2(300f, 70f), primary: true);

        UiRect list = UiFactory.Rect(canvas, "LobbyPanel").Stretch();
        lobby.lobbyPanel = list.SceneObject;
        Label(list, "SizeLabel", "Room size", 26f, DIM, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(60f, -130f), new Vector2(300f, 36f));
        Action(list, "FewerPlayers", "-", lobby.FewerPlayers, new Vector2(0f, 1f), new Vector2(60f, -180f), new Vector2(64f, 64f));
        lobby.maxPlayersText = Label(list, "MaxPlayers", "4 players", 30f, TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0f, 1f), new Vector2(134f, -180f), new Vector2(180f, 64f));
        Action(list, "MorePlayers", "+", lobby.MorePlayers, new Vector2(0f, 1f), new Vector2(324f, -180f), new Vector2(64f, 64f));
        Action(list, "CreateRace", "Create race", lobby.CreateRoom, new Vector2(0f, 1f), new Vector2(60f, -270f), new Vector2(328f, 70f), primary: true);
        Label(list, "RoomsTitle", "Open races", 30f, TEXT, TextAlign.MIDDLE_LEFT, new Vector2(1f, 1f), new Vector2(-60f, -110f), new Vector2(640f, 44f));
        ScrollView rooms = UiFactory.ScrollView(list, "Rooms", 10f);
        UiRect roomsRect = rooms.SceneObject.GetComponent<UiRect>()!;
        roomsRect.Place(new Vector2(1f, 1f), new Vector2(-60f, -160f), new Vector2(640f, 460f));
        roomsRect.ClipChildren = true;
        lobby.roomList = rooms.Content!.Transform;
        lobby.roomEntryTemplate = RoomEntry();
        list.SceneObject.SetActive(false);

        UiRect room = UiFactory.Rect(canvas, "RoomPanel").Stretch();
        lobby.roomPanel = room.SceneObject;
        Image playersBack = UiFactory.Panel(room, "PlayersBack", OnlineScenes.PANEL, 14f);
        playersBack.Rect.Place(new Vector2(0f, 1f), new Vector2(60f, -110f), new Vector2(560f, 420f));
        lobby.playersText = Label(playersBack, "Players", string.Empty, 26f, TEXT, TextAlign.UPPER_LEFT, new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(520f, 390f));

        Label(room, "CarLabel", "Your car", 26f, DIM, TextAlign.MIDDLE_CENTER, new Vector2(1f, 1f), new Vector2(-60f, -110f), new Vector2(420f, 36f));
        Image icon = UiFactory.Panel(room, "CarIcon", Color.white);
        icon.Rect.Place(new Vector2(1f, 1f), new Vector2(-60f - 146f, -160f), new Vector2(CarIcon.WIDTH, CarIcon.HEIGHT));
        icon.PointerTarget = false;
        lobby.carIconImage = icon;
        lobby.carNameText = Label(room, "CarName", string.Empty, 30f, TEXT, TextAlign.MIDDLE_CENTER, new Vector2(1f, 1f), new Vector2(-60f, -250f), new Vector2(420f, 44f));
        Action(room, "PreviousCar", "<", lobby.PreviousCar, new Vector2(1f, 1f), new Vector2(-400f, -170f), new Vector2(64f, 64f));
        Action(room, "NextCar", ">", lobby.NextCar, new Vector2(1f, 1f), new Vector2(-60f, -170f), new Vector2(64f, 64f));

        Label(room, "CircuitLabel", "Circuit", 26f, DIM, TextAlign.MIDDLE_CENTER, new Vector2(1f, 1f), new Vector2(-60f, -320f), new Vector2(420f, 36f));
        lobby.circuitText = Label(room, "Circuit", string.Empty, 30f, TEXT, TextAlign.MIDDLE_CENTER, new Vector2(1f, 1f), new Vector2(-60f, -360f), new Vector2(420f, 44f));
        UiRect circuitButtons = UiFactory.Rect(room, "CircuitButtons").Stretch();
        lobby.circuitButtons = circuitButtons.SceneObject;
        Action(circuitButtons, "NextCircuit", "Next circuit", lobby.NextCircuit, new Vector2(1f, 1f), new Vector2(-120f, -420f), new Vector2(300f, 60f));

        lobby.startHint = Label(room, "StartHint", string.Empty, 22f, DIM, TextAlign.MIDDLE_RIGHT, new Vector2(1f, 0f), new Vector2(-60f, 160f), new Vector2(700f, 34f));
        lobby.startButton = Action(room, "StartRace", "Start race", lobby.StartRace, new Vector2(1f, 0f), new Vector2(-60f, 70f), new Vector2(300f, 76f), primary: true).SceneObject;
        Action(room, "LeaveRoom", "Leave", lobby.Back, new Vector2(0f, 0f), new Vector2(60f, 70f), new Vector2(200f, 76f));
        room.SceneObject.SetActive(false);
        root.SetActive(true);
    }

    private static SceneObject RoomEntry()
    {
        SceneObject entry = SceneObject.CreateTemplate("RoomEntry");
        UiRect rect = entry.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(600f, 60f);
        Image bg = entry.AddComponent<Image>();
        bg.Color = OnlineScenes.BUTTON;
        bg.CornerRadius = 10f;
        entry.AddComponent<Button>().TargetGraphic = bg;
        var label = new SceneObject("Label", entry.Transform);
        label.AddComponent<UiRect>().Stretch(12f);
        Text text = label.AddComponent<Text>();
        text.FontSize = 26f;
        text.Color = OnlineScenes.BACKGROUND;
        text.Alignment = TextAlign.MIDDLE_LEFT;
        text.PointerTarget = false;
        return entry;
    }
}
