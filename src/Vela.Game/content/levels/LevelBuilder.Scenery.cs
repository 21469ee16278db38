/*
 * Builds everything that stands on or around a level's ground, as drawn meshes plus colliders for
 * the pieces a car can hit. BuildScenery walks the level's lists, and for each piece a helper
 * appends boxes, spheres or frustums to a shared MeshBuilder while Solid adds a matching collider
 * under a separate parent. Builders are divided by how their surfaces are lit, and each one that
 * holds vertices becomes a static part once all geometry is in. Variation in foliage, town blocks
 * and dark windows comes from Hash01, keyed on indexes, positions or the file name. Night changes
 * materials and wall colours and adds real spot lights.
 */
namespace Vela.Levels;

public static partial class LevelBuilder
{
    /// <summary>Storey height for the window bands of buildings, metres.</summary>
    private const float STOREY = 3.2f;

    /// <summary>Height of a fence's collider, metres: the game camera's rays meet it up to here.</summary>
    public const float FENCE_CAMERA_HEIGHT = 6f;

    /// <summary>
    /// Meshes go under root and colliders under solids. Each loop draws a piece and registers its
    /// collider in the same pass, so the index and file line in the label belong to the piece just
    /// drawn.
    /// </summary>
    private static void BuildScenery(SceneObject root, SceneObject solids, LevelFile level, Style style)
    {
        // Colours travel with the vertices, so one material can serve many kinds of piece. Windows
        // and lamp heads need builders of their own because their materials turn emissive at night
        // while the rest stays lit.
        var scenery = new MeshBuilder();
        var foliage = new MeshBuilder();
        var windows = new MeshBuilder();
        var lamps = new MeshBuilder();

        Segments(scenery, solids, "kerb", level.Kerbs, Style.KERB, fence: false);
        Segments(scenery, solids, "wall", level.Walls, Style.WALL, fence: false);
        Segments(scenery, solids, "fence", level.Fences, Style.FENCE, fence: true);
        for (int i = 0; i < level.Pillars.Count; i++)
        {
            LevelBox p = level.Pillars[i];
            Color32 c = p.Color ?? Style.PILLAR;
            AddFootprintBox(scenery, p.Footprint, 0f, p.Height, c);
            // A hazard band at bumper height, where pillars get hit.
            AddFootprintBox(scenery, p.Footprint.Inflate(0.01f), 0.15f, 0.55f, Style.WHEEL_STOP);
            // The dark stripe is inflated 2 mm more than the yellow band behind it. With equal
            // sizes the two faces would share a plane and flicker.
            AddFootprintBox(scenery, p.Footprint.Inflate(0.012f), 0.3f, 0.4f, Style.HAZARD);
            // The collider takes the plain footprint, so the bands that stand about 1 cm proud are
            // drawn but not solid.
            Solid(solids, LevelFile.Label("pillar", i, p.Line), p.Footprint, 0f, p.Height);
        }
        for (int i = 0; i < level.Planters.Count; i++)
        {
            LevelBox p = level.Planters[i];
            AddFootprintBox(scenery, p.Footprint, 0f, p.Height, p.Color ?? Style.PLANTER);
            // The soil is inset 12 cm to leave a rim and raised 2 cm, because a top level with the
            // planter's would share its plane.
            AddFootprintBox(scenery, p.Footprint.Inflate(-0.12f), p.Height, p.Height + 0.02f, Style.SOIL);
            AddShrubs(foliage, p, i);
            Solid(solids, LevelFile.Label("planter", i, p.Line), p.Footprint, 0f, p.Height);
        }
        for (int i = 0; i < level.Buildings.Count; i++)
        {
            LevelBox p = level.Buildings[i];
            // The night lift is applied before the trims are shaded, so plinth and roof edge stay
            // darker than the wall they belong to.
            Color32 c = style.Facade(p.Color ?? Style.BUILDING);
            AddFootprintBox(scenery, p.Footprint, 0f, p.Height, c);
            // A darker plinth and roof edge give the boxes a base and a top.
            AddFootprintBox(scenery, p.Footprint.Inflate(0.03f), 0f, MathF.Min(0.5f, p.Height * 0.2f), Shade(c, 0.7f));
            // The roof edge overlaps the top 25 cm of the wall and rises 5 cm past it, which
            // covers the wall's own top face.
            AddFootprintBox(scenery, p.Footprint.Inflate(0.06f), p.Height - 0.25f, p.Height + 0.05f, Shade(c, 0.78f));
            AddWindows(windows, scenery, p, style);
            Solid(solids, LevelFile.Label("building", i, p.Line), p.Footprint, 0f, p.Height);
        }
        for (int i = 0; i < level.Barriers.Count; i++)
        {
            LevelBox p = level.Barriers[i];
            AddStriped(scenery, p.Footprint, p.Height, p.Color ?? Style.BARRIER, Style.STRIPE);
            Solid(solids, LevelFile.Label("barrier", i, p.Line), p.Footprint, 0f, p.Height);
        }
        for (int i = 0; i < level.WheelStops.Count; i++)
        {
            LevelBox p = level.WheelStops[i];
            AddFootprintBox(scenery, p.Footprint, 0f, p.Height, p.Color ?? Style.WHEEL_STOP);
            Solid(solids, LevelFile.Label("wheel stop", i, p.Line), p.Footprint, 0f, p.Height);
        }
        for (int i = 0; i < level.Trees.Count; i++)
        {
            LevelTree t = level.Trees[i];
            AddTree(scenery, foliage, t, i);
            // A tree is solid to half its height: one of 6 m stops things up to 3 m, and the upper
            // crown is drawn without a collider.
            Solid(solids, LevelFile.Label("tree", i, t.Line), t.Footprint, 0f, t.Height * 0.5f);
        }
        for (int i = 0; i < level.Cones.Count; i++)
        {
            LevelCone c = level.Cones[i];
            AddCone(scenery, c);
            Solid(solids, LevelFile.Label("cone", i, c.Line), c.Footprint, 0f, LevelCone.HEIGHT);
        }
        for (int i = 0; i < level.StreetLights.Count; i++)
        {
            LevelStreetLight s = level.StreetLights[i];
            AddStreetLight(scenery, lamps, s, style);
            Solid(solids, LevelFile.Label("street light", i, s.Line), s.Footprint, 0f, s.Height);
        }
        // Lamp posts and heads are drawn by day as well; the light sources exist at night only.
        if (style.Night)
        {
            AddLampLights(root, level);
        }
        // Stays empty outdoors, so the vertex check further down then creates no part for it.
        var ceilingLights = new MeshBuilder();
        if (IsIndoors(level))
        {
            AddCeiling(scenery, ceilingLights, level);
        }
        else
        {
            // The skyline shares the builders used for the lot itself, so it has to be added
            // before they are turned into parts below.
            AddSkyline(scenery, foliage, windows, level, style);
            AddEntranceSign(scenery, level);
        }

        // A builder with no vertices gets no scene part. This is normal, for example for windows
        // in a level that has no buildings and is indoors.
        if (scenery.VertexCount > 0)
        {
            StaticPart(root, "Scenery", scenery, style.Lit);
        }
        if (foliage.VertexCount > 0)
        {
            StaticPart(root, "Foliage", foliage, style.Lit);
        }
        if (windows.VertexCount > 0)
        {
            StaticPart(root, "Windows", windows, style.Windows);
        }
        if (ceilingLights.VertexCount > 0)
        {
            StaticPart(root, "Ceiling Lights", ceilingLights, style.Tubes);
        }
        if (lamps.VertexCount > 0)
        {
            StaticPart(root, "Lamps", lamps, style.LampHeads);
        }
    }

