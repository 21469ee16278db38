/*
 * Builds the lap race lobby from code: a root object with the network view and the LapRaceLobby
 * component, and a canvas with one stretched panel each for the nickname, the open races and the
 * joined room. BuildLobby creates the component first, then passes its methods to the buttons and
 * stores in its fields the widgets it has to read or change. The race list and the room panel are
 * switched off before the root is activated, so the lobby starts with the nickname panel showing.
 */
using Vela.Network;

namespace Vela;

// The lobby: nickname, the room list with the room size, the room with cars, circuit and start.
public static partial class LapRaceScenes
{
    private static void BuildLobby(Scene scene)
    {
        var root = new SceneObject("LapRaceLobby");
        // The root stays inactive until the last statement, so the lobby component is activated
        // with its view id, widgets and panels already set. A widget added after that activation
        // would miss it.
        root.SetActive(false);
        root.AddComponent<NetworkView>().sceneViewId = LOBBY_VIEW_ID;
        LapRaceLobby lobby = root.AddComponent<LapRaceLobby>();

        Canvas canvas = UiFactory.Canvas("Lap race lobby UI");
        UiFactory.Panel(canvas, "Background", OnlineScenes.BACKGROUND).Rect.Stretch();
        OnlineScenes.TitlePlate(canvas, "Lap race");
        MenuButton(canvas, "Back", "Back", lobby.Back, new Vector2(0f, 1f), new Vector2(24f, -28f), new Vector2(140f, 56f));
        // Parented to the canvas and not to one of the three panels, so the status line, like the
        // Back button, stays up whichever panel is showing.
        lobby.statusText = Label(canvas, "Status", string.Empty, 24f, OnlineScenes.WARNING, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(1200f, 40f));

        UiRect nick = UiFactory.Rect(canvas, "NicknamePanel").Stretch();
        lobby.nicknamePanel = nick.SceneObject;
        Label(nick, "Prompt", "Choose your nickname", MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f), new Vector2(0f, 110f), new Vector2(800f, 50f));
        // The length limit is the network protocol's own constant, so the field and the protocol
        // change together.
        TextInput input = OnlineScenes.ThemedInput(nick, "Nickname", "Nickname", Vela.Net.Protocol.NetLimits.MAX_NICKNAME_LENGTH);
        input.Rect.Place(new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(460f, 64f));
        lobby.nicknameInput = input;
        // Submitting the field does the same as the button below. The submitted text is dropped
        // here because Connect takes no argument.
        input.OnSubmit.AddListener(_ => lobby.Connect());
        MenuButton(nick, "Connect", "Race online", lobby.Connect, new Vector2(0.5f), new Vector2(0f, -70f), new Vector2(300f, 70f), ButtonStyle.PRIMARY);

