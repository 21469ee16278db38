/*
 * Runs the game inside the test process and checks what its renderer produced. The test hooks a
 * start-up handler onto the host, which prepares the player's state, adds a Probe object and loads
 * the game scene. From then on the Probe works from its per-frame callback: at fixed counts it
 * changes camera, marker and quality, stores what it measured in its public fields and finally
 * asks the loop to quit. The test reads those fields only after the host's Run has returned.
 */
using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Desktop.Rendering;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;
using Vela.Engine.Storage;

namespace Vela.Window.Tests;

/// <summary>
/// Level 1 in a window in this process: a magenta block behind the car shows in the rear mirror's
/// picture (and not once it is moved ahead of the car), and the quality levels choose between the
/// sun's depth map and the cars' contact shadows. The window opens on the suite's display, named to
/// the native side before the window opens (the runtime's own environment copy is not what it reads).
/// </summary>
[Collection("display")]
public sealed class CockpitRenderWindowTests(VirtualDisplay display)
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// Sets both copies of DISPLAY, the runtime's and the C library's. On Windows the &amp;&amp;
    /// stops before the libc import is called.
    /// </summary>
    private static void UseDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (!OperatingSystem.IsWindows() && SetNativeEnvironment("DISPLAY", value, 1) != 0)
        {
            throw new InvalidOperationException("DISPLAY could not be set for the window");
        }
    }

    private sealed class Probe : Behaviour
    {
        public RaylibRenderBackend? Backend;
        public Action? Quit;
        /// <summary>
        /// -1 stands for "not measured". It fails both the "more than 200" and the "exactly 0"
        /// check, so a run that ends early cannot pass.
        /// </summary>
        public int MarkerPixelsBehind = -1;
        public int MarkerPixelsAhead = -1;
        public DrawRecording? Low;
        public DrawRecording? Ultra;
        private int frame;
        private int drive;
        private SceneObject? marker;
        private Camera? back;
        private readonly Texture readBack = new(360, 100);

        protected override void OnFrame()
        {
            frame++;
            GameController? game = SceneObject.FindAnyOfType<GameController>();
            SceneObject? car = game?.currentCar;
            // Counts frames with or without a car, so a level that never loads still ends the run,
            // ahead of the host's MaxFrames of 2500.
            if (frame > 2000)
            {
                Quit?.Invoke();
            }
            if (car == null || Backend == null)
            {
                return;
            }
            // Counted from the car's arrival, past the start panel and the camera settling.
            drive++;
            Transform t = car.Transform;
            // The gaps give each change time to reach the picture: the marker placed at 150 is
            // counted at 230, moved ahead, and counted again at 260.
            switch (drive)
            {
                case 150:
                    GameCameraController cams = SceneObject.FindAnyOfType<GameCameraController>()!;
                    cams.ChangeCameraMode((int)GameCameraController.CameraMode.FP_Main);
                    back = cams.firstPerson.backCamera;
                    back!.targetTexture!.ReadBack = readBack;
                    marker = new SceneObject("Marker");
                    MeshRenderer r = marker.AddComponent<MeshRenderer>();
                    r.mesh = MeshBuilder.Box(new Vector3(2.5f, 2.5f, 0.5f));
                    r.sharedMaterial = new Material(ShaderKind.UNLIT, new Color(1f, 0f, 1f));
                    marker.Transform.Position = t.Position - t.Forward * 8f + new Vector3(0f, 1.2f, 0f);
                    break;
                case 230:
                    MarkerPixelsBehind = Magenta(readBack);
                    marker!.Transform.Position = t.Position + t.Forward * 8f + new Vector3(0f, 1.2f, 0f);
                    break;
                case 260:
                    MarkerPixelsAhead = Magenta(readBack);
                    QualitySettings.SetLevel(0);
                    break;
                case 270:
                    // Ten frames after the switch to level 0 and ten before the next switch, so
                    // the recording belongs to that level alone.
                    Low = new DrawRecording();
                    Backend.Record(Low);
                    break;
                case 280:
                    QualitySettings.SetLevel(QualitySettings.Levels.Count - 1);
                    break;
                case 290:
                    Ultra = new DrawRecording();
                    Backend.Record(Ultra);
                    break;
                case 300:
                    Quit?.Invoke();
                    break;
            }
        }

        private static int Magenta(Texture tex)
        {
            int n = 0;
            foreach (Color32 c in tex.Pixels)
            {
                // Thresholds instead of an exact match tolerate small colour shifts: (255, 0, 255)
                // counts, (255, 80, 255) does not because its green is not below 60.
                n += c.r > 200 && c.g < 60 && c.b > 200 ? 1 : 0;
            }
            return n;
        }
    }

    [SkippableFact]
    public void Rear_mirror_shows_what_is_behind_and_quality_picks_the_shadow_path()
    {
        Skip.IfNot(display.Available, display.Reason);
        string? savedDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (savedDisplay != display.Display)
        {
            UseDisplay(display.Display);
        }
        Skip.IfNot(DesktopHost.CanOpenWindow(out string reason), reason);
        Probe? probe = null;
        var host = new DesktopHost(new DesktopHostOptions { Vsync = false, TargetFps = 0, MaxFrames = 2500, Multisampling = false });
        void Start(DesktopHost h)
        {
            // The in-memory store is chosen before the PlayerInfo values are set and before the
            // scene loads.
            ProfileStore.UseInMemory();
            PlayerInfo.MenuTutorialViewed = true;
            PlayerInfo.GarageTutorialViewed = true;
            PlayerInfo.CurrentCarName = "003 Family Saloon";
            GameContent.Register();
            var o = new SceneObject("Probe");
            probe = o.AddComponent<Probe>();
            probe.Backend = h.Backend;
            probe.Quit = h.Loop.RequestQuit;
            // The scene load below would otherwise take the probe away with the old scene, and
            // nothing would ever count frames or quit.
            SceneObject.KeepAcrossScenes(o);
            SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, 0);
            Scenes.Load((int)VelaScene.GAME);
        }
        // HostSetup is static, so the handler is removed in the finally block; left in place, it
        // would run for a later host in this process too.
        DesktopHost.HostSetup += Start;
        // The probe changes this process-wide level, so it is remembered here and put back even
        // when the run throws.
        int quality = QualitySettings.Level;
        try
        {
            host.Run();
        }
        finally
        {
            DesktopHost.HostSetup -= Start;
            QualitySettings.SetLevel(quality);
            if (!string.IsNullOrEmpty(savedDisplay) && savedDisplay != display.Display)
            {
                UseDisplay(savedDisplay);
            }
        }

        Assert.NotNull(probe);
        Assert.True(probe!.MarkerPixelsBehind > 200, $"the rear mirror showed {probe.MarkerPixelsBehind} marker pixels");
        Assert.Equal(0, probe.MarkerPixelsAhead);

        static bool DrawsContactShadows(DrawRecording r) =>
            r.Steps.Any(s => s.Op == DrawRecording.Op.KIND && s.Value == (int)ShaderKind.CONTACT_SHADOW);
        // Completeness is checked first, because a missing contact shadow in a half-filled
        // recording would prove nothing.
        Assert.True(probe.Low is { Complete: true } && probe.Ultra is { Complete: true });
        Assert.False(probe.Low!.Shadows);
        Assert.True(DrawsContactShadows(probe.Low));
        Assert.True(probe.Ultra!.Shadows);
        Assert.False(DrawsContactShadows(probe.Ultra));
    }
}