    /// <summary>Kerbs, walls and fences: a run centred on its segment; fences get posts.</summary>
    private static void Segments(MeshBuilder b, SceneObject solids, string kind, IReadOnlyList<LevelSegment> list, Color32 fallback, bool fence)
    {
        for (int i = 0; i < list.Count; i++)
        {
            LevelSegment s = list[i];
            GroundRect r = s.Footprint;
            Color32 c = s.Color ?? fallback;
            if (fence)
            {
                // Mesh panel between posts every 2.5 m; the panel starts a little above the ground.
                AddFootprintBox(b, r with { Width = r.Width * 0.5f }, 0.08f, s.Height - 0.05f, Shade(c, 1.15f));
                // The top rail starts 1 cm below the panel's upper edge so no slit shows, and its
                // width lies between the panel's 0.5 and the posts' 1.2 of the footprint.
                AddFootprintBox(b, r with { Width = r.Width * 0.8f }, s.Height - 0.06f, s.Height, Shade(c, 0.8f));
                // Counts the gaps, not the posts: the loop runs to and including this number so
                // both ends get one. A 6 m fence gives 2 gaps of 3 m and posts at -3, 0 and 3. The
                // minimum of 1 keeps the division below defined for a very short run.
                int posts = Math.Max(1, (int)MathF.Round(r.Length / 2.5f));
                for (int k = 0; k <= posts; k++)
                {
                    float along = -r.Length * 0.5f + r.Length * k / posts;
                    GroundRect post = r with { Width = r.Width * 1.2f, Length = 0.08f };
                    AddFootprintBox(b, post.Offset(0f, along), 0f, s.Height, Shade(c, 0.75f));
                }
            }
            else
            {
                AddFootprintBox(b, r, 0f, s.Height, c);
                // The kind text is a switch here as well as the collider's label, so passing a
                // different word for kerbs would silently drop their worn edge.
                if (kind == "kerb")
                {
                    // A worn top edge makes the kerb read against the lot.
                    AddFootprintBox(b, r.Inflate(0.005f) with { Length = r.Length }, s.Height - 0.02f, s.Height + 0.002f, Shade(c, 1.1f));
                }
            }
            // A fence's collider reaches well above the mesh: no car gets that high, and the game
            // camera, which looks over a fence as it would over a parked car, stays on the lot's side.
            Solid(solids, LevelFile.Label(kind, i, s.Line), r, 0f, fence ? MathF.Max(s.Height, FENCE_CAMERA_HEIGHT) : s.Height);
        }
    }

