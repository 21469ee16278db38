/*
 * Builds the four overlay panels once, all hidden, on a single canvas, and hands each to the
 * object that holds it from then on: the game controller's settings for the complete, failed and
 * screenshot panels, GamePause for the pause panel. Nothing here shows a panel or runs per frame.
 * The buttons carry methods of the controller or of GamePause, so a click leads straight back to
 * those objects. The complete and failed panels are a separate dimmer and card, each hidden in its
 * own way, while the pause panel contains its dimmer and switches as one object.
 */
namespace Vela;

/// <summary>
/// The panels over the driving screen: level complete (time; Restart, Next, Exit, Screenshot),
/// level failed (Restart, Exit), the screenshot view (Back) and the pause menu (Resume, Show me,
/// Restart, Exit). Keys and the gamepad move between their buttons; each panel focuses its main button when shown.
/// </summary>
public static partial class GamePanels
{
    public const string CANVAS_NAME = "Game Panels";

    /// <summary>
    /// Both arguments must be ready before this call: their methods are bound to buttons, their
    /// fields are filled in, and the controller's Session is read on the spot.
    /// </summary>
    public static void Build(GameController game, GamePause pause)
    {
        Canvas canvas = UiFactory.Canvas(CANVAS_NAME, HudStyle.PANEL_SORT_ORDER);
        // The driving HUD turns this off because keys drive the car there; here it must be on for
        // keys to move between the buttons.
        canvas.KeyboardNavigation = true;
        Complete(canvas, game);
        Failed(canvas, game);
        Screenshot(canvas, game);
        Pause(canvas, pause);
    }

