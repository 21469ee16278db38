/*
 * Builds the main menu scene from code in two stages. BuildMainMenu first makes an inactive root
 * that holds the menu's controller, then the canvas with its buttons, side menu, car card and
 * notices, and leaves the plaza and camera flights to a staged callback that switches the root on
 * at the end. The builder methods share one MainMenuParts, and MenuScreen has to run before
 * SideMenu and CarCard, as they hang their panels on the MenuGraphic it makes. Button clicks go to
 * methods of MainMenuController, while Escape goes through MainMenuBack, which closes one layer
 * per press.
 */
using Vela.Engine.Platform;

namespace Vela;

public static partial class MenuScenes
{
    /// <summary>The main menu's controls, as the builder hands them between its parts.</summary>
    private sealed class MainMenuParts
    {
        /// <summary>
        /// The fields marked null! are filled in build order: Menu and Canvas by BuildMainMenu, the
        /// main buttons and MenuGraphic by MenuScreen, the side panel's parts by SideMenu. Code
        /// that runs during the build may read a part only after its builder has run; the click and
        /// key callbacks come later and find them set.
        /// </summary>
        public MainMenuController Menu = null!;
        public Canvas Canvas = null!;
        public SceneObject MenuGraphic = null!;
        public Button Play = null!;
        public Button Multiplayer = null!;
        public Button Options = null!;
        public Button MoreGames = null!;
        public Button Rate = null!;
        public Button Exit = null!;
        public Button Toggle = null!;
        public RawImage PlayIcon = null!;
        public RawImage OptionsIcon = null!;
        public RawImage[] SideIcons = [];
        public UiRect SidePanel = null!;
        public CollapsingMenuController SideMenu = null!;
        /// <summary>
        /// Stays null until Back is pressed on the bare menu; MainMenuBack then makes the dialog
        /// and keeps it here for the next press.
        /// </summary>
        public SceneObject? ExitDialog;
    }

    /// <summary>
    /// The first frame shows the menu itself over black, ready for a click or a key; the plaza, the
    /// camera flights and the car are built in the next frame behind it (the scenery fades in from
    /// black anyway), and only then does the menu's controller start, as it shows the car there.
    /// </summary>
    private static void BuildMainMenu(Scene scene)
    {
        GameSettings.ApplyAtStartup();
        SceneObject backdrop = Backdrop();
        var parts = new MainMenuParts();
        var root = Obj("Main Menu");
        // Switched off before the controller is added, so that the controller does not start yet.
        // It needs spawnPoint and defaultCar, which BuildMainMenuScenery sets in the staged
        // callback.
        root.SetActive(false);
        // The controller has to exist before the screen does, because the buttons made below are
        // bound straight to its methods.
        parts.Menu = root.AddComponent<MainMenuController>();

        parts.Canvas = RootCanvas("Main Menu UI", MENU_LAYER);
        // Must come first of the three: it creates parts.MenuGraphic, under which SideMenu and
        // CarCard place their panels.
        MenuScreen(parts);
        SideMenu(parts);
        CarCard(parts);

        MainMenuController menu = parts.Menu;
        menu.menuGraphic = parts.MenuGraphic;
        menu.SetStoreLinks(StoreLinks.Default);
        menu.linkNotice = LinkNoticeCard(parts);
        // Hands over a builder instead of a panel, so the options cost nothing until they are
        // opened. parts.Options is read when the builder runs, and is the button that gets the
        // focus back when the options close.
        menu.SetOptionsBuilder(m => BuildOptions(m, parts.Options));
        menu.tutorials = Tutorials(parts);

        var input = Obj("Main Menu Keys");
        MenuKeys keys = input.AddComponent<MenuKeys>();
        keys.onBack = () => MainMenuBack(parts);
        // While a key is being captured for a binding, the menu's own keys are suspended, so that
        // the press does not also count as Back.
        keys.suspended = () => KeyCapture.Active;
        FocusOnStart focus = input.AddComponent<FocusOnStart>();
        focus.target = parts.Play;
        // Has to follow the line that targets Play: when there is trouble to tell, it replaces
        // that target with the notice's OK button, and the other order would give the first focus
        // to Play behind the notice.
        ProfileTroubleDialog(parts, focus);

        // The order inside the callback matters. The scenery comes first because it fills in the
        // controller's spawn point and default car, the backdrop goes once there is something
        // behind it to see, and the root is switched on last, which lets the controller start with
        // all of it in place.
        Staged("Main Menu", () =>
        {
            BuildMainMenuScenery(scene, menu);
            SceneObject.Destroy(backdrop);
            root.SetActive(true);
        });
    }

