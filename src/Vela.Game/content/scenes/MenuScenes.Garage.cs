/*
 * Builds the garage scene: a showroom with one platform per car, browsing controls over it and a
 * level list that opens on top. BuildGarage counts the car resources, lets Showroom place the
 * spots, then hands spots, camera and widgets to a GarageController. That controller must exist
 * before the UI helpers run, since they hook up its methods and fill its fields. The helpers share
 * one GarageParts object, which click and key handlers read when they fire, so they can reach
 * widgets built after them. The garage makes its level buttons later from two tile templates built
 * here.
 */
namespace Vela;

public static partial class MenuScenes
{
    /// <summary>Metres between two showroom spots along the row.</summary>
    public const float SPOT_SPACING = 7f;

    /// <summary>
    /// The grid layout and the GridKeyScroller both take their column count from here, so they
    /// can't drift apart. Five columns need 5 * 208 + 4 * 18 + 2 * 8 = 1128 units of width.
    /// </summary>
    public const int LEVEL_COLUMNS = 5;

    /// <summary>
    /// Serves as the tile template's size and as the grid's cell size; badge, band and star
    /// positions in the templates are laid out for it.
    /// </summary>
    private static readonly Vector2 LevelCell = new(208f, 130f);

    /// <summary>
    /// Widgets passed between the builder methods. The non-nullable fields start as null and are
    /// filled while BuildGarage runs, so a helper may read one directly only after the step that
    /// sets it.
    /// </summary>
    private sealed class GarageParts
    {
        public GarageController Garage = null!;
        public Canvas Canvas = null!;
        public Button Select = null!;
        public Button Back = null!;
        /// <summary>
        /// Stays null until FirstLevelFinder reports a button, so readers must allow for null.
        /// </summary>
        public SceneObject? FirstLevel;
    }

    private static void BuildGarage(Scene scene)
    {
        GameSettings.ApplyAtStartup();
        // The resources decide how many spots there are, while the framing figures come from
        // CarCatalogue.Sheets. Spot i is framed with sheet i, so both need the same order.
        int count = ResourceStore.List(VelaResources.Cars.FOLDER).Length;
        Transform[] spots = Showroom(scene, count);
        // Spots run from x = 0 to (count - 1) * SPOT_SPACING, so half of that is the middle of the
        // row: x = 14 for five cars.
        Camera camera = MainCamera(new Vector3((count - 1) * SPOT_SPACING / 2f, 7f, 16f), new Vector3((count - 1) * SPOT_SPACING / 2f, 0.5f, 0f),
            50f, CameraClear.COLOR, new Color(0.035f, 0.045f, 0.075f));

        var gestures = Obj("Gestures");
        gestures.AddComponent<GestureDetector>();

        var root = Obj("Garage");
        OrbitCamera orbit = root.AddComponent<OrbitCamera>();
        orbit.mainCamera = camera;
        orbit.distance = 7.6f;
        orbit.orbitAngle = new Vector2(15f, 205f);
        orbit.minAngle = 6f;
        orbit.maxAngle = 70f;
        orbit.cameraSpeed = 0.35f;
        // The lambda holds on to the spots array so that GarageFraming can turn a target transform
        // back into a car index.
        orbit.framing = spot => GarageFraming(spots, spot);
        var parts = new GarageParts { Garage = root.AddComponent<GarageController>() };
        GarageController garage = parts.Garage;
        garage.spawnPoints = spots;
        garage.switchCarDurationSeconds = 0.9f;

        parts.Canvas = UiFactory.Canvas("Garage UI", MENU_LAYER);
        UiRect browse = UiFactory.Rect(parts.Canvas, "Browse").Stretch();
        GarageTopBar(parts, browse);
        GarageCarControls(parts, browse);
        GarageLevelList(parts);

        MenuKeys keys = root.AddComponent<MenuKeys>();
        // A delegate rather than a value, so the capture state is read at the time of asking and
        // not fixed while the scene is built.
        keys.suspended = () => KeyCapture.Active;
        // Back works in two steps: with the level list open it closes the list and returns focus
        // to Select; otherwise it leaves through the same method as the MENU button.
        keys.onBack = () =>
        {
            if (garage.IsLevelListOpen)
            {
                garage.OnBackButtonPressed();
                MenuKeys.FocusIfKeyboard(parts.Select);
            }
            else
            {
                garage.OnMenuButtonClick();
            }
        };
        // These keys stay bound while the level list is open, so the guard here and in the next
        // action keeps the car from changing behind the list.
        keys.actions.Add(new MenuKeys.KeyAction([Key.Q, Key.PAGE_UP], GamepadButton.LEFT_BUMPER, () =>
        {
            if (!garage.IsLevelListOpen)
            {
                garage.Previous();
            }
        }));
        keys.actions.Add(new MenuKeys.KeyAction([Key.E, Key.PAGE_DOWN], GamepadButton.RIGHT_BUMPER, () =>
        {
            if (!garage.IsLevelListOpen)
            {
                garage.Next();
            }
        }));
        root.AddComponent<KeyOrbit>().garage = garage;
        root.AddComponent<FocusOnStart>().target = parts.Select;
        // The top bar and the car controls all hang under browse, so this one object gives the
        // garage a handle on the whole browsing view, apart from the level list on its own canvas.
        garage.selectLevelConfig.mainPanel = browse.SceneObject;
    }

