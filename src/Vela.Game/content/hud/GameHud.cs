namespace Vela;

/// <summary>
/// The driving screen (the game controller's <c>gameLevelContainer</c>): the level card with the
/// stage indicators and the clock at the top left, the view and pause buttons at the top right, the
/// P R N D gear selector at the bottom centre with the tutorial hints above it. Keys do not move
/// focus here: they drive the car.
/// </summary>
public static class GameHud
{
    public const string CANVAS_NAME = "Game HUD";
    public const string CONTAINER_NAME = "Game Level";

    private static readonly string[] GearNames = ["P", "R", "N", "D"];

    private const float SLOT = 92f;
    private const float EDGE = 16f;

    /// <summary>Builds the HUD in the scene being built and wires it to the game controller, the camera and the pause menu.</summary>
    public static GameHudStatus Build(GameController game, GameCameraController? camera, GamePause pause)
    {
        Canvas canvas = UiFactory.Canvas(CANVAS_NAME, HudStyle.HUD_SORT_ORDER);
        canvas.KeyboardNavigation = false;
        UiRect container = UiFactory.Rect(canvas, CONTAINER_NAME).Stretch();
        game.gameLevelContainer = container.SceneObject;

        GameHudStatus status = canvas.SceneObject.AddComponent<GameHudStatus>();
        status.game = game;
        LevelCard(container, game, status);
        TopButtons(container, camera, pause);
        GearSelector(container, game);
        Readout(container, game.Session);
        Hints(container, game, status);
        return status;
    }

    private static void LevelCard(UiRect parent, GameController game, GameHudStatus status)
    {
        Image card = UiFactory.Panel(parent, "Level Card", HudStyle.CARD, 14f);
        card.Rect.Place(new Vector2(0f, 1f), new Vector2(EDGE, -EDGE), new Vector2(400f, 116f));
        card.PointerTarget = false;

        Text title = HudStyle.Label(card, "Title", "", 24f, HudStyle.TEXT, TextAlign.MIDDLE_LEFT);
        title.Rect.Place(new Vector2(0f, 1f), new Vector2(18f, -10f), new Vector2(364f, 34f));
        Text detail = HudStyle.Label(card, "Detail", "", 16f, HudStyle.MUTED, TextAlign.MIDDLE_LEFT);
        detail.Rect.Place(new Vector2(0f, 1f), new Vector2(18f, -48f), new Vector2(250f, 24f));
        Text clock = HudStyle.Label(card, "Clock", "0:00.0", 26f, HudStyle.TEXT, TextAlign.MIDDLE_RIGHT);
        clock.Rect.Place(new Vector2(1f, 1f), new Vector2(-18f, -44f), new Vector2(110f, 32f));

        UiRect stages = UiFactory.Rect(card, "Stages");
        stages.Place(new Vector2(0f, 0f), new Vector2(18f, 14f), new Vector2(364f, 16f));
        HorizontalLayoutGroup row = stages.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildAlignment = TextAlign.MIDDLE_LEFT;
        game.indicatorsContainer = stages.Transform;
        game.indicatorPrefab = StageIndicatorTemplate();
        game.reachedColor = HudStyle.STAGE_REACHED;
        game.inactiveColor = HudStyle.STAGE_OPEN;

        status.title = title;
        status.detail = detail;
        status.clock = clock;
    }

    /// <summary>One stage: a pill that turns green when its end point is parked.</summary>
    internal static SceneObject StageIndicatorTemplate()
    {
        SceneObject root = SceneObject.CreateTemplate("Stage");
        root.AddComponent<UiRect>().SetSize(new Vector2(44f, 12f));
        Image pill = root.AddComponent<Image>();
        pill.CornerRadius = 6f;
        pill.Color = HudStyle.STAGE_OPEN;
        pill.PointerTarget = false;
        return root;
    }

    private static void TopButtons(UiRect parent, GameCameraController? camera, GamePause pause)
    {
        ViewButton(parent, camera).Rect.Place(new Vector2(1f, 1f), new Vector2(-EDGE - 64f - 10f, -EDGE), new Vector2(150f, 56f));
        Button pauseButton = HudStyle.Button(parent, "Pause Button", "II", pause.Pause, fontSize: 24f);
        pauseButton.Rect.Place(new Vector2(1f, 1f), new Vector2(-EDGE, -EDGE), new Vector2(64f, 56f));
    }

    /// <summary>The view button of every driving screen: seat, orbit, chase.</summary>
    public static Button ViewButton(UiRect parent, GameCameraController? camera)
    {
        Button view = HudStyle.Button(parent, "View Button", "VIEW  (C)", () => camera?.ChangeView(), fontSize: 20f);
        if (view.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            DeviceText.On(label, d => d == HintDevice.TOUCH ? "VIEW" : "VIEW  (" + DeviceWords.ActionName(DriveAction.CHANGE_VIEW, d) + ")");
        }
        return view;
    }

