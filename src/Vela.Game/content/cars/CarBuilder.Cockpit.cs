namespace Vela;

/// <summary>
/// The cabin as the driver sees it: seats, a dashboard that hides the base of the windscreen, an
/// instrument cluster facing the driver's eye (a speed dial with a needle and a P R N D strip), a
/// steering wheel with rim and spokes, and the inside of the pillars, roof and door tops. The shell
/// is culled from inside, so everything the seat view shows of the car is built here.
/// </summary>
public static partial class CarBuilder
{
    /// <summary>The seat view looks down this far (degrees): the cluster then sits above the gear and speed strip at the bottom of the screen, with the ground ahead still in view.</summary>
    private const float DRIVER_PITCH = 19f;

    /// <summary>Speed at the end of the dial's sweep, metres per second (160 km/h).</summary>
    private const float DIAL_FULL_SPEED = 160f / 3.6f;

    private const float DIAL_RADIUS = 0.055f;
    private const float LETTER_PIXEL = 0.0062f;

    private static readonly Color32 Headliner = new(146, 142, 134, 255);
    private static readonly Color32 InnerTrim = new(58, 58, 62, 255);
    private static readonly Color32 DialFace = new(14, 15, 18, 255);
    private static readonly Color32 Marking = new(235, 235, 228, 255);
    private static readonly Color32 DimLetter = new(70, 70, 72, 255);

    private static Material? dialMarks;
    private static Material? needle;
    private static Material? gearLit;

    private static Material DialMarks => dialMarks ??= new Material(ShaderKind.EMISSIVE, new Color(0.95f, 0.95f, 0.92f), "dial marks");
    private static Material Needle => needle ??= new Material(ShaderKind.EMISSIVE, new Color(1f, 0.35f, 0.08f), "dial needle") { emission = 1.4f };
    private static Material GearLit => gearLit ??= new Material(ShaderKind.EMISSIVE, new Color(1f, 0.68f, 0.16f), "gear lamp") { emission = 1.5f };

    // 5 x 7 letters, top row first.
    private static readonly string[][] GearGlyphs =
    [
        ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ["#...#", "##..#", "#.#.#", "#.#.#", "#..##", "#...#", "#...#"],
        ["###..", "#..#.", "#...#", "#...#", "#...#", "#..#.", "###.."],
    ];

    private static (SceneObject interior, Transform steeringWheel) AddInterior(SceneObject root, Geometry g, Shape s)
    {
        var b = new MeshBuilder();
        Seats(b, g);
        var faces = new Faces();
        float dashTop = Dashboard(faces, b, g, s);
        CabinLining(faces, g, s);
        faces.AddTo(b);
        MeshRenderer interior = Part(root, "Interior", b.ToMesh("interior"), TrimMaterial);

        Transform wheel = SteeringWheel(interior.SceneObject, g);
        DashboardInstruments instruments = Cluster(interior.SceneObject, g, dashTop);
        instruments.fullScaleSpeed = DIAL_FULL_SPEED;
        return (interior.SceneObject, wheel);
    }

    private static void Seats(MeshBuilder b, Geometry g)
    {
        float seatZ = g.DriverZ;
        float cushion = g.Belt - 0.2f;
        foreach (float x in new[] { g.DriverX, -g.DriverX })
        {
            b.AddBox(new Vector3(x, cushion, seatZ), new Vector3(0.48f, 0.14f, 0.5f), Seat);
            b.AddBox(new Vector3(x, cushion + 0.35f, seatZ - 0.27f), new Vector3(0.48f, 0.6f, 0.12f), Seat);
        }
        if (g.BaseFront - g.BaseBack > 2.2f && g.Style != BodyStyle.PICKUP && g.Style != BodyStyle.VAN)
        {
            b.AddBox(new Vector3(0f, cushion, seatZ - 1.0f), new Vector3(g.W * 0.8f, 0.14f, 0.5f), Seat);
            b.AddBox(new Vector3(0f, cushion + 0.35f, seatZ - 1.27f), new Vector3(g.W * 0.8f, 0.6f, 0.12f), Seat);
        }
        // The console between the front seats.
        b.AddBox(new Vector3(0f, cushion + 0.02f, seatZ + 0.2f), new Vector3(0.2f, 0.2f, 0.8f), Dash);
    }

