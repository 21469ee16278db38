/*
 * Checks the car catalogue from its data to cars that drive. The first two tests register the
 * templates and inspect names, sheets and the parts each car must carry. The next two place cars
 * in small physics scenes and check that they rest, drive and are told apart from end points,
 * markings and walls by layer. The last loads the whole test lot and drives the player's car in
 * it. Registering has to come before any template is listed or loaded.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Engine.Vehicles;

namespace Vela.Game.Tests.Vehicles;

public class CarCatalogueTests
{
    /// <summary>
    /// These numbers are matched against CarSheet.Number; a new long car has to be added here, or
    /// it raises the limit the others are measured against.
    /// </summary>
    private static readonly string[] LongCarNumbers = ["006", "008", "009", "010", "012", "013"];

    [Fact]
    public void Fourteen_numbered_cars_in_order_with_the_long_ones_half_a_metre_longer()
    {
        using var host = new HeadlessHost();
        CarCatalogue.Register();
        string[] paths = ResourceStore.List(CarCatalogue.FOLDER);
        Assert.True(paths.Length >= 14);
        for (int i = 0; i < 14; i++)
        {
            // Cuts off the folder and the separator after it, leaving a name such as "000 City
            // Hatch". The index must equal the three leading digits, so the list has to come back
            // in number order.
            string name = paths[i][(CarCatalogue.FOLDER.Length + 1)..];
            Assert.StartsWith(i.ToString("000"), name);
            Assert.True(name.Length > 4 && name[3] == ' ', name);
        }
        float longest = CarCatalogue.Sheets.Where(s => !LongCarNumbers.Contains(s.Number)).Max(s => s.Length);
        float shortestLong = CarCatalogue.Sheets.Where(s => LongCarNumbers.Contains(s.Number)).Min(s => s.Length);
        // Compares the shortest long car with the longest of the rest, so the gap of half a metre
        // holds between every pair.
        Assert.True(shortestLong >= longest + 0.5f, $"{shortestLong} vs {longest}");
        // No two cars may share the same mass, drive force, top speed and steering lock together;
        // sharing some of the four is allowed.
        Assert.Equal(CarCatalogue.Sheets.Count, CarCatalogue.Sheets.Select(s => (s.Mass, s.DriveForce, s.TopSpeed, s.SteerLock)).Distinct().Count());
    }

    [Fact]
    public void Every_template_carries_its_parts()
    {
        using var host = new HeadlessHost();
        CarCatalogue.Register();
        foreach (CarSheet sheet in CarCatalogue.Sheets)
        {
            SceneObject car = ResourceStore.Load<SceneObject>(sheet.ResourcePath)!;
            Assert.Equal(sheet.Name, car.Name);
            Assert.NotNull(car.GetComponent<RigidBody>());
            // Passing true also finds wheels on inactive objects.
            Assert.Equal(4, car.GetComponentsInChildren<WheelCollider>(true).Length);
            VehiclePhysics vp = car.GetComponent<VehiclePhysics>()!;
            Assert.Equal(2, vp.frontWheels.Length);
            Assert.Equal(2, vp.rearWheels.Length);
            VehicleVisuals visuals = car.GetComponent<VehicleVisuals>()!;
            Assert.NotNull(visuals.lightsContainer);
            Assert.NotEmpty(visuals.stopLights);
            Assert.NotEmpty(visuals.backLights);
            Assert.NotEmpty(visuals.saloonObjects);
            Assert.NotNull(visuals.steeringWheel);
            // The wheel has to hang under the first saloon object, so that it is shown and hidden
            // along with it.
            Assert.True(visuals.steeringWheel!.IsChildOf(visuals.saloonObjects[0].Transform));
            Assert.Equal(4, visuals.wheels.Length);
            VehicleConfig views = car.GetComponent<VehicleConfig>()!;
            Assert.NotNull(views.driverView);
            Assert.NotNull(views.leftMirrorView);
            Assert.NotNull(views.rightMirrorView);
            Assert.NotNull(views.backView);
            CollidersDetector detector = car.GetComponent<CollidersDetector>()!;
            Assert.True(detector.centerCollider!.isTrigger);
            // The trigger sits on a child object because it needs a layer of its own, apart from
            // that of the car's root.
            Assert.NotSame(car, detector.centerCollider.SceneObject);
            Assert.Equal(PhysicsLayers.TRIGGER_DETECTOR, detector.centerCollider.SceneObject.Layer);
            CarConfig config = car.GetComponent<CarConfig>()!;
            Assert.Equal(sheet.DisplayName, config.CarName);
            Assert.NotNull(config.CarIcon);
            Assert.NotNull(car.GetComponentInChildren<CarColorChanger>(true)!.GetComponent<MeshRenderer>()!.mesh!.PaintMask);
            Assert.NotNull(car.GetComponent<CarAerodynamics>());
        }
    }

    [Theory]
    [InlineData("000 City Hatch")]
    [InlineData("012 Shuttle Minibus")]
    public void A_placed_car_rests_on_the_ground_untouched_and_drives(string name)
    {
        // The car is made inside the load callback and kept in this variable for the checks after
        // it.
        SceneObject? car = null;
        using var host = GameScenes.Load(_ =>
        {
            GameScenes.Ground();
            car = GameScenes.Car(name, Vector3.Zero);
        });
        // Two seconds let the suspension settle, so what is checked next is the resting state and
        // not the drop onto the wheels.
        host.RunFor(2f);
        var detector = car!.GetComponent<CollidersDetector>()!;
        Assert.False(detector.IsCollided(), "the ground must not count as an obstacle");
        // The third argument is a tolerance: the car's origin must stay within 5 cm of ground
        // height.
        Assert.Equal(0f, car.Transform.Position.Y, 0.05f);
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        var vp = car.GetComponent<VehiclePhysics>()!;
        vp.ThrottleInput = 1f;
        host.RunFor(2f);
        Assert.True(vp.ForwardSpeed > 2f);
    }

    [Fact]
    public void The_car_detector_sees_obstacles_but_not_end_points_and_end_points_see_the_car()
    {
        SceneObject? car = null;
        CollidersDetector? bay = null;
        using var host = GameScenes.Load(_ =>
        {
            GameScenes.Ground();
            car = GameScenes.Car("001 Compact Five", Vector3.Zero);
            var point = new SceneObject("EndPoint") { Layer = PhysicsLayers.END_POINT };
            bay = point.AddComponent<CollidersDetector>();
            // The bay's trigger is a one-metre cube at the origin, inside the space the car takes
            // up, so the bay must report the car.
            bay.centerCollider = GameScenes.Trigger("Center", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), PhysicsLayers.END_POINT, point.Transform);
            var marking = new SceneObject("Marking") { Layer = PhysicsLayers.MARKING };
            // A thin plate on the marking layer lies under the car; it must not count as an
            // obstacle.
            marking.AddComponent<BoxCollider>().size = new Vector3(3f, 0.02f, 6f);
        });
        host.RunFor(1f);
        var detector = car!.GetComponent<CollidersDetector>()!;
        Assert.False(detector.IsCollided());
        Assert.True(bay!.IsCollided());

        var wall = new SceneObject("Wall") { Layer = PhysicsLayers.OBSTACLE };
        // The wall is 0.3 deep and centred at Z 3.2, so its near face stands at 3.05, ahead of the
        // car, which drives towards positive Z. It is added only after the check that nothing has
        // been hit.
        wall.Transform.Position = new Vector3(0f, 0.6f, 3.2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 1.2f, 0.3f);
        var vp = car.GetComponent<VehiclePhysics>()!;
        vp.ThrottleInput = 0.3f;
        // The detector is asked again as the host runs, for at most 5 s, so a brief touch is
        // enough to end the wait.
        Assert.True(host.RunUntil(detector.IsCollided, 5f), "driving into the wall should be detected");
    }

    [Fact]
    public void The_test_lot_builds_with_parked_cars_and_a_drivable_player_car()
    {
        using var host = new HeadlessHost(1f / 50f);
        TestLot.Register();
        using LogCapture log = Log.Capture(LogLevel.WARNING);
        // Log capture starts before the load, so warnings raised while the lot is being built fail
        // the test as well.
        Assert.True(Scenes.Load(TestLot.SCENE_NAME));
        SceneObject player = SceneObject.Find("PlayerCar")!;
        Assert.NotNull(player);
        // Counts the parked cars together with the player's own.
        Assert.True(SceneObject.FindAllOfType<VehiclePhysics>().Length >= 15);
        Assert.NotNull(Camera.Main);
        host.RunFor(1f);
        Vector3 start = player.Transform.Position;
        host.Input.PressKey(Key.W);
        host.RunFor(1.5f);
        // W has to move the car more than a metre along positive Z in 1.5 s, without touching a
        // parked car on the way.
        Assert.True(player.Transform.Position.Z > start.Z + 1f);
        Assert.False(player.GetComponent<CollidersDetector>()!.IsCollided());
        Assert.Empty(log.Lines);
    }
}
