/*
 * Walks through a list of shots in one window and saves a picture of each. RunShots builds the
 * list and opens the host; its setup handler adds a ShotDriver that is kept across scene loads.
 * The driver counts frames within the current shot: Next loads the scene, a later frame may switch
 * the camera, another asks the backend for the screenshot, and the last calls Next again until the
 * list ends and the host is told to quit.
 */
using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Desktop.Rendering;
using Vela.Engine.Rendering;
using Vela.Engine.Storage;

namespace Vela.Bench.Render;

/// <summary>
/// `render shots DIR`: the looks to judge by eye, saved as PNG files: level 1 on every quality
/// level, the chase view and the seat in a day and a night level, the underground level and the
/// garage. Not timed.
/// </summary>
public sealed partial class RenderBench
{
    /// <summary>
    /// Level and Quality are zero-based indices, so Level 19 is the file named level20; Seat asks
    /// for the first-person camera instead of the scene's starting view.
    /// </summary>
    private readonly record struct Shot(string File, VelaScene Scene, int Level, int Quality, bool Seat);

    private sealed class ShotDriver : Behaviour
    {
        public RaylibRenderBackend? Backend;
        public Action? Quit;
        public Shot[] Shots = [];
        public string Folder = "";
        /// <summary>
        /// Starts at -1 so that the first OnFrame goes straight to Next, which loads shot 0.
        /// </summary>
        private int index = -1;
        private int frame;

        protected internal override void OnFrame()
        {
            if (Backend == null)
            {
                return;
            }
            frame++;
            if (index < 0 || frame == 330)
            {
                Next();
                return;
            }
            Shot s = Shots[index];
            // The camera is switched well after the load, when the scene's controller should
            // exist, and 120 frames before the picture so the view can settle.
            if (frame == 200 && s.Seat)
            {
                SceneObject.FindAnyOfType<GameCameraController>()?.ChangeCameraMode((int)GameCameraController.CameraMode.FP_Main);
            }
            else if (frame == 320)
            {
                // This only files a request with the backend; the ten frames left before Next
                // loads another scene give it time to be carried out.
                Backend.PendingScreenshot = Path.Combine(Folder, s.File);
            }
        }

        private void Next()
        {
            index++;
            frame = 0;
            if (index >= Shots.Length)
            {
                Quit?.Invoke();
                return;
            }
            Shot s = Shots[index];
            // Quality and level index are set before the load, so the new scene starts with both
            // in place.
            QualitySettings.SetLevel(s.Quality);
            SceneTransaction.Instance.Put(SceneTransaction.LOADING_LEVEL_TAG, s.Level);
            Scenes.Load((int)s.Scene);
        }
    }

    private static void RunShots(string folder)
    {
        int top = QualitySettings.Levels.Count - 1;
        var shots = new List<Shot>();
        for (int q = 0; q <= top; q++)
        {
            shots.Add(new Shot($"level01-quality-{QualitySettings.Levels[q].Name.ToLowerInvariant()}.png", VelaScene.GAME, 0, q, false));
        }
        shots.Add(new Shot("day-level01-seat.png", VelaScene.GAME, 0, top, true));
        shots.Add(new Shot("night-level09-chase.png", VelaScene.GAME_DARK, NIGHT_LEVEL_INDEX, top, false));
        shots.Add(new Shot("night-level09-seat.png", VelaScene.GAME_DARK, NIGHT_LEVEL_INDEX, top, true));
        shots.Add(new Shot("underground-level20-chase.png", VelaScene.GAME_DARK, 19, top, false));
        shots.Add(new Shot("underground-level20-seat.png", VelaScene.GAME_DARK, 19, top, true));
        shots.Add(new Shot("garage.png", VelaScene.GARAGE, 0, top, false));
        // A shot takes 330 frames and is allowed 400, with one shot's worth to spare: nine shots
        // need 2971 frames and get 4000.
        var host = new DesktopHost(new DesktopHostOptions { Vsync = false, TargetFps = 60, MaxFrames = 400 * (shots.Count + 1), Multisampling = false });
        void Start(DesktopHost h)
        {
            ProfileStore.UseInMemory();
            PlayerInfo.MenuTutorialViewed = true;
            PlayerInfo.GarageTutorialViewed = true;
            PlayerInfo.CurrentCarName = "003 Family Saloon";
            GameContent.Register();
            var o = new SceneObject("Render Shots Driver");
            ShotDriver d = o.AddComponent<ShotDriver>();
            d.Backend = h.Backend;
            d.Quit = h.Loop.RequestQuit;
            d.Shots = shots.ToArray();
            d.Folder = folder;
            SceneObject.KeepAcrossScenes(o);
        }
        DesktopHost.HostSetup += Start;
        try
        {
            host.Run();
        }
        finally
        {
            DesktopHost.HostSetup -= Start;
        }
    }
}
