/*
 * Paints the menus' icons and a text shade as textures, from formulas instead of image files.
 * Reading an icon property calls Get, which returns the texture kept in the cache under that name
 * or has Paint make it. Paint calls the icon's shape function at the centre of each pixel and
 * turns the distance it returns into alpha. The shape functions combine the primitives Box,
 * Segment and Polygon: Min joins two shapes, Max keeps their overlap, and Max with a negated
 * distance cuts one out of the other. SideShade fills its own pixels but shares the cache, while
 * PaintParkingSign goes straight to Paint and leaves the cache alone.
 */
namespace Vela;

/// <summary>
/// The menus' icons, painted in code as white shapes on a clear background (tinted where they are
/// shown). Each shape is a signed distance in a −1..1 square with y up, so edges are smooth at any
/// size. Painted on first use (about 0.1 ms each) and kept for the run.
/// </summary>
public static class MenuIcons
{
    /// <summary>Pixels a side: enough for icons up to about 48 units on a 1080p screen.</summary>
    public const int SIZE = 64;

    /// <summary>The logo's sign is shown large on the splash.</summary>
    public const int LARGE_SIZE = 160;

    /// <summary>
    /// The name alone is the key, not size or softness, so two pictures under one name would both
    /// get whichever was painted first. A new icon needs a name of its own, different from
    /// "side-shade" too.
    /// </summary>
    private static readonly Dictionary<string, Texture> cache = [];

    /// <summary>
    /// Subtracting a constant from a distance moves the edge outwards by that much and rounds the
    /// corners, here by 0.06.
    /// </summary>
    public static Texture Play => Get("play", p => Polygon(p, [new(-0.42f, -0.62f), new(0.62f, 0f), new(-0.42f, 0.62f)]) - 0.06f);

    public static Texture Online => Get("online", OnlineShape);

    public static Texture Gear => Get("gear", GearShape);

    public static Texture Grid => Get("grid", p =>
    {
        float d = float.MaxValue;
        foreach (float x in new[] { -0.36f, 0.36f })
        {
            foreach (float y in new[] { -0.36f, 0.36f })
            {
                // A tile reaches 0.27 either side of its centre at ±0.36, so it spans 0.09 to 0.63
                // and a gap of 0.18 is left between neighbours.
                d = MathF.Min(d, Box(p - new Vector2(x, y), new Vector2(0.27f), 0.1f));
            }
        }
        return d;
    });

    public static Texture Star => Get("star", p => Polygon(p, StarPoints(0.86f, 0.38f)) - 0.05f);

    public static Texture Power => Get("power", p =>
    {
        // Taking the absolute value of a circle's distance leaves a band around its edge: 0.58 ±
        // 0.1 is a ring from radius 0.48 to 0.68.
        float ring = MathF.Abs(p.Length() - 0.58f) - 0.1f;
        // The gap at the top of the ring, where the stroke comes out.
        float gap = -Box(p - new Vector2(0f, 0.62f), new Vector2(0.26f, 0.45f), 0f);
        float arc = MathF.Max(ring, gap);
        // The stroke is 0.1 wide on either side and the gap 0.26, which leaves 0.16 clear on both
        // sides. It is joined after the cut, or the gap would remove it as well.
        float stroke = Segment(p, new Vector2(0f, 0.05f), new Vector2(0f, 0.82f)) - 0.1f;
        return MathF.Min(arc, stroke);
    });

    public static Texture Lock => Get("lock", p =>
    {
        float body = Box(p - new Vector2(0f, -0.28f), new Vector2(0.6f, 0.46f), 0.12f);
        // The second term keeps only what lies above y = 0.15, the upper half of the ring. The
        // legs carry its ends down to y = 0, inside the body, whose top is at 0.18, so no seam
        // shows.
        float shackle = MathF.Max(MathF.Abs((p - new Vector2(0f, 0.2f)).Length() - 0.36f) - 0.1f, -(p.Y - 0.15f));
        float legs = MathF.Min(Segment(p, new Vector2(-0.36f, 0.2f), new Vector2(-0.36f, 0f)), Segment(p, new Vector2(0.36f, 0.2f), new Vector2(0.36f, 0f))) - 0.1f;
        float keyhole = MathF.Min((p - new Vector2(0f, -0.2f)).Length() - 0.1f, Box(p - new Vector2(0f, -0.38f), new Vector2(0.045f, 0.16f), 0.02f));
        // The keyhole is cut from the body before the other parts are joined to it.
        return MathF.Min(MathF.Max(body, -keyhole), MathF.Min(shackle, legs));
    });

