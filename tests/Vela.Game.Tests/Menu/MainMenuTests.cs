/*
 * Runs the main menu scene in a headless host and checks the car on display, the tutorial, the
 * options panel, ads and store links, the ways out to other scenes, and the notice about a damaged
 * profile. Tests put PlayerInfo, the profile store or the ads manager in place before OpenMenu,
 * because the menu reads them as it starts. They then act through simulated input or by calling
 * the controller's button handlers, and read back PlayerInfo, the controller, the log and the
 * active scene. PlayerInfo keeps its values between openings within a test, which is how a second
 * visit is told from a first launch.
 */
using Vela.Engine.Ads;
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Platform;
using Vela.Engine.Rendering;
using Vela.Engine.Storage;
using Vela.Engine.UI;
using static Vela.PlayerInfo;

namespace Vela.Game.Tests.Menu;

public sealed class MainMenuTests : IDisposable
{
    private readonly MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Each call loads the scene again and returns the new controller. The first call on a fresh
    /// profile also stores the default car and marks the tutorial as viewed, which changes what the
    /// next call shows.
    /// </summary>
    private MainMenuController OpenMenu()
    {
        menu.Open(VelaScene.MAIN_MENU);
        return MenuFixture.Find<MainMenuController>();
    }

    /// <summary>The ads manager as the start-up scene makes it, with no pause between interstitials.</summary>
    private AdsManager Ads(Market market = Market.GooglePlay)
    {
        AdsManager ads = AdsSetup.Build(market);
        // Without this, a pause between interstitials could hold back a request that a test
        // expects to count.
        ads.delayBetweenAds = 0f;
        // Lets the manager start before the menu opens and asks it for an ad.
        menu.Host.Step();
        return ads;
    }

    /// <summary>
    /// Counts ad requests by the line each leaves in the log; in this host they end in a failure,
    /// so no real ad is needed. Start the capture after any visit that should not count.
    /// </summary>
    private static int AdRequests(LogCapture log) => log.Lines.Count(l => l.EndsWith("] Fail", StringComparison.Ordinal));

    private static string FirstCar => VelaResources.Cars.GetAll()[0].Name;