    /// <summary>P R N D in a row; the slider's handle is the highlight behind the selected gear, dragged or pressed with the mouse.</summary>
    private static void GearSelector(UiRect parent, GameController game) =>
        BuildGearSelector(parent, game.transmissionConfig, game.SetCurrenttransmissionType);

    /// <summary>
    /// The gear selector shared by the single-player game and the online race: a whole-number
    /// slider over P R N D labels, wired into <paramref name="config"/>, reporting to <paramref name="onChanged"/>.
    /// </summary>
    public static Slider BuildGearSelector(UiRect parent, GameController.Transmission config, Action<float> onChanged)
    {
        float width = SLOT * GearNames.Length;
        Slider slider = UiFactory.Slider(parent, "Gear Selector", 0f, GearNames.Length - 1, wholeNumbers: true);
        slider.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(width, 78f));
        slider.Navigation = NavigationMode.NONE;
        if (slider.GetComponent<Image>() is { } track)
        {
            track.Color = HudStyle.CARD;
            track.CornerRadius = 16f;
        }
        if (slider.FillRect?.SceneObject.GetComponent<Image>() is { } fill)
        {
            fill.Color = Color.clear;
        }
        // The handle travels between the middles of the first and last slot.
        if (slider.HandleRect is { } handle)
        {
            if (handle.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } area)
            {
                area.Stretch();
                area.SizeDelta = new Vector2(-SLOT, -12f);
            }
            handle.SizeDelta = new Vector2(SLOT - 12f, 0f);
            if (handle.SceneObject.GetComponent<Image>() is { } knob)
            {
                knob.Color = HudStyle.ACCENT.WithAlpha(0.85f);
                knob.CornerRadius = 12f;
            }
        }
        var labels = new Text[GearNames.Length];
        for (int i = 0; i < GearNames.Length; i++)
        {
            Text label = HudStyle.Label(slider, "Gear " + GearNames[i], GearNames[i], 38f, HudStyle.GEAR_IDLE);
            label.Rect.Place(new Vector2(0f, 0.5f), new Vector2(SLOT * i, 0f), new Vector2(SLOT, 70f));
            label.PointerTarget = false;
            labels[i] = label;
        }
        Text keys = HudStyle.Label(slider, "Gear Keys", "GEAR  Q / E  ·  1-4", 14f, HudStyle.MUTED);
        DeviceText.On(keys, DeviceWords.GearLine);
        keys.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(width, 18f));

        slider.OnValueChanged.AddListener(onChanged);
        config.transmissionSlider = slider;
        config.transmissionIndicators = labels;
        config.defaultColor = HudStyle.GEAR_IDLE;
        config.selectedColor = HudStyle.TEXT;
        return slider;
    }

    /// <summary>
    /// The speed beside the gear selector and the parking status line above the hints, shared by
    /// the single-player game and the online race.
    /// </summary>
    public static DrivingReadout Readout(UiRect parent, DrivingSession session)
    {
        Image box = UiFactory.Panel(parent, "Speed", HudStyle.CARD, 16f);
        box.Rect.Place(new Vector2(0.5f, 0f), new Vector2(SLOT * GearNames.Length * 0.5f + 86f, 22f), new Vector2(140f, 78f));
        box.PointerTarget = false;
        Text speed = HudStyle.Label(box, "Value", "0", 38f, HudStyle.TEXT);
        speed.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(130f, 44f));
        Text unit = HudStyle.Label(box, "Unit", "km/h", 15f, HudStyle.MUTED);
        unit.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(130f, 20f));

        Image card = UiFactory.Panel(parent, "Parking Status", HudStyle.CARD_SOLID, 14f);
        card.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 212f), new Vector2(520f, 48f));
        card.PointerTarget = false;
        Text line = HudStyle.Label(card, "Text", "", 21f, HudStyle.TEXT);
        line.Rect.Stretch(8f);
        card.SceneObject.SetActive(false);

        DrivingReadout readout = parent.SceneObject.AddComponent<DrivingReadout>();
        readout.session = session;
        readout.speedText = speed;
        readout.unitText = unit;
        readout.statusPanel = card.SceneObject;
        readout.statusText = line;
        return readout;
    }

    private static void Hints(UiRect parent, GameController game, GameHudStatus status)
    {
        (SceneObject drive, Text driveText) = Hint(parent, "Drive Hint");
        (SceneObject park, Text parkText) = Hint(parent, "Parking Hint");
        game.transmissionConfig.driveHelpIndicator = drive;
        game.transmissionConfig.parkingHelpIndicator = park;
        status.driveHint = driveText;
        status.parkingHint = parkText;
    }

    private static (SceneObject Panel, Text Text) Hint(UiRect parent, string name)
    {
        Image card = UiFactory.Panel(parent, name, new Color(0.05f, 0.22f, 0.12f, 0.9f), 14f);
        card.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 146f), new Vector2(640f, 54f));
        card.PointerTarget = false;
        Text text = HudStyle.Label(card, "Text", "", 22f, HudStyle.TEXT);
        text.Rect.Stretch(10f);
        card.SceneObject.SetActive(false);
        return (card.SceneObject, text);
    }
}
