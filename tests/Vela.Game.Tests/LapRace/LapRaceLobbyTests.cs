/*
 * Walks Ann, the game's own player, through the lobby by pressing its buttons: nickname, room,
 * car, start, race and back. Bob is a scripted peer who joins as a guest and sets his properties
 * directly, which lets the test create a clash over places. Presses act on the game at once, but
 * their results come back through the server, so most steps wait with PumpUntil before the next
 * check.
 */
using Vela.Engine.Core;
using Vela.Game.Tests.Online;
using Vela.Net;
using Vela.Net.Protocol;
using static Vela.Game.Tests.Online.OnlineWorld;

namespace Vela.Game.Tests.LapRace;

/// <summary>The way in: the lobby scene "Menu" from the nickname to the master's start, and back to it after a race.</summary>
public sealed class LapRaceLobbyTests : IDisposable
{
    private readonly LapRaceWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up anew on each use, because the lobby belongs to the menu scene and a reference kept
    /// over the race would point to a destroyed object.
    /// </summary>
    private static LapRaceLobby Lobby => SceneObject.FindAnyOfType<LapRaceLobby>()!;

    [Fact]
    public void The_host_starts_once_every_player_has_a_car_and_a_place_of_their_own_and_the_race_comes_back_to_the_lobby()
    {
        OnlineWorld online = world.Online;
        Assert.True(Scenes.Load(LapRaceResources.MENU_SCENE));
        online.Frames(1);
        Lobby.nicknameInput!.Value = "Ann";
        Press("Connect");
        online.PumpUntil(() => Shown(Lobby.lobbyPanel), "Ann is in the lap-race lobby");
        Press("MorePlayers");
        Press("MorePlayers");
        Press("MorePlayers");
        Assert.Equal("6 players", Lobby.maxPlayersText!.Value);
        Press("CreateRace");
        online.PumpUntil(() => Shown(Lobby.roomPanel) && Client.CurrentRoom is { MaxPlayers: 6 }, "Ann's room for six is made");
        // The place is read from the player's properties with -1 for "not set", so 0 means that
        // the first place was really published.
        online.PumpUntil(() => LapRaceProperties.Read(Client.LocalPlayer, MultiplayerConstants.PROPERTY_SPAWN, -1) == 0, "Ann's place is published");
        Assert.Equal(2, LapRaceProperties.Read(Client.LocalPlayer, MultiplayerConstants.PROPERTY_CAR, -1));
        // Ann has a car and a place but is alone in the room, and no start is offered.
        Assert.False(Shown(Lobby.startButton));
        Press("NextCar");
        online.PumpUntil(() => LapRaceProperties.Read(Client.LocalPlayer, MultiplayerConstants.PROPERTY_CAR, -1) == 3, "Ann's new car is published");

        PeerPlayer bob = online.Peer("Bob");
        bob.Connect(online.Server.Port);
        online.PumpUntil(() => bob.Client.State == ClientState.CONNECTED, "Bob connects");
        Assert.True(bob.Client.JoinLobby(new LobbyId(LapRaceLobby.LOBBY_NAME, LobbyKind.SQL_FILTER)));
        // Bob joins by name, so he first waits until the room has reached his list.
        online.PumpUntil(() => bob.Client.RoomList.Any(r => r.Name == "Ann"), "Bob sees Ann's race");
        Assert.True(bob.Client.JoinRoom("Ann"));
        online.PumpUntil(() => Client.Players.Count == 2, "Bob joins");
        // A guest that claims the host's place keeps the start back.
        bob.Client.SetPlayerProperties(new Dictionary<string, object?> { [MultiplayerConstants.PROPERTY_CAR] = 5, [MultiplayerConstants.PROPERTY_SPAWN] = 0 });
        // The hint names the player who holds up the start: Bob has a car, but his place 0 is
        // already Ann's.
        online.PumpUntil(() => Lobby.startHint!.Value == "Waiting for Bob...", "the start waits for Bob's place");
        Assert.False(Shown(Lobby.startButton));
        // Sends the place alone. The car sent before remains, since properties are merged, and so
        // Bob is now complete.
        bob.Client.SetPlayerProperties(new Dictionary<string, object?> { [MultiplayerConstants.PROPERTY_SPAWN] = 1 });
        online.PumpUntil(() => Shown(Lobby.startButton), "the start button shows");
        Assert.Contains("Bob  -  ", Lobby.playersText!.Value);

        Press("StartRace");
        online.PumpUntil(() => LapRaceWorld.Race is { localCar: not null }, "the circuit is loaded with Ann's car");
        // Closing the room is a separate change that may arrive after the circuit has loaded, so
        // it has its own wait.
        online.PumpUntil(() => Client.CurrentRoom is { IsOpen: false }, "the room is closed to newcomers");
        Assert.Equal(Circuit.HARBOUR.SceneName, Client.CurrentRoom!.SceneName);
        NetRaceManager race = LapRaceWorld.Race!;
        // An instantiated object has "(Clone)" added to its name. The 3 is the car picked with
        // NextCar, so the choice made in the lobby reached the race.
        Assert.Equal(LapRaceResources.CAR_PREFIX + "3", race.localCar!.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        // Compared to one decimal place, which leaves room for the car settling on the grid.
        Assert.Equal(race.spawnPoints[0].Position.X, race.localCar.Transform.Position.X, 1);

        Press("LeaveRace");
        // Matches with a pattern instead of using Lobby, because no lobby exists until the menu
        // scene is back and the property would then hand out null.
        online.PumpUntil(() => SceneObject.FindAnyOfType<LapRaceLobby>() is { } l && Shown(l.lobbyPanel) && !Client.InRoom, "Ann is back in the lobby");
    }
}
