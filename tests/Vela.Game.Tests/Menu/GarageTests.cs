/*
 * Plays through the garage scene in a headless host: browsing cars, their unlock rules, the level
 * list, the rotate hint, and keys and gamepad. A test that needs a certain profile sets PlayerInfo
 * first, because the garage reads it while it opens; OpenGarage then loads the scene and hands
 * back its controller. Input goes in through the fixture or by direct calls on the controller, and
 * results are read from the controller's fields, PlayerInfo, SceneTransaction and the active
 * scene. xUnit makes a new instance of the class per test, so each one gets its own host, which
 * Dispose shuts down.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Rendering;
using Vela.Engine.UI;

namespace Vela.Game.Tests.Menu;

public sealed class GarageTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Loads the scene anew on each call, so a controller from an earlier call belongs to the scene
    /// that was left; take the returned one. What PlayerInfo holds carries over from one call to
    /// the next.
    /// </summary>
    private GarageController OpenGarage()
    {
        menu.Open(VelaScene.GARAGE);
        return MenuFixture.Find<GarageController>();
    }

    /// <summary>
    /// Gathers the select button, the overlay and the text into one value, so a single Assert.Equal
    /// compares all three and a failure prints them together.
    /// </summary>
    private static LockView LockState(GarageController g) => new(
        g.selectButton!.ActiveSelf,
        g.unavailableCarOverlay!.ActiveSelf,
        g.unavailableText!.Value);

    private readonly record struct LockView(bool SelectShown, bool OverlayShown, string Text);

    /// <summary>
    /// Tells a playable level from a locked one by whether its button has a click listener. The
    /// order is that of the children in the scroll content, which the tests use as the level index.
    /// </summary>
    private static List<(string Name, bool Clickable)> LevelButtons(GarageController g) =>
        g.selectLevelConfig.scrollViewContent!.Transform.Children
            .Select(t => (t.SceneObject.Name, t.SceneObject.GetComponent<Button>()!.OnClick.ListenerCount > 0))
            .ToList();

    /// <summary>
    /// The threshold itself is enough: car 2 needs 3 levels, so 2 leaves it locked and 3 opens it.
    /// Car 13 has no level threshold, so even 1000 levels leave it locked and just the admin flag
    /// opens it. The text depends on the car alone and stays the same once the car is available.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true, null)]
    [InlineData(1, 0, false, true, null)]
    [InlineData(2, 2, false, false, "Complete 3 levels to unlock")]
    [InlineData(2, 3, false, true, "Complete 3 levels to unlock")]
    [InlineData(3, 4, false, false, "Complete 5 levels to unlock")]
    [InlineData(5, 10, false, true, "Complete 10 levels to unlock")]
    [InlineData(8, 16, false, false, "Complete 17 levels to unlock")]
    [InlineData(8, 17, false, true, "Complete 17 levels to unlock")]
    [InlineData(12, 28, false, false, "Complete 29 levels to unlock")]
    [InlineData(12, 29, false, true, "Complete 29 levels to unlock")]
    [InlineData(13, 1000, false, false, "Comes with the all-inclusive edition")]
    [InlineData(13, 0, true, true, "Comes with the all-inclusive edition")]
    [InlineData(7, 0, true, true, "Complete 15 levels to unlock")]
    public void The_unlock_table_compares_the_levels_reached_with_each_positions_threshold(int car, int reached, bool admin, bool available, string? text)
    {
        Assert.Equal(available, GarageController.IsCarAvailable(car, reached, admin));
        Assert.Equal(text, GarageController.UnlockText(car));
    }

    [Fact]
    public void A_fresh_profile_shows_the_first_car_and_locks_the_third_with_its_requirement()
    {
        GarageController g = OpenGarage();
        Assert.Equal(0, g.CurrentCarIndex);
        Assert.Equal(VelaResources.Cars.GetAll().Length, g.CachedCars.Count);
        Assert.All(g.CachedCars, c => Assert.True(c.IsAlive()));
        // The expected text is read from the screen itself, so this compares just the two flags;
        // the first car has no requirement to show.
        Assert.Equal(new LockView(true, false, g.unavailableText!.Value), LockState(g));

        // Two steps from index 0 reach index 2, whose threshold of 3 a fresh profile has not met.
        g.Next();
        g.Next();
        Assert.Equal(new LockView(false, true, "Complete 3 levels to unlock"), LockState(g));
        // The camera glides to the car on show.
        Assert.Same(g.spawnPoints[2], g.orbitCameraController!.orbitTarget);
    }

    [Fact]
    public void With_the_all_inclusive_flag_every_car_is_selectable_and_the_requirement_is_still_written()
    {
        // Set before opening, because the level buttons get their listeners while the garage is
        // being built.
        PlayerInfo.IsAdmin = true;
        GarageController g = OpenGarage();
        // Going back from the first car wraps to the last, whose requirement is the edition and
        // not a number of levels.
        g.Previous();
        Assert.Equal(new LockView(true, false, "Comes with the all-inclusive edition"), LockState(g));
        Assert.All(LevelButtons(g), b => Assert.True(b.Clickable));
    }

    /// <summary>
    /// The level after the last one reached is playable too, so the count is one higher: with 3
    /// reached, indexes 0 to 3 are open, which are Level 1 to Level 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(29, 30)]
    public void Levels_up_to_the_number_reached_are_playable_and_the_rest_locked(int reached, int playable)
    {
        PlayerInfo.LevelReached = reached;
        GarageController g = OpenGarage();
        List<(string Name, bool Clickable)> buttons = LevelButtons(g);
        Assert.Equal(VelaResources.Locations.GetAll().Length, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            bool open = i < playable;
            Assert.Equal(open, buttons[i].Clickable);
            Assert.Equal((open ? "Level " : "Locked Level ") + (i + 1), buttons[i].Name);
            Text number = g.selectLevelConfig.scrollViewContent!.Transform.GetChild(i).Find("Number")!.SceneObject.GetComponent<Text>()!;
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), number.Value);
        }
        // Each level shows its own preview picture.
        Image first = g.selectLevelConfig.scrollViewContent!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.Same(VelaResources.Locations.GetAll()[0].GetComponent<LevelController>()!.levelPreviewImage, first.Sprite);
    }

    [Fact]
    public void Next_and_previous_wrap_round_the_row()
    {
        GarageController g = OpenGarage();
        int last = g.cars.Length - 1;
        g.Previous();
        Assert.Equal(last, g.CurrentCarIndex);
        g.Next();
        Assert.Equal(0, g.CurrentCarIndex);
        // With n cars, n - 1 steps from index 0 end on the last one; the step after the loop is
        // the one that wraps.
        for (int i = 0; i < last; i++)
        {
            g.Next();
        }
        Assert.Equal(last, g.CurrentCarIndex);
        g.Next();
        Assert.Equal(0, g.CurrentCarIndex);
        // Coming round again shows the same cached object, not a newly made car.
        Assert.Same(g.CachedCars[0], g.CurrentCar);
    }

    [Fact]
    public void Select_stores_the_car_before_any_level_is_chosen_and_going_back_keeps_it()
    {
        GarageController g = OpenGarage();
        g.Next();
        // Car 1 has no level requirement, so its Select button is there to be clicked on a fresh
        // profile.
        menu.Click(MenuFixture.ButtonNamed("Garage UI/Browse/Select"));

        Assert.Equal(g.cars[1]!.Name, PlayerInfo.CurrentCarName);
        Assert.Equal(1, PlayerInfo.CurrentCarIndex);
        Assert.True(g.IsLevelListOpen);
        // The level list takes the place of the browse panel, and the orbit camera is off for as
        // long as the list is open. Back must turn it on again without touching the stored car.
        Assert.False(g.selectLevelConfig.mainPanel!.ActiveSelf);
        Assert.True(g.selectLevelConfig.backgroundEffect!.Enabled);
        Assert.False(g.orbitCameraController!.Enabled);

        menu.Click(MenuFixture.ButtonNamed("Level List/Levels/Back"));
        Assert.False(g.IsLevelListOpen);
        Assert.True(g.orbitCameraController.Enabled);
        Assert.Equal(g.cars[1]!.Name, PlayerInfo.CurrentCarName);
    }

    [Fact]
    public void The_stored_car_is_shown_first_and_an_unknown_one_falls_back_to_the_first()
    {
        // Just the name is set, so the garage has to find index 3 by looking the name up among the
        // cars.
        PlayerInfo.CurrentCarName = VelaResources.Cars.GetAll()[3].Name;
        Assert.Equal(3, OpenGarage().CurrentCarIndex);

        PlayerInfo.CurrentCarName = "999 Scrapped Car";
        menu.Open(VelaScene.GARAGE);
        Assert.Equal(0, MenuFixture.Find<GarageController>().CurrentCarIndex);
    }

    [Fact]
    public void The_rotate_hint_shows_once_per_profile_after_its_delay()
    {
        GarageController g = OpenGarage();
        // Stops 0.1 s short of the delay and then runs 0.2 s, so the moment falls between the two
        // checks with several 1/60 s frames to spare on either side.
        menu.Host.RunFor(g.rotateHelpDisplayDelay - 0.1f);
        Assert.False(g.rotateHelpImage!.ActiveSelf);
        Assert.False(PlayerInfo.GarageTutorialViewed);
        menu.Host.RunFor(0.2f);
        Assert.True(g.rotateHelpImage.ActiveSelf);
        // The flag is stored when the hint appears, not when the player dismisses it.
        Assert.True(PlayerInfo.GarageTutorialViewed);

        // Turning the camera hides it.
        menu.Drag(new Vector2(640f, 400f), new Vector2(120f, 0f));
        Assert.False(g.rotateHelpImage.ActiveSelf);

        // The flag outlives the reload, so the new controller keeps its hint hidden.
        g = OpenGarage();
        menu.Host.RunFor(3f);
        Assert.False(g.rotateHelpImage!.ActiveSelf);
    }

    [Fact]
    public void A_swipe_before_the_delay_keeps_the_hint_from_ever_showing_but_a_press_alone_does_not()
    {
        GarageController g = OpenGarage();
        Vector2 start = new(640f, 400f);
        // Pressed and released at the same point: with no movement this is not a swipe, and the
        // flag must stay unset.
        menu.Input.PointerDown(start);
        menu.Host.StepFrames(5);
        menu.Input.PointerUp();
        menu.Host.Step();
        Assert.False(PlayerInfo.GarageTutorialViewed);

        float pitchBefore = g.orbitCameraController!.m_orbitX;
        // A purely vertical drag shows in m_orbitX, the pitch. It also stores the flag although
        // the hint was never seen, and that keeps it hidden below.
        menu.Drag(start, new Vector2(0f, 60f));
        Assert.NotEqual(pitchBefore, g.orbitCameraController.m_orbitX);
        Assert.True(PlayerInfo.GarageTutorialViewed);
        menu.Host.RunFor(3f);
        Assert.False(g.rotateHelpImage!.ActiveSelf);
    }

    [Fact]
    public void OpenCar_unlocks_the_car_on_show_at_once_but_not_the_level_list_already_made()
    {
        GarageController g = OpenGarage();
        g.Next();
        g.Next();
        Assert.False(g.IsCurrentCarAvailable);
        // Raises the stored level count and refreshes the car's lock state at once, without
        // reopening the scene.
        g.OpenCar();
        Assert.Equal(GarageController.OPEN_CAR_LEVEL_REACHED, PlayerInfo.LevelReached);
        Assert.True(g.selectButton!.ActiveSelf);
        Assert.False(g.unavailableCarOverlay!.ActiveSelf);
        // The listeners were added when the garage opened with no levels reached, so Level 1 is
        // still the only clickable one despite the higher count.
        Assert.Single(LevelButtons(g), b => b.Clickable);
    }

    [Fact]
    public void A_level_button_hands_its_index_over_and_loads_its_scene_through_the_preloader()
    {
        // With 2 reached, index 2 is the last playable level, so the third button has a listener.
        PlayerInfo.LevelReached = 2;
        GarageController g = OpenGarage();
        g.Select();
        menu.Host.Step();
        Button third = g.selectLevelConfig.scrollViewContent!.Transform.GetChild(2).SceneObject.GetComponent<Button>()!;
        VelaScene scene = VelaResources.Locations.GetAll()[2].GetComponent<LevelController>()!.levelScene;

        // Press runs the listener at once, so the level index and the target scene can be checked
        // before another frame. The step after that brings up the preloader, not yet the level.
        third.Press();
        Assert.Equal(2, SceneTransaction.Instance.GetInt(SceneTransaction.LOADING_LEVEL_TAG, -1));
        Assert.Equal((int)scene, SceneLoader.Storage.Instance.sceneIndex);
        menu.Host.Step();
        Assert.Equal((int)VelaScene.PRELOADER, Scenes.Active.Number);
    }

    [Fact]
    public void A_level_entry_without_a_level_controller_has_no_picture_and_is_refused_when_clicked()
    {
        // The template has no LevelController. It must be registered before the garage opens,
        // since the list is built then, and it is looked up below as the last child.
        ResourceStore.Register(VelaResources.Locations.FOLDER + "/99 Broken", () => SceneObject.CreateTemplate("99 Broken"));
        // Opens all levels; a locked button has no listener, and pressing it would never reach the
        // refusal.
        PlayerInfo.IsAdmin = true;
        GarageController g = OpenGarage();
        g.Select();
        menu.Host.Step();
        Transform content = g.selectLevelConfig.scrollViewContent!.Transform;
        SceneObject broken = content.GetChild(content.ChildCount - 1).SceneObject;
        Assert.Null(broken.GetComponent<Image>()!.Sprite);

        using LogCapture log = Log.Capture();
        broken.GetComponent<Button>()!.Press();
        menu.Host.Step();
        Assert.True(log.Contains("Cannot find LevelController component in object 99 Broken"));
        Assert.Equal((int)VelaScene.GARAGE, Scenes.Active.Number);
        // The default of -1 coming back shows that no level index was handed over before the
        // refusal.
        Assert.Equal(-1, SceneTransaction.Instance.GetInt(SceneTransaction.LOADING_LEVEL_TAG, -1));
    }

    [Fact]
    public void Keys_and_the_gamepad_browse_select_and_go_back()
    {
        GarageController g = OpenGarage();
        menu.Tap(Key.E);
        Assert.Equal(1, g.CurrentCarIndex);
        menu.Pad(GamepadButton.LEFT_BUMPER);
        Assert.Equal(0, g.CurrentCarIndex);

        UiSystem.Focus(MenuFixture.ButtonNamed("Garage UI/Browse/Select"));
        menu.Tap(Key.ENTER);
        Assert.True(g.IsLevelListOpen);
        // Opening the list moves the focus to its first level, so a key player can go on at once.
        Assert.Equal("Level 1", UiSystem.Focused?.Name);

        // Back works one layer at a time: B closes the list and stays in the garage, and Escape
        // with the list closed leaves for the main menu.
        menu.Pad(GamepadButton.B);
        Assert.False(g.IsLevelListOpen);
        menu.Tap(Key.ESCAPE);
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.MAIN_MENU, 2f));
    }

    [Fact]
    public void Keys_step_through_the_level_grid_and_scroll_rows_out_of_sight_into_view()
    {
        // With 12 reached, levels 1 to 13 are playable. The grid moves five levels per row, so two
        // steps down go from 1 to 6 to 11, and the next row holds the locked Level 16.
        PlayerInfo.LevelReached = 12;
        GarageController g = OpenGarage();
        menu.Tap(Key.TAB);
        Assert.Equal("Select", UiSystem.Focused?.Name);
        menu.Tap(Key.ENTER);
        Assert.Equal("Level 1", UiSystem.Focused?.Name);
        UiRect content = g.selectLevelConfig.scrollViewContent!.GetComponent<UiRect>()!;
        // The content slides up as the grid scrolls down, so a larger Y later means that it has
        // scrolled.
        float top = content.AnchoredPosition.Y;
        for (int i = 0; i < 2; i++)
        {
            menu.Tap(Key.DOWN);
        }
        Assert.Equal("Level 11", UiSystem.Focused?.Name);
        // The row below is locked: the focus stays, the grid scrolls to show it.
        menu.Tap(Key.DOWN);
        Assert.Equal("Level 11", UiSystem.Focused?.Name);
        Assert.True(content.AnchoredPosition.Y > top, "the grid scrolled down to the locked row");
    }

    [Fact]
    public void Keys_turn_the_camera_as_a_drag_does()
    {
        GarageController g = OpenGarage();
        menu.Host.RunFor(1.2f);
        // Read after the scene has run for a while, so that camera movement during the opening
        // does not count towards the turn.
        float heading = g.orbitCameraController!.m_orbitY;
        menu.Input.PressKey(Key.D);
        menu.Host.RunFor(0.5f);
        menu.Input.ReleaseKey(Key.D);
        menu.Host.Step();
        // Half a second of holding D must turn the camera by more than 20, and it counts as
        // turning for the hint just as a swipe does.
        Assert.True(g.orbitCameraController.m_orbitY > heading + 20f);
        Assert.True(PlayerInfo.GarageTutorialViewed);
    }
}
