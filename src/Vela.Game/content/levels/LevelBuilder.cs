namespace Vela.Levels;

/// <summary>
/// Turns a parsed level file into a level template: ground and surroundings merged into a few
/// static meshes, one fixed collider per solid thing, parked cars as still copies of the car
/// models, the end points with their triggers, marking and colour changer, the start point and a
/// <see cref="LevelController"/> (with a <see cref="LevelInfo"/>) on the root.
/// </summary>
/// <remarks>
/// Template layout, every part named for what it is:
/// <code>
/// "01 First Bay"   LevelController, LevelInfo
///   Ground         merged surface mesh + the drivable collider (ground layer)
///   Paint, Scenery, Foliage, Windows, Lamps   merged static meshes (no colliders)
///   Solids         one object per obstacle, each a fixed box collider (obstacle layer), named as in the file
///   ParkedCars     still car models with a paint changer
///   StreetLights   night only: the lamps' lights
///   EndPoints      "EndPoint 1".. in stage order, inactive until current
///   StartPoint
/// </code>
/// </remarks>
public static partial class LevelBuilder
{

    /// <summary>Ground collider margin beyond the drawn ground, metres: no car ever falls off the world.</summary>
    public const float GROUND_MARGIN = 60f;

    public const string GROUND = "Ground";
    public const string SOLIDS = "Solids";
    public const string PARKED_CARS = "ParkedCars";
    public const string END_POINTS = "EndPoints";
    public const string START_POINT = "StartPoint";
    public const string STREET_LIGHTS = "StreetLights";

    /// <summary>Builds the template of <paramref name="level"/>, the level at <paramref name="index"/> in play order.</summary>
    public static SceneObject Build(LevelFile level, int index, SceneObject? endPointMarker = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        string name = LevelFiles.LocationName(level.FileName);
        SceneObject root = SceneObject.CreateTemplate(name);
        bool night = level.LevelScene == LevelScene.GAME_DARK;
        var style = new Style(night);

        BuildGround(root, level, style);
        BuildPaint(root, level);
        var solids = new SceneObject(SOLIDS, root.Transform) { Layer = PhysicsLayers.OBSTACLE };
        BuildScenery(root, solids, level, style);
        BuildParkedCars(root, level, index);
        Transform[] endPoints = BuildEndPoints(root, level, style);
        Transform start = BuildStartPoint(root, level);

        LevelController controller = root.AddComponent<LevelController>();
        controller.levelScene = night ? VelaScene.GAME_DARK : VelaScene.GAME;
        controller.endPoints = endPoints;
        controller.startPoint = start;
        controller.availableCarColors = level.AvailableCarColors.ToArray();
        controller.activeEndPointColor = Style.ACTIVE_END_POINT;
        controller.inactiveEndPointColor = Style.INACTIVE_END_POINT;
        controller.unavailableEndPointColor = Style.UNAVAILABLE_END_POINT;
        controller.endPointIndicator = endPointMarker;
        controller.updateDistance = level.UpdateDistance;
        controller.showTutorial = level.ShowTutorial;
        controller.levelPreviewImage = LevelPreviewPainter.Paint(level, index);

        LevelInfo info = root.AddComponent<LevelInfo>();
        info.index = index;
        info.displayName = level.Name;
        info.fileName = level.FileName;
        info.difficulty = level.Difficulty.ToString().ToLowerInvariant();
        info.night = night;
        info.driveHint = level.Hints.Drive ?? string.Empty;
        info.parkingHint = level.Hints.Parking ?? string.Empty;
        return root;
    }

    /// <summary>What a template stands for when its file could not be read: a root without a level controller, so loading it fails cleanly.</summary>
    public static SceneObject BuildUnreadable(string fileName)
    {
        SceneObject root = SceneObject.CreateTemplate(LevelFiles.LocationName(fileName));
        LevelInfo info = root.AddComponent<LevelInfo>();
        info.fileName = LevelFiles.FileNameOf(fileName);
        info.displayName = "(unreadable level)";
        return root;
    }

    private static Transform BuildStartPoint(SceneObject root, LevelFile level)
    {
        var start = new SceneObject(START_POINT, root.Transform);
        start.Transform.SetLocalPositionAndRotation(level.Start.Position.ToWorld(), level.Start.WorldRotation);
        return start.Transform;
    }

    /// <summary>A child object holding one static mesh; drawn only, it touches nothing.</summary>
    private static MeshRenderer StaticPart(SceneObject parent, string name, MeshBuilder mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Transform) { Layer = PhysicsLayers.MARKING };
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh.ToMesh(parent.Name + " " + name);
        r.sharedMaterial = material;
        r.IsStatic = true;
        return r;
    }

    /// <summary>A fixed box collider standing on the ground over <paramref name="footprint"/>, from y0 to y1.</summary>
    private static BoxCollider Solid(SceneObject solids, string label, GroundRect footprint, float y0, float y1)
    {
        var obj = new SceneObject(label, solids.Transform) { Layer = PhysicsLayers.OBSTACLE };
        obj.Transform.SetLocalPositionAndRotation(footprint.Center.ToWorld((y0 + y1) * 0.5f), Rotations.Euler(0f, footprint.Rotation, 0f));
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(MathF.Max(footprint.Width, 0.01f), MathF.Max(y1 - y0, 0.01f), MathF.Max(footprint.Length, 0.01f));
        return box;
    }

    /// <summary>The world placement of a ground rectangle's frame at height <paramref name="y"/>.</summary>
    private static Matrix4x4 Frame(GroundRect r, float y = 0f) =>
        Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, r.Rotation, 0f)) * Matrix4x4.CreateTranslation(r.Center.ToWorld(y));

    /// <summary>A box over a ground rectangle, from y0 to y1.</summary>
    private static void AddFootprintBox(MeshBuilder b, GroundRect r, float y0, float y1, Color32 color) =>
        b.AddBox(new Vector3(0f, (y0 + y1) * 0.5f, 0f), new Vector3(r.Width, y1 - y0, r.Length), color, Frame(r));

    /// <summary>A small deterministic number in 0..1 from a few integers, for variety that is the same on every load.</summary>
    private static float Hash01(int a, int b, int c = 0)
    {
        unchecked
        {
            uint h = (uint)a * 73856093u ^ (uint)b * 19349663u ^ (uint)c * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private static Color32 Shade(Color32 c, float factor) => new(
        (byte)Math.Clamp((int)(c.r * factor), 0, 255),
        (byte)Math.Clamp((int)(c.g * factor), 0, 255),
        (byte)Math.Clamp((int)(c.b * factor), 0, 255),
        c.a);
}
