using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;

namespace Vela.Game.Tests.Cameras;

/// <summary>Scenes and checks shared by the camera tests.</summary>
internal static class CameraScenes
{
    /// <summary>A fresh host (60 frames a second unless told) with the scene built and loaded.</summary>
    public static HeadlessHost Load(Action build, bool render = false, float frameSeconds = 1f / 60f)
    {
        var host = new HeadlessHost(frameSeconds);
        if (render)
        {
            host.Loop.Renderer = SceneRenderer.Headless();
        }
        Scenes.Register(-1, "camera-test", _ => build());
        Assert.True(Scenes.Load("camera-test"));
        return host;
    }

    /// <summary>A car reduced to what the cameras read: a transform with a <see cref="VehicleConfig"/> and its four view points.</summary>
    public static VehicleConfig MinimalCar(Vector3 position, float yaw = 0f)
    {
        var car = new SceneObject("Car");
        car.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        VehicleConfig config = car.AddComponent<VehicleConfig>();
        config.driverView = Point(car, "DriverView", new Vector3(-0.35f, 1.15f, 0.1f), Rotations.Euler(4f, 0f, 0f));
        config.leftMirrorView = Point(car, "LeftMirrorView", new Vector3(-0.95f, 0.95f, 0.9f), Rotations.Euler(0f, 190f, 0f));
        config.rightMirrorView = Point(car, "RightMirrorView", new Vector3(0.95f, 0.95f, 0.9f), Rotations.Euler(0f, 170f, 0f));
        config.backView = Point(car, "BackView", new Vector3(0f, 1.3f, 0.5f), Rotations.Euler(0f, 180f, 0f));
        return config;
    }

    private static Transform Point(SceneObject car, string name, Vector3 local, Quaternion rotation)
    {
        var p = new SceneObject(name, car.Transform);
        p.Transform.SetLocalPositionAndRotation(local, rotation);
        return p.Transform;
    }

    /// <summary>Whether <paramref name="point"/> lies inside the box of <paramref name="box"/>.</summary>
    public static bool Inside(BoxCollider box, Vector3 point)
    {
        box.GetWorldBox(out Vector3 centre, out Quaternion rotation, out Vector3 half);
        Vector3 p = Vector3.Transform(point - centre, Quaternion.Inverse(rotation));
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;
    }

    /// <summary>A fixed box collider on <paramref name="layer"/>, centred at <paramref name="centre"/>.</summary>
    public static BoxCollider Box(string name, int layer, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = centre;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f)
    {
        float angle = Rotations.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle} degrees");
    }
}