    /// <summary>Alternating stripes along a barrier's length.</summary>
    private static void AddStriped(MeshBuilder b, GroundRect r, float height, Color32 a, Color32 c)
    {
        // Rounds to whole stripes of roughly half a metre, with at least two so both colours
        // appear. A 2.4 m barrier gets 5 stripes of 0.48 m, centred at -0.96, -0.48, 0, 0.48 and
        // 0.96.
        int n = Math.Max(2, (int)MathF.Round(r.Length / 0.5f));
        float seg = r.Length / n;
        for (int k = 0; k < n; k++)
        {
            GroundRect part = (r with { Length = seg }).Offset(0f, -r.Length * 0.5f + seg * (k + 0.5f));
            AddFootprintBox(b, part, 0.1f, height, k % 2 == 0 ? a : c);
        }
        // Feet.
        AddFootprintBox(b, r.Inflate(0.04f) with { Length = r.Length + 0.08f }, 0f, 0.1f, Style.HAZARD);
    }

    /// <summary>Windows a storey apart on every face, 1.4 m panes with 0.9 m of wall between; by night some are dark.</summary>
    private static void AddWindows(MeshBuilder b, MeshBuilder wall, LevelBox p, Style style)
    {
        // Leaves out low boxes, where the first row of panes, from 1.1 to 2.4 m, would crowd the
        // roof edge.
        if (p.Height < 2.8f)
        {
            return;
        }
        GroundRect r = p.Footprint;
        int storey = 0;
        // A row is drawn only if its top stays more than 0.3 m below the roof, clear of the roof
        // edge. A 10 m building gets rows at 1.1, 4.3 and 7.5 m; the next, at 10.7 m, fails the
        // test.
        for (float y = 1.1f; y + 1.3f < p.Height - 0.3f; y += STOREY, storey++)
        {
            for (int face = 0; face < 4; face++)
            {
                bool alongLength = face < 2;
                float span = alongLength ? r.Length : r.Width;
                // Half the building's size across this face plus half the pane's 4 cm thickness,
                // so the pane's back lies on the wall.
                float offset = (alongLength ? r.Width : r.Length) * 0.5f + 0.02f;
                float sign = face % 2 == 0 ? 1f : -1f;
                // Each pane takes 2.3 m, its 1.4 m of glass and 0.9 m of wall, after 1.2 m is kept
                // for the corners. A 12 m face gets 4 panes; one under 3.5 m gets none, and the
                // loop is skipped.
                int panes = (int)((span - 1.2f) / 2.3f);
                for (int k = 0; k < panes; k++)
                {
                    // Storey and face share one key without clashing, since face stays below 31.
                    // The position is mixed in so that buildings differ from each other.
                    bool dark = style.Night && Hash01(storey * 31 + face, k, (int)(p.Position.X * 7f + p.Position.Z * 13f)) < 0.45f;
                    // Centres the row on the face. With 4 panes on 12 m, the centres run from
                    // -3.45 to 3.45 in steps of 2.3.
                    float along = -span * 0.5f + (span - (panes - 1) * 2.3f) * 0.5f + k * 2.3f;
                    GroundRect pane = alongLength
                        ? new GroundRect(r.Center, r.Rotation, 0.04f, 1.4f).Offset(sign * offset, along)
                        : new GroundRect(r.Center, r.Rotation, 1.4f, 0.04f).Offset(along, sign * offset);
                    // A window whose light is off still shows as glass, and every pane has a sill:
                    // the grid of openings is what makes a facade read at night.
                    AddFootprintBox(dark ? wall : b, pane, y, y + 1.3f, dark ? Style.DARK_GLASS : style.WindowColor);
                    // The sill is 10 cm wider than the pane at each end and sticks out 12 cm from
                    // the wall, with its back sunk 2 cm into it.
                    GroundRect sill = alongLength
                        ? new GroundRect(r.Center, r.Rotation, 0.14f, 1.6f).Offset(sign * (offset + 0.03f), along)
                        : new GroundRect(r.Center, r.Rotation, 1.6f, 0.14f).Offset(along, sign * (offset + 0.03f));
                    AddFootprintBox(wall, sill, y - 0.1f, y, Style.SILL);
                }
            }
        }
    }

