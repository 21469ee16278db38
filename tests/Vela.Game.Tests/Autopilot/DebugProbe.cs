using Vela.Autopilot;
using Vela.Game.Tests.Parking;
using Xunit.Abstractions;

namespace Vela.Game.Tests.Autopilot;

public class DebugProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var scene = new ParkingScene(28, CarCatalogue.Sheets[10].Name);
        scene.Host.Step();
        AutopilotDriver driver = AutopilotDriver.Engage(scene.Game.Session, handBackOnKeys: false)!;
        CarBody body = CarBody.Of(scene.Car)!;
        foreach (BodyPart p in body.Parts) output.WriteLine($"part {p}");
        output.WriteLine($"wb {body.Wheelbase} rear {body.RearAxleZ} h {body.Height} k {body.MaxCurvature}");
        var (boxes, _, _, _, _) = ParkingMap.ReadLevel(scene.Level.SceneObject, body.Height);
        foreach (var b in boxes) if (b.Label.Contains("cone")) output.WriteLine($"{b}");
        for (int i = 0; i < 400 && driver.State == AutopilotState.DRIVING; i++)
        {
            scene.Host.Step();
            if (i % 10 == 0 || scene.Game.Session.Touched)
            {
                GroundPose pose = GroundPose.Of(scene.Car.Transform, body.RearAxleZ);
                output.WriteLine($"{i} {pose} e {driver.tracker.LateralError:0.000} th {driver.tracker.HeadingError:0.000} v {scene.Physics.ForwardSpeed:0.00} steer {scene.Physics.SteerInput:0.00} touched {scene.Game.Session.Touched} {scene.Game.Session.TouchedWhat}");
            }
        }
        for (int i = 0; i < driver.Drive.Count; i += 10) output.WriteLine($"path {i} {driver.Drive.Pose(i)} dir {driver.Drive.Direction(i)}");
    }
}
