/*
 * Prints a trace of one autopilot drive, level index 23 with car sheet 10, for reading by eye; it
 * asserts nothing, so it fails only if something throws. It logs each plan as it is made, then the
 * last steps before the end and the obstacles near the car.
 */
using Vela.Autopilot;
using Vela.Game.Tests.Parking;
using Xunit.Abstractions;

namespace Vela.Game.Tests.Autopilot;

public class DebugProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var scene = new ParkingScene(23, CarCatalogue.Sheets[10].Name);
        scene.Host.Step();
        AutopilotDriver driver = AutopilotDriver.Engage(scene.Game.Session, handBackOnKeys: false)!;
        CarBody body = CarBody.Of(scene.Car)!;
        var (boxes, _, _, _, _) = ParkingMap.ReadLevel(scene.Level.SceneObject, body.Height);
        var ring = new Queue<string>();
        int plans = 0;
        // Ends when the driver leaves DRIVING, or after 6000 steps if it never does.
        for (int i = 0; i < 6000 && driver.State == AutopilotState.DRIVING; i++)
        {
            scene.Host.Step();
            GroundPose pose = GroundPose.Of(scene.Car.Transform, body.RearAxleZ);
            ring.Enqueue($"{i} {pose} piece {driver.tracker.Piece} e {driver.tracker.LateralError:0.000} th {driver.tracker.HeadingError:0.000} v {scene.Physics.ForwardSpeed:0.00} steer {scene.Physics.SteerInput:0.00} gear {scene.Game.Session.Gear}");
            // Keeps only the latest 30 steps, so the output shows how the drive ended without
            // thousands of lines.
            if (ring.Count > 30) ring.Dequeue();
            // The count starts at 0, so the first plan is printed as well as each later one.
            if (driver.PlansMade != plans)
            {
                plans = driver.PlansMade;
                output.WriteLine($"plan {plans} at {i}: {driver.Drive.PieceCount} pieces, {driver.Drive.Length:0.0} m");
                for (int k = 0; k < driver.Drive.PieceCount; k++) output.WriteLine($"  piece {k} {driver.Drive.Pose(driver.Drive.PieceStart(k))} -> {driver.Drive.Pose(driver.Drive.PieceEnd(k))} dir {driver.Drive.Direction(driver.Drive.PieceStart(k))}");
            }
        }
        foreach (string line in ring) output.WriteLine(line);
        output.WriteLine(driver.Message);
        GroundPose at = GroundPose.Of(scene.Car.Transform, body.RearAxleZ);
        // The boxes were read before the drive began; those within 8 m of the final pose are
        // listed.
        foreach (var b in boxes) if (b.DistanceTo(at.Position) < 8f) output.WriteLine($"{b}");
    }
}
