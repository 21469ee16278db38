/*
 * Plays both sides of one online race in a single process, with a script in place of people. Run
 * prepares the display and the host, then blocks in the host's loop; a setup handler adds one
 * Script object, which does the rest from its frame callback. Script is a state machine: Step
 * picks the state, wait delays it, and a state whose condition does not hold yet is tried again
 * next frame. Ann is the player in the window, Bob a bare client the script polls by hand. Once
 * the loop has ended, Run reports from the script's public fields.
 */
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Desktop;
using Vela.Engine.Physics;
using Vela.Engine.Storage;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Net.Server;
using Vela.Network;

namespace Vela.Bench.LapRace;

/// <summary>
/// lap-race-window: a whole lap race in the window host against a scripted second player, through a
/// room server in this process: the room, the countdown, the race (the car is carried through the
/// gates), a hit by the other player's mine, an ammunition pick-up, two laps and the end panel. Prints the managed bytes
/// the main thread allocates per frame over 3 s of racing (the HUD, the panels, the other car's
/// ticks); with "--shots DIR" it saves a picture of each
/// moment there. Needs a display: the one in DISPLAY, else an Xvfb of its own.
/// </summary>
public sealed class LapRaceWindowBench : IBenchScenario
{
    public string Name => "lap-race-window";

    public void Run(string[] args)
    {
        // The option counts only with a value after it: as the last argument it leaves shots null,
        // and Shoot then does nothing.
        int at = Array.IndexOf(args, "--shots");
        string? shots = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        // The display must be there before CanOpenWindow looks for one, and it is held until Run
        // returns, after the host's loop has ended.
        using var display = Vela.Bench.Window.WindowFrameBench.OwnDisplay.Ensure();
        if (!DesktopHost.CanOpenWindow(out string reason))
        {
            Console.WriteLine($"lap-race-window: skipped ({reason})");
            return;
        }
        // The frame limit bounds a run whose script waits on a condition that never comes: 6000
        // frames at 60 a second are about 100 seconds.
        var host = new DesktopHost(new DesktopHostOptions { Vsync = false, TargetFps = 60, MaxFrames = 6000, Multisampling = false, Width = 1280, Height = 720 });
        Script? script = null;
        // Puts the script into the engine once the host is set up. Its object is kept across
        // scenes because the script itself loads the menu scene and then starts the race in
        // another one, and has to outlive both changes.
        void Start(DesktopHost h)
        {
            ProfileStore.UseInMemory();
            PlayerInfo.MenuTutorialViewed = true;
            PlayerInfo.GarageTutorialViewed = true;
            PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;
            GameContent.Register();
            var o = new SceneObject("Lap race script");
            script = o.AddComponent<Script>();
            script.host = h;
            script.shots = shots;
            SceneObject.KeepAcrossScenes(o);
        }
        // HostSetup is a static event, so the handler comes off in the finally block even if the
        // loop throws; left on, it would add a script to the next host of this process as well.
        DesktopHost.HostSetup += Start;
        try
        {
            host.Run();
        }
        finally
        {
            DesktopHost.HostSetup -= Start;
        }
        // A negative Bytes means that step 16, which stores the measurement, was not reached; the
        // step printed is the one whose condition or wait held the script.
        if (script == null || script.Bytes < 0)
        {
            Console.WriteLine($"lap-race-window: the race did not finish (stopped at step {script?.Step})");
            return;
        }
        Console.WriteLine($"lap race window frames measured: {script.Frames}");
        // The room server and the second player's client run on this thread too: their bytes are in the figure.
        Console.WriteLine($"lap race window allocated bytes per frame: {script.Bytes / Math.Max(1, script.Frames)}");
        Console.WriteLine($"lap race window pictures: {script.Saved}");
    }

    private sealed class Script : Behaviour
    {
        public DesktopHost? host;
        public string? shots;
        public int Step;
        /// <summary>
        /// The −1 marks "not measured"; a real measurement may be zero, so zero could not serve as
        /// the mark.
        /// </summary>
        public long Bytes = -1;
        public long Frames;
        public int Saved;

        private RoomServer? server;
        private RoomClient? bob;
        private NetworkObjectInfo? bobsCar;
        /// <summary>
        /// Seconds left before the current step may run; the step is looked at once this is zero or
        /// less.
        /// </summary>
        private float wait;
        /// <summary>
        /// Gate visits counted from 1 across both laps, so it runs to twice the number of gates and
        /// is not itself a gate's number.
        /// </summary>
        private int gate;
        private bool secondLapShot;
        private long measureFrom;
        private long measureFrames;

        private static RoomClient Ann => NetworkSession.Current.Client;

        private static NetRaceManager? Race => NetRaceManager.instance;

