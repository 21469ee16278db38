/*
 * Builds the callouts and spotlights that walk a new player through the main menu, as an array of
 * step records for the menu controller. Tutorials pairs each entry of Steps with the focus entry
 * at the same index, so a step added, removed or moved in one must change in the other.
 * TutorialPanel makes a hidden callout with unwired buttons, and Tutorials then adds the clicks
 * that lead from one step to the next. The controller shows and hides steps by index, so the order
 * of Steps is the order the player sees.
 */
using System.Globalization;

namespace Vela;

public static partial class MenuScenes
{
    /// <summary>
    /// Body is a function and not a string, so the wording can be worked out again for another
    /// input device. Anchor picks a point of the screen and Offset moves the card from it: (1, 0)
    /// with (-290, 120) is 290 left of and 120 above the bottom right corner.
    /// </summary>
    private sealed record TutorialStep(string Title, Func<HintDevice, string> Body, Vector2 Anchor, Vector2 Offset);

    // Touch words only for a player on touch controls; keys and gamepad players read their own.
    private static readonly TutorialStep[] Steps =
    [
        new("Start here", d => d switch
        {
            HintDevice.TOUCH => "PLAY opens the garage: choose your car there, then pick a level to park in.",
            HintDevice.GAMEPAD => "PLAY opens the garage: choose a car there, then a level to park in. A goes on.",
            _ => "PLAY opens the garage: choose a car there, then a level to park in. Enter goes on.",
        }, new Vector2(0f, 0.5f), new Vector2(410f, -150f)),
        new("Make it yours", d => d switch
        {
            HintDevice.TOUCH => "Options: arrows, steering wheel or tilt, left or right hand, graphics, sound and keys.",
            HintDevice.GAMEPAD => "Options: your gamepad buttons and keys, on-screen controls, graphics and sound.",
            _ => "Options: your keys and gamepad buttons, on-screen controls, graphics and sound.",
        }, new Vector2(1f, 1f), new Vector2(-32f, -118f)),
        new("Side menu", d => d == HintDevice.TOUCH
            ? "Swipe right to tuck it away and left to bring it back, or use Hide. More games, rating and Exit live here."
            : "Hide tucks it away and brings it back. More games, rating and Exit live here.",
            new Vector2(1f, 0f), new Vector2(-290f, 120f)),
    ];

    /// <summary>The first-visit tutorial: one step each for Play, the options and the side menu.</summary>
    private static MainMenuController.Tutorial[] Tutorials(MainMenuParts parts)
    {
        Canvas canvas = RootCanvas("Tutorial", TUTORIAL_LAYER);
        // One array serves all the steps. Its element type allows null, so code that walks it must
        // allow for a missing button.
        Button?[] blocked = [parts.Play, parts.Multiplayer, parts.Options, parts.MoreGames, parts.Rate, parts.Exit, parts.Toggle];
        (UiRect Target, SceneObject Picture, Color Active, Color Default)[] focus =
        [
            (parts.Play.Rect, parts.PlayIcon.SceneObject, Color.white, MenuTheme.ON_ACCENT),
            (parts.Options.Rect, parts.OptionsIcon.SceneObject, MenuTheme.AMBER, MenuTheme.TEXT),
            (parts.SidePanel, parts.Toggle.SceneObject.Transform.Find("Icon")!.SceneObject, MenuTheme.AMBER, MenuTheme.TEXT_MUTED),
        ];
        var steps = new MainMenuController.Tutorial[Steps.Length];
        // Filled as the loop runs but read only on a click, so a step can point at the button of a
        // later step that is not built yet.
        var nextButtons = new Button[Steps.Length];
        for (int i = 0; i < Steps.Length; i++)
        {
            var spotObj = new SceneObject("Spotlight " + (i + 1), canvas.Transform);
            spotObj.AddComponent<UiRect>().Stretch();
            TutorialSpotlight spot = spotObj.AddComponent<TutorialSpotlight>();
            spot.target = focus[i].Target;
            // The spotlight starts disabled and its panel inactive, so a step stays out of sight
            // until the controller shows it.
            spot.Enabled = false;

            (SceneObject panel, CanvasGroup group, Button next, Button skip) = TutorialPanel(canvas, i);
            nextButtons[i] = next;
            steps[i] = new MainMenuController.Tutorial
            {
                backgroundEffect = spot,
                guiPanel = panel,
                fadeGraphic = group,
                images = [focus[i].Picture],
                disablableButtons = blocked,
                activeColor = focus[i].Active,
                defaultColor = focus[i].Default,
                menuController = parts.SideMenu,
            };
            // A for loop has a single i for all its closures. Without this copy each click would
            // see the final value, 3, and not the number of its own step.
            int index = i;
            // Skip hides its own step without showing another, which ends the tour wherever it is
            // pressed.
            skip.OnClick.AddListener(() =>
            {
                parts.Menu.HideTutorial(index);
                MenuKeys.FocusIfKeyboard(parts.Play);
            });
            next.OnClick.AddListener(() =>
            {
                parts.Menu.HideTutorial(index);
                // With three steps, index 0 and 1 go on to the next one; at index 2 the test is 3
                // < 3, so the tour ends and focus returns to Play.
                if (index + 1 < Steps.Length)
                {
                    parts.Menu.ShowTutorial(index + 1);
                    MenuKeys.FocusIfKeyboard(nextButtons[index + 1]);
                }
                else
                {
                    MenuKeys.FocusIfKeyboard(parts.Play);
                }
            });
            var focuser = panel.AddComponent<FocusOnStart>();
            focuser.target = next;
            panel.AddComponent<DefaultButton>().button = next;
        }
        return steps;
    }