    private static void Complete(Canvas canvas, GameController game)
    {
        Image dim = Dim(canvas, "Complete Background");
        // The height holds two stacks that grow towards each other. The texts end 296 + 30 + 24 =
        // 350 below the top, and the button row reaches 104 + 64 = 168 above the bottom, which is
        // 362 below the top, so 12 units stay free. Another line needs a taller card.
        Image card = Card(canvas, "Level Complete", new Vector2(640f, 530f));
        Title(card, "LEVEL COMPLETE", HudStyle.ACCENT);
        Text name = HudStyle.Label(card, "Level Name", "", 22f, HudStyle.MUTED);
        name.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(560f, 30f));
        // Adds the ResultStars component to the card, which ResultRecordLines below fetches
        // without a null check, so this call has to come first.
        ResultStarRow(card, game, -134f);
        Text label = HudStyle.Label(card, "Time Label", "TIME", 18f, HudStyle.MUTED);
        label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(560f, 24f));
        Text time = HudStyle.Label(card, "Time", "", 56f, HudStyle.TEXT);
        time.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -222f), new Vector2(560f, 70f));
        ResultRecordLines(card, -296f);

        Button restart = HudStyle.Button(card, "Restart", "RESTART", game.RestartLevel);
        // Buttons 180 wide, set 196 apart, leave gaps of 16.
        restart.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-196f, 104f), new Vector2(180f, 64f));
        Button next = HudStyle.Button(card, "Next", "NEXT", game.NextLevel, primary: true);
        next.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(180f, 64f));
        Button exit = HudStyle.Button(card, "Exit", "EXIT", game.OnExitButtonPressed);
        exit.Rect.Place(new Vector2(0.5f, 0f), new Vector2(196f, 104f), new Vector2(180f, 64f));
        Button shot = HudStyle.Button(card, "Screenshot", "SCREENSHOT", game.OnScreenShotButtonClick, fontSize: 20f);
        shot.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(240f, 52f));

        Focus(card, next);
        card.SceneObject.AddComponent<LevelNameLabel>().Setup(game, name);
        // The dimmer is handed over as an Image and the card as a scene object, matching how each
        // was hidden: the first by Enabled, the second by SetActive.
        game.completeLevelSettings.backgroundEffect = dim;
        game.completeLevelSettings.uiPanel = card.SceneObject;
        game.levelTimeText = time;
    }

    private static void Failed(Canvas canvas, GameController game)
    {
        Image dim = Dim(canvas, "Failed Background");
        Image card = Card(canvas, "Level Failed", new Vector2(560f, 300f));
        // At the top: the contact marker on the car and the obstacle shows below it.
        card.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(560f, 300f));
        Title(card, "LEVEL FAILED", HudStyle.DANGER);
        Text why = HudStyle.Label(card, "Reason", "The car touched an obstacle.", 22f, HudStyle.MUTED);
        why.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(500f, 30f));
        FailureReasonLabel reason = card.SceneObject.AddComponent<FailureReasonLabel>();
        // Copied once at build time, so a session assigned to the controller later would not reach
        // this label.
        reason.session = game.Session;
        reason.label = why;
        Button restart = HudStyle.Button(card, "Restart", "RESTART", game.RestartLevel, primary: true);
        restart.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-100f, 40f), new Vector2(180f, 64f));
        Button exit = HudStyle.Button(card, "Exit", "EXIT", game.OnExitButtonPressed);
        exit.Rect.Place(new Vector2(0.5f, 0f), new Vector2(100f, 40f), new Vector2(180f, 64f));
        Focus(card, restart);
        game.failedLevelSettings.backgroundEffect = dim;
        game.failedLevelSettings.uiPanel = card.SceneObject;
    }

    /// <summary>Only a way back: the free camera is turned by dragging and zoomed with the wheel.</summary>
    private static void Screenshot(Canvas canvas, GameController game)
    {
        UiRect panel = UiFactory.Rect(canvas, "Screenshot").Stretch();
        Button back = HudStyle.Button(panel, "Back", "BACK", game.OnBackPressed, primary: true);
        // The offsets are equal but the widths are not: Back covers 15 to 215 and Save Photo -225
        // to -5, leaving 20 units between them.
        back.Rect.Place(new Vector2(0.5f, 0f), new Vector2(115f, 30f), new Vector2(200f, 60f));
        // The photo leaves this panel out: it is taken before the UI is drawn.
        Button save = HudStyle.Button(panel, "Save Photo", "SAVE PHOTO  (F12)", Vela.Engine.Platform.Screen.RequestPhoto, fontSize: 20f);
        save.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-115f, 30f), new Vector2(220f, 60f));
        Text hint = HudStyle.Label(panel, "Hint", "Drag to look around  ·  scroll to zoom", 18f, HudStyle.TEXT);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(600f, 26f));
        Focus(panel, back);
        game.screenShotSettings.uiPanel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static void Pause(Canvas canvas, GamePause pause)
    {
        UiRect panel = UiFactory.Rect(canvas, "Pause").Stretch();
        // A child of the panel, unlike the dimmers made by Dim, so it stays enabled and appears
        // and disappears with the panel.
        Image dim = UiFactory.Panel(panel, "Background", HudStyle.DIM);
        dim.Rect.Stretch();
        Image card = UiFactory.Panel(panel, "Card", HudStyle.CARD_SOLID, 18f);
        card.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(420f, 550f));
        Title(card, "PAUSED", HudStyle.TEXT);
        Button resume = HudStyle.Button(card, "Resume", "RESUME", pause.Resume, primary: true);
        resume.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(300f, 64f));
        Button show = HudStyle.Button(card, "Show Me", "SHOW ME", pause.ShowMe);
        show.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(300f, 64f));
        Button restart = HudStyle.Button(card, "Restart", "RESTART", pause.Restart);
        restart.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(300f, 64f));
        Button exit = HudStyle.Button(card, "Exit", "EXIT TO GARAGE", pause.Exit);
        exit.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(300f, 64f));
        (Button sound, Button controls) = MenuScenes.PauseOptions(panel, card, pause);
        // Two buttons 146 wide at -77 and 77 cover -150 to 150, the same 300 as the buttons above,
        // with a gap of 8.
        sound.Rect.Place(new Vector2(0.5f, 1f), new Vector2(-77f, -430f), new Vector2(146f, 56f));
        controls.Rect.Place(new Vector2(0.5f, 1f), new Vector2(77f, -430f), new Vector2(146f, 56f));
        Text hint = HudStyle.Label(card, "Hint", "Esc to resume", 16f, HudStyle.MUTED);
        // The wording comes from a function of the input device, so the hint names that device's
        // pause control instead of a fixed key.
        DeviceText.On(hint, d => DeviceWords.ActionName(DriveAction.PAUSE, d) + " to resume");
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 24f));
        Focus(panel, resume);
        pause.pausePanel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static Image Dim(Canvas canvas, string name)
    {
        Image dim = UiFactory.Panel(canvas, name, HudStyle.DIM);
        dim.Rect.Stretch();
        // Only the image is disabled; its scene object stays active, so showing the dimmer means
        // setting Enabled, not calling SetActive.
        dim.Enabled = false;
        return dim;
    }

    private static Image Card(Canvas canvas, string name, Vector2 size)
    {
        Image card = UiFactory.Panel(canvas, name, HudStyle.CARD_SOLID, 20f);
        card.Rect.Place(new Vector2(0.5f), Vector2.Zero, size);
        // Children are added while the card is inactive, and it stays so until its holder
        // activates it.
        card.SceneObject.SetActive(false);
        return card;
    }

    private static void Title(Image card, string text, Color color)
    {
        Text t = HudStyle.Label(card, "Title", text, 44f, color);
        // The width is taken from the card, 40 less than its own (640 gives 600), so the card must
        // be sized before this is called.
        t.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(card.Rect.SizeDelta.X - 40f, 60f));
    }

    /// <summary>
    /// Takes any Component because callers pass either a card's Image or a bare UiRect; it must sit
    /// on the object that gets activated.
    /// </summary>
    private static void Focus(Component panel, Selectable first) => panel.SceneObject.AddComponent<FocusOnShow>().first = first;
}
