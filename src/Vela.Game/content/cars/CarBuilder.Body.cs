/*
 * Turns a car's measurements and its style's Shape into the outside of the body, written as quads,
 * polygons and bars into the Faces batches the caller passes in. The nose lies towards +z, and
 * g.Belt is the height where the lower body ends and the glass begins. LowerTop, LowerBottom and
 * HalfWidth give the body's profile at any z. LowerBody samples them at the positions from
 * Stations and skins the sections, while BodyTrim calls LowerTop and HalfWidth again so that
 * lamps, grille and bumpers follow the same surface. Glasshouse and PickupBed build upwards from
 * the belt.
 */
namespace Vela;

/// <summary>
/// The car's shell: a lower body lofted along its length (bonnet falling to the nose, boot, rounded
/// corners, arches cut over the wheels), a glasshouse on it with painted pillars and roof, and the
/// dark trim (bumpers, grille, sills, mirrors, plates). Everything is sized from the sheet, so the
/// shell fits the car's length, width and height.
/// </summary>
public static partial class CarBuilder
{
    /// <summary>What tells one body style from another beyond its proportions.</summary>
    private readonly record struct Shape(float NoseDrop, float TailDrop, float RoofBand, int Pillars, float RearPillar, bool RoofRails, float Overhang);

    /// <summary>
    /// Pillars of -1 tells Glasshouse to work out the count from the roof's length. Styles without
    /// an arm of their own reach the last one, which splits on height: above 2.5 m gives the 0.62 m
    /// roof band and the one non-zero Overhang. The roadster's zeros go with Glasshouse returning
    /// before it builds a band or rear pillars.
    /// </summary>
    private static Shape ShapeOf(CarSheet sheet) => sheet.Style switch
    {
        BodyStyle.HATCH => new(0.17f, 0.03f, 0.05f, 1, 0.24f, false, 0f),
        BodyStyle.SALOON => new(0.17f, 0.07f, 0.05f, 1, 0.26f, false, 0f),
        BodyStyle.COUPE => new(0.16f, 0.06f, 0.05f, 0, 0.30f, false, 0f),
        BodyStyle.ROADSTER => new(0.14f, 0.05f, 0f, 0, 0f, false, 0f),
        BodyStyle.SUV => new(0.09f, 0.02f, 0.07f, 2, 0.16f, true, 0f),
        BodyStyle.ESTATE => new(0.16f, 0.03f, 0.05f, 2, 0.14f, true, 0f),
        BodyStyle.PICKUP => new(0.08f, 0f, 0.07f, 0, 0.12f, false, 0f),
        BodyStyle.VAN => new(0.06f, 0f, 0.12f, 0, 0.10f, false, 0f),
        BodyStyle.LIMOUSINE => new(0.17f, 0.07f, 0.05f, 2, 0.30f, false, 0f),
        // A camper (the taller minibus) has a deep roof that overhangs the cab.
        _ => sheet.Height > 2.5f
            ? new(0.04f, 0f, 0.62f, 0, 0.12f, false, 0.75f)
            : new(0.04f, 0f, 0.2f, -1, 0.10f, false, 0f),
    };

    /// <summary>Front and back faces of the lofted body, metres from the middle: the bumpers reach the full length.</summary>
    private static float LoftEnd(Geometry g) => g.L / 2f - 0.06f;

