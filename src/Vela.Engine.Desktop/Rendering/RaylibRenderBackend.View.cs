/*
 * Renders one camera's view with a shared lit program and a shared raylib material. DrawView
 * clears, sends the view's uniforms, culls, then draws opaque batches and renderers, the sky, and
 * the transparent entries sorted by distance. DrawBatch and DrawRenderer both go through
 * ApplyMaterial, which skips uniforms that have not changed, and then DrawChunks. The frustum
 * planes, last-sent values and light lists are fields refilled during each view's setup, so that
 * setup must precede the first draw. PrepareShadows has to run before the view, since it decides
 * shadowsThisView and overwrites the same planes.
 */
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using EngineColor = Vela.Engine.Mathematics.Color;
using Material = Vela.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Vela.Engine.Desktop.Rendering;

public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>Draws one camera into the framebuffer that is bound now; <paramref name="scale"/> shrinks the viewport (resolution scale).</summary>
    private void DrawView(Camera cam, float scale)
    {
        Rect px = cam.PixelRect;
        int vx = (int)MathF.Round(px.x * scale), vy = (int)MathF.Round(px.y * scale);
        // At least one pixel each way, so a tiny scale cannot make the aspect below divide by
        // zero. An empty camera rectangle is judged on its unscaled size and leaves before any
        // state is touched.
        int vw = Math.Max(1, (int)MathF.Round(px.width * scale)), vh = Math.Max(1, (int)MathF.Round(px.height * scale));
        if (px.width <= 0f || px.height <= 0f)
        {
            return;
        }
        // Geometry still waiting in rlgl's batch is submitted with the matrices current at that
        // moment, so it is flushed before the viewport and matrices change.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, vy, vw, vh);

        QualityLevelInfo quality = QualitySettings.Current;
        // The nearer of the camera's and the quality level's limit. It also bounds culling and the
        // choice of local lights, so it matters even when projectionOverride replaces the
        // projection.
        float far = MathF.Min(cam.farClip, quality.DrawDistance);
        Matrix4x4 view = cam.worldToCameraMatrix;
        Matrix4x4 projection = cam.projectionOverride ?? ProjectionFor(cam, (float)vw / vh, far);
        // Row-vector order: view first, then projection. ExtractPlanes reads columns on that
        // assumption.
        Matrix4x4 viewProjection = view * projection;
        SceneLighting env = SceneLighting.For(Scenes.Active);

        Clear(cam, env, vx, vy, vw, vh, viewProjection);
        // View-wide state is stored once here; ApplyMaterial and DrawChunks append the individual
        // steps, which refer to these uniform locations and this program.
        if (recording != null)
        {
            recording.Projection = GlSpace.ToRaylib(projection);
            recording.View = GlSpace.ToRaylib(view);
            recording.ClearColor = ToRl(cam.clearFlags == CameraClear.SKY ? env.SkyHorizonColor : cam.clearColor);
            recording.ViewPosition = cam.Transform.DrawnPosition;
            recording.Program = lit;
            recording.Material = material;
            recording.LocKind = locKind;
            recording.LocPaintMask = locPaintMask;
            recording.LocPaint = locPaint;
            recording.LocEmission = locEmission;
            recording.LocViewPos = locViewPos;
        }

        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RenderState.InvertCulling ? 0 : 1);

        Vector3 eye = cam.Transform.DrawnPosition;
        SetViewUniforms(eye, env, quality, far);
        // The shadow pass leaves the sun's planes in the same field, so the camera's must be
        // extracted again before the first call to Visible.
        ExtractPlanes(viewProjection);
        ResetMaterialState();

        int mask = cam.cullingMask;
        transparent.Clear();
        IReadOnlyList<StaticBatches.Batch> batches = statics.All;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatches.Batch b = batches[i];
            // Layer n is bit n of the mask: layer 3 is drawn when bit value 8 is set. Contact
            // shadows are dropped when this view has a shadow map, or the ground would be darkened
            // twice.
            if ((mask & (1 << b.Key.Layer)) == 0 || (shadowsThisView && b.Key.Kind == ShaderKind.CONTACT_SHADOW) || !Visible(b.Bounds, eye, far))
            {
                continue;
            }
            if (b.Transparent)
            {
                // Squared distance gives the same order as distance and saves the root. Each entry
                // holds either a renderer or a batch, with null in the other place.
                transparent.Add((Vector3.DistanceSquared(eye, b.Bounds.Center), null, b));
                continue;
            }
            DrawBatch(b);
        }
        IReadOnlyList<MeshRenderer> renderers = RenderRegistry.Renderers.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            // Batched renderers were already drawn through their batch above. The null check also
            // upholds what DrawRenderer assumes about the mesh.
            if (r.mesh == null || (mask & (1 << r.Layer)) == 0 || StaticBatches.IsBatched(r)
                || (shadowsThisView && r.sharedMaterial?.Kind == ShaderKind.CONTACT_SHADOW))
            {
                continue;
            }
            Bounds bounds = r.DrawnBounds;
            if (!Visible(bounds, eye, far))
            {
                continue;
            }
            // A renderer without a material fails this pattern and is drawn as opaque.
            if (r.sharedMaterial is { IsTransparent: true })
            {
                transparent.Add((Vector3.DistanceSquared(eye, bounds.Center), r, null));
                continue;
            }
            DrawRenderer(r);
        }
        // The sky goes before the transparent entries: they write no depth, so a later sky would
        // pass the depth test and paint over them.
        if (cam.clearFlags == CameraClear.SKY)
        {
            DrawSky(env, viewProjection);
        }
        if (transparent.Count > 0)
        {
            // Far to near, without writing depth, so panes behind panes still show.
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Note(DrawRecording.Op.DEPTH_WRITE_OFF);
            foreach ((float _, MeshRenderer? r, StaticBatches.Batch? b) in transparent)
            {
                if (r != null)
                {
                    DrawRenderer(r);
                }
                else if (b != null)
                {
                    DrawBatch(b);
                }
            }
            // Depth writes must be back on before the next clear, because glClear leaves depth
            // untouched while the depth mask is off.
            Rlgl.EnableDepthMask();
            Note(DrawRecording.Op.DEPTH_WRITE_ON);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Near is held at 0.001 or more and far at least 0.01 beyond it, so the depth range is never
    /// empty: near 0.3 with far 0 gives far 0.31. The orthographic size is half the height, so size
    /// 5 at aspect 2 spans 20 by 10.
    /// </summary>
    private static Matrix4x4 ProjectionFor(Camera cam, float aspect, float far)
    {
        float near = MathF.Max(cam.nearClip, 1e-3f);
        far = MathF.Max(far, near + 0.01f);
        return cam.orthographic
            ? Camera.Orthographic(cam.orthographicSize * aspect, cam.orthographicSize, near, far)
            : Camera.Perspective(cam.fieldOfView, aspect, near, far);
    }

    private void Clear(Camera cam, SceneLighting env, int x, int y, int w, int h, Matrix4x4 viewProjection)
    {
        if (cam.clearFlags == CameraClear.NOTHING)
        {
            return;
        }
        // glClear ignores the viewport; the scissor keeps the clear inside this camera's rectangle
        // and spares what other cameras drew.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.clearFlags)
        {
            case CameraClear.COLOR:
                RlColor c = ToRl(cam.clearColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.SKY:
                RlColor h0 = ToRl(env.SkyHorizonColor);
                Rlgl.ClearColor(h0.R, h0.G, h0.B, 255);
                // The gradient is drawn after the opaque scene, on the pixels it left empty.
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DEPTH_ONLY:
                // glClear honours the colour mask: this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                // Without this, the colour of everything drawn afterwards would be masked out.
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawSky(SceneLighting env, Matrix4x4 viewProjection)
    {
        // With a matrix that cannot be inverted no gradient is drawn, and the horizon colour from
        // Clear remains as the background.
        if (!Matrix4x4.Invert(viewProjection, out Matrix4x4 inv))
        {
            return;
        }
        Raylib.BeginShaderMode(sky);
        Raylib.SetShaderValueMatrix(sky, locSkyInv, GlSpace.ToRaylib(inv));
        SetVec3(sky, locSkyTop, env.SkyTopColor);
        SetVec3(sky, locSkyHorizon, env.SkyHorizonColor);
        SetVec3(sky, locSkyGround, env.SkyGroundColor);
        // At the far plane behind the depth test: only pixels no object covered run the gradient.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        // The quad is merely queued until EndShaderMode flushes it, so depth writes and culling
        // may be restored only after that call.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    private void SetViewUniforms(Vector3 eye, SceneLighting env, QualityLevelInfo quality, float far)
    {
        SetVec3(lit, locViewPos, eye);
        SetVec3(lit, locAmbient, env.AmbientColor);
        Light? sun = null;
        float best = 0f;
        lightPick.Clear();
        IReadOnlyList<Light> lights = RenderRegistry.Lights.Items;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.intensity <= 0f)
            {
                continue;
            }
            if (l.type == LightType.DIRECTIONAL)
            {
                // The same measure and tie rule as Sun(), so the light shaded here is the one the
                // shadow map was drawn from. Intensity 2 with colour (1, 1, 0.5) scores 5 and
                // beats a white light of 1.5, which scores 4.5; on a tie the earlier light stays.
                float power = l.intensity * (l.color.r + l.color.g + l.color.b);
                if (sun == null || power > best)
                {
                    sun = l;
                    best = power;
                }
                continue;
            }
            // Distance to the edge of the light's reach, negative when the eye is inside it. A
            // light 30 away with range 25 scores 5 and ranks before one 12 away with range 2,
            // which scores 10.
            float d = Vector3.Distance(eye, l.Transform.DrawnPosition) - l.range;
            if (d < far)
            {
                lightPick.Add((d, l));
            }
        }
        if (sun != null)
        {
            SetVec3(lit, locSunDir, Vector3.Normalize(sun.Direction));
            SetVec3(lit, locSunColor, new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity);
        }
        else
        {
            // With no sun the direction is still a unit vector, and the black colour removes its
            // contribution.
            SetVec3(lit, locSunDir, -Rotations.Up);
            SetVec3(lit, locSunColor, Vector3.Zero);
        }
        // Detail 0 or less allows 2 local lights, 1 allows 4, 2 allows 6 and higher levels 8,
        // capped by MAX_LIGHTS. The ascending sort then keeps the lowest scores.
        int max = Math.Min(Shaders.MAX_LIGHTS, quality.LightDetail switch { <= 0 => 2, 1 => 4, 2 => 6, _ => 8 });
        lightPick.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        int n = Math.Min(max, lightPick.Count);
        for (int i = 0; i < n; i++)
        {
            Light l = lightPick[i].Light;
            bool spot = l.type == LightType.SPOT;
            lightPos[i] = new Vector4(l.Transform.DrawnPosition, MathF.Max(l.range, 0.01f));
            lightDir[i] = new Vector4(Vector3.Normalize(l.DrawnDirection), spot ? 1f : 0f);
            // Cosine of half the cone angle: 60 degrees gives cos 30, about 0.866. Other lights
            // get -1, which no direction's cosine falls below. The clamp keeps the half angle
            // under 90 degrees.
            float cosOuter = spot ? MathF.Cos(Mathf.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -1f;
            lightColor[i] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, cosOuter);
        }
        lightsUsed = Math.Max(lightsUsed, n + (sun != null ? 1 : 0));
        // Sent even when zero, because the program keeps its uniforms and would otherwise go on
        // using the previous view's count. Array entries past n may be stale.
        Raylib.SetShaderValue(lit, locLightCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(lit, locLightPos, lightPos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(lit, locLightDir, lightDir, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(lit, locLightColor, lightColor, ShaderUniformDataType.Vec4, n);
        }
        Raylib.SetShaderValue(lit, locFogOn, env.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
        SetVec3(lit, locFogColor, env.FogColor);
        // The end is kept at least 0.01 past the start, so the fog range has a width above zero.
        Raylib.SetShaderValue(lit, locFogRange, new Vector2(env.FogStart, MathF.Max(env.FogEnd, env.FogStart + 0.01f)), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Forgets what was last sent, so the first draw of the view uploads its values again. NaN
    /// works for emission because it compares unequal to every number, itself included.
    /// </summary>
    private void ResetMaterialState()
    {
        lastKind = -1;
        lastPaintMask = -1;
        lastEmission = float.NaN;
        lastPaintMaterial = null;
        lastPaintVersion = -1;
    }

    private void DrawBatch(StaticBatches.Batch b)
    {
        GpuMesh? gpu = GpuMesh.Ensure(b.Mesh, tracker);
        if (gpu == null)
        {
            return;
        }
        ApplyMaterial(b.Key.Kind, EngineColor.white, b.Key.Texture, b.Key.Emission, null, false);
        // Identity matrix: a batch's vertices must already be in world space.
        DrawChunks(gpu, Matrix4x4.Identity);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        GpuMesh? gpu = GpuMesh.Ensure(r.mesh!, tracker);
        if (gpu == null)
        {
            return;
        }
        Material? m = r.sharedMaterial;
        ShaderKind kind = m?.Kind ?? ShaderKind.LIT;
        // Without a material the mesh is drawn lit, white, with emission 1. The material is passed
        // on as paint for CAR_PAINT alone.
        ApplyMaterial(kind, m?.color ?? EngineColor.white, m?.mainTexture, m?.emission ?? 1f, kind == ShaderKind.CAR_PAINT ? m : null, gpu.HasPaintMask);
        DrawChunks(gpu, r.Transform.DrawnLocalToWorld);
    }

    private void DrawChunks(GpuMesh gpu, Matrix4x4 world)
    {
        Matrix4x4 m = GlSpace.ToRaylib(world);
        for (int c = 0; c < gpu.Chunks.Count; c++)
        {
            Raylib.DrawMesh(gpu.Chunks[c], material, m);
        }
        if (recording != null)
        {
            for (int c = 0; c < gpu.Chunks.Count; c++)
            {
                // The albedo is copied into each step because the next ApplyMaterial overwrites
                // the shared material.
                MaterialMap albedo = material.Maps[(int)MaterialMapIndex.Albedo];
                recording.Steps.Add(new DrawRecording.Step { Op = DrawRecording.Op.DRAW, Mesh = gpu.Chunks[c], Model = m, Albedo = albedo.Color, Texture = albedo.Texture });
            }
        }
        drawCalls += gpu.Chunks.Count;
        triangles += gpu.Triangles;
    }

    private void ApplyMaterial(ShaderKind kind, EngineColor color, Vela.Engine.Rendering.Texture? texture, float emission, Material? paint, bool meshHasMask)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(texture);
        if ((int)kind != lastKind)
        {
            lastKind = (int)kind;
            Raylib.SetShaderValue(lit, locKind, (int)kind, ShaderUniformDataType.Int);
            Note(DrawRecording.Op.KIND, (int)kind);
        }
        // Car paint takes effect only on a mesh that carries a mask; otherwise the flag is 0 and
        // the paint colours below are not sent.
        int usePaint = paint != null && meshHasMask ? 1 : 0;
        if (usePaint != lastPaintMask)
        {
            lastPaintMask = usePaint;
            Raylib.SetShaderValue(lit, locPaintMask, usePaint, ShaderUniformDataType.Int);
            Note(DrawRecording.Op.PAINT_MASK, usePaint);
        }
        // The version is compared too, so a material whose colours were edited is sent again
        // although the reference is the same.
        if (paint != null && usePaint == 1 && (paint != lastPaintMaterial || paint.Version != lastPaintVersion))
        {
            lastPaintMaterial = paint;
            lastPaintVersion = paint.Version;
            Span<Vector4> p = stackalloc Vector4[4];
            p[0] = Param(paint, Material.RED_COLOR);
            p[1] = Param(paint, Material.GREEN_COLOR);
            p[2] = Param(paint, Material.BLUE_COLOR);
            p[3] = Param(paint, Material.ALPHA_COLOR);
            Raylib.SetShaderValueV(lit, locPaint, p, ShaderUniformDataType.Vec4, 4);
            recording?.Steps.Add(new DrawRecording.Step { Op = DrawRecording.Op.PAINT, P0 = p[0], P1 = p[1], P2 = p[2], P3 = p[3] });
        }
        // Other kinds leave the last emission in place, so two emissive draws with equal values
        // need one upload even with lit draws between them.
        if (kind == ShaderKind.EMISSIVE && emission != lastEmission)
        {
            lastEmission = emission;
            Raylib.SetShaderValue(lit, locEmission, emission, ShaderUniformDataType.Float);
            recording?.Steps.Add(new DrawRecording.Step { Op = DrawRecording.Op.EMISSION, Emission = emission });
        }
    }

    /// <summary>rgb of the parameter, alpha 1 when the material sets it (0: keep the base colour).</summary>
    private static Vector4 Param(Material m, string name) =>
        m.TryGetColor(name, out EngineColor c) ? new Vector4(c.r, c.g, c.b, 1f) : Vector4.Zero;

    private static void SetVec3(Shader s, int loc, EngineColor c) => SetVec3(s, loc, new Vector3(c.r, c.g, c.b));

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>Frustum planes (inside where dot(plane.xyz, p) + plane.w ≥ 0) from a row-vector view-projection.</summary>
    private void ExtractPlanes(Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the point's dot product with a column. Sums
        // and differences with the w column therefore express -w ≤ x, y, z ≤ w as six planes.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            // Unit normals turn the plane test into a true distance that Visible can compare with
            // a radius: (0, 0, 2, 10) becomes (0, 0, 1, 5).
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-12f)
            {
                planes[i] /= len;
            }
        }
    }

    private bool Visible(Bounds b, Vector3 eye, float far)
    {
        // The box is tested as its enclosing sphere, which may keep something just out of view but
        // does not drop a visible box. Extents (3, 4, 0) give radius 5: a centre 4 outside a plane
        // is kept, one 6 outside is rejected.
        float radius = b.Extents.Length();
        Vector3 c = b.Center;
        if (Vector3.Distance(eye, c) - radius > far)
        {
            return false;
        }
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius)
            {
                return false;
            }
        }
        return true;
    }
}