        UiRect list = UiFactory.Rect(canvas, "LobbyPanel").Stretch();
        lobby.lobbyPanel = list.SceneObject;
        // Place measures from the anchored corner, with negative y going down. The card spans -120
        // to -290, so the Create race button at -320 sits 30 below it.
        Image sizeCard = MenuKit.Card(list, "RoomSizeCard", new Vector2(0f, 1f), new Vector2(60f, -120f), new Vector2(380f, 170f), OnlineScenes.PANEL);
        Label(sizeCard, "SizeLabel", "Room size", MenuTheme.H2, OnlineScenes.DIM_TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(300f, 36f));
        MenuButton(sizeCard, "FewerPlayers", "-", lobby.FewerPlayers, new Vector2(0f, 1f), new Vector2(24f, -66f), new Vector2(64f, 64f));
        // The number fills the space between the two buttons: minus covers 24 to 88, the text 98
        // to 282 and plus 292 to 356, which leaves 24 on both sides of the 380 wide card.
        lobby.maxPlayersText = Label(sizeCard, "MaxPlayers", "4 players", MenuTheme.H1 - 4f, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0f, 1f), new Vector2(98f, -66f), new Vector2(184f, 64f));
        MenuButton(sizeCard, "MorePlayers", "+", lobby.MorePlayers, new Vector2(0f, 1f), new Vector2(292f, -66f), new Vector2(64f, 64f));
        MenuButton(list, "CreateRace", "Create race", lobby.CreateRoom, new Vector2(0f, 1f), new Vector2(60f, -320f), new Vector2(380f, 70f), ButtonStyle.PRIMARY);
        Label(list, "RoomsTitle", "Open races", MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(1f, 1f), new Vector2(-60f, -110f), new Vector2(640f, 44f));
        ScrollView rooms = UiFactory.ScrollView(list, "Rooms", 10f);
        UiRect roomsRect = rooms.SceneObject.GetComponent<UiRect>()!;
        roomsRect.Place(new Vector2(1f, 1f), new Vector2(-60f, -160f), new Vector2(640f, 460f));
        roomsRect.ClipChildren = true;
        // The background image is optional: without one the scroll view keeps its own look and
        // nothing fails.
        if (rooms.SceneObject.GetComponent<Image>() is { } well)
        {
            well.Color = MenuTheme.PANEL;
            well.CornerRadius = MenuTheme.RADIUS;
        }
        // Entries belong under the scrolled content, not under the scroll view itself, so the
        // content's transform is handed over. Content must exist by now, or this line throws.
        lobby.roomList = rooms.Content!.Transform;
        lobby.roomEntryTemplate = OnlineScenes.RoomEntryTemplate();
        list.SceneObject.SetActive(false);

        UiRect room = UiFactory.Rect(canvas, "RoomPanel").Stretch();
        lobby.roomPanel = room.SceneObject;
        Image playersBack = MenuKit.Card(room, "PlayersBack", new Vector2(0f, 1f), new Vector2(60f, -120f), new Vector2(560f, 410f), OnlineScenes.PANEL);
        lobby.playersText = Label(playersBack, "Players", string.Empty, MenuTheme.H2, MenuTheme.TEXT, TextAlign.UPPER_LEFT, new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(512f, 370f));

        Image pick = MenuKit.Card(room, "PickCard", new Vector2(1f, 1f), new Vector2(-60f, -120f), new Vector2(460f, 330f), OnlineScenes.PANEL);
        Label(pick, "CarLabel", "Your car", MenuTheme.H2, OnlineScenes.DIM_TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(420f, 36f));
        Image icon = UiFactory.Panel(pick, "CarIcon", Color.white);
        // The size comes from CarIcon's own constants, so the picture keeps its proportions if
        // they change.
        icon.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(CarIcon.WIDTH, CarIcon.HEIGHT));
        icon.PointerTarget = false;
        lobby.carIconImage = icon;
        lobby.carNameText = Label(pick, "CarName", string.Empty, MenuTheme.H2 + 4f, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(420f, 44f));
        MenuButton(pick, "PreviousCar", "<", lobby.PreviousCar, new Vector2(0f, 1f), new Vector2(24f, -58f), new Vector2(64f, 64f));
        MenuButton(pick, "NextCar", ">", lobby.NextCar, new Vector2(1f, 1f), new Vector2(-24f, -58f), new Vector2(64f, 64f));

        MenuKit.Divider(pick, "Divider", new Vector2(0.5f, 1f), new Vector2(0f, -196f), 400f);
        Label(pick, "CircuitLabel", "Circuit", MenuTheme.H2, OnlineScenes.DIM_TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -206f), new Vector2(420f, 36f));
        lobby.circuitText = Label(pick, "Circuit", string.Empty, MenuTheme.H2 + 4f, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -242f), new Vector2(420f, 44f));
        // Both buttons share one stretched parent, so the lobby can show or hide them together
        // while their anchors still refer to the corners of the whole room panel.
        UiRect circuitButtons = UiFactory.Rect(room, "CircuitButtons").Stretch();
        lobby.circuitButtons = circuitButtons.SceneObject;
        // Centred under the pick card: the card covers -520 to -60 from the right edge and the
        // button -440 to -140, both with their middle at -290.
        MenuButton(circuitButtons, "NextCircuit", "Next circuit", lobby.NextCircuit, new Vector2(1f, 1f), new Vector2(-140f, -470f), new Vector2(300f, 60f));
        MenuButton(circuitButtons, "AddBot", "Add bot", lobby.AddBot, new Vector2(0f, 0f), new Vector2(290f, 70f), new Vector2(220f, 76f));

        lobby.startHint = Label(room, "StartHint", string.Empty, MenuTheme.BODY, OnlineScenes.DIM_TEXT, TextAlign.MIDDLE_RIGHT, new Vector2(1f, 0f), new Vector2(-60f, 160f), new Vector2(700f, 34f));
        // The scene object is kept, not the Button, so the whole widget can be switched on or off.
        lobby.startButton = MenuButton(room, "StartRace", "Start race", lobby.StartRace, new Vector2(1f, 0f), new Vector2(-60f, 70f), new Vector2(300f, 76f), ButtonStyle.PRIMARY).SceneObject;
        // Shares its handler with the Back button at the top, so Back has to work from inside a
        // room as well as from the other panels.
        MenuButton(room, "LeaveRoom", "Leave", lobby.Back, new Vector2(0f, 0f), new Vector2(60f, 70f), new Vector2(200f, 76f));
        room.SceneObject.SetActive(false);
        root.SetActive(true);
    }

    /// <summary>
    /// Forwards to OnlineScenes.ActionButton with RAISED as the default style. PRIMARY is passed
    /// for one main action in each panel: Race online, Create race and Start race.
    /// </summary>
    private static Button MenuButton(Component parent, string name, string label, System.Action onClick, Vector2 anchor, Vector2 offset, Vector2 size,
        ButtonStyle style = ButtonStyle.RAISED) => OnlineScenes.ActionButton(parent, name, label, onClick, anchor, offset, size, style);
}
