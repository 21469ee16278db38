/*
 * Builds the online parking race scene in code; Register in this class hands BuildRace to the
 * scene registry as the builder for MULTIPLAYER_GAME. BuildRace creates the world objects and a
 * NetRaceManager1, and the helper methods then build the interface and store the pieces in that
 * manager's fields. Control comes back through the buttons, whose callbacks call the manager's
 * LeaveGame and CloseGame. The manager's object stays inactive until the wiring is finished, and
 * canvas children are created in the order they should be drawn.
 */
using Vela.Network;
using Vela.Engine.UI;

namespace Vela;

// The online parking race scene: level and car containers, camera, HUD, waiting overlay, result panels.
public static partial class OnlineScenes
{
    /// <summary>
    /// Title strip colours of the two result panels, slightly see-through at 0.92 alpha.
    /// </summary>
    private static readonly Color WIN = Palette.ACCENT.WithAlpha(0.92f);
    private static readonly Color LOSS = Palette.DANGER.WithAlpha(0.92f);

    private static void BuildRace(Scene scene)
    {
        // The opponent's car must not count as an obstacle, whatever set the layers before.
        OnlineContent.ApplyOpponentLayer();
        Sun();
        var level = new SceneObject("Level");
        var input = new SceneObject("Input");
        GameCameraController camera = GameCameraRig.Build();
        // The free orbit turns and zooms by drags and pinches, as in the single-player game.
        new SceneObject("Gestures").AddComponent<GestureDetector>();

        var root = new SceneObject("RaceManager");
        // Kept inactive until the end of this method, so that nothing run on activation finds the
        // manager's fields still unset. A new reference for the manager belongs before the closing
        // SetActive(true).
        root.SetActive(false);
        NetworkView view = root.AddComponent<NetworkView>();
        // A named constant rather than a generated number, so every client that builds this scene
        // gives the view the same id.
        view.sceneViewId = OnlineViewIds.PARKING_RACE;
        NetRaceManager1 manager = root.AddComponent<NetRaceManager1>();
        manager.levelContainer = level.Transform;
        manager.inputContainer = input.Transform;
        manager.availableCarColors =
        [
            new Color(0.85f, 0.1f, 0.1f), new Color(0.1f, 0.3f, 0.8f), new Color(0.95f, 0.95f, 0.95f),
            new Color(0.15f, 0.15f, 0.17f), new Color(0.9f, 0.75f, 0.1f), new Color(0.2f, 0.55f, 0.3f),
        ];
        ControlTemplatesFor(manager);

        Canvas canvas = UiFactory.Canvas("Race UI", HudStyle.HUD_SORT_ORDER);
        // Keys drive the car here; they must not move the focus between buttons.
        canvas.KeyboardNavigation = false;
        // Session is read here and below while the root is still inactive, so it must be available
        // as soon as the component is added and cannot depend on activation.
        canvas.SceneObject.AddComponent<DrivingKeys>().session = manager.Session;
        root.AddComponent<GameSounds>().session = manager.Session;
        // From here the order of calls is the drawing order: HUD, waiting overlay, result panels,
        // then the result texts on top. Moving a call changes what covers what.
        GameHud(canvas, manager, camera);
        WaitingOverlay(canvas, manager);
        manager.completeLevelSettings.uiPanel = ResultPanel(canvas, manager, "WinPanel", "You win!", WIN, withTime: true);
        manager.failedLevelSettings.uiPanel = ResultPanel(canvas, manager, "LossPanel", "You lost", LOSS, withTime: false);
        ResultTexts(canvas, manager);
        root.SetActive(true);
    }

