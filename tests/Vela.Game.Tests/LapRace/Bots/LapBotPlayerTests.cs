/*
 * Runs the game itself as a bot while a scripted peer, Bob, hosts the room, and then turns the
 * roles round to test the lobby's "Add bot" button. Bob's client and the game talk through the
 * test server, so each request is followed by PumpUntil, which runs the world until the reply
 * shows. The bot signals that it is done by asking the host loop to quit, and the tests watch that
 * flag. LapRaceLobby.BotLauncher is static and is reset after each test.
 */
using Vela.Engine.Core;
using Vela.Game.Tests.Online;
using Vela.LapBots;
using Vela.Net;
using Vela.Net.Protocol;
using Vela.Network;
using static Vela.Game.Tests.Online.OnlineWorld;

namespace Vela.Game.Tests.LapRace.Bots;

/// <summary>The game as a lap-race bot in a room a scripted host makes, and the host's "Add bot".</summary>
public sealed class LapBotPlayerTests : IDisposable
{
    private readonly LapRaceWorld world = new();

    public void Dispose()
    {
        // Otherwise the launcher set by the last test would outlive it and go on adding to that
        // test's list.
        LapRaceLobby.BotLauncher = null;
        world.Dispose();
    }

    /// <summary>
    /// Bob makes his room in the lobby the game's lap race uses, where the bot looks for it.
    /// </summary>
    private static readonly LobbyId LOBBY = new(LapRaceLobby.LOBBY_NAME, LobbyKind.SQL_FILTER);

    [Fact]
    public void A_bot_joins_the_hosts_room_with_a_car_and_a_place_races_to_the_finish_and_leaves()
    {
        OnlineWorld online = world.Online;
        PeerPlayer bob = online.Peer("Bob");
        bob.Connect(online.Server.Port);
        online.PumpUntil(() => bob.Client.State == ClientState.CONNECTED, "Bob connects");
        Assert.True(bob.Client.JoinLobby(LOBBY));
        online.PumpUntil(() => bob.Client.InLobby, "Bob is in the lobby");
        Assert.True(bob.Client.CreateRoom("Bob", new RoomOptions { MaxPlayers = 4, CleanupCacheOnLeave = true }, LOBBY));
        online.PumpUntil(() => bob.Client.InRoom, "Bob's room is made");
        // Bob takes place 0, so the bot has to settle on place 1, as checked below.
        bob.Client.SetPlayerProperties(new Dictionary<string, object?> { [MultiplayerConstants.PROPERTY_CAR] = 1, [MultiplayerConstants.PROPERTY_SPAWN] = 0 });

        // Started before the menu scene loads, with the skill and the name of the room to join.
        // Bob's room already exists by then.
        LapBotPlayer bot = LapBotPlayer.Start("hard", "Bob")!;
        Assert.True(Scenes.Load(LapRaceResources.MENU_SCENE));
        // Two players are not enough: the car and the place arrive as player properties after the
        // join, and ReadyToStart holds only when both are there.
        online.PumpUntil(() => bob.Client.Players.Count == 2 && LapRaceLobby.ReadyToStart(bob.Client.Players, out _), "the bot is in with a car and a place", 20);
        RoomPlayer botPlayer = bob.Client.Players.Single(p => !p.IsLocal);
        Assert.StartsWith(LapBotPlayer.NICKNAME_PREFIX + "hard", botPlayer.Nickname);
        Assert.Equal(1, LapRaceProperties.Read(botPlayer, MultiplayerConstants.PROPERTY_SPAWN, -1));

        // Step: Bob starts the race as its master, the bot races two laps by the same rules and leaves.
        Assert.True(bob.Client.LoadScene(Circuit.HARBOUR.SceneName));
        // The pattern is also false while there is no race at all, so it can be polled during the
        // scene change.
        online.PumpUntil(() => LapRaceWorld.Race is { localCar: not null }, "the bot's car is on the grid", 20);
        NetRaceManager race = LapRaceWorld.Race!;
        // The same place 0 that Bob published, so his car does not land on the bot's.
        Transform place = race.spawnPoints[0];
        Assert.NotNull(bob.Client.Instantiate(LapRaceResources.CAR_PREFIX + "1", place.Position, place.Rotation));
        // The test sends by hand the calls that a race needs from Bob: his scene is loaded, and
        // the countdown ends at a network time 1.0 ahead of now.
        bob.Call(LapRaceWorld.RACE, "ConfirmLoad", RemoteCallTarget.ALL);
        bob.Call(LapRaceWorld.RACE, "StartCountdown", RemoteCallTarget.ALL, NetworkSession.Current.NetworkTime + 1.0);
        online.PumpUntil(() => race.state == RaceState.RACING, "the race starts");
        online.PumpUntil(() => race.localCar!.state == RaceState.FINISHED, "the bot finishes", 90);
        // Each gate counts once per lap, so two laps of a circuit with 8 gates would give 16.
        Assert.Equal(2 * LapRaceWorld.GateCount, race.localCar!.waypointsPassed);
        online.PumpUntil(() => online.Host.Loop.QuitRequested, "the bot leaves after the race", 10);
        SceneObject.DestroyNow(bot.SceneObject);
    }

