/*
 * Turns cameras and canvases into raylib calls in a fixed order: BeginFrame, RenderCamera for each
 * view, BeginCanvases, EndFrame. BeginFrame refreshes the merged static meshes, opens raylib's
 * drawing and readies a smaller scene target when the resolution scale is below one. RenderCamera
 * sends a view to the camera's own texture, to that scene target or to the window, and
 * BeginCanvases stretches the scene target over the window before handing out the painter.
 * EndFrame publishes the frame's counters, adds overlay and notice, and presents. Capture reuses
 * RenderCamera for one-off images by lending the camera a temporary target.
 */
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using EngineColor = Vela.Engine.Mathematics.Color;
using EngineTexture = Vela.Engine.Rendering.Texture;
using Material = Vela.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Vela.Engine.Desktop.Rendering;

/// <summary>
/// Draws the engine's cameras with raylib: merged static scenery, moving objects part by part, one
/// lit program for every material kind, glass blended after the opaque pass, a sky gradient,
/// viewports and render targets, then the canvases on top. Main thread, inside the window only.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// Shared with the static batches and passed to the texture and target lookups, so one periodic
    /// sweep and one final unload cover what they register.
    /// </summary>
    private readonly GpuResourceTracker tracker = new();
    private readonly StaticBatches statics;
    private readonly RaylibCanvasPainter painter;
    private readonly List<(float Distance, MeshRenderer? Renderer, StaticBatches.Batch? Batch)> transparent = [];
    /// <summary>
    /// Light data is packed for the shader's vec4 arrays: lightPos.w holds the range, lightDir.w
    /// above 0.5 marks a cone light, and lightColor.w is the cosine at the cone's edge.
    /// </summary>
    private readonly Vector4[] lightPos = new Vector4[Shaders.MAX_LIGHTS];
    private readonly Vector4[] lightDir = new Vector4[Shaders.MAX_LIGHTS];
    private readonly Vector4[] lightColor = new Vector4[Shaders.MAX_LIGHTS];
    private readonly List<(float Score, Light Light)> lightPick = [];
    private readonly Vector4[] planes = new Vector4[6];

    private Shader lit;
    private Shader sky;
    private RlMaterial material;
    private Texture2D white;
    private RlRenderTexture sceneTarget;
    private bool sceneTargetActive;
    private float sceneScale = 1f;
    private int frameNumber;
    private bool inFrame;

    /// <summary>
    /// Zeroed in BeginFrame and copied into Stats in EndFrame, so they describe a single frame.
    /// </summary>
    private int drawCalls;
    private int triangles;
    private int cameras;
    private int lightsUsed;

    // Per-draw state already in the program, to skip repeated uniform writes.
    private int lastKind = -1;
    /// <summary>
    /// The starting values match no real state: -1 is neither mask setting, and NaN on the next
    /// field compares unequal to every float, itself included. Anything that writes these uniforms
    /// elsewhere must keep the remembered values in step.
    /// </summary>
    private int lastPaintMask = -1;
    private float lastEmission = float.NaN;
    private Material? lastPaintMaterial;
    private int lastPaintVersion = -1;

    private int locKind, locPaintMask, locPaint, locEmission, locViewPos, locSunDir, locSunColor, locAmbient;
    private int locFogOn, locFogColor, locFogRange, locLightCount, locLightPos, locLightDir, locLightColor;
    private int locSkyInv, locSkyTop, locSkyHorizon, locSkyGround;

    /// <summary>Creates the GPU programs; the window must be open.</summary>
    public RaylibRenderBackend(string fontDirectory)
    {
        statics = new StaticBatches(tracker);
        painter = new RaylibCanvasPainter(this, new FontCache(fontDirectory));
        lit = Raylib.LoadShaderFromMemory(Shaders.LIT_VERTEX, Shaders.LIT_FRAGMENT);
        sky = Raylib.LoadShaderFromMemory(Shaders.SKY_VERTEX, Shaders.SKY_FRAGMENT);
        // A failure is logged and construction carries on, so the game still starts.
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(sky))
        {
            Log.Error("The lit shader did not compile; scenes draw with raylib's default shader");
        }
        // Raylib looks these up only by its default names; ours follow them.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        // Locations belong to this compiled program and must be looked up again if it is ever
        // reloaded. The names must match the GLSL text exactly: an unknown name gives -1, and
        // writes to -1 are silently ignored.
        locKind = Raylib.GetShaderLocation(lit, "kind");
        locPaintMask = Raylib.GetShaderLocation(lit, "usePaintMask");
        locPaint = Raylib.GetShaderLocation(lit, "paint");
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locSunDir = Raylib.GetShaderLocation(lit, "sunDir");
        locSunColor = Raylib.GetShaderLocation(lit, "sunColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locFogOn = Raylib.GetShaderLocation(lit, "fogOn");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        locLightCount = Raylib.GetShaderLocation(lit, "lightCount");
        locLightPos = Raylib.GetShaderLocation(lit, "lightPos");
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locSkyInv = Raylib.GetShaderLocation(sky, "invViewProj");
        locSkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        locSkyGround = Raylib.GetShaderLocation(sky, "skyGround");

        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        // Wraps rlgl's built-in 1x1 texture without owning it, which is why Dispose does not
        // unload it. Sampling white leaves the vertex and material colours unchanged, so
        // untextured draws can use the same program.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// A request waits in pendingRecording until a camera without a target texture is drawn;
    /// recording is set only for the length of that one view.
    /// </summary>
    private DrawRecording? pendingRecording;
    private DrawRecording? recording;

    /// <summary>Fills <paramref name="into"/> with the next frame's main view (see <see cref="DrawRecording"/>).</summary>
    public void Record(DrawRecording into)
    {
        // The list is emptied at once, and Complete stays false until the view has been drawn, so
        // a caller can tell a waiting recording from a finished one.
        into.Steps.Clear();
        into.Complete = false;
        into.Shadows = false;
        pendingRecording = into;
    }

    /// <summary>
    /// Does nothing while no recording is active, so drawing code can call it unconditionally.
    /// </summary>
    private void Note(DrawRecording.Op op, int value = 0)
    {
        recording?.Steps.Add(new DrawRecording.Step { Op = op, Value = value });
    }

    /// <summary>Draws the frame-time overlay (F3).</summary>
    public bool ShowOverlay { get; set; }

    /// <summary>When set, the next frame is saved to this PNG path just before it is shown.</summary>
    public string? PendingScreenshot { get; set; }

    /// <summary>Raised with (path, success) after a pending screenshot was written or failed.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    /// <summary>When set, the next frame's scene, before any UI, is saved to this PNG path.</summary>
    public string? PendingPhoto { get; set; }

    /// <summary>Raised with (path, success) after a pending photo was written or failed.</summary>
    public event Action<string, bool>? PhotoTaken;

    private string? notice;
    private double noticeUntil;

    /// <summary>Shows a short line at the top of the window for <paramref name="seconds"/>, over everything.</summary>
    public void ShowNotice(string text, double seconds)
    {
        notice = text;
        // The deadline is on raylib's clock: a notice shown at 12.0 for 3 seconds expires once the
        // time passes 15.0. A second call replaces both text and deadline.
        noticeUntil = Raylib.GetTime() + seconds;
    }

    /// <summary>Milliseconds the last frames took (smoothed), for the overlay.</summary>
    public float FrameMilliseconds { get; set; }

    /// <summary>
    /// Holds the previous frame's figures until EndFrame replaces them.
    /// </summary>
    public RenderStats Stats { get; private set; }

    internal bool InFrame => inFrame;

    /// <summary>Frames begun so far (the host checks that every frame reached the screen).</summary>
    internal int FramesBegun => frameNumber;

    public void BeginFrame()
    {
        frameNumber++;
        // The counter is raised first, so the first sweep comes on frame 300, not on the very
        // first frame.
        if (frameNumber % 300 == 0)
        {
            tracker.Sweep();
        }
        drawCalls = 0;
        triangles = 0;
        cameras = 0;
        lightsUsed = 0;
        statics.Update();
        Raylib.BeginDrawing();
        inFrame = true;
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        // Runs even if no camera follows, because BeginCanvases stretches the scene target
        // whenever it is active and would otherwise show the last frame's picture.
        PrepareSceneTarget();
    }

    public void RenderCamera(Camera camera)
    {
        RenderTexture? target = camera.targetTexture;
        // Cameras with their own target, captures included, leave a pending recording untouched;
        // the first main view takes it.
        recording = target == null && pendingRecording != null ? pendingRecording : null;
        PrepareShadows(camera, target == null);
        if (target != null)
        {
            RlRenderTexture rt = GpuTarget.Ensure(target, tracker);
            Raylib.BeginTextureMode(rt);
            DrawView(camera, 1f);
            Raylib.EndTextureMode();
            // Pixels are copied back only after texture mode has ended, since raylib flushes its
            // batched drawing there and the target is then complete.
            if (target.ReadBack is { } readBack)
            {
                GpuTarget.ReadBack(rt, readBack);
            }
        }
        else if (sceneTargetActive)
        {
            Raylib.BeginTextureMode(sceneTarget);
            DrawView(camera, sceneScale);
            Raylib.EndTextureMode();
        }
        else
        {
            DrawView(camera, 1f);
            // Restores the full viewport in framebuffer pixels, so a camera that covers part of
            // the window does not confine what is drawn next.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        cameras++;
        if (recording != null)
        {
            recording.Complete = true;
            pendingRecording = null;
            recording = null;
        }
    }

    public ICanvasPainter BeginCanvases()
    {
        if (sceneTargetActive)
        {
            // The 3D view was drawn smaller; stretch it over the window (render targets are stored bottom-up).
            Texture2D t = sceneTarget.Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        }
        if (PendingPhoto is { } photo)
        {
            PendingPhoto = null;
            PhotoTaken?.Invoke(photo, SaveScreenshot(photo));
        }
        painter.BeginFrame();
        return painter;
    }

    public void EndFrame()
    {
        painter.EndFrame();
        // Must come before DrawOverlay, which prints Stats, so the overlay shows this frame's
        // counts and not its own drawing.
        Stats = new RenderStats(drawCalls, triangles, cameras, statics.All.Count, lightsUsed);
        if (ShowOverlay)
        {
            DrawOverlay();
        }
        if (notice != null)
        {
            DrawNotice();
        }
        // Taken after overlay and notice, so both appear in the picture, and before EndDrawing
        // swaps the buffers. The request is cleared first, so a listener may set a new path for a
        // later frame.
        if (PendingScreenshot is { } path)
        {
            PendingScreenshot = null;
            bool ok = SaveScreenshot(path);
            ScreenshotTaken?.Invoke(path, ok);
        }
        inFrame = false;
        Raylib.EndDrawing();
    }

    /// <summary>Renders the camera into a new CPU texture (icons, previews); call between frames.</summary>
    public EngineTexture Capture(Camera camera, int width, int height)
    {
        // A camera with a target is drawn at full scale, so the capture ignores the resolution
        // setting. The finally block gives the camera its old target back and frees the GPU copy
        // even if drawing throws; the returned texture lives on the CPU.
        var rt = new RenderTexture(width, height) { ReadBack = new EngineTexture(width, height) { Name = $"capture of {camera.Name}" } };
        RenderTexture? saved = camera.targetTexture;
        camera.targetTexture = rt;
        try
        {
            RenderCamera(camera);
        }
        finally
        {
            camera.targetTexture = saved;
            (rt.BackendHandle as GpuTarget)?.Unload();
        }
        return rt.ReadBack;
    }

    public void Dispose()
    {
        // The window must still be open, as the unload calls need its graphics context.
        statics.Clear();
        tracker.UnloadAll();
        painter.Dispose();
        // An id of 0 means no scaled frame was ever prepared, so there is nothing to free.
        if (sceneTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(sceneTarget);
            sceneTarget = default;
        }
        UnloadShadowMap();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
    }

    internal Texture2D TextureFor(EngineTexture? texture) => texture == null ? white : GpuTexture.Ensure(texture, tracker);

    internal Texture2D TargetFor(RenderTexture rt) => GpuTarget.Ensure(rt, tracker).Texture;

    private void PrepareSceneTarget()
    {
        // Scales are held between 0.25 and 1, and from 0.999 up the scene is drawn straight to the
        // window, which saves the extra stretch.
        float scale = Mathf.Clamp(QualitySettings.Current.ResolutionScale, 0.25f, 1f);
        sceneTargetActive = scale < 0.999f;
        sceneScale = scale;
        if (!sceneTargetActive)
        {
            return;
        }
        // Sizes are truncated: a 1280x720 window at 0.5 gives 640x360. The minimum of 1 keeps the
        // target valid when the window reports a size of zero.
        int w = Math.Max(1, (int)(Raylib.GetScreenWidth() * scale));
        int h = Math.Max(1, (int)(Raylib.GetScreenHeight() * scale));
        // Reallocates only when the size differs, so a steady window and scale reuse one target.
        // The old one is freed first, as the struct holds the sole handle to it.
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
        {
            if (sceneTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(sceneTarget);
            }
            sceneTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(sceneTarget);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.EndTextureMode();
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            // The path is made absolute first, so a bare file name resolves to the working
            // directory. A root path has no parent, hence the check for null.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // Pending batched drawing (text above all) must reach the framebuffer first.
            Rlgl.DrawRenderBatchActive();
            // Copies the framebuffer into unmanaged memory, which the inner finally releases
            // whether or not the export succeeds.
            Image img = Raylib.LoadImageFromScreen();
            try
            {
                bool ok = Raylib.ExportImage(img, path);
                if (ok)
                {
                    Log.Info($"Screenshot saved: {path}");
                }
                else
                {
                    Log.Error($"Screenshot could not be written: {path}");
                }
                return ok;
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void DrawNotice()
    {
        // Expiry is checked when drawing, so no timer is needed; the expired text is dropped and
        // later frames skip this method.
        if (Raylib.GetTime() > noticeUntil)
        {
            notice = null;
            return;
        }
        int w = Raylib.GetScreenWidth();
        // Below the top row of a game screen's cards and buttons.
        var r = new Rect(w * 0.5f - 320f, Raylib.GetScreenHeight() - 150f - 44f, 640f, 44f);
        // EndFrame has already closed the canvases' painter pass, so the notice opens and closes
        // its own. At 1280x720 the box is 640 by 44 at x 320, y 526.
        painter.BeginFrame();
        painter.FillRect(r, new EngineColor(0.05f, 0.06f, 0.08f, 0.88f));
        painter.DrawText(notice!, r, 18f, EngineColor.white, TextAlign.MIDDLE_CENTER, false);
        painter.EndFrame();
    }

    private void DrawOverlay()
    {
        // Invariant formatting keeps the decimal point the same in every system language.
        string text = FormattableString.Invariant(
            $"{FrameMilliseconds:F2} ms  {Raylib.GetFPS()} fps\ndraws {Stats.DrawCalls}  tris {Stats.Triangles}\nstatic batches {Stats.StaticBatches}  lights {Stats.Lights}  cameras {Stats.Cameras}");
        var r = new Rect(8, Raylib.GetScreenHeight() - 8 - 62, 330, 62);
        painter.BeginFrame();
        painter.FillRect(r, new EngineColor(0f, 0f, 0f, 0.6f));
        painter.DrawText(text, new Rect(r.x + 6, r.y + 4, r.width - 12, r.height - 8), 15f, EngineColor.white, TextAlign.UPPER_LEFT, false);
        painter.EndFrame();
    }

    /// <summary>
    /// Clamps before scaling, as a cast from an out-of-range float would give a wrong byte, and
    /// adds 0.5 to round: 0.5 becomes 128, while 1 gives 255.5 and truncates to 255.
    /// </summary>
    internal static RlColor ToRl(EngineColor c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));
}