    /// <summary>
    /// Aim height and distance for the car on a spot: the camera looks at the middle of the body and
    /// stands far enough back that a tall car's roof stays below the title plate.
    /// </summary>
    private static Vector2 GarageFraming(Transform[] spots, Transform spot)
    {
        // IndexOf gives -1 for a transform that is not a spot, and there can be more spots than
        // sheets. Both cases fall back to a fixed framing whose distance matches the 7.6 the orbit
        // camera starts with.
        int i = Array.IndexOf(spots, spot);
        if (i < 0 || i >= CarCatalogue.Sheets.Count)
        {
            return new Vector2(0.5f, 7.6f);
        }
        CarSheet s = CarCatalogue.Sheets[i];
        // X is the aim height and Y the distance. A car 5 long and 2 high is aimed at 0.84 and
        // viewed from 5.2 + 2.1 + 0.5 * 1.6 = 8.1; at a height of 1.5 or less the last term is
        // zero, so only length counts.
        return new Vector2(s.Height * 0.42f, 5.2f + s.Length * 0.42f + MathF.Max(0f, s.Height - 1.5f) * 1.6f);
    }

    /// <summary>The showroom hall: a floor, the back wall with light strips, and one lit platform per car. Returns the spots.</summary>
    private static Transform[] Showroom(Scene scene, int count)
    {
        SceneLighting light = SceneLighting.For(scene);
        light.AmbientColor = new Color(0.44f, 0.46f, 0.54f);
        light.FogEnabled = true;
        light.FogColor = new Color(0.035f, 0.045f, 0.075f);
        light.FogStart = 25f;
        light.FogEnd = 70f;
        Sun(new Vector3(48f, 200f, 0f), new Color(0.95f, 0.97f, 1f), 0.95f);

        // Max keeps the hall at 47 long even with no cars. Five cars give 75 centred on x = 14,
        // which leaves 23.5 of floor and wall beyond the first and last spot.
        float length = Math.Max(1, count) * SPOT_SPACING + 40f;
        float mid = (count - 1) * SPOT_SPACING / 2f;
        (Mesh solidMesh, Mesh glowMesh) = Scenery("showroom " + count, (solid, glow) =>
        {
            // Two meshes are filled side by side because they are drawn with different shaders:
            // solid as LIT, glow as EMISSIVE.
            solid.AddPlane(new Vector3(mid, 0f, 0f), new Vector2(length, 60f), C(0.11f, 0.115f, 0.145f));
            // The strip's top lies 0.008 above the floor plane; at the same height the two
            // surfaces would flicker against each other.
            solid.AddBox(new Vector3(mid, 0.004f, 0f), new Vector3(length, 0.008f, 7.4f), C(0.155f, 0.165f, 0.205f));
            solid.AddBox(new Vector3(mid, 4.5f, -9f), new Vector3(length, 9f, 0.6f), C(0.16f, 0.18f, 0.24f));
            // The wall's front face is at z = -9 + 0.3 = -8.7, so strips centred at -8.68 and 0.05
            // deep stand out by 0.045. Moving the wall means moving both strips.
            glow.AddBox(new Vector3(mid, 2.2f, -8.68f), new Vector3(length, 0.08f, 0.05f), C(0.22f, 0.82f, 0.54f));
            glow.AddBox(new Vector3(mid, 5.6f, -8.68f), new Vector3(length, 0.05f, 0.05f), C(0.35f, 0.5f, 0.9f));
            for (int i = 0; i < count; i++)
            {
                float x = i * SPOT_SPACING;
                solid.AddCylinder(new Vector3(x, 0.08f, 0f), 3f, 0.16f, Axis.Y, 40, C(0.17f, 0.185f, 0.23f));
                // The inner disc tops out at 0.163, just above the platform's 0.16, so it shows as
                // a lighter surface inside a darker rim.
                solid.AddCylinder(new Vector3(x, 0.158f, 0f), 2.78f, 0.01f, Axis.Y, 40, C(0.24f, 0.26f, 0.31f));
                // A radius 0.03 larger than the platform's makes this band show as a glowing ring
                // around its side.
                glow.AddCylinder(new Vector3(x, 0.13f, 0f), 3.03f, 0.03f, Axis.Y, 40, C(0.22f, 0.82f, 0.54f));
                // Pillars between the bays and a light bar over each.
                solid.AddBox(new Vector3(x + SPOT_SPACING / 2f, 3.5f, -7.9f), new Vector3(0.5f, 7f, 0.5f), C(0.16f, 0.175f, 0.22f));
                glow.AddBox(new Vector3(x, 6.2f, -1f), new Vector3(3.4f, 0.06f, 0.4f), C(1f, 0.96f, 0.9f));
            }
        });
        Static("Showroom", solidMesh, ShaderKind.LIT);
        Static("Showroom Lights", glowMesh, ShaderKind.EMISSIVE, 1.4f);

        var spots = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            float x = i * SPOT_SPACING;
            // The light bars above are only glowing geometry, so each spot also gets a Lamp, set
            // forward on the side the camera starts from.
            Lamp(null, new Vector3(x, 5f, 1.2f), new Color(1f, 0.95f, 0.88f), 1.1f, 10f);
            SceneObject spot = Obj("Spot " + (i + 1));
            // The height equals the platform's top (centre 0.08 plus half of 0.16), so a car
            // placed on the spot stands on it; change the two together.
            spot.Transform.SetPositionAndRotation(new Vector3(x, 0.16f, 0f), Quaternion.Identity);
            spots[i] = spot.Transform;
        }
        Floor(length + 40f);
        return spots;
    }

    /// <summary>
    /// The name, number, figures and progress labels start empty and are handed to one
    /// GarageCarInfo together with the controller, which is how they are tied to the current car.
    /// </summary>
    private static void GarageTopBar(GarageParts parts, UiRect browse)
    {
        GarageController garage = parts.Garage;
        parts.Back = MenuKit.Button(browse, "Menu", "MENU", MenuIcons.ChevronLeft, ButtonStyle.RAISED,
            new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(160f, 54f), garage.OnMenuButtonClick);

        Image plate = MenuKit.Card(browse, "Title Plate", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(420f, 88f), MenuTheme.PANEL);
        Text title = MenuKit.Label(plate, "Car Name", "", MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(400f, 44f));
        Text caption = MenuKit.Label(plate, "Car Number", "", MenuTheme.SMALL, MenuTheme.ACCENT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(400f, 24f));

        Image pill = MenuKit.Panel(browse, "Progress", MenuTheme.PANEL, 27f);
        pill.Rect.Place(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(260f, 54f));
        MenuKit.Icon(pill, "Star", MenuIcons.Star, MenuTheme.AMBER, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 24f);
        Text progress = MenuKit.Label(pill, "Label", "", MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(200f, 40f));

        Image stats = MenuKit.Card(browse, "Figures", Vector2.Zero, new Vector2(28f, 28f), new Vector2(290f, 150f), MenuTheme.PANEL);
        MenuKit.Label(stats, "Caption", "FIGURES", MenuTheme.SMALL, MenuTheme.TEXT_FAINT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(250f, 24f));
        Text figures = MenuKit.Label(stats, "Figures", "", MenuTheme.SMALL, MenuTheme.TEXT_MUTED, TextAlign.UPPER_LEFT,
            new Vector2(0f, 1f), new Vector2(20f, -42f), new Vector2(250f, 100f));

        GarageCarInfo info = plate.SceneObject.AddComponent<GarageCarInfo>();
        info.garage = garage;
        info.title = title;
        info.caption = caption;
        info.figures = figures;
        info.progress = progress;

        // The text is chosen per device; touch shares the keyboard line, as only the gamepad has a
        // case of its own.
        DeviceText.On(MenuKit.KeyHints(browse, ""), d => d == HintDevice.GAMEPAD
            ? "LB / RB  change car     Right stick  look around     B  menu"
            : "Q / E  change car     A / D  look around     Esc  menu");
    }

    /// <summary>
    /// Previous and Next call the controller directly, while Select also moves focus. The garage
    /// receives the Select button, the locked card and the rotate hint as objects of its own
    /// fields.
    /// </summary>
    private static void GarageCarControls(GarageParts parts, UiRect browse)
    {
        GarageController garage = parts.Garage;
        MenuKit.Button(browse, "Previous", "", MenuIcons.ChevronLeft, ButtonStyle.RAISED,
            new Vector2(0f, 0.5f), new Vector2(28f, 10f), new Vector2(76f, 76f), garage.Previous);
        MenuKit.Button(browse, "Next", "", MenuIcons.ChevronRight, ButtonStyle.RAISED,
            new Vector2(1f, 0.5f), new Vector2(-28f, 10f), new Vector2(76f, 76f), garage.Next);

        parts.Select = MenuKit.Button(browse, "Select", "SELECT", MenuIcons.Check, ButtonStyle.PRIMARY,
            new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(320f, 74f), null, MenuTheme.H2);
        // The button is made without an action because a click does two things in order: the
        // garage handles the selection, then focus moves to the first level button. If none has
        // been found yet, null is passed on.
        parts.Select.OnClick.AddListener(() =>
        {
            garage.Select();
            MenuKeys.FocusIfKeyboard(parts.FirstLevel?.GetComponent<Button>());
        });
        garage.selectButton = parts.Select.SceneObject;

        // Shares the Select button's anchor, offset and height, so the two overlap and only one
        // should be visible at a time; the garage is given both.
        Image locked = MenuKit.Card(browse, "Locked", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(460f, 74f), MenuTheme.PANEL_SOLID);
        MenuKit.Icon(locked, "Lock", MenuIcons.Lock, MenuTheme.AMBER, new Vector2(0f, 0.5f), new Vector2(22f, 0f), 34f);
        MenuKit.Label(locked, "Caption", "LOCKED", MenuTheme.SMALL, MenuTheme.AMBER, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(74f, 14f), new Vector2(360f, 22f));
        Text requirement = MenuKit.Label(locked, "Requirement", "", MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(74f, -10f), new Vector2(370f, 30f));
        garage.unavailableCarOverlay = MenuKit.Holder(locked);
        garage.unavailableText = requirement;

        Image hint = MenuKit.Panel(browse, "Rotate Hint", new Color(0.02f, 0.03f, 0.06f, 0.72f), 26f);
        // The Select button reaches from 60 to 134 above the bottom edge, so an offset of 160
        // leaves 26 between it and the hint.
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(380f, 52f));
        // Lets a drag that begins on the hint pass through, since dragging is the very thing it
        // explains.
        hint.PointerTarget = false;
        MenuKit.Icon(hint, "Icon", MenuIcons.Rotate, MenuTheme.ACCENT, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 30f);
        Text rotate = MenuKit.Label(hint, "Label", "Drag to look around the car", MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(310f, 36f));
        DeviceText.On(rotate, d => d switch
        {
            HintDevice.GAMEPAD => "Right stick: look around the car",
            HintDevice.TOUCH => "Drag to look around the car",
            _ => "Drag or A / D: look around",
        });
        garage.rotateHelpImage = hint.SceneObject;
    }

    /// <summary>The level list: a grid of level buttons over a dimmed showroom, with its two button templates.</summary>
    private static void GarageLevelList(GarageParts parts)
    {
        GarageController garage = parts.Garage;
        Canvas canvas = UiFactory.Canvas("Level List", PANEL_LAYER);
        Image scrim = MenuKit.Scrim(canvas, "Dim", new Color(0.02f, 0.03f, 0.06f, 0.8f));
        // Starts switched off, so the showroom is not dimmed while cars are browsed; the garage
        // gets it below as its background effect.
        scrim.Enabled = false;
        UiRect panel = UiFactory.Rect(canvas, "Levels").Stretch();

        Button back = MenuKit.Button(panel, "Back", "CARS", MenuIcons.ChevronLeft, ButtonStyle.RAISED,
            new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(160f, 54f), null);
        // The list closes first and focus moves afterwards, so that Select is back in view when it
        // receives focus. The back key follows the same order.
        back.OnClick.AddListener(() =>
        {
            garage.OnBackButtonPressed();
            MenuKeys.FocusIfKeyboard(parts.Select);
        });
        MenuKit.Label(panel, "Title", "Choose a level", MenuTheme.H1, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 1f), new Vector2(214f, -26f), new Vector2(600f, 44f));
        MenuKit.Label(panel, "Subtitle", "Park in the green bay, in P, without touching anything", MenuTheme.SMALL, MenuTheme.TEXT_MUTED,
            TextAlign.MIDDLE_LEFT, new Vector2(0f, 1f), new Vector2(216f, -68f), new Vector2(700f, 24f));

        Image sheet = MenuKit.Panel(panel, "Sheet", MenuTheme.PANEL);
        sheet.Rect.Stretch();
        // On a stretched rect a negative size trims the parent: 28 at each side and 87 at top and
        // bottom. The shift of -27 turns the latter into 114 above, which clears the heading, and
        // 60 below.
        sheet.Rect.SizeDelta = new Vector2(-56f, -174f);
        sheet.Rect.AnchoredPosition = new Vector2(0f, -27f);
        // The tiny alpha leaves the viewport practically invisible, so the sheet behind it
        // supplies the visible backing. Its size is 24 smaller both ways with the same shift,
        // which insets it by 12 all round.
        Image viewport = MenuKit.Panel(panel, "Grid", new Color(0f, 0f, 0f, 0.001f), 0f);
        viewport.Rect.Stretch();
        viewport.Rect.SizeDelta = new Vector2(-80f, -198f);
        viewport.Rect.AnchoredPosition = new Vector2(0f, -27f);
        ScrollView scroll = viewport.SceneObject.AddComponent<ScrollView>();
        UiRect content = UiFactory.Rect(viewport, "Content");
        // Pinned to the viewport's top edge at full width with a top pivot, so the content grows
        // downwards and the first row stays at the top.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = LevelCell;
        grid.Spacing = new Vector2(18f, 18f);
        grid.Constraint = GridConstraint.FIXED_COLUMNS;
        grid.ConstraintCount = LEVEL_COLUMNS;
        grid.ChildAlignment = TextAlign.UPPER_CENTER;
        grid.Padding = new UiPadding(8f);
        // Takes the content's height from its tiles, which the zero size above leaves open. Twelve
        // levels make 3 rows: 3 * 130 + 2 * 18 + 2 * 8 = 442.
        grid.FitToChildren = true;
        scroll.Content = content;
        scroll.WheelStep = 90f;

        GridKeyScroller keys = panel.SceneObject.AddComponent<GridKeyScroller>();
        keys.view = scroll;
        keys.columns = LEVEL_COLUMNS;
        // On the canvas, which stays active while the list is hidden: both run once the garage has made the buttons.
        canvas.SceneObject.AddComponent<LevelTileNames>().content = content.SceneObject;
        LevelTileRecords records = canvas.SceneObject.AddComponent<LevelTileRecords>();
        records.content = content.SceneObject;
        records.notice = LockedNotice(panel);
        canvas.SceneObject.AddComponent<LevelTileReplays>().content = content.SceneObject;
        FirstLevelFinder finder = canvas.SceneObject.AddComponent<FirstLevelFinder>();
        finder.content = content.SceneObject;
        // Writes into the shared parts, where the Select handler reads it on a later click.
        finder.found = o => parts.FirstLevel = o;

        MenuKit.KeyHints(panel, "Enter / A  play     Esc / B  back to the cars     Wheel or drag  scroll");

        // Everything the garage needs to fill and show the list goes through this config,
        // including the content object under which the tile components above look for buttons.
        GarageController.SelectLevel config = garage.selectLevelConfig;
        config.selectLevelPanel = panel.SceneObject;
        config.backgroundEffect = scrim;
        config.scrollViewContent = content.SceneObject;
        config.availableLevelButton = LevelButtonTemplate("Level", locked: false);
        config.unavailableLevelButton = LevelButtonTemplate("Locked Level", locked: true);
    }

    /// <summary>The tile's record at its top right: three small stars over the best time.</summary>
    private static void TileRecord(SceneObject tile)
    {
        // Only unlocked tiles get this record. The plate spans 8 to 58 below the tile's top,
        // enough for the stars and the time beneath them.
        var row = new SceneObject("Stars", tile.Transform);
        row.AddComponent<UiRect>().Place(new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(100f, 50f));
        Image plate = row.AddComponent<Image>();
        plate.Color = new Color(0.02f, 0.03f, 0.06f, 0.72f);
        plate.CornerRadius = 9f;
        plate.PointerTarget = false;
        for (int i = 0; i < Levels.LevelTargetTimes.MAX_STARS; i++)
        {
            var star = new SceneObject("Star " + (i + 1), row.Transform);
            // Stars 22 wide at a step of 25 start at 14, 39 and 64 and end at 86, which leaves 14
            // on both sides of the 100-wide plate. Another star count needs a new start or step.
            star.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(14f + i * 25f, -4f), new Vector2(22f, 22f));
            RawImage icon = star.AddComponent<RawImage>();
            icon.Texture = MenuIcons.Star;
            icon.Color = ResultStars.OPEN;
            icon.PointerTarget = false;
        }
        var best = new SceneObject("Best", tile.Transform);
        // A child of the tile, not of the plate, so its offset counts from the tile's corner: 34
        // is where the stars end (8 + 4 + 22).
        best.AddComponent<UiRect>().Place(new Vector2(1f, 1f), new Vector2(-8f, -34f), new Vector2(100f, 22f));
        Text time = best.AddComponent<Text>();
        time.FontSize = 15f;
        time.Color = MenuTheme.AMBER;
        time.Alignment = TextAlign.MIDDLE_CENTER;
    }

    /// <summary>The card near the bottom of the level list where a locked tile says what opens it.</summary>
    private static TimedNotice LockedNotice(UiRect panel)
    {
        Image card = MenuKit.Card(panel, "Locked Notice", new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(640f, 60f), MenuTheme.PANEL_SOLID);
        // Keeps the card from blocking the tiles it covers while it is shown.
        card.PointerTarget = false;
        MenuKit.Icon(card, "Lock", MenuIcons.Lock, MenuTheme.AMBER, new Vector2(0f, 0.5f), new Vector2(20f, 0f), 28f);
        Text line = MenuKit.Label(card, "Line", "", MenuTheme.BODY, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(560f, 44f));
        SceneObject holder = MenuKit.Holder(card);
        // Sits on the panel and not on the card, because the card's holder is switched off below
        // and the notice has to stay active to show it again.
        TimedNotice notice = panel.SceneObject.AddComponent<TimedNotice>();
        notice.card = holder;
        notice.text = line;
        notice.seconds = 4f;
        holder.SetActive(false);
        return notice;
    }

    /// <summary>A level button: its picture, then the number on a badge (the first child with a text), the name and, when locked, a lock.</summary>
    private static SceneObject LevelButtonTemplate(string name, bool locked)
    {
        SceneObject t = SceneObject.CreateTemplate(name);
        t.AddComponent<UiRect>().SizeDelta = LevelCell;
        Image picture = t.AddComponent<Image>();
        picture.Color = Color.white;
        Button b = t.AddComponent<Button>();
        ControlColors tints = MenuKit.Tints(ButtonStyle.PRIMARY);
        // Locked tiles are darkened, not see-through.
        tints.disabled = new Color(0.42f, 0.45f, 0.52f, 1f);
        b.Colors = tints;
        // A locked tile cannot be pressed, and being disabled is also what gives it the dark tint
        // set above.
        b.Interactable = !locked;

        // Must be created before the other children that carry a text (the name and the best
        // time), because the number is found as the first child with one.
        var number = new SceneObject("Number", t.Transform);
        number.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(46f, 36f));
        Image badge = number.AddComponent<Image>();
        badge.Color = locked ? new Color(0.08f, 0.09f, 0.13f, 0.9f) : MenuTheme.ACCENT;
        badge.CornerRadius = 9f;
        badge.PointerTarget = false;
        Text digits = number.AddComponent<Text>();
        digits.FontSize = MenuTheme.BODY;
        digits.Color = locked ? MenuTheme.TEXT_MUTED : MenuTheme.ON_ACCENT;
        digits.Alignment = TextAlign.MIDDLE_CENTER;

        // Spans the tile's full width along its bottom edge and comes before the name, so the name
        // reads against it and not against the picture.
        var band = new SceneObject("Band", t.Transform);
        UiRect bandRect = band.AddComponent<UiRect>();
        bandRect.AnchorMin = Vector2.Zero;
        bandRect.AnchorMax = new Vector2(1f, 0f);
        bandRect.Pivot = new Vector2(0.5f, 0f);
        bandRect.SizeDelta = new Vector2(0f, 34f);
        Image bandImage = band.AddComponent<Image>();
        bandImage.Color = new Color(0.02f, 0.03f, 0.06f, 0.72f);
        bandImage.PointerTarget = false;
        var title = new SceneObject("Name", t.Transform);
        UiRect titleRect = title.AddComponent<UiRect>();
        titleRect.AnchorMin = Vector2.Zero;
        titleRect.AnchorMax = new Vector2(1f, 0f);
        titleRect.Pivot = new Vector2(0.5f, 0f);
        // The width is relative to the tile: 208 - 20 = 188, a margin of 10 on each side within
        // the band.
        titleRect.SizeDelta = new Vector2(-20f, 34f);
        Text label = title.AddComponent<Text>();
        label.FontSize = MenuTheme.SMALL;
        label.Color = locked ? MenuTheme.TEXT_FAINT : MenuTheme.TEXT;
        label.Alignment = TextAlign.MIDDLE_LEFT;

        if (!locked)
        {
            TileRecord(t);
        }
        else
        {
            t.AddComponent<LockedLevelTile>();
            var lockIcon = new SceneObject("Lock", t.Transform);
            // Raised by 14 to sit near the middle of the picture area left above the 34-high band.
            lockIcon.AddComponent<UiRect>().Place(new Vector2(0.5f), new Vector2(0f, 14f), new Vector2(44f, 44f));
            RawImage icon = lockIcon.AddComponent<RawImage>();
            icon.Texture = MenuIcons.Lock;
            icon.Color = new Color(1f, 1f, 1f, 0.9f);
            icon.PointerTarget = false;
        }
        return t;
    }
}
