/*
 * Measures the game's frame time against a replay of its own draws. RunGame opens a DesktopHost
 * whose setup handler adds a GameDriver and loads level 1; from then on the host's calls to
 * OnFrame push the driver through warm-up, recording and the timed blocks. Advance stores the
 * medians in Results, then moves from level 1 to the night level or, after that one, sets Done so
 * that OnFrame asks the host to quit. RunGame prints the results once the host has returned.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Desktop.Rendering;
using Vela.Engine.Rendering;
using Vela.Engine.Storage;

namespace Vela.Bench.Render;

/// <summary>
/// The real game: level 1 and a night level (the player's car, parked cars, scenery, HUD, sun
/// shadows on the highest quality) drawn by the game for a number of frames; then one frame's main
/// view is recorded and replayed by a bare raylib loop in the same window, with the backend's own
/// meshes, program, textures and depth map, so both sides send the same draws. The bare side leaves
/// out the HUD, the sky and all game logic, so the ratio is an upper bound on the renderer's cost.
/// The shadow cost is level 1's frame time with sun shadows over the same level and quality with
/// them switched off. Each side is timed in several blocks taken in turns, and the medians compared.
/// </summary>
public sealed partial class RenderBench
{
    /// <summary>
    /// Frames let pass after a scene load before one is recorded, so loading and first-use work
    /// stay out of the recording and the timings.
    /// </summary>
    private const int GAME_WARMUP = 240;
    /// <summary>
    /// Level indices start at zero, so 8 is the ninth level; the night screenshots use the same
    /// constant and are named level09.
    /// </summary>
    private const int NIGHT_LEVEL_INDEX = 8;

    /// <summary>Timed blocks per side, taken in turns so a change in the machine's load falls on both sides alike.</summary>
    private const int BLOCKS = 5;

    /// <summary>
    /// Untimed frames at the start of a game block. They keep the shadow switch made in Restart,
    /// and the long host frame in which a bare block ran, out of the measurement.
    /// </summary>
    private const int SETTLE = 5;

    private enum Side
    {
        GAME,
        GAME_NO_SHADOWS,
        BARE,
    }

    /// <summary>
    /// A state machine advanced once per host frame. While recorded is false it warms up and
    /// records; after that, round and turn say which block is being timed. The night level goes
    /// through the same states again with night set.
    /// </summary>
    private sealed class GameDriver : Behaviour
    {
        public int Frames;
        public RaylibRenderBackend? Backend;
        public readonly Dictionary<string, double> Results = [];
        private readonly Stopwatch watch = new();
        private readonly DrawRecording recording = new();
        /// <summary>
        /// Milliseconds per frame, one entry per finished block; emptied after level 1 so that its
        /// times do not enter the night medians.
        /// </summary>
        private readonly Dictionary<Side, List<double>> blocks = new() { [Side.GAME] = [], [Side.GAME_NO_SHADOWS] = [], [Side.BARE] = [] };
        public bool Done;
        public Action? Quit;

        private bool night;
        private int frame;
        /// <summary>
        /// Value of frame when the current warm-up or block began. The frame counter itself is not
        /// reset, so positions within a phase are differences from this.
        /// </summary>
        private int phaseStart;
        private bool recorded;
        private int round;
        private int turn;

        protected internal override void OnFrame()
        {
            if (Backend == null || Done)
            {
                return;
            }
            Tick();
            // Done is tested again because Tick may just have set it; the guard at the top then
            // stops later frames from calling Quit a second time.
            if (Done)
            {
                Quit?.Invoke();
            }
        }

        /// <summary>
        /// The requested frames are split over the blocks: 600 gives 5 blocks of 120. The floor of
        /// 10 keeps a small or zero request from dividing by zero in the per-frame averages.
        /// </summary>
        private int BlockFrames => Math.Max(10, Frames / BLOCKS);

        // The turns of one round: the game, the bare replay, and on level 1 the game without sun shadows.
        private Side TurnSide => turn switch { 0 => Side.GAME, 1 => Side.BARE, _ => Side.GAME_NO_SHADOWS };

        private int Turns => night ? 2 : 3;

        private void Tick()
        {
            frame++;
            if (!recorded)
            {
                int t = frame - phaseStart;
                if (t < GAME_WARMUP)
                {
                    return;
                }
                if (t == GAME_WARMUP)
                {
                    // Recording is only requested here; the following frames poll Complete, and
                    // the timed blocks start once it is true.
                    Backend!.Record(recording);
                }
                else if (recording.Complete)
                {
                    recorded = true;
                    Restart();
                }
                return;
            }
            Side side = TurnSide;
            if (side == Side.BARE)
            {
                // The whole bare block, its own warm-up included, runs inside this one OnFrame
                // call, so it takes a single host frame and needs no settling.
                blocks[Side.BARE].Add(Bare(recording, BlockFrames));
                Advance();
                return;
            }
            int b = frame - phaseStart;
            // The watch runs from frame 5 to frame 5 + BlockFrames of the block, which spans
            // exactly BlockFrames frame intervals: 5 to 125 for a block of 120.
            if (b == SETTLE)
            {
                watch.Restart();
            }
            else if (b == SETTLE + BlockFrames)
            {
                watch.Stop();
                blocks[side].Add(watch.Elapsed.TotalMilliseconds / BlockFrames);
                Advance();
            }
        }

        private void Restart()
        {
            phaseStart = frame;
            // Set at the start of a block, before its settling frames, so the timed part runs
            // wholly with or without sun shadows.
            Backend!.SunShadowsAllowed = TurnSide != Side.GAME_NO_SHADOWS;
        }

        /// <summary>
        /// Moves to the next turn, and to the next round after the last turn. Once five rounds are
        /// done it writes the medians under "level" or "night" keys, which RunGame reads back by
        /// the same strings.
        /// </summary>
        private void Advance()
        {
            turn++;
            if (turn == Turns)
            {
                turn = 0;
                round++;
            }
            if (round < BLOCKS)
            {
                Restart();
                return;
            }
            string key = night ? "night" : "level";
            Results[key] = Median(blocks[Side.GAME]);
            Results[key + " bare"] = Median(blocks[Side.BARE]);
            Results[key + " bare draws"] = recording.DrawCount;
            if (!night)
            {
                Results["level no shadows"] = Median(blocks[Side.GAME_NO_SHADOWS]);
            }
            foreach (List<double> list in blocks.Values)
            {
                list.Clear();
            }
            // Level 1 ends on the block without shadows, so the flag is off here. Restart would
            // set it again only after the recording, and the night frame would be captured with
            // sun shadows disallowed.
            Backend!.SunShadowsAllowed = true;
            if (night)
            {
                Done = true;
                return;
            }
            night = true;
            round = 0;
            turn = 0;
            recorded = false;
            // Clearing recorded and moving phaseStart makes Tick go through the full warm-up again
            // in the new scene.
            phaseStart = frame;
            SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, NIGHT_LEVEL_INDEX);
            // A night level is played in the dark scene (its sky, its lamps lit), as the game loads it.
            Scenes.Load((int)VelaScene.GAME_DARK);
        }

        private static double Median(List<double> values)
        {
            values.Sort();
            int n = values.Count;
            // Sorts the caller's list in place. Five blocks give the element at index 2; an even
            // count averages the middle two, and an empty list gives NaN.
            return n == 0 ? double.NaN : n % 2 == 1 ? values[n / 2] : 0.5 * (values[n / 2 - 1] + values[n / 2]);
        }
    }

    private static void RunGame(int frames)
    {
        GameDriver? driver = null;
        // The frame cap must exceed what the driver needs. For 600 frames that is 480 of warm-up,
        // 15 game blocks of 125 and 10 host frames for the bare blocks, 2365 plus the wait for the
        // recordings, against a cap of 5080.
        var host = new DesktopHost(new DesktopHostOptions { Vsync = false, TargetFps = 0, MaxFrames = 2 * GAME_WARMUP + 6 * frames + 1000, Multisampling = false });
        void Start(DesktopHost h)
        {
            ProfileStore.UseInMemory();
            PlayerInfo.MenuTutorialViewed = true;
            PlayerInfo.GarageTutorialViewed = true;
            PlayerInfo.CurrentCarName = "003 Family Saloon";
            GameContent.Register();
            QualitySettings.SetLevel(QualitySettings.Levels.Count - 1);
            var o = new SceneObject("Render Bench Driver");
            driver = o.AddComponent<GameDriver>();
            driver.Frames = frames;
            driver.Backend = h.Backend;
            driver.Quit = h.Loop.RequestQuit;
            // The driver has to outlive both scene loads, the one below and the one in Advance, or
            // the run would stop halfway.
            SceneObject.KeepAcrossScenes(o);
            // The level index is put in the transaction before the load, so that it is there when
            // the scene starts.
            SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 0);
            Scenes.Load((int)VelaScene.GAME);
        }
        // HostSetup belongs to the type, not to this host, so the handler must come off again or
        // the next host opened in the process would start the game too.
        DesktopHost.HostSetup += Start;
        try
        {
            host.Run();
        }
        finally
        {
            DesktopHost.HostSetup -= Start;
        }
        // Reached when the host loop ended before the last night block, for example at the frame
        // cap; Results would then lack keys that are read below.
        if (driver == null || !driver.Done)
        {
            throw new InvalidOperationException("the render bench did not finish its phases");
        }
        Dictionary<string, double> r = driver.Results;
        Console.WriteLine($"render frames: {frames}");
        Console.WriteLine(FormattableString.Invariant($"render level ms: {r["level"]:F3}, bare: {r["level bare"]:F3} ({r["level bare draws"]:F0} draws)"));
        Console.WriteLine(FormattableString.Invariant($"render night ms: {r["night"]:F3}, bare: {r["night bare"]:F3} ({r["night bare draws"]:F0} draws)"));
        Console.WriteLine(FormattableString.Invariant($"render level without shadows ms: {r["level no shadows"]:F3} (same quality level)"));
        // Game time over bare time, so 1 is parity and 1.2 means the game's frame takes 20% longer
        // than the bare replay.
        Console.WriteLine(FormattableString.Invariant($"render ratio level: {r["level"] / r["level bare"]:F3}"));
        Console.WriteLine(FormattableString.Invariant($"render ratio night: {r["night"] / r["night bare"]:F3}"));
        Console.WriteLine(FormattableString.Invariant($"render shadow cost ratio: {r["level"] / r["level no shadows"]:F3}"));
    }

    /// <summary>Replays the recorded frame with bare raylib calls for <paramref name="frames"/> frames; milliseconds a frame.</summary>
    private static unsafe double Bare(DrawRecording rec, int frames)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // This copies the struct, but Maps is a pointer, so the albedo writes below land in the
        // map array shared with rec.Material. That is why a DRAW step sets both colour and texture
        // before drawing.
        Raylib_cs.Material material = rec.Material;
        // Allocated once outside the loop, since stackalloc memory is not released until the
        // method returns.
        Span<Vector4> paint = stackalloc Vector4[4];
        var watch = new Stopwatch();
        // The first 30 frames are drawn but not timed, and the average divides by the timed frames
        // alone.
        for (int frame = 0; frame < 30 + frames; frame++)
        {
            if (frame == 30)
            {
                watch.Start();
            }
            Raylib.BeginDrawing();
            if (rec.Shadows)
            {
                // Flushes what raylib has batched so far, so that it goes to the window and not
                // into the shadow framebuffer bound next.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(rec.ShadowFramebuffer);
                Rlgl.Viewport(0, 0, rec.ShadowSize, rec.ShadowSize);
                Rlgl.ClearScreenBuffers();
                Rlgl.SetMatrixProjection(rec.LightProjection);
                Rlgl.SetMatrixModelView(rec.LightView);
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                foreach (DrawRecording.Step s in rec.Steps)
                {
                    if (s.Op == DrawRecording.Op.DEPTH_DRAW)
                    {
                        Raylib.DrawMesh(s.Mesh, rec.DepthMaterial, s.Model);
                    }
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableFramebuffer();
                // Cull face and viewport were changed for the depth pass and must be put back, or
                // the main view would be culled the wrong way and drawn at the shadow map's size.
                Rlgl.SetCullFace(1);
                Rlgl.Viewport(0, 0, w, h);
                Raylib.SetShaderValue(rec.Program, rec.LocShadowOn, 1, ShaderUniformDataType.Int);
                Raylib.SetShaderValueMatrix(rec.Program, rec.LocLightVP, rec.LightViewProjection);
            }
            Raylib.ClearBackground(rec.ClearColor);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(rec.Projection);
            Rlgl.SetMatrixModelView(rec.View);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Raylib.SetShaderValue(rec.Program, rec.LocViewPos, rec.ViewPosition, ShaderUniformDataType.Vec3);
            // Steps are replayed in recorded order because the uniform and depth-write steps act
            // on the draws that follow them. DEPTH_DRAW has no case here, as the shadow pass above
            // has already drawn those.
            foreach (DrawRecording.Step s in rec.Steps)
            {
                switch (s.Op)
                {
                    case DrawRecording.Op.DRAW:
                        material.Maps[(int)MaterialMapIndex.Albedo].Color = s.Albedo;
                        material.Maps[(int)MaterialMapIndex.Albedo].Texture = s.Texture;
                        Raylib.DrawMesh(s.Mesh, material, s.Model);
                        break;
                    case DrawRecording.Op.KIND:
                        Raylib.SetShaderValue(rec.Program, rec.LocKind, s.Value, ShaderUniformDataType.Int);
                        break;
                    case DrawRecording.Op.PAINT_MASK:
                        Raylib.SetShaderValue(rec.Program, rec.LocPaintMask, s.Value, ShaderUniformDataType.Int);
                        break;
                    case DrawRecording.Op.PAINT:
                        paint[0] = s.P0;
                        paint[1] = s.P1;
                        paint[2] = s.P2;
                        paint[3] = s.P3;
                        Raylib.SetShaderValueV(rec.Program, rec.LocPaint, paint, ShaderUniformDataType.Vec4, 4);
                        break;
                    case DrawRecording.Op.EMISSION:
                        Raylib.SetShaderValue(rec.Program, rec.LocEmission, s.Emission, ShaderUniformDataType.Float);
                        break;
                    case DrawRecording.Op.DEPTH_WRITE_OFF:
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableDepthMask();
                        break;
                    case DrawRecording.Op.DEPTH_WRITE_ON:
                        Rlgl.EnableDepthMask();
                        break;
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds / frames;
    }
}
