/*
 * Lays out a flat 60 m test scene in code. Register hands Build to the scene registry; when Build
 * runs it makes sure the car templates can be loaded, then creates the ground, paint, walls, cars,
 * camera and sun. The helpers share no fields: they agree only through repeated numbers, such as
 * the 2.6 m bay pitch and the 14.5 m bay end, so a change to one helper's layout must be carried
 * to the others by hand.
 */
namespace Vela;

/// <summary>
/// A small car park for looking at the cars: ground with bay lines, parked cars in a row, walls,
/// a camera and the sun, and a player car in the aisle (driven by whatever input is attached).
/// </summary>
public static class TestLot
{
    public const string SCENE_NAME = "test-lot";

    /// <summary>The car the player drives in the lot.</summary>
    public const string PLAYER_CAR = "001 Compact Five";

    public static void Register()
    {
        Scenes.Register(-1, SCENE_NAME, Build);
    }

    public static void Build(Scene scene)
    {
        // The player car's key stands for the whole catalogue: if it is missing, the catalogue is
        // registered here, before ParkedCars and PlayerCar load from it.
        if (!ResourceStore.Contains(CarCatalogue.FOLDER + "/" + PLAYER_CAR))
        {
            CarCatalogue.Register();
        }
        Ground();
        BayLines();
        Walls();
        ParkedCars();
        PlayerCar();
        CameraAndSun();
    }

    private static void Ground()
    {
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.GROUND };
        // Half the 0.5 m thickness down, so the top face lies at y = 0, the height that cars,
        // walls and paint are placed from.
        ground.Transform.Position = new Vector3(0f, -0.25f, 0f);
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 0.5f, 60f);
        MeshRenderer r = ground.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(new Vector3(60f, 0.5f, 60f), new Color32(72, 74, 78, 255));
        r.sharedMaterial = new Material(ShaderKind.LIT, Color.white, "asphalt");
        r.IsStatic = true;
    }

    /// <summary>Perpendicular bays 2.6 m wide and 5.5 m deep along the north side, for all fourteen cars.</summary>
    private static void BayLines()
    {
        var lines = new SceneObject("BayLines") { Layer = PhysicsLayers.MARKING };
        var b = new MeshBuilder();
        var paint = new Color32(235, 235, 225, 255);
        int bays = CarCatalogue.Sheets.Count;
        // Centres the row on x = 0. With 14 sheets x0 is -18.2 and the loop draws 15 lines, up to
        // 18.2, because n bays have n + 1 edges. That leaves 1.65 m to the side walls' inner faces
        // at 19.85.
        float x0 = -bays * 2.6f / 2f;
        for (int i = 0; i <= bays; i++)
        {
            b.AddBox(new Vector3(x0 + i * 2.6f, 0.005f, 11.75f), new Vector3(0.12f, 0.01f, 5.5f), paint);
        }
        b.AddBox(new Vector3(0f, 0.005f, 9f), new Vector3(bays * 2.6f, 0.01f, 0.12f), paint);
        MeshRenderer r = lines.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("bay lines");
        r.sharedMaterial = new Material(ShaderKind.LIT, Color.white, "line paint");
        r.IsStatic = true;
    }

    private static void Walls()
    {
        var material = new Material(ShaderKind.LIT, new Color(0.62f, 0.6f, 0.56f), "wall");
        Wall("NorthWall", new Vector3(0f, 0.6f, 15f), new Vector3(40f, 1.2f, 0.3f), material);
        Wall("WestWall", new Vector3(-20f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 30f), material);
        Wall("EastWall", new Vector3(20f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 30f), material);
    }

    private static void Wall(string name, Vector3 position, Vector3 size, Material material)
    {
        var wall = new SceneObject(name) { Layer = PhysicsLayers.OBSTACLE };
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>().size = size;
        MeshRenderer r = wall.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(size);
        r.sharedMaterial = material;
        r.IsStatic = true;
    }

    /// <summary>Every car of the catalogue in its own bay, nose to the wall, held still as an obstacle.</summary>
    private static void ParkedCars()
    {
        int bays = CarCatalogue.Sheets.Count;
        // Half a bay further in than the first line, which gives bay centres: -16.9 to 16.9 for 14
        // cars. A template that fails to load is skipped while i still advances, so its bay stays
        // empty and the other cars keep their places.
        float x0 = -bays * 2.6f / 2f + 1.3f;
        for (int i = 0; i < bays; i++)
        {
            CarSheet sheet = CarCatalogue.Sheets[i];
            SceneObject? template = ResourceStore.Load<SceneObject>(sheet.ResourcePath);
            if (template == null)
            {
                continue;
            }
            // Backs off from the bay end by 0.3 m and half the car's length, so cars of different
            // lengths line up at z = 14.2; a 4.2 m car gets z = 12.1.
            float z = 14.5f - 0.3f - sheet.Length / 2f;
            SceneObject car = SceneObject.Instantiate(template, new Vector3(x0 + i * 2.6f, 0f, z), Quaternion.Identity);
            CarCatalogue.MakeParked(car);
        }
    }

    private static void PlayerCar()
    {
        SceneObject? template = ResourceStore.Load<SceneObject>(CarCatalogue.FOLDER + "/" + PLAYER_CAR);
        if (template == null)
        {
            return;
        }
        SceneObject car = SceneObject.Instantiate(template, new Vector3(0f, 0f, 2f), Quaternion.Identity);
        car.Name = "PlayerCar";
        car.Tag = "Player";
        car.AddComponent<TestLotDriver>();
    }

    private static void CameraAndSun()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        cam.Transform.Position = new Vector3(0f, 9f, -12f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 8f));
        cam.AddComponent<Camera>().fieldOfView = 55f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.type = LightType.DIRECTIONAL;
        light.intensity = 1.1f;
    }
}