    /// <summary>Height of the windscreen's top edge.</summary>
    private static float ScreenTop(Geometry g, Shape s) =>
        g.Style == BodyStyle.ROADSTER ? g.Belt + (g.H - g.Belt) * 0.75f : g.H - s.RoofBand;

    /// <summary>Z of the windscreen at height <paramref name="y"/>.</summary>
    private static float ScreenZ(Geometry g, Shape s, float y)
    {
        float top = ScreenTop(g, s);
        float t = Math.Clamp((y - g.Belt) / MathF.Max(top - g.Belt, 0.01f), 0f, 1f);
        return g.BaseFront + (g.RoofFront - g.BaseFront) * t;
    }

    /// <summary>The dash as a prism across the cabin, rising from the windscreen's base to a lip in front of the driver; returns the lip's height.</summary>
    private static float Dashboard(Faces faces, MeshBuilder b, Geometry g, Shape s)
    {
        float half = g.W / 2f - 0.13f;
        float back = g.DriverZ + 0.62f;
        float top = Math.Clamp(g.EyeY - 0.25f, g.Belt + 0.05f, ScreenTop(g, s) - 0.12f);
        float bottom = g.Belt - 0.24f;
        float front = g.BaseFront - 0.02f;
        float topFront = MathF.Max(back + 0.08f, ScreenZ(g, s, top) - 0.04f);
        if (topFront > front)
        {
            topFront = front;
        }
        // Section in (z, y), round its edge.
        Span<Vector2> section =
        [
            new(back, bottom), new(back, top - 0.04f), new(back + 0.05f, top), new(topFront, top),
            new(front, MathF.Min(top, g.Belt + 0.015f)), new(front, bottom),
        ];
        var inside = new Vector3(0f, (top + bottom) * 0.5f, (back + front) * 0.5f);
        Span<Vector3> left = stackalloc Vector3[section.Length];
        Span<Vector3> right = stackalloc Vector3[section.Length];
        for (int i = 0; i < section.Length; i++)
        {
            left[i] = new Vector3(-half, section[i].Y, section[i].X);
            right[i] = new Vector3(half, section[i].Y, section[i].X);
        }
        for (int i = 0; i < section.Length; i++)
        {
            int j = (i + 1) % section.Length;
            faces.Quad(left[i], left[j], right[j], right[i], inside, Dash);
        }
        faces.Polygon(left, inside, Dash);
        faces.Polygon(right, inside, Dash);

        // The hood over the cluster and a lighter strip across the dash face.
        b.AddBox(new Vector3(g.DriverX, top + 0.012f, back + 0.07f), new Vector3(0.38f, 0.025f, 0.14f), Cabin);
        b.AddBox(new Vector3(-g.DriverX * 0.5f, top - 0.1f, back - 0.006f), new Vector3(g.W * 0.42f, 0.035f, 0.012f), InnerTrim);
        return top;
    }

