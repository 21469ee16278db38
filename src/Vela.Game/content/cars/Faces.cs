namespace Vela;

/// <summary>
/// Flat-shaded quads and triangles collected for a car part, each turned to face away from a given
/// point inside the solid, then handed to a <see cref="MeshBuilder"/> (which adds its paint mask).
/// </summary>
internal sealed class Faces
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> indices = [];

    public int Count => positions.Count;

    /// <summary>A quad a-b-c-d (in order round its edge) facing away from <paramref name="inside"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color32 color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            n = Vector3.Cross(c - a, d - a);
        }
        if (n.LengthSquared() < 1e-12f)
        {
            return; // collapsed to a line: nothing to see
        }
        Vector3 centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int v0 = positions.Count;
        positions.AddRange([a, b, c, d]);
        normals.AddRange([n, n, n, n]);
        colors.AddRange([color, color, color, color]);
        indices.AddRange([v0, v0 + 1, v0 + 2, v0, v0 + 2, v0 + 3]);
    }

    /// <summary>A convex polygon (a fan from its first corner) facing away from <paramref name="inside"/>.</summary>
    public void Polygon(ReadOnlySpan<Vector3> corners, Vector3 inside, Color32 color)
    {
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            Quad(corners[0], corners[i], corners[i + 1], corners[i + 1], inside, color);
        }
    }

    /// <summary>
    /// A bar from <paramref name="from"/> to <paramref name="to"/>, <paramref name="width"/> along <paramref name="across"/>
    /// exactly (its ends are cut along that direction, so a slanted pillar ends flush with a level roof) and
    /// <paramref name="depth"/> square to both.
    /// </summary>
    public void Strut(Vector3 from, Vector3 to, Vector3 across, float width, float depth, Color32 color)
    {
        Vector3 along = to - from;
        if (along.LengthSquared() < 1e-8f)
        {
            return;
        }
        Vector3 w = Vector3.Normalize(across) * (width * 0.5f);
        Vector3 d = Vector3.Normalize(Vector3.Cross(along, w)) * (depth * 0.5f);
        Vector3 mid = (from + to) * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = from - w - d; c[1] = from + w - d; c[2] = from + w + d; c[3] = from - w + d;
        c[4] = to - w - d; c[5] = to + w - d; c[6] = to + w + d; c[7] = to - w + d;
        Quad(c[0], c[1], c[2], c[3], mid, color);
        Quad(c[4], c[5], c[6], c[7], mid, color);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            Quad(c[i], c[j], c[j + 4], c[i + 4], mid, color);
        }
    }

    /// <summary>Adds the faces to <paramref name="b"/> with its current paint mask and clears this list.</summary>
    public void AddTo(MeshBuilder b)
    {
        if (positions.Count == 0)
        {
            return;
        }
        var mesh = new Mesh("faces")
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uvs = new Vector2[positions.Count],
            Indices = indices.ToArray(),
        };
        b.Append(mesh);
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}