    /// <summary>
    /// The town round the lot, beyond the ring road: blocks of varied width and height with windows
    /// on the side facing the lot, and trees in some of the gaps. Drawn only; nothing out there is solid.
    /// </summary>
    private static void AddSkyline(MeshBuilder blocks, MeshBuilder foliage, MeshBuilder windows, LevelFile level, Style style)
    {
        // Folds the file name into a number so that each level has its own town: "ab" gives 17,
        // then 624, then 19442. Renaming a level file therefore changes its skyline.
        int seed = 17;
        foreach (char ch in level.FileName)
        {
            seed = seed * 31 + ch;
        }
        float hw = level.Ground.Width * 0.5f, hl = level.Ground.Length * 0.5f;
        const float inner = 15f;
        Color32[] palette =
        [
            new(196, 188, 172, 255), new(168, 120, 96, 255), new(142, 152, 162, 255),
            new(214, 206, 190, 255), new(120, 132, 140, 255), new(186, 160, 128, 255),
        ];
        for (int side = 0; side < 4; side++)
        {
            bool northSouth = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            // The rows beyond the two Z edges run 40 m past the lot and so fill the corners. The
            // other two stop near the lot's own length, which keeps them from running into those
            // rows.
            float from = northSouth ? -hw - 40f : -hl - 2f;
            float to = northSouth ? hw + 40f : hl + 2f;
            float edge = northSouth ? hl : hw;
            int k = 0;
            // The header does not advance pos; both branches below must do it, or the loop would
            // never end. k counts plots, gaps included, because continue still runs k++.
            for (float pos = from; pos < to; k++)
            {
                // Each plot reserves 8 keys and uses 5, so no two draws on a side share a key.
                // Changing the multiplier or an offset reshuffles the town of every level.
                float h1 = Hash01(seed, side, k * 8 + 1), h2 = Hash01(seed, side, k * 8 + 2), h3 = Hash01(seed, side, k * 8 + 3);
                float h4 = Hash01(seed, side, k * 8 + 4), h5 = Hash01(seed, side, k * 8 + 5);
                float width = 8f + 10f * h1;
                float depth = 9f + 8f * h2;
                // Half the depth cancels out in the near face, which stands at edge + 15 + 5 * h5.
                // Deep blocks therefore grow away from the lot, not towards it.
                float distance = edge + inner + depth * 0.5f + 5f * h5;
                float along = pos + width * 0.5f;
                GroundPoint centre = northSouth ? new GroundPoint(along, sign * distance) : new GroundPoint(sign * distance, along);
                if (h4 < 0.22f)
                {
                    // A gap with a tree or two.
                    var tree = new LevelTree(centre + (northSouth ? new GroundPoint(0f, -sign * depth * 0.3f) : new GroundPoint(-sign * depth * 0.3f, 0f)), 7f + 3f * h3, 0.3f, 2.6f, 0);
                    AddTree(blocks, foliage, tree, k + side * 100);
                    pos += 7f;
                    continue;
                }
                // Squaring h3 keeps most blocks low: 0.5 gives 12 m, not 17 m. An h5 above 0.9
                // adds 18 m for a tower, and as h5 also sets the distance, towers stand at least
                // 4.5 m further back.
                float height = 7f + 20f * h3 * h3 + (h5 > 0.9f ? 18f : 0f);
                // The rectangle's length follows Z when unrotated, so the rows along X are turned
                // 90 degrees to lay the block's width along the row.
                var footprint = new GroundRect(centre, northSouth ? 90f : 0f, depth, width);
                // The remainder brings an h2 of exactly 1, which would index one past the end,
                // back to the first colour.
                Color32 colour = style.Facade(palette[(int)(h2 * palette.Length) % palette.Length]);
                AddFootprintBox(blocks, footprint, -0.1f, height, colour);
                AddFootprintBox(blocks, footprint.Inflate(0.08f), height - 0.4f, height + 0.1f, Shade(colour, 0.75f));
                FacadeWindows(windows, blocks, centre, northSouth, sign, width, depth, height, style, seed + side * 1000 + k);
                // h4 is at least 0.22 on this path, so neighbouring blocks stay at least 2.38 m
                // apart.
                pos += width + 1.5f + 4f * h4;
            }
        }
    }

