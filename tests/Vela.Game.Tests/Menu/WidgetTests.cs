/*
 * Checks single widgets (radio group, side menu, splash fader, random image, link button, steering
 * read-out) in small scenes built for one test, plus the real start-up scene. Each helper passes a
 * delegate to Build, which registers it as the scene "widgets", loads it and steps one frame, so
 * components have started before the test looks at them. Tests then click, swipe or let host time
 * run, and read the widget's public state. Because the delegates fill captured variables, those
 * are usable only once Build has returned.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Platform;
using Vela.Engine.Rendering;
using Vela.Engine.UI;

namespace Vela.Game.Tests.Menu;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Number of the scene the fader is told to load. It has to be a constant because it is also
    /// used as an attribute argument in a theory below.
    /// </summary>
    private const int FADER_TARGET = 42;

    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    private void Build(Action build)
    {
        // The scene is loaded by its name. A test that builds twice registers the same number and
        // name again, with the new delegate.
        Scenes.Register(-1, "widgets", _ => build());
        Assert.True(Scenes.Load("widgets"));
        menu.Host.Step();
    }

    // ---- radio group ----

    private sealed class Radio
    {
        /// <summary>
        /// Stays null until the scene delegate has run. Calls keeps the reported indexes in order,
        /// so a test can see repeats as well as the last choice.
        /// </summary>
        public RadioGroup Group = null!;
        public readonly List<int> Calls = [];
    }

    private Radio RadioScene(int selectedItem)
    {
        var r = new Radio();
        Build(() =>
        {
            Canvas canvas = UiFactory.Canvas("UI");
            UiRect group = UiFactory.Rect(canvas, "Group").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 100f));
            for (int k = 0; k < 4; k++)
            {
                Image item = UiFactory.Panel(group, "Item " + k, Color.white);
                item.Rect.Place(new Vector2(0f, 0.5f), new Vector2(k * 150f, 0f), new Vector2(140f, 90f));
                // Item 3 is a bare image without a button. It still counts as an item of the
                // group, but only code can select it.
                if (k < 3)
                {
                    item.SceneObject.AddComponent<Button>();
                }
            }
            r.Group = group.SceneObject.AddComponent<RadioGroup>();
            // These fields are set straight after the component is added and before Build steps
            // the frame, so the start item and the notification for it are already covered.
            r.Group.selectedItem = selectedItem;
            r.Group.selectedColor = new Color(1f, 0.9f, 0.2f, 1f);
            r.Group.onSelectedItemChanged = r.Calls.Add;
        });
        return r;
    }

    /// <summary>
    /// Finds the selected item by colour alone and returns its index, or -1 if none is tinted. It
    /// fails on a colour outside the three known ones and on a second selected item. White is the
    /// colour the panels were created with, which an untinted group keeps.
    /// </summary>
    private static int Chosen(RadioGroup g)
    {
        int chosen = -1;
        for (int k = 0; k < g.radioButtons.Length; k++)
        {
            Color c = g.radioButtons[k].image!.Color;
            Assert.True(c == g.selectedColor || c == g.defaultColor || c == Color.white, $"item {k} has {c}");
            if (c == g.selectedColor)
            {
                Assert.Equal(-1, chosen);
                chosen = k;
            }
        }
        return chosen;
    }

    [Fact]
    public void A_radio_group_shows_its_start_item_from_the_first_frame_and_notifies_every_click()
    {
        Radio r = RadioScene(1);
        Assert.Equal(4, r.Group.radioButtons.Length);
        Assert.Equal(1, Chosen(r.Group));
        // The start item is reported once without a click, so listeners need no separate call for
        // the initial state.
        Assert.Equal([1], r.Calls);

        menu.Click(r.Group.radioButtons[1].button!);
        menu.Click(r.Group.radioButtons[2].button!);
        // Clicking item 1 while it is already chosen reports it again; the group does not filter
        // out repeats.
        Assert.Equal([1, 1, 2], r.Calls);
        Assert.Equal(2, Chosen(r.Group));
        Assert.Equal(r.Group.defaultColor, r.Group.radioButtons[3].image!.Color);
    }

    [Fact]
    public void A_radio_group_without_a_start_item_is_untinted_and_out_of_range_choices_are_ignored()
    {
        Radio r = RadioScene(-1);
        Assert.Equal(-1, Chosen(r.Group));
        Assert.Null(r.Group.radioButtons[3].button);
        // With four items the valid indexes are 0 to 3, so 4 is the first one too high and -1 the
        // first one too low.
        r.Group.SelectItem(4);
        r.Group.SelectItem(-1);
        Assert.Empty(r.Calls);
        r.Group.SelectItem(3);
        Assert.Equal(3, Chosen(r.Group));
        Assert.Equal([3], r.Calls);
    }

    // ---- collapsing menu ----

    private (CollapsingMenuController Menu, UiRect Panel) SideMenuScene(bool withDetector = true)
    {
        CollapsingMenuController? side = null;
        UiRect? panel = null;
        Build(() =>
        {
            if (withDetector)
            {
                new SceneObject("Gestures").AddComponent<GestureDetector>();
            }
            Canvas canvas = UiFactory.Canvas("UI");
            Image plate = UiFactory.Panel(canvas, "Side", Color.white);
            // Anchored to the right edge of the screen, 20 units in and 250 wide. Collapsing
            // therefore means moving right, towards a larger X.
            plate.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(250f, 300f));
            panel = plate.Rect;
            side = new SceneObject("Side Menu").AddComponent<CollapsingMenuController>();
            side.hidableObjects = [panel];
            side.canvas = canvas;
        });
        return (side!, panel!);
    }

    private void Swipe(float dx, float dy = 0f)
    {
        // Presses, moves halfway and releases at the full distance, with a frame after each so the
        // input is seen as separate phases. Swipe(-80) goes through x = 300, 260 and 220.
        var at = new Vector2(300f, 300f);
        menu.Input.PointerDown(at);
        menu.Host.Step();
        menu.Input.MovePointer(at + new Vector2(dx, dy) / 2f);
        menu.Host.Step();
        menu.Input.PointerUp(at + new Vector2(dx, dy));
        menu.Host.Step();
    }

    [Fact]
    public void The_side_menu_collapses_on_a_right_swipe_and_comes_back_on_a_left_one()
    {
        (CollapsingMenuController side, UiRect panel) = SideMenuScene();
        float expanded = panel.Position.X;
        Assert.Equal(expanded, side.expandedPosition![panel]);
        // Collapsing shifts the panel by 80 percent of its width, 250 * 0.8 = 200, so a strip of
        // 50 units stays in view.
        Assert.Equal(expanded + 250f * 0.8f, side.collapsedPosition![panel], 3);

        // A left swipe asks for the expanded state, which the menu already has, so nothing may
        // move.
        Swipe(-80f);
        menu.Host.RunFor(1.2f);
        Assert.True(side.isShown);
        Assert.Equal(expanded, panel.Position.X, 3);

        Swipe(0f, 120f);
        Swipe(80f);
        // The flag flips as soon as the swipe ends, while the panel is still travelling. Half a
        // second later it is somewhere between 1 and 199 of the 200 units, and after 1.1 seconds
        // it has arrived.
        Assert.False(side.isShown);
        menu.Host.RunFor(0.5f);
        Assert.InRange(panel.Position.X, expanded + 1f, expanded + 199f);
        menu.Host.RunFor(0.6f);
        Assert.Equal(expanded + 200f, panel.Position.X, 3);

        // A second right swipe must not add another 200 units to a panel that is already
        // collapsed.
        Swipe(80f);
        Assert.False(side.isShown);
        Assert.Equal(expanded + 200f, panel.Position.X, 3);

        Swipe(-80f);
        menu.Host.RunFor(1.1f);
        Assert.True(side.isShown);
        Assert.Equal(expanded, panel.Position.X, 3);
    }

    [Fact]
    public void A_disabled_side_menu_ignores_swipes_and_one_without_a_detector_says_so()
    {
        (CollapsingMenuController side, UiRect panel) = SideMenuScene();
        float expanded = panel.Position.X;
        side.Enabled = false;
        Swipe(80f);
        menu.Host.RunFor(1.1f);
        Assert.True(side.isShown);
        Assert.Equal(expanded, panel.Position.X, 3);

        using LogCapture log = Log.Capture();
        (side, panel) = SideMenuScene(withDetector: false);
        Assert.True(log.Contains("CollapsingMenuController : Missing instance of GestureDetector"));
        // Called directly, without a gesture. The panel moves its 200 units but isShown stays
        // true, so the flag belongs to the swipe handling and not to this method. The start
        // position from the first scene can be reused because both scenes place the panel alike.
        side.CollapseMenu();
        menu.Host.RunFor(1.1f);
        Assert.Equal(expanded + 200f, panel.Position.X, 3);
        Assert.True(side.isShown);
    }

    [Fact]
    public void The_side_menu_is_measured_again_for_a_new_window_size()
    {
        (CollapsingMenuController side, UiRect panel) = SideMenuScene();
        // Collapsed before the resize, so the new measurement has to be right for a menu that is
        // not in its expanded place.
        Swipe(80f);
        menu.Host.RunFor(1.1f);
        menu.Input.SetScreenSize(1920, 1080);
        menu.Host.StepFrames(2);
        float scale = side.canvas!.ScaleFactor;
        Assert.Equal(1.5f, scale, 3);
        // Left edge of the panel in screen units. At scale 1.5 the collapsed panel shows a fifth
        // of its width: 1920 - 30 - 75 = 1815. Expanded it shows all of it: 1920 - 30 - 375 =
        // 1515.
        Assert.Equal(1920f - 20f * scale - 250f * scale * 0.2f, panel.WorldRect.x, 2);
        Swipe(-80f);
        menu.Host.RunFor(1.1f);
        Assert.Equal(1920f - 20f * scale - 250f * scale, panel.WorldRect.x, 2);
    }

    // ---- splash ----

    private ScreenFader FaderScene(Action<ScreenFader> setup)
    {
        Scenes.Register(FADER_TARGET, "fader-target", _ => new SceneObject("Target"));
        ScreenFader? fader = null;
        Build(() =>
        {
            Canvas canvas = UiFactory.Canvas("Logo");
            Image overlay = UiFactory.Panel(canvas, "Fader", Color.white);
            overlay.Rect.Stretch();
            fader = overlay.SceneObject.AddComponent<ScreenFader>();
            // The caller's settings go in before the first frame is stepped, so the fader starts
            // with them.
            setup(fader);
        });
        return fader!;
    }

    [Fact]
    public void The_splash_fades_to_its_end_colour_and_moves_on_once_its_time_is_up()
    {
        ScreenFader fader = FaderScene(f => f.nextlevelIndex = FADER_TARGET);
        Assert.True(fader.image!.Color.a < 0.1f);
        // The fade is over well before the logo's time is up, and the colour must then equal the
        // end colour exactly, not just come close.
        menu.Host.RunFor(0.8f);
        Assert.Equal((Color)fader.endColor, fader.image.Color);

        // Brings the total to about 4.9 seconds, just short of the move. The request must then
        // come within the next 0.3 seconds, which pins the delay from both sides.
        menu.Host.RunFor(4.1f);
        Assert.True(fader.up);
        Assert.False(SceneLoader.Storage.Instance.loadScene);
        Assert.True(menu.Host.RunUntil(() => SceneLoader.Storage.Instance.loadScene, 0.3f));
        Assert.True(Clock.Time >= fader.showLogoDelay);
        // The fader does not switch scenes itself: it leaves the target number and the loadScene
        // flag in the shared storage and disables itself. The scene change follows some frames
        // later, hence the separate wait.
        Assert.Equal(FADER_TARGET, SceneLoader.Storage.Instance.sceneIndex);
        Assert.False(fader.up);
        Assert.False(fader.Enabled);
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Name == "fader-target", 1f));
    }

    /// <summary>
    /// The first row has no next scene. The second has one, but its end alpha of 2 out of 255 is
    /// about 0.008, which the fader treats as invisible.
    /// </summary>
    [Theory]
    [InlineData(-1, 255)]
    [InlineData(FADER_TARGET, 2)]
    public void A_splash_without_a_next_scene_or_with_an_invisible_end_colour_never_leaves(int next, byte endAlpha)
    {
        ScreenFader fader = FaderScene(f =>
        {
            f.nextlevelIndex = next;
            f.endColor = new Color32(10, 20, 30, endAlpha);
            // Shortened so that the 4 seconds below run far past it; the fader stays because of
            // its settings, not for lack of time.
            f.showLogoDelay = 1f;
        });
        menu.Host.RunFor(4f);
        Assert.False(fader.up);
        Assert.True(fader.Enabled);
        Assert.Equal("widgets", Scenes.Active.Name);
        Assert.Equal((Color)new Color32(10, 20, 30, endAlpha), fader.image!.Color);
    }

    [Fact]
    public void The_start_up_scene_shows_the_logo_and_opens_the_main_menu()
    {
        Assert.True(Scenes.Load((int)VelaScene.INIT));
        menu.Host.Step();
        Assert.NotNull(AdsManager.Instance);
        Assert.NotNull(StatisSoundManager.Instance);
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.MAIN_MENU, StartupScenes.LOGO_SECONDS + 1f));
        Assert.True(Clock.Time >= StartupScenes.LOGO_SECONDS);
        // Both managers are checked before and after the scene change, since they have to survive
        // the unloading of the scene that created them.
        Assert.NotNull(AdsManager.Instance);
        Assert.NotNull(StatisSoundManager.Instance);
    }

    // ---- random image, link, read-out ----

    [Fact]
    public void A_random_image_takes_one_of_its_pictures_and_keeps_its_own_without_any()
    {
        var pictures = Enumerable.Range(0, 3).Select(i => new Sprite(new Texture(2, 2)) { Name = "p" + i }).ToArray();
        var own = new Sprite(new Texture(2, 2));
        RandomImage? withList = null, without = null;
        Build(() =>
        {
            Canvas canvas = UiFactory.Canvas("UI");
            Image a = UiFactory.Panel(canvas, "A", Color.white);
            withList = a.SceneObject.AddComponent<RandomImage>();
            withList.images = pictures;
            Image b = UiFactory.Panel(canvas, "B", Color.white);
            b.Sprite = own;
            without = b.SceneObject.AddComponent<RandomImage>();
        });
        // The pick is random, so the test asks only that it is one of the three. The other image
        // must keep the very same sprite object.
        Assert.Contains(withList!.image!.Sprite, pictures);
        Assert.Same(own, without!.image!.Sprite);
    }

    [Fact]
    public void A_link_button_opens_only_web_links()
    {
        UrlLink? link = null;
        Button? good = null, bad = null;
        Build(() =>
        {
            Canvas canvas = UiFactory.Canvas("UI");
            link = canvas.SceneObject.AddComponent<UrlLink>();
            good = UiFactory.Button(canvas, "Good", "Site", () => link.OpenUrl("https://example.com/vela"));
            good.Rect.Place(new Vector2(0.25f), Vector2.Zero, new Vector2(200f, 60f));
            bad = UiFactory.Button(canvas, "Bad", "Run", () => link.OpenUrl("file:///etc/passwd"));
            bad.Rect.Place(new Vector2(0.75f), Vector2.Zero, new Vector2(200f, 60f));
        });
        using LogCapture log = Log.Capture();
        // The refused link goes first, while no address has been opened yet. A null afterwards
        // then proves that the click opened nothing.
        menu.Click(bad!);
        Assert.Null(Application.LastOpenedUrl);
        Assert.True(log.Contains("Link refused"));
        menu.Click(good!);
        Assert.Equal("https://example.com/vela", Application.LastOpenedUrl);
    }

    [Fact]
    public void The_wheel_read_out_names_input_angle_and_hold()
    {
        DebugInfo? info = null;
        Build(() =>
        {
            Canvas canvas = UiFactory.Canvas("UI");
            info = canvas.SceneObject.AddComponent<DebugInfo>();
            info.debugText = UiFactory.Text(canvas, "Read-out", "");
            info.steeringWheelController = canvas.SceneObject.AddComponent<SteeringWheel>();
            info.steeringWheelController.isHold = true;
        });
        // Build has already stepped one frame; this one gives the read-out a further update before
        // its text is compared.
        menu.Host.Step();
        Assert.Equal("Input value: 0 Angle value: 0 Pressed: True", info!.debugText!.Value);
    }
}
