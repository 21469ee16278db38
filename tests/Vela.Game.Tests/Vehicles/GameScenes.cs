/*
 * Builds the small scenes that the vehicle tests run in. Load creates the host, registers the cars
 * and runs the given callback as a scene; inside that callback tests call the other helpers to
 * place ground, cars, triggers and plain blocks. The host is handed over undisposed, so the caller
 * must dispose it.
 */
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Input;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Rendering;
using Vela.Engine.Vehicles;

namespace Vela.Game.Tests.Vehicles;

/// <summary>Scenes for the car and detector tests: a fresh host with the game's layers and cars registered.</summary>
internal static class GameScenes
{
    public static HeadlessHost Load(Action<Scene> build)
    {
        var host = new HeadlessHost(1f / 50f);
        CarCatalogue.Register();
        // Registration has to come before Scenes.Load, which finds the scene by this name.
        Scenes.Register(-1, "vehicles-test", build);
        Assert.True(Scenes.Load("vehicles-test"));
        return host;
    }

    public static void Ground()
    {
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.GROUND };
        // The box is 1 m thick, so a centre at -0.5 puts its top face at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    public static SceneObject Car(string name, Vector3 position, float yaw = 0f)
    {
        SceneObject template = ResourceStore.Load<SceneObject>(CarCatalogue.FOLDER + "/" + name)!;
        // An unknown car name stops the test here instead of failing later inside Instantiate.
        Assert.NotNull(template);
        return SceneObject.Instantiate(template, position, Rotations.Euler(0f, yaw, 0f));
    }

    public static BoxCollider Trigger(string name, Vector3 position, Vector3 size, int layer, Transform? parent = null)
    {
        SceneObject obj = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.Layer = layer;
        // Set after parenting and through Position, so the given point is in world space even
        // under a parent.
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    public static RigidBody Block(string name, Vector3 position, Vector3 size, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size;
        RigidBody rb = obj.AddComponent<RigidBody>();
        rb.mass = 1000f;
        // Without gravity a block stays where a test puts it, with no ground needed.
        rb.useGravity = false;
        return rb;
    }
}
