/*
 * Checks that the chase and orbit cameras follow smoothly, stay out of walls and keep the car in
 * sight, and that an opponent in the view turns more transparent. Most tests call Scene, which
 * builds a minimal car and the camera rig in a headless host, then hands the car over to the
 * controller; the level test uses a real parking level instead. Time moves only when a test steps
 * its host, so each assertion sees the state after a known number of frames.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Game.Tests.Parking;
using static Vela.GameCameraController;
using static Vela.Game.Tests.Cameras.CameraScenes;

namespace Vela.Game.Tests.Cameras;

/// <summary>Drives its object straight on at a steady speed, moved every frame.</summary>
internal sealed class Cruise : Behaviour
{
    /// <summary>
    /// World-space metres per second; OnFrame scales it by the frame time, so the path is the same
    /// at any frame rate.
    /// </summary>
    public Vector3 velocity;

    protected override void OnFrame() => Transform.Position += velocity * Clock.DeltaTime;
}

public class CameraFollowTests
{
    /// <summary>
    /// The extra action runs inside the scene build, after the car and rig exist, so its colliders
    /// are there before the first frame. Config and target are set before the mode is chosen, and
    /// no frame has run when the tuple is returned. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, GameCameraController Cameras, VehicleConfig Car) Scene(float frameSeconds = 1f / 60f, Action? extra = null)
    {
        GameCameraController? cameras = null;
        VehicleConfig? car = null;
        HeadlessHost host = Load(() =>
        {
            car = MinimalCar(Vector3.Zero);
            cameras = GameCameraRig.Build();
            extra?.Invoke();
        }, frameSeconds: frameSeconds);
        cameras!.SetConfig(car);
        cameras.SetTarget(car!.Transform);
        cameras.ChangeCameraMode((int)CameraMode.TP_Main);
        return (host, cameras, car);
    }

    /// <summary>How far the chase camera trails its goal (0, 3.2, -7) behind a car driving +z at 5 m/s, averaged over a second once steady.</summary>
    private static float SteadyLag(int fps)
    {
        (HeadlessHost host, GameCameraController cameras, VehicleConfig car) = Scene(1f / fps);
        using (host)
        {
            car.SceneObject.AddComponent<Cruise>().velocity = new Vector3(0f, 0f, 5f);
            // Four seconds at a follow rate of 5 per second shrink the starting error by about
            // e^-20, so only the steady lag is left to measure.
            host.RunFor(4f);
            double sum = 0;
            for (int i = 0; i < fps; i++)
            {
                host.Step();
                // The goal is 7 m behind the car, so this is goal z minus camera z, positive while
                // the camera trails.
                sum += car.Transform.Position.Z - 7f - cameras.mainCamera!.Transform.Position.Z;
            }
            return (float)(sum / fps);
        }
    }

    [Fact]
    public void The_chase_camera_trails_a_steady_car_by_the_same_distance_at_any_frame_rate()
    {
        // The chase view follows in 0.4 s: a rate of 5 per second, so 5 m/s trails by 1 m.
        float at60 = SteadyLag(60);
        Assert.InRange(at60, 0.95f, 1.05f);
        foreach (int fps in new[] { 30, 144 })
        {
            float lag = SteadyLag(fps);
            // Compares the ratio to the 60 fps result, so a follow step that depended on frame
            // length would fail at 30 or 144 even if its own lag looked plausible.
            Assert.True(MathF.Abs(lag / at60 - 1f) <= 0.05f, $"{fps} fps trails by {lag:F3} m, 60 fps by {at60:F3} m");
        }
    }

    [Fact]
    public void A_wall_draws_the_camera_in_at_once_and_it_eases_back_out_while_opponents_and_the_own_car_are_looked_through()
    {
        BoxCollider? wall = null;
        (HeadlessHost host, GameCameraController cameras, VehicleConfig car) = Scene(extra: () =>
        {
            // Between the car and the chase goal 7 m behind it; the car's own body and an opponent's
            // see-through copy on the way do not count.
            Box("Own body", PhysicsLayers.PLAYER_CAR, new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 1.6f, 4.2f));
            Box("Opponent", PhysicsLayers.OPPONENT_CAR, new Vector3(0f, 2f, -2f), new Vector3(2f, 2f, 2f));
            // The wall is 0.3 m thick around z -4, so its face towards the car is at -3.85, well
            // short of the goal at z -7.
            wall = Box("Wall", PhysicsLayers.OBSTACLE, new Vector3(0f, 2f, -4f), new Vector3(10f, 4f, 0.3f));
        });
        using (host)
        {
            Transform cam = cameras.mainCamera!.Transform;
            PhysicsWorld world = PhysicsWorld.Of(car.SceneObject.Scene!);
            for (int i = 0; i < 120; i++)
            {
                host.Step();
                // Checked from the very first frame, with 0.1 m to spare: the camera may not pass
                // through the wall even while it is still gliding in.
                Assert.True(cam.Position.Z > -3.85f + 0.1f, $"frame {i}: camera at {cam.Position}, the wall's face is at z -3.85");
                Vector3 roof = CameraClearance.Pivot(car.Transform.Position, car.Transform.Rotation);
                // The ray stops at the roof point, so only something between camera and car can
                // count as a hit.
                Assert.False(world.Raycast(cam.Position, roof - cam.Position, Vector3.Distance(roof, cam.Position), out _, CameraClearance.SOLID_MASK));
            }
            Assert.InRange(cam.Position.Z, -3.7f, -3.4f);

            // Once the wall is gone the camera must not jump: after 0.2 s it may have reached z
            // -6.2 at most, and only the following four seconds bring it to the goal.
            wall!.SceneObject.SetActive(false);
            host.RunFor(0.2f);
            Assert.InRange(cam.Position.Z, -6.2f, -3.6f);
            host.RunFor(4f);
            Near(new Vector3(0f, 3.2f, -7f), cam.Position, 0.01f);

            wall.SceneObject.SetActive(true);
            host.Step();
            Assert.True(cam.Position.Z > -3.85f, $"back in front of the wall in one frame: {cam.Position}");
        }
    }

    /// <summary>
    /// The distance is applied only in the orbit rows; the chase row skips that branch, so its 0
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(19, CameraMode.TP_Main, 0f)]
    [InlineData(19, CameraMode.TP_Free, 20f)]
    [InlineData(11, CameraMode.TP_Free, 10f)]
    [InlineData(12, CameraMode.TP_Free, 20f)]
    public void At_a_level_start_the_camera_is_in_no_collider_and_sees_the_car(int level, CameraMode mode, float orbitDistance)
    {
        using var s = new ParkingScene(level);
        GameCameraController cameras = s.Game.cameraController!;
        if (mode != CameraMode.TP_Main)
        {
            cameras.ChangeCameraMode((int)mode);
            cameras.freeThirdPerson.orbitDistance = orbitDistance;
        }
        Transform cam = cameras.mainCamera!.Transform;
        Transform car = s.Car.Transform;
        PhysicsWorld world = PhysicsWorld.Active;
        // Collected once before stepping, without triggers, because a camera may stand inside a
        // trigger volume.
        BoxCollider[] solids = SceneObject.FindAllOfType<BoxCollider>().Where(b => !b.isTrigger).ToArray();
        for (int frame = 0; frame < 150; frame++)
        {
            s.Host.Step();
            BoxCollider? inside = solids.FirstOrDefault(b => Inside(b, cam.Position));
            Assert.True(inside == null, $"frame {frame}: camera at {cam.Position} inside {inside?.SceneObject.Name}");
        }
        // Both the pivot and the body point must be visible after the 150 frames, so seeing just
        // one part of the car is not enough.
        foreach (Vector3 point in new[] { CameraClearance.Pivot(car.Position, car.Rotation), CameraClearance.Body(car.Position, car.Rotation) })
        {
            Vector3 sight = point - cam.Position;
            bool hidden = world.Raycast(cam.Position, sight, sight.Length(), out RayHit hit, CameraClearance.SOLID_MASK);
            Assert.False(hidden, $"{hit.collider?.SceneObject.Name} hides the car from the camera at {cam.Position}");
        }
        if (level == 19 && mode == CameraMode.TP_Main)
        {
            // The wall 4.7 m behind the start: from behind it the chase view saw only its top.
            Assert.True(Vector3.Distance(cam.Position, car.Position) < 6f, $"camera at {cam.Position} was not drawn in");
        }
    }

    [Fact]
    public void An_opponent_filling_the_view_fades_further_and_the_material_comes_back_when_clear()
    {
        BoxCollider? opponent = null;
        var material = new Material(ShaderKind.GLASS, new Color(1f, 0.4f, 0.3f, 0.5f), "opponent");
        (HeadlessHost host, GameCameraController cameras, VehicleConfig _) = Scene(extra: () =>
            opponent = Box("Opponent", PhysicsLayers.OPPONENT_CAR, new Vector3(0f, 0.8f, -0.5f), new Vector3(1.8f, 1.4f, 4.2f)));
        using (host)
        {
            OpponentFade fade = cameras.GetComponent<OpponentFade>()!;
            fade.material = material;
            host.RunFor(1f);
            Assert.Equal(fade.fadedAlpha, material.color.a, 3);
            Assert.Equal(1f, material.color.r);

            // Moved 20 m aside, the opponent no longer blocks the view. One step later alpha must
            // lie strictly between the two limits, which shows that it eases back rather than
            // jumps.
            opponent!.Transform.Position = new Vector3(20f, 0.8f, 0f);
            host.Step();
            Assert.InRange(material.color.a, fade.fadedAlpha + 0.01f, fade.clearAlpha - 0.01f);
            host.RunFor(1f);
            Assert.Equal(fade.clearAlpha, material.color.a, 3);

            // Faded again, then the rig goes away: the shared material is left as it was made.
            opponent.Transform.Position = new Vector3(0f, 2.5f, -5f);
            host.RunFor(1f);
            Assert.Equal(fade.fadedAlpha, material.color.a, 3);
            // No step follows, so disabling the component must itself restore the alpha, and
            // exactly, instead of leaving it to a later frame.
            fade.Enabled = false;
            Assert.Equal(fade.clearAlpha, material.color.a);
        }
    }
}