    private static void Sun()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.type = LightType.DIRECTIONAL;
        light.intensity = 1.1f;
    }

    private static void ControlTemplatesFor(NetRaceManager1 manager)
    {
        // Only loads the templates; nothing is placed in the scene here. The manager receives them
        // together with inputContainer.
        manager.accelerometerPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.TILT);
        manager.arrowsRightPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.ARROWS_RIGHT);
        manager.arrowsLeftPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.ARROWS_LEFT);
        manager.visualWheelRightPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.WHEEL_RIGHT);
        manager.visualWheelLeftPrefab = ResourceStore.Load<SceneObject>(ControlTemplates.WHEEL_LEFT);
    }

    private static void GameHud(Canvas canvas, NetRaceManager1 manager, GameCameraController camera)
    {
        UiRect hud = UiFactory.Rect(canvas, "Game").Stretch();
        // The whole HUD hangs under this one object, so switching it off also hides the buttons
        // and the give-up question.
        manager.gameContainer = hud.SceneObject;

        // Top left, as the single-player level card: the top centre is the rear-view mirror's in the seat view.
        Image timerBack = UiFactory.Panel(hud, "TimerBack", HudStyle.CARD, 14f);
        timerBack.Rect.Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(240f, 96f));
        timerBack.PointerTarget = false;
        manager.timerText = HudStyle.Label(timerBack, "Timer", "0.00", 36f, HudStyle.TEXT, TextAlign.MIDDLE_LEFT);
        // The card is 96 high. The timer takes 8 to 56 from the top and the stage row below takes
        // 66 to 82, which leaves 10 units between them.
        manager.timerText.Rect.Place(new Vector2(0f, 1f), new Vector2(18f, -8f), new Vector2(204f, 48f));
        manager.countDownText = Label(hud, "Countdown", string.Empty, 150f, Color.white, TextAlign.MIDDLE_CENTER, new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(600f, 200f));

        UiRect indicators = UiFactory.Rect(timerBack, "Stages");
        indicators.Place(new Vector2(0f, 0f), new Vector2(18f, 14f), new Vector2(204f, 16f));
        HorizontalLayoutGroup row = indicators.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildAlignment = TextAlign.MIDDLE_LEFT;
        manager.indicatorsContainer = indicators.Transform;
        // The namespace is needed: inside this class plain GameHud means the method above, and the
        // call would not compile.
        manager.indicatorPrefab = Vela.GameHud.StageIndicatorTemplate();
        manager.reachedColor = HudStyle.STAGE_REACHED;
        manager.inactiveColor = HudStyle.STAGE_OPEN;

        GearSelector(hud, manager);
        Vela.GameHud.Readout(hud, manager.Session);
        // Built before the button because the button's callback captures it. That puts it beneath
        // the later buttons, which the reordering at the end corrects.
        SceneObject confirm = GiveUpConfirmation(hud, manager);
        HudStyle.Button(hud, "GiveUp", "Give up", () => confirm.SetActive(true), fontSize: 22f).Rect
            .Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(150f, 56f));
        // Sits left of the give-up button: 16 margin, 150 button width and 10 gap put its right
        // edge 176 units from the screen edge.
        Vela.GameHud.ViewButton(hud, camera).Rect.Place(new Vector2(1f, 1f), new Vector2(-16f - 150f - 10f, -16f), new Vector2(150f, 56f));
        // Drawn over the buttons above it, so it goes last.
        confirm.Transform.SetAsLastSibling();
    }

    /// <summary>Giving up costs a loss and rating: one tap must not do it. Inside the HUD, so a result closes it.</summary>
    private static SceneObject GiveUpConfirmation(UiRect hud, NetRaceManager1 manager)
    {
        Image panel = UiFactory.Panel(hud, "GiveUpConfirm", HudStyle.DIM);
        panel.Rect.Stretch();
        Image card = UiFactory.Panel(panel, "Card", HudStyle.CARD_SOLID, 18f);
        card.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(560f, 250f));
        // The amount is held as a signed change, so it is negated for the sentence: -10 would read
        // as "costs 10 RP". It is read once, while the scene is built, so a later change would not
        // reach this text.
        string lost = (-manager.looseRatingAmount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        HudStyle.Label(card, "Question", $"Give up the race?\nIt counts as a loss and costs {lost} RP.", 30f, HudStyle.TEXT, TextAlign.MIDDLE_CENTER)
            .Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(520f, 110f));
        // The callbacks and the caller use the full-screen panel, not the card, so the dimming
        // goes away together with the question.
        SceneObject confirm = panel.SceneObject;
        HudStyle.Button(card, "ConfirmGiveUp", "Give up", manager.LeaveGame).Rect
            .Place(new Vector2(0.5f, 0f), new Vector2(-130f, 24f), new Vector2(240f, 70f));
        // With centres at -130 and 130 and a width of 240, the two buttons are 20 units apart and
        // keep 30 units to the card's sides.
        HudStyle.Button(card, "KeepRacing", "Keep racing", () => confirm.SetActive(false), primary: true).Rect
            .Place(new Vector2(0.5f, 0f), new Vector2(130f, 24f), new Vector2(240f, 70f));
        confirm.SetActive(false);
        return confirm;
    }

    /// <summary>P R N D in a row at the bottom centre, the same selector as in the single-player game.</summary>
    private static void GearSelector(UiRect hud, NetRaceManager1 manager) =>
        Vela.GameHud.BuildGearSelector(hud, manager.transmissionConfig, manager.SetCurrenttransmissionType);

    private static void WaitingOverlay(Canvas canvas, NetRaceManager1 manager)
    {
        // Left active, unlike the result panels, so it covers the HUD from the moment the scene
        // opens; the manager gets the panel and its text to control.
        Image overlay = UiFactory.Panel(canvas, "Waiting", OVERLAY);
        overlay.Rect.Stretch();
        manager.preloaderPanel = overlay.SceneObject;
        manager.preloaderText = UiFactory.Text(overlay, "Message", string.Empty, MenuTheme.H1, MenuTheme.TEXT);
        manager.preloaderText.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1100f, 60f));
    }

    private static SceneObject ResultPanel(Canvas canvas, NetRaceManager1 manager, string name, string title, Color color, bool withTime)
    {
        Image panel = UiFactory.Panel(canvas, name, HudStyle.DIM);
        panel.Rect.Stretch();
        // A dark card, so the green and red messages read on either result.
        Image card = UiFactory.Panel(panel, "Card", MenuTheme.PANEL_SOLID, MenuTheme.RADIUS);
        card.Rect.Place(new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(640f, 440f));
        Image strip = UiFactory.Panel(card, "Title Strip", color, MenuTheme.RADIUS);
        strip.Rect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640f, 100f));
        strip.PointerTarget = false;
        UiFactory.Text(strip, "Title", title, MenuTheme.TITLE - 12f, Color.white);
        // The manager has a single levelTimeText field. If both panels asked for a time, the
        // second label would replace the first and the win panel's would stay empty.
        if (withTime)
        {
            manager.levelTimeText = Label(card, "Time", string.Empty, 30f, HudStyle.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(600f, 40f));
        }
        HudStyle.Button(card, "BackToRoom", "Back to the room", manager.CloseGame, primary: true).Rect
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(340f, 70f));
        // Starts hidden; the caller stores the returned object as the uiPanel of the matching
        // settings.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>Rating, XP and level-up messages and the reason line, over whichever result panel is shown.</summary>
    private static void ResultTexts(Canvas canvas, NetRaceManager1 manager)
    {
        UiRect area = UiFactory.Rect(canvas, "ResultTexts");
        // Placed on the canvas, not in a card, so one set of texts serves both results. The card
        // spans -180 to 260 around the screen centre and this area -80 to 120, between the title
        // strip and the button whose top is at -84. Moving or resizing the card means adjusting
        // this too.
        area.Place(new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(600f, 200f));
        manager.infoText = Label(area, "Info", string.Empty, 26f, HudStyle.TEXT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(600f, 34f));
        manager.ratingText = Label(area, "Rating", string.Empty, 34f, Palette.ACCENT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 44f));
        manager.xpText = Label(area, "XP", string.Empty, 30f, Palette.ACCENT, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(600f, 40f));
        manager.levelUpText = Label(area, "LevelUp", string.Empty, 30f, Palette.AMBER, TextAlign.MIDDLE_CENTER, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(600f, 40f));
        foreach (Text t in new[] { manager.infoText, manager.ratingText, manager.xpText, manager.levelUpText })
        {
            // The texts lie over the result panels and must not take presses meant for what is
            // beneath.
            t.PointerTarget = false;
        }
    }
}
