/*
 * Assembles the race scene for one circuit around a NetRaceManager, whose root object stays
 * inactive until everything is connected. BuildRace makes the track and the camera first, because
 * the manager takes its spawn points and camera control from them. RaceTexts and WeaponBox then
 * add the HUD, storing the widgets that change in the manager's fields and pointing the buttons
 * back at its methods. Panel makes the table of player rows used twice: in the HUD during the race
 * and, inside EndPanel's card, for the results.
 */
using Vela.Network;

namespace Vela;

// A race scene: the circuit, the camera, the manager and its HUD, the player panel and the end panel.
public static partial class LapRaceScenes
{
    /// <summary>
    /// Sets both the number of rows and the panel height: six rows of 40 make 240 in the HUD, six
    /// of 54 make 324 on the end card.
    /// </summary>
    public const int PANEL_ROWS = 6;

    private static void BuildRace(Circuit circuit)
    {
        OnlineContent.ApplyOpponentLayer();
        LapRaceLayers.Apply();
        Sun();
        CircuitBuilder.Built built = CircuitBuilder.Build(circuit);
        GameCameraController camera = GameCameraRig.Build();
        new SceneObject("Gestures").AddComponent<GestureDetector>();
        var controls = new SceneObject("Input");

        var root = new SceneObject("RaceManager");
        // Kept inactive until the end of the method, so the manager is not activated with half of
        // its fields set.
        root.SetActive(false);
        // The race scenes of all circuits are built by this method and therefore share this view
        // id; only the lobby's differs.
        root.AddComponent<NetworkView>().sceneViewId = RACE_VIEW_ID;
        NetRaceManager manager = root.AddComponent<NetRaceManager>();
        manager.spawnPoints = built.SpawnPoints;
        manager.cameraControl = camera;
        manager.controlsParent = controls.Transform;
        // The slot is the numeric value of the control type, so the order of these lines does not
        // matter, but the manager's array must already be long enough for the largest value. The
        // keys are the ones ControlTemplates.Register puts in the store, so that registration
        // belongs before this.
        manager.controlTemplates[(int)PlayerInfo.ControlType.ARROWS_RIGHT] = ResourceStore.Load<SceneObject>(ControlTemplates.ARROWS_RIGHT);
        manager.controlTemplates[(int)PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT] = ResourceStore.Load<SceneObject>(ControlTemplates.WHEEL_RIGHT);
        manager.controlTemplates[(int)PlayerInfo.ControlType.ACCELEROMETER] = ResourceStore.Load<SceneObject>(ControlTemplates.TILT);
        manager.controlTemplates[(int)PlayerInfo.ControlType.ARROWS_LEFT] = ResourceStore.Load<SceneObject>(ControlTemplates.ARROWS_LEFT);
        manager.controlTemplates[(int)PlayerInfo.ControlType.VISUAL_WHEEL_LEFT] = ResourceStore.Load<SceneObject>(ControlTemplates.WHEEL_LEFT);

        Canvas canvas = UiFactory.Canvas("Lap race UI", HudStyle.HUD_SORT_ORDER);
        // The keyboard is for driving and weapons here, so its keys must not also move the focus
        // between buttons.
        canvas.KeyboardNavigation = false;
        // Session is read while the root is still inactive, so the manager must be able to supply
        // it before its own activation.
        canvas.SceneObject.AddComponent<DrivingKeys>().session = manager.Session;
        UiRect hud = UiFactory.Rect(canvas, "Hud").Stretch();
        // The driving screen is only the Hud rect. The end panel hangs on the canvas beside it, so
        // hiding the HUD does not hide the results.
        manager.Session.drivingScreen = hud.SceneObject;
        RaceTexts(hud, manager);
        WeaponBox(hud, manager);
        // This button covers -166 to -16 from the right edge. The Leave button starts at -16 - 150
        // - 10 = -176, so a change of width here must be repeated there.
        Vela.GameHud.ViewButton(hud, camera).Rect.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(150f, 56f));
        // Leaving costs nothing here: the others race on, and the player is back in the lobby.
        Action(hud, "LeaveRace", "Leave", manager.ResetToMenu, new Vector2(1f, 1f), new Vector2(-16f - 150f - 10f, -16f), new Vector2(120f, 56f));
        // The race card above ends at -16 - 100 = -116, so the rows start 14 below it.
        manager.playersPanel = Panel(hud, "PlayersPanel", new Vector2(0f, 1f), new Vector2(16f, -130f), showTime: false, rowHeight: 40f, HudStyle.CARD);
        manager.endRacePanel = EndPanel(canvas, manager);
        root.SetActive(true);
    }

    private static void RaceTexts(UiRect hud, NetRaceManager manager)
    {
        Image card = UiFactory.Panel(hud, "RaceCard", HudStyle.CARD, 14f);
        card.Rect.Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(330f, 100f));
        card.PointerTarget = false;
        Label(card, "LapLabel", "LAP", 18f, HudStyle.MUTED, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(16f, -8f), new Vector2(100f, 24f));
        // The text is a starting value, shown until the manager writes to the label. The lap
        // column ends at 156 and the position column starts at 176.
        manager.lapGUI = Label(card, "Lap", "1/2", 44f, HudStyle.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(16f, -34f), new Vector2(140f, 56f));
        Label(card, "PositionLabel", "POS", 18f, HudStyle.MUTED, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(176f, -8f), new Vector2(100f, 24f));
        manager.positionGUI = Label(card, "Position", "1", 44f, HudStyle.TEXT, TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(176f, -34f), new Vector2(140f, 56f));

        Image speed = UiFactory.Panel(hud, "SpeedCard", HudStyle.CARD, 14f);
        // Bottom centre: the corners are the on-screen pedals'.
        speed.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(200f, 90f));
        speed.PointerTarget = false;
        // Right-aligned with its edge at -70, just left of the unit's box, which covers -68 to
        // -12. Longer numbers grow to the left and the unit stays put.
        manager.speedGUI = Label(speed, "Speed", "0", 48f, HudStyle.TEXT, TextAlign.MIDDLE_RIGHT, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(120f, 60f));
        Label(speed, "Unit", "mph", 20f, HudStyle.MUTED, TextAlign.MIDDLE_LEFT, new Vector2(1f, 0.5f), new Vector2(-12f, -8f), new Vector2(56f, 30f));

        // A child of the HUD, so messages disappear with it.
        manager.messagesGUI = Label(hud, "Messages", string.Empty, 120f, Color.white, TextAlign.MIDDLE_CENTER, new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(700f, 180f));
    }

    private static void WeaponBox(UiRect hud, NetRaceManager manager)
    {
        Image card = UiFactory.Panel(hud, "WeaponCard", HudStyle.CARD, 14f);
        // The right column is stacked by hand: the view button ends at -72, this card covers -86
        // to -176, Fire -186 to -250 and the weapon button -260 to -316. Changing one height means
        // moving those below it.
        card.Rect.Place(new Vector2(1f, 1f), new Vector2(-16f, -86f), new Vector2(200f, 90f));
        card.PointerTarget = false;
        Image icon = UiFactory.Panel(card, "WeaponIcon", Color.white);
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f));
        icon.PointerTarget = false;
        // Icon and ammo count both start disabled, so the card is empty until they are enabled
        // through the manager's references.
        icon.Enabled = false;
        manager.weaponImageGUI = icon;
        Text ammo = Label(card, "Ammo", "10", 44f, HudStyle.TEXT, TextAlign.MIDDLE_RIGHT, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(100f, 60f));
        ammo.Enabled = false;
        manager.weaponTextGUI = ammo;
        Action(hud, "Fire", "FIRE (F)", manager.Fire, new Vector2(1f, 1f), new Vector2(-16f, -186f), new Vector2(200f, 64f), primary: true);
        Action(hud, "NextWeapon", "Weapon (Tab)", manager.NextWeapon, new Vector2(1f, 1f), new Vector2(-16f, -260f), new Vector2(200f, 56f));
    }

    private static UiRect Panel(Component parent, string name, Vector2 anchor, Vector2 offset, bool showTime, float rowHeight, Color rowColor)
    {
        UiRect panel = UiFactory.Rect(parent, name);
        // NoCar paints a new texture on each call, so it is called once here and the sprite is
        // shared by all the rows.
        Sprite noCar = LapRaceIcons.NoCar();
        float width = showTime ? 520f : 300f;
        panel.Place(anchor, offset, new Vector2(width, rowHeight * PANEL_ROWS));
        for (int i = 0; i < PANEL_ROWS; i++)
        {
            UiRect row = UiFactory.Rect(panel, "Row" + (i + 1));
            // Rows are spaced by the full row height but drawn 4 shorter, which leaves the gap: at
            // 40 they start at 0, -40, -80 and are 36 high.
            row.Place(new Vector2(0f, 1f), new Vector2(0f, -i * rowHeight), new Vector2(width, rowHeight - 4f));
            CarPanelGUI gui = row.SceneObject.AddComponent<CarPanelGUI>();
            gui.showTime = showTime;
            // What a row shows sits on a child, so a row without a car leaves no empty plate behind.
            Image back = UiFactory.Panel(row, "Plate", rowColor, MenuTheme.BUTTON_RADIUS - 4f);
            back.Rect.Stretch();
            back.PointerTarget = false;
            // This component sits on the row and not on the plate, so it stays active when the
            // plate is hidden and can bring it back.
            row.SceneObject.AddComponent<PanelRowShown>().Set(gui, back.SceneObject);
            Label(back, "Place", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rowHeight * 0.55f, MenuTheme.ACCENT, TextAlign.MIDDLE_CENTER,
                new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, rowHeight - 6f));
            Image icon = UiFactory.Panel(back, "Icon", Color.white);
            float iconHeight = rowHeight - 8f;
            // The width follows from the height and the car picture's proportions. Multiplying by
            // the float height first keeps the calculation in floating point even if both
            // constants are whole numbers.
            icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(iconHeight * CarIcon.WIDTH / CarIcon.HEIGHT, iconHeight));
            icon.PointerTarget = false;
            icon.Sprite = noCar;
            gui.playerIcon = icon;
            gui.noCar = noCar;
            // Starts 6 past the icon's right edge, as the icon begins at 38 and this at 44 plus
            // the icon width. The box is 340 wide with times and 120 without.
            gui.playerMessage = Label(back, "Message", string.Empty, showTime ? MenuTheme.H2 : MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
                new Vector2(0f, 0.5f), new Vector2(44f + iconHeight * CarIcon.WIDTH / CarIcon.HEIGHT, 0f), new Vector2(width - 180f, rowHeight - 6f));
        }
        return panel;
    }

    /// <summary>The end panel as the menus' result cards: a solid card under an accent strip with the title.</summary>
    private static UiRect EndPanel(Canvas canvas, NetRaceManager manager)
    {
        Image dim = UiFactory.Panel(canvas, "EndRace", HudStyle.DIM);
        dim.Rect.Stretch();
        Image card = UiFactory.Panel(dim, "Card", MenuTheme.PANEL_SOLID, MenuTheme.RADIUS);
        // The height of 560 holds the 96 high title strip, the rows from -112 to -436 and the
        // button, whose top is at -466. The row height and PANEL_ROWS both feed into this.
        card.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 560f));
        Image strip = UiFactory.Panel(card, "Title Strip", MenuTheme.ACCENT, MenuTheme.RADIUS);
        strip.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 96f));
        strip.PointerTarget = false;
        Label(strip, "Title", "Race over", MenuTheme.TITLE - 12f, MenuTheme.ON_ACCENT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f), Vector2.Zero, new Vector2(560f, 80f));
        UiRect rows = Panel(card, "Rows", new Vector2(0.5f, 1f), new Vector2(0f, -112f), showTime: true, rowHeight: 54f, MenuTheme.RAISED);
        PanelFitsRows fit = dim.SceneObject.AddComponent<PanelFitsRows>();
        fit.card = card.Rect;
        // Has to come after Panel, which creates the CarPanelGUI components collected here.
        fit.rows = rows.SceneObject.GetComponentsInChildren<CarPanelGUI>(true);
        MenuKit.Button(card, "BackToMenu", "Back to the lobby", null, ButtonStyle.PRIMARY, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(340f, 70f),
            manager.ResetToMenu, MenuTheme.H2 - 2f);
        // Hides the dimmer with the card and rows under it, so showing the results takes a single
        // switch on the returned rect's object.
        dim.SceneObject.SetActive(false);
        // The manager reads the rows as the end panel's children and shows the whole card.
        manager.endRaceGUIs.Clear();
        return dim.SceneObject.GetComponent<UiRect>()!;
    }
}
