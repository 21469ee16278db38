/*
 * Chooses between three runs: saved screenshots, the game benchmark, which is the default, and
 * with --lot a synthetic parking lot. For the lot, BuildLot supplies the same parts to RunEngine,
 * which makes scene objects of them, and to RunBare, which merges the static ones into one mesh.
 * CarMotion, Eye and Target are shared as well, so both sides show the same picture and a change
 * to one of them affects both. RunEngine, RunBare and a second RunEngine with sky open their
 * windows one after another.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Desktop.Rendering;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Color = Vela.Engine.Mathematics.Color;
using EngineMesh = Vela.Engine.Rendering.Mesh;
using Material = Vela.Engine.Rendering.Material;
using Transform = Vela.Engine.Core.Transform;

namespace Vela.Bench.Render;

/// <summary>
/// A parking lot (ground, 130 kerbs and walls, 30 parked cars of body and four wheels, one moving
/// car) drawn for a fixed number of frames through the engine's window host, then by a bare
/// raylib loop with the same shader and hand-merged scenery. Needs a display (Xvfb will do).
/// Prints the engine's fps, the bare loop's fps and their ratio (engine / bare; 1 is parity).
/// </summary>
public sealed partial class RenderBench : IBenchScenario
{
    /// <summary>
    /// Frames drawn before the clock starts, on the engine side and the bare side of the lot alike.
    /// </summary>
    private const int WARMUP = 30;

    public string Name => "render";

    public void Run(string[] args)
    {
        // The count is read from the first argument alone: "300 --lot" draws 300 frames, while
        // "--lot" in first place leaves the default of 600.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        // Without a display the scenario prints why and returns normally, so a run of all
        // scenarios carries on.
        if (!DesktopHost.CanOpenWindow(out string reason))
        {
            Console.WriteLine($"render: skipped ({reason})");
            return;
        }
        if (args.Length > 1 && args[0] == "shots")
        {
            RunShots(args[1]);
            return;
        }
        if (!args.Contains("--lot"))
        {
            RunGame(frames);
            return;
        }
        double engineFps = RunEngine(frames, sky: false);
        double bareFps = RunBare(frames);
        double skyFps = RunEngine(frames, sky: true);
        Console.WriteLine($"render frames: {frames}");
        Console.WriteLine(FormattableString.Invariant($"render engine fps: {engineFps:F1}"));
        Console.WriteLine(FormattableString.Invariant($"render bare fps: {bareFps:F1}"));
        Console.WriteLine(FormattableString.Invariant($"render ratio: {engineFps / bareFps:F3}"));
        Console.WriteLine(FormattableString.Invariant($"render engine with sky fps: {skyFps:F1}"));
        Console.WriteLine(FormattableString.Invariant($"render sky ratio: {skyFps / engineFps:F3}"));
    }

    /// <summary>
    /// Local is the part's place in the world, for the moving car before CarMotion is applied.
    /// Static decides whether RunBare merges the part and whether RunEngine marks its renderer as
    /// static.
    /// </summary>
    private sealed record Part(EngineMesh Mesh, Matrix4x4 Local, Color Color, bool Static);

    /// <summary>The lot as parts in world space; the last five parts are the moving car (body and wheels).</summary>
    private static List<Part> BuildLot()
    {
        var parts = new List<Part>();
        EngineMesh ground = MeshBuilder.Plane(new Vector2(120f, 120f), null, 4);
        parts.Add(new Part(ground, Matrix4x4.Identity, new Color(0.35f, 0.36f, 0.38f), true));
        EngineMesh kerb = MeshBuilder.Box(new Vector3(0.3f, 0.2f, 5f));
        for (int i = 0; i < 130; i++)
        {
            // Five rows of 26 kerbs: i = 27 is column 1 of row 1, at x = -41.5 and z = -22.
            float x = -45f + (i % 26) * 3.5f, z = -40f + (i / 26) * 18f;
            parts.Add(new Part(kerb, Matrix4x4.CreateTranslation(x, 0.1f, z), new Color(0.8f, 0.8f, 0.75f), true));
        }
        EngineMesh body = new MeshBuilder().AddRoundedBox(new Vector3(0f, 0.65f, 0f), new Vector3(1.8f, 0.6f, 4.2f), 0.15f, 2)
            .AddBox(new Vector3(0f, 1.2f, -0.2f), new Vector3(1.5f, 0.5f, 2f)).ToMesh("body");
        EngineMesh wheel = MeshBuilder.Wheel(0.36f, 0.26f, Axis.X, 10);
        for (int c = 0; c <= 30; c++)
        {
            bool moving = c == 30;
            // Parked cars stand in two rows of 15: c = 16 is the second car of the second row, at
            // x = -37.7 and z = 8. Car 30 is the moving one.
            float x = moving ? 0f : -44f + (c % 15) * 6.3f, z = moving ? -8f : (c < 15 ? -30f : 8f);
            Matrix4x4 car = Matrix4x4.CreateTranslation(x, 0f, z);
            // The remainders by 3 and 2 give six body colours; c = 5 gets (0.8, 0.3, 0.4).
            parts.Add(new Part(body, car, new Color(0.2f + c % 3 * 0.3f, 0.3f, 0.8f - c % 2 * 0.4f), !moving));
            foreach ((float wx, float wz) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
            {
                // System.Numerics applies the left matrix first, so the wheel is offset from the
                // car's centre and then moved with the car. For car 0 the first wheel ends at
                // (-44.85, 0.36, -28.65).
                parts.Add(new Part(wheel, Matrix4x4.CreateTranslation(wx, 0.36f, wz) * car, Color.white, !moving));
            }
        }
        return parts;
    }

    /// <summary>
    /// The car starts at z = -8, so turning about the origin first makes it circle at radius 8, and
    /// the sine then swings that circle 10 units either way along x. The result depends on the
    /// frame number alone, which lets both sides repeat the same path.
    /// </summary>
    private static Matrix4x4 CarMotion(int frame) => Matrix4x4.CreateRotationY(frame * 0.01f) * Matrix4x4.CreateTranslation(MathF.Sin(frame * 0.02f) * 10f, 0f, 0f);

    private static readonly Vector3 Eye = new(0f, 14f, -38f);
    private static readonly Vector3 Target = new(0f, 0f, 0f);

    /// <summary>
    /// Moves the car's parts and times the engine run. Moving and Locals are parallel arrays: entry
    /// i of one belongs to entry i of the other.
    /// </summary>
    private sealed class Clocker : Behaviour
    {
        public int Frames;
        public int Measured;
        public Transform[] Moving = [];
        public Matrix4x4[] Locals = [];
        public readonly Stopwatch Watch = new();

        protected internal override void OnFrame()
        {
            Frames++;
            Matrix4x4 motion = CarMotion(Frames);
            for (int i = 0; i < Moving.Length; i++)
            {
                // Computed from the starting matrix every frame, not from the last pose, so
                // rounding errors do not build up.
                Matrix4x4 m = Locals[i] * motion;
                Moving[i].SetPositionAndRotation(m.Translation, Quaternion.CreateFromRotationMatrix(m));
            }
            // Frames counts from 1, so for 600 measured frames the watch runs from frame 30 to
            // frame 630, exactly 600 intervals.
            if (Frames == WARMUP)
            {
                Watch.Start();
            }
            else if (Frames == WARMUP + Measured)
            {
                Watch.Stop();
            }
        }
    }

    private static double RunEngine(int frames, bool sky)
    {
        Clocker? clock = null;
        // The one extra frame lets the loop reach the frame on which Clocker stops its watch.
        var host = new DesktopHost(new DesktopHostOptions { Vsync = false, TargetFps = 0, MaxFrames = WARMUP + frames + 1, Multisampling = false });
        // The callback builds the scene when it is loaded, and only then is clock assigned. The
        // two variants have different names because both are registered in the same process.
        Scenes.Register(-1, sky ? "render bench sky" : "render bench", _ =>
        {
            var camObj = new SceneObject("camera") { Tag = Camera.MAIN_CAMERA_TAG };
            Camera cam = camObj.AddComponent<Camera>();
            // The baseline clears to a flat colour; so does the engine here (the sky gradient is measured apart).
            cam.clearFlags = sky ? CameraClear.SKY : CameraClear.COLOR;
            camObj.Transform.Position = Eye;
            camObj.Transform.LookAt(Target);
            var sun = new SceneObject("sun");
            sun.AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
            var moving = new List<Transform>();
            var locals = new List<Matrix4x4>();
            var materials = new Dictionary<Color, Material>();
            foreach (Part p in BuildLot())
            {
                var o = new SceneObject("part");
                MeshRenderer r = o.AddComponent<MeshRenderer>();
                r.mesh = p.Mesh;
                // Parts of equal colour share one material, so the number of materials follows the
                // number of colours and not the number of parts.
                if (!materials.TryGetValue(p.Color, out Material? m))
                {
                    m = new Material(ShaderKind.LIT, p.Color);
                    materials[p.Color] = m;
                }
                r.sharedMaterial = m;
                r.IsStatic = p.Static;
                // Position and rotation are enough to carry the matrix over, since BuildLot's
                // matrices hold no scale.
                o.Transform.SetPositionAndRotation(p.Local.Translation, Quaternion.CreateFromRotationMatrix(p.Local));
                if (!p.Static)
                {
                    moving.Add(o.Transform);
                    locals.Add(p.Local);
                }
            }
            clock = camObj.AddComponent<Clocker>();
            clock.Measured = frames;
            clock.Moving = moving.ToArray();
            clock.Locals = locals.ToArray();
        });
        void Load(DesktopHost h) => Scenes.Load(sky ? "render bench sky" : "render bench");
        DesktopHost.HostSetup += Load;
        try
        {
            host.Run();
        }
        finally
        {
            DesktopHost.HostSetup -= Load;
        }
        // Gives 0 instead of dividing by zero when the scene was not built or the watch did not
        // run.
        return clock == null || clock.Watch.Elapsed.TotalSeconds <= 0 ? 0 : frames / clock.Watch.Elapsed.TotalSeconds;
    }

    /// <summary>The baseline: raylib by hand, scenery merged by hand into one mesh, the moving car per part.</summary>
    private static unsafe double RunBare(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "render baseline");
        Raylib.SetTargetFPS(0);
        var tracker = new GpuResourceTracker();
        try
        {
            // The shader can be loaded only after InitWindow, which creates the graphics context.
            // It is the engine's own lit shader, so the comparison is about the drawing around it.
            Shader shader = Raylib.LoadShaderFromMemory(Shaders.LIT_VERTEX, Shaders.LIT_FRAGMENT);
            // DrawMesh sends the model and normal matrices to the locations stored in Locs, so
            // they must point at this shader's own uniforms.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            // Sun, ambient light and eye do not change during the run, so these uniforms are set
            // once, outside the loop.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDir"), Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(0.4f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), Eye, ShaderUniformDataType.Vec3);
            Raylib_cs.Material material = Raylib.LoadMaterialDefault();
            material.Shader = shader;

            List<Part> parts = BuildLot();
            var merged = new MeshBuilder();
            var moving = new List<(GpuMesh Mesh, Matrix4x4 Local, Raylib_cs.Color Color)>();
            foreach (Part p in parts)
            {
                if (p.Static)
                {
                    // Append takes the transform and colour along, so the merged scenery is later
                    // drawn with an identity matrix and a white material.
                    merged.Append(p.Mesh, p.Local, p.Color);
                }
                else
                {
                    moving.Add((GpuMesh.Ensure(p.Mesh, tracker)!, p.Local, RaylibRenderBackend.ToRl(p.Color)));
                }
            }
            EngineMesh scenery = merged.ToMesh("scenery");
            GpuMesh sceneryGpu = GpuMesh.Ensure(scenery, tracker)!;

            float aspect = 1280f / 720f;
            Matrix4x4 view = Matrix4x4.CreateLookAtLeftHanded(Eye, Target, Rotations.Up);
            Matrix4x4 projection = Vela.Engine.Rendering.Camera.Perspective(60f, aspect, 0.3f, 320f);
            var watch = new Stopwatch();
            // Frames are numbered from 1 as in Clocker, so CarMotion gets the same values. The
            // watch starts as frame 31 begins and the loop ends after frame 630 for a count of
            // 600.
            for (int frame = 1; frame <= WARMUP + frames && !Raylib.WindowShouldClose(); frame++)
            {
                if (frame == WARMUP + 1)
                {
                    watch.Start();
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 220, 255));
                Rlgl.DrawRenderBatchActive();
                // System.Numerics matrices are laid out for row vectors and raylib expects the
                // transpose, hence the swap here and for the car's world matrix.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
                Rlgl.EnableDepthTest();
                // Reset to white every frame because the loop over the moving parts leaves the
                // last part's colour in the material, which would tint the scenery.
                material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
                foreach (Raylib_cs.Mesh chunk in sceneryGpu.Chunks)
                {
                    Raylib.DrawMesh(chunk, material, Matrix4x4.Identity);
                }
                Matrix4x4 motion = CarMotion(frame);
                foreach ((GpuMesh mesh, Matrix4x4 local, Raylib_cs.Color color) in moving)
                {
                    material.Maps[0].Color = color;
                    Matrix4x4 world = Matrix4x4.Transpose(local * motion);
                    foreach (Raylib_cs.Mesh chunk in mesh.Chunks)
                    {
                        Raylib.DrawMesh(chunk, material, world);
                    }
                }
                // Flushes batched drawing while the depth test is still on, before the state
                // changes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Raylib.EndDrawing();
            }
            watch.Stop();
            Raylib.UnloadShader(shader);
            return frames / watch.Elapsed.TotalSeconds;
        }
        finally
        {
            // The GPU meshes must be released while the window's graphics context still exists, so
            // this comes before CloseWindow, also when the run throws.
            tracker.UnloadAll();
            Raylib.CloseWindow();
        }
    }
}
