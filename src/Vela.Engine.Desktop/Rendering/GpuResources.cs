/*
 * Creates and refreshes the GPU copies of engine meshes, textures and render targets. Each copy
 * hangs on its engine object's BackendHandle, where Ensure finds it again; for meshes and textures
 * a differing Revision triggers a new upload. A new copy is also registered with the tracker,
 * which holds its owner weakly and calls its Unload once the owner is collected, or for all
 * entries in UnloadAll. These calls reach GL, so they belong on the thread that owns the GL
 * context.
 */
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using EngineMesh = Vela.Engine.Rendering.Mesh;
using EngineTexture = Vela.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU, in chunks of at most 65 535 vertices (raylib indexes with 16 bits).
/// The CPU arrays but the indices are freed once uploaded.
/// </summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// Local indices thus run from 0 to 65534 and fit the ushort index buffer.
    /// </summary>
    public const int MAX_CHUNK_VERTICES = 65535;

    public readonly List<RlMesh> Chunks = [];

    public int Revision = -1;

    /// <summary>
    /// Set by Upload before Flush reads it: the paint mask travels in the mesh's tangent slot,
    /// which is allocated only when there is a mask.
    /// </summary>
    public bool HasPaintMask;

    public int Triangles;

    /// <summary>
    /// Releases the GPU buffers and the index arrays still held in memory. Clearing the list keeps
    /// a second call from freeing the same chunks twice.
    /// </summary>
    public void Unload()
    {
        foreach (RlMesh m in Chunks)
        {
            Raylib.UnloadMesh(m);
        }
        Chunks.Clear();
    }

    /// <summary>Uploads (again) when the engine mesh changed since the last upload.</summary>
    public static GpuMesh? Ensure(EngineMesh mesh, GpuResourceTracker tracker)
    {
        if (mesh.BackendHandle is GpuMesh gm && gm.Revision == mesh.Revision)
        {
            // Null tells the caller there is nothing to draw, as for an empty mesh or one that
            // failed validation.
            return gm.Chunks.Count > 0 ? gm : null;
        }
        if (mesh.BackendHandle is not GpuMesh existing)
        {
            existing = new GpuMesh();
            mesh.BackendHandle = existing;
            // The delegate holds the GpuMesh, which has no reference back to the engine mesh, so
            // tracking does not keep the owner alive.
            tracker.Track(mesh, existing.Unload);
        }
        // Upload appends to Chunks, so the old ones must go first.
        existing.Unload();
        // Recorded before the upload, so a mesh that fails validation is not checked and logged
        // again until its revision changes.
        existing.Revision = mesh.Revision;
        existing.Upload(mesh);
        return existing.Chunks.Count > 0 ? existing : null;
    }

    private unsafe void Upload(EngineMesh mesh)
    {
        try
        {
            mesh.Validate();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Mesh not drawn: {e.Message}");
            return;
        }
        Vector3[] normals = mesh.Normals;
        // Missing normals are computed on a copy, so the recalculation is not run on the caller's
        // mesh.
        if (normals.Length != mesh.VertexCount)
        {
            EngineMesh copy = mesh.Copy();
            copy.RecalculateNormals();
            normals = copy.Normals;
        }
        HasPaintMask = mesh.PaintMask != null;
        Triangles = mesh.TriangleCount;
        int[] idx = mesh.Indices;
        // map takes an engine vertex index to its place in the current chunk, local lists the
        // engine indices in that order, and tris holds triangles in chunk-local indices.
        var map = new Dictionary<int, int>();
        var local = new List<int>();
        var tris = new List<int>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // Counts the vertices this triangle would add. An index repeated within the triangle
            // may count twice, which at worst closes the chunk slightly early.
            int added = (map.ContainsKey(idx[t]) ? 0 : 1) + (map.ContainsKey(idx[t + 1]) ? 0 : 1) + (map.ContainsKey(idx[t + 2]) ? 0 : 1);
            // Tested before anything is added, so no triangle is split. With 65534 vertices held
            // and two new ones needed, 65536 exceeds the limit: the chunk is flushed and the
            // triangle opens the next. Vertices used by both chunks are duplicated.
            if (local.Count + added > MAX_CHUNK_VERTICES)
            {
                Flush(mesh, normals, local, tris);
                map.Clear();
                local.Clear();
                tris.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (!map.TryGetValue(v, out int li))
                {
                    li = local.Count;
                    map[v] = li;
                    local.Add(v);
                }
                tris.Add(li);
            }
        }
        if (tris.Count > 0)
        {
            Flush(mesh, normals, local, tris);
        }
    }

    private unsafe void Flush(EngineMesh mesh, Vector3[] normals, List<int> vertices, List<int> tris)
    {
        var m = new RlMesh(vertices.Count, tris.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        if (HasPaintMask)
        {
            m.AllocTangents();
        }
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nrm = m.NormalsAs<Vector3>();
        Span<RlColor> col = m.ColorsAs<RlColor>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<Vector4> tan = HasPaintMask ? m.TangentsAs<Vector4>() : default;
        Color32[] colors = mesh.Colors;
        Vector2[] uvs = mesh.Uvs;
        Vector4[]? mask = mesh.PaintMask;
        for (int i = 0; i < vertices.Count; i++)
        {
            int v = vertices[i];
            pos[i] = mesh.Positions[v];
            nrm[i] = normals[v];
            // A colour array that is too short or empty gives white, and missing UVs give zero.
            Color32 c = colors.Length > v ? colors[v] : new Color32(255, 255, 255, 255);
            col[i] = new RlColor(c.r, c.g, c.b, c.a);
            uv[i] = uvs.Length > v ? uvs[v] : Vector2.Zero;
            if (mask != null)
            {
                tan[i] = mask[v];
            }
        }
        Span<ushort> ind = m.IndicesAs<ushort>();
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            GlSpace.WriteTriangle(ind, t, tris[t], tris[t + 1], tris[t + 2]);
        }
        // False asks for static buffers; a changed mesh is rebuilt by Ensure, not updated in
        // place.
        Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; UnloadMesh tolerates the null pointers. The indices stay:
        // DrawMesh draws indexed only while the mesh still points at them.
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Tangents);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
        m.Tangents = null;
        // RlMesh is a struct and the list stores a copy, so it is added only after the freed
        // pointers are nulled.
        Chunks.Add(m);
    }
}