    [Fact]
    public void A_bot_in_the_lobby_leaves_when_the_host_does()
    {
        OnlineWorld online = world.Online;
        PeerPlayer bob = online.Peer("Bob");
        bob.Connect(online.Server.Port);
        online.PumpUntil(() => bob.Client.State == ClientState.CONNECTED, "Bob connects");
        Assert.True(bob.Client.JoinLobby(LOBBY));
        online.PumpUntil(() => bob.Client.InLobby, "Bob is in the lobby");
        Assert.True(bob.Client.CreateRoom("Bob", new RoomOptions { MaxPlayers = 4 }, LOBBY));
        online.PumpUntil(() => bob.Client.InRoom, "Bob's room is made");
        LapBotPlayer bot = LapBotPlayer.Start("easy", "Bob")!;
        Assert.True(Scenes.Load(LapRaceResources.MENU_SCENE));
        // Waits for both sides to see two players. If Bob left before the game's own client knew
        // of him, the test would not show a bot reacting to its host leaving.
        online.PumpUntil(() => bob.Client.Players.Count == 2 && Client.Players.Count == 2, "the bot joins", 20);
        online.Frames(2);
        // Shows that the bot stays as long as the host does, so the quit below is caused by Bob
        // leaving.
        Assert.False(online.Host.Loop.QuitRequested);
        bob.Client.LeaveRoom();
        online.PumpUntil(() => online.Host.Loop.QuitRequested, "the bot leaves with the host");
        Assert.Contains(online.Log.Lines, l => l.Contains("the host left the room", StringComparison.Ordinal));
        SceneObject.DestroyNow(bot.SceneObject);
    }

    [Fact]
    public void The_host_sends_for_a_bot_only_while_a_place_is_free()
    {
        var sent = new List<(string Server, string Room, string Skill)>();
        // Records the request instead of starting a bot; returning true reports that one is on its
        // way.
        LapRaceLobby.BotLauncher = (server, room, skill) =>
        {
            sent.Add((server, room, skill));
            return true;
        };
        OnlineWorld online = world.Online;
        Assert.True(Scenes.Load(LapRaceResources.MENU_SCENE));
        online.Frames(1);
        LapRaceLobby lobby = SceneObject.FindAnyOfType<LapRaceLobby>()!;
        lobby.nicknameInput!.Value = "Ann";
        Press("Connect");
        online.PumpUntil(() => Shown(lobby.lobbyPanel), "Ann is in the lap-race lobby");
        Press("FewerPlayers");
        Press("FewerPlayers");
        Press("CreateRace");
        // The presses have brought the limit down to 2, so with Ann inside exactly one place is
        // free.
        online.PumpUntil(() => Shown(lobby.roomPanel) && Client.CurrentRoom is { MaxPlayers: 2 }, "Ann's room for two is made");

        Press("AddBot");
        (string server, string room, string skill) = Assert.Single(sent);
        // Only the port is compared, as the host part of the address may vary. The room carries
        // Ann's nickname.
        Assert.EndsWith(":" + online.Server.Port, server);
        Assert.Equal(("Ann", LapRaceLobby.BOT_SKILL), (room, skill));
        // The one free place is promised to the bot on its way: a second press sends none.
        Press("AddBot");
        // Still the one request from the first press, although no second player has joined yet.
        Assert.Single(sent);
        Assert.Equal("The race is full.", lobby.statusText!.Value);
    }
}
