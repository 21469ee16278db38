/*
 * Checks the camera controller through the calls the game makes: handing over a car, changing
 * gear, pressing the view button and sending gestures. Scene builds a minimal car, the rig and, if
 * wanted, a gesture detector, and returns them as a Drive that owns the host. The controller keeps
 * a mode and a gear, which together decide the view state that places the main camera. Tests
 * change one of them, step the host, then compare camera poses with goals worked out from the
 * car's position.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.Tweening;
using Vela.Engine.UI;
using static Vela.GameCameraController;
using static Vela.Game.Tests.Cameras.CameraScenes;
using Gear = Vela.VehicleMobileInput.Transmission;

namespace Vela.Game.Tests.Cameras;

public class GameCameraControllerTests
{
    private sealed record Drive(HeadlessHost Host, GameCameraController Cameras, VehicleConfig Car) : IDisposable
    {
        public Camera Main => Cameras.mainCamera!;

        public Transform CarTransform => Car.Transform;

        /// <summary>What the game controller does when it places a car.</summary>
        public void HandOver()
        {
            Cameras.SetConfig(Car);
            Cameras.SetTarget(Car.Transform);
            Cameras.ChangeCameraMode((int)CameraMode.TP_Main);
            Cameras.SetTransmissionType((int)Gear.P);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With handOver false the test gets the rig before any car is set, which lets it subscribe to
    /// gestures or capture the log first. The detector is created ahead of the rig, so it already
    /// exists when the rig is built.
    /// </summary>
    private static Drive Scene(bool detector = true, bool render = false, bool handOver = true)
    {
        GameCameraController? cameras = null;
        VehicleConfig? car = null;
        HeadlessHost host = Load(() =>
        {
            if (detector)
            {
                new SceneObject("Gestures").AddComponent<GestureDetector>();
            }
            car = MinimalCar(Vector3.Zero);
            cameras = GameCameraRig.Build();
        }, render);
        var drive = new Drive(host, cameras!, car!);
        if (handOver)
        {
            drive.HandOver();
        }
        return drive;
    }

    /// <summary>
    /// Maps a mode to the state object expected to be current; anything not listed falls to the
    /// free view, so pass only real modes.
    /// </summary>
    private static CameraState StateFor(GameCameraController c, CameraMode mode) => mode switch
    {
        CameraMode.FP_Main => c.firstPerson,
        CameraMode.TP_Main => c.thirdPerson,
        CameraMode.TP_Back => c.reverseThirdPerson,
        _ => c.freeThirdPerson,
    };

    [Fact]
    public void The_gear_swaps_only_the_chase_views_and_the_view_button_cycles_seat_orbit_chase()
    {
        using Drive d = Scene();
        GameCameraController c = d.Cameras;
        // Returns an action instead of shifting at once, so each gear change happens only when the
        // loop reaches its row.
        Action gear(Gear g) => () => c.SetTransmissionType((int)g);
        (string Step, Action Act, CameraMode Expected)[] steps =
        [
            ("placed in P", () => { }, CameraMode.TP_Main),
            ("R in the chase view", gear(Gear.R), CameraMode.TP_Back),
            ("D", gear(Gear.D), CameraMode.TP_Main),
            ("R again", gear(Gear.R), CameraMode.TP_Back),
            ("N", gear(Gear.N), CameraMode.TP_Main),
            ("R", gear(Gear.R), CameraMode.TP_Back),
            ("P", gear(Gear.P), CameraMode.TP_Main),
            ("view button from the chase view", c.ChangeView, CameraMode.FP_Main),
            ("R in the seat", gear(Gear.R), CameraMode.FP_Main),
            ("view button from the seat", c.ChangeView, CameraMode.TP_Free),
            ("R in the orbit", gear(Gear.R), CameraMode.TP_Free),
            ("view button from the orbit in R", c.ChangeView, CameraMode.TP_Back),
            ("view button from the reversing view", c.ChangeView, CameraMode.FP_Main),
            ("D in the seat", gear(Gear.D), CameraMode.FP_Main),
            ("view button", c.ChangeView, CameraMode.TP_Free),
            ("view button from the orbit in D", c.ChangeView, CameraMode.TP_Main),
        ];
        foreach ((string step, Action act, CameraMode expected) in steps)
        {
            act();
            Assert.True(expected == c.cameraMode, $"{step}: expected {expected}, got {c.cameraMode}");
            // The mode value alone is not enough: the state object in use must be the one that
            // belongs to it, and be enabled.
            Assert.Same(StateFor(c, expected), c.CurrentState);
            Assert.True(c.CurrentState!.enabled, step);
            d.Host.Step();
            // The views place the camera themselves: not one tween, in any view or switch.
            Assert.True(Tweener.RunningCount == 0, $"{step}: {Tweener.RunningCount} tweens running");
        }
        // D was selected in the seat, and the view changes after it must not have touched the
        // gear.
        Assert.Equal(Gear.D, c.currentTransmissionType);
    }

    [Fact]
    public void An_unknown_mode_is_stored_restarts_the_current_view_and_freezes_the_view_button()
    {
        using Drive d = Scene();
        GameCameraController c = d.Cameras;
        d.Host.RunFor(2f);
        // No view has the value 7. The mode takes it anyway, while the chase state stays current
        // and enabled.
        c.ChangeCameraMode(7);
        Assert.Equal((CameraMode)7, c.cameraMode);
        Assert.Same(c.thirdPerson, c.CurrentState);
        Assert.True(c.thirdPerson.enabled);
        // Neither the view button nor the gear moves on from a mode they do not know, so the value
        // is still 7 afterwards.
        c.ChangeView();
        c.SetTransmissionType((int)Gear.R);
        Assert.Equal((CameraMode)7, c.cameraMode);
        // Choosing a known mode directly gets out again, and the chase state is switched off as
        // usual.
        c.ChangeCameraMode((int)CameraMode.FP_Main);
        Assert.Same(c.firstPerson, c.CurrentState);
        Assert.False(c.thirdPerson.enabled);
    }

    [Fact]
    public void Chase_views_lag_behind_the_car_and_converge_on_their_goals()
    {
        using Drive d = Scene();
        Transform cam = d.Main.Transform;
        var goal = new Vector3(0f, 3.2f, -7f);
        Vector3 start = cam.Position;
        d.Host.Step();
        float firstStep = Vector3.Distance(start, cam.Position);
        // At a rate of 5 per second a 1/60 s frame covers about 8 % of the way, so the camera must
        // move noticeably but nowhere near half the distance.
        Assert.InRange(firstStep, 0.05f, Vector3.Distance(start, goal) * 0.5f);
        d.Host.RunFor(3f);
        Near(goal, cam.Position);
        Near(Rotations.Euler(16f, 0f, 0f), cam.Rotation);

        // Turned right and rolled on a camber: the camera swings behind it and keeps the horizon level.
        d.CarTransform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), Rotations.Euler(0f, 90f, 10f));
        d.Host.Step();
        // The goal has just moved by about 12.4 m, so after one frame the camera must still be far
        // away from it.
        Assert.True(Vector3.Distance(new Vector3(3f, 3.2f, 5f), cam.Position) > 5f);
        d.Host.RunFor(3f);
        Near(new Vector3(3f, 3.2f, 5f), cam.Position);
        Near(Rotations.Euler(16f, 90f, 0f), cam.Rotation);

        // Reversing: in front of the car, looking back over it.
        d.Cameras.SetTransmissionType((int)Gear.R);
        d.Host.RunFor(3f);
        // The reversing goal lies 5.5 m ahead of the car along +x, at height 3.8. The camera's yaw
        // is the car's 90 plus 180, which is 270.
        Near(new Vector3(10f + 5.5f, 3.8f, 5f), cam.Position);
        Near(Rotations.Euler(24f, 270f, 0f), cam.Rotation);
    }

    [Fact]
    public void Entering_the_seat_is_instant_and_leaving_it_glides()
    {
        using Drive d = Scene();
        Transform cam = d.Main.Transform;
        FirstPersonCameraState seat = d.Cameras.firstPerson;
        // Six frames close only about 40 % of the gap, so the switch to the seat starts in the
        // middle of a glide.
        d.Host.RunFor(0.1f);
        Assert.True(Vector3.Distance(new Vector3(0f, 3.2f, -7f), cam.Position) > 1f, "still gliding into the chase view");

        d.Cameras.ChangeCameraMode((int)CameraMode.FP_Main);
        Transform eye = d.Car.driverView!;
        // There is no step between the mode change and these checks, so entering the seat must
        // itself place the main camera and the three mirror cameras.
        Assert.Equal(eye.Position, cam.Position);
        Near(eye.Rotation, cam.Rotation, 1e-3f);
        Assert.Equal(d.Car.backView!.Position, seat.backCamera!.Transform.Position);
        Assert.Equal(d.Car.leftMirrorView!.Position, seat.leftCamera!.Transform.Position);
        Assert.Equal(d.Car.rightMirrorView!.Position, seat.rightCamera!.Transform.Position);

        d.CarTransform.SetPositionAndRotation(new Vector3(4f, 0f, 2f), Rotations.Euler(0f, 45f, 0f));
        d.Host.Step();
        // In the seat a single step is enough to match the moved car exactly; there is no lag as
        // in the chase view.
        Assert.Equal(eye.Position, cam.Position);
        Near(eye.Rotation, cam.Rotation, 1e-3f);
        Near(d.Car.rightMirrorView.Rotation, seat.rightCamera.Transform.Rotation, 1e-3f);

        d.Cameras.ChangeCameraMode((int)CameraMode.TP_Main);
        // The offset behind the car turns with it, while the height is added in world space.
        Vector3 goal = d.CarTransform.Position + Vector3.Transform(new Vector3(0f, 0f, -7f), d.CarTransform.Rotation) + new Vector3(0f, 3.2f, 0f);
        float before = Vector3.Distance(goal, cam.Position);
        d.Host.Step();
        float after = Vector3.Distance(goal, cam.Position);
        // One frame should leave about 92 % of the distance. The upper limit proves that the
        // camera moved, the lower one that it did not snap.
        Assert.InRange(after, 0.5f * before, 0.99f * before);
    }

    [Fact]
    public void Mirrors_render_a_mirrored_picture_and_show_only_in_the_drivers_seat()
    {
        using Drive d = Scene(render: true);
        FirstPersonCameraState seat = d.Cameras.firstPerson;
        Camera[] mirrors = [seat.leftCamera!, seat.rightCamera!, seat.backCamera!];
        MirrorDisplay display = d.Cameras.GetComponentInChildren<MirrorDisplay>()!;
        SceneObject[] panels = display.mirrors.Select(m => m.panel!).ToArray();
        d.Host.Step();
        Assert.Same(d.Main, Camera.Main);
        Assert.True(d.Main.CompareTag(Camera.MAIN_CAMERA_TAG));
        Assert.All(mirrors, m => Assert.False(m.Enabled));
        Assert.All(panels, p => Assert.False(p.ActiveSelf));

        d.Cameras.ChangeView();
        d.Host.Step();
        Assert.Equal(CameraMode.FP_Main, d.Cameras.cameraMode);
        Assert.All(mirrors, m => Assert.True(m.IsActiveAndEnabled));
        Assert.All(panels, p => Assert.True(p.ActiveInHierarchy));
        // Compared as sets, so the order of the display entries is free, but all three mirror
        // cameras must be shown.
        Assert.Equal(mirrors.ToHashSet(), display.mirrors.Select(m => m.camera!).ToHashSet());
        Assert.All(display.mirrors, m => Assert.Same(m.camera!.targetTexture, m.panel!.GetComponentInChildren<RawImage>()!.RenderTexture));
        Assert.Equal(new Vector2(360f, 100f), seat.backCamera!.TargetSize);

        // A point on the rear camera's right, as it looks, lands on the left of its picture.
        Camera back = seat.backCamera;
        // A point 10 m ahead and 2 m to the right would normally appear right of the centre at
        // 0.5. The mirrored projection must bring it below 0.45.
        Vector3 onItsRight = back.Transform.Position + back.Transform.Forward * 10f + back.Transform.Right * 2f;
        Assert.NotNull(back.projectionOverride);
        Assert.True(back.WorldToViewportPoint(onItsRight).X < 0.45f);

        d.Cameras.ChangeView();
        d.Host.Step();
        Assert.Equal(CameraMode.TP_Free, d.Cameras.cameraMode);
        Assert.All(mirrors, m => Assert.False(m.Enabled));
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void The_free_view_starts_from_zero_offsets_and_gestures_turn_and_zoom_it_within_limits()
    {
        using Drive d = Scene(handOver: false);
        GestureDetector detector = GestureDetector.Instance!;
        int foreign = 0;
        // Subscribed before the handover. The count is still zero after a move gesture further
        // down, so the handover replaces existing handlers instead of adding to them.
        detector.onMove += _ => foreign++;
        d.HandOver();
        ThirdPersonFreeCameraState orbit = d.Cameras.freeThirdPerson;
        Assert.Equal(10f, orbit.orbitDistance);

        // Gestures reach the orbit in the chase view too: dt is 1/60 s and the zoom speed 3.
        d.Host.Step();
        // The distance changes by input times speed times frame time. 600 * 3 / 60 adds 30 to 10
        // and stops at 20, -1200 takes off 60 and stops at 4, and 60 adds 3 to give 7.
        detector.onZoom!(600f);
        Assert.Equal(20f, orbit.orbitDistance);
        detector.onZoom(-1200f);
        Assert.Equal(4f, orbit.orbitDistance);
        detector.onZoom(60f);
        Assert.Equal(7f, orbit.orbitDistance, 4);
        // Sideways, 50 pixels turn the orbit by 10 degrees, or 0.2 per pixel. The long upward drag
        // is cut off at the pitch limit of 70.
        detector.onMove!(new Vector2(50f, -1000f));
        Assert.Equal(70f, orbit.angleX);
        Assert.Equal(10f, orbit.angleY, 4);
        Assert.Equal(0, foreign);

        // Two presses go from chase through seat to orbit. Entering the orbit clears both angles
        // but keeps the zoom, so the camera settles 7 m away and not at the starting 10.
        d.Cameras.ChangeView();
        d.Cameras.ChangeView();
        Assert.Equal(CameraMode.TP_Free, d.Cameras.cameraMode);
        Assert.Equal((0f, 0f), (orbit.angleX, orbit.angleY));
        d.Host.RunFor(3f);
        Transform cam = d.Main.Transform;
        // With zero offsets the view still looks down by its base pitch of 15 degrees.
        Near(Vector3.Transform(new Vector3(0f, 0f, -7f), Rotations.Euler(15f, 0f, 0f)), cam.Position);

        // A small drag down lifts the pitch offset straight to its floor; a long one stops at the top.
        detector.onMove(new Vector2(0f, 100f));
        Assert.Equal(5f, orbit.angleX);
        detector.onMove(new Vector2(0f, -5000f));
        Assert.Equal(70f, orbit.angleX);

        // A real drag to the right through the detector: 50 px at speed 10 turn 10 degrees.
        d.Host.Input.PointerDown(new Vector2(640f, 360f));
        // A step follows the press and another the move, so the detector sees them in separate
        // frames and can measure the 50 pixels between them.
        d.Host.Step();
        d.Host.Input.MovePointer(new Vector2(690f, 360f));
        d.Host.Step();
        d.Host.Input.PointerUp();
        Assert.Equal(10f, orbit.angleY, 3);

        // The car turning does not turn the orbit.
        d.CarTransform.Rotation = Rotations.Euler(0f, 90f, 0f);
        d.Host.RunFor(3f);
        // Pitch is the base 15 plus the offset of 70; yaw is the dragged 10 alone, without the
        // car's 90.
        Near(Rotations.Euler(85f, 10f, 0f), cam.Rotation, 0.1f);
        Near(Vector3.Transform(new Vector3(0f, 0f, -7f), Rotations.Euler(85f, 10f, 0f)), cam.Position);
    }

    [Fact]
    public void Without_a_gesture_detector_the_free_view_logs_once_and_still_follows()
    {
        using Drive d = Scene(detector: false, handOver: false);
        using LogCapture log = Log.Capture();
        d.HandOver();
        Assert.Equal(1, log.Count("OrbitCamera : Missing instance of GestureDetector"));
        Assert.Contains(log.At(LogLevel.DEBUG), l => l.Contains("OrbitCamera : Missing instance of GestureDetector", StringComparison.Ordinal));
        d.Cameras.ChangeCameraMode((int)CameraMode.TP_Free);
        d.Host.RunFor(3f);
        Near(Vector3.Transform(new Vector3(0f, 0f, -10f), Rotations.Euler(15f, 0f, 0f)), d.Main.Transform.Position);
    }

    [Fact]
    public void A_catalogue_car_hands_its_view_points_to_the_drivers_seat()
    {
        SceneObject? car = null;
        GameCameraController? cameras = null;
        using HeadlessHost host = Load(() =>
        {
            CarCatalogue.Register();
            // The car is placed away from the origin and turned, so a view point used in local
            // instead of world space would give a different position.
            car = SceneObject.Instantiate(ResourceStore.Load<SceneObject>(ResourceStore.List(CarCatalogue.FOLDER)[0])!, new Vector3(2f, 0.5f, 3f), Rotations.Euler(0f, 30f, 0f));
            cameras = GameCameraRig.Build();
        });
        VehicleConfig config = car!.GetComponent<VehicleConfig>()!;
        cameras!.SetConfig(config);
        cameras.SetTarget(car.Transform);
        cameras.ChangeCameraMode((int)CameraMode.FP_Main);
        host.Step();
        Assert.Equal(config.driverView!.Position, cameras.mainCamera!.Transform.Position);
        Assert.Equal(config.backView!.Position, cameras.firstPerson.backCamera!.Transform.Position);
        // The state holds the car's own transform, which is why the mirror camera can follow it as
        // the car moves.
        Assert.Same(config.leftMirrorView, cameras.firstPerson.leftCameraPosition);
    }
}
