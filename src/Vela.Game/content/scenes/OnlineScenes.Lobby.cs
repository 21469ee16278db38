/*
 * Builds the online lobby as one NetMenu component on an inactive root and one canvas holding its
 * panels. Each panel builder stores its widgets in the menu's fields and connects button clicks to
 * the menu's methods, so the behaviour lives in NetMenu and only layout and wiring are here. The
 * root is activated last, once the panels and the room entry template are assigned. The nickname
 * panel is left active, while the lobby, room and progress panels start hidden for the menu to
 * switch on.
 */
using Vela.Network;
using Vela.Engine.UI;
using Vela.Net.Protocol;

namespace Vela;

// The lobby scene: nickname prompt, lobby view with the room list, room view, progress overlay.
public static partial class OnlineScenes
{
    private static void BuildLobby(Scene scene)
    {
        var root = new SceneObject("NetMenu");
        // Wired while inactive, so the view takes its id and the menu its panels when the scene starts.
        root.SetActive(false);
        NetworkView view = root.AddComponent<NetworkView>();
        // A fixed id for this scene's view, set before the root is activated because the view
        // takes its id then.
        view.sceneViewId = OnlineViewIds.LOBBY;
        NetMenu menu = root.AddComponent<NetMenu>();
        menu.unknownCarIcon = UnknownCarIcon();

        Canvas canvas = UiFactory.Canvas("Lobby UI");
        UiFactory.Panel(canvas, "Background", BACKGROUND).Rect.Stretch();
        TitlePlate(canvas, "Online race");
        // Shares its handler with the Leave button of the room panel, so a change to OnBackPressed
        // affects both.
        ActionButton(canvas, "Back", "Back", menu.OnBackPressed, new Vector2(0f, 1f), new Vector2(24f, -28f), new Vector2(140f, 56f));
        // Sits on the canvas itself and not in a panel, so a message stays visible when the menu
        // switches panels.
        menu.statusText = UiFactory.Text(canvas, "Status", string.Empty, 24f, WARNING);
        menu.statusText.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(1200f, 40f));

