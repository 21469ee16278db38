namespace Vela.Levels;

public static partial class LevelBuilder
{
    /// <summary>Depth of an edge trigger, metres; it lies just outside the end point's border.</summary>
    public const float EDGE_DEPTH = 0.2f;

    /// <summary>Edge triggers reach from just above the ground to above the tallest car.</summary>
    public const float TRIGGER_BOTTOM = 0.1f;
    public const float TRIGGER_TOP = 3.2f;

    /// <summary>Size of the centre trigger: a post in the middle of the end point that the car's body must cover.</summary>
    public const float CENTRE_SIZE = 0.5f;
    public const float CENTRE_BOTTOM = 0.2f;
    public const float CENTRE_TOP = 1.6f;

    private const float MARKING_WIDTH = 0.16f;
    private const float MARKING_TOP = 0.014f;

    public const string EDGE_OPPOSITE = "Edge Opposite";
    public const string EDGE_EXTENSION = "Edge Extension";
    public const string EDGE_LEFT = "Edge Left";
    public const string EDGE_RIGHT = "Edge Right";
    public const string CENTRE = "Centre";
    public const string MARKING = "Marking";

    /// <summary>
    /// The end points in stage order, each inactive until it becomes current. The end point's local x
    /// axis is the facing direction (its yaw is the file's rotation − 90), local z the car's left.
    /// The edge triggers go in the order the long-car adjustment expects: [0] the end opposite the
    /// extension, [1] the extension end (turned so that its up axis points out of the bay, so moving
    /// it half a unit up opens the bay by half a metre), then the sides.
    /// </summary>
    private static Transform[] BuildEndPoints(SceneObject root, LevelFile level, Style style)
    {
        var group = new SceneObject(END_POINTS, root.Transform) { Layer = PhysicsLayers.END_POINT };
        var result = new Transform[level.EndPoints.Count];
        for (int i = 0; i < level.EndPoints.Count; i++)
        {
            LevelEndPoint e = level.EndPoints[i];
            var point = new SceneObject("EndPoint " + (i + 1), group.Transform) { Layer = PhysicsLayers.END_POINT };
            point.Transform.SetLocalPositionAndRotation(e.Position.ToWorld(), Rotations.Euler(0f, e.EndPointYaw, 0f));

            float halfL = e.Length * 0.5f, halfW = e.Width * 0.5f;
            float outward = e.Extension == EndPointExtension.FRONT ? 1f : -1f;
            float height = TRIGGER_TOP - TRIGGER_BOTTOM;
            float midY = (TRIGGER_TOP + TRIGGER_BOTTOM) * 0.5f;
            float across = e.Width + 2f * EDGE_DEPTH;
            BoxCollider opposite = EndEdge(point, EDGE_OPPOSITE, -outward, halfL, across, height, midY);
            BoxCollider extension = EndEdge(point, EDGE_EXTENSION, outward, halfL, across, height, midY);
            // The sides run on past the extension end, so the long car's extra half metre is bordered too.
            float sideStart = outward > 0f ? -halfL : -halfL - LevelEndPoint.LONG_CAR_EXTENSION;
            float sideEnd = outward > 0f ? halfL + LevelEndPoint.LONG_CAR_EXTENSION : halfL;
            BoxCollider left = SideEdge(point, EDGE_LEFT, halfW + EDGE_DEPTH * 0.5f, sideStart, sideEnd, height, midY);
            BoxCollider right = SideEdge(point, EDGE_RIGHT, -halfW - EDGE_DEPTH * 0.5f, sideStart, sideEnd, height, midY);
            BoxCollider centre = Trigger(point, CENTRE, new Vector3(0f, (CENTRE_TOP + CENTRE_BOTTOM) * 0.5f, 0f), Quaternion.Identity,
                new Vector3(CENTRE_SIZE, CENTRE_TOP - CENTRE_BOTTOM, CENTRE_SIZE));

            CollidersDetector detector = point.AddComponent<CollidersDetector>();
            detector.colliders = [opposite, extension, left, right];
            detector.centerCollider = centre;
            detector.insideArrow = false;

            MeshRenderer marking = Marking(point, e, i == 0 ? Style.INACTIVE_END_POINT : Style.UNAVAILABLE_END_POINT);
            BasicColorChanger changer = point.AddComponent<BasicColorChanger>();
            changer.target = marking.SceneObject;

            point.SetActive(false);
            result[i] = point.Transform;
        }
        return result;
    }

    /// <summary>An end edge at x = ±(half length + depth/2), its up axis pointing out of the bay along x.</summary>
    private static BoxCollider EndEdge(SceneObject point, string name, float outward, float halfL, float across, float height, float midY)
    {
        // Rows are where local x, y, z go: y out along the bay, z up, x = y × z.
        var basis = new Matrix4x4(
            0f, 0f, outward, 0f,
            outward, 0f, 0f, 0f,
            0f, 1f, 0f, 0f,
            0f, 0f, 0f, 1f);
        Quaternion rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return Trigger(point, name, new Vector3(outward * (halfL + EDGE_DEPTH * 0.5f), midY, 0f), rotation, new Vector3(across, EDGE_DEPTH, height));
    }

    private static BoxCollider SideEdge(SceneObject point, string name, float z, float x0, float x1, float height, float midY) =>
        Trigger(point, name, new Vector3((x0 + x1) * 0.5f, midY, z), Quaternion.Identity, new Vector3(x1 - x0, height, EDGE_DEPTH));

    private static BoxCollider Trigger(SceneObject point, string name, Vector3 localPosition, Quaternion localRotation, Vector3 size)
    {
        var obj = new SceneObject(name, point.Transform) { Layer = PhysicsLayers.END_POINT };
        obj.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return box;
    }

    /// <summary>The painted outline of the end point with an arrow showing the way to face; one mesh, tinted by the colour changer.</summary>
    private static MeshRenderer Marking(SceneObject point, LevelEndPoint e, Color initial)
    {
        var b = new MeshBuilder();
        float halfL = e.Length * 0.5f, halfW = e.Width * 0.5f, w = MARKING_WIDTH;
        float y = MARKING_TOP - 0.003f;
        var white = new Color32(255, 255, 255, 255);
        b.AddBox(new Vector3(halfL - w * 0.5f, y, 0f), new Vector3(w, 0.006f, e.Width), white);
        b.AddBox(new Vector3(-halfL + w * 0.5f, y, 0f), new Vector3(w, 0.006f, e.Width), white);
        b.AddBox(new Vector3(0f, y, halfW - w * 0.5f), new Vector3(e.Length - 2f * w, 0.006f, w), white);
        b.AddBox(new Vector3(0f, y, -halfW + w * 0.5f), new Vector3(e.Length - 2f * w, 0.006f, w), white);
        // A chevron in the middle pointing along +x, the way the car must face.
        float size = MathF.Min(e.Width * 0.5f, 1.1f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Each arm runs from the tip (half a size ahead) back to one side.
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, -side * 45f, 0f)) * Matrix4x4.CreateTranslation(size * 0.15f, 0f, side * size * 0.354f);
            b.AddBox(new Vector3(0f, y, 0f), new Vector3(w * 1.4f, 0.006f, size), white, m);
        }
        var obj = new SceneObject(MARKING, point.Transform) { Layer = PhysicsLayers.MARKING };
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = b.ToMesh("end point marking");
        // Its own material: the colour changer recolours it every stage.
        r.sharedMaterial = new Material(ShaderKind.EMISSIVE, initial, "end point marking") { emission = 1.2f };
        return r;
    }
}