    /// <summary>Windows on the face of a town block that looks at the lot.</summary>
    private static void FacadeWindows(MeshBuilder b, MeshBuilder wall, GroundPoint centre, bool northSouth, float sign, float width, float depth, float height, Style style, int seed)
    {
        const float PANE = 2.2f, GAP = 1.1f;
        // Keeps 1.5 m of wall in total at the ends. A 13 m block gets 3 panes, and start becomes
        // -3.3, which puts them at -3.3, 0 and 3.3.
        int panes = (int)((width - 1.5f) / (PANE + GAP));
        float start = -(panes * (PANE + GAP) - GAP) * 0.5f + PANE * 0.5f;
        int storey = 0;
        for (float y = 1.4f; y + 1.4f < height - 0.8f; y += STOREY, storey++)
        {
            for (int i = 0; i < panes; i++)
            {
                bool dark = style.Night && Hash01(seed, storey, i) < 0.5f;
                float along = start + i * (PANE + GAP);
                // The face towards the lot is the one nearer the origin.
                float face = depth * 0.5f + 0.03f;
                GroundPoint c = northSouth
                    ? new GroundPoint(centre.X + along, centre.Z - sign * face)
                    : new GroundPoint(centre.X - sign * face, centre.Z + along);
                // The pane is not rotated, so its width and length swap with the side. At 6 cm
                // thick and centred 3 cm off the wall, its back just touches the facade.
                var pane = new GroundRect(c, 0f, northSouth ? PANE : 0.06f, northSouth ? 0.06f : PANE);
                AddFootprintBox(dark ? wall : b, pane, y, y + 1.4f, dark ? Style.DARK_GLASS : style.WindowColor);
            }
        }
    }