    [Fact]
    public void A_profile_that_was_set_aside_is_told_once_with_its_path_and_Enter_answers_the_notice()
    {
        string dir = Directory.CreateTempSubdirectory("vela-profile-").FullName;
        string path = Path.Combine(dir, "profile.db");
        // Plain text cannot be read as a profile, so opening the store moves the file aside under
        // a name beginning with the path and ".corrupt-", and starts a new profile.
        File.WriteAllText(path, "not a profile at all");
        using LogCapture log = Log.Capture();
        ProfileStore.Open(path);

        OpenMenu();
        // Single also fails when two active texts have this name, so exactly one notice must be
        // up.
        Text body = SceneObject.FindAllOfType<Text>().Single(t => t.Name == "Body" && t.SceneObject.ActiveInHierarchy);
        Assert.Contains(path + ".corrupt-", body.Value);
        Assert.Contains("new profile", body.Value);
        // Enter answers the notice, not a menu button under it.
        menu.Tap(Key.ENTER);
        Assert.DoesNotContain(SceneObject.FindAllOfType<Text>(), t => t.Name == "Body" && t.SceneObject.ActiveInHierarchy);
        // Had Enter also reached a menu button, the menu could have been left for another scene.
        Assert.Equal((int)VelaScene.MAIN_MENU, Scenes.Active.Number);

        // Back to the menu later in the same run: not told again.
        OpenMenu();
        Assert.DoesNotContain(SceneObject.FindAllOfType<Canvas>(), c => c.Name == "Profile Notice");
        // Closed before the directory goes, so that the store no longer has its file open when it
        // is deleted.
        ProfileStore.Close();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_first_launch_shows_and_stores_the_default_car_asks_for_no_ad_and_starts_the_tutorial_after_half_a_second()
    {
        // With a manager present, a count of zero means that the menu chose not to ask, not that
        // there was nobody to ask.
        Ads();
        using LogCapture log = Log.Capture();
        MainMenuController m = OpenMenu();

        Assert.Equal(FirstCar, CurrentCarName);
        Assert.Equal(0, CurrentCarIndex);
        Assert.NotNull(m.DisplayedCar);
        Assert.Equal(m.spawnPoint!.Position, m.DisplayedCar!.Transform.Position);
        Assert.Equal(0, AdRequests(log));
        // Marked as viewed when the menu opens, before the first step is on screen.
        Assert.True(MenuTutorialViewed);

        // The two runs end at 0.4 s and 0.55 s, on either side of the half second. ShownTutorial
        // is -1 while no step is shown.
        menu.Host.RunFor(0.4f);
        Assert.Equal(-1, m.ShownTutorial);
        menu.Host.RunFor(0.15f);
        Assert.Equal(0, m.ShownTutorial);
    }

    [Fact]
    public void A_second_visit_asks_for_an_ad_and_skips_the_tutorial()
    {
        Ads();
        // This visit stores the car and the tutorial flag, so the next one is no longer a first
        // launch. The capture starts after it, and so counts the second visit alone.
        OpenMenu();
        using LogCapture log = Log.Capture();
        MainMenuController m = OpenMenu();
        Assert.Equal(1, AdRequests(log));
        menu.Host.RunFor(1f);
        Assert.Equal(-1, m.ShownTutorial);
    }

    [Fact]
    public void The_stored_car_is_shown_and_one_the_catalogue_lost_gives_way_to_the_default()
    {
        string coupe = VelaResources.Cars.GetAll()[2].Name;
        CurrentCarName = coupe;
        Assert.Equal(coupe, OpenMenu().DisplayedCar!.Name);

        CurrentCarName = "999 Scrapped Car";
        using LogCapture log = Log.Capture();
        MainMenuController m = OpenMenu();
        Assert.Equal(FirstCar, m.DisplayedCar!.Name);
        // The fallback is also written to the profile, so the lost name does not come up again at
        // the next visit.
        Assert.Equal(FirstCar, CurrentCarName);
        Assert.True(log.Contains("999 Scrapped Car"));
    }

    [Fact]
    public void Without_a_loadable_car_or_a_default_the_menu_says_so_and_runs_without_a_car()
    {
        // Loaded by hand and not through OpenMenu, because the default car must be removed after
        // the controller is made but before it starts.
        Assert.True(Scenes.Load((int)VelaScene.MAIN_MENU));
        // The menu is made in the scene's second frame and starts in its third.
        Assert.True(menu.Host.RunUntil(() => !StagedBuild.AnyPending, 1f));
        MainMenuController m = MenuFixture.Find<MainMenuController>();
        m.defaultCar = null;
        using LogCapture log = Log.Capture();
        // This frame runs the controller's start, which finds neither a stored car nor a default,
        // so the capture has to be open already.
        menu.Host.Step();
        Assert.True(log.Contains("EMPTY DEFAULT CAR. IT IS REQUIRED ON THE FIRST LAUNCH!"));
        Assert.Null(m.DisplayedCar);
        Assert.Equal("", CurrentCarName);
    }

    [Fact]
    public void The_display_car_stands_still()
    {
        MainMenuController m = OpenMenu();
        Vector3 at = m.DisplayedCar!.Transform.Position;
        menu.Host.RunFor(2f);
        // An exact comparison after two seconds: any driving, falling or settling of the car would
        // show up here.
        Assert.Equal(at, m.DisplayedCar.Transform.Position);
        // The namespace must be exactly "Vela", so the game's own behaviours have to be disabled
        // while components from the engine's namespaces are not looked at.
        Assert.All(m.DisplayedCar.GetComponents<Behaviour>().Where(b => b.GetType().Namespace == "Vela"), b => Assert.False(b.Enabled));
    }

    [Fact]
    public void The_tutorial_steps_through_play_options_and_the_side_menu_and_blocks_the_menu_meanwhile()
    {
        MainMenuController m = OpenMenu();
        // Past the half-second delay, so the first step is up and has disabled the menu beneath
        // it.
        menu.Host.RunFor(0.6f);
        Button play = MenuFixture.ButtonNamed("Main Menu UI/Menu/Play");
        CollapsingMenuController side = MenuFixture.Find<CollapsingMenuController>();
        RawImage playIcon = play.Transform.Find("Icon")!.SceneObject.GetComponent<RawImage>()!;
        Assert.False(play.Enabled);
        Assert.False(side.Enabled);
        Assert.Equal(m.tutorials[0].activeColor, playIcon.Color);

        for (int step = 0; step < 3; step++)
        {
            Assert.Equal(step, m.ShownTutorial);
            Assert.True(m.tutorials[step].backgroundEffect!.Enabled);
            // The scene objects count from 1 and the controller from 0: with step at 0, the button
            // clicked is the one under "Step 1". The click on the third step ends the tutorial.
            menu.Click(MenuFixture.ButtonNamed($"Tutorial/Step {step + 1}/Callout/Plate/Next"));
        }
        Assert.Equal(-1, m.ShownTutorial);
        Assert.True(play.Enabled);
        Assert.True(side.Enabled);
        Assert.Equal(m.tutorials[0].defaultColor, playIcon.Color);
    }

    [Fact]
    public void The_options_panel_is_made_on_first_opening_and_swaps_with_the_menu()
    {
        MainMenuController m = OpenMenu();
        // Stays null until the options are first opened; closing them later hides the panel and
        // keeps it.
        Assert.Null(m.optionsController.optionsGraphic);
        menu.Click(MenuFixture.ButtonNamed("Main Menu UI/Menu/Options"));
        Assert.True(m.optionsController.active);
        Assert.True(m.optionsController.optionsGraphic!.ActiveSelf);
        Assert.True(m.optionsController.backgroundEffect!.Enabled);
        Assert.False(m.menuGraphic!.ActiveSelf);

        // With the options open, Escape closes them and does not bring up the exit dialog.
        menu.Tap(Key.ESCAPE);
        Assert.False(m.optionsController.active);
        Assert.True(m.menuGraphic.ActiveSelf);
        Assert.False(m.optionsController.optionsGraphic.ActiveSelf);
    }

    /// <summary>
    /// Five control types share three items, because the left-hand and right-hand layouts of a kind
    /// light up the same one.
    /// </summary>
    [Theory]
    [InlineData(ControlType.ARROWS_RIGHT, 0)]
    [InlineData(ControlType.ARROWS_LEFT, 0)]
    [InlineData(ControlType.VISUAL_WHEEL_RIGHT, 1)]
    [InlineData(ControlType.VISUAL_WHEEL_LEFT, 1)]
    [InlineData(ControlType.ACCELEROMETER, 2)]
    public void The_stored_control_type_highlights_its_radio_item_and_stores_nothing(ControlType stored, int item)
    {
        SelectedControlType = stored;
        MainMenuController m = OpenMenu();
        m.OnOptionsButtonPressed();
        menu.Host.Step();
        RadioGroup radio = m.optionsController.controlTypeRadioGroup!;
        for (int k = 0; k < radio.radioButtons.Length; k++)
        {
            Assert.Equal(k == item ? radio.selectedColor : radio.defaultColor, radio.radioButtons[k].image!.Color);
        }
        // Highlighting must not count as a choice: choosing item 0 stores ARROWS_RIGHT, so a
        // player with ARROWS_LEFT would lose the layout just by opening the options.
        Assert.Equal(stored, SelectedControlType);
        Assert.Equal(item, MainMenuController.RadioItemOf(stored));
    }

    /// <summary>
    /// The chosen side replaces the hand and keeps the kind: ARROWS_RIGHT with LEFT becomes
    /// ARROWS_LEFT. Choosing the side already stored changes nothing, and the accelerometer has no
    /// hand, so both sides leave it as it is.
    /// </summary>
    [Theory]
    [InlineData(ControlType.ARROWS_RIGHT, ControlTypeOption.LEFT, ControlType.ARROWS_LEFT)]
    [InlineData(ControlType.ARROWS_RIGHT, ControlTypeOption.RIGHT, ControlType.ARROWS_RIGHT)]
    [InlineData(ControlType.VISUAL_WHEEL_RIGHT, ControlTypeOption.LEFT, ControlType.VISUAL_WHEEL_LEFT)]
    [InlineData(ControlType.VISUAL_WHEEL_RIGHT, ControlTypeOption.RIGHT, ControlType.VISUAL_WHEEL_RIGHT)]
    [InlineData(ControlType.ACCELEROMETER, ControlTypeOption.LEFT, ControlType.ACCELEROMETER)]
    [InlineData(ControlType.ACCELEROMETER, ControlTypeOption.RIGHT, ControlType.ACCELEROMETER)]
    [InlineData(ControlType.ARROWS_LEFT, ControlTypeOption.LEFT, ControlType.ARROWS_LEFT)]
    [InlineData(ControlType.ARROWS_LEFT, ControlTypeOption.RIGHT, ControlType.ARROWS_RIGHT)]
    [InlineData(ControlType.VISUAL_WHEEL_LEFT, ControlTypeOption.LEFT, ControlType.VISUAL_WHEEL_LEFT)]
    [InlineData(ControlType.VISUAL_WHEEL_LEFT, ControlTypeOption.RIGHT, ControlType.VISUAL_WHEEL_RIGHT)]
    public void The_hand_chooser_turns_the_stored_type_into_its_twin_and_closes(ControlType stored, ControlTypeOption side, ControlType expected)
    {
        SelectedControlType = stored;
        MainMenuController m = OpenMenu();
        m.OnOptionsButtonPressed();
        m.ShowControlTypeOptionsSelector();
        Assert.True(m.optionsController.controlsTypeGraphics!.ActiveSelf);
        m.OnSelectControlTypeOption((int)side);
        Assert.Equal(expected, SelectedControlType);
        Assert.False(m.optionsController.controlsTypeGraphics.ActiveSelf);
    }

    [Fact]
    public void Choosing_arrows_stores_the_right_hand_layout_and_asks_for_the_hand()
    {
        MainMenuController m = OpenMenu();
        m.OnOptionsButtonPressed();
        menu.Host.Step();
        using LogCapture log = Log.Capture();
        // The right-hand layout is stored at the click, before the hand is asked for, so a valid
        // type is in place even if the chooser gets no answer.
        menu.Click(m.optionsController.controlTypeRadioGroup!.radioButtons[0].button!);
        Assert.Equal(ControlType.ARROWS_RIGHT, SelectedControlType);
        Assert.True(log.Contains("ARROWS_RIGHT"));
        Assert.True(m.optionsController.controlsTypeGraphics!.ActiveSelf);

        menu.Click(MenuFixture.ButtonNamed("Options/Options Panel/Card/Plate/Hand Chooser/Left"));
        Assert.Equal(ControlType.ARROWS_LEFT, SelectedControlType);
        Assert.False(m.optionsController.controlsTypeGraphics.ActiveSelf);
        // Both arrow layouts belong to item 0, so changing the hand leaves the highlight where it
        // was.
        Assert.Equal(m.optionsController.controlTypeRadioGroup.selectedColor, m.optionsController.controlTypeRadioGroup.radioButtons[0].image!.Color);
    }

    [Fact]
    public void The_quality_item_is_stored_and_applied_at_once()
    {
        QualityLevel = 3;
        MainMenuController m = OpenMenu();
        m.OnOptionsButtonPressed();
        Dropdown quality = m.optionsController.qualityDropDown!;
        Assert.Equal(3, quality.Value);

        // Setting the value runs the dropdown's change handler, which both stores the level and
        // applies it, without the panel having to be closed.
        quality.Value = 1;
        Assert.Equal(1, QualityLevel);
        Assert.Equal(1, QualitySettings.Level);
    }

    [Theory]
    [InlineData(Market.GooglePlay, StoreLinks.MORE_GOOGLE_PLAY, StoreLinks.RATE_GOOGLE_PLAY)]
    [InlineData(Market.Amazon, StoreLinks.MORE_AMAZON, StoreLinks.RATE_AMAZON)]
    [InlineData(Market.AppStore, StoreLinks.MORE_APP_STORE, StoreLinks.RATE_APP_STORE)]
    public void The_store_links_follow_the_market_of_the_build(Market market, string more, string rate)
    {
        // The menu learns the market from the ads manager, so the manager must exist before a link
        // is pressed.
        Ads(market);
        MainMenuController m = OpenMenu();
        m.OnMoreGamesButtonPressed();
        // The expected link goes through Uri to bring it to the normalised form in which the
        // opened address is recorded.
        Assert.Equal(new Uri(more).AbsoluteUri, Application.LastOpenedUrl);
        m.OnRateGameButtonPressed();
        Assert.Equal(new Uri(rate).AbsoluteUri, Application.LastOpenedUrl);
    }

    [Fact]
    public void Without_an_ads_manager_the_store_links_open_nothing()
    {
        // No ads manager is built here, so the market is unknown and the press must be ignored
        // without an exception. The check needs LastOpenedUrl to be null when the test begins.
        MainMenuController m = OpenMenu();
        m.OnRateGameButtonPressed();
        Assert.Null(Application.LastOpenedUrl);
    }

    [Fact]
    public void Play_goes_to_the_garage_and_multiplayer_to_the_lobby_through_the_preloader()
    {
        // The lobby is registered as a scene with one bare object, unless the game's content
        // already has a scene under that number.
        if (!Scenes.Contains((int)VelaScene.MULTIPLAYER))
        {
            Scenes.Register((int)VelaScene.MULTIPLAYER, nameof(VelaScene.MULTIPLAYER), _ => new SceneObject("Lobby"));
        }
        MainMenuController m = OpenMenu();
        m.OnMultiplayerButtonPressed();
        // The target is stored at the press itself; the scene change then takes some frames by way
        // of the preloader, hence the wait of up to two seconds.
        Assert.Equal((int)VelaScene.MULTIPLAYER, SceneLoader.Storage.Instance.sceneIndex);
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.MULTIPLAYER, 2f));

