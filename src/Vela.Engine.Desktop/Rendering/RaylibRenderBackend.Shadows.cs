using System.Numerics;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// Sun shadows on the quality levels that ask for them: before the main view, the opaque scene is
/// drawn into a depth map from the sun over a square round the part of the ground the camera looks
/// at; the lit program compares each fragment with it (3×3 samples) and takes the sun away where
/// something stands in between. Without them the cars' contact shadows are drawn instead.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    private const int SHADOW_SIZE = 2048;

    /// <summary>Half the side of the square the map covers, metres: the lot round the car.</summary>
    private const float SHADOW_REACH = 32f;

    private uint shadowFbo;
    private uint shadowTexture;
    private bool shadowBroken;
    private bool shadowsThisView;
    private Shader depthOnly;
    private Raylib_cs.Material depthMaterial;
    private int locShadowOn, locLightVP, locShadowTexel;

    /// <summary>True when the current quality level has sun shadows and the map could be made.</summary>
    public bool ShadowMapping => QualitySettings.Current.Shadows && SunShadowsAllowed && !shadowBroken;

    /// <summary>Cleared, the sun casts no shadows whatever the quality level (the render bench compares both on one level).</summary>
    public bool SunShadowsAllowed { get; set; } = true;

    private const string DEPTH_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DEPTH_FRAGMENT = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private bool EnsureShadowMap()
    {
        if (shadowBroken)
        {
            return false;
        }
        if (shadowFbo != 0)
        {
            return true;
        }
        depthOnly = Raylib.LoadShaderFromMemory(DEPTH_VERTEX, DEPTH_FRAGMENT);
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowTexture = Rlgl.LoadTextureDepth(SHADOW_SIZE, SHADOW_SIZE, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Raylib.IsShaderValid(depthOnly) || shadowFbo == 0 || shadowTexture == 0 || !Rlgl.FramebufferComplete(shadowFbo))
        {
            Log.Warning("Sun shadows are not available on this graphics driver; cars keep their contact shadows");
            shadowBroken = true;
            return false;
        }
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthOnly;
        locShadowOn = Raylib.GetShaderLocation(lit, "shadowOn");
        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        locShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");
        return true;
    }

    private void UnloadShadowMap()
    {
        if (shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowTexture);
            Raylib.UnloadShader(depthOnly);
            shadowFbo = 0;
        }
    }

    /// <summary>Draws the depth map for the view of <paramref name="cam"/>; leaves the program told whether to use it.</summary>
    private void PrepareShadows(Camera cam, bool mainView)
    {
        shadowsThisView = false;
        Light? sun = mainView && QualitySettings.Current.Shadows && SunShadowsAllowed ? Sun() : null;
        if (sun == null || !EnsureShadowMap())
        {
            if (shadowFbo != 0)
            {
                Raylib.SetShaderValue(lit, locShadowOn, 0, ShaderUniformDataType.Int);
            }
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = white;
            return;
        }
        Vector3 dir = Vector3.Normalize(sun.Direction);
        Vector3 eye = cam.Transform.DrawnPosition;
        Vector3 ahead = cam.Transform.DrawnForward;
        ahead.Y = 0f;
        Vector3 focus = eye + (ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.Zero) * (SHADOW_REACH * 0.45f);
        focus.Y = 0f;
        // Snap the square to whole map texels so shadow edges do not crawl as the camera moves.
        float texel = 2f * SHADOW_REACH / SHADOW_SIZE;
        Quaternion look = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Rotations.Forward : Rotations.Up);
        Matrix4x4 lightToWorld = Matrix4x4.CreateFromQuaternion(look);
        Matrix4x4.Invert(lightToWorld, out Matrix4x4 worldToLight);
        Vector3 f = Vector3.Transform(focus, worldToLight);
        f.X = MathF.Floor(f.X / texel) * texel;
        f.Y = MathF.Floor(f.Y / texel) * texel;
        Vector3 centre = Vector3.Transform(f, lightToWorld);
        Matrix4x4 view = worldToLight * Matrix4x4.CreateTranslation(-Vector3.Transform(centre - dir * 80f, worldToLight));
        Matrix4x4 projection = Camera.Orthographic(SHADOW_REACH, SHADOW_REACH, 1f, 160f);
        Matrix4x4 lightVP = view * projection;

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, SHADOW_SIZE, SHADOW_SIZE);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Back faces into the map: a lit face never shadows itself.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        ExtractPlanes(lightVP);
        Vector3 lightEye = centre - dir * 80f;
        IReadOnlyList<StaticBatches.Batch> batches = statics.All;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatches.Batch b = batches[i];
            if (b.Transparent || b.Key.Flat || !Visible(b.Bounds, lightEye, 400f) || GpuMesh.Ensure(b.Mesh, tracker) is not { } gpu)
            {
                continue;
            }
            DepthChunks(gpu, Matrix4x4.Identity);
        }
        IReadOnlyList<MeshRenderer> renderers = RenderRegistry.Renderers.Items;
        int mask = cam.cullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.mesh == null || (mask & (1 << r.Layer)) == 0 || StaticBatches.IsBatched(r) || r.sharedMaterial is { IsTransparent: true }
                || r.DrawnBounds is var bounds && (bounds.Max.Y <= StaticBatches.FLAT_TOP || !Visible(bounds, lightEye, 400f))
                || GpuMesh.Ensure(r.mesh, tracker) is not { } gpu)
            {
                continue;
            }
            DepthChunks(gpu, r.Transform.DrawnLocalToWorld);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D
        {
            Id = shadowTexture, Width = SHADOW_SIZE, Height = SHADOW_SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
        };
        Raylib.SetShaderValue(lit, locShadowOn, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(lit, locLightVP, GlSpace.ToRaylib(lightVP));
        Raylib.SetShaderValue(lit, locShadowTexel, 1f / SHADOW_SIZE, ShaderUniformDataType.Float);
        shadowsThisView = true;
        if (recording != null)
        {
            recording.Shadows = true;
            recording.LightProjection = GlSpace.ToRaylib(projection);
            recording.LightView = GlSpace.ToRaylib(view);
            recording.LightViewProjection = GlSpace.ToRaylib(lightVP);
            recording.DepthMaterial = depthMaterial;
            recording.ShadowFramebuffer = shadowFbo;
            recording.ShadowTexture = shadowTexture;
            recording.ShadowSize = SHADOW_SIZE;
            recording.LocShadowOn = locShadowOn;
            recording.LocLightVP = locLightVP;
        }
    }

    private void DepthChunks(GpuMesh gpu, Matrix4x4 world)
    {
        Matrix4x4 m = GlSpace.ToRaylib(world);
        for (int c = 0; c < gpu.Chunks.Count; c++)
        {
            Raylib.DrawMesh(gpu.Chunks[c], depthMaterial, m);
            recording?.Steps.Add(new DrawRecording.Step { Op = DrawRecording.Op.DEPTH_DRAW, Mesh = gpu.Chunks[c], Model = m });
        }
        drawCalls += gpu.Chunks.Count;
    }

    /// <summary>The brightest directional light, as the view's lighting picks it.</summary>
    private static Light? Sun()
    {
        Light? sun = null;
        float best = 0f;
        IReadOnlyList<Light> lights = RenderRegistry.Lights.Items;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.type != LightType.DIRECTIONAL || l.intensity <= 0f)
            {
                continue;
            }
            float power = l.intensity * (l.color.r + l.color.g + l.color.b);
            if (sun == null || power > best)
            {
                sun = l;
                best = power;
            }
        }
        return sun;
    }
}
