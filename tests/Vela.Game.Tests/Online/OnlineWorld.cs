using System.Diagnostics;
using Vela.Engine.Core;
using Vela.Engine.Hosting;
using Vela.Engine.Mathematics;
using Vela.Engine.Physics;
using Vela.Engine.Storage;
using Vela.Engine.UI;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Net.Server;
using Vela.Network;

namespace Vela.Game.Tests.Online;

/// <summary>
/// One game on the headless host (in-memory profile, the online scenes, three small test tracks),
/// a real room server on 127.0.0.1 (a port the OS picks) and scripted peers on bare clients, all
/// pumped by the test. The server, the game's client and the peers all tell time by the host's
/// manual clock, so the service's clock (the countdown) and game time (the race timer) move
/// together, a frame at a time, whatever the machine's pace. Frames are spaced a few real
/// milliseconds apart only so the sockets, which are real, deliver between them; the only waiting
/// is the spin between turns, bounded by a time-out that fails the test.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public const string VERSION = "1.0.0";
    public const string CAR = "001 Compact Five";
    public const string PEER_CAR = "003 Family Saloon";

    private readonly List<PeerPlayer> peers = [];
    private readonly List<string> serverLog = [];

    /// <summary>Real seconds between frames: game time runs about four times as fast as real time.</summary>
    private const double REAL_SECONDS_PER_FRAME = 0.004;

    private readonly Stopwatch pace = Stopwatch.StartNew();
    private double lastFrame = double.NegativeInfinity;

    public OnlineWorld(bool realLevels = false)
    {
        Host = new HeadlessHost(1f / 60f);
        NetworkSession.TimeSource = ManualClock;
        Log = Vela.Engine.Core.Log.Capture();
        ProfileStore.UseInMemory();
        Vela.Engine.Platform.Application.Version = VERSION;
        CarCatalogue.Register();
        OnlineContent.Register();
        ControlTemplates.Register();
        FoundationScenes.RegisterPreloader();
        if (realLevels)
        {
            LevelCatalogue.Register();
        }
        else
        {
            TestTracks.Register();
        }
        Scenes.Register((int)VelaScene.MAIN_MENU, nameof(VelaScene.MAIN_MENU), _ => new SceneObject("Main menu stand-in"));
        PlayerInfo.CurrentCarName = CAR;
        PlayerInfo.CurrentCarIndex = 1;
        PlayerInfo.SelectedControlType = PlayerInfo.ControlType.ARROWS_RIGHT;

        Server = new RoomServer(new RoomServerOptions { RequiredGameVersion = VERSION, TimeSource = ManualClock }, (level, line) =>
        {
            lock (serverLog)
            {
                serverLog.Add($"{level} {line}");
            }
        });
        Server.Start("127.0.0.1", 0);
        ServerConnector.ServerAddress = $"127.0.0.1:{Server.Port}";
    }

    /// <summary>The host's manual clock, seconds: the one clock of the whole online world.</summary>
    public static double ManualClock() => Clock.RealTimeSinceStartup;

    public HeadlessHost Host { get; }

    public RoomServer Server { get; }

    public LogCapture Log { get; }

    public static RoomClient Client => NetworkSession.Current.Client;

    public PeerPlayer Peer(string nickname)
    {
        var peer = new PeerPlayer(nickname, VERSION);
        peers.Add(peer);
        return peer;
    }

    /// <summary>One turn: the server handles what arrived, the peers poll and flush, and the game runs a frame when one is due.</summary>
    public void Turn()
    {
        Server.Pump();
        foreach (PeerPlayer p in peers)
        {
            p.Client.Poll();
            p.Client.Flush();
        }
        double now = pace.Elapsed.TotalSeconds;
        if (now - lastFrame >= REAL_SECONDS_PER_FRAME)
        {
            lastFrame = now;
            Host.Step();
        }
    }

    public void PumpUntil(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            Turn();
            if (condition())
            {
                return;
            }
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                List<string> server;
                lock (serverLog)
                {
                    server = serverLog.TakeLast(15).ToList();
                }
                Assert.Fail($"timed out after {timeoutSeconds} s waiting until {what}\ngame log:\n{string.Join("\n", Log.Lines.TakeLast(25))}\nserver log:\n{string.Join("\n", server)}");
            }
            spin.SpinOnce();
        }
    }

    /// <summary>Runs the game for a number of its frames (and everything else meanwhile).</summary>
    public void Frames(int count)
    {
        long target = Clock.FrameCount + count;
        PumpUntil(() => Clock.FrameCount >= target, $"{count} frames passed");
    }

    // ----- the lobby scene -----

    public static NetMenu Lobby => SceneObject.FindAnyOfType<NetMenu>()!;

    public static NetRaceManager1? Race => SceneObject.FindAnyOfType<NetRaceManager1>();

    public static bool Shown(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

    /// <summary>Opens the lobby scene and plays online as <paramref name="nickname"/> through the prompt's input and button.</summary>
    public void EnterLobby(string nickname)
    {
        Assert.True(Scenes.Load((int)VelaScene.MULTIPLAYER));
        Frames(1);
        NetMenu menu = Lobby;
        Assert.True(Shown(menu.nicknamePanel));
        menu.edtNickname!.Value = nickname;
        Assert.True(menu.setNicknameButton!.Interactable);
        menu.setNicknameButton.Press();
        Assert.True(Shown(menu.preloaderPanel));
        Assert.Equal("Connecting...", menu.preloaderMessage!.Value);
        PumpUntil(() => Client.InLobby && Shown(Lobby.lobbyPanel) && !Shown(Lobby.preloaderPanel), $"{nickname} is in the lobby");
    }

    /// <summary>The button of a scene, found by name among the active ones.</summary>
    public static Button ButtonNamed(string name) =>
        SceneObject.FindAllOfType<Button>().FirstOrDefault(b => b.Name == name && b.SceneObject.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no active button '{name}'");

    public static void Press(string button) => ButtonNamed(button).Press();

    // ----- the race scene -----

    /// <summary>Waits for the race scene with its manager past its first frame.</summary>
    public NetRaceManager1 WaitForRace()
    {
        PumpUntil(() => Race is { currentCar: not null }, "the race scene is up with its car");
        return Race!;
    }

    public void WaitForRacing(NetRaceManager1 race) =>
        PumpUntil(() => race.state == RaceState.RACING, "the race starts", 15);

    /// <summary>Puts the local car in the current end point, facing it, at rest (the gear stays as it is).</summary>
    public static void ParkInCurrentEndPoint(NetRaceManager1 race)
    {
        Transform point = race.levelController!.CurrentEndPointDetector!.Transform;
        Place(race.currentCar!, point.Position, Quaternion.Identity);
    }

    public static void Place(SceneObject car, Vector3 position, Quaternion rotation)
    {
        car.Transform.SetPositionAndRotation(position, rotation);
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public void Dispose()
    {
        foreach (PeerPlayer p in peers)
        {
            p.Dispose();
        }
        Host.Dispose();
        Server.Dispose();
        Log.Dispose();
    }
}

/// <summary>
/// The other player, scripted on a bare client: it speaks the online mode's wire vocabulary by hand
/// (snapshot, "UpdateTrack", "LoadRace", "ConfirmLoad", "StartCountdown", results, its car's ticks)
/// and records every remote call it receives.
/// </summary>
internal sealed class PeerPlayer : IDisposable
{
    public static readonly LobbyId LOBBY = new(NetMenu.LobbyName, LobbyKind.SQL_FILTER);

    public readonly List<(int ViewId, string Method, object?[] Args)> Calls = [];
    public readonly List<string> Log = [];

    /// <summary>Calls and player-property changes in the order they arrived.</summary>
    public readonly List<string> Events = [];

    public PeerPlayer(string nickname, string version)
    {
        Client = new RoomClient(version, (level, line) => Log.Add($"{level} {line}"), new RoomClientOptions { TimeSource = OnlineWorld.ManualClock })
        {
            Nickname = nickname,
            UserId = nickname,
        };
        Client.RemoteCallReceived += call =>
        {
            Calls.Add((call.ViewId, call.Method, call.Arguments));
            Events.Add($"call {call.Method} {string.Join(",", call.Arguments)}");
        };
        Client.PlayerPropertiesChanged += (player, changed) =>
            Events.Add($"ready {player.Nickname} {changed.GetValueOrDefault(PlayerProperty.PLAYER_READY_PROPERTY)}");
    }

    public RoomClient Client { get; }

    public NetworkObjectInfo? Car { get; private set; }

    /// <summary>What the car's ticks say; a tick goes out at the client's rate while <see cref="SendTicks"/> is set.</summary>
    public Vector3 CarPosition;
    public Quaternion CarRotation = Quaternion.Identity;
    public Vector3 CarVelocity = Vector3.Zero;
    public bool SendTicks;

    public void Connect(int port) => Assert.True(Client.Connect("127.0.0.1", port));

    public Dictionary<string, object?> Snapshot(int wins, int losses, int level, int car, bool ready, float rating = 0f) => new()
    {
        [PlayerProperty.RATING_PROPERTY] = rating,
        [PlayerProperty.WINS_PROPERTY] = wins,
        [PlayerProperty.LOOSES_PROPERTY] = losses,
        [PlayerProperty.CAR_PROPERTY] = car,
        [PlayerProperty.CAR_COLOR_PROPERTY] = 0,
        [PlayerProperty.PLAYER_LEVEL_PROPERTY] = level,
        [PlayerProperty.PLAYER_READY_PROPERTY] = ready,
    };

    public void Publish(bool ready) => Assert.True(Client.SetPlayerProperties(Snapshot(3, 1, 4, 2, ready)));

    public bool Got(string method) => Calls.Any(c => c.Method == method);

    public object?[] ArgsOf(string method) => Calls.Last(c => c.Method == method).Args;

    public int Count(string method) => Calls.Count(c => c.Method == method);

    public void Call(int viewId, string method, RemoteCallTarget target, params object?[] args) =>
        Assert.True(Client.SendRemoteCall(viewId, method, target, args));

    /// <summary>What the peer's race scene does when it starts: its car through the service, then "ConfirmLoad".</summary>
    public void MakeCar(Vector3 position)
    {
        CarPosition = position;
        Car = Client.Instantiate(CarCatalogue.FOLDER + "/" + OnlineWorld.PEER_CAR, position, Quaternion.Identity);
        Assert.NotNull(Car);
        Client.RegisterViewWriter(Car!.FirstViewId, w =>
        {
            if (!SendTicks)
            {
                return;
            }
            w.WriteFloat(0.25f);
            w.WriteFloat(0.5f);
            w.WriteFloat(0f);
            w.WriteVector3(CarPosition);
            w.WriteQuaternion(CarRotation);
            w.WriteVector3(CarVelocity);
        });
    }

    public void Dispose() => Client.Dispose();
}

/// <summary>Three small tracks in "Locations": flat ground, the start at the origin facing +Z, end points ahead, a wall to the side.</summary>
internal static class TestTracks
{
    public static readonly Vector3 WALL = new(12f, 1f, 0f);

    public static void Register()
    {
        ResourceStore.Register("Locations/00 Track A", () => Build("00 Track A", 1));
        ResourceStore.Register("Locations/01 Track B", () => Build("01 Track B", 2));
        ResourceStore.Register("Locations/02 Track C", () => Build("02 Track C", 1));
    }

    public static SceneObject Build(string name, int stages)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        var ground = new SceneObject("Ground", root.Transform) { Layer = PhysicsLayers.GROUND };
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(300f, 1f, 300f);
        var wall = new SceneObject("Wall", root.Transform) { Layer = PhysicsLayers.OBSTACLE };
        wall.Transform.LocalPosition = WALL;
        wall.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        var start = new SceneObject("StartPoint", root.Transform);

        var points = new Transform[stages];
        for (int i = 0; i < stages; i++)
        {
            var point = new SceneObject($"EndPoint {i + 1}", root.Transform);
            point.Transform.LocalPosition = new Vector3(0f, 0f, 25f + 20f * i);
            // An end point's right axis is the heading the car must face: here +Z.
            point.Transform.LocalRotation = Rotations.Euler(0f, -90f, 0f);
            var centre = new SceneObject("Centre", point.Transform) { Layer = PhysicsLayers.END_POINT };
            centre.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            BoxCollider trigger = centre.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(7f, 2f, 3.5f);
            point.AddComponent<CollidersDetector>().centerCollider = trigger;
            points[i] = point.Transform;
        }
        LevelController level = root.AddComponent<LevelController>();
        level.endPoints = points;
        level.startPoint = start.Transform;
        return root;
    }
}
