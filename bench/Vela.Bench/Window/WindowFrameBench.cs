/*
 * Measures how many managed bytes the main thread allocates per frame in the running game, and
 * again in a plain raylib loop for comparison. Run first makes sure of a display, then calls
 * RunEngine and RunBare one after the other, since raylib works with one window at a time. In the
 * engine run a Counter component reads the thread's allocation counter at the end of the warm-up
 * and again after the measured frames. The same component switches the optional AllocationSampler
 * on and off, so both cover the same frames. OwnDisplay keeps a virtual X server alive until Run
 * returns.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Storage;

namespace Vela.Bench.Window;

/// <summary>
/// window-frame: level 1 of the single-player game (the level, the car, the HUD and its panels)
/// through the window host with the real render backend and UI painter; the managed bytes the main
/// thread allocates per frame once warm. The baseline is a bare raylib frame in the same process:
/// a clear and one text. Needs a display: the one in DISPLAY, else an Xvfb of its own. With
/// "--types" it also lists the sampled allocation types (about one sample per 100 KB).
/// </summary>
public sealed class WindowFrameBench : IBenchScenario
{
    // Past the level's build, the start panel's fade and the camera settling.
    private const int WARMUP = 240;

    public string Name => "window-frame";

    public void Run(string[] args)
    {
        // The frame count is read from args[0] alone; when that is not a number, as with
        // "--types", 600 frames are measured.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        bool types = args.Contains("--types");
        // The display must be in place before CanOpenWindow is asked. Ensure may return an object
        // with no server behind it, and the check below then decides whether the bench is skipped.
        using var display = OwnDisplay.Ensure();
        if (!DesktopHost.CanOpenWindow(out string reason))
        {
            Console.WriteLine($"window-frame: skipped ({reason})");
            return;
        }
        using var sampler = types ? new AllocationSampler() : null;
        long engine = RunEngine(frames, sampler);
        Dictionary<string, long>? sampled = sampler?.Take();
        long bare = RunBare(frames);
        Console.WriteLine($"window frames: {frames}");
        // Integer division drops the fraction: 1000000 bytes over 600 frames prints 1666.
        Console.WriteLine($"window allocated bytes per frame: {engine / frames}");
        Console.WriteLine($"window allocated bytes per frame, bare: {bare / frames}");
        if (sampled != null)
        {
            // The samples come from the whole process, while the figures above count one thread,
            // so the two need not add up.
            foreach ((string type, long bytes) in sampled.OrderByDescending(p => p.Value).Take(25))
            {
                Console.WriteLine($"  sampled {bytes,10} B  {type}");
            }
        }
    }

    /// <summary>
    /// Counts frames from its own first OnAfterFrame and brackets the measured ones. With 600
    /// measured frames it reads the counter at the end of frame 240 and again at the end of frame
    /// 840, which spans exactly 600 frames.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Frames;
        public int Measured;
        public long Start;
        /// <summary>
        /// Stays -1 until the last measured frame has ended, which is how RunEngine recognises a
        /// run that stopped early.
        /// </summary>
        public long Bytes = -1;
        public AllocationSampler? Sampler;

        protected internal override void OnAfterFrame()
        {
            Frames++;
            if (Frames == WARMUP)
            {
                Sampler?.Listen(true);
                // The counter belongs to the calling thread, so the difference means something
                // only because both readings are taken in this callback on the frame thread.
                Start = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (Frames == WARMUP + Measured)
            {
                Bytes = GC.GetAllocatedBytesForCurrentThread() - Start;
                Sampler?.Listen(false);
            }
        }
    }

    private static long RunEngine(int frames, AllocationSampler? sampler)
    {
        Counter? counter = null;
        // The counter needs WARMUP + frames callbacks, and two more frames are allowed as slack:
        // 842 for 600 measured.
        var host = new DesktopHost(new DesktopHostOptions { Vsync = false, TargetFps = 0, MaxFrames = WARMUP + frames + 2, Multisampling = false });
        void Start(DesktopHost h)
        {
            // The in-memory store is chosen before the PlayerInfo values are set, so that they do
            // not land in a saved profile.
            ProfileStore.UseInMemory();
            PlayerInfo.MenuTutorialViewed = true;
            PlayerInfo.GarageTutorialViewed = true;
            PlayerInfo.CurrentCarName = "003 Family Saloon";
            GameContent.Register();
            var o = new SceneObject("Bench Allocation Counter");
            counter = o.AddComponent<Counter>();
            counter.Measured = frames;
            counter.Sampler = sampler;
            // The counter is made before the game scene loads and has to outlive that load, or its
            // frame count would be lost with the old scene.
            SceneObject.KeepAcrossScenes(o);
            SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 0);
            Scenes.Load((int)VelaScene.GAME);
        }
        DesktopHost.HostSetup += Start;
        try
        {
            host.Run();
        }
        finally
        {
            // HostSetup is a static event, so a handler left on it would also set up any later
            // host in this process.
            DesktopHost.HostSetup -= Start;
        }
        if (counter == null || counter.Bytes < 0)
        {
            throw new InvalidOperationException("the engine run did not reach its measured frames");
        }
        // A byte count alone does not show that the game was drawn; without the scene and a car
        // the figure would describe something else.
        if (Scenes.Active.Number != (int)VelaScene.GAME || SceneObject.FindAnyOfType<GameController>()?.currentCar == null)
        {
            throw new InvalidOperationException("level 1 did not load in the window");
        }
        return counter.Bytes;
    }

    private static long RunBare(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "window-frame baseline");
        Raylib.SetTargetFPS(0);
        try
        {
            long start = 0;
            for (int frame = 1; frame <= WARMUP + frames && !Raylib.WindowShouldClose(); frame++)
            {
                // The reading is taken before frame 241 draws, so with 600 frames the difference
                // covers frames 241 to 840, as many as in the engine run.
                if (frame == WARMUP + 1)
                {
                    start = GC.GetAllocatedBytesForCurrentThread();
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 24, 36, 255));
                Raylib.DrawText("Level 1", 40, 40, 24, Color.White);
                Raylib.EndDrawing();
            }
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Counts the runtime's allocation samples by type while it lives.</summary>
    internal sealed class AllocationSampler : EventListener
    {
        /// <summary>
        /// Created by a field initialiser, which runs before the base constructor; EventListener's
        /// constructor can already call the overrides below. Also serves as the lock, because
        /// events can arrive on other threads.
        /// </summary>
        private readonly Dictionary<string, long> bytes = [];
        private volatile bool on;

        /// <summary>Samples count only while on: the measured frames, not the level's build.</summary>
        public void Listen(bool value) => on = value;

        public Dictionary<string, long> Take()
        {
            // Switching off and copying under one lock means that no sample is added once the copy
            // is made, and the caller owns the copy.
            lock (bytes)
            {
                on = false;
                return new Dictionary<string, long>(bytes);
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // GC keyword, verbose: the allocation ticks.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The event name can carry a version suffix, so only its start is compared. The
            // unlocked test of the flag turns most events away cheaply outside the measured
            // frames.
            if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
            {
                return;
            }
            // Payload fields are found by name, not position. A missing type is counted under "?",
            // and a missing amount as 100000 bytes.
            int ti = e.PayloadNames.IndexOf("TypeName");
            int ai = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = ti >= 0 ? e.Payload![ti] as string ?? "?" : "?";
            long amount = ai >= 0 ? Convert.ToInt64(e.Payload![ai]) : 100_000;
            lock (bytes)
            {
                // Take may have switched sampling off between the first test and the lock, so the
                // flag is tested again.
                if (on)
                {
                    bytes[type] = bytes.GetValueOrDefault(type) + amount;
                }
            }
        }
    }

    /// <summary>An Xvfb started for this run when there is no display, made the process's DISPLAY for raylib too.</summary>
    internal sealed class OwnDisplay : IDisposable
    {
        /// <summary>
        /// Null when this object started no server; Dispose then has nothing to stop.
        /// </summary>
        private readonly Process? xvfb;

        private OwnDisplay(Process? xvfb) => this.xvfb = xvfb;

        [DllImport("libc", EntryPoint = "setenv")]
        private static extern int SetNativeEnv(string name, string value, int overwrite);

        public static OwnDisplay Ensure()
        {
            // Off Linux, or with DISPLAY already set, nothing is started and the existing display
            // is used.
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return new OwnDisplay(null);
            }
            string? exe = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
            if (exe == null)
            {
                return new OwnDisplay(null);
            }
            // Tries display numbers 90 to 139 and passes over any with a lock file or socket: if
            // /tmp/.X90-lock exists, 91 is next.
            for (int n = 90; n < 140; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    continue;
                }
                var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
                // With -noreset the server does not reset when its last client leaves, as happens
                // between the engine window and the baseline window.
                foreach (string a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
                {
                    psi.ArgumentList.Add(a);
                }
                Process p = Process.Start(psi)!;
                var wait = Stopwatch.StartNew();
                // The socket file shows that the server is up. The wait polls every 20 ms and ends
                // early if the process exits, at the latest after about five seconds.
                while (wait.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    Thread.Sleep(20);
                }
                // The wait can end in three ways, so both conditions are checked again: a socket
                // without a live process of ours would belong to another server.
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    // Raylib reads the native environment, which Environment.SetEnvironmentVariable leaves alone.
                    Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                    SetNativeEnv("DISPLAY", $":{n}", 1);
                    return new OwnDisplay(p);
                }
                // A server that never became ready is killed before the next number is tried, so
                // that none is left running.
                if (!p.HasExited)
                {
                    p.Kill();
                }
                p.Dispose();
            }
            return new OwnDisplay(null);
        }

        public void Dispose()
        {
            if (xvfb != null && !xvfb.HasExited)
            {
                xvfb.Kill();
                // Waits up to two seconds for the killed server to be gone before its handle is
                // released.
                xvfb.WaitForExit(2000);
            }
            xvfb?.Dispose();
        }
    }
}