    private static void AddTree(MeshBuilder trunkMesh, MeshBuilder foliage, LevelTree t, int i)
    {
        var at = t.Position.ToWorld();
        // Places the main crown so that its top is at the tree's full height. A 6 m tree with a 2
        // m crown has its centre at 4 m, and the trunk runs on to 4.6 m so that it ends inside the
        // leaves.
        float crownY = t.Height - t.CrownRadius;
        trunkMesh.AddFrustum(at, t.TrunkRadius, t.TrunkRadius * 0.7f, crownY + t.CrownRadius * 0.3f, Axis.Y, 8, Style.TRUNK);
        // The index and the position in 10 cm steps choose the leaf shade, so moving a tree can
        // change its colour.
        float h = Hash01(i, (int)(t.Position.X * 10f), (int)(t.Position.Z * 10f));
        var leaf = new Color32((byte)(52 + 30 * h), (byte)(112 + 34 * h), (byte)(48 + 12 * h), 255);
        foliage.AddSphere(at + new Vector3(0f, crownY, 0f), t.CrownRadius, 10, 7, leaf);
        foliage.AddSphere(at + new Vector3(t.CrownRadius * 0.35f, crownY + t.CrownRadius * 0.45f, -t.CrownRadius * 0.2f), t.CrownRadius * 0.62f, 8, 6, Shade(leaf, 1.12f));
    }

