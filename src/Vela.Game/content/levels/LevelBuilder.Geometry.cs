namespace Vela.Levels;

public static partial class LevelBuilder
{
    /// <summary>Side of a ground tile: the lot is drawn in tiles of slightly varied shade, like worn paving.</summary>
    private const float TILE = 2f;

    private const float GROUND_DEPTH = 0.3f;
    private const float AREA_TOP = 0.004f;
    private const float PAINT_TOP = 0.008f;
    private const float PAINT_DEPTH = 0.004f;

    /// <summary>The drawn surroundings reach this far beyond the lot.</summary>
    private const float OUTSIDE_REACH = 160f;

    private static void BuildGround(SceneObject root, LevelFile level, Style style)
    {
        var ground = new SceneObject(GROUND, root.Transform) { Layer = PhysicsLayers.GROUND };
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.center = new Vector3(0f, -GROUND_DEPTH * 0.5f, 0f);
        floor.size = new Vector3(level.Ground.Width + 2f * GROUND_MARGIN, GROUND_DEPTH, level.Ground.Length + 2f * GROUND_MARGIN);

        var b = new MeshBuilder();
        float w = level.Ground.Width, l = level.Ground.Length;
        Color32 surface = Style.Surface(level.Ground.Surface);
        int nx = Math.Max(1, (int)MathF.Ceiling(w / TILE));
        int nz = Math.Max(1, (int)MathF.Ceiling(l / TILE));
        float tw = w / nx, tl = l / nz;
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                float shade = 0.985f + 0.03f * Hash01(ix, iz, (int)level.Ground.Surface);
                var centre = new Vector3(-w * 0.5f + (ix + 0.5f) * tw, 0f, -l * 0.5f + (iz + 0.5f) * tl);
                b.AddPlane(centre, new Vector2(tw, tl), Shade(surface, shade));
            }
        }
        // The kerb edge of the lot, seen where the ground ends.
        b.AddBox(new Vector3(0f, -GROUND_DEPTH * 0.5f, 0f), new Vector3(w, GROUND_DEPTH - 0.002f, l), Shade(surface, 0.8f));

        foreach (LevelArea area in level.Areas)
        {
            Color32 c = Style.Surface(area.Surface);
            AddFootprintBox(b, area.Rect, AREA_TOP - 0.003f, AREA_TOP, area.Surface == LevelSurface.GRASS ? c : Shade(c, 1.06f));
        }
        BuildSurroundings(b, level, style);
        StaticPart(ground, "Surface", b, style.Lit);
    }

    /// <summary>Verge and a ring road round the lot, a little below it, so the lot never ends in a void.</summary>
    private static void BuildSurroundings(MeshBuilder b, LevelFile level, Style style)
    {
        float w = level.Ground.Width, l = level.Ground.Length;
        float reach = OUTSIDE_REACH;
        const float y = -0.06f;
        // Four verge strips round the lot.
        b.AddPlane(new Vector3(0f, y, l * 0.5f + reach * 0.5f), new Vector2(w + 2f * reach, reach), style.Outside);
        b.AddPlane(new Vector3(0f, y, -l * 0.5f - reach * 0.5f), new Vector2(w + 2f * reach, reach), style.Outside);
        b.AddPlane(new Vector3(-w * 0.5f - reach * 0.5f, y, 0f), new Vector2(reach, l), style.Outside);
        b.AddPlane(new Vector3(w * 0.5f + reach * 0.5f, y, 0f), new Vector2(reach, l), style.Outside);
        // A road along each side, 4 m off the lot, with a dashed centre line.
        const float gap = 4f, road = 7f;
        float yr = y + 0.01f;
        b.AddPlane(new Vector3(0f, yr, l * 0.5f + gap + road * 0.5f), new Vector2(w + 2f * (gap + road), road), style.Road);
        b.AddPlane(new Vector3(0f, yr, -l * 0.5f - gap - road * 0.5f), new Vector2(w + 2f * (gap + road), road), style.Road);
        b.AddPlane(new Vector3(-w * 0.5f - gap - road * 0.5f, yr, 0f), new Vector2(road, l + 2f * gap), style.Road);
        b.AddPlane(new Vector3(w * 0.5f + gap + road * 0.5f, yr, 0f), new Vector2(road, l + 2f * gap), style.Road);
        float yd = yr + 0.005f;
        for (float x = -w * 0.5f - gap; x < w * 0.5f + gap; x += 4f)
        {
            b.AddPlane(new Vector3(x + 1f, yd, l * 0.5f + gap + road * 0.5f), new Vector2(2f, 0.15f), Style.LINE_PAINT);
            b.AddPlane(new Vector3(x + 1f, yd, -l * 0.5f - gap - road * 0.5f), new Vector2(2f, 0.15f), Style.LINE_PAINT);
        }
        for (float z = -l * 0.5f - gap; z < l * 0.5f + gap; z += 4f)
        {
            b.AddPlane(new Vector3(-w * 0.5f - gap - road * 0.5f, yd, z + 1f), new Vector2(0.15f, 2f), Style.LINE_PAINT);
            b.AddPlane(new Vector3(w * 0.5f + gap + road * 0.5f, yd, z + 1f), new Vector2(0.15f, 2f), Style.LINE_PAINT);
        }
    }

    /// <summary>Bay lines and free-hand markings, one merged mesh lying just above the ground.</summary>
    private static void BuildPaint(SceneObject root, LevelFile level)
    {
        var b = new MeshBuilder();
        foreach (LevelBay bay in level.Bays)
        {
            AddBayLines(b, bay);
        }
        foreach (LevelMarking m in level.Markings)
        {
            GroundRect r = GroundRect.FromSegment(m.From, m.To, m.Width);
            AddFootprintBox(b, r, PAINT_TOP - PAINT_DEPTH, PAINT_TOP, m.Color);
        }
        AddAisleArrows(b, level);
        if (b.VertexCount > 0)
        {
            StaticPart(root, "Paint", b, new Material(ShaderKind.LIT, Color.white, "line paint"));
        }
    }

    /// <summary>Lines centred on the bay's edges: "u" both sides and the head, "sides" the sides, "box" all four.</summary>
    private static void AddBayLines(MeshBuilder b, LevelBay bay)
    {
        GroundRect r = bay.Rect;
        float lw = bay.LineWidth;
        float hw = r.Width * 0.5f, hl = r.Length * 0.5f;
        bool head = bay.Lines is BayLines.U or BayLines.BOX;
        bool tail = bay.Lines == BayLines.BOX;
        float z0 = -hl - (tail ? lw * 0.5f : 0f);
        float z1 = hl + (head ? lw * 0.5f : 0f);
        foreach (float x in new[] { -hw, hw })
        {
            Line(b, r, new Vector2(x, (z0 + z1) * 0.5f), new Vector2(lw, z1 - z0));
        }
        if (head)
        {
            Line(b, r, new Vector2(0f, hl), new Vector2(r.Width + lw, lw));
        }
        if (tail)
        {
            Line(b, r, new Vector2(0f, -hl), new Vector2(r.Width + lw, lw));
        }
    }

    /// <summary>A painted strip in a rectangle's own frame (x across, z along).</summary>
    private static void Line(MeshBuilder b, GroundRect frame, Vector2 centre, Vector2 size) =>
        b.AddBox(new Vector3(centre.X, PAINT_TOP - PAINT_DEPTH * 0.5f, centre.Y), new Vector3(size.X, PAINT_DEPTH, size.Y), Style.LINE_PAINT, Frame(frame));
}
