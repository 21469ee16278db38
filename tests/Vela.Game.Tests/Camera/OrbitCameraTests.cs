/*
 * Tests how OrbitCamera turns drags and start-pose requests into a pitch, a heading and a position
 * around its target. Garage builds the scene inside Load and returns the host, the camera and a
 * list that records OnCameraMoveEvent, and Placement works out the expected position independently
 * of the camera. The tests step the host before they touch GestureDetector.Instance or the pose,
 * because components do their first-frame work in that step. Disposing the GarageScene ends its
 * host, so a using declaration covers the whole scene.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using static Vela.Game.Tests.Cameras.CameraScenes;

namespace Vela.Game.Tests.Cameras;

public class OrbitCameraTests
{
    private sealed class StartPoseProbe : Behaviour
    {
        public OrbitCamera? orbit;

        protected override void OnFirstFrame() => orbit!.MoveCameraToStartPosition(0f);
    }

    private sealed record GarageScene(HeadlessHost Host, OrbitCamera Orbit, List<Vector2> Moves) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    /// <summary>A garage: a detector, a spawn point at (0, 0, 10) facing 30 degrees right, a camera circling it.</summary>
    private static GarageScene Garage(bool detector = true, bool askStartPoseFirst = false)
    {
        // Assigned inside the scene builder and read after Load returns, so the builder must have
        // run by then.
        OrbitCamera? orbit = null;
        HeadlessHost host = Load(() =>
        {
            if (detector)
            {
                new SceneObject("Gestures").AddComponent<GestureDetector>();
            }
            var spawn = new SceneObject("Spawn");
            spawn.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Rotations.Euler(0f, 30f, 0f));
            SceneObject rig = new("Garage Camera");
            // The probe comes first, so its first frame runs before the camera's.
            StartPoseProbe? probe = askStartPoseFirst ? rig.AddComponent<StartPoseProbe>() : null;
            // The target and the camera are assigned after AddComponent but still inside the
            // builder, so both are in place before the first frame.
            orbit = rig.AddComponent<OrbitCamera>();
            orbit.mainCamera = new SceneObject("Camera").AddComponent<Camera>();
            orbit.orbitTarget = spawn.Transform;
            probe?.orbit = orbit;
        });
        var moves = new List<Vector2>();
        orbit!.OnCameraMoveEvent += moves.Add;
        return new GarageScene(host, orbit, moves);
    }

    /// <summary>
    /// Starts from a point `distance` behind the target on Z and rotates that offset by pitch and
    /// heading. With the target at (0, 0, 10), distance 5 and both angles 0, the result is (0, 0,
    /// 5).
    /// </summary>
    private static Vector3 Placement(OrbitCamera o, float pitch, float heading) =>
        o.orbitTarget!.Position + Vector3.Transform(new Vector3(0f, 0f, -o.distance), Rotations.Euler(pitch, heading, 0f));

    /// <summary>
    /// One turn is added or taken off before the limits apply: 400 becomes 40, and -400 becomes
    /// -40, which is then raised to 10. The 800 row shows that the wrap is not repeated, since it
    /// gives 440 and not 80.
    /// </summary>
    [Theory]
    [InlineData(50f, 10f, 90f, 50f)]
    [InlineData(5f, 10f, 90f, 10f)]
    [InlineData(120f, 10f, 90f, 90f)]
    [InlineData(400f, 10f, 90f, 40f)]
    [InlineData(-400f, 10f, 90f, 10f)]
    [InlineData(-370f, -90f, 90f, -10f)]
    [InlineData(800f, 0f, 1000f, 440f)]
    public void ClampAngle_wraps_one_turn_at_most_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, OrbitCamera.ClampAngle(angle, min, max), 4);
    }

    [Fact]
    public void Drags_tilt_within_limits_circle_without_limit_and_are_reported()
    {
        using GarageScene g = Garage();
        (HeadlessHost host, OrbitCamera orbit, List<Vector2> moves) = g;
        host.Step();
        orbit.m_orbitX = 40f;
        orbit.m_orbitY = 0f;
        // Vertical movement is subtracted from the pitch: 40 - 30 = 10, exactly the lower limit.
        // The next drag of 12 would give -2 and is held at 10.
        GestureDetector.Instance!.onMove!(new Vector2(0f, 30f));
        Assert.Equal(10f, orbit.m_orbitX);
        GestureDetector.Instance.onMove(new Vector2(0f, 12f));
        Assert.Equal(10f, orbit.m_orbitX);
        GestureDetector.Instance.onMove(new Vector2(720f, 0f));
        Assert.Equal(720f, orbit.m_orbitY);
        // 10 + 500 = 510 wraps once to 150 and is then clamped to 90.
        GestureDetector.Instance.onMove(new Vector2(0f, -500f));
        Assert.Equal(90f, orbit.m_orbitX);

        // Placed at once, always at the orbit distance (pinches do not zoom it).
        Transform cam = orbit.mainCamera!.Transform;
        Near(Placement(orbit, 90f, 720f), cam.Position);
        Near(Rotations.Euler(90f, 720f, 0f), cam.Rotation);
        Assert.Equal(5f, Vector3.Distance(cam.Position, orbit.orbitTarget!.Position), 3);
        Assert.Equal([new Vector2(0f, 30f), new Vector2(0f, 12f), new Vector2(720f, 0f), new Vector2(0f, -500f)], moves);

        // A real drag through the detector: the press frame moves nothing, then 20 px right turn 20 degrees.
        host.Input.PointerDown(new Vector2(300f, 300f));
        host.Step();
        host.Input.MovePointer(new Vector2(320f, 300f));
        host.Step();
        Assert.Equal(740f, orbit.m_orbitY);

        // A disabled camera neither turns nor reports. The six moves are four direct calls plus
        // two from the real drag, whose press frame reported a zero move.
        orbit.Enabled = false;
        GestureDetector.Instance.onMove(new Vector2(100f, 100f));
        Assert.Equal(740f, orbit.m_orbitY);
        Assert.Equal(6, moves.Count);
    }

    [Fact]
    public void A_car_switch_glides_to_the_start_pose_and_later_drags_continue_from_it()
    {
        using GarageScene g = Garage();
        (HeadlessHost host, OrbitCamera orbit, _) = g;
        host.Step();
        Transform cam = orbit.mainCamera!.Transform;
        // The angles take their final values at once, while the camera itself needs the given
        // second to arrive. That is why the angles are checked before time runs and the position
        // is checked at 0.5 s and 1.1 s.
        orbit.MoveCameraToStartPosition(1f);
        // The default start pitch 0 is raised to the lowest pitch; the heading is the spawn point's.
        Assert.Equal((10f, 30f), (orbit.m_orbitX, orbit.m_orbitY));
        Vector3 goal = Placement(orbit, 10f, 30f);
        host.RunFor(0.5f);
        Assert.True(Vector3.Distance(goal, cam.Position) > 0.05f);
        host.RunFor(0.6f);
        Near(goal, cam.Position);
        Near(Rotations.Euler(10f, 30f, 0f), cam.Rotation);

        // Pitch 10 + 20 = 30 and heading 30 + 15 = 45, so the drag adds to the start pose and not
        // to the angles held before it.
        GestureDetector.Instance!.onMove!(new Vector2(15f, -20f));
        Assert.Equal((30f, 45f), (orbit.m_orbitX, orbit.m_orbitY));

        orbit.orbitAngle = new Vector2(-400f, 0f);
        // A duration of zero places the camera within the call, so no frame is stepped before the
        // check. The pitch -400 wraps to -40 and is raised to 10, and the heading dragged to 45
        // returns to 30.
        orbit.MoveCameraToStartPosition(0f);
        Assert.Equal(10f, orbit.m_orbitX);
        Near(Placement(orbit, 10f, 30f), cam.Position);
    }

    [Fact]
    public void Without_a_gesture_detector_it_logs_and_still_glides()
    {
        using LogCapture log = Log.Capture();
        using GarageScene g = Garage(detector: false);
        (HeadlessHost host, OrbitCamera orbit, _) = g;
        host.Step();
        // The log capture opens before the scene is built, so a message from loading or from the
        // first frame is counted too.
        Assert.Equal(1, log.Count("OrbitCamera : Missing instance of GestureDetector"));
        orbit.MoveCameraToStartPosition(0.5f);
        host.RunFor(0.6f);
        Near(Placement(orbit, 10f, 30f), orbit.mainCamera!.Transform.Position);
    }

    [Fact]
    public void A_start_pose_asked_for_before_the_cameras_first_frame_keeps_the_orbit_distance()
    {
        using GarageScene g = Garage(askStartPoseFirst: true);
        (HeadlessHost host, OrbitCamera orbit, _) = g;
        // In this step the probe asks for the pose before the camera's own first frame has run, so
        // the distance must not depend on anything prepared there.
        host.Step();
        Assert.Equal(5f, Vector3.Distance(orbit.mainCamera!.Transform.Position, orbit.orbitTarget!.Position), 3);
    }
}