    /// <summary>Black under the menu until the scenery is there.</summary>
    private static SceneObject Backdrop()
    {
        // One layer below the scenery's fade canvas, which BackgroundShow puts on FADE_LAYER. The
        // backdrop takes neither keyboard navigation nor the pointer, so the menu can be used
        // while it is up.
        Canvas canvas = UiFactory.Canvas("Backdrop", FADE_LAYER - 1);
        canvas.KeyboardNavigation = false;
        MenuKit.Scrim(canvas, "Black", Color.black).PointerTarget = false;
        return canvas.SceneObject;
    }

    /// <summary>
    /// Offsets from the top-left corner, with y pointing up: 40 units in from the left and 36 down.
    /// </summary>
    private static readonly Vector2 BRAND_CORNER = new(40f, -36f);

    /// <summary>
    /// Runs in the staged callback while the controller's root is still inactive. The camera starts
    /// at the first flight's From point, BuildFlights gets that camera, and the flights it returns
    /// go on to BackgroundShow.
    /// </summary>
    private static void BuildMainMenuScenery(Scene scene, MainMenuController menu)
    {
        Transform spot = BuildPlaza(scene);
        Camera camera = MainCamera(Flights[0].From, CarMiddle, 50f, CameraClear.SKY);
        MovingCameraController[] flights = BuildFlights(camera);

        var gestures = Obj("Gestures");
        gestures.AddComponent<GestureDetector>();
        BackgroundShow(flights);

        // Both values must be set before BuildMainMenu activates the root, as the controller shows
        // the car there when it starts. defaultCar may be null, when the catalogue is empty.
        menu.spawnPoint = spot;
        menu.defaultCar = DefaultCar();
    }

    /// <summary>
    /// Static, so it outlives the scene: coming back to the main menu builds a new one but does not
    /// tell the same trouble again.
    /// </summary>
    private static bool troubleTold;

    /// <summary>
    /// A static field would otherwise keep its value as long as the process lives, so its reset is
    /// registered with the engine. A class can have just one static constructor, whatever number of
    /// partial pieces it has, so another static of MenuScenes that needs a reset has to be
    /// registered here too.
    /// </summary>
    static MenuScenes() => Vela.Engine.Hosting.EngineReset.Register(static () => troubleTold = false);

