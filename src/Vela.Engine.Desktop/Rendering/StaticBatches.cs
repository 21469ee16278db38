using System.Numerics;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using EngineMesh = Vela.Engine.Rendering.Mesh;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// Static scenery merged into few meshes: one per material kind, texture, layer and 64 m cell,
/// with the material colour (and car paint) baked into the vertex colours, so a parking lot costs a
/// handful of draws instead of hundreds (each draw call costs ~15 µs of main thread).
/// A static renderer whose placement, mesh or material changes after baking leaves the merged
/// meshes for good and is drawn on its own from then on.
/// </summary>
internal sealed class StaticBatches
{
    private const float CELL = 64f;

    private readonly List<Batch> batches = [];
    private readonly List<Member> members = [];
    private readonly GpuResourceTracker tracker;
    private int builtRevision = int.MinValue;

    public StaticBatches(GpuResourceTracker tracker)
    {
        this.tracker = tracker;
    }

    public IReadOnlyList<Batch> All => batches;

    public int Rebuilds { get; private set; }

    internal readonly record struct Key(ShaderKind Kind, Texture? Texture, int Layer, int CellX, int CellZ, float Emission, bool Flat);

    /// <summary>
    /// Top of a thing lying flush with the ground, metres. Such things (the ground itself, paint) can
    /// shadow nothing above it, so they stay out of the sun's depth map, where the ground's underside
    /// would otherwise fill every texel.
    /// </summary>
    public const float FLAT_TOP = 0.02f;

    internal sealed class Batch
    {
        public required Key Key;
        public required EngineMesh Mesh;
        public Bounds Bounds;
        public bool Transparent;
    }

    private sealed class Member
    {
        public required MeshRenderer Renderer;
        public int TransformVersion;
        public EngineMesh? Mesh;
        public int MeshRevision;
        public Material? Material;
        public int MaterialVersion;
        public bool Demoted;
        public bool InBatch;
    }

    /// <summary>True when the renderer is drawn as part of a merged mesh.</summary>
    public static bool IsBatched(MeshRenderer r) => r.BackendState is Member { InBatch: true, Demoted: false };

    /// <summary>Once a frame before drawing: rebuilds when static renderers came, went or changed.</summary>
    public void Update()
    {
        bool dirty = RenderRegistry.StaticRevision != builtRevision;
        for (int i = 0; i < members.Count; i++)
        {
            Member m = members[i];
            if (!m.InBatch)
            {
                continue;
            }
            MeshRenderer r = m.Renderer;
            if (r.Transform.Version != m.TransformVersion || r.mesh != m.Mesh || r.mesh?.Revision != m.MeshRevision ||
                r.sharedMaterial != m.Material || (m.Material?.Version ?? 0) != m.MaterialVersion)
            {
                m.Demoted = true;
                dirty = true;
            }
        }
        if (dirty)
        {
            Rebuild();
        }
    }

    public void Clear()
    {
        foreach (Batch b in batches)
        {
            (b.Mesh.BackendHandle as GpuMesh)?.Unload();
        }
        batches.Clear();
        foreach (Member m in members)
        {
            m.InBatch = false;
        }
        members.Clear();
    }

    private void Rebuild()
    {
        Clear();
        builtRevision = RenderRegistry.StaticRevision;
        Rebuilds++;
        var groups = new Dictionary<Key, MeshBuilder>();
        var order = new List<Key>();
        IReadOnlyList<MeshRenderer> all = RenderRegistry.Renderers.Items;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (!r.IsStatic || r.mesh == null || r.mesh.VertexCount == 0)
            {
                continue;
            }
            if (r.BackendState is not Member m || m.Renderer != r)
            {
                m = new Member { Renderer = r };
                r.BackendState = m;
            }
            members.Add(m);
            if (m.Demoted)
            {
                continue;
            }
            Material? mat = r.sharedMaterial;
            m.InBatch = true;
            m.TransformVersion = r.Transform.Version;
            m.Mesh = r.mesh;
            m.MeshRevision = r.mesh.Revision;
            m.Material = mat;
            m.MaterialVersion = mat?.Version ?? 0;

            Matrix4x4 world = r.Transform.LocalToWorld;
            Bounds bounds = r.Bounds;
            Vector3 c = bounds.Center;
            ShaderKind kind = mat?.Kind ?? ShaderKind.LIT;
            var key = new Key(kind, mat?.mainTexture, r.Layer, (int)MathF.Floor(c.X / CELL), (int)MathF.Floor(c.Z / CELL),
                kind == ShaderKind.EMISSIVE ? mat!.emission : 0f, bounds.Max.Y <= FLAT_TOP);
            if (!groups.TryGetValue(key, out MeshBuilder? builder))
            {
                builder = new MeshBuilder();
                groups[key] = builder;
                order.Add(key);
            }
            builder.Append(Baked(r.mesh, mat), world);
        }
        foreach (Key key in order)
        {
            EngineMesh merged = groups[key].ToMesh($"static {key.Kind} {key.CellX},{key.CellZ}");
            merged.PaintMask = null;
            var batch = new Batch
            {
                Key = key,
                Mesh = merged,
                Bounds = merged.Bounds,
                Transparent = key.Kind is ShaderKind.GLASS or ShaderKind.CONTACT_SHADOW,
            };
            GpuMesh.Ensure(merged, tracker);
            batches.Add(batch);
        }
    }

    /// <summary>The mesh with the material's colour (and its car paint through the mask) in the vertex colours.</summary>
    private static EngineMesh Baked(EngineMesh mesh, Material? mat)
    {
        Color main = mat?.color ?? Color.white;
        bool paint = mat?.Kind == ShaderKind.CAR_PAINT && mesh.PaintMask != null;
        var colors = new Color32[mesh.VertexCount];
        Color[] p = paint
            ? [Param(mat!, Material.RED_COLOR), Param(mat!, Material.GREEN_COLOR), Param(mat!, Material.BLUE_COLOR), Param(mat!, Material.ALPHA_COLOR)]
            : [];
        for (int i = 0; i < colors.Length; i++)
        {
            Color vc = mesh.Colors.Length > i ? mesh.Colors[i] : Color.white;
            Color baseColor = vc * main;
            if (paint)
            {
                Vector4 m = Vector4.Max(mesh.PaintMask![i], Vector4.Zero);
                float s = m.X + m.Y + m.Z + m.W;
                if (s > 1f)
                {
                    m /= s;
                    s = 1f;
                }
                Color mixed = baseColor * (1f - s);
                mixed = Add(mixed, Or(p[0], baseColor) * m.X);
                mixed = Add(mixed, Or(p[1], baseColor) * m.Y);
                mixed = Add(mixed, Or(p[2], baseColor) * m.Z);
                mixed = Add(mixed, Or(p[3], baseColor) * m.W);
                mixed.a = baseColor.a;
                baseColor = mixed;
            }
            colors[i] = baseColor;
        }
        return new EngineMesh(mesh.Name)
        {
            Positions = mesh.Positions,
            Normals = mesh.Normals,
            Colors = colors,
            Uvs = mesh.Uvs,
            Indices = mesh.Indices,
        };
    }

    private static Color Param(Material m, string name) => m.TryGetColor(name, out Color c) ? c : new Color(-1f, 0f, 0f, 0f);

    private static Color Or(Color c, Color fallback) => c.r < 0f ? fallback : c;

    private static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
}
