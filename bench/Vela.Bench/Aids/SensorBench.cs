/*
 * Compares the cost of one parking sensor reading with the cost of one fixed step of the level.
 * Run opens the level BusiestLevel picks and makes three rounds, timing the sensors with the car
 * moved from place to place, then the level step with the aids disabled. One stopwatch per round
 * serves both timings, and the lowest round of each is kept, which damps noise from the rest of
 * the machine. The printed share is the ratio of those two minimums.
 */
using System.Diagnostics;
using System.Globalization;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Physics;

namespace Vela.Bench.Aids;

/// <summary>
/// sensors: the parking sensors' reading per fixed step on the level with the most obstacles, the
/// car standing at the start and then in each bay of the level (among its parked cars and kerbs),
/// against the level's own fixed step (the behaviours' fixed-step moments and the physics, sensors
/// off) measured in the same run.
/// </summary>
public sealed class SensorBench : IBenchScenario
{
    private const int STEPS = 4_000;

    public string Name => "sensors";

    public void Run(string[] args)
    {
        int level = BusiestLevel();
        using HeadlessHost host = AidsBenchScene.Open(level);
        GameController game = AidsBenchScene.Game;
        ParkingAids aids = game.SceneObject.GetComponent<ParkingAids>()!;
        BoxCollider outline = (BoxCollider)game.Session.CarContacts!.centerCollider!;
        SceneObject car = game.currentCar!;
        host.StepFrames(100);
        // The spawn point comes first, so places[0] is also where the car stands for the level
        // step timing.
        Transform[] places = [game.Session.Spawn!, .. game.levelController!.endPoints];

        double sensors = double.MaxValue, step = double.MaxValue;
        int lit = 0;
        for (int round = 0; round < 3; round++)
        {
            var sw = new Stopwatch();
            foreach (Transform place in places)
            {
                car.Transform.SetPositionAndRotation(place.Position, place.Rotation);
                sw.Start();
                // Integer division: with 7 places this is 571 readings at each, 3,997 in all, so
                // the average below divides by that product and not by STEPS.
                for (int i = 0; i < STEPS / places.Length; i++)
                {
                    aids.Sensors.Sense(outline);
                }
                sw.Stop();
                // Counted with the watch stopped, once per place and round, which is why the
                // printed figure is lit / 3.
                lit += float.IsFinite(aids.Sensors.NearestRear) || float.IsFinite(aids.Sensors.NearestFront) ? 1 : 0;
            }
            sensors = Math.Min(sensors, sw.Elapsed.TotalSeconds / (STEPS / places.Length * places.Length));

            car.Transform.SetPositionAndRotation(places[0].Position, places[0].Rotation);
            // With the aids left on, their own work could be counted in the step they are compared
            // with.
            aids.Enabled = false;
            PhysicsWorld world = PhysicsWorld.Active;
            // Restart clears the sensor time gathered above; Start would add to it.
            sw.Restart();
            for (int i = 0; i < STEPS; i++)
            {
                Runtime.RunFixedStep();
                world.FixedStep(Clock.FIXED_STEP);
            }
            sw.Stop();
            aids.Enabled = true;
            step = Math.Min(step, sw.Elapsed.TotalSeconds / STEPS);
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"level: {VelaResources.Locations.GetAll()[level].Name} ({aids.Sensors.ObstacleCount} obstacle boxes, {places.Length} places, {lit / 3} with a reading)");
        Console.WriteLine(string.Create(c, $"sensor step cost us: {sensors * 1e6:F2}"));
        Console.WriteLine(string.Create(c, $"level step us: {step * 1e6:F2}"));
        Console.WriteLine(string.Create(c, $"sensor share of the level step: {sensors / step * 100:F1} %"));
    }

    /// <summary>
    /// Registers the catalogue itself because it runs before a scene is opened. A level without a
    /// file counts as 0, and ties keep the lower index: counts of 5, 9 and 9 give level index 1.
    /// </summary>
    private static int BusiestLevel()
    {
        LevelCatalogue.Register();
        int best = 0, most = -1;
        for (int i = 0; i < LevelCatalogue.Count; i++)
        {
            int n = LevelCatalogue.FileAt(i) is { } f ? f.FixedObstacles().Count() + f.ParkedCars.Count : 0;
            if (n > most)
            {
                most = n;
                best = i;
            }
        }
        return best;
    }
}
