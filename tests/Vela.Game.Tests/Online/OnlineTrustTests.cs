/*
 * Checks which race results Ann's game accepts from a remote player, and that her room can be
 * joined again afterwards. HostedRace brings her game and the scripted Bob to a loaded race, and
 * both tests continue from there. Bob's ConfirmLoad lets the race reach RACING, so the rows that
 * need the earlier phase leave it out. Messages move only while OnlineWorld pumps, so their
 * effects are awaited before they are asserted.
 */
using Vela.Engine.Core;
using Vela.Net.Protocol;
using static Vela.Game.Tests.Online.OnlineWorld;

namespace Vela.Game.Tests.Online;

/// <summary>
/// What a race trusts from the other side: results by the rules and once, and a room that comes
/// back to the list when its race is over. The game hosts; Bob is a scripted peer.
/// </summary>
public sealed class OnlineTrustTests : IDisposable
{
    private const int RACE = OnlineViewIds.PARKING_RACE;

    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Ann hosts, Bob joins and is ready, Ann starts; the race scene is up and Bob has not confirmed yet.</summary>
    private (PeerPlayer Bob, NetRaceManager1 Race) HostedRace()
    {
        world.EnterLobby("Ann");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom && Shown(Lobby.roomPanel), "Ann's room is made");
        PeerPlayer bob = world.Peer("Bob");
        bob.Connect(world.Server.Port);
        world.PumpUntil(() => bob.Client.State == Vela.Net.ClientState.CONNECTED, "Bob connects");
        // Start can be pressed only once its button is active, which takes Bob both ready and in
        // the room; Press throws when it finds no active button.
        bob.Publish(ready: true);
        Assert.True(bob.Client.JoinRoom("Ann"));
        world.PumpUntil(() => Shown(Lobby.startButton), "Bob is in and ready");
        Press("Start");
        world.PumpUntil(() => bob.Got("LoadRace"), "everyone is sent to the race");
        bob.MakeCar(new Vector3(3f, 0f, 0f));
        NetRaceManager1 race = world.WaitForRace();
        // Set before Bob sends ConfirmLoad, so that the countdown has not begun when its length
        // changes.
        race.countdownSeconds = 1.2f;
        world.PumpUntil(() => race.RaceId == 1, "the race has the id the host gave it");
        return (bob, race);
    }

    /// <summary>
    /// StopGameFail is dropped in both phases. StopGameWin counts in both, but with a different
    /// argument: false before the start gives a rating of 100, true while racing gives 50.
    /// </summary>
    [Theory]
    [InlineData("PRE_START", "StopGameFail", true, 0, 0, 0f)]
    [InlineData("PRE_START", "StopGameWin", false, 1, 0, 100f)]
    [InlineData("RACING", "StopGameFail", false, 0, 0, 0f)]
    [InlineData("RACING", "StopGameWin", true, 1, 0, 50f)]
    public void A_result_sent_over_and_over_counts_once_and_only_by_the_rules(string phase, string method, bool argument, int wins, int losses, float rating)
    {
        (PeerPlayer bob, NetRaceManager1 race) = HostedRace();
        if (phase == "RACING")
        {
            bob.Call(RACE, "ConfirmLoad", RemoteCallTarget.ALL);
            world.WaitForRacing(race);
        }
        for (int i = 0; i < 30; i++)
        {
            bob.Call(RACE, method, RemoteCallTarget.OTHERS, argument);
        }
        // The thirty calls went out with no turn between them. With 29 rejected, one is left to
        // reach Ann, and the ten frames give her game time to handle it before the totals are
        // read.
        world.PumpUntil(() => world.Server.RejectedMessages >= 29, "the server forwards one of them");
        world.Frames(10);
        // A row with no win and no loss expects a refusal. The single log line shows that the call
        // did arrive and was dropped, so the zeros do not come from a lost message.
        if (wins + losses == 0)
        {
            Assert.False(race.Settled);
            Assert.Single(world.Log.Lines, l => l.Contains($"{method} from #2 dropped"));
        }
        else
        {
            Assert.True(race.Settled);
        }
        Assert.Equal(wins, PlayerInfo.OnlineWins);
        Assert.Equal(losses, PlayerInfo.OnlineLooses);
        Assert.Equal(rating, PlayerInfo.OnlineRating);
    }

    public enum Ending
    {
        GIVE_UP,
        COLLISION,
        DEPARTURE,
        DISCONNECT,
    }

    [Theory]
    [InlineData(Ending.GIVE_UP)]
    [InlineData(Ending.COLLISION)]
    [InlineData(Ending.DEPARTURE)]
    [InlineData(Ending.DISCONNECT)]
    public void After_the_race_the_room_is_open_listed_and_found_by_a_quick_game(Ending ending)
    {
        (PeerPlayer bob, NetRaceManager1 race) = HostedRace();
        bob.Call(RACE, "ConfirmLoad", RemoteCallTarget.ALL);
        world.WaitForRacing(race);
        switch (ending)
        {
            case Ending.GIVE_UP:
                bob.Call(RACE, "StopGameWin", RemoteCallTarget.OTHERS, false);
                // Bob leaves only after the panel shows, so the result comes from his call and not
                // from his departure.
                world.PumpUntil(() => race.completeLevelSettings.Active, "Bob gives up");
                Assert.True(bob.Client.LeaveRoom());
                break;
            case Ending.COLLISION:
                Place(race.currentCar!, TestTracks.WALL, Quaternion.Identity);
                world.PumpUntil(() => race.failedLevelSettings.Active, "Ann's car touches the wall");
                Assert.True(bob.Client.LeaveRoom());
                break;
            case Ending.DEPARTURE:
                Assert.True(bob.Client.LeaveRoom());
                break;
            case Ending.DISCONNECT:
                bob.Client.Disconnect();
                break;
        }
        // DEPARTURE and DISCONNECT get here with no result yet, so the wait covers both Bob's
        // removal and the panel that follows it.
        world.PumpUntil(() => Client.Players.Count == 1 && (race.completeLevelSettings.Active || race.failedLevelSettings.Active), "Bob is gone and a result shows");
        Press("BackToRoom");
        // The scene number is tested first: Lobby looks up the menu in the loaded scene and can be
        // null until the lobby is back.
        world.PumpUntil(() => Scenes.Active.Number == (int)VelaScene.MULTIPLAYER && Shown(Lobby.roomPanel) && Client.CurrentRoom!.IsOpen, "Ann waits in her room, open again");

        PeerPlayer cy = world.Peer("Cy");
        cy.Connect(world.Server.Port);
        world.PumpUntil(() => cy.Client.State == Vela.Net.ClientState.CONNECTED, "Cy connects");
        Assert.True(cy.Client.JoinLobby(PeerPlayer.LOBBY));
        world.PumpUntil(() => cy.Client.RoomList.Any(r => r.Name == "Ann" && r.IsOpen), "Cy sees Ann's room in the list");
        Assert.True(cy.Client.JoinRandomRoom(2, null, PeerPlayer.LOBBY));
        // Cy named no room, so the match itself had to pick Ann's; her own player count shows that
        // her side saw the arrival too.
        world.PumpUntil(() => cy.Client.InRoom && Client.Players.Count == 2, "a quick game puts Cy in Ann's room");
        Assert.Equal("Ann", cy.Client.CurrentRoom!.Name);
    }
}