    public static Texture ChevronLeft => Get("chevron-left", p => Chevron(new Vector2(-p.X, p.Y)));

    public static Texture ChevronRight => Get("chevron-right", Chevron);

    public static Texture Rotate => Get("rotate", p =>
    {
        float ring = MathF.Abs(p.Length() - 0.62f) - 0.08f;
        // Two arcs with a gap on the left and on the right, and a head at the end of each.
        float gaps = -MathF.Min(Box(p - new Vector2(-0.62f, 0.12f), new Vector2(0.25f, 0.2f), 0f), Box(p - new Vector2(0.62f, -0.12f), new Vector2(0.25f, 0.2f), 0f));
        float arcs = MathF.Max(ring, gaps);
        // The second head and the second gap are the first ones turned half a circle about the
        // centre (both signs flipped), so a change to one needs the same change to its twin.
        float headA = Polygon(p, [new(-0.86f, -0.08f), new(-0.38f, -0.08f), new(-0.62f, -0.38f)]);
        float headB = Polygon(p, [new(0.86f, 0.08f), new(0.38f, 0.08f), new(0.62f, 0.38f)]);
        return MathF.Min(arcs, MathF.Min(headA, headB));
    });

    public static Texture Arrows => Get("arrows", p =>
    {
        float left = Polygon(p, [new(-0.9f, 0f), new(-0.18f, -0.55f), new(-0.18f, 0.55f)]) - 0.05f;
        float right = Polygon(p, [new(0.9f, 0f), new(0.18f, 0.55f), new(0.18f, -0.55f)]) - 0.05f;
        return MathF.Min(left, right);
    });

    public static Texture Wheel => Get("wheel", p =>
    {
        float rim = MathF.Abs(p.Length() - 0.7f) - 0.12f;
        float hub = p.Length() - 0.17f;
        // The 0.08 is taken off after the three lines are joined, so it thickens them all alike;
        // their outer ends lie inside the rim's band of 0.58 to 0.82.
        float spokes = MathF.Min(MathF.Min(
            Segment(p, Vector2.Zero, new Vector2(-0.7f, 0.12f)), Segment(p, Vector2.Zero, new Vector2(0.7f, 0.12f))),
            Segment(p, Vector2.Zero, new Vector2(0f, -0.7f))) - 0.08f;
        return MathF.Min(rim, MathF.Min(hub, spokes));
    });

    public static Texture Tilt => Get("tilt", p =>
    {
        // Turning the sample point by −20° makes the shape appear turned by +20°,
        // counter-clockwise. What follows is laid out in the phone's own upright axes.
        Vector2 q = Turn(p, -20f);
        float phone = MathF.Max(Box(q, new Vector2(0.78f, 0.42f), 0.12f), -Box(q, new Vector2(0.6f, 0.28f), 0.04f));
        float button = (q - new Vector2(0.69f, 0f)).Length() - 0.045f;
        return MathF.Min(phone, button);
    });