        protected internal override void OnFrame()
        {
            // The server and Bob are served before the wait is checked. Below that check, their
            // messages would stand still through every pause and the later steps would wait for
            // states that cannot arrive.
            server?.Pump();
            bob?.Poll();
            bob?.Flush();
            // Unscaled time keeps the pauses in real seconds, whatever the game does to its time
            // scale.
            wait -= Clock.UnscaledDeltaTime;
            if (wait > 0f)
            {
                return;
            }
            // When a guard is false no case matches: Step and wait stay as they are, and the same
            // guard is asked again next frame.
            switch (Step)
            {
                case 0:
                    // The server and both clients take the game version from the same session, so
                    // the version the server requires is the one they bring. Port 0 asks for a
                    // free port, which is why server.Port is read only after Start.
                    server = new RoomServer(new RoomServerOptions { RequiredGameVersion = NetworkSession.Current.GameVersion }, (_, _) => { });
                    server.Start("127.0.0.1", 0);
                    ServerConnector.ServerAddress = $"127.0.0.1:{server.Port}";
                    ServerConnector.Connect("Ann", out _);
                    bob = new RoomClient(NetworkSession.Current.GameVersion, (_, _) => { }) { Nickname = "Bob", UserId = "Bob" };
                    bob.Connect("127.0.0.1", server.Port);
                    Next(0.5f);
                    break;
                case 1 when Ann.State == ClientState.CONNECTED && bob!.State == ClientState.CONNECTED:
                    Scenes.Load(LapRaceResources.MENU_SCENE);
                    Next(1f);
                    break;
                case 2 when Ann.InLobby:
                    Shoot("00-lobby.png");
                    SceneObject.FindAnyOfType<LapRaceLobby>()?.CreateRoom();
                    Next(1f);
                    break;
                case 3 when Ann.InRoom:
                    bob!.JoinRoom("Ann");
                    Next(1f);
                    break;
                case 4 when bob!.InRoom:
                    // Car 3 and spawn 1 announced here must agree with step 6, where Bob creates
                    // the prefab numbered 3 at spawnPoints[1].
                    bob.SetPlayerProperties(new Dictionary<string, object?> { [MultiplayerConstants.PROPERTY_CAR] = 3, [MultiplayerConstants.PROPERTY_SPAWN] = 1 });
                    Next(1.5f);
                    break;
                case 5:
                    Shoot("01-room.png");
                    SceneObject.FindAnyOfType<LapRaceLobby>()?.StartRace();
                    Next(0.5f);
                    break;
                // Waits for both sides: Ann's race manager must have her car, and Bob's room must
                // already name the harbour scene, before Bob adds his own car and confirms that he
                // has loaded.
                case 6 when Race is { localCar: not null } race && bob!.CurrentRoom?.SceneName == Circuit.HARBOUR.SceneName:
                    Transform place = race.spawnPoints[1];
                    bobsCar = bob.Instantiate(LapRaceResources.CAR_PREFIX + "3", place.Position, place.Rotation);
                    bob.SendRemoteCall(LapRaceScenes.RACE_VIEW_ID, "ConfirmLoad", RemoteCallTarget.ALL);
                    Next(0.2f);
                    break;
                case 7 when Race is { state: RaceState.COUNTDOWN }:
                    Next(1.5f);
                    break;
                case 8:
                    Shoot("02-countdown.png");
                    Next(0f);
                    break;
                case 9 when Race is { state: RaceState.RACING }:
                    Next(1f);
                    break;
                case 10:
                    Race!.LocalWeapons?.Fire();
                    Next(0.08f);
                    break;
                case 11:
                    Shoot("03-racing-hud-shot.png");
                    // Bob lays a mine 25 m down the straight; Ann's car is carried onto it.
                    SceneObject car = Race!.localCar!.SceneObject;
                    Vector3 mine = car.Transform.Position + car.Transform.Forward * 25f;
                    bob!.Instantiate(WeaponManager.BULLET_FOLDER + "/" + LapRaceContent.SPIN_MINE, mine, Quaternion.Identity, 0, null, 1, RemoteCallAccess.ROOM);
                    Next(0.5f);
                    break;
                case 12:
                    SceneObject c = Race!.localCar!.SceneObject;
                    // Ann's own bullets are local, so the first spin effect that is not local is
                    // taken for Bob's mine. The car is set 1.5 m behind it and 0.3 m above it,
                    // still facing the same way. With no mine found the script goes on without the
                    // hit.
                    BulletEffectSpin? spin = SceneObject.FindAllOfType<BulletEffectSpin>().FirstOrDefault(b => !b.GetComponent<Bullet>()!.local);
                    if (spin != null)
                    {
                        Place(c, spin.Transform.Position + new Vector3(0f, 0.3f, 0f) - c.Transform.Forward * 1.5f, c.Transform.Rotation);
                    }
                    Next(0.35f);
                    break;
                case 13:
                    Shoot("04-hit-spin.png");
                    Next(0.4f);
                    break;
                case 14:
                    Shoot("05-explosion.png");
                    Next(1f);
                    break;
                case 15:
                    // Racing, once the explosion has gone: the HUD, the panels, the other car's ticks.
                    measureFrom = GC.GetAllocatedBytesForCurrentThread();
                    // Frames are counted over the same span as the bytes; at a steady 60 a second
                    // the 3 s give about 180.
                    measureFrames = Clock.FrameCount;
                    Next(3f);
                    break;
                case 16:
                    Bytes = GC.GetAllocatedBytesForCurrentThread() - measureFrom;
                    Frames = Clock.FrameCount - measureFrames;
                    Next(0f);
                    break;
                // Two cases share step 17, and the guarded one has to stand first: it sets a new
                // wait without advancing Step, so the search repeats five times a second until a
                // pick-up exists.
                case 17 when SceneObject.FindAnyOfType<CollectableEffectAmmo>() is null:
                    // No ammunition pick-up out yet: wait for the spawn points to fill.
                    wait = 0.2f;
                    break;
                case 17:
                    // Ann's car is carried onto an ammunition pick-up (one round more for each weapon).
                    SceneObject driver = Race!.localCar!.SceneObject;
                    CollectableEffectAmmo ammo = SceneObject.FindAnyOfType<CollectableEffectAmmo>()!;
                    Place(driver, ammo.Transform.Position - driver.Transform.Forward * 0.5f, driver.Transform.Rotation);
                    Next(1.2f);
                    break;
                case 18:
                    Shoot("05b-pickup.png");
                    gate = 1;
                    Next(0.5f);
                    break;
                case 19:
                    // Two laps, one gate every 0.3 s.
                    int gates = SceneObject.FindAllOfType<Checkpoint>().Length;
                    SceneObject racer = Race!.localCar!.SceneObject;
                    if (gate == gates + 3 && !secondLapShot)
                    {
                        // The car has stood a moment on the second lap's second gate: the chase view has
                        // caught up. The picture is taken after this frame, so the car moves on next frame.
                        Shoot("06-second-lap.png");
                        secondLapShot = true;
                        wait = 0.1f;
                        break;
                    }
                    // Maps the running count to a gate name. With 8 gates, visit 8 gives
                    // Checkpoint8, visit 9 gives (9 − 1) % 8 + 1 = Checkpoint1, and after visit 16
                    // gate is 17, more than 2 × 8, which ends the step.
                    Checkpoint g = SceneObject.Find("Checkpoint" + ((gate - 1) % gates + 1))!.GetComponent<Checkpoint>()!;
                    Place(racer, g.Transform.Position - new Vector3(0f, 1.2f, 0f), g.Transform.Rotation);
                    gate++;
                    if (gate > 2 * gates)
                    {
                        Next(1.5f);
                    }
                    else
                    {
                        // With 8 gates this is the longer stop after visit 10, when gate has just
                        // become 11; the picture branch above sees the same value on its next
                        // turn.
                        wait = gate == gates + 3 ? 1f : 0.3f;
                    }
                    break;
                case 20:
                    Shoot("07-end-panel.png");
                    Next(0.6f);
                    break;
                case 21:
                    // Both fields are set to null so that the pumping at the top skips them in the
                    // frames still to come, and Step moves to 22, which has no case, so the
                    // shutdown runs once.
                    bob?.Dispose();
                    server?.Dispose();
                    bob = null;
                    server = null;
                    host?.Loop.RequestQuit();
                    Step++;
                    break;
            }
        }

        /// <summary>
        /// Advances first and then waits, so the seconds given are the pause before the next step,
        /// not the length of this one.
        /// </summary>
        private void Next(float seconds)
        {
            Step++;
            wait = seconds;
        }

        /// <summary>
        /// Only leaves a request with the backend, which has one slot for it: a second call before
        /// the picture is taken would replace the first. Saved therefore counts requests.
        /// </summary>
        private void Shoot(string name)
        {
            if (shots == null || host?.Backend == null)
            {
                return;
            }
            Directory.CreateDirectory(shots);
            host.Backend.PendingScreenshot = Path.Combine(shots, name);
            Saved++;
        }

        /// <summary>
        /// Carries the car without its motion: speed or spin kept from the old place would drive it
        /// off the new one before the script's pause is over.
        /// </summary>
        private static void Place(SceneObject car, Vector3 position, Quaternion rotation)
        {
            car.Transform.SetPositionAndRotation(position, rotation);
            if (car.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }
}
