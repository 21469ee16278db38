/*
 * Times two menu scenes in two ways: RunEngine plays a scene through DesktopHost while a Clocker
 * component counts its frames, and RunBare then opens a raylib window and draws the same content
 * by hand. The two halves are joined by a Snapshot, which Capture takes from the live scene right
 * after the last measured frame, with a Recorder in place of the canvas painter. RunBare needs
 * that snapshot, so the engine run has to come first. The UI is recorded as simplified items, so
 * the baseline repeats their places and colours but not sprite slicing, clips or text wrapping.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Desktop.Rendering;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.Storage;
using Color = Vela.Engine.Mathematics.Color;
using EngineMesh = Vela.Engine.Rendering.Mesh;
using Material = Vela.Engine.Rendering.Material;
using Rect = Vela.Engine.Mathematics.Rect;

namespace Vela.Bench.Menu;

/// <summary>
/// Frames of the main menu and of the garage through the window host, against a bare raylib loop
/// that draws the same meshes (scenery merged by hand, as the engine merges it) and the same UI
/// rectangles, texts and pictures, captured from the engine's last frame. Needs a display (Xvfb at
/// 1280x720). Prints each scene's frame times and "menu render ratio" (engine / bare frame time
/// over both scenes; 1 is parity).
/// </summary>
public sealed class MenuFrameBench : IBenchScenario
{
    // Past the staged build, the fades and the garage's camera glide.
    private const int WARMUP = 150;

    public string Name => "menu-frame";

    /// <summary>
    /// An optional first argument gives the measured frames per run; one that is missing or not a
    /// whole number means 600. With zero, Clocker never reaches its capture and RunEngine throws.
    /// </summary>
    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        if (!DesktopHost.CanOpenWindow(out string reason))
        {
            Console.WriteLine($"menu-frame: skipped ({reason})");
            return;
        }
        double engineTotal = 0, bareTotal = 0;
        foreach (VelaScene scene in new[] { VelaScene.MAIN_MENU, VelaScene.GARAGE })
        {
            (double engineMs, Snapshot snap) = RunEngine(scene, frames);
            double bareMs = RunBare(snap, frames);
            string key = scene == VelaScene.MAIN_MENU ? "main" : "garage";
            Console.WriteLine(FormattableString.Invariant($"menu {key} meshes: {snap.Parts.Count} ({snap.Parts.Count(p => p.Static)} static), ui items: {snap.Ui.Count}"));
            Console.WriteLine(FormattableString.Invariant($"menu {key} engine ms: {engineMs:F3}"));
            Console.WriteLine(FormattableString.Invariant($"menu {key} bare ms: {bareMs:F3}"));
            Console.WriteLine(FormattableString.Invariant($"menu {key} ratio: {engineMs / bareMs:F3}"));
            engineTotal += engineMs;
            bareTotal += bareMs;
        }
        Console.WriteLine($"menu frames: {frames}");
        // A ratio of sums, so the slower scene weighs more: engine 2 and 4 ms against bare 1 and 4
        // ms gives 6 / 5 = 1.2, not the 1.5 that averaging the two ratios would give.
        Console.WriteLine(FormattableString.Invariant($"menu render ratio: {engineTotal / bareTotal:F3}"));
    }

    // ---- what the engine drew ----

    private sealed record Part(EngineMesh Mesh, Matrix4x4 World, Color Color, bool Static, bool Transparent);

    private enum UiKind
    {
        RECT,
        ROUNDED,
        OUTLINE,
        SPRITE,
        TEXT,
    }

    /// <summary>
    /// Size depends on the kind: corner radius for ROUNDED, line thickness for OUTLINE, font size
    /// for TEXT; the others leave it 0. Text is set only for TEXT and Sprite only for SPRITE, and
    /// DrawUi relies on both being there.
    /// </summary>
    private sealed record UiItem(UiKind Kind, Rect Rect, Color Color, float Size = 0f, string? Text = null, Sprite? Sprite = null, TextAlign Align = TextAlign.MIDDLE_CENTER);

    private sealed class Snapshot
    {
        public List<Part> Parts = [];
        public List<UiItem> Ui = [];
        public Matrix4x4 View;
        public Matrix4x4 Projection;
        public Vector3 Eye;

        /// <summary>The camera cleared to the sky gradient (top, horizon, ground), which the baseline draws too.</summary>
        public (Color Top, Color Horizon, Color Ground)? Sky;

        /// <summary>The lamps the engine lights the view with (nearest first, as many as the quality level takes) and the fog.</summary>
        public List<(Vector4 Position, Vector4 Colour)> Lamps = [];
        public (bool On, Color Colour, float Start, float End) Fog;
    }

    /// <summary>Writes down what the canvases paint instead of painting it.</summary>
    private sealed class Recorder(List<UiItem> items) : ICanvasPainter
    {
        public int ScreenWidth => 1280;

        public int ScreenHeight => 720;

        public void FillRect(Rect rect, Color color) => items.Add(new UiItem(UiKind.RECT, rect, color));

        public void FillRoundedRect(Rect rect, float radius, Color color) => items.Add(new UiItem(UiKind.ROUNDED, rect, color, radius));

        public void DrawRectOutline(Rect rect, float thickness, Color color) => items.Add(new UiItem(UiKind.OUTLINE, rect, color, thickness));

        public void DrawSprite(Sprite sprite, Rect rect, Color tint, float rotationDegrees = 0f) => items.Add(new UiItem(UiKind.SPRITE, rect, tint, Sprite: sprite));

        /// <summary>
        /// Sliced and partly filled sprites are recorded as one whole picture stretched over the
        /// rectangle; border scale, fill method and amount are dropped.
        /// </summary>
        public void DrawSpriteSliced(Sprite sprite, Rect rect, Color tint, float borderScale = 1f) => DrawSprite(sprite, rect, tint);

        public void DrawSpriteFilled(Sprite sprite, Rect rect, Color tint, FillMethod method, float amount, bool reverse) => DrawSprite(sprite, rect, tint);

        /// <summary>
        /// Becomes a flat rectangle in the tint colour, as a UiItem has no place for a render
        /// texture.
        /// </summary>
        public void DrawRenderTexture(RenderTexture texture, Rect rect, Color tint, bool mirrorX = false) => items.Add(new UiItem(UiKind.RECT, rect, tint));

        public void DrawText(string text, Rect rect, float fontSize, Color color, TextAlign align, bool wrap) =>
            items.Add(new UiItem(UiKind.TEXT, rect, color, fontSize, text, Align: align));

        /// <summary>
        /// An estimate from the character count, with no font needed: 10 characters at size 20
        /// measure 110 by 24. maxWidth plays no part, so the height is that of one line.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize, float maxWidth = 0f) => new(text.Length * fontSize * 0.55f, fontSize * 1.2f);

        public void PushClip(Rect rect)
        {
        }

        public void PopClip()
        {
        }
    }

    /// <summary>
    /// Counts frames from the start of the host, across the scene load. RunEngine sets Measured
    /// during setup and reads Watch and Snap after the host has stopped.
    /// </summary>
    private sealed class Clocker : Behaviour
    {
        public int Frames;
        public int Measured;
        public readonly Stopwatch Watch = new();
        public Snapshot? Snap;

        protected internal override void OnAfterFrame()
        {
            Frames++;
            // The watch starts at the end of frame 150 and, with 600 measured, stops at the end of
            // frame 750, so it spans frames 151 to 750.
            if (Frames == WARMUP)
            {
                Watch.Start();
            }
            else if (Frames == WARMUP + Measured)
            {
                Watch.Stop();
                // Taken after the watch has stopped, so that the cost of capturing is not in the
                // measured time, and while the scene is still loaded.
                Snap = Capture();
            }
        }
    }

    private static Snapshot Capture()
    {
        var snap = new Snapshot();
        foreach (MeshRenderer r in SceneObject.FindAllOfType<MeshRenderer>())
        {
            if (r.mesh == null || !r.IsActiveAndEnabled)
            {
                continue;
            }
            Material? m = r.sharedMaterial;
            snap.Parts.Add(new Part(r.mesh, r.Transform.LocalToWorld, m?.color ?? Color.white, r.IsStatic, m?.IsTransparent == true));
        }
        if (Camera.Main is { } cam)
        {
            snap.View = cam.worldToCameraMatrix;
            snap.Projection = cam.projectionMatrix;
            snap.Eye = cam.Transform.Position;
            SceneLighting env = SceneLighting.For(Scenes.Active);
            if (cam.clearFlags == CameraClear.SKY)
            {
                snap.Sky = (env.SkyTopColor, env.SkyHorizonColor, env.SkyGroundColor);
            }
            snap.Fog = (env.FogEnabled, env.FogColor, env.FogStart, env.FogEnd);
            // Detail 0 or less takes 2 lamps, 1 takes 4, 2 takes 6 and anything higher 8, capped
            // by MAX_LIGHTS.
            int max = Math.Min(Shaders.MAX_LIGHTS, QualitySettings.Current.LightDetail switch { <= 0 => 2, 1 => 4, 2 => 6, _ => 8 });
            Vector3 eye = cam.Transform.Position;
            // Sorted by distance to the edge of each lamp's reach, not to the lamp: one 10 away
            // with range 8 scores 2 and goes before one 5 away with range 1, which scores 4.
            // Directional lights are left out; RunBare sets a fixed sun instead.
            snap.Lamps = Light.All.Where(l => l.type != LightType.DIRECTIONAL && l.intensity > 0f)
                .OrderBy(l => Vector3.Distance(eye, l.Transform.Position) - l.range)
                .Take(max)
                .Select(l => (new Vector4(l.Transform.Position, l.range), new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, -1f)))
                .ToList();
        }
        // Runs the canvases' painting against the recorder, which fills snap.Ui in painting order;
        // RunBare keeps that order so that overlaps come out the same.
        CanvasPainting.PaintAll(new Recorder(snap.Ui));
        return snap;
    }

    private static (double Ms, Snapshot Snap) RunEngine(VelaScene scene, int frames)
    {
        Clocker? clock = null;
        // No vsync and no frame cap, or the time would show the display's rate and not the work.
        // The 2 extra frames leave room past the frame in which Clocker captures.
        var host = new DesktopHost(new DesktopHostOptions { Vsync = false, TargetFps = 0, MaxFrames = WARMUP + frames + 2, Multisampling = false });
        void Start(DesktopHost h)
        {
            ProfileStore.UseInMemory();
            PlayerInfo.MenuTutorialViewed = true;
            PlayerInfo.GarageTutorialViewed = true;
            GameContent.Register();
            var counter = new SceneObject("Bench Clock");
            clock = counter.AddComponent<Clocker>();
            clock.Measured = frames;
            // Must come before the load, so that the counter outlives the change of scene.
            SceneObject.KeepAcrossScenes(counter);
            Scenes.Load((int)scene);
        }
        DesktopHost.HostSetup += Start;
        try
        {
            host.Run();
        }
        finally
        {
            // The event is static: a handler left on it would run again in the next scene's host
            // and load this scene there.
            DesktopHost.HostSetup -= Start;
        }
        if (clock?.Snap == null || clock.Watch.Elapsed.TotalSeconds <= 0)
        {
            throw new InvalidOperationException("the engine run did not reach its measured frames");
        }
        return (clock.Watch.Elapsed.TotalMilliseconds / frames, clock.Snap);
    }

    // ---- the same by hand ----

    private static unsafe double RunBare(Snapshot snap, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "menu baseline");
        Raylib.SetTargetFPS(0);
        var tracker = new GpuResourceTracker();
        var fonts = new Dictionary<int, Font>();
        try
        {
            Shader shader = Raylib.LoadShaderFromMemory(Shaders.LIT_VERTEX, Shaders.LIT_FRAGMENT);
            // DrawMesh sends the model and normal matrices through these two slots, so they must
            // point at this shader's uniforms.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            // Sun and ambient are fixed values, not taken from the scene; the eye, lamps and fog
            // come from the snapshot.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDir"), Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.4f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), snap.Eye, ShaderUniformDataType.Vec3);
            int lamps = snap.Lamps.Count;
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightCount"), lamps, ShaderUniformDataType.Int);
            if (lamps > 0)
            {
                Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightPos"), snap.Lamps.Select(l => l.Position).ToArray(), ShaderUniformDataType.Vec4, lamps);
                Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightDir"), Enumerable.Repeat(new Vector4(0f, -1f, 0f, 0f), lamps).ToArray(), ShaderUniformDataType.Vec4, lamps);
                Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightColor"), snap.Lamps.Select(l => l.Colour).ToArray(), ShaderUniformDataType.Vec4, lamps);
            }
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogOn"), snap.Fog.On ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), new Vector3(snap.Fog.Colour.r, snap.Fog.Colour.g, snap.Fog.Colour.b), ShaderUniformDataType.Vec3);
            // Keeps the end at least 0.01 past the start, so the fog range never has zero width:
            // start and end both 10 become 10 and 10.01.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(snap.Fog.Start, MathF.Max(snap.Fog.End, snap.Fog.Start + 0.01f)), ShaderUniformDataType.Vec2);
            Raylib_cs.Material material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            Shader sky = Raylib.LoadShaderFromMemory(Shaders.SKY_VERTEX, Shaders.SKY_FRAGMENT);
            Matrix4x4.Invert(snap.View * snap.Projection, out Matrix4x4 invViewProjection);

            var merged = new MeshBuilder();
            var moving = new List<(GpuMesh Mesh, Matrix4x4 World, Raylib_cs.Color Color, bool Transparent)>();
            foreach (Part p in snap.Parts)
            {
                if (p.Static)
                {
                    // World matrix and colour are baked into the merged mesh, which is why it is
                    // later drawn with the identity matrix and a white tint.
                    merged.Append(p.Mesh, p.World, p.Color);
                }
                else if (GpuMesh.Ensure(p.Mesh, tracker) is { } gpu)
                {
                    // Raylib's matrices are the transpose of System.Numerics ones. Converting once
                    // here keeps the cost out of the timed loop.
                    moving.Add((gpu, Matrix4x4.Transpose(p.World), RaylibRenderBackend.ToRl(p.Color), p.Transparent));
                }
            }
            // Opaque before transparent, because a blended surface needs what lies behind it to be
            // drawn already.
            moving.Sort((a, b) => a.Transparent.CompareTo(b.Transparent));
            GpuMesh? scenery = merged.VertexCount > 0 ? GpuMesh.Ensure(merged.ToMesh("scenery"), tracker) : null;

            string fontPath = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
            Font FontFor(float size)
            {
                int px = Math.Max(10, (int)MathF.Ceiling(size));
                if (!fonts.TryGetValue(px, out Font font))
                {
                    font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, px, null, 0) : Raylib.GetFontDefault();
                    fonts[px] = font;
                }
                return font;
            }
            var textures = new Dictionary<Sprite, Texture2D>();
            // Loads each font size and texture up front, so the timed frames do no loading and the
            // texture lookup in DrawUi finds every sprite.
            foreach (UiItem item in snap.Ui)
            {
                if (item.Kind == UiKind.TEXT)
                {
                    FontFor(item.Size);
                }
                else if (item.Sprite is { } s && !textures.ContainsKey(s))
                {
                    textures[s] = GpuTexture.Ensure(s.Texture, tracker);
                }
            }

            var watch = new Stopwatch();
            for (int frame = 1; frame <= 30 + frames && !Raylib.WindowShouldClose(); frame++)
            {
                // The first 30 frames are not timed; the watch runs from frame 31 to frame 30 +
                // frames.
                if (frame == 31)
                {
                    watch.Start();
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 36, 255));
                if (snap.Sky is { } gradient)
                {
                    DrawSky(sky, invViewProjection, gradient);
                }
                // Flushes what raylib has queued, since queued vertices are drawn with the
                // matrices in force at the flush and not those at the time of the call.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(snap.Projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(snap.View));
                Rlgl.EnableDepthTest();
                if (scenery != null)
                {
                    material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                    foreach (Raylib_cs.Mesh chunk in scenery.Chunks)
                    {
                        Raylib.DrawMesh(chunk, material, Matrix4x4.Identity);
                    }
                }
                foreach ((GpuMesh mesh, Matrix4x4 world, Raylib_cs.Color color, _) in moving)
                {
                    material.Maps[0].Color = color;
                    foreach (Raylib_cs.Mesh chunk in mesh.Chunks)
                    {
                        Raylib.DrawMesh(chunk, material, world);
                    }
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                foreach (UiItem item in snap.Ui)
                {
                    DrawUi(item, FontFor, textures);
                }
                Raylib.EndDrawing();
            }
            watch.Stop();
            Raylib.UnloadShader(shader);
            Raylib.UnloadShader(sky);
            return watch.Elapsed.TotalMilliseconds / frames;
        }
        finally
        {
            // Fonts, meshes and textures are freed before the window closes, as raylib needs its
            // graphics context for that.
            foreach (Font font in fonts.Values)
            {
                Raylib.UnloadFont(font);
            }
            tracker.UnloadAll();
            Raylib.CloseWindow();
        }
    }

    private static void DrawSky(Shader sky, Matrix4x4 invViewProjection, (Color Top, Color Horizon, Color Ground) c)
    {
        Raylib.BeginShaderMode(sky);
        Raylib.SetShaderValueMatrix(sky, Raylib.GetShaderLocation(sky, "invViewProj"), GlSpace.ToRaylib(invViewProjection));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "skyTop"), new Vector3(c.Top.r, c.Top.g, c.Top.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "skyHorizon"), new Vector3(c.Horizon.r, c.Horizon.g, c.Horizon.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "skyGround"), new Vector3(c.Ground.r, c.Ground.g, c.Ground.b), ShaderUniformDataType.Vec3);
        // The sky must not take part in depth, or it could hide the meshes; the caller turns the
        // test on again.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        // Ending the shader mode draws the queued quad, so culling may only come back on after it.
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawUi(UiItem item, Func<float, Font> fontFor, Dictionary<Sprite, Texture2D> textures)
    {
        // Engine rectangles measure y up from the bottom, raylib down from the top: y 20 with
        // height 30 has yMax 50 and lands at 670.
        var r = new Rectangle(item.Rect.x, 720f - item.Rect.yMax, item.Rect.width, item.Rect.height);
        Raylib_cs.Color c = RaylibRenderBackend.ToRl(item.Color);
        switch (item.Kind)
        {
            case UiKind.RECT:
                Raylib.DrawRectangleRec(r, c);
                break;
            case UiKind.ROUNDED:
                float shortest = MathF.Min(r.Width, r.Height);
                // Raylib wants the radius as a share of half the shorter side: radius 10 on 100 by
                // 40 gives 2 * 10 / 40 = 0.5. An empty rectangle gives 0 and avoids dividing by
                // zero.
                float roundness = shortest > 0f ? Math.Clamp(2f * item.Size / shortest, 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(r, roundness, Math.Clamp((int)(item.Size / 2f), 4, 16), c);
                break;
            case UiKind.OUTLINE:
                Raylib.DrawRectangleLinesEx(r, item.Size, c);
                break;
            case UiKind.SPRITE:
                Texture2D tex = textures[item.Sprite!];
                Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height), r, Vector2.Zero, 0f, c);
                break;
            case UiKind.TEXT:
                Font font = fontFor(item.Size);
                Vector2 size = Raylib.MeasureTextEx(font, item.Text!, item.Size, 0f);
                // In a box 200 wide, text 80 wide starts 60 in when centred, 120 in when
                // right-aligned and at the left edge otherwise. Only the horizontal part of the
                // alignment is used; the text is centred vertically in every case.
                float x = item.Align is TextAlign.MIDDLE_CENTER or TextAlign.UPPER_CENTER or TextAlign.LOWER_CENTER ? r.X + (r.Width - size.X) / 2f
                    : item.Align is TextAlign.MIDDLE_RIGHT or TextAlign.UPPER_RIGHT or TextAlign.LOWER_RIGHT ? r.X + r.Width - size.X : r.X;
                Raylib.DrawTextEx(font, item.Text!, new Vector2(MathF.Round(x), MathF.Round(r.Y + (r.Height - size.Y) / 2f)), item.Size, 0f, c);
                break;
        }
    }
}