    public static Texture Keyboard => Get("keyboard", p =>
    {
        float body = MathF.Max(Box(p, new Vector2(0.9f, 0.52f), 0.12f), -Box(p, new Vector2(0.78f, 0.4f), 0.06f));
        float keys = Box(p - new Vector2(0f, -0.22f), new Vector2(0.42f, 0.07f), 0.03f);
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                keys = MathF.Min(keys, Box(p - new Vector2(-0.52f + col * 0.26f, 0.2f - row * 0.2f), new Vector2(0.08f, 0.06f), 0.02f));
            }
        }
        return MathF.Min(body, keys);
    });

    public static Texture Hand => Get("hand", p =>
    {
        float d = Box(p - new Vector2(0.02f, -0.3f), new Vector2(0.42f, 0.36f), 0.2f);
        float[] xs = [-0.3f, -0.1f, 0.1f, 0.3f];
        float[] tops = [0.35f, 0.6f, 0.55f, 0.4f];
        for (int i = 0; i < 4; i++)
        {
            // Fingers start at y = −0.1, below the palm's top edge at 0.06, so they grow out of
            // it. They stand 0.2 apart and are 0.18 wide, which leaves a slit thinner than one
            // pixel at 64.
            d = MathF.Min(d, Segment(p, new Vector2(xs[i], -0.1f), new Vector2(xs[i], tops[i])) - 0.09f);
        }
        return MathF.Min(d, Segment(p, new Vector2(-0.38f, -0.35f), new Vector2(-0.62f, 0.02f)) - 0.09f);
    });

    public static Texture Menu => Get("menu", p =>
    {
        float d = float.MaxValue;
        foreach (float y in new[] { -0.4f, 0f, 0.4f })
        {
            // A radius equal to the half height makes the bar's ends fully round.
            d = MathF.Min(d, Box(p - new Vector2(0f, y), new Vector2(0.62f, 0.07f), 0.07f));
        }
        return d;
    });

    public static Texture Close => Get("close", p =>
        MathF.Min(Segment(p, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f)), Segment(p, new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f))) - 0.11f);

    public static Texture Check => Get("check", p =>
        MathF.Min(Segment(p, new Vector2(-0.6f, 0f), new Vector2(-0.18f, -0.42f)), Segment(p, new Vector2(-0.18f, -0.42f), new Vector2(0.62f, 0.45f))) - 0.11f);

    /// <summary>A soft round glow, bright in the middle (spotlights on the floor, highlight rings).</summary>
    public static Texture Glow => Get("glow", p => p.Length() - 1f, soft: true);

    /// <summary>The parking sign of the logo: a rounded square with a P cut out of it.</summary>
    public static Texture ParkingSign => Get("parking-sign", LARGE_SIZE, ParkingSignShape);

    /// <summary>The logo's sign painted afresh at <paramref name="size"/> pixels a side (the desktop icons); not kept.</summary>
    public static Texture PaintParkingSign(int size) => Paint("parking-sign", size, ParkingSignShape, soft: false);

    private static float ParkingSignShape(Vector2 p)
    {
        float plate = Box(p, new Vector2(0.86f), 0.22f);
        // Half a ring, radius 0.15 to 0.39 around (0.02, 0.2), kept right of x = −0.02. The two
        // bars below continue its ends to the stem: the upper one spans y 0.35 to 0.59, the lower
        // −0.19 to 0.05, just where the ring stands. Moving or resizing the ring means moving the
        // bars.
        float bowl = MathF.Max(MathF.Abs((p - new Vector2(0.02f, 0.2f)).Length() - 0.27f) - 0.12f, -(p.X + 0.02f));
        float bowlBars = MathF.Min(
            Box(p - new Vector2(-0.12f, 0.47f), new Vector2(0.16f, 0.12f), 0f),
            Box(p - new Vector2(-0.12f, -0.07f), new Vector2(0.16f, 0.12f), 0f));
        float stem = Box(p - new Vector2(-0.28f, 0f), new Vector2(0.12f, 0.6f), 0f);
        float letter = MathF.Min(stem, MathF.Min(bowl, bowlBars));
        return MathF.Max(plate, -letter);
    }

    /// <summary>Black fading from opaque on the left to clear on the right, to lay behind text over the scenery.</summary>
    public static Texture SideShade
    {
        get
        {
            if (cache.TryGetValue("side-shade", out Texture? t))
            {
                return t;
            }
            t = new Texture(256, 2) { Name = "side shade" };
            for (int x = 0; x < 256; x++)
            {
                float u = x / 255f;
                // An S-curve that is flat at both ends, so no edge shows: alpha is 255 at x = 0,
                // 228 at x = 51 and 0 at x = 255.
                float a = 1f - u * u * (3f - 2f * u);
                for (int y = 0; y < 2; y++)
                {
                    t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * 255f)));
                }
            }
            t.Apply();
            cache["side-shade"] = t;
            return t;
        }
    }

    private static float OnlineShape(Vector2 p)
    {
        // The sample is relative to the figure's centre and s scales all measures. The shoulders
        // are a circle cut flat at −0.5 s below and −0.05 s above, clear of the head, which ends
        // at 0.07 s.
        float Person(Vector2 q, float s)
        {
            float head = (q - new Vector2(0f, 0.32f * s)).Length() - 0.25f * s;
            float body = MathF.Max((q - new Vector2(0f, -0.55f * s)).Length() - 0.52f * s, -(q.Y + 0.5f * s));
            return MathF.Min(head, MathF.Max(body, q.Y - (-0.05f * s)));
        }
        float front = Person(p - new Vector2(-0.18f, -0.08f), 1f);
        float back = Person(p - new Vector2(0.4f, 0.12f), 0.8f);
        // The back figure stops short of the front one, leaving a thin gap.
        return MathF.Min(front, MathF.Max(back, -(front - 0.1f)));
    }

    private static float GearShape(Vector2 p)
    {
        float d = p.Length() - 0.58f;
        for (int i = 0; i < 8; i++)
        {
            Vector2 q = Turn(p, i * 45f);
            // Each tooth is the same upright box, met by a turned sample. It spans 0.46 to 0.86
            // from the centre, so its foot is buried in the disc of radius 0.58.
            d = MathF.Min(d, Box(q - new Vector2(0f, 0.66f), new Vector2(0.14f, 0.2f), 0.04f));
        }
        return MathF.Max(d, -(p.Length() - 0.24f));
    }

    /// <summary>
    /// Points right, with the tip at (0.32, 0); the left chevron passes a sample with x mirrored.
    /// </summary>
    private static float Chevron(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(-0.22f, 0.58f), new Vector2(0.32f, 0f)), Segment(p, new Vector2(0.32f, 0f), new Vector2(-0.22f, -0.58f))) - 0.12f;

    private static Texture Get(string name, Func<Vector2, float> shape) => Get(name, SIZE, shape, soft: false);

    private static Texture Get(string name, int size, Func<Vector2, float> shape) => Get(name, size, shape, soft: false);

    private static Texture Get(string name, Func<Vector2, float> shape, bool soft) => Get(name, SIZE, shape, soft);

    private static Texture Get(string name, int size, Func<Vector2, float> shape, bool soft)
    {
        if (cache.TryGetValue(name, out Texture? t))
        {
            return t;
        }
        t = Paint(name, size, shape, soft);
        cache[name] = t;
        return t;
    }

    /// <summary>White with the shape's coverage as alpha; a pixel is 2 / <paramref name="size"/> units.</summary>
    private static Texture Paint(string name, int size, Func<Vector2, float> shape, bool soft)
    {
        var tex = new Texture(size, size) { Name = "icon " + name };
        float pixel = 2f / size;
        for (int row = 0; row < size; row++)
        {
            // Row 0 is the top of the picture: at 64 pixels one is 0.03125 units, so its centre
            // lies at y = 0.984.
            float y = 1f - (row + 0.5f) * pixel;
            for (int col = 0; col < size; col++)
            {
                float x = (col + 0.5f) * pixel - 1f;
                float d = shape(new Vector2(x, y));
                // A hard edge fades over one pixel: half a pixel inside gives 1, on the edge 0.5,
                // half a pixel outside 0. A soft shape squares its depth instead, so a point 0.5
                // inside gets 0.25.
                float a = soft ? Mathf.Clamp01(-d) * Mathf.Clamp01(-d) : Mathf.Clamp01(0.5f - d / pixel);
                // Adding 0.5 rounds to the nearest byte, as the cast alone would cut down.
                tex.SetPixel(col, row, new Color32(255, 255, 255, (byte)(a * 255f + 0.5f)));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Signed distance to a box centred on the origin. The radius is taken out of the half size
    /// first, so rounding the corners leaves the outer measures unchanged: half 0.27, radius 0.1
    /// and p = (0.4, 0) give 0.23 − 0.1 = 0.13, which is 0.4 − 0.27.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Distance to the line from a to b, never negative, so callers subtract half a thickness to
    /// get a stroke with round ends. The two points must differ, or the division has a zero
    /// divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Kept squared through the loop, so one root at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            // Flips the sign when a ray from p crosses this edge; an odd number of flips means
            // inside, whichever way round the corners are listed. Pairing >= with < counts a
            // corner level with p once: for the play triangle and p = (0, 0), the corner (0.62, 0)
            // is level, yet only the upper slanted edge flips.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    }

    private static Vector2[] StarPoints(float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            // Starts straight up and steps 36°, outer and inner points by turns. The 0.06 shift
            // balances the height: tips at 0.80 above and about −0.76 below, instead of 0.86 and
            // −0.70.
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        return points;
    }

    /// <summary>
    /// Rotates counter-clockwise with y up: (0, 1) by 90° becomes (−1, 0).
    /// </summary>
    private static Vector2 Turn(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