    /// <summary>
    /// Returns the callout inactive, with no click handlers on Next and Skip: those need the
    /// neighbouring steps, which only the caller has.
    /// </summary>
    private static (SceneObject Panel, CanvasGroup Group, Button Next, Button Skip) TutorialPanel(Canvas canvas, int i)
    {
        TutorialStep step = Steps[i];
        UiRect root = UiFactory.Rect(canvas, "Step " + (i + 1)).Stretch();
        root.SceneObject.SetActive(false);
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        Image card = MenuKit.Card(root, "Callout", step.Anchor, step.Offset, new Vector2(440f, 196f), MenuTheme.PANEL_SOLID);
        Image bar = MenuKit.Panel(card, "Accent", MenuTheme.AMBER, 3f);
        bar.Rect.Place(new Vector2(0f, 1f), new Vector2(22f, -24f), new Vector2(6f, 30f));
        MenuKit.Label(card, "Title", step.Title, MenuTheme.H2, MenuTheme.TEXT, TextAlign.MIDDLE_LEFT,
            new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(300f, 38f));
        MenuKit.Label(card, "Count", (i + 1).ToString(CultureInfo.InvariantCulture) + " / " + Steps.Length.ToString(CultureInfo.InvariantCulture),
            MenuTheme.SMALL, MenuTheme.TEXT_FAINT, TextAlign.MIDDLE_RIGHT, new Vector2(1f, 1f), new Vector2(-22f, -26f), new Vector2(80f, 26f));
        Text body = MenuKit.Label(card, "Body", step.Body(LastDevice.Hint), MenuTheme.BODY, MenuTheme.TEXT_MUTED, TextAlign.UPPER_LEFT,
            new Vector2(0f, 1f), new Vector2(24f, -66f), new Vector2(392f, 70f));
        body.Wrap = true;
        // Takes the function itself, while the label above was given only the text for the device
        // in use at build time.
        DeviceText.On(body, step.Body);
        // The last step's button reads GOT IT, matching the branch of the Next handler that has no
        // further step to show.
        bool last = i == Steps.Length - 1;
        Button next = MenuKit.Button(card, "Next", last ? "GOT IT" : "NEXT", last ? MenuIcons.Check : MenuIcons.ChevronRight, ButtonStyle.PRIMARY,
            new Vector2(1f, 0f), new Vector2(-20f, 18f), new Vector2(160f, 48f), null);
        Button skip = MenuKit.Button(card, "Skip", "Skip", null, ButtonStyle.GHOST,
            new Vector2(1f, 0f), new Vector2(-196f, 18f), new Vector2(110f, 48f), null);
        return (root.SceneObject, group, next, skip);
    }
}