        m = OpenMenu();
        m.OnPlayButtonPressed();
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 2f));
    }

    [Fact]
    public void Exit_quits_and_escape_on_the_bare_menu_asks_first()
    {
        MainMenuController m = OpenMenu();
        // Escape only raises the question, and B takes it back without quitting.
        menu.Tap(Key.ESCAPE);
        SceneObject dialog = SceneObject.Find("Exit Dialog")!;
        Assert.True(dialog.ActiveSelf);
        Assert.False(menu.Host.Loop.QuitRequested);
        menu.Pad(GamepadButton.B);
        Assert.False(dialog.ActiveSelf);

        // The exit button, unlike Escape, quits at once without the dialog.
        m.OnExitButtonPressed();
        Assert.True(menu.Host.Loop.QuitRequested);
    }

    [Fact]
    public void A_key_player_finds_play_focused_and_enter_opens_the_garage()
    {
        // A running tutorial disables Play, so it is marked as viewed to leave the button free for
        // focus.
        MenuTutorialViewed = true;
        OpenMenu();
        // The tap shows the menu that this player uses keys, so the next opening puts the focus on
        // Play by itself.
        menu.Tap(Key.DOWN);
        OpenMenu();
        menu.Host.Step();
        Assert.Equal("Play", UiSystem.Focused?.Name);
        menu.Tap(Key.ENTER);
        Assert.True(menu.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 2f));
    }
}