    /// <summary>Roof lining, the inside of the pillars and the door tops, in the cabin's colours.</summary>
    private static void CabinLining(Faces faces, Geometry g, Shape s)
    {
        float screenTop = ScreenTop(g, s);
        float bevel = MathF.Min(0.08f, (g.Belt - g.Clearance) * 0.3f);
        float hb = g.W / 2f - bevel - 0.01f;
        float ht = MathF.Min(hb, g.W / 2f * (g.Style is BodyStyle.VAN or BodyStyle.MINIBUS ? 0.95f : 0.84f));
        float inset = 0.035f;
        bool roofed = g.Style != BodyStyle.ROADSTER;
        if (roofed)
        {
            float y = screenTop - 0.01f;
            float zb = MathF.Max(g.GlassRoofBack, g.RoofBack) - 0.05f, zf = g.RoofFront + 0.02f;
            var above = new Vector3(0f, g.H + 1f, (zb + zf) * 0.5f);
            faces.Quad(new Vector3(-ht, y, zb), new Vector3(ht, y, zb), new Vector3(ht, y, zf), new Vector3(-ht, y, zf), above, Headliner);
            // The header over the windscreen.
            faces.Strut(new Vector3(-ht + inset, y - 0.03f, g.RoofFront - 0.03f), new Vector3(ht - inset, y - 0.03f, g.RoofFront - 0.03f), Rotations.Up, 0.07f, 0.06f, InnerTrim);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // The A-pillar, just inside the painted one and a little wider, as the driver sees it.
            var foot = new Vector3(side * (hb - inset), g.Belt, g.BaseFront - 0.03f);
            var head = new Vector3(side * (ht - inset), screenTop - 0.02f, g.RoofFront - 0.03f);
            faces.Strut(foot, head, Rotations.Forward, 0.13f, 0.05f, InnerTrim);
            // The door top under the side window, from the dash back past the seats.
            float doorBack = MathF.Max(g.BaseBack + 0.2f, g.DriverZ - 1.1f);
            faces.Strut(new Vector3(side * (hb - 0.06f), g.Belt - 0.02f, doorBack), new Vector3(side * (hb - 0.06f), g.Belt - 0.02f, g.BaseFront - 0.05f), Rotations.Right, 0.12f, 0.05f, InnerTrim);
            if (roofed)
            {
                // The B-pillar beside the driver's shoulder and the rail above the side windows.
                float bz = g.DriverZ - 0.4f;
                if (bz > g.RoofBack + 0.1f)
                {
                    faces.Strut(new Vector3(side * (hb - inset), g.Belt, bz), new Vector3(side * (ht - inset), screenTop - 0.02f, bz), Rotations.Forward, 0.12f, 0.05f, InnerTrim);
                }
                faces.Strut(new Vector3(side * (ht - inset), screenTop - 0.03f, g.RoofBack + 0.05f), new Vector3(side * (ht - inset), screenTop - 0.03f, g.RoofFront - 0.03f), Rotations.Right, 0.06f, 0.05f, InnerTrim);
            }
        }
    }

