/*
 * Loads the single-player scene through ParkingScene and checks the game controller from placing
 * the car to the result, the next level, the garage and the pause. Some tests drive with scripted
 * keys, while others call OnPointReached or teleport the car onto a kerb to reach a result
 * quickly. Profile values and the ads manager have to exist before the scene loads, so they go in
 * through beforeLoad. Ads are observed through captured log lines, and scene changes by running
 * the host until the active scene's number changes.
 */
using Vela.Engine.Core;
using Vela.Engine.Input;
using Vela.Engine.Physics;
using Vela.Engine.Storage;
using Vela.Engine.UI;
using Vela.Levels;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Parking;

/// <summary>The single-player game scene end to end: real level, real car, keys through the driving controls.</summary>
public class GameControllerTests
{
    /// <summary>
    /// Three levels are enough for a first, a next and a last one: index 2 has no successor.
    /// </summary>
    private static readonly (string, string)[] FirstThree = [ParkingScene.Shipped(0), ParkingScene.Shipped(1), ParkingScene.Shipped(2)];

    /// <summary>
    /// The count runs over the whole capture, so the expected numbers in a test add up and do not
    /// start again after each step.
    /// </summary>
    private static int AdRequests(LogCapture log) => log.Lines.Count(l => l.EndsWith("[debug] Fail", StringComparison.Ordinal));

    /// <summary>An ads manager that may show at once; with nothing cached, each request leaves a "Fail" line.</summary>
    private static void AddAdsManager()
    {
        // With no delay between ads, elapsed time cannot hold a request back, and the count
        // depends on the game's own rule alone.
        AdsManager ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        ads.delayBetweenAds = 0f;
    }

    [Fact]
    public void A_scripted_drive_parks_level_one_but_only_P_completes_it()
    {
        using var s = new ParkingScene(0);
        GameController game = s.Game;
        Assert.Same(s.Car.Transform, game.cameraController!.target);
        Assert.Equal((int)GameCameraController.CameraMode.TP_Main, (int)game.cameraController.cameraMode);
        Assert.Same(s.Physics, game.mobileInput!.target);
        Assert.Equal((int)Transmission.P, game.mobileInput.TransInput);
        Assert.True(Vector3.Distance(s.Level.startPoint!.Position, s.Car.Transform.Position) < 0.01f);
        Assert.True(game.gameLevelContainer!.ActiveSelf);
        Assert.False(game.completeLevelSettings.Active || game.failedLevelSettings.Active || game.screenShotSettings.Active);
        // One indicator per stage, and this level has one stage.
        Assert.Equal(1, game.indicatorsContainer!.ChildCount);

        s.Gear(Transmission.D);
        // The bay is 6 m long: stop with the car's centre in its middle.
        s.DriveTo(() => -s.InEndPoint.X);
        Assert.InRange(s.InEndPoint.X, -0.6f, 0.6f);
        s.Host.StepFrames(10);
        // The detector already reports the car inside, yet the level stays open because the gear
        // is D. The shift to P below is what completes it.
        Assert.True(s.Level.CurrentEndPointDetector!.IsCollided());
        Assert.False(game.LevelFinished);
        Assert.Equal(0, s.Level.CurrentStageIndex);
        Assert.Equal(0, PlayerInfo.LevelReached);

        // This is the real-time clock's reading when the level began, not a duration; time played
        // is the clock now minus this value.
        float started = s.Level.TimeSinceStart;
        s.Gear(Transmission.P);
        s.Host.Step();
        Assert.True(game.LevelFinished);
        Assert.True(game.completeLevelSettings.Active);
        Assert.False(game.gameLevelContainer.ActiveSelf);
        Assert.Equal(1, PlayerInfo.LevelReached);
        Assert.Equal(game.indicatorsContainer.GetChild(0).SceneObject.GetComponent<Image>()!.Color, game.reachedColor);
        // The upper bound is the real time from the level's start until now, which the stored time
        // cannot exceed. The lower bound rules out a time that was left at zero.
        Assert.InRange(game.LevelTime, 3f, Clock.RealTimeSinceStartup - started);
        Assert.Equal(GameController.FormatLevelTime(game.LevelTime), game.levelTimeText!.Value);
    }

