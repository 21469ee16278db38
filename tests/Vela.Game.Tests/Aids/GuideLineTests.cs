/*
 * Checks the parking guide lines in two ways: GuidePath against a numeric simulation, and the
 * visibility and bend of GuideLines in a parking scene. Integrated carries a point along with the
 * car in small steps and serves as the reference for GuidePath.Reversed. Points are in metres in
 * the car's starting frame, with X to the right and Y forward.
 */
using Vela.Engine.Input;
using Vela.Game.Tests.Parking;
using static Vela.VehicleMobileInput;

namespace Vela.Game.Tests.Aids;

public class GuideLineTests
{
    /// <summary>The bicycle model integrated in small steps: the rear axle's middle reverses along its heading, which turns by tan(steer) / wheelbase a metre.</summary>
    private static Vector2 Integrated(Vector2 point, float rearAxleZ, float wheelbase, float steerDegrees, float distance)
    {
        const int STEPS = 20_000;
        Vector2 axle = new(0f, rearAxleZ);
        float heading = 0f;
        Vector2 offset = point - axle;
        float ds = distance / STEPS;
        // At 35 degrees and a wheelbase of 2.6 this is 0.700 / 2.6 = 0.269 radians a metre, so 3
        // metres turn the car by about 0.81.
        float turn = MathF.Tan(steerDegrees * MathF.PI / 180f) / wheelbase;
        for (int i = 0; i < STEPS; i++)
        {
            // Reversing moves against the heading. Steering right makes the heading negative, so
            // -sin is positive and the tail swings towards positive X.
            axle -= new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * ds;
            heading -= turn * ds;
        }
        float c = MathF.Cos(heading), s = MathF.Sin(heading);
        // Heading is clockwise from +z: a point's offset turns with it.
        return axle + new Vector2(offset.X * c + offset.Y * s, -offset.X * s + offset.Y * c);
    }

    [Theory]
    [InlineData(0f, 2.6f, 2f)]
    [InlineData(35f, 2.6f, 3f)]
    [InlineData(-35f, 2.6f, 3f)]
    [InlineData(12f, 3.2f, 2.5f)]
    [InlineData(-4f, 2.4f, 1f)]
    public void The_bent_lines_follow_the_bicycle_model(float steer, float wheelbase, float distance)
    {
        const float REAR_AXLE = -1.3f;
        var path = new GuidePath(REAR_AXLE, wheelbase, steer);
        // The two rear corners lie 0.8 behind the axle and test the rotation; the axle's middle
        // has no offset and tests the path alone.
        foreach (Vector2 corner in new[] { new Vector2(-0.9f, -2.1f), new Vector2(0.9f, -2.1f), new Vector2(0f, REAR_AXLE) })
        {
            Vector2 expected = Integrated(corner, REAR_AXLE, wheelbase, steer, distance);
            Vector2 got = path.Reversed(corner, distance);
            Assert.True(Vector2.Distance(expected, got) < 0.005f, $"steer {steer}: {got} against {expected}");
        }
        // Straight steering has a tangent of zero and no finite radius. Otherwise the sign carries
        // the side: 35 degrees gives 2.6 / 0.700 = 3.71, and -35 gives -3.71.
        if (steer != 0f)
        {
            Assert.Equal(wheelbase / MathF.Tan(steer * MathF.PI / 180f), path.Radius, 3);
        }
    }

    [Fact]
    public void In_R_the_rear_camera_shows_the_lines_bent_with_the_wheel()
    {
        using var s = new ParkingScene(0, levels: [ParkingScene.Shipped(0)]);
        GuideLines lines = s.Game.SceneObject.GetComponent<GuideLines>()!;
        s.Host.Step();
        Assert.False(lines.LinesShown);
        s.Gear(Transmission.R);
        s.Host.Step();
        Assert.True(lines.LinesShown);
        // Taken before the wheel turns, as the reference for how far the same mark moves sideways.
        Vector2 straightEnd = lines.Points[GuideLines.PATH_MARKS - 1];
        s.Input.PressKey(Key.D);
        s.Host.RunFor(1f);
        Vector2 bentEnd = lines.Points[GuideLines.PATH_MARKS - 1];
        s.Input.ReleaseKey(Key.D);
        // Reversing with the wheel to the right takes the tail to the right.
        Assert.True(bentEnd.X > straightEnd.X + 0.3f, $"{bentEnd} against {straightEnd}");

        // The gear is still R: the setting hides the lines in the chase view alone, and the
        // first-person camera brings them back.
        AidSettings.GuidesInChaseView = false;
        s.Host.Step();
        Assert.False(lines.LinesShown);
        s.Game.cameraController!.ChangeCameraMode((int)GameCameraController.CameraMode.FP_Main);
        s.Host.Step();
        Assert.True(lines.LinesShown);
        s.Gear(Transmission.D);
        s.Host.Step();
        Assert.False(lines.LinesShown);
    }
}
