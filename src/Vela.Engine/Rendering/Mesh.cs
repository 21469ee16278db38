using System.Numerics;
using Vela.Engine.Mathematics;

namespace Vela.Engine.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU and uploaded by the render backend; assigning any array or
/// calling <see cref="MarkChanged"/> bumps <see cref="Revision"/> and the backend uploads again.
/// Winding: a triangle's front is the side from which its corners run clockwise, as usual in this
/// left-handed world; equivalently cross(b − a, c − a) points out of the front face.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Color32[] colors = [];
    private Vector2[] uvs = [];
    private Vector4[]? paintMask;
    private int[] indices = [];

    public Mesh(string name = "mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Vector3[] Positions
    {
        get => positions;
        set
        {
            positions = value ?? throw new ArgumentNullException(nameof(value));
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>One unit normal a vertex; empty means the backend computes flat-ish normals from the triangles.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    /// <summary>Vertex colours; empty means white.</summary>
    public Color32[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    public Vector2[] Uvs
    {
        get => uvs;
        set
        {
            uvs = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    /// <summary>
    /// Per-vertex weights of the car paint's four colour parameters (x "_RedColor", y "_GreenColor",
    /// z "_BlueColor", w "_AlphaColor"); null when the mesh has no paint regions.
    /// </summary>
    public Vector4[]? PaintMask
    {
        get => paintMask;
        set
        {
            paintMask = value;
            MarkChanged();
        }
    }

    /// <summary>Three indices a triangle.</summary>
    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value ?? throw new ArgumentNullException(nameof(value));
            MarkChanged();
        }
    }

    public int VertexCount => positions.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Local bounds of the positions.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Revision { get; private set; }

    /// <summary>The backend's GPU copy; engine code never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Revision++;

    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = positions[0];
        Vector3 max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Rotations.Up;
        }
        Normals = n;
    }

    /// <summary>Checks the arrays agree; throws on a malformed mesh (an engine usage error).</summary>
    public void Validate()
    {
        int v = positions.Length;
        if (indices.Length % 3 != 0)
        {
            throw new InvalidOperationException($"mesh '{Name}': {indices.Length} indices is not a whole number of triangles");
        }
        if ((normals.Length != 0 && normals.Length != v) || (colors.Length != 0 && colors.Length != v) ||
            (uvs.Length != 0 && uvs.Length != v) || (paintMask != null && paintMask.Length != v))
        {
            throw new InvalidOperationException($"mesh '{Name}': vertex arrays differ in length");
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)v)
            {
                throw new InvalidOperationException($"mesh '{Name}': index {i} outside {v} vertices");
            }
        }
    }

    /// <summary>A deep copy (new revision, no GPU handle).</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            positions = (Vector3[])positions.Clone(),
            normals = (Vector3[])normals.Clone(),
            colors = (Color32[])colors.Clone(),
            uvs = (Vector2[])uvs.Clone(),
            paintMask = (Vector4[]?)paintMask?.Clone(),
            indices = (int[])indices.Clone(),
        };
        m.Bounds = Bounds;
        m.MarkChanged();
        return m;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
