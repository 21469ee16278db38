namespace Vela;

/// <summary>The car catalogue's templates: each sheet built into a car on first load.</summary>
public static partial class CarCatalogue
{
    /// <summary>Registers every car template with the resource store (each is built on first load).</summary>
    public static void Register()
    {
        PhysicsLayers.Apply();
        foreach (CarSheet sheet in Sheets)
        {
            CarSheet s = sheet;
            ResourceStore.Register(s.ResourcePath, () => CarBuilder.Build(s));
        }
    }

    /// <summary>Turns a car instance into a parked obstacle: on the obstacle layer, held still, its own detector off.</summary>
    public static void MakeParked(SceneObject car)
    {
        PhysicsLayers.SetLayerRecursively(car, PhysicsLayers.OBSTACLE);
        if (car.GetComponent<RigidBody>() is { } rb)
        {
            rb.motion = BodyMotion.KINEMATIC;
        }
        if (car.GetComponent<CollidersDetector>() is { centerCollider: { } trigger })
        {
            trigger.SceneObject.SetActive(false);
        }
    }
}
