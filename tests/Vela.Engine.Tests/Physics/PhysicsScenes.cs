/*
 * Builds the hosts and objects that the physics tests share. Load creates the host, registers the
 * caller's lambda and loads it, and the other helpers are called from inside that lambda while the
 * scene is being built. They return a component instead of the scene object, which stays reachable
 * through it. The caller owns the returned host and has to dispose it.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Vehicles;

namespace Vela.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests: a host, a scene built by a lambda, ground, boxes and a four-wheeled car.</summary>
internal static class PhysicsScenes
{
    /// <summary>A fresh host with the scene <paramref name="build"/> loaded.</summary>
    public static HeadlessHost Load(Action<Scene> build)
    {
        // Tests that work out the effect of one step depend on this length: 100 N on 10 kg adds
        // 0.2 m/s only if the step is 0.02 s.
        var host = new HeadlessHost(1f / 50f);
        Scenes.Register(-1, "physics-test", build);
        Assert.True(Scenes.Load("physics-test"));
        return host;
    }

    /// <summary>
    /// A 1 m thick slab centred at y = -0.5 has its level top at y = 0. It gets no RigidBody, so a
    /// ray that hits it reports a null Body and is recognised by the collider's name.
    /// </summary>
    public static BoxCollider Ground(float slopeDegrees = 0f, int layer = 0)
    {
        var ground = new SceneObject("Ground") { Layer = layer };
        ground.Transform.Rotation = Rotations.Euler(slopeDegrees, 0f, 0f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(1000f, 1f, 1000f);
        return box;
    }

    /// <summary>
    /// The position is the box's centre, so the default 1 m cube rests on level ground at y = 0.5.
    /// </summary>
    public static RigidBody Box(string name, Vector3 position, float mass = 10f, Vector3? size = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        RigidBody rb = obj.AddComponent<RigidBody>();
        rb.mass = mass;
        return rb;
    }

    public static BoxCollider Trigger(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>A 1200 kg, 4.2 × 1.8 m hatchback on four wheels, facing +Z, wheels just touching the ground at rest height.</summary>
    public static VehiclePhysics Car(Vector3 position, float yawDegrees = 0f)
    {
        var car = new SceneObject("Car");
        car.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yawDegrees, 0f));
        RigidBody rb = car.AddComponent<RigidBody>();
        rb.mass = 1200f;
        // Left automatic, the centre of mass would follow the colliders, whose only box sits 0.75
        // m up; the fixed value keeps it at 0.45 m.
        rb.automaticCenterOfMass = false;
        rb.centerOfMass = new Vector3(0f, 0.45f, 0f);
        var body = new SceneObject("Body", car.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.7f, 4.2f);
        VehiclePhysics vp = car.AddComponent<VehiclePhysics>();
        var front = new List<WheelCollider>();
        var rear = new List<WheelCollider>();
        // Offsets of ±1.3 and ±0.78 give a 2.6 m wheelbase and a 1.56 m track. The left wheel
        // comes first in each pair, so index 0 of both arrays is the left one.
        foreach ((float x, float z) in new[] { (-0.78f, 1.3f), (0.78f, 1.3f), (-0.78f, -1.3f), (0.78f, -1.3f) })
        {
            var w = new SceneObject(z > 0 ? "FrontWheel" : "RearWheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.55f, z);
            WheelCollider wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.32f;
            wc.suspensionDistance = 0.25f;
            (z > 0 ? front : rear).Add(wc);
        }
        vp.frontWheels = front.ToArray();
        vp.rearWheels = rear.ToArray();
        return vp;
    }
}