    /// <summary>
    /// The form changes at exactly 60 seconds. Below that the value is printed whole, so 59.25
    /// gives 59.250. From there on the minutes are split off and the rest has one decimal: 75.46 is
    /// 1 minute and 15.46, shown as 15.5.
    /// </summary>
    [Theory]
    [InlineData(42.5f, "42.500 sec")]
    [InlineData(75.46f, "1 min 15.5 sec")]
    [InlineData(59.25f, "59.250 sec")]
    [InlineData(60f, "1 min 0.0 sec")]
    [InlineData(185.04f, "3 min 5.0 sec")]
    public void The_time_text_has_three_decimals_under_a_minute_and_minutes_from_then_on(float seconds, string text)
    {
        Assert.Equal(text, GameController.FormatLevelTime(seconds));
    }

    /// <summary>
    /// The stored value is the higher of the old one and the level's index plus one. Level 2 with 2
    /// stored gives 3; level 1 would give 2, but 3 is stored and stays. An admin profile keeps its
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false, 3)]
    [InlineData(1, 3, false, 3)]
    [InlineData(2, 2, true, 2)]
    [InlineData(0, 0, false, 1)]
    public void Completing_a_level_stores_the_level_reached_unless_it_is_lower_or_the_profile_is_admin(int level, int before, bool admin, int after)
    {
        using var s = new ParkingScene(level, levels: FirstThree, beforeLoad: () =>
        {
            PlayerInfo.LevelReached = before;
            PlayerInfo.IsAdmin = admin;
        });
        // Calling the handler directly finishes the level without a drive.
        s.Game.OnPointReached(0);
        Assert.True(s.Game.LevelFinished);
        Assert.Equal(after, PlayerInfo.LevelReached);
    }

    [Fact]
    public void A_collision_fails_the_first_time_without_an_ad_and_asks_for_one_every_later_time()
    {
        using LogCapture log = Log.Capture();
        using var s = new ParkingScene(0, levels: FirstThree, beforeLoad: AddAdsManager);
        GameController game = s.Game;
        s.Gear(Transmission.D);

        // Front tyres on the kerb at the head of the bays (the body alone clears a kerb).
        s.Teleport(new Vector3(0f, 0f, 12.7f), 0f);
        // RunUntil allows one second for the contact to be noticed and returns false if the panel
        // has not come up by then.
        Assert.True(s.Host.RunUntil(() => game.failedLevelSettings.Active, 1f));
        Assert.Equal((int)Transmission.P, game.mobileInput!.TransInput);
        Assert.False(game.gameLevelContainer!.ActiveSelf);
        Assert.Equal(0, AdRequests(log));
        // Contact goes on while the panel is up: nothing more happens.
        s.Host.StepFrames(20);
        Assert.Equal(0, AdRequests(log));

        game.RestartLevel();
        Assert.False(game.failedLevelSettings.Active);
        Assert.True(game.gameLevelContainer.ActiveSelf);
        // Exact equality works here because no frame has run since RestartLevel. The ten frames
        // that follow show that the old contact does not fail the new attempt.
        Assert.Equal(s.Level.startPoint!.Position, s.Car.Transform.Position);
        Assert.Equal(Vector3.Zero, s.Car.GetComponent<RigidBody>()!.Velocity);
        s.Host.StepFrames(10);
        Assert.False(game.failedLevelSettings.Active);

        s.Teleport(new Vector3(0f, 0f, 12.7f), 0f);
        Assert.True(s.Host.RunUntil(() => game.failedLevelSettings.Active, 1f));
        // The second failure is the first to ask for an ad.
        Assert.Equal(1, AdRequests(log));

        // A later level of the same scene: the ad is asked for again.
        game.NextLevel();
        s.Host.StepFrames(3);
        Assert.Equal(1, game.CurrentLevelIndex);
        Assert.False(game.failedLevelSettings.Active);
        LevelFile second = LevelCatalogue.FileAt(1)!;
        LevelSegment kerb = second.Kerbs[0];
        // Halfway between the kerb's ends: from (-10, 12) to (10, 12) gives (0, 12), so the car
        // lands on the kerb and not beside it.
        GroundPoint middle = (kerb.From + kerb.To) * 0.5f;
        s.Teleport(middle.ToWorld(), 0f);
        Assert.True(s.Host.RunUntil(() => game.failedLevelSettings.Active, 1f));
        // Third failure, second request: the memory of the first failure outlasts a change of
        // level, or this count would still be 1.
        Assert.Equal(2, AdRequests(log));
    }

    [Fact]
    public void Completion_asks_for_an_ad()
    {
        using LogCapture log = Log.Capture();
        using var s = new ParkingScene(0, levels: FirstThree, beforeLoad: AddAdsManager);
        s.Host.Step();
        s.Game.OnPointReached(0);
        // Completion asks at once; the free first time applies to collisions.
        Assert.Equal(1, AdRequests(log));
    }

    [Fact]
    public void Next_level_stays_in_the_scene_and_after_the_last_level_the_garage_follows()
    {
        using LogCapture log = Log.Capture();
        using var s = new ParkingScene(1, levels: FirstThree);
        // Scene and car are kept from before the change, so the checks below can tell the same
        // scene from a reloaded one and the old car from its replacement.
        Scene scene = Scenes.Active;
        GameController game = s.Game;
        SceneObject firstCar = s.Car;
        game.OnPointReached(0);

        game.NextLevel();
        Assert.Equal(2, game.CurrentLevelIndex);
        // Checked before any frame runs, when the replaced controls may still be in the container;
        // the new ones must be its last child. After the step, exactly one set may be left.
        Assert.Same(game.mobileInput, game.container!.Transform.GetChild(game.container.Transform.ChildCount - 1).SceneObject.GetComponent<VehicleMobileInput>());
        s.Host.Step();
        Assert.Same(scene, Scenes.Active);
        Assert.True(firstCar.IsDestroyed);
        Assert.Single(SceneObject.FindAllOfType<VehicleMobileInput>());
        Assert.Single(SceneObject.FindAllOfType<LevelController>());
        Assert.Same(s.Physics, game.mobileInput!.target);
        Assert.True(Vector3.Distance(s.Level.startPoint!.Position, s.Car.Transform.Position) < 0.01f);
        Assert.Equal(LevelCatalogue.FileAt(2)!.EndPoints.Count, game.indicatorsContainer!.ChildCount);
        Assert.True(game.gameLevelContainer!.ActiveSelf);
        Assert.False(game.completeLevelSettings.Active);
        Assert.False(game.LevelFinished);
        Assert.Equal(3, PlayerInfo.LevelsCount);
        // The scene brings no colours of its own: the parked cars take the level's palette.
        CarColorChanger[] parked = SceneObject.FindAllOfType<CarColorChanger>().Where(c => !c.Transform.IsChildOf(s.Car.Transform)).ToArray();
        Assert.NotEmpty(parked);
        // Changers below the player's car were filtered out, so each colour compared here belongs
        // to a car that came with the level.
        Assert.All(parked, c => Assert.Contains(c.GetComponent<Vela.Engine.Rendering.MeshRenderer>()!.material.GetColor(Vela.Engine.Rendering.Material.RED_COLOR), LevelCatalogue.FileAt(2)!.AvailableCarColors));

        // Index 2 is the last of the three levels, so this call has nothing to load: it logs a
        // line and leads to the garage.
        game.NextLevel();
        Assert.True(log.Contains("Do something if game is finished"));
        Assert.True(s.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 1f));
    }

    [Fact]
    public void A_level_that_cannot_be_read_keeps_its_place_and_loading_it_returns_to_the_garage()
    {
        using LogCapture log = Log.Capture();
        (string, string)[] levels = [ParkingScene.Shipped(0), ("level-02-broken.json", "{ \"name\": \"Broken\", \"levelScene\": \"GAME\" "), ParkingScene.Shipped(2)];
        using var s = new ParkingScene(1, levels: levels);
        Assert.Contains(log.Lines, l => l.Contains("level-02-broken.json", StringComparison.Ordinal) && l.Contains("[error]", StringComparison.Ordinal));
        // The unreadable file still takes up index 1. Were it dropped, the third level would move
        // to index 1 and stored progress would point at the wrong level.
        Assert.Equal(3, VelaResources.Locations.GetAll().Length);
        Assert.NotNull(VelaResources.Locations.GetAll()[2].GetComponent<LevelController>());
        Assert.True(log.Contains("ERROR when loading level"));
        Assert.True(s.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 1f));
    }

    [Fact]
    public void Without_a_car_name_the_level_loads_but_nothing_is_placed()
    {
        using LogCapture log = Log.Capture();
        using var s = new ParkingScene(0, car: "", levels: FirstThree);
        Assert.False(ProfileStore.Current.HasKey(PlayerInfo.CURRENT_CAR_NAME_TAG));
        Assert.True(log.Contains("Cant find car name"));
        Assert.NotNull(s.Game.levelController);
        Assert.Null(s.Game.currentCar);
        Assert.Null(s.Game.mobileInput!.target);
        // Frames have to run without a car too: nothing may throw or bring up the failed panel
        // while currentCar and the input's target are null.
        s.Host.StepFrames(10);
        Assert.False(s.Game.failedLevelSettings.Active);
    }

    /// <summary>
    /// The number at the front decides, not the words after it. Leading zeros do not count, so 010
    /// is 10 and long, while 01 is 1 and is not. A leading space is accepted, and a minus sign
    /// rules the name out.
    /// </summary>
    [Theory]
    [InlineData("010 Limousine", true)]
    [InlineData("006 Grand Estate", true)]
    [InlineData("011 Muscle Coupe", false)]
    [InlineData("002 Sport Coupe", false)]
    [InlineData("Sport Coupe", false)]
    [InlineData("01", false)]
    [InlineData(" 9 Cargo", true)]
    [InlineData("-10 Limousine", false)]
    public void Only_cars_numbered_6_8_9_10_12_or_13_are_long(string name, bool isLong)
    {
        Assert.Equal(isLong, GameController.IsLongCarName(name));
    }

    [Theory]
    [InlineData("010 Limousine", 0.5f)]
    [InlineData("011 Muscle Coupe", 0f)]
    public void A_long_car_moves_every_end_points_extension_edge_half_a_metre_out(string car, float moved)
    {
        using var s = new ParkingScene(18, car: car);
        // The template keeps its edges as built while the game changes its own copy, so the
        // template supplies the position before the move.
        SceneObject template = VelaResources.Locations.GetAll()[18];
        LevelController built = template.GetComponent<LevelController>()!;
        Assert.True(built.endPoints.Length >= 2);
        for (int i = 0; i < built.endPoints.Length; i++)
        {
            Vector3 before = built.endPoints[i].Find(LevelBuilder.EDGE_EXTENSION)!.LocalPosition;
            Vector3 after = s.Level.endPoints[i].Find(LevelBuilder.EDGE_EXTENSION)!.LocalPosition;
            Assert.Equal(moved, Vector3.Distance(before, after), 3);
            // The opposite edge has to stay put, so that the bay grows at one end by half a metre
            // and does not shift as a whole.
            Assert.Equal(built.endPoints[i].Find(LevelBuilder.EDGE_OPPOSITE)!.LocalPosition, s.Level.endPoints[i].Find(LevelBuilder.EDGE_OPPOSITE)!.LocalPosition);
        }
    }

    [Fact]
    public void The_gear_selector_the_camera_and_the_reversing_lights_follow_the_gear()
    {
        using var s = new ParkingScene(0, levels: FirstThree);
        GameController game = s.Game;
        VehicleVisuals visuals = s.Car.GetComponent<VehicleVisuals>()!;
        // The fraction is dropped, not rounded: 1.7 gives 1, which is R, where rounding would give
        // 2, which is N. The slider is set to the whole number as well.
        game.SetCurrenttransmissionType(1.7f);
        Assert.Equal((int)Transmission.R, game.mobileInput!.TransInput);
        Assert.Equal(1f, game.transmissionConfig.transmissionSlider!.Value);
        Assert.Equal(game.transmissionConfig.selectedColor, game.transmissionConfig.transmissionIndicators[1].Color);
        Assert.Equal(game.transmissionConfig.defaultColor, game.transmissionConfig.transmissionIndicators[0].Color);
        Assert.Equal((int)GameCameraController.CameraMode.TP_Back, (int)game.cameraController!.cameraMode);
        Assert.True(visuals.backLights.All(l => l.ActiveSelf));

        // The indicators run from 0 for P to 3 for D. Index 4 is past the end and must leave R
        // highlighted.
        game.transmissionConfig.SelectButton(4);
        Assert.Equal(game.transmissionConfig.selectedColor, game.transmissionConfig.transmissionIndicators[1].Color);

        // The keys: E steps up, Q down, C changes the view.
        s.Input.TapKey(Key.E);
        s.Host.Step();
        Assert.Equal((int)Transmission.N, game.mobileInput.TransInput);
        Assert.DoesNotContain(visuals.backLights, l => l.ActiveSelf);
        Assert.Equal((int)GameCameraController.CameraMode.TP_Main, (int)game.cameraController.cameraMode);
        s.Input.TapKey(Key.Q);
        // Both keys fall in the same frame. Going down to R would choose TP_Back, but the view key
        // has the last word and the result is FP_Main.
        s.Input.TapKey(Key.C);
        s.Host.Step();
        Assert.Equal((int)Transmission.R, game.mobileInput.TransInput);
        Assert.Equal((int)GameCameraController.CameraMode.FP_Main, (int)game.cameraController.cameraMode);

        // The mouse drags the selector from P across to D.
        Vela.Engine.Mathematics.Rect r = game.transmissionConfig.transmissionSlider.Rect.WorldRect;
        // Positions are fractions of the selector's width: on one 400 wide, the pointer goes down
        // at 40, passes 200 and ends at 360. Pressing at the left end already selects P before the
        // drag starts.
        s.Input.PointerDown(new Vector2(r.x + r.width * 0.1f, r.center.Y));
        s.Host.Step();
        Assert.Equal((int)Transmission.P, game.mobileInput.TransInput);
        s.Input.MovePointer(new Vector2(r.x + r.width * 0.5f, r.center.Y));
        s.Host.Step();
        s.Input.MovePointer(new Vector2(r.x + r.width * 0.9f, r.center.Y));
        s.Host.Step();
        s.Input.PointerUp();
        s.Host.Step();
        Assert.Equal((int)Transmission.D, game.mobileInput.TransInput);
        Assert.Equal(game.transmissionConfig.selectedColor, game.transmissionConfig.transmissionIndicators[3].Color);
    }

    [Fact]
    public void The_screenshot_view_hides_the_panels_and_back_returns_to_the_result()
    {
        using var s = new ParkingScene(0, levels: FirstThree);
        GameController game = s.Game;
        // The level is finished first because Back returns to the result panel, which must have
        // been showing.
        game.OnPointReached(0);
        game.OnScreenShotButtonClick();
        Assert.True(game.screenShotSettings.Active);
        Assert.False(game.completeLevelSettings.Active);
        Assert.False(game.gameLevelContainer!.ActiveSelf);
        Assert.Equal((int)GameCameraController.CameraMode.TP_Free, (int)game.cameraController!.cameraMode);
        game.OnBackPressed();
        Assert.False(game.screenShotSettings.Active);
        Assert.True(game.completeLevelSettings.Active);
        Assert.Equal((int)GameCameraController.CameraMode.TP_Main, (int)game.cameraController.cameraMode);
    }

    [Fact]
    public void Escape_pauses_the_clock_and_time_paused_does_not_count()
    {
        using var s = new ParkingScene(0, levels: FirstThree);
        GamePause pause = s.Game.GetComponent<GamePause>()!;
        s.Host.StepFrames(50);
        s.Input.TapKey(Key.ESCAPE);
        s.Host.Step();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(pause.pausePanel!.ActiveSelf);
        Assert.Same(UiSystem.Focused, pause.pausePanel.GetComponentsInChildren<Button>()[0]);
        // Time played so far, as the clock minus the level's start reading.
        float atPause = Clock.RealTimeSinceStartup - s.Level.TimeSinceStart;
        Vector3 car = s.Car.Transform.Position;
        s.Host.StepFrames(100);
        Assert.Equal(car, s.Car.Transform.Position);

        s.Input.TapKey(Key.ESCAPE);
        s.Host.Step();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Clock.TimeScale);
        // Time played must resume where it stopped, so the start reading has to move on by the
        // length of the pause. Started at 10 and paused at 11, it stands at 1; resumed at 13, the
        // start must read 12.
        Assert.InRange(Clock.RealTimeSinceStartup - s.Level.TimeSinceStart, atPause, atPause + 0.05f);

        pause.Pause();
        pause.Exit();
        // The time scale is shared by all scenes, so leaving from the pause has to restore it, or
        // the garage would open with time standing still.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(s.Host.RunUntil(() => Scenes.Active.Number == (int)VelaScene.GARAGE, 1f));
    }
}
