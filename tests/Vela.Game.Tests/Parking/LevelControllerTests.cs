/*
 * Checks LevelController by itself: which bay is current, how its marking is coloured, when the
 * reached event fires, and what Reset and the repainting of parked cars do. The constructor runs
 * before each test: it registers the cars and one small level, loads an empty scene, instantiates
 * the level and runs one frame. Tests then make a car or a bare object the level's playerCar, step
 * the host, and read the marking colours and the indexes gathered in reached. The host comes from
 * a field initialiser, so it exists before those registrations, and it is disposed after each
 * test.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Engine.Vehicles;
using Vela.Levels;

namespace Vela.Game.Tests.Parking;

/// <summary>The level on its own: a built test level with three bays in a row, the real car, no game controller.</summary>
public sealed class LevelControllerTests : IDisposable
{
    /// <summary>
    /// The bays share z = 5 and rotation 0 and lie ten metres apart in x. The parked cars stand
    /// another ten metres out, clear of a car placed in a bay.
    /// </summary>
    private const string ROW = """
        {
          "name": "Test Row", "levelScene": "GAME", "difficulty": "easy", "showTutorial": true,
          "ground": { "size": [60, 40], "surface": "asphalt" },
          "start": { "position": [0, -12], "rotation": 0 },
          "endPoints": [
            { "position": [-10, 5], "rotation": 0, "width": 3.2, "length": 6 },
            { "position": [0, 5], "rotation": 0, "width": 3.2, "length": 6 },
            { "position": [10, 5], "rotation": 0, "width": 3.2, "length": 6 }
          ],
          "parkedCars": [
            { "model": 0, "position": [-20, 12], "rotation": 0 },
            { "model": 3, "position": [20, 12], "rotation": 0 }
          ]
        }
        """;

    private readonly HeadlessHost host = new(Clock.FIXED_STEP);
    /// <summary>
    /// Holds the argument of each OnPointReached call in order, so tests can check both how often
    /// it fired and with what.
    /// </summary>
    private readonly List<int> reached = [];
    private readonly LevelController level;

    public LevelControllerTests()
    {
        CarCatalogue.Register();
        LevelCatalogue.Register("level-01-test-row.json", ROW);
        Scenes.Register(-1, "level-test", _ => { });
        Scenes.Load("level-test");
        SceneObject template = VelaResources.Locations.GetAll()[0];
        level = SceneObject.Instantiate(template).GetComponent<LevelController>()!;
        level.OnPointReached += reached.Add;
        // Some tests read bays and colours straight away, so the level's first frame runs here.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Transform EndPoint(int i) => level.endPoints[i];

    private Color ColorOf(int i) => EndPoint(i).Find(LevelBuilder.MARKING)!.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color;

    /// <summary>
    /// Full brake keeps the car where it is put while frames run.
    /// </summary>
    private SceneObject Car(Vector3 position, float yaw)
    {
        SceneObject car = SceneObject.Instantiate(ResourceStore.Load<SceneObject>("Cars/" + ParkingScene.CAR)!, position, Rotations.Euler(0f, yaw, 0f));
        car.GetComponent<VehiclePhysics>()!.BrakeInput = 1f;
        level.playerCar = car;
        return car;
    }

    /// <summary>
    /// The test paints the marking red itself, so red survives only while the controller leaves the
    /// bay alone. At exactly 10 m, equal to updateDistance, three frames change nothing; at 9.99 m
    /// a single frame repaints it as inactive. The probe is not a car, so no event follows.
    /// </summary>
    [Fact]
    public void The_current_end_point_is_watched_only_closer_than_the_update_distance()
    {
        Assert.Equal(10f, level.updateDistance);
        var probe = new SceneObject("Probe");
        level.playerCar = probe;
        EndPoint(0).GetComponent<BasicColorChanger>()!.SetColor(Color.red);

        probe.Transform.Position = EndPoint(0).Position - new Vector3(0f, 0f, 10f);
        host.StepFrames(3);
        Assert.Equal(Color.red, ColorOf(0));

        probe.Transform.Position = EndPoint(0).Position - new Vector3(0f, 0f, 9.99f);
        host.Step();
        Assert.Equal(level.inactiveEndPointColor, ColorOf(0));
        Assert.Empty(reached);
    }

    /// <summary>
    /// The event repeats with index 0 because the controller does not advance by itself: the stage
    /// changes only through SetPointReached. Asking for 15 events in 20 frames leaves a few frames
    /// for the contact to register.
    /// </summary>
    [Fact]
    public void Standing_aligned_inside_raises_the_event_every_frame_and_reversed_into_it_does_not()
    {
        SceneObject car = Car(EndPoint(0).Position, 0f);
        host.StepFrames(20);
        Assert.True(reached.Count >= 15, $"{reached.Count} events");
        Assert.All(reached, i => Assert.Equal(0, i));
        Assert.Equal(level.activeEndPointColor, ColorOf(0));

        car.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        // Five frames let the turn take effect before the list is cleared, so the next ten count
        // the reversed pose alone.
        host.StepFrames(5);
        reached.Clear();
        host.StepFrames(10);
        Assert.True(level.CurrentEndPointDetector!.IsCollided(), "the reversed car is still inside");
        Assert.Empty(reached);
        Assert.Equal(level.inactiveEndPointColor, ColorOf(0));
    }

    /// <summary>
    /// The forward vector has length 1, so its dot product with UnitX is x itself. At 0.7, about
    /// 45.6 degrees off, the car is still refused; 0.70001 passes.
    /// </summary>
    [Theory]
    [InlineData(0.7f, false)]
    [InlineData(0.70001f, true)]
    [InlineData(-1f, false)]
    public void The_direction_test_needs_a_dot_product_strictly_above_0_7(float x, bool faces)
    {
        var forward = new Vector3(x, 0f, MathF.Sqrt(1f - x * x));
        Assert.Equal(faces, ParkedRule.FacesSameWay(forward, Vector3.UnitX));
    }

    /// <summary>
    /// SetPointReached(0) and (1) switch stages without raising the event. The call for the last
    /// bay raises it once with 3, a value no bay index has, so a listener can tell a finished level
    /// from a car standing in bay 0, 1 or 2.
    /// </summary>
    [Fact]
    public void Stages_advance_one_end_point_at_a_time_and_the_last_reports_the_stage_count()
    {
        SceneObject marker = level.endPointIndicator!;
        Assert.True(marker.Transform.IsChildOf(EndPoint(0)));
        Assert.Equal([true, false, false], level.endPoints.Select(e => e.SceneObject.ActiveSelf));

        level.SetPointReached(0);
        Assert.Equal(1, level.CurrentStageIndex);
        Assert.Equal([false, true, false], level.endPoints.Select(e => e.SceneObject.ActiveSelf));
        Assert.True(marker.Transform.IsChildOf(EndPoint(1)));
        Assert.Equal(EndPointMarker.HEIGHT, marker.Transform.LocalPosition.Y, 0.3f);
        // Far from the car, the new end point keeps the colour of a later stage.
        level.playerCar = new SceneObject("Far away") { Transform = { Position = new Vector3(0f, 0f, -30f) } };
        host.StepFrames(5);
        Assert.Equal(level.unavailableEndPointColor, ColorOf(1));

        level.SetPointReached(1);
        level.SetPointReached(2);
        Assert.Equal([3], reached);
        Assert.Equal(3, level.CurrentStageIndex);
        // The stage index is now one past the last bay, yet the detector stays on that bay and can
        // still be read.
        Assert.Same(EndPoint(2).GetComponent<CollidersDetector>(), level.CurrentEndPointDetector);
        Assert.All(level.endPoints, e => Assert.False(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Reset_after_two_stages_starts_over_with_fresh_flags_colours_and_start_time()
    {
        Car(EndPoint(0).Position, 0f);
        host.StepFrames(10);
        CollidersDetector first = EndPoint(0).GetComponent<CollidersDetector>()!;
        Assert.True(first.IsCollided());
        float started = level.TimeSinceStart;
        level.SetPointReached(0);
        level.SetPointReached(1);
        host.StepFrames(5);

        // No frame runs after Reset, so Reset itself must restore flags, colours and active bays.
        // The car still stands in the first bay, and its contact must be forgotten all the same.
        level.Reset();
        Assert.Equal(0, level.CurrentStageIndex);
        // The value must grow across Reset because it marks when the attempt began; an elapsed
        // count falling back to zero would fail here.
        Assert.True(level.TimeSinceStart > started);
        Assert.False(first.IsCollided());
        Assert.Same(first, level.CurrentEndPointDetector);
        Assert.Equal([true, false, false], level.endPoints.Select(e => e.SceneObject.ActiveSelf));
        Assert.Equal(level.inactiveEndPointColor, ColorOf(0));
        Assert.Equal(level.unavailableEndPointColor, ColorOf(1));
        Assert.Equal(level.unavailableEndPointColor, ColorOf(2));
    }

    /// <summary>
    /// Hints and input are assigned between Instantiate and the step, so the new level already sees
    /// gear D on its first frame. After Reset the hint stays on, because the gear is then P.
    /// </summary>
    [Fact]
    public void With_the_gear_already_in_D_the_drive_hint_goes_on_the_first_frame()
    {
        var hint = new SceneObject("Drive hint");
        var parking = new SceneObject("Parking hint");
        var input = new SceneObject("Input").AddComponent<VehicleMobileInput>();
        host.Step();
        input.setCurrentTransmissionMode((int)VehicleMobileInput.Transmission.D);
        LevelController fresh = SceneObject.Instantiate(VelaResources.Locations.GetAll()[0]).GetComponent<LevelController>()!;
        fresh.driveHelpIndicator = hint;
        fresh.parkingHelpIndicator = parking;
        fresh.mobileInput = input;
        host.Step();
        Assert.False(hint.ActiveSelf);
        Assert.False(parking.ActiveSelf);

        input.setCurrentTransmissionMode((int)VehicleMobileInput.Transmission.P);
        fresh.Reset();
        Assert.True(hint.ActiveSelf);
        host.Step();
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void Parked_cars_take_one_colour_of_the_list_each_and_an_empty_list_leaves_them()
    {
        // Searches again on each call, so it reads the materials the renderers hold at that
        // moment.
        Material[] paints() => SceneObject.FindAllOfType<CarColorChanger>()
            .Select(c => c.GetComponent<MeshRenderer>()!.sharedMaterial!).ToArray();
        Assert.Equal(2, paints().Length);
        Color[] before = paints().Select(m => m.GetColor(Material.RED_COLOR)).ToArray();

        level.availableCarColors = [];
        level.ChangeCarColors();
        Assert.Equal(before, paints().Select(m => m.GetColor(Material.RED_COLOR)));

        // With a single entry, whichever one is picked for a car the result is known. The alpha
        // colour takes the same paint with its alpha set to 0.
        var teal = new Color(0f, 0.5f, 0.5f, 1f);
        level.availableCarColors = [teal];
        level.ChangeCarColors();
        Assert.All(paints(), m => Assert.Equal(teal, m.GetColor(Material.RED_COLOR)));
        Assert.All(paints(), m => Assert.Equal(teal.WithAlpha(0f), m.GetColor(Material.ALPHA_COLOR)));
    }
}
