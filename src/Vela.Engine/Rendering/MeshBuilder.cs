/*
 * Gathers vertices and triangles from primitives into growing lists and copies them into a Mesh on
 * request. A primitive notes the current vertex and index counts, adds its vertices, then its
 * triangles through Tri, and ends with Bake, which transforms only what was added since those
 * counts. Tri picks the winding from the vertex normals, so the vertices must be in place first
 * and the loops need not care which way their corners run. Append differs in copying another
 * mesh's triangles in the order they have. The lists outlive ToMesh, so a later mesh also holds
 * the earlier geometry unless Clear is called.
 */
using System.Numerics;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>
/// Builds meshes from procedural primitives. Every primitive takes an optional vertex colour
/// (white when omitted) and an optional local transform (row vectors) baked into the vertices;
/// <see cref="PaintMask"/> tags the vertices added while it is set with car paint weights.
/// Calls chain: <c>new MeshBuilder().AddBox(...).AddWheel(...).ToMesh("car")</c>.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The five vertex lists run in parallel: entry i of each describes vertex i. Code that adds a
    /// vertex must add to all five, or every later vertex gets its neighbour's data.
    /// </summary>
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Vector4> masks = [];
    private readonly List<int> indices = [];
    /// <summary>
    /// Decides whether ToMesh hands out the masks at all. Once set it holds until Clear, so putting
    /// PaintMask back to zero for the next parts does not lose the weights of the earlier ones.
    /// </summary>
    private bool anyMask;
    private Vector4 paintMask;

    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Car paint weights given to the vertices added from now on (x "_RedColor" … w "_AlphaColor").</summary>
    public Vector4 PaintMask
    {
        get => paintMask;
        set
        {
            paintMask = value;
            if (value != Vector4.Zero)
            {
                anyMask = true;
            }
        }
    }

    public int VertexCount => positions.Count;

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color32? color = null, Matrix4x4? transform = null)
    {
        // Start of this primitive in both lists. Bake works from here to the end, so everything
        // added in between is moved along with it.
        int v0 = positions.Count, i0 = indices.Count;
        Color32 c = color ?? White;
        Vector3 h = size * 0.5f;
        // Each of the six faces has four vertices of its own, 24 in all, because the corners of a
        // box need a different normal on each face.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Unit(axis) * sign;
                // The other two axes follow by wrapping round: for axis 2 (Z) they are 0 (X) and 1
                // (Y). u and v are half edges, so f ± u ± v are the corners of the face centred on
                // f.
                Vector3 u = Unit((axis + 1) % 3) * Component(h, (axis + 1) % 3);
                Vector3 v = Unit((axis + 2) % 3) * Component(h, (axis + 2) % 3);
                Vector3 f = center + n * Component(h, axis);
                Quad(f - u - v, f + u - v, f + u + v, f - u + v, n, c);
            }
        }
        Bake(v0, i0, transform);
        return this;
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="subdivisions"/>² quads.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color32? color = null, int subdivisions = 1, Matrix4x4? transform = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        int v0 = positions.Count, i0 = indices.Count;
        Color32 c = color ?? White;
        int n = subdivisions;
        // A grid of n quads needs n + 1 vertices a side: 2 subdivisions give 9 vertices and 8
        // triangles.
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                float fx = (float)x / n, fz = (float)z / n;
                Vertex(center + new Vector3((fx - 0.5f) * size.X, 0f, (fz - 0.5f) * size.Y), Rotations.Up, new Vector2(fx, fz), c);
            }
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Rows hold n + 1 vertices, so the vertex one row further is a + n + 1. With n =
                // 2, z = 1, x = 0 and v0 = 0, the quad is 3, 4, 7, 6.
                int a = v0 + z * (n + 1) + x;
                QuadIndices(a, a + 1, a + n + 2, a + n + 1);
            }
        }
        Bake(v0, i0, transform);
        return this;
    }

    /// <summary>A cylinder centred on <paramref name="center"/> whose length runs along <paramref name="axis"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float length, Axis axis = Axis.Y, int segments = 12,
        Color32? color = null, bool caps = true, Matrix4x4? transform = null)
        => AddFrustum(center - AxisVector(axis) * (length * 0.5f), radius, radius, length, axis, segments, color, caps, transform);

    /// <summary>A cone standing on its base centre, pointing along +<paramref name="axis"/>.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, Axis axis = Axis.Y, int segments = 12,
        Color32? color = null, bool cap = true, Matrix4x4? transform = null)
        => AddFrustum(baseCenter, radius, 0f, height, axis, segments, color, cap, transform);

    /// <summary>A cut cone from <paramref name="baseCenter"/> (radius <paramref name="baseRadius"/>) along +axis to the top radius.</summary>
    public MeshBuilder AddFrustum(Vector3 baseCenter, float baseRadius, float topRadius, float height, Axis axis = Axis.Y,
        int segments = 12, Color32? color = null, bool caps = true, Matrix4x4? transform = null)
    {
        // Fewer than three segments enclose no volume.
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        int v0 = positions.Count, i0 = indices.Count;
        Color32 c = color ?? White;
        (Vector3 a, Vector3 e1, Vector3 e2) = Frame(axis);
        Vector3 top = baseCenter + a * height;
        // Tilts the side normals towards the narrower end. Base radius 3, top radius 0 and height
        // 4 give 4 parts outwards and 3 along the axis, normalised to 0.8 and 0.6; equal radii
        // give no tilt.
        float slope = baseRadius - topRadius;
        // The column at i = segments repeats the place of the first one, so the texture can run
        // from 0 to 1 without jumping back across the last segment. Each column adds a base vertex
        // and then a top vertex.
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float ang = t * MathF.Tau;
            Vector3 dir = e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang);
            Vector3 n = Vector3.Normalize(dir * height + a * slope);
            Vertex(baseCenter + dir * baseRadius, n, new Vector2(t, 0f), c);
            Vertex(top + dir * topRadius, n, new Vector2(t, 1f), c);
        }
        for (int i = 0; i < segments; i++)
        {
            int b = v0 + i * 2;
            // At a pointed top the upper vertices share one place, so the second triangle of each
            // quad would have no area. The tip still keeps one vertex a column, each with the
            // normal of its own direction.
            if (topRadius <= 0f)
            {
                Tri(b, b + 2, b + 1);
            }
            else
            {
                QuadIndices(b, b + 2, b + 3, b + 1);
            }
        }
        if (caps)
        {
            // The caps have their own vertices, as their normals run along the axis while those of
            // the side point outwards. A pointed top gets no cap.
            Disc(baseCenter, -a, e1, e2, baseRadius, segments, c);
            if (topRadius > 0f)
            {
                Disc(top, a, e1, e2, topRadius, segments, c);
            }
        }
        Bake(v0, i0, transform);
        return this;
    }

    /// <summary>A UV sphere; a few rings suffice for lamps and knobs.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 12, int rings = 8, Color32? color = null, Matrix4x4? transform = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        int v0 = positions.Count, i0 = indices.Count;
        Color32 c = color ?? White;
        for (int r = 0; r <= rings; r++)
        {
            // Rings run from the bottom pole (r = 0) to the top pole (r = rings), hence the minus
            // before the cosine for Y.
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(center + n * radius, n, new Vector2((float)s / segments, (float)r / rings), c);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = v0 + r * (segments + 1) + s;
                int b = a + segments + 1;
                // Around a pole the vertices of a ring coincide, so the quads there shrink to one
                // triangle: the lowest band skips the first, the highest band the second. With 12
                // segments and 8 rings that leaves 12 × 14 = 168 triangles.
                if (r > 0)
                {
                    Tri(a, a + 1, b);
                }
                if (r < rings - 1)
                {
                    Tri(a + 1, b + 1, b);
                }
            }
        }
        Bake(v0, i0, transform);
        return this;
    }

    /// <summary>
    /// A box with rounded edges and corners of <paramref name="radius"/> (clamped below half the
    /// smallest side), <paramref name="cornerSegments"/> steps per rounding; car bodies and cabins.
    /// </summary>
    public MeshBuilder AddRoundedBox(Vector3 center, Vector3 size, float radius, int cornerSegments = 3, Color32? color = null, Matrix4x4? transform = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cornerSegments, 1);
        // Staying just below half the smallest side leaves the inner box a positive size on each
        // axis, so the two roundings of a side cannot meet or cross.
        float r = MathF.Min(radius, 0.499f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        // Without a usable radius the plain box does the job. Past this point all three sides are
        // positive, so the texture coordinates below can divide by them.
        if (r <= 1e-5f)
        {
            return AddBox(center, size, color, transform);
        }
        int v0 = positions.Count, i0 = indices.Count;
        Color32 c = color ?? White;
        Vector3 h = size * 0.5f;
        // The rounded box is this smaller box grown by r in all directions, which is what the
        // clamping below relies on.
        Vector3 inner = h - new Vector3(r);
        for (int axis = 0; axis < 3; axis++)
        {
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            float[] us = RoundedSteps(Component(h, ua), r, cornerSegments);
            float[] vs = RoundedSteps(Component(h, va), r, cornerSegments);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int start = positions.Count;
                for (int j = 0; j < vs.Length; j++)
                {
                    for (int i = 0; i < us.Length; i++)
                    {
                        Vector3 p = Unit(axis) * (sign * Component(h, axis)) + Unit(ua) * us[i] + Unit(va) * vs[j];
                        // The nearest point of the inner box to p gives the direction to push out.
                        // On the flat part of a face, only the face axis differs and p stays in
                        // place; near an edge or corner two or three axes differ, and the vertex
                        // lands on a cylinder or sphere of radius r.
                        Vector3 clamped = Vector3.Clamp(p, -inner, inner);
                        Vector3 d = p - clamped;
                        Vector3 n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Unit(axis) * sign;
                        var uv = new Vector2((us[i] + Component(h, ua)) / Component(size, ua), (vs[j] + Component(h, va)) / Component(size, va));
                        Vertex(center + clamped + n * r, n, uv, c);
                    }
                }
                for (int j = 0; j + 1 < vs.Length; j++)
                {
                    for (int i = 0; i + 1 < us.Length; i++)
                    {
                        int a = start + j * us.Length + i;
                        QuadIndices(a, a + 1, a + 1 + us.Length, a + us.Length);
                    }
                }
            }
        }
        Bake(v0, i0, transform);
        return this;
    }

    /// <summary>
    /// A wheel centred on <paramref name="center"/> with its axle along <paramref name="axle"/>: tyre
    /// (tread and side walls) in <paramref name="tyreColor"/>, a recessed rim disc and hub in
    /// <paramref name="rimColor"/>. 8–12 segments look round enough at parking distances.
    /// </summary>
    public MeshBuilder AddWheel(Vector3 center, float radius, float width, Axis axle = Axis.X, int segments = 12,
        Color32? tyreColor = null, Color32? rimColor = null, float rimFraction = 0.62f, Matrix4x4? transform = null)
    {
        // Checked before anything is added, so a bad count leaves the builder unchanged.
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        int v0 = positions.Count, i0 = indices.Count;
        Color32 tyre = tyreColor ?? new Color32(30, 30, 32, 255);
        Color32 rim = rimColor ?? new Color32(190, 192, 198, 255);
        (Vector3 a, Vector3 e1, Vector3 e2) = Frame(axle);
        // The clamp keeps a strip of tyre visible around the rim and a rim that does not vanish.
        float rimR = radius * Mathf.Clamp(rimFraction, 0.1f, 0.95f);
        float hw = width * 0.5f;
        float inset = width * 0.12f;

        // The parts are built without the caller's transform, which the Bake at the end applies
        // once to the whole wheel. The caps are left out because the side walls and rims close the
        // ends.
        AddFrustum(center - a * hw, radius, radius, width, axle, segments, tyre, caps: false);
        for (int side = -1; side <= 1; side += 2)
        {
            // For radius 0.3 and width 0.2 the side wall lies 0.1 from the centre, the rim disc at
            // 0.076 and the outer end of the hub at 0.0952, so the hub stays inside the tyre's
            // width.
            Vector3 n = a * side;
            Ring(center + a * (hw * side), n, e1, e2, rimR, radius, segments, tyre);
            // The rim sits a little inside the side wall; the barrel between them faces the axle.
            Vector3 face = center + a * ((hw - inset) * side);
            Barrel(center + a * (hw * side), face, rimR, e1, e2, segments, rim);
            Disc(face, n, e1, e2, rimR, segments, rim);
            AddFrustum(face, rimR * 0.28f, rimR * 0.22f, inset * 0.8f, axle, Math.Max(6, segments / 2), rim, caps: true,
                transform: side > 0 ? null : FlipAlong(a, face));
        }
        Bake(v0, i0, transform);
        return this;
    }

    /// <summary>Appends another mesh moved by <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? transform = null, Color32? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int v0 = positions.Count, i0 = indices.Count;
        Vector3[] n = mesh.Normals;
        // Missing normals are worked out on a copy, so the caller's mesh keeps its arrays and its
        // revision, and the backend has no reason to upload it again.
        if (n.Length != mesh.VertexCount)
        {
            Mesh copy = mesh.Copy();
            copy.RecalculateNormals();
            n = copy.Normals;
        }
        Color tintF = tint ?? White;
        Vector4[]? mask = mesh.PaintMask;
        if (mask != null)
        {
            // Set even if the mask holds only zeros: a mesh with paint regions keeps its mask in
            // the result.
            anyMask = true;
        }
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Color vc = mesh.Colors.Length > i ? mesh.Colors[i] : White;
            positions.Add(mesh.Positions[i]);
            normals.Add(n[i]);
            colors.Add(vc * tintF);
            uvs.Add(mesh.Uvs.Length > i ? mesh.Uvs[i] : Vector2.Zero);
            // A mesh without a mask takes the weights currently set on the builder, like any
            // primitive.
            masks.Add(mask != null ? mask[i] : paintMask);
        }
        foreach (int idx in mesh.Indices)
        {
            // Indices of the appended mesh count from its own first vertex, so they move up by the
            // number of vertices already here.
            indices.Add(v0 + idx);
        }
        Bake(v0, i0, transform);
        return this;
    }

    /// <summary>The mesh built so far (the builder can go on and build another).</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        // The arrays are copies, so adding to the builder later does not change this mesh.
        // Assigning the positions also works out the bounds.
        var m = new Mesh(name)
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uvs = uvs.ToArray(),
            Indices = indices.ToArray(),
            PaintMask = anyMask ? masks.ToArray() : null,
        };
        return m;
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        masks.Clear();
        indices.Clear();
        anyMask = false;
        // The current weights go too; set PaintMask again before adding painted parts.
        paintMask = Vector4.Zero;
    }

    public static Mesh Box(Vector3 size, Color32? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, color).ToMesh("box");

    public static Mesh Plane(Vector2 size, Color32? color = null, int subdivisions = 1) =>
        new MeshBuilder().AddPlane(Vector3.Zero, size, color, subdivisions).ToMesh("plane");

    public static Mesh Cylinder(float radius, float length, Axis axis = Axis.Y, int segments = 12, Color32? color = null) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, length, axis, segments, color).ToMesh("cylinder");

    /// <summary>
    /// Stands on the origin with its tip at the given height along the axis, unlike the cylinder,
    /// which is centred there.
    /// </summary>
    public static Mesh Cone(float radius, float height, Axis axis = Axis.Y, int segments = 12, Color32? color = null) =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, axis, segments, color).ToMesh("cone");

    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, Color32? color = null) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings, color).ToMesh("sphere");

    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 3, Color32? color = null) =>
        new MeshBuilder().AddRoundedBox(Vector3.Zero, size, radius, cornerSegments, color).ToMesh("rounded box");

    public static Mesh Wheel(float radius, float width, Axis axle = Axis.X, int segments = 12, Color32? tyreColor = null, Color32? rimColor = null) =>
        new MeshBuilder().AddWheel(Vector3.Zero, radius, width, axle, segments, tyreColor, rimColor).ToMesh("wheel");

    /// <summary>Merges meshes, each moved by its matrix, into one (static scenery, baked car parts).</summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "combined")
    {
        // Starts with zero paint weights, so if one part has a mask, the parts without one count
        // as unpainted. No parts at all give an empty mesh.
        var b = new MeshBuilder();
        foreach ((Mesh mesh, Matrix4x4 transform) in parts)
        {
            b.Append(mesh, transform);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Grid positions along one side, dense in the two roundings with a single wide step between
    /// them. Half 1, r 0.2 and n 2 give -1, -0.9, -0.8, 0.8, 0.9, 1, filled from both ends at once.
    /// </summary>
    private static float[] RoundedSteps(float half, float r, int n)
    {
        var s = new float[2 * n + 2];
        for (int k = 0; k <= n; k++)
        {
            s[k] = -half + r * k / n;
            s[2 * n + 1 - k] = half - r * k / n;
        }
        return s;
    }

    private void Vertex(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(c);
        masks.Add(paintMask);
    }

    /// <summary>Adds a triangle, ordered so its front faces the way its vertex normals point.</summary>
    private void Tri(int a, int b, int c)
    {
        // By the mesh's winding rule this cross product points out of the front. For corners
        // (0,0,0), (1,0,0), (0,0,1) it is (0,-1,0); with normals pointing up the dot product is
        // negative, so the last two corners are swapped.
        Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 n = normals[a] + normals[b] + normals[c];
        indices.Add(a);
        if (Vector3.Dot(face, n) >= 0f)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }

    /// <summary>
    /// The corners must follow the outline in either direction, since the quad is cut along a to c;
    /// a crossed order would give overlapping triangles.
    /// </summary>
    private void QuadIndices(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n, Color32 c)
    {
        int b = positions.Count;
        Vertex(p0, n, new Vector2(0, 0), c);
        Vertex(p1, n, new Vector2(1, 0), c);
        Vertex(p2, n, new Vector2(1, 1), c);
        Vertex(p3, n, new Vector2(0, 1), c);
        QuadIndices(b, b + 1, b + 2, b + 3);
    }

    private void Disc(Vector3 center, Vector3 n, Vector3 e1, Vector3 e2, float radius, int segments, Color32 c)
    {
        // The centre comes first, then segments + 1 rim vertices. The last one repeats the first,
        // so mid + 2 + i stays within the disc at the final segment.
        int mid = positions.Count;
        Vertex(center, n, new Vector2(0.5f, 0.5f), c);
        for (int i = 0; i <= segments; i++)
        {
            float ang = MathF.Tau * i / segments;
            float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
            Vertex(center + (e1 * cs + e2 * sn) * radius, n, new Vector2(0.5f + 0.5f * cs, 0.5f + 0.5f * sn), c);
        }
        for (int i = 0; i < segments; i++)
        {
            Tri(mid, mid + 1 + i, mid + 2 + i);
        }
    }

    private void Ring(Vector3 center, Vector3 n, Vector3 e1, Vector3 e2, float inner, float outer, int segments, Color32 c)
    {
        int start = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float ang = MathF.Tau * t;
            Vector3 dir = e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang);
            // Inner and outer vertices alternate, so each step round the ring advances the index
            // by two.
            Vertex(center + dir * inner, n, new Vector2(t, 0f), c);
            Vertex(center + dir * outer, n, new Vector2(t, 1f), c);
        }
        for (int i = 0; i < segments; i++)
        {
            int b = start + i * 2;
            QuadIndices(b, b + 2, b + 3, b + 1);
        }
    }

    /// <summary>A tube of the given radius between two points on the axis, facing the axis.</summary>
    private void Barrel(Vector3 from, Vector3 to, float radius, Vector3 e1, Vector3 e2, int segments, Color32 c)
    {
        int start = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float ang = MathF.Tau * t;
            Vector3 dir = e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang);
            // The normals point at the axis, which makes Tri turn the fronts inwards; the tube is
            // seen from inside the rim opening.
            Vertex(from + dir * radius, -dir, new Vector2(t, 0f), c);
            Vertex(to + dir * radius, -dir, new Vector2(t, 1f), c);
        }
        for (int i = 0; i < segments; i++)
        {
            int b = start + i * 2;
            QuadIndices(b, b + 2, b + 3, b + 1);
        }
    }

    private static Matrix4x4 FlipAlong(Vector3 axis, Vector3 through)
    {
        // Mirror through the plane at 'through' perpendicular to the axis: the hub points outwards on both sides.
        Matrix4x4 reflect = Matrix4x4.Identity - Outer(axis) * 2f;
        reflect.M44 = 1f;
        return Matrix4x4.CreateTranslation(-through) * reflect * Matrix4x4.CreateTranslation(through);
    }

    /// <summary>
    /// For a unit vector this matrix picks out the part of a point that lies along it; taking it
    /// away twice from the identity turns that part round and leaves the rest.
    /// </summary>
    private static Matrix4x4 Outer(Vector3 a) => new(
        a.X * a.X, a.X * a.Y, a.X * a.Z, 0,
        a.Y * a.X, a.Y * a.Y, a.Y * a.Z, 0,
        a.Z * a.X, a.Z * a.Y, a.Z * a.Z, 0,
        0, 0, 0, 0);

    /// <summary>Moves the vertices added since <paramref name="v0"/> by the matrix; a mirroring matrix keeps fronts outside.</summary>
    private void Bake(int v0, int i0, Matrix4x4? transform)
    {
        if (transform is not { } m || m.IsIdentity)
        {
            return;
        }
        Matrix4x4.Invert(m, out Matrix4x4 inv);
        // Normals need the inverse transpose to stay at right angles to the surface under uneven
        // scaling. Stretching X by 2 turns the direction (1,1,0) into (0.5,1,0), not (2,1,0).
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = v0; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            Vector3 n = Vector3.TransformNormal(normals[i], normalMatrix);
            float len = n.Length();
            // A normal that comes out with almost no length keeps its old value, which avoids
            // dividing by zero.
            normals[i] = len > 1e-12f ? n / len : normals[i];
        }
        // A mirror turns each triangle's corner order round, and Tri chose that order before the
        // move. Swapping two corners puts the front back outside; the hub on the wheel's negative
        // side depends on this.
        if (m.GetDeterminant() < 0f)
        {
            for (int t = i0; t + 2 < indices.Count; t += 3)
            {
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
        }
    }

    /// <summary>
    /// e1 and e2 span the plane across the axis and are unit length, so e1 · cos + e2 · sin walks
    /// round a unit circle. Values other than X and Y are taken as Z.
    /// </summary>
    private static (Vector3 axis, Vector3 e1, Vector3 e2) Frame(Axis axis) => axis switch
    {
        Axis.X => (Vector3.UnitX, Rotations.Up, Vector3.UnitZ),
        Axis.Y => (Rotations.Up, Vector3.UnitZ, Vector3.UnitX),
        _ => (Vector3.UnitZ, Vector3.UnitX, Rotations.Up),
    };

    private static Vector3 AxisVector(Axis axis) => Frame(axis).axis;

    private static Vector3 Unit(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Rotations.Up, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