    /// <summary>A rim of short bars round a hub with three spokes; it turns about its own forward axis.</summary>
    private static Transform SteeringWheel(SceneObject interior, Geometry g)
    {
        const float rimRadius = 0.18f;
        const int segments = 18;
        var faces = new Faces();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * rimRadius, MathF.Sin(a0) * rimRadius, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * rimRadius, MathF.Sin(a1) * rimRadius, 0f);
            // Each bar a little long, so the joints close.
            Vector3 d = (p1 - p0) * 0.08f;
            faces.Strut(p0 - d, p1 + d, Rotations.Forward, 0.032f, 0.032f, Dash);
        }
        foreach (float angle in new[] { 0f, MathF.PI, -MathF.PI / 2f })
        {
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            faces.Strut(dir * 0.05f, dir * (rimRadius - 0.01f), Rotations.Forward, 0.035f, 0.016f, InnerTrim);
        }
        var b = new MeshBuilder();
        faces.AddTo(b);
        b.AddCylinder(new Vector3(0f, 0f, 0.005f), 0.065f, 0.05f, Axis.Z, 14, InnerTrim);
        b.AddCylinder(new Vector3(0f, 0f, 0.25f), 0.03f, 0.4f, Axis.Z, 8, Dash);
        MeshRenderer steering = Part(interior, "SteeringWheel", b.ToMesh("steering wheel"), TrimMaterial);
        steering.Transform.LocalPosition = new Vector3(g.DriverX, g.EyeY - 0.45f, g.DriverZ + 0.42f);
        steering.Transform.LocalRotation = Rotations.Euler(25f, 0f, 0f);
        return steering.Transform;
    }

    /// <summary>The cluster under the dash's lip, turned to face the driver's eye; returns its instruments behaviour.</summary>
    private static DashboardInstruments Cluster(SceneObject interior, Geometry g, float dashTop)
    {
        var centre = new Vector3(g.DriverX, dashTop - 0.075f, g.DriverZ + 0.615f);
        float pitch = MathF.Atan2(g.EyeY - centre.Y, centre.Z - g.DriverZ) * Mathf.RAD_TO_DEG;
        var cluster = new SceneObject("Cluster", interior.Transform);
        cluster.Transform.LocalPosition = centre;
        cluster.Transform.LocalRotation = Rotations.Euler(pitch, 0f, 0f);

        // In the cluster's space the face looks along -Z, towards the driver.
        var dialCentre = new Vector3(-0.075f, 0f, 0f);
        var plate = new MeshBuilder();
        plate.AddBox(new Vector3(0f, 0f, 0.006f), new Vector3(0.36f, 0.15f, 0.01f), Cabin);
        plate.AddCylinder(dialCentre + new Vector3(0f, 0f, -0.001f), DIAL_RADIUS, 0.004f, Axis.Z, 24, DialFace);
        Part(cluster, "Plate", plate.ToMesh("cluster plate"), TrimMaterial);

        var marks = new MeshBuilder();
        const int ticks = 9;
        for (int i = 0; i < ticks; i++)
        {
            float degrees = -135f + 270f * i / (ticks - 1);
            Matrix4x4 at = Matrix4x4.CreateTranslation(0f, DIAL_RADIUS * 0.78f, 0f) * Matrix4x4.CreateRotationZ(-degrees * Mathf.DEG_TO_RAD)
                * Matrix4x4.CreateTranslation(dialCentre + new Vector3(0f, 0f, -0.0045f));
            marks.AddBox(Vector3.Zero, new Vector3(0.004f, i % 2 == 0 ? 0.014f : 0.008f, 0.001f), Marking, at);
        }
        for (int gear = 0; gear < GearGlyphs.Length; gear++)
        {
            Letter(marks, GearGlyphs[gear], LetterOrigin(gear), DimLetter);
        }
        Part(cluster, "Marks", marks.ToMesh("dial marks"), DialMarks);

        var needleObj = new SceneObject("SpeedNeedle", cluster.Transform);
        needleObj.Transform.LocalPosition = dialCentre + new Vector3(0f, 0f, -0.006f);
        var needleMesh = new MeshBuilder();
        needleMesh.AddBox(new Vector3(0f, DIAL_RADIUS * 0.4f, 0f), new Vector3(0.004f, DIAL_RADIUS * 0.95f, 0.002f));
        needleMesh.AddCylinder(Vector3.Zero, 0.008f, 0.003f, Axis.Z, 10);
        Part(needleObj, "Needle", needleMesh.ToMesh("needle"), Needle);

        var lit = new SceneObject[GearGlyphs.Length];
        for (int gear = 0; gear < GearGlyphs.Length; gear++)
        {
            var lamp = new MeshBuilder();
            Letter(lamp, GearGlyphs[gear], LetterOrigin(gear) + new Vector3(0f, 0f, -0.001f), White);
            lit[gear] = Part(cluster, "Gear " + "PRND"[gear], lamp.ToMesh("gear lamp"), GearLit).SceneObject;
            lit[gear].SetActive(false);
        }

        DashboardInstruments instruments = interior.AddComponent<DashboardInstruments>();
        instruments.needle = needleObj.Transform;
        instruments.gearLamps = lit;
        return instruments;
    }

    /// <summary>Top-left corner of gear letter <paramref name="index"/> (P R N D, left to right) on the cluster.</summary>
    private static Vector3 LetterOrigin(int index) => new(0.02f + index * 6.5f * LETTER_PIXEL, 3.5f * LETTER_PIXEL, -0.002f);

    private static void Letter(MeshBuilder b, string[] rows, Vector3 origin, Color32 color)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] == '#')
                {
                    var at = origin + new Vector3((c + 0.5f) * LETTER_PIXEL, -(r + 0.5f) * LETTER_PIXEL, 0f);
                    b.AddBox(at, new Vector3(LETTER_PIXEL * 0.92f, LETTER_PIXEL * 0.92f, 0.001f), color);
                }
            }
        }
    }
}