        NicknamePanel(canvas, menu);
        LobbyPanel(canvas, menu);
        RoomPanel(canvas, menu);
        ProgressOverlay(canvas, menu);
        // The template must be in place before the activation below, as the menu may need it from
        // its first moment on.
        menu.buttonPrefab = RoomEntryTemplate();
        root.SetActive(true);
    }

    /// <summary>
    /// The only panel builder that does not deactivate its panel at the end, so the nickname prompt
    /// is what the scene opens with unless the menu switches it.
    /// </summary>
    private static void NicknamePanel(Canvas canvas, NetMenu menu)
    {
        UiRect panel = UiFactory.Rect(canvas, "NicknamePanel").Stretch();
        menu.nicknamePanel = panel.SceneObject;
        Label(panel, "Prompt", "Choose your nickname", MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f), new Vector2(0f, 110f), new Vector2(800f, 50f));
        TextInput input = ThemedInput(panel, "Nickname", "Nickname", NetLimits.MAX_NICKNAME_LENGTH);
        input.Rect.Place(new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(460f, 64f));
        menu.edtNickname = input;
        // The length comes from the same constant as the input's own limit, but the list of
        // characters is plain text and must be edited by hand if the accepted set changes.
        Label(panel, "Rule", $"1 to {NetLimits.MAX_NICKNAME_LENGTH} letters, digits, spaces, - _ or .", MenuTheme.SMALL, DIM_TEXT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f), new Vector2(0f, -22f), new Vector2(800f, 30f));
        Button play = ActionButton(panel, "SetNickname", "Play online", menu.EnteredNickname, new Vector2(0.5f), new Vector2(0f, -90f), new Vector2(300f, 70f), ButtonStyle.PRIMARY);
        // The menu holds the button as well as the text field, so it can enable or disable the
        // button as the name is edited.
        menu.setNicknameButton = play;
        input.OnValueChanged.AddListener(menu.OnNicknameTextChanged);
        input.OnSubmit.AddListener(_ =>
        {
            // Submitting from the text field does not go through the button, so its state is
            // checked here. Without the test a name could be sent while the button is disabled.
            if (play.Interactable)
            {
                menu.EnteredNickname();
            }
        });
    }

    /// <summary>
    /// Lays out two columns: the player's card and the ways to start a game hang from the top left
    /// corner, the room list from the top right.
    /// </summary>
    private static void LobbyPanel(Canvas canvas, NetMenu menu)
    {
        UiRect panel = UiFactory.Rect(canvas, "LobbyPanel").Stretch();
        menu.lobbyPanel = panel.SceneObject;

        menu.menuPlayerHolder = Card(panel, "YourCard", new Vector2(0f, 1f), new Vector2(60f, -120f), null);
        menu.earnXPText = Label(panel, "EarnXP", string.Empty, MenuTheme.BODY, ACCENT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(60f, -360f), new Vector2(420f, 36f));
        ActionButton(panel, "CreateGame", "Create game", menu.CreateGame, new Vector2(0f, 1f), new Vector2(60f, -430f), new Vector2(380f, 70f), ButtonStyle.PRIMARY);
        ActionButton(panel, "QuickGame", "Quick game", menu.QuickGame, new Vector2(0f, 1f), new Vector2(60f, -520f), new Vector2(380f, 70f));
        Label(panel, "BotTitle", "Play a bot · rated like any duel", MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(60f, -600f), new Vector2(380f, 30f));
        // Three buttons of 120 with gaps of 10 start at 60, 190 and 320 and end at 440, level with
        // the 380 wide buttons above. A change to one width or offset has to be carried through
        // the row.
        ActionButton(panel, "BotEasy", "Easy", menu.PlayAgainstEasyBot, new Vector2(0f, 1f), new Vector2(60f, -640f), new Vector2(120f, 56f));
        ActionButton(panel, "BotMedium", "Medium", menu.PlayAgainstMediumBot, new Vector2(0f, 1f), new Vector2(190f, -640f), new Vector2(120f, 56f));
        ActionButton(panel, "BotHard", "Hard", menu.PlayAgainstHardBot, new Vector2(0f, 1f), new Vector2(320f, -640f), new Vector2(120f, 56f));

        Label(panel, "RoomsTitle", "Open games", MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(1f, 1f), new Vector2(-60f, -110f), new Vector2(640f, 44f));
        ScrollView rooms = UiFactory.ScrollView(panel, "Rooms", 10f);
        UiRect roomsRect = rooms.SceneObject.GetComponent<UiRect>()!;
        roomsRect.Place(new Vector2(1f, 1f), new Vector2(-60f, -160f), new Vector2(640f, 460f));
        // Entries scrolled beyond the 640 by 460 frame would otherwise be drawn over the rest of
        // the panel.
        roomsRect.ClipChildren = true;
        // The menu gets the content and not the scroll view, so the entries it adds under it move
        // with the scrolling.
        menu.lobbyContent = rooms.Content!.Transform;
        if (rooms.SceneObject.GetComponent<Image>() is { } well)
        {
            well.Color = MenuTheme.PANEL;
            well.CornerRadius = MenuTheme.RADIUS;
        }
        // Belongs to the scroll view and not to its content, so it fills the frame and is not one
        // of the entries the menu manages.
        Text empty = UiFactory.Text(rooms, "Empty", "No open games yet. Create one!", MenuTheme.BODY, DIM_TEXT);
        empty.Rect.Stretch();
        // The text covers the whole list, so as a pointer target it would take the clicks and
        // drags meant for the list.
        empty.PointerTarget = false;
        menu.emptyRoomsText = empty.SceneObject;
        empty.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// One panel serves both host and guest; the menu shows or hides the buttons that differ
    /// through the objects stored here.
    /// </summary>
    private static void RoomPanel(Canvas canvas, NetMenu menu)
    {
        UiRect panel = UiFactory.Rect(canvas, "RoomPanel").Stretch();
        menu.roomPanel = panel.SceneObject;
        Label(panel, "HostLabel", "Host", MenuTheme.H2, DIM_TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(60f, -110f), new Vector2(300f, 36f));
        menu.hostHolder = Card(panel, "HostCard", new Vector2(0f, 1f), new Vector2(60f, -150f), "Waiting for the host...");
        Label(panel, "GuestLabel", "Guest", MenuTheme.H2, DIM_TEXT, TextAlign.MIDDLE_RIGHT, new Vector2(1f, 1f), new Vector2(-60f, -110f), new Vector2(300f, 36f));
        menu.playerHolder = Card(panel, "GuestCard", new Vector2(1f, 1f), new Vector2(-60f, -150f), "Waiting for a player...");

        Image preview = UiFactory.Panel(panel, "TrackPicture", Color.white, MenuTheme.BUTTON_RADIUS);
        preview.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(320f, 180f));
        preview.PointerTarget = false;
        menu.trackSprite = preview;
        Label(panel, "TrackLabel", "Track", MenuTheme.BODY, DIM_TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(200f, 30f));
        menu.trackNumberText = Label(panel, "TrackNumber", "1", MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(200f, 50f));
        // The track buttons stand 220 either side of the middle. The picture reaches 160 and a
        // button starts at 185, which leaves a gap of 25.
        menu.prevLevelButton = ActionButton(panel, "PreviousTrack", "<", menu.PreviousTrack, new Vector2(0.5f, 0f), new Vector2(-220f, 250f), new Vector2(70f, 70f)).SceneObject;
        menu.nextLevelButton = ActionButton(panel, "NextTrack", ">", menu.NextTrack, new Vector2(0.5f, 0f), new Vector2(220f, 250f), new Vector2(70f, 70f)).SceneObject;

        // Ready and Start have the same position and size, so at most one of them should be active
        // at a time. Both start hidden until the menu picks one.
        menu.readyButton = ActionButton(panel, "Ready", "I'm ready", menu.ChangeReadyState, new Vector2(1f, 0f), new Vector2(-60f, 70f), new Vector2(300f, 76f), ButtonStyle.PRIMARY).SceneObject;
        menu.startButton = ActionButton(panel, "Start", "Start race", menu.CallLoadRace, new Vector2(1f, 0f), new Vector2(-60f, 70f), new Vector2(300f, 76f), ButtonStyle.PRIMARY).SceneObject;
        ActionButton(panel, "LeaveRoom", "Leave", menu.OnBackPressed, new Vector2(0f, 0f), new Vector2(60f, 70f), new Vector2(200f, 76f));
        menu.readyButton.SetActive(false);
        menu.startButton.SetActive(false);
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Covers the whole canvas and starts hidden; the menu turns it on through preloaderPanel and
    /// writes the message. The Esc hint is only a label, and no key is bound here.
    /// </summary>
    private static void ProgressOverlay(Canvas canvas, NetMenu menu)
    {
        Image overlay = UiFactory.Panel(canvas, "Preloader", OVERLAY);
        overlay.Rect.Stretch();
        menu.preloaderPanel = overlay.SceneObject;
        menu.preloaderMessage = UiFactory.Text(overlay, "Message", string.Empty, MenuTheme.H1, MenuTheme.TEXT);
        menu.preloaderMessage.Rect.Place(new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(1100f, 60f));
        Label(overlay, "Hint", "Esc to hide", MenuTheme.SMALL, DIM_TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(600f, 30f));
        overlay.SceneObject.SetActive(false);
    }

    /// <summary>One entry of a room list (the duel's and the lap race's): a button with a text child; the lobby sets the text and the click.</summary>
    internal static SceneObject RoomEntryTemplate()
    {
        // Made as a template for the menu to copy through buttonPrefab, so a change here reaches
        // each entry of the list.
        SceneObject entry = SceneObject.CreateTemplate("RoomEntry");
        UiRect rect = entry.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(600f, 60f);
        Image bg = entry.AddComponent<Image>();
        bg.Color = BUTTON;
        bg.CornerRadius = MenuTheme.BUTTON_RADIUS;
        Button button = entry.AddComponent<Button>();
        // The button tints this background for its states, so the tints work on the colour set
        // above.
        button.TargetGraphic = bg;
        button.Colors = MenuKit.Tints(ButtonStyle.RAISED);
        var label = new SceneObject("Label", entry.Transform);
        label.AddComponent<UiRect>().Stretch(12f);
        Text text = label.AddComponent<Text>();
        text.FontSize = MenuTheme.BODY;
        text.Color = MenuTheme.TEXT;
        text.Alignment = TextAlign.MIDDLE_LEFT;
        // The label lies over the button, so it must let the pointer through or clicks on the text
        // would miss the button.
        text.PointerTarget = false;
        return entry;
    }
}
