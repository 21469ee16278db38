namespace Vela;

/// <summary>
/// The menu scenes: the main menu (<see cref="VelaScene.MAIN_MENU"/>) over a plaza at dusk that the
/// background cameras fly through, and the garage (<see cref="VelaScene.GARAGE"/>), a showroom with
/// every car on its own spot. The builders read like the scenes: one method per panel or object group.
/// </summary>
public static partial class MenuScenes
{
    /// <summary>Sort orders of the menu canvases: the scenery fade under the menu, the tutorial and dialogs above.</summary>
    public const int FADE_LAYER = 0;
    public const int MENU_LAYER = 10;
    public const int PANEL_LAYER = 20;
    public const int TUTORIAL_LAYER = 30;
    public const int DIALOG_LAYER = 40;

    public static void Register()
    {
        Scenes.Register((int)VelaScene.MAIN_MENU, nameof(VelaScene.MAIN_MENU), BuildMainMenu);
        Scenes.Register((int)VelaScene.GARAGE, nameof(VelaScene.GARAGE), BuildGarage);
    }

    // While a staged part is built: the inactive holder that the part's root objects go under.
    private static Transform? stage;

    /// <summary>A root object of the scene, or of the staged part being built.</summary>
    private static SceneObject Obj(string name) => stage == null ? new SceneObject(name) : new SceneObject(name, stage);

    private static Canvas RootCanvas(string name, int sortOrder) => UiFactory.Canvas(name, sortOrder, stage);

    /// <summary>
    /// Builds the heavy part of a scene after its first frame is on screen, so that frame is quick.
    /// The part is made under an inactive holder (its components start only when it is complete) and
    /// its objects then become the scene's own roots, as if the scene builder had made them.
    /// </summary>
    private static void Staged(string name, Action build)
    {
        var loader = new SceneObject(name + " Loader");
        loader.AddComponent<StagedBuild>().build = () =>
        {
            var holder = new SceneObject(name + " Stage");
            holder.SetActive(false);
            stage = holder.Transform;
            try
            {
                build();
            }
            finally
            {
                stage = null;
            }
            holder.SetActive(true);
            foreach (Transform part in holder.Transform.Children.ToArray())
            {
                part.SetParent(null);
            }
            SceneObject.Destroy(holder);
            SceneObject.Destroy(loader);
        };
    }

    /// <summary>A camera tagged as the main camera.</summary>
    private static Camera MainCamera(Vector3 position, Vector3 lookAt, float fov, CameraClear clear, Color? clearColor = null)
    {
        SceneObject obj = Obj("Main Camera");
        obj.Tag = Camera.MAIN_CAMERA_TAG;
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        Camera cam = obj.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.clearFlags = clear;
        cam.farClip = 400f;
        if (clearColor is { } c)
        {
            cam.clearColor = c;
        }
        return cam;
    }

    private static Light Sun(Vector3 euler, Color color, float intensity)
    {
        var sun = Obj("Sun");
        sun.Transform.Rotation = Rotations.Euler(euler);
        Light light = sun.AddComponent<Light>();
        light.type = LightType.DIRECTIONAL;
        light.color = color;
        light.intensity = intensity;
        return light;
    }

    private static Light Lamp(Transform? parent, Vector3 position, Color color, float intensity, float range)
    {
        SceneObject obj = parent == null ? Obj("Lamp") : new SceneObject("Lamp", parent);
        obj.Transform.Position = position;
        Light light = obj.AddComponent<Light>();
        light.type = LightType.POINT;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        return light;
    }

    /// <summary>One static renderer for a merged mesh of scenery.</summary>
    // Scenery meshes are made once a run: returning to a menu scene reuses them.
    private static readonly Dictionary<string, (Mesh Solid, Mesh Glow)> scenery = [];

    private static (Mesh Solid, Mesh Glow) Scenery(string key, Action<MeshBuilder, MeshBuilder> build)
    {
        if (!scenery.TryGetValue(key, out (Mesh Solid, Mesh Glow) meshes))
        {
            var solid = new MeshBuilder();
            var glow = new MeshBuilder();
            build(solid, glow);
            meshes = (solid.ToMesh(key), glow.ToMesh(key + " lights"));
            scenery[key] = meshes;
        }
        return meshes;
    }

    private static MeshRenderer Static(string name, Mesh mesh, ShaderKind kind, float emission = 0f)
    {
        SceneObject obj = Obj(name);
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        var material = new Material(kind, Color.white, name);
        if (emission > 0f)
        {
            material.emission = emission;
        }
        r.sharedMaterial = material;
        r.IsStatic = true;
        return r;
    }

    /// <summary>A flat collider under the showroom floor, so nothing that falls goes on falling.</summary>
    private static void Floor(float size)
    {
        SceneObject ground = Obj("Floor Collider");
        ground.Layer = PhysicsLayers.GROUND;
        ground.Transform.Position = new Vector3(0f, -0.25f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 0.5f, size);
    }

    private static Color32 C(float r, float g, float b) => new Color(r, g, b, 1f);
}