    /// <summary>Once a run, when the profile was set aside or cannot be saved: what happened, in plain words, with the file's path.</summary>
    private static void ProfileTroubleDialog(MainMenuParts parts, FocusOnStart focus)
    {
        // With no trouble the method leaves troubleTold false, so trouble that turns up later in
        // the run can still be told the next time the menu is built.
        if (troubleTold || ProfileStore.Current.Trouble is not { } trouble)
        {
            return;
        }
        troubleTold = true;
        Canvas canvas = UiFactory.Canvas("Profile Notice", DIALOG_LAYER);
        MenuKit.Scrim(canvas, "Scrim");
        Image card = MenuKit.Card(canvas, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 320f), MenuTheme.PANEL_SOLID);
        MenuKit.Label(card, "Title", "About your profile", MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(680f, 40f));
        Text body = MenuKit.Label(card, "Body", trouble, MenuTheme.BODY, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(700f, 130f));
        body.Wrap = true;
        SceneObject dialog = canvas.SceneObject;
        Button ok = MenuKit.Button(card, "OK", "OK", null, ButtonStyle.PRIMARY, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(190f, 56f), () =>
        {
            // The notice is hidden, not destroyed. The focus target is set back to Play as well,
            // since it still names the OK button, which has just gone out of sight.
            dialog.SetActive(false);
            focus.target = parts.Play;
            MenuKeys.FocusIfKeyboard(parts.Play);
        });
        // The menu's first focus goes to the notice while it is up, and stays in it.
        focus.target = ok;
        canvas.SceneObject.AddComponent<ModalFocus>().first = ok;
    }

    /// <summary>A card at the bottom of the menu that says so, with the link, when a store link cannot be opened.</summary>
    private static LinkNotice LinkNoticeCard(MainMenuParts parts)
    {
        // Right of the car card, over the key hints.
        Image card = MenuKit.Card(parts.Canvas, "Link Notice", new Vector2(1f, 0f), new Vector2(-24f, 64f), new Vector2(760f, 84f), MenuTheme.PANEL_SOLID);
        // The card lets the pointer through, so it does not block clicks while it is shown.
        card.PointerTarget = false;
        Text line = MenuKit.Label(card, "Line", "", MenuTheme.SMALL, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f), Vector2.Zero, new Vector2(720f, 76f));
        line.Wrap = true;
        // The holder is what gets switched on and off, so it, and not the card, is handed to the
        // timed notice below.
        SceneObject holder = MenuKit.Holder(card);
        holder.SetActive(false);
        // Both components go on the controller's object, which is still inactive here. That leaves
        // time to set the card, text and duration before they start together with the controller.
        LinkNotice links = parts.Menu.SceneObject.AddComponent<LinkNotice>();
        links.notice = parts.Menu.SceneObject.AddComponent<TimedNotice>();
        links.notice.card = holder;
        links.notice.text = line;
        links.notice.seconds = 10f;
        return links;
    }

    /// <summary>The first car of the catalogue, shown and stored when the profile names no loadable car.</summary>
    private static SceneObject? DefaultCar()
    {
        // An empty folder gives null instead of a failing index. Otherwise the choice depends on
        // the order in which ResourceStore lists the folder, as nothing is sorted here.
        string[] cars = ResourceStore.List(VelaResources.Cars.FOLDER);
        return cars.Length == 0 ? null : ResourceStore.Load<SceneObject>(cars[0]);
    }

    /// <summary>Seconds of each half of the dip to black between two background flights.</summary>
    public const float SCENERY_DIP_SECONDS = 0.4f;

    /// <summary>The camera flights and the black picture that hides each change of flight, under the menu's canvas.</summary>
    private static void BackgroundShow(MovingCameraController[] flights)
    {
        // The fade picture covers the whole scene, so both its canvas and its image are kept out
        // of the input: no keyboard navigation and no pointer target.
        Canvas fadeCanvas = RootCanvas("Scenery Fade", FADE_LAYER);
        fadeCanvas.KeyboardNavigation = false;
        Image fade = UiFactory.Panel(fadeCanvas, "Fade", Color.black);
        fade.Rect.Stretch();
        fade.PointerTarget = false;
        var show = Obj("Background Show");
        MainMenuCameraController controller = show.AddComponent<MainMenuCameraController>();
        // A quick dip that is black only at the cut itself, instead of seconds of black screen.
        controller.animationConfig.fadeAnimationDurationSeconds = SCENERY_DIP_SECONDS;
        // The path length the camera covers during one half of the dip: time multiplied by speed.
        // At a speed of 5 units a second, 0.4 seconds would give 2 units. Deriving it keeps the
        // fade matched to the flight when either constant changes.
        controller.animationConfig.startFadeOnPathDistance = SCENERY_DIP_SECONDS * FLIGHT_SPEED;
        controller.fadeSprite = fade;
        controller.movingCameras = flights;
    }

    /// <summary>
    /// Fills MenuGraphic, Play, PlayIcon, Multiplayer, Options and OptionsIcon in the parts.
    /// MenuGraphic is the full-screen parent of what is made here, so hiding that one object hides
    /// the screen together with the side panel and the car card.
    /// </summary>
    private static void MenuScreen(MainMenuParts parts)
    {
        UiRect screen = UiFactory.Rect(parts.Canvas, "Menu").Stretch();
        parts.MenuGraphic = screen.SceneObject;

        UiRect shadeRect = UiFactory.Rect(screen, "Shade");
        shadeRect.AnchorMin = Vector2.Zero;
        shadeRect.AnchorMax = new Vector2(0f, 1f);
        shadeRect.Pivot = new Vector2(0f, 0.5f);
        // The anchors span the left edge from bottom to top, so the size means two things: 760 is
        // a width in units, and the 0 adds nothing to the full height.
        shadeRect.SizeDelta = new Vector2(760f, 0f);
        RawImage shade = shadeRect.SceneObject.AddComponent<RawImage>();
        shade.Texture = MenuIcons.SideShade;
        shade.Color = new Color(1f, 1f, 1f, 0.78f);
        shade.PointerTarget = false;

        Brand(screen, BRAND_CORNER);

        MainMenuController menu = parts.Menu;
        parts.Play = MenuKit.Button(screen, "Play", "PLAY", MenuIcons.Play, ButtonStyle.PRIMARY,
            new Vector2(0f, 0.5f), new Vector2(40f, 44f), new Vector2(340f, 84f), menu.OnPlayButtonPressed, MenuTheme.H2);
        // The icon is looked up by the child name "Icon" that the button gets from MenuKit. The
        // null-forgiving marks check nothing, so if that child were renamed or left out, building
        // the menu would fail here.
        parts.PlayIcon = parts.Play.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<RawImage>()!;
        MenuKit.Label(parts.Play, "Hint", "Garage and levels", MenuTheme.SMALL, new Color(0.03f, 0.13f, 0.08f, 0.7f), TextAlign.MIDDLE_RIGHT,
            new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(150f, 30f));
        parts.Multiplayer = MenuKit.Button(screen, "Multiplayer", "MULTIPLAYER", MenuIcons.Online, ButtonStyle.BLUE,
            new Vector2(0f, 0.5f), new Vector2(40f, -42f), new Vector2(340f, 64f), menu.OnMultiplayerButtonPressed);
        MenuKit.Label(screen, "Multiplayer Hint", "Race a friend: the first to park wins", MenuTheme.SMALL, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(44f, -92f), new Vector2(420f, 26f));
        MenuKit.Button(screen, "LapRace", "LAP RACE", MenuIcons.Online, ButtonStyle.BLUE,
            new Vector2(0f, 0.5f), new Vector2(40f, -132f), new Vector2(340f, 64f), menu.OnLapRaceButtonPressed);
        MenuKit.Label(screen, "LapRace Hint", "Up to six cars, two laps, weapons on", MenuTheme.SMALL, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(44f, -182f), new Vector2(420f, 26f));

        parts.Options = MenuKit.Button(screen, "Options", "", MenuIcons.Gear, ButtonStyle.RAISED,
            new Vector2(1f, 1f), new Vector2(-32f, -32f), new Vector2(64f, 64f), null);
        parts.Options.OnClick.AddListener(menu.OnOptionsButtonPressed);
        parts.OptionsIcon = parts.Options.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<RawImage>()!;

        // The hints are worded once for the device in use now, and the same wording function is
        // passed to DeviceText so that it can word them again for another device.
        DeviceText.On(MenuKit.KeyHints(screen, DeviceWords.MenuKeys(LastDevice.Hint)), DeviceWords.MenuKeys);
        MenuKit.Label(screen, "Version", "v" + Application.Version, MenuTheme.SMALL, MenuTheme.TEXT_FAINT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0f), new Vector2(44f, 10f), new Vector2(200f, 24f));
    }

    /// <summary>The parking sign, the game's name and the tagline, from a top-left corner.</summary>
    private static void Brand(Component parent, Vector2 topLeft)
    {
        // All three pieces are offset from the same corner. The logo is 64 wide and the title
        // starts at 80, which leaves a gap of 16; from BRAND_CORNER the title lands at (120, -38).
        MenuKit.Icon(parent, "Logo", MenuIcons.ParkingSign, MenuTheme.BLUE, new Vector2(0f, 1f), topLeft, 64f);
        MenuKit.Label(parent, "Title", "VELA PARKING", 40f, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 1f), topLeft + new Vector2(80f, -2f), new Vector2(520f, 44f));
        MenuKit.Label(parent, "Tagline", "Park it right. Park it first.", MenuTheme.SMALL, MenuTheme.ACCENT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 1f), topLeft + new Vector2(82f, -44f), new Vector2(520f, 24f));
    }

    /// <summary>The collapsing side menu on the right edge: its left fifth, the icons, stays when it is tucked away.</summary>
    private static void SideMenu(MainMenuParts parts)
    {
        MainMenuController menu = parts.Menu;
        Image panel = MenuKit.Panel(parts.MenuGraphic.Transform.GetComponent<UiRect>()!, "Side Menu", MenuTheme.PANEL);
        // The 250 units of height hold the four rows of SideRow: the last one ends 224 below the
        // top, which leaves 26. Another row of 52 would need a taller panel.
        panel.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-24f, -6f), new Vector2(240f, 250f));
        parts.SidePanel = panel.Rect;

        (Button toggle, RawImage toggleIcon, Text toggleLabel) = SideRow(panel, "Toggle", "Hide", MenuIcons.ChevronRight, MenuTheme.TEXT_MUTED, 0, null);
        MenuKit.Divider(panel, "Divider", new Vector2(0.5f, 1f), new Vector2(0f, -64f), 216f);
        (parts.MoreGames, RawImage more, _) = SideRow(panel, "More Games", "More games", MenuIcons.Grid, MenuTheme.TEXT, 1, menu.OnMoreGamesButtonPressed);
        (parts.Rate, RawImage rate, _) = SideRow(panel, "Rate", "Rate us", MenuIcons.Star, MenuTheme.AMBER, 2, menu.OnRateGameButtonPressed);
        (parts.Exit, RawImage exit, _) = SideRow(panel, "Exit", "Exit", MenuIcons.Power, MenuTheme.DANGER, 3, menu.OnExitButtonPressed);
        parts.Toggle = toggle;
        parts.SideIcons = [more, rate, exit];

        // The controller's object hangs on the canvas, not on the panel it moves or on
        // MenuGraphic, so hiding either of those does not switch it off.
        var controllerObj = new SceneObject("Side Menu Controller", parts.Canvas.Transform);
        CollapsingMenuController side = controllerObj.AddComponent<CollapsingMenuController>();
        side.hidableObjects = [panel.Rect];
        side.canvas = parts.Canvas;
        side.collapseAnimationSeconds = 0.45f;
        parts.SideMenu = side;

        SideMenuToggle toggler = controllerObj.AddComponent<SideMenuToggle>();
        toggler.menu = side;
        toggler.icon = toggleIcon;
        toggler.label = toggleLabel;
        // SideRow got no click action for this row, because the toggler needs the icon and label
        // that SideRow returns; the listener can be added once both exist.
        toggle.OnClick.AddListener(toggler.Toggle);
    }

    private static (Button Button, RawImage Icon, Text Label) SideRow(Image panel, string name, string label, Texture icon, Color ink, int row, Action? onClick)
    {
        // Row 0, the toggle, sits 8 below the top; the others start under the divider at 72 and go
        // down by 52, a height of 48 and a gap of 4. Rows 1, 2 and 3 thus start at -72, -124 and
        // -176. The divider at -64 lies midway between the toggle's end at -56 and row 1.
        float top = row == 0 ? -8f : -72f - (row - 1) * 52f;
        Button b = MenuKit.Button(panel, name, "", null, ButtonStyle.GHOST, new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(228f, 48f), onClick);
        // The icon must fit in the strip that stays visible, a fifth of 240 or 48 units. The row
        // is inset by 6 and the icon by 12 more, so it spans 18 to 42, while the label starts at
        // 62 and is tucked away.
        RawImage img = MenuKit.Icon(b, "Icon", icon, ink, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 24f);
        Text text = MenuKit.Label(b, "Label", label, MenuTheme.BODY, row == 0 ? MenuTheme.TEXT_MUTED : MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(160f, 40f));
        return (b, img, text);
    }

    /// <summary>The card of the player's car in the bottom-left corner.</summary>
    private static void CarCard(MainMenuParts parts)
    {
        UiRect screen = parts.MenuGraphic.GetComponent<UiRect>()!;
        Image card = MenuKit.Card(screen, "Car Card", Vector2.Zero, new Vector2(40f, 40f), new Vector2(400f, 100f), MenuTheme.PANEL);
        UiRect iconRect = UiFactory.Rect(card, "Car Icon").Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(128f, 64f));
        RawImage icon = iconRect.SceneObject.AddComponent<RawImage>();
        icon.PointerTarget = false;
        // The picture starts disabled and the name and progress start empty, so the card shows
        // just its caption until these are filled in. CarBadge gets references to all three below.
        icon.Enabled = false;
        MenuKit.Label(card, "Caption", "YOUR CAR", MenuTheme.SMALL, MenuTheme.ACCENT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(160f, 28f), new Vector2(230f, 24f));
        Text name = MenuKit.Label(card, "Name", "", MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(230f, 34f));
        Text progress = MenuKit.Label(card, "Progress", "", MenuTheme.SMALL, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 0.5f), new Vector2(160f, -28f), new Vector2(230f, 24f));
        CarBadge badge = card.SceneObject.AddComponent<CarBadge>();
        badge.carName = name;
        badge.icon = icon;
        badge.progress = progress;
    }

    /// <summary>Escape / B: closes what lies on top, and on the bare menu asks whether to quit.</summary>
    private static void MainMenuBack(MainMenuParts parts)
    {
        // Tests the layers from the top down and returns after the first one it closes, so one
        // press takes away one layer. A new overlay needs its test placed by where it lies, or
        // Back would close something underneath it.
        MainMenuController menu = parts.Menu;
        // IsAlive covers the time before the dialog is first made, when the field is null.
        if (parts.ExitDialog.IsAlive() && parts.ExitDialog!.ActiveSelf)
        {
            parts.ExitDialog.SetActive(false);
            MenuKeys.FocusIfKeyboard(parts.Play);
            return;
        }
        // A negative number means that no tutorial is open; 0 is already the first one.
        int step = menu.ShownTutorial;
        if (step >= 0)
        {
            menu.HideTutorial(step);
            MenuKeys.FocusIfKeyboard(parts.Play);
            return;
        }
        MainMenuController.Options options = menu.optionsController;
        // Tested before the options themselves, because the hand chooser lies on top of their card
        // and would otherwise take the whole panel with it. The pattern is also false for null,
        // which is the case until the options have been built.
        if (options.controlsTypeGraphics is { ActiveSelf: true })
        {
            options.controlsTypeGraphics.SetActive(false);
            return;
        }
        if (options.active)
        {
            menu.OnExitOptionsPressed();
            MenuKeys.FocusIfKeyboard(parts.Options);
            return;
        }
        parts.ExitDialog ??= ExitDialog(parts);
        parts.ExitDialog.SetActive(true);
        // Takes the first button the search finds. Stay is created before Quit, so putting another
        // button ahead of it can change what Enter does on the open dialog.
        MenuKeys.FocusIfKeyboard(parts.ExitDialog.GetComponentInChildren<Button>());
    }

    /// <summary>"Leave Vela Parking?", made on first need.</summary>
    private static SceneObject ExitDialog(MainMenuParts parts)
    {
        Canvas canvas = UiFactory.Canvas("Exit Dialog", DIALOG_LAYER);
        // Returned inactive; MainMenuBack stores it and then activates it, on this first use and
        // on later ones.
        canvas.SceneObject.SetActive(false);
        MenuKit.Scrim(canvas, "Scrim");
        Image card = MenuKit.Card(canvas, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(460f, 210f), MenuTheme.PANEL_SOLID);
        MenuKit.Label(card, "Title", "Leave " + GameIdentity.PRODUCT_NAME + "?", MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(420f, 40f));
        MenuKit.Label(card, "Body", "Your cars and levels are saved.", MenuTheme.BODY, MenuTheme.TEXT_MUTED, TextAlign.MIDDLE_CENTER,
            new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(420f, 30f));
        SceneObject dialog = canvas.SceneObject;
        MenuKit.Button(card, "Stay", "STAY", null, ButtonStyle.RAISED, new Vector2(0.5f, 0f), new Vector2(-104f, 30f), new Vector2(190f, 56f), () =>
        {
            dialog.SetActive(false);
            MenuKeys.FocusIfKeyboard(parts.Play);
        });
        MenuKit.Button(card, "Quit", "QUIT", MenuIcons.Power, ButtonStyle.DANGER, new Vector2(0.5f, 0f), new Vector2(104f, 30f), new Vector2(190f, 56f),
            parts.Menu.OnExitButtonPressed);
        return dialog;
    }
}