    private static void AddShrubs(MeshBuilder foliage, LevelBox planter, int index)
    {
        GroundRect inner = planter.Footprint.Inflate(-0.35f);
        // After 35 cm is taken off each side, a planter 0.9 m wide or less has no room for shrubs
        // and shows bare soil.
        if (inner.Width <= 0.2f || inner.Length <= 0.2f)
        {
            return;
        }
        int nx = Math.Max(1, (int)(inner.Width / 1.2f));
        int nz = Math.Max(1, (int)(inner.Length / 1.2f));
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                float h = Hash01(index, ix, iz);
                // Shrubs sit at the middle of equal cells. An inner width of 2.5 m gives 2 cells
                // and centres at -0.625 and 0.625.
                float across = -inner.Width * 0.5f + inner.Width * (ix + 0.5f) / nx;
                float along = -inner.Length * 0.5f + inner.Length * (iz + 0.5f) / nz;
                GroundPoint c = inner.Offset(across, along).Center;
                float radius = 0.38f + 0.2f * h;
                // The centre is 0.6 of the radius above the planter's top, so the lower part of
                // the ball is buried and the shrub seems to grow out of the soil.
                foliage.AddSphere(c.ToWorld(planter.Height + radius * 0.6f), radius, 8, 5, new Color32((byte)(60 + 40 * h), (byte)(124 + 30 * h), 56, 255));
            }
        }
    }

    /// <summary>An orange cone with a white reflective band on a square black foot.</summary>
    private static void AddCone(MeshBuilder b, LevelCone c)
    {
        Vector3 at = c.Position.ToWorld();
        b.AddBox(at + new Vector3(0f, 0.02f, 0f), new Vector3(LevelCone.BASE, 0.04f, LevelCone.BASE), Style.HAZARD);
        float r0 = LevelCone.BASE * 0.42f;
        // The foot's 4 cm is taken off, so foot and cone together reach LevelCone.HEIGHT, the
        // height given to the collider.
        float h = LevelCone.HEIGHT - 0.04f;
        float band0 = 0.42f, band1 = 0.58f;
        // The three pieces share one straight slope: at a fraction f of the height the radius is
        // r0 * (1 - f). Each piece starts where the last one ends, so the joints are hidden and
        // need no caps.
        b.AddFrustum(at + new Vector3(0f, 0.04f, 0f), r0, r0 * (1f - band0), h * band0, Axis.Y, 10, Style.CONE, caps: false);
        b.AddFrustum(at + new Vector3(0f, 0.04f + h * band0, 0f), r0 * (1f - band0), r0 * (1f - band1), h * (band1 - band0), Axis.Y, 10, Style.STRIPE, caps: false);
        b.AddFrustum(at + new Vector3(0f, 0.04f + h * band1, 0f), r0 * (1f - band1), r0 * 0.06f, h * (1f - band1), Axis.Y, 10, Style.CONE);
    }

    /// <summary>A pole with an arm reaching the way the lamp faces and a lamp head at its end.</summary>
    private static void AddStreetLight(MeshBuilder poles, MeshBuilder heads, LevelStreetLight s, Style style)
    {
        Vector3 at = s.Position.ToWorld();
        poles.AddBox(at + new Vector3(0f, 0.3f, 0f), new Vector3(LevelStreetLight.POLE, 0.6f, LevelStreetLight.POLE), Style.POLE);
        // AddCylinder is given its middle, hence half the height, whereas AddFrustum for trunks
        // and cones is given its base.
        poles.AddCylinder(at + new Vector3(0f, s.Height * 0.5f, 0f), 0.08f, s.Height, Axis.Y, 8, Style.POLE);
        GroundPoint dir = GroundPoint.Heading(s.Rotation);
        var reach = new Vector3(dir.X, 0f, dir.Z);
        // Centred 0.6 m out and 1.2 m long, the arm runs from the pole's axis to the point where
        // LampHead puts the lamp. Change these numbers together with the 1.2 there.
        var arm = new GroundRect(s.Position + dir * 0.6f, s.Rotation, 0.08f, 1.2f);
        AddFootprintBox(poles, arm, s.Height - 0.08f, s.Height, Style.POLE);
        Vector3 head = LampHead(s);
        // The matrices apply from left to right: move the head to the origin, turn it, move it
        // back. Without the two moves the box would swing round the world's origin.
        heads.AddBox(head, new Vector3(0.34f, 0.1f, 0.5f), style.LampColor,
            Matrix4x4.CreateTranslation(-head) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, s.Rotation, 0f)) * Matrix4x4.CreateTranslation(head));
        poles.AddBox(head + new Vector3(0f, 0.08f, 0f) + reach * 0f, new Vector3(0.4f, 0.06f, 0.56f), Style.POLE,
            Matrix4x4.CreateTranslation(-head) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, s.Rotation, 0f)) * Matrix4x4.CreateTranslation(head));
    }

    /// <summary>
    /// The one source of the lamp's position, used for the drawn head and for the night light, so
    /// the two cannot drift apart.
    /// </summary>
    private static Vector3 LampHead(LevelStreetLight s)
    {
        GroundPoint dir = GroundPoint.Heading(s.Rotation);
        return (s.Position + dir * 1.2f).ToWorld(s.Height - 0.1f);
    }

    /// <summary>Night levels: each lamp throws a wide cone of warm light down on the lot.</summary>
    private static void AddLampLights(SceneObject root, LevelFile level)
    {
        if (level.StreetLights.Count == 0)
        {
            return;
        }
        var lights = new SceneObject(STREET_LIGHTS, root.Transform) { Layer = PhysicsLayers.MARKING };
        for (int i = 0; i < level.StreetLights.Count; i++)
        {
            LevelStreetLight s = level.StreetLights[i];
            var obj = new SceneObject("Lamp " + (i + 1), lights.Transform) { Layer = PhysicsLayers.MARKING };
            // Starts the light 8 cm below the head's centre, which is 3 cm under its lower face,
            // so it is outside the box. The 90 degree pitch aims it straight down, whichever way
            // the arm points.
            obj.Transform.SetLocalPositionAndRotation(LampHead(s) - new Vector3(0f, 0.08f, 0f), Rotations.Euler(90f, 0f, 0f));
            Light light = obj.AddComponent<Light>();
            light.type = LightType.SPOT;
            light.color = s.Color;
            light.intensity = 1.5f;
            light.range = s.Range;
            light.spotAngle = 130f;
        }
    }
}