    /// <summary>
    /// Height of the body's top edge at z: the belt, less the bonnet or boot drop, less the
    /// rounding at the end. A hatch (NoseDrop 0.17) ends 0.17 + 0.05 = 0.22 m below the belt at the
    /// nose.
    /// </summary>
    private static float LowerTop(Geometry g, Shape s, float z)
    {
        float end = LoftEnd(g);
        float top = g.Belt;
        if (z > g.BaseFront)
        {
            // t is 0 at the windscreen's base and 1 at the loft's end. The 0.05 floor keeps the
            // division finite when the screen's base sits at or past the end.
            float t = Math.Clamp((z - g.BaseFront) / MathF.Max(end - g.BaseFront, 0.05f), 0f, 1f);
            // The power keeps the bonnet flatter near the screen and steeper at the nose: halfway
            // along, 0.5^1.4 is about 0.38, so a hatch has fallen 0.064 m of its 0.17.
            top -= s.NoseDrop * MathF.Pow(t, 1.4f);
        }
        else if (z < g.BaseBack)
        {
            float t = Math.Clamp((g.BaseBack - z) / MathF.Max(g.BaseBack + end, 0.05f), 0f, 1f);
            top -= s.TailDrop * t;
        }
        // The last few centimetres round over into the bumper.
        float toEnd = end - MathF.Abs(z);
        if (toEnd < 0.12f)
        {
            // u grows from 0 at 12 cm from the end to 1 at the end; squaring it starts the curve
            // without a crease. At 6 cm the extra drop is 0.0125 m.
            float u = 1f - toEnd / 0.12f;
            top -= 0.05f * u * u;
        }
        return top;
    }

    /// <summary>
    /// Half the body's width at z. The full W / 2 holds until 0.3 m from either end, then the side
    /// curves in by up to 0.09 m; 0.15 m from the end it has moved in 0.0225 m.
    /// </summary>
    private static float HalfWidth(Geometry g, float z)
    {
        float toEnd = LoftEnd(g) - MathF.Abs(z);
        float u = toEnd < 0.3f ? 1f - toEnd / 0.3f : 0f;
        return g.W / 2f - 0.09f * u * u;
    }

    /// <summary>
    /// Height of the body's lower edge at z: ground clearance, lifted by up to 0.07 m towards the
    /// bumpers and raised over each wheel. It needs the section's top so that it can stay below it.
    /// </summary>
    private static float LowerBottom(Geometry g, float z, float top)
    {
        float bottom = g.Clearance;
        float toEnd = LoftEnd(g) - MathF.Abs(z);
        if (toEnd < 0.35f)
        {
            bottom += 0.07f * (1f - toEnd / 0.35f);
        }
        float arch = g.WheelRadius + 0.06f;
        foreach (float axle in new[] { g.Wheelbase / 2f, -g.Wheelbase / 2f })
        {
            float dz = z - axle;
            if (MathF.Abs(dz) < arch)
            {
                // The arch is a half circle centred at wheel-hub height, 6 cm larger than the
                // tyre. With a 0.32 m wheel the edge is at 0.32 + 0.38 = 0.70 m above the axle.
                bottom = MathF.Max(bottom, g.WheelRadius + MathF.Sqrt(arch * arch - dz * dz));
            }
        }
        // This limit wins over the arch: under a low bonnet the cut is flattened so that 14 cm of
        // bodywork remains and the section cannot turn inside out.
        return MathF.Min(bottom, top - 0.14f);
    }

    /// <summary>Where the loft has a section: close together at the ends and round the arches.</summary>
    private static List<float> Stations(Geometry g)
    {
        float end = LoftEnd(g);
        var z = new List<float> { -end, end, g.BaseBack, g.BaseFront };
        foreach (float d in new[] { 0.03f, 0.08f, 0.14f, 0.22f, 0.32f })
        {
            z.Add(-end + d);
            z.Add(end - d);
        }
        for (float at = -end; at < end; at += 0.3f)
        {
            z.Add(at);
        }
        float arch = g.WheelRadius + 0.06f;
        foreach (float axle in new[] { g.Wheelbase / 2f, -g.Wheelbase / 2f })
        {
            for (int k = 0; k <= 10; k++)
            {
                // Equal angles, not equal distances, bunch the stations near the arch's front and
                // back edges, where the curve is steepest.
                z.Add(axle + arch * MathF.Cos(MathF.PI * k / 10f));
            }
        }
        z.Sort();
        var kept = new List<float>();
        foreach (float v in z)
        {
            // Needs the sorted list, since each value is compared only with the last one kept. Of
            // two stations 12 mm apart or less the lower z stays, which avoids sliver quads; arch
            // points beyond the body's ends are dropped.
            if (v >= -end - 1e-4f && v <= end + 1e-4f && (kept.Count == 0 || v - kept[^1] > 0.012f))
            {
                kept.Add(v);
            }
        }
        return kept;
    }