/// <summary>An engine texture on the GPU, re-uploaded after <see cref="EngineTexture.Apply"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;

    /// <summary>
    /// A start value unlikely to match a real revision; Ensure also requires a nonzero texture id.
    /// </summary>
    public int Revision = int.MinValue;

    public void Unload()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    public static unsafe Texture2D Ensure(EngineTexture texture, GpuResourceTracker tracker)
    {
        if (texture.BackendHandle is GpuTexture g && g.Revision == texture.Revision && g.Texture.Id != 0)
        {
            return g.Texture;
        }
        if (texture.BackendHandle is not GpuTexture gt)
        {
            gt = new GpuTexture();
            texture.BackendHandle = gt;
            tracker.Track(texture, gt.Unload);
        }
        // The pixels stay pinned while raylib reads them. The Image below only borrows this
        // pointer, so it must not be unloaded.
        fixed (Color32* p = texture.Pixels)
        {
            // At an unchanged size the pixels are replaced in place, keeping the texture id,
            // filter and wrap mode; otherwise a new texture is made.
            if (gt.Texture.Id != 0 && gt.Texture.Width == texture.Width && gt.Texture.Height == texture.Height)
            {
                Raylib.UpdateTexture(gt.Texture, p);
            }
            else
            {
                gt.Unload();
                var img = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gt.Texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(gt.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(gt.Texture, TextureWrap.Clamp);
            }
        }
        gt.Revision = texture.Revision;
        return gt.Texture;
    }
}

/// <summary>A render target on the GPU for an engine render texture.</summary>
internal sealed class GpuTarget
{
    public RenderTexture2D Target;

    public void Unload()
    {
        if (Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(Target);
            Target = default;
        }
    }

    public static RenderTexture2D Ensure(Vela.Engine.Rendering.RenderTexture rt, GpuResourceTracker tracker)
    {
        if (rt.BackendHandle is GpuTarget g && g.Target.Id != 0)
        {
            return g.Target;
        }
        var gt = new GpuTarget { Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
        Raylib.SetTextureFilter(gt.Target.Texture, TextureFilter.Bilinear);
        rt.BackendHandle = gt;
        tracker.Track(rt, gt.Unload);
        return gt.Target;
    }

    /// <summary>Copies the target's picture into a CPU texture (GL rows run bottom-up, ours top-down).</summary>
    public static unsafe void ReadBack(RenderTexture2D target, EngineTexture into)
    {
        Image img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            RlColor* px = Raylib.LoadImageColors(img);
            try
            {
                // Only the area common to both sizes is copied; pixels of a larger destination
                // outside it keep their values.
                int w = Math.Min(into.Width, img.Width), h = Math.Min(into.Height, img.Height);
                for (int y = 0; y < h; y++)
                {
                    // For a picture 4 rows high, y = 0 reads row 3 and y = 3 reads row 0.
                    RlColor* row = px + (img.Height - 1 - y) * img.Width;
                    for (int x = 0; x < w; x++)
                    {
                        RlColor c = row[x];
                        into.Pixels[y * into.Width + x] = new Color32(c.R, c.G, c.B, c.A);
                    }
                }
            }
            finally
            {
                Raylib.UnloadImageColors(px);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        // Marks the CPU texture as changed, so its own GPU copy is refreshed at the next Ensure.
        into.Apply();
    }
}

/// <summary>
/// Frees GPU copies whose engine objects were collected; engine meshes and textures have no
/// explicit release, so a sweep every few seconds finds the dead ones.
/// </summary>
internal sealed class GpuResourceTracker
{
    /// <summary>
    /// A strong reference here would keep every owner alive and Sweep would find nothing.
    /// </summary>
    private readonly List<(WeakReference Owner, Action Unload)> entries = [];

    public int Count => entries.Count;

    public void Track(object owner, Action unload) => entries.Add((new WeakReference(owner), unload));

    public void Sweep()
    {
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // one after each removal.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!entries[i].Owner.IsAlive)
            {
                entries[i].Unload();
                entries.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Frees the copies of living owners too.
    /// </summary>
    public void UnloadAll()
    {
        foreach ((WeakReference _, Action unload) in entries)
        {
            unload();
        }
        entries.Clear();
    }
}
