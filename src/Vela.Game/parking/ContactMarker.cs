namespace Vela;

/// <summary>
/// Two glowing dots where a failed attempt touched: one on the obstacle, one on the car, pulsing so
/// they read from the chase view behind the result panel. They go with the attempt.
/// </summary>
public class ContactMarker : Behaviour
{
    public const float RADIUS = 0.2f;

    /// <summary>Pulses a second.</summary>
    public float pulseRate = 1.6f;

    private static Mesh? dot;
    private static Material? glow;

    /// <summary>Places the marker: at <paramref name="onObstacle"/>, and at <paramref name="onCar"/> under the car so it moves with it.</summary>
    public static ContactMarker Place(Transform? parent, Vector3 onObstacle, Transform? car, Vector3 onCar)
    {
        SceneObject root = parent.IsAlive() ? new SceneObject("Contact Marker", parent!) : new SceneObject("Contact Marker");
        root.Layer = PhysicsLayers.MARKING;
        root.Transform.Position = onObstacle;
        Dot(root.Transform);
        if (car.IsAlive())
        {
            var carDot = new SceneObject("Contact On Car", car!) { Layer = PhysicsLayers.MARKING };
            carDot.Transform.Position = onCar;
            Dot(carDot.Transform);
            root.AddComponent<ContactMarker>().carDot = carDot;
        }
        else
        {
            root.AddComponent<ContactMarker>();
        }
        return root.GetComponent<ContactMarker>()!;
    }

    private SceneObject? carDot;

    protected override void OnFrame()
    {
        float s = 1f + 0.35f * MathF.Sin(Clock.UnscaledTime * pulseRate * 2f * MathF.PI);
        Transform.LocalScale = new Vector3(s);
        if (carDot.IsAlive())
        {
            carDot!.Transform.LocalScale = new Vector3(s);
        }
    }

    protected override void OnDestroyed()
    {
        if (carDot.IsAlive())
        {
            SceneObject.Destroy(carDot!);
        }
    }

    private static void Dot(Transform parent)
    {
        var obj = new SceneObject("Dot", parent) { Layer = PhysicsLayers.MARKING };
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = dot ??= MeshBuilder.Sphere(RADIUS, 14, 10);
        r.sharedMaterial = glow ??= new Material(ShaderKind.EMISSIVE, new Color(1f, 0.15f, 0.1f), "contact marker") { emission = 1.6f };
    }
}