    /// <summary>
    /// Builds one six-point ring per station and joins neighbours point by point, so every ring
    /// must keep the same count and order: up the -x side, across the top, down the +x side. The
    /// edge from point 5 back to 0 is the underside.
    /// </summary>
    private static void LowerBody(Faces paint, Faces trim, Geometry g, Shape s)
    {
        List<float> zs = Stations(g);
        var rings = new Vector3[zs.Count][];
        for (int i = 0; i < zs.Count; i++)
        {
            float z = zs[i];
            float top = LowerTop(g, s, z);
            float bottom = LowerBottom(g, z, top);
            float hw = HalfWidth(g, z);
            // The shoulder bevel is 8 cm, or 30% of the height where the section is thin: the
            // minimum 0.14 m gives 0.042 m, so the shoulder stays above the lower edge.
            float bev = MathF.Min(0.08f, (top - bottom) * 0.3f);
            rings[i] =
            [
                new(-hw, bottom, z), new(-hw, top - bev, z), new(-hw + bev, top, z),
                new(hw - bev, top, z), new(hw, top - bev, z), new(hw, bottom, z),
            ];
        }
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            Vector3[] a = rings[i], b = rings[i + 1];
            // An interior point for this segment alone. Section heights change a lot over the
            // arches, so one point for the whole body could fall outside a thin segment.
            var inside = new Vector3(0f, (a[0].Y + a[2].Y + b[0].Y + b[2].Y) * 0.25f, (a[0].Z + b[0].Z) * 0.5f);
            // Under the glass the top is the cabin's floor and dashboard, seen through the windows: dark.
            bool cabin = a[0].Z >= g.BaseBack - 1e-3f && b[0].Z <= g.BaseFront + 1e-3f;
            for (int k = 0; k < 6; k++)
            {
                int n = (k + 1) % 6;
                // Edge 2 runs between the two bevels, so only the flat top goes dark; bevels,
                // sides and underside keep the paint.
                if (cabin && k == 2)
                {
                    trim.Quad(a[k], a[n], b[n], b[k], inside, Cabin);
                    continue;
                }
                paint.Quad(a[k], a[n], b[n], b[k], inside, White);
            }
        }
        foreach (Vector3[] cap in new[] { rings[0], rings[^1] })
        {
            // Scaling z by 0.9 pulls the reference point off the cap's own plane towards the car's
            // middle, so it lies behind the face at either end.
            var inside = new Vector3(0f, (cap[0].Y + cap[2].Y) * 0.5f, cap[0].Z * 0.9f);
            paint.Polygon(cap, inside, White);
        }
    }

    /// <summary>The glasshouse: side windows and screens as glass; roof, pillars and (for a van) the cargo box painted.</summary>
    private static void Glasshouse(Faces glass, Faces paint, Faces roof, Faces trim, Geometry g, Shape s)
    {
        float glassTop = g.H - s.RoofBand;
        float zb = g.BaseBack, zrb = g.RoofBack, zrf = g.RoofFront, zf = g.BaseFront;
        // Same bevel rule as LowerBody's, applied to the full height from clearance to belt, so
        // the glass stands 1 cm inside the flat top's edge. CabinLining repeats the bevel, hb and
        // ht formulas; change them together or the lining parts from the shell.
        float bevel = MathF.Min(0.08f, (g.Belt - g.Clearance) * 0.3f);
        float hb = g.W / 2f - bevel - 0.01f;
        // The cap at hb stops the sides leaning outwards. With W = 1.8 and a full bevel hb is
        // 0.81: most styles narrow to 0.756 at the top, while a van's 0.855 is cut to 0.81 and its
        // walls stand upright.
        float ht = MathF.Min(hb, g.W / 2f * (g.Style is BodyStyle.VAN or BodyStyle.MINIBUS ? 0.95f : 0.84f));
        // ScreenTop uses the same 0.75 share of the height above the belt for this style, so the
        // cabin's pillars and dash depend on it too.
        if (g.Style == BodyStyle.ROADSTER)
        {
            // Only a windscreen in a frame over the open cockpit, and two hoops behind the seats.
            float top = g.Belt + (g.H - g.Belt) * 0.75f;
            var a0 = new Vector3(-hb, g.Belt, zf);
            var a1 = new Vector3(hb, g.Belt, zf);
            var b1 = new Vector3(ht, top, zrf);
            var b0 = new Vector3(-ht, top, zrf);
            glass.Quad(a0, a1, b1, b0, new Vector3(0f, g.Belt, zrf - 1f), White);
            paint.Strut(a0, b0, Rotations.Right, 0.06f, 0.05f, White);
            paint.Strut(a1, b1, Rotations.Right, 0.06f, 0.05f, White);
            paint.Strut(b0, b1, Rotations.Forward, 0.06f, 0.05f, White);
            foreach (float x in new[] { g.DriverX, -g.DriverX })
            {
                float hoopZ = g.DriverZ - 0.45f;
                trim.Strut(new Vector3(x - 0.2f, g.Belt, hoopZ), new Vector3(x - 0.16f, g.H - 0.02f, hoopZ), Rotations.Forward, 0.05f, 0.05f, Chrome);
                trim.Strut(new Vector3(x + 0.2f, g.Belt, hoopZ), new Vector3(x + 0.16f, g.H - 0.02f, hoopZ), Rotations.Forward, 0.05f, 0.05f, Chrome);
                trim.Strut(new Vector3(x - 0.18f, g.H - 0.04f, hoopZ), new Vector3(x + 0.18f, g.H - 0.04f, hoopZ), Rotations.Forward, 0.05f, 0.05f, Chrome);
            }
            return;
        }

        // Sections back to front: base of the rear screen, top of it, (a van's end of cargo box), top of the windscreen, its base.
        var zs = new List<float> { zb, zrb };
        // The extra section puts a ring exactly where the cargo box ends, so each segment is
        // wholly box or wholly glazed. The bounds keep zs in ascending order.
        if (g.Style == BodyStyle.VAN && g.GlassBack > zrb + 0.05f && g.GlassBack < zrf)
        {
            zs.Add(g.GlassBack);
        }
        zs.Add(zrf);
        zs.Add(zf);
        // Rises from the belt to glassTop over the rear screen, stays level, then falls over the
        // windscreen. The order of the tests matters: an upright screen (zb equal to zrb, or zrf
        // to zf) never reaches its division.
        float TopAt(float z) => z <= zb ? g.Belt : z < zrb ? g.Belt + (glassTop - g.Belt) * (z - zb) / (zrb - zb) : z <= zrf ? glassTop
            : z < zf ? glassTop + (g.Belt - glassTop) * (z - zrf) / (zf - zrf) : g.Belt;
        // Four points from belt to belt over the top. At zb and zf the top is at belt height, so
        // the upper points meet the lower ones and the end segments' sides become triangles.
        Vector3[] Ring(float z)
        {
            float y = TopAt(z);
            float share = (y - g.Belt) / MathF.Max(glassTop - g.Belt, 0.01f);
            float w = hb + (ht - hb) * share;
            return [new(-hb, g.Belt, z), new(-w, y, z), new(w, y, z), new(hb, g.Belt, z)];
        }
        var inside = new Vector3(0f, (g.Belt + glassTop) * 0.5f, (zrb + zrf) * 0.5f);
        for (int i = 0; i + 1 < zs.Count; i++)
        {
            Vector3[] a = Ring(zs[i]), b = Ring(zs[i + 1]);
            bool cargo = g.Style == BodyStyle.VAN && zs[i + 1] <= g.GlassBack + 1e-3f;
            Faces sides = cargo ? roof : glass;
            sides.Quad(a[0], a[1], b[1], b[0], inside, White);
            sides.Quad(a[3], a[2], b[2], b[3], inside, White);
            // Only segments lying between the two roof edges are roof; the sloping ones at either
            // end are the rear screen and windscreen, so they go to glass.
            bool isRoof = zs[i] >= zrb - 1e-3f && zs[i + 1] <= zrf + 1e-3f;
            (isRoof ? roof : glass).Quad(a[1], a[2], b[2], b[1], inside, White);
        }

        // The roof band above the glass, overhanging the cab on a camper.
        float front = zrf + s.Overhang;
        float rb = zrb - 0.02f;
        if (g.H - glassTop > 0.005f)
        {
            Vector3[] back = [new(-ht, glassTop, rb), new(-ht + 0.03f, g.H, rb), new(ht - 0.03f, g.H, rb), new(ht, glassTop, rb)];
            // The upper edge is set back by a quarter of the overhang, which slopes the brow: a
            // camper's 0.75 m reaches out at the bottom and about 0.56 m at the top.
            Vector3[] fwd = [new(-ht, glassTop, front), new(-ht + 0.03f, g.H, front - s.Overhang * 0.25f), new(ht - 0.03f, g.H, front - s.Overhang * 0.25f), new(ht, glassTop, front)];
            var mid = new Vector3(0f, (glassTop + g.H) * 0.5f, (rb + front) * 0.5f);
            for (int k = 0; k < 4; k++)
            {
                // Wrapping back to point 0 also closes the band's underside, which shows beneath
                // an overhang.
                int n = (k + 1) % 4;
                roof.Quad(back[k], back[n], fwd[n], fwd[k], mid, White);
            }
            roof.Polygon(back, mid, White);
            roof.Polygon(fwd, mid, White);
        }

        // Pillars over the glass edges, in the body colour.
        foreach (float side in new[] { -1f, 1f })
        {
            // A point on the glass edge, using the same lean as Ring but 12 mm further out, so the
            // pillars stand proud of the glass.
            Vector3 Edge(float z, float y)
            {
                float share = (y - g.Belt) / MathF.Max(glassTop - g.Belt, 0.01f);
                return new Vector3(side * (hb + (ht - hb) * share + 0.012f), y, z);
            }
            paint.Strut(Edge(zf, g.Belt), Edge(zrf, glassTop), Rotations.Forward, 0.1f, 0.05f, White);
            paint.Strut(Edge(zb, g.Belt), Edge(zrb, glassTop), Rotations.Forward, s.RearPillar, 0.05f, White);
            // A negative count gives one pillar per full 1.1 m of roof, at least one: a 2.5 m roof
            // gets two, placed at its thirds.
            int pillars = s.Pillars >= 0 ? s.Pillars : Math.Max(1, (int)((zrf - zrb) / 1.1f));
            for (int k = 1; k <= pillars; k++)
            {
                float z = zrb + (zrf - zrb) * k / (pillars + 1);
                if (g.Style == BodyStyle.LIMOUSINE || g.Style == BodyStyle.ESTATE)
                {
                    // These two styles have two pillars and skip the even spacing: the first
                    // stands just behind the driver, the second a fifth of the roof's length from
                    // its back edge.
                    z = k == 1 ? g.DriverZ - 0.45f : zrb + (zrf - zrb) * 0.2f;
                }
                paint.Strut(Edge(z, g.Belt), Edge(z, glassTop), Rotations.Forward, 0.1f, 0.05f, White);
            }
            // A dark seal along the window line and a rain strip along the roof.
            trim.Strut(new Vector3(side * (hb + 0.012f), g.Belt + 0.01f, zb), new Vector3(side * (hb + 0.012f), g.Belt + 0.01f, zf), Rotations.Up, 0.025f, 0.03f, Trim);
            if (s.RoofRails)
            {
                float x = side * (ht - 0.1f);
                trim.Strut(new Vector3(x, g.H + 0.008f, zrb + 0.1f), new Vector3(x, g.H + 0.008f, zrf - 0.1f), Rotations.Right, 0.05f, 0.02f, Chrome);
            }
        }
    }

    private static void BodyTrim(Faces trim, Geometry g, Shape s)
    {
        float end = LoftEnd(g);
        float bumperTop = g.Clearance + 0.26f;
        float bumperBottom = g.Clearance + 0.03f;
        foreach (float sign in new[] { -1f, 1f })
        {
            // Bumpers wrap a little round the corners.
            float hw = HalfWidth(g, sign * (end - 0.05f)) + 0.015f;
            // Centred 1 cm beyond the loft and 10 cm deep, the bar reaches end + 0.06, which is
            // exactly L / 2. The plate sits 2 mm further out so that it shows in front.
            trim.Strut(new Vector3(-hw, (bumperTop + bumperBottom) * 0.5f, sign * (end + 0.01f)), new Vector3(hw, (bumperTop + bumperBottom) * 0.5f, sign * (end + 0.01f)),
                Rotations.Up, bumperTop - bumperBottom, 0.1f, Trim);
            foreach (float x in new[] { -1f, 1f })
            {
                // The side piece keeps the corner's x while the body widens behind it, so it sinks
                // into the shell before its far end.
                trim.Strut(new Vector3(x * hw, (bumperTop + bumperBottom) * 0.5f, sign * (end - 0.02f)), new Vector3(x * hw, (bumperTop + bumperBottom) * 0.5f, sign * (end - 0.32f)),
                    Rotations.Up, bumperTop - bumperBottom, 0.03f, Trim);
            }
            // Number plate.
            trim.Strut(new Vector3(-0.26f, bumperTop - 0.1f, sign * (end + 0.062f)), new Vector3(0.26f, bumperTop - 0.1f, sign * (end + 0.062f)), Rotations.Up, 0.11f, 0.01f, Plate);
        }
        // Grille between the head lamps.
        float noseTop = LowerTop(g, s, end);
        float grilleY = MathF.Max(bumperTop + 0.06f, noseTop - 0.14f);
        // The height is limited to the gap between bumper and bonnet edge less 2 cm: a 0.10 m gap
        // gives a 0.08 m grille, and from 0.18 m up it is the full 0.16.
        trim.Strut(new Vector3(-g.W * 0.2f, grilleY, end + 0.008f), new Vector3(g.W * 0.2f, grilleY, end + 0.008f), Rotations.Up, MathF.Min(0.16f, noseTop - bumperTop - 0.02f), 0.02f, Trim);
        // Sills between the arches.
        float arch = g.WheelRadius + 0.06f;
        foreach (float x in new[] { -1f, 1f })
        {
            float hw = g.W / 2f + 0.006f;
            // Starting and stopping one arch radius from each axle keeps the sill out of the wheel
            // cut-outs.
            trim.Strut(new Vector3(x * hw, g.Clearance + 0.05f, -g.Wheelbase / 2f + arch), new Vector3(x * hw, g.Clearance + 0.05f, g.Wheelbase / 2f - arch),
                Rotations.Up, 0.1f, 0.02f, Trim);
            // Door mirror on a short arm at the foot of the windscreen pillar.
            float mz = g.BaseFront - 0.16f;
            float mx = x * (g.W / 2f - 0.02f);
            trim.Strut(new Vector3(mx, g.Belt + 0.05f, mz), new Vector3(x * (g.W / 2f + 0.08f), g.Belt + 0.08f, mz), Rotations.Up, 0.04f, 0.04f, Trim);
            // The housing overlaps the arm by 2 cm and ends 0.19 m outside the body, so the
            // mirrors reach beyond the car's W.
            trim.Strut(new Vector3(x * (g.W / 2f + 0.06f), g.Belt + 0.09f, mz), new Vector3(x * (g.W / 2f + 0.19f), g.Belt + 0.09f, mz), Rotations.Up, 0.12f, 0.07f, Trim);
        }
        // Tail lamps that always glow dull red; the stop lamps light up over them.
        float tailY = LowerTop(g, s, -end) - 0.11f;
        foreach (float x in new[] { -1f, 1f })
        {
            float hw = HalfWidth(g, -end);
            // Lamps take their height and width from the profile at the very end, where the body
            // is 0.09 m narrower per side, and stand 4 mm off the cap so the two surfaces do not
            // coincide.
            trim.Strut(new Vector3(x * (hw - 0.02f), tailY, -end - 0.004f), new Vector3(x * (hw - g.W * 0.2f), tailY, -end - 0.004f), Rotations.Up, 0.11f, 0.01f, TailRed);
            // Amber indicators beside the head lamps.
            float fw = HalfWidth(g, end);
            trim.Strut(new Vector3(x * (fw - 0.015f), LowerTop(g, s, end) - 0.1f, end + 0.004f), new Vector3(x * (fw - 0.07f), LowerTop(g, s, end) - 0.1f, end + 0.004f), Rotations.Up, 0.06f, 0.01f, Amber);
        }
        if (g.Style == BodyStyle.PICKUP)
        {
            float bedBack = -end;
            trim.Strut(new Vector3(-g.W * 0.42f, g.Belt + 0.005f, bedBack + 0.12f), new Vector3(g.W * 0.42f, g.Belt + 0.005f, bedBack + 0.12f), Rotations.Forward, 0.02f, 0.01f, Trim);
            // The bed floor is a dark sheet 4 mm above the body's top, not a recess; PickupBed's
            // walls give it depth. It can be flat because a pickup's TailDrop is 0. The origin
            // lies below it, so it serves as the inside point.
            trim.Quad(new Vector3(-g.W * 0.44f, g.Belt + 0.004f, bedBack + 0.1f), new Vector3(g.W * 0.44f, g.Belt + 0.004f, bedBack + 0.1f),
                new Vector3(g.W * 0.44f, g.Belt + 0.004f, g.BaseBack - 0.12f), new Vector3(-g.W * 0.44f, g.Belt + 0.004f, g.BaseBack - 0.12f), Vector3.Zero, Trim);
        }
    }

    /// <summary>The bed walls of a pickup, above the lower body behind the cab.</summary>
    private static void PickupBed(Faces paint, Geometry g)
    {
        float bedBack = -LoftEnd(g);
        float bedFront = g.BaseBack - 0.05f;
        // The walls are 0.24 m high and placed by their centre, so half of that above the belt
        // rests their lower edge on it.
        float y = g.Belt + 0.12f;
        foreach (float x in new[] { -1f, 1f })
        {
            float wx = x * (g.W / 2f - 0.06f);
            paint.Strut(new Vector3(wx, y, bedBack), new Vector3(wx, y, bedFront), Rotations.Up, 0.24f, 0.07f, White);
        }
        // The tailgate joins the side walls at the back; no front wall is built, as the sides run
        // to within 5 cm of the cab's base.
        paint.Strut(new Vector3(-g.W / 2f + 0.03f, y, bedBack + 0.04f), new Vector3(g.W / 2f - 0.03f, y, bedBack + 0.04f), Rotations.Up, 0.24f, 0.07f, White);
    }
}
