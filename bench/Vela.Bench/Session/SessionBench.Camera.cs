using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;

namespace Vela.Bench.Session;

/// <summary>
/// camera lag: the real game scene's chase view behind the player's car moving at a steady 5 m/s
/// on the 50 Hz physics, first at 60 frames a second, then at 144 in the same scene. The car is
/// lifted clear of the level and moved as a kinematic body, so nothing draws the camera in and its
/// distance behind its goal is the follow's lag alone. The ratio is of those lags (the whole
/// distance behind the car, 7 m plus the lag, would hide a frame-rate dependence in the 7 m).
/// </summary>
public sealed partial class SessionBench
{
    private const float CRUISE_SPEED = 5f;
    private const float SETTLE_SECONDS = 4f;
    private const float MEASURE_SECONDS = 3f;

    partial void CameraLag()
    {
        using var host = new HeadlessHost(1f / 60f);
        CarCatalogue.Register();
        ControlTemplates.Register();
        LevelCatalogue.Register();
        FoundationScenes.RegisterPreloader();
        GameScenes.Register();
        PlayerInfo.CurrentCarName = "001 Compact Five";
        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;
        SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 0);
        Scenes.Load((int)VelaScene.GAME);
        host.Step();

        GameController game = SceneObject.FindAnyOfType<GameController>()!;
        SceneObject car = game.currentCar!;
        game.mobileInput!.Enabled = false;
        RigidBody body = car.GetComponent<RigidBody>()!;
        body.motion = BodyMotion.KINEMATIC;
        Vector3 start = car.Transform.Position;
        car.Transform.SetPositionAndRotation(new Vector3(start.X, start.Y + 40f, start.Z), Rotations.Euler(0f, 0f, 0f));
        car.AddComponent<SteadyCruise>().velocity = new Vector3(0f, 0f, CRUISE_SPEED);
        GameCameraController cameras = game.cameraController!;
        cameras.ChangeCameraMode((int)GameCameraController.CameraMode.TP_Main);

        float lag60 = MeasureLag(host, cameras, car.Transform, 60);
        float lag144 = MeasureLag(host, cameras, car.Transform, 144);
        Console.WriteLine($"camera lag m at 144 fps: {lag144:F3}");
        Console.WriteLine($"camera lag ratio 144/60: {lag144 / lag60:F3}");
        Console.WriteLine($"camera lag m at 60 fps: {lag60:F3}");
    }

    /// <summary>Mean distance, along the car's heading, from the chase camera back to its goal once steady, metres.</summary>
    private static float MeasureLag(HeadlessHost host, GameCameraController cameras, Transform car, int fps)
    {
        host.FrameSeconds = 1f / fps;
        host.RunFor(SETTLE_SECONDS);
        ThirdPersonCameraState chase = cameras.thirdPerson;
        Transform cam = cameras.mainCamera!.Transform;
        int frames = (int)(MEASURE_SECONDS * fps);
        double sum = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            Quaternion r = car.DrawnRotation;
            Vector3 goal = car.DrawnPosition + Vector3.Transform(chase.cameraOffsetDirection, r) * chase.distance + new Vector3(0f, chase.height, 0f);
            sum += Vector3.Dot(goal - cam.Position, Vector3.Transform(Rotations.Forward, r));
        }
        return (float)(sum / frames);
    }
}

/// <summary>Holds a kinematic body at a steady velocity, set before every fixed step.</summary>
internal sealed class SteadyCruise : Behaviour
{
    public Vector3 velocity;

    protected internal override void OnFixedStep()
    {
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
