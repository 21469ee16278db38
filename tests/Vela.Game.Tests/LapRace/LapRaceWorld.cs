using Vela.Engine.Core;
using Vela.Engine.Physics;
using Vela.Game.Tests.Online;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;

namespace Vela.Game.Tests.LapRace;

/// <summary>
/// The game on the headless host as the room's master, in a lap race on the harbour circuit
/// against scripted peers on bare clients, through a real server on loopback, all on one manual clock.
/// </summary>
internal sealed class LapRaceWorld : IDisposable
{
    public const int RACE = LapRaceScenes.RACE_VIEW_ID;

    public readonly OnlineWorld Online = new();
    public readonly List<PeerPlayer> Peers = [];
    public readonly List<NetworkObjectInfo> PeerCars = [];

    public LapRaceWorld()
    {
        LapRaceContent.Register();
    }

    public static RoomClient Client => OnlineWorld.Client;

    public static NetRaceManager? Race => SceneObject.FindAnyOfType<NetRaceManager>();

    /// <summary>Ann (the game) makes a room, each peer joins it with its car, Ann loads the circuit; the peers make their cars and confirm.</summary>
    public NetRaceManager StartWith(params string[] peers)
    {
        var lobby = new LobbyId(LapRaceLobby.LOBBY_NAME, LobbyKind.SQL_FILTER);
        Assert.True(ServerConnector.Connect("Ann", out _));
        Online.PumpUntil(() => Client.State == ClientState.CONNECTED, "Ann connects");
        Client.JoinLobby(lobby);
        Online.PumpUntil(() => Client.InLobby, "Ann is in the lobby");
        Client.CreateRoom("Ann", new RoomOptions { MaxPlayers = 6, CleanupCacheOnLeave = true }, lobby);
        Online.PumpUntil(() => Client.InRoom, "Ann's room is made");
        Client.SetPlayerProperties(new Dictionary<string, object?> { [MultiplayerConstants.PROPERTY_CAR] = 1, [MultiplayerConstants.PROPERTY_SPAWN] = 0 });
        int spawn = 1;
        foreach (string name in peers)
        {
            PeerPlayer p = Online.Peer(name);
            p.Connect(Online.Server.Port);
            Online.PumpUntil(() => p.Client.State == ClientState.CONNECTED, name + " connects");
            Assert.True(p.Client.JoinRoom("Ann"));
            Online.PumpUntil(() => p.Client.InRoom && Client.Players.Count == spawn + 1, name + " joins");
            p.Client.SetPlayerProperties(new Dictionary<string, object?> { [MultiplayerConstants.PROPERTY_CAR] = spawn + 1, [MultiplayerConstants.PROPERTY_SPAWN] = spawn });
            Peers.Add(p);
            spawn++;
        }
        Online.Frames(3);
        Assert.True(Client.LoadScene(Circuit.HARBOUR.SceneName));
        Online.PumpUntil(() => Race is { localCar: not null }, "the race scene is up with Ann's car");
        NetRaceManager race = Race!;
        // A peer's race scene starts once it has heard of the load (which clears the old scene's objects).
        Online.PumpUntil(() => Peers.All(p => p.Client.CurrentRoom?.SceneName == Circuit.HARBOUR.SceneName), "the peers hear of the circuit");
        for (int i = 0; i < Peers.Count; i++)
        {
            PeerPlayer p = Peers[i];
            Transform place = race.spawnPoints[i + 1];
            PeerCars.Add(p.Client.Instantiate(LapRaceResources.CAR_PREFIX + (i + 2), place.Position, place.Rotation)!);
            p.Call(RACE, "ConfirmLoad", RemoteCallTarget.ALL);
        }
        return race;
    }

    public void WaitForRacing(NetRaceManager race)
    {
        Online.PumpUntil(() => race.state == RaceState.RACING, "the race starts", 20);
        // The weapons and the texts take up the start in the next frame.
        Online.Frames(2);
    }

    public static Checkpoint Gate(int number) => SceneObject.Find(Checkpoint.FIRST_NAME[..^1] + number)!.GetComponent<Checkpoint>()!;

    public static int GateCount => SceneObject.FindAllOfType<Checkpoint>().Length;

    /// <summary>Puts the car on a gate at rest and lets the physics see it.</summary>
    public void DriveThrough(SceneObject car, Checkpoint gate)
    {
        OnlineWorld.Place(car, gate.Transform.Position - new Vector3(0f, 1.2f, 0f), gate.Transform.Rotation);
        Online.Frames(3);
    }

    public void Dispose() => Online.Dispose();
}
