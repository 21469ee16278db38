/*
 * Plays whole online matches: the game on a headless host, a real server on loopback and a
 * scripted opponent, from the lobby through the race to the result. HostedRaceUpToTheStart takes
 * Ann as host to the point where both players have confirmed their load, and several tests go on
 * from there; others play Ann as a guest or alone. Remote calls and player snapshots carry the
 * match, so a test waits by pumping until a call, property or panel has arrived. Results are read
 * from the static PlayerInfo, so starting values must be set before the race ends.
 */
using Vela.Engine.Core;
using Vela.Engine.Rendering;
using Vela.Engine.Vehicles;
using Vela.Net.Protocol;
using static Vela.Game.Tests.Online.OnlineWorld;

namespace Vela.Game.Tests.Online;

/// <summary>
/// The lobby and the race end to end: the game on the headless host against a scripted peer,
/// through a real server on loopback. Each test plays one road from the nickname to the result.
/// </summary>
public sealed class OnlineRaceTests : IDisposable
{
    private const int LOBBY = OnlineViewIds.LOBBY;
    private const int RACE = OnlineViewIds.PARKING_RACE;

    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The game creates its room; Bob joins, gets ready, the host changes the track and starts.</summary>
    private (PeerPlayer Bob, NetRaceManager1 Race) HostedRaceUpToTheStart()
    {
        world.EnterLobby("Ann");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom && Shown(Lobby.roomPanel), "Ann's room is made");
        Assert.Equal("Ann", Client.CurrentRoom!.Name);
        // Ann is alone, so there is no ready guest to start with, and as the host she is offered
        // no ready button.
        Assert.False(Shown(Lobby.startButton));
        Assert.False(Shown(Lobby.readyButton));

        PeerPlayer bob = world.Peer("Bob");
        bob.Connect(world.Server.Port);
        world.PumpUntil(() => bob.Client.State == Vela.Net.ClientState.CONNECTED, "Bob connects");
        // The room list comes only with lobby membership, so Bob joins the lobby before he can
        // look for Ann's room.
        Assert.True(bob.Client.JoinLobby(PeerPlayer.LOBBY));
        world.PumpUntil(() => bob.Client.RoomList.Any(r => r.Name == "Ann"), "Bob sees Ann's room");
        // Published in the lobby, the snapshot goes with the join, as the game's own lobby does it.
        bob.Publish(ready: false);
        Assert.True(bob.Client.JoinRoom("Ann"));
        // The newcomer is told the host's track at once.
        world.PumpUntil(() => bob.Got("UpdateTrack") && Shown(Lobby.playerHolder!.mainPanel), "Bob is in the room and on the guest card");
        // The call carries a track index counted from 0, so the first track is 0.
        Assert.Equal(0, bob.ArgsOf("UpdateTrack")[0]);
        Assert.Equal("Bob", Lobby.playerHolder!.NameText!.Value);
        Assert.Equal("75.00%", Lobby.playerHolder.winLooseRate!.Value);
        Assert.Equal("Ann", Lobby.hostHolder!.NameText!.Value);

        bob.Publish(ready: true);
        world.PumpUntil(() => Shown(Lobby.startButton), "the start button shows once Bob is ready");
        Assert.True(Shown(Lobby.playerHolder.readyObject));

        Press("NextTrack");
        // The second UpdateTrack is the one from the button, as the first came with Bob's join.
        // The call carries index 1, while the room property and the label hold the track number 2.
        world.PumpUntil(() => bob.Count("UpdateTrack") == 2 && Equals(Client.CurrentRoom!.Properties.GetValueOrDefault(RoomProperty.TRACK_PROPERTY), 2)
            && bob.Events.Contains("ready Ann False"), "Bob hears of track 2, the room holds it and Ann's snapshot follows");
        Assert.Equal(1, bob.ArgsOf("UpdateTrack")[0]);
        Assert.Equal("2", Lobby.trackNumberText!.Value);
        // The call comes first on the wire, then the snapshot the host's own run of it sent: a guest
        // that took the snapshot's "ready" first would never clear (and republish) its own flag.
        Assert.True(bob.Events.IndexOf("call UpdateTrack 1") < bob.Events.LastIndexOf("ready Ann False"), string.Join(" | ", bob.Events));
        // Bob's own lobby clears his ready flag on the track change, as the game's does.
        bob.Publish(ready: false);
        // The button has to be seen going away first. Without this wait, the next one could pass
        // at once on the old ready mark.
        world.PumpUntil(() => !Shown(Lobby.startButton), "the start button goes with Bob's ready mark");
        bob.Publish(ready: true);
        world.PumpUntil(() => Shown(Lobby.startButton), "Bob is ready again");

        Press("Start");
        world.PumpUntil(() => bob.Got("LoadRace") && !Client.CurrentRoom!.IsOpen, "everyone is sent to the race and the room is closed");
        // Bob's race scene: his car, then his confirmation, once the test has shortened the countdown.
        bob.MakeCar(new Vector3(3f, 0f, 0f));
        NetRaceManager1 race = world.WaitForRace();
        Assert.Equal(1, race.CurrentLevelIndex);
        // Ann's own load is not enough: the race stays in PRE_START with the overlay up until Bob
        // has confirmed too.
        Assert.Equal(RaceState.PRE_START, race.state);
        Assert.True(Shown(race.preloaderPanel));
        Assert.Equal("Waiting for opponents...", race.preloaderText!.Value);
        Assert.False(Shown(race.gameContainer));
        // Must be set before Bob confirms, because his confirmation is the one that makes the
        // master fix the start time.
        race.countdownSeconds = 1.2f;
        bob.Call(RACE, "ConfirmLoad", RemoteCallTarget.ALL);
        return (bob, race);
    }

    [Fact]
    public void The_host_who_parks_first_at_the_last_end_point_wins_and_the_other_is_told_he_lost()
    {
        (PeerPlayer bob, NetRaceManager1 race) = HostedRaceUpToTheStart();
        world.PumpUntil(() => bob.Got("StartCountdown"), "the master starts the countdown once both confirmed");
        Assert.Equal(RaceState.COUNTDOWN, race.state);
        double start = (double)bob.ArgsOf("StartCountdown")[0]!;
        // The start is a moment on the shared network clock, not a duration, so both players count
        // down to the same instant however late the call arrives.
        Assert.Equal(start, race.startTimestamp);
        // 1.2 s were set. The lower bound allows for the time spent pumping before the check.
        Assert.InRange(start - Client.NetworkTime, 0.5, 1.3);
        Assert.False(Shown(race.preloaderPanel));
        Assert.True(Shown(race.gameContainer));
        world.PumpUntil(() => race.countDownText!.Value == "1", "the countdown shows the last second");
        Assert.True(race.mobileInput!.SceneObject.ActiveSelf == false, "no driving before the start");
        world.PumpUntil(() => race.countDownText!.Value == "GO!", "GO!");
        // GO! may show only once the network clock has reached the agreed start.
        Assert.True(Client.NetworkTime >= start);
        world.WaitForRacing(race);
        Assert.Equal(string.Empty, race.countDownText!.Value);
        Assert.True(race.mobileInput.SceneObject.ActiveSelf);

        // Bob's car: one copy here, in the opponent look; the own car keeps its own.
        SceneObject copy = SceneObject.FindAllOfType<NetworkCar>().Select(c => c.SceneObject).Single(o => o != race.currentCar);
        Assert.Equal(PhysicsLayers.OPPONENT_CAR, copy.Layer);
        Assert.All(copy.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Same(OpponentLook.Material, r.sharedMaterial));
        Assert.Equal(PhysicsLayers.PLAYER_CAR, race.currentCar!.Layer);
        Assert.DoesNotContain(race.currentCar.GetComponentsInChildren<MeshRenderer>(true), r => r.sharedMaterial == OpponentLook.Material);
        // ... and it follows Bob's ticks.
        bob.CarPosition = new Vector3(3f, 0f, 8f);
        bob.SendTicks = true;
        world.PumpUntil(() => copy.GetComponent<NetworkCar>()!.correctPlayerPos == bob.CarPosition, "the copy hears Bob's place");
        // Ann's copy starts near Z 0 and Bob reports Z 8, so passing 4 means it has really covered
        // half the way. The wait before this one covers only the arrival of the tick.
        world.PumpUntil(() => copy.Transform.Position.Z > 4f, "the copy moves toward it");
        Assert.Equal(0.5f, copy.GetComponent<VehiclePhysics>()!.ThrottleInput);

        // Two stages: the first in D does nothing, in P it counts and the indicator turns.
        race.SetCurrenttransmissionType(3f);
        ParkInCurrentEndPoint(race);
        world.Frames(20);
        Assert.Equal(0, race.levelController!.CurrentStageIndex);
        // The car is not moved again. Changing to P is enough, so the check has to go on while the
        // car stands there, not just when it arrives.
        race.SetCurrenttransmissionType(0f);
        world.PumpUntil(() => race.levelController.CurrentStageIndex == 1, "the first stage counts in P");
        Assert.Equal(race.reachedColor, race.indicatorsContainer!.GetChild(0).SceneObject.GetComponent<Vela.Engine.UI.Image>()!.Color);
        Assert.Equal(race.inactiveColor, race.indicatorsContainer.GetChild(1).SceneObject.GetComponent<Vela.Engine.UI.Image>()!.Color);
        // An end point before the last only moves the stage on and books no result.
        Assert.Equal(0, PlayerInfo.OnlineWins);

        // The gear is still in P and the current stage is now the last, so placing the car ends
        // the race.
        ParkInCurrentEndPoint(race);
        world.PumpUntil(() => race.state == RaceState.FINISHED && bob.Got("StopGameFail"), "Ann parks at the last end point");
        Assert.Equal(true, bob.ArgsOf("StopGameFail")[0]);
        Assert.True(race.completeLevelSettings.Active);
        Assert.False(race.failedLevelSettings.Active);
        Assert.False(Shown(race.gameContainer));
        // The rating starts at 0 and the win adds 100. The 100 XP stay below the 1000 needed for
        // the first level.
        Assert.Equal(100f, PlayerInfo.OnlineRating);
        Assert.Equal(100, PlayerInfo.XP);
        Assert.Equal(1, PlayerInfo.OnlineWins);
        Assert.Equal(0, PlayerInfo.OnlineLooses);
        Assert.Equal("Earned 100 RP", race.ratingText!.Value);
        Assert.Equal(race.earnRatingTextColor, race.ratingText.Color);
        Assert.Equal("+ 100 XP", race.xpText!.Value);
        Assert.True(race.xpText.Enabled && race.levelUpText!.Enabled);
        Assert.EndsWith(" sec", race.levelTimeText!.Value);
        Assert.False(race.cameraController!.Enabled);
        // The snapshot sent with the result holds the new rating and the count from before it.
        world.PumpUntil(() => Equals(Client.LocalPlayer.Properties[PlayerProperty.RATING_PROPERTY], 100f), "the new rating is published");
        Assert.Equal(0, Client.LocalPlayer.Properties[PlayerProperty.WINS_PROPERTY]);

        // A late result from Bob (he parked a moment later) changes nothing: one result a race.
        bob.Call(RACE, "StopGameFail", RemoteCallTarget.OTHERS, true);
        // Waiting for the log line proves that the late call has arrived. Without it, the
        // unchanged counts could just mean that nothing had come yet.
        world.PumpUntil(() => world.Log.Lines.Any(l => l.Contains("StopGameFail from #2 dropped")), "the late result is refused");
        Assert.Equal(0, PlayerInfo.OnlineLooses);
        Assert.Equal(100f, PlayerInfo.OnlineRating);

        // Back to the room, still in it: the room view at once, no nickname prompt.
        Press("BackToRoom");
        world.PumpUntil(() => Scenes.Active.Number == (int)VelaScene.MULTIPLAYER && Shown(Lobby.roomPanel), "the lobby scene shows the room");
        Assert.False(Shown(Lobby.nicknamePanel));
        Assert.True(Client.InRoom);
        // The room was closed when the race began and stays closed after the return.
        Assert.False(Client.CurrentRoom!.IsOpen);
    }

    /// <summary>
    /// A crash costs 100 rating and gives 25 XP. With 30 to start from, the sum would be -70, so
    /// the rating stops at 0, while the message still names the full 100.
    /// </summary>
    [Fact]
    public void A_collision_loses_with_the_rating_held_at_zero_and_the_opponent_wins()
    {
        PlayerInfo.OnlineRating = 30f;
        (PeerPlayer bob, NetRaceManager1 race) = HostedRaceUpToTheStart();
        world.WaitForRacing(race);

        Place(race.currentCar!, TestTracks.WALL, Quaternion.Identity);
        world.PumpUntil(() => race.failedLevelSettings.Active && bob.Got("StopGameWin"), "the car touches the wall");
        // The flag sent with StopGameWin is true after a crash and false when the player gives up,
        // so the two cases can be told apart.
        Assert.Equal(true, bob.ArgsOf("StopGameWin")[0]);
        Assert.Equal(0f, PlayerInfo.OnlineRating);
        Assert.Equal("You loss 100 RP", race.ratingText!.Value);
        Assert.Equal(race.looseRatingTextColor, race.ratingText.Color);
        Assert.Equal(25, PlayerInfo.XP);
        Assert.Equal(1, PlayerInfo.OnlineLooses);
        // A loss does not change the state to FINISHED. Code that needs to know about it has to
        // look at failedLevelSettings.
        Assert.Equal(RaceState.RACING, race.state);
        // The check stops once the loss shows: still touching, no second loss.
        world.Frames(10);
        Assert.Equal(1, PlayerInfo.OnlineLooses);
        Assert.Equal(1, bob.Count("StopGameWin"));
    }

    [Fact]
    public void An_opponent_who_leaves_during_the_countdown_gives_the_departure_win()
    {
        PlayerInfo.XP = 980;
        (PeerPlayer bob, NetRaceManager1 race) = HostedRaceUpToTheStart();
        world.PumpUntil(() => race.state == RaceState.COUNTDOWN, "the countdown runs");
        Assert.True(bob.Client.LeaveRoom());
        world.PumpUntil(() => race.completeLevelSettings.Active, "Bob is gone");
        // A win by departure is worth 50, half of what parking first gives.
        Assert.Equal(50f, PlayerInfo.OnlineRating);
        Assert.Equal("Earned 50 RP", race.ratingText!.Value);
        // 980 + 50 passes the 1000 of level 1: the level rises and the rest is kept.
        Assert.Equal(1, PlayerInfo.PlayerLevel);
        Assert.Equal(30, PlayerInfo.XP);
        Assert.Equal("Level 1 reached!", race.levelUpText!.Value);
        Assert.Equal("+ 50 XP", race.xpText!.Value);
        Assert.Equal(1, PlayerInfo.OnlineWins);
        Assert.Equal("Bob left the race.", race.infoText!.Value);
        // His car goes after him.
        world.PumpUntil(() => SceneObject.FindAllOfType<NetworkCar>().Length == 1, "Bob's car is removed");
    }

    [Fact]
    public void Leaving_the_race_costs_the_rating_and_a_loss_and_the_lobby_view_comes_back_at_once()
    {
        // 250 is high enough that the cost of 100 is not cut off at zero, so 150 shows the whole
        // deduction.
        PlayerInfo.OnlineRating = 250f;
        (PeerPlayer bob, NetRaceManager1 race) = HostedRaceUpToTheStart();
        world.WaitForRacing(race);
        // Giving up asks first: keeping on racing changes nothing.
        Press("GiveUp");
        Press("KeepRacing");
        // Gives a wrongly sent result or leave request time to appear before the checks that
        // nothing has happened.
        world.Frames(2);
        Assert.True(Client.InRoom);
        Assert.False(bob.Got("StopGameWin"));
        Press("GiveUp");
        Press("ConfirmGiveUp");
        // Ann's result must go out before she leaves, as she can no longer call Bob from outside
        // the room. Both conditions are awaited together.
        world.PumpUntil(() => bob.Got("StopGameWin") && !Client.InRoom, "Ann gives up and leaves the room");
        Assert.Equal(false, bob.ArgsOf("StopGameWin")[0]);
        Assert.Equal(150f, PlayerInfo.OnlineRating);
        Assert.Equal(1, PlayerInfo.OnlineLooses);
        // Giving up earns no XP, unlike a crash with 25 or being beaten to the end point with 50.
        Assert.Equal(0, PlayerInfo.XP);

        world.PumpUntil(() => Scenes.Active.Number == (int)VelaScene.MULTIPLAYER && SceneObject.FindAnyOfType<NetMenu>() != null, "back in the lobby scene");
        // The new NetMenu gets one more frame to choose its panel before it is read.
        world.Frames(1);
        Assert.True(Shown(Lobby.lobbyPanel));
        Assert.False(Shown(Lobby.nicknamePanel));
        // Leaving the room left the lobby too: the lobby scene joins it again by itself.
        world.PumpUntil(() => Client.InLobby, "the lobby is joined again");
        Assert.Equal("Earn 1000 XP to reach next level", Lobby.earnXPText!.Value);
    }

    [Fact]
    public void A_guest_joins_from_the_room_list_and_loses_when_the_host_parks_first()
    {
        PeerPlayer bob = world.Peer("Bob");
        bob.Connect(world.Server.Port);
        world.PumpUntil(() => bob.Client.State == Vela.Net.ClientState.CONNECTED, "Bob connects");
        bob.Publish(ready: false);
        // The spaces around the name are deliberate: the list shows it trimmed, but a join with
        // the trimmed name would not find the room.
        Assert.True(bob.Client.CreateRoom(" Bobs room ", new Vela.Net.RoomOptions { MaxPlayers = 2 }, PeerPlayer.LOBBY));
        world.PumpUntil(() => bob.Client.InRoom, "Bob makes his room");

        world.EnterLobby("Ann");
        world.PumpUntil(() => Lobby.lobbyContent!.ChildCount == 1, "the room list shows Bob's room");
        Assert.False(Shown(Lobby.emptyRoomsText));
        var entry = Lobby.lobbyContent!.GetChild(0).SceneObject;
        Assert.Equal("Bobs room | 1/2", entry.GetComponentInChildren<Vela.Engine.UI.Text>()!.Value);
        entry.GetComponent<Vela.Engine.UI.Button>()!.Press();
        // Checked straight after the press, so the overlay must go up before the server answers.
        Assert.Equal("Joining game...", Lobby.preloaderMessage!.Value);
        world.PumpUntil(() => Client.InRoom && Shown(Lobby.roomPanel) && Shown(Lobby.hostHolder!.mainPanel), "Ann joins by the full name and sees the host");
        // The entry has to keep the untrimmed name for the join, apart from the text it displays.
        Assert.Equal(" Bobs room ", Client.CurrentRoom!.Name);
        Assert.Equal("Bob", Lobby.hostHolder!.NameText!.Value);
        Assert.Equal("75.00%", Lobby.hostHolder.winLooseRate!.Value);
        // A guest gets none of the host's controls, neither the track buttons nor the start.
        Assert.False(Shown(Lobby.nextLevelButton));
        Assert.False(Shown(Lobby.prevLevelButton));
        Assert.False(Shown(Lobby.startButton));

        Press("Ready");
        // Reads the published property, not just the lobby's own flag, as that property is what
        // the host sees.
        world.PumpUntil(() => Equals(Client.Players.Single(p => p.IsLocal).Properties.GetValueOrDefault(PlayerProperty.PLAYER_READY_PROPERTY), true)
            && !Shown(Lobby.readyButton), "Ann is ready");
        Assert.True(Shown(Lobby.playerHolder!.readyObject));

        // The host changes the track: the guest's ready flag clears and the ready button comes back.
        bob.Call(LOBBY, "UpdateTrack", RemoteCallTarget.ALL, 2);
        world.PumpUntil(() => Lobby.trackIndex == 2 && Shown(Lobby.readyButton), "the new track clears Ann's ready flag");
        Assert.False(Lobby.IsReady);
        // Clearing the flag locally is not enough. The change must be published, or the host would
        // go on treating Ann as ready.
        world.PumpUntil(() => Equals(bob.Client.Players.FirstOrDefault(p => !p.IsLocal)?.Properties[PlayerProperty.PLAYER_READY_PROPERTY], false), "Bob sees Ann not ready");
        Assert.Equal("3", Lobby.trackNumberText!.Value);

        Press("Ready");
        bob.Call(LOBBY, "LoadRace", RemoteCallTarget.ALL);
        // Bob's car and confirmation are sent before Ann's race scene is awaited, so they may
        // reach her while it is still loading.
        bob.MakeCar(new Vector3(-3f, 0f, 0f));
        bob.Call(RACE, "ConfirmLoad", RemoteCallTarget.ALL);
        NetRaceManager1 race = world.WaitForRace();
        Assert.Equal(2, race.CurrentLevelIndex);
        world.PumpUntil(() => bob.Got("ConfirmLoad"), "Ann confirms her load");
        // Both players have confirmed, yet Ann stays in PRE_START: she is not the master, so she
        // waits for Bob's StartCountdown.
        Assert.Equal(RaceState.PRE_START, race.state);
        // The start lies 0.4 s ahead on the network clock, which Ann shares, so the value can be
        // sent as it is.
        bob.Call(RACE, "StartCountdown", RemoteCallTarget.ALL, bob.Client.NetworkTime + 0.4);
        world.WaitForRacing(race);

        bob.Call(RACE, "StopGameFail", RemoteCallTarget.OTHERS, true);
        world.PumpUntil(() => race.failedLevelSettings.Active, "Bob parked first");
        // Being beaten costs 50. From a rating of 0 it stays at 0, though the text below still
        // names the 50.
        Assert.Equal(0f, PlayerInfo.OnlineRating);
        Assert.Equal(50, PlayerInfo.XP);
        Assert.Equal(1, PlayerInfo.OnlineLooses);
        Assert.Equal(0, PlayerInfo.OnlineWins);
        Assert.Equal("You loss 50 RP", race.ratingText!.Value);
        Assert.Equal(RaceState.RACING, race.state);
    }

    [Fact]
    public void A_master_alone_in_the_room_starts_the_countdown_in_its_first_frame()
    {
        world.EnterLobby("Ann");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom, "Ann's room");
        // Called directly because the start button is not offered without a ready guest.
        Lobby.LoadRace();
        NetRaceManager1 race = world.WaitForRace();
        Assert.Equal(0, race.CurrentLevelIndex);
        // Ann's own confirmation makes up the whole room, so the master can begin without waiting
        // for a remote call from anyone else.
        Assert.Equal(1, race.loadedPlayers);
        Assert.Equal(RaceState.COUNTDOWN, race.state);
        // The countdown length is left at its default here. The range puts it at 3 s less the time
        // already gone.
        Assert.InRange(race.startTimestamp - Client.NetworkTime, 2.5, 3.0);
        // The remaining seconds are rounded up, so anything just under 3 s reads "3".
        world.PumpUntil(() => race.countDownText!.Value == "3", "the countdown shows 3");
        world.PumpUntil(() => race.countDownText!.Value == "2", "then 2");
    }

    /// <summary>
    /// Below 60 s the timer shows two decimals, and from 60 on minutes, two-digit seconds and one
    /// decimal: 61.4 becomes 1:01.4. Rounding must carry into the minutes, so 119.96 rounds to
    /// 120.0 and reads 2:00.0, not 1:60.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(59.99f, "59.99")]
    [InlineData(60f, "1:00.0")]
    [InlineData(61.4f, "1:01.4")]
    [InlineData(75.5f, "1:15.5")]
    [InlineData(119.96f, "2:00.0")]
    public void The_race_timer_reads_seconds_below_a_minute_and_minutes_from_one_on(float t, string shown) =>
        Assert.Equal(shown, NetRaceManager1.FormatRaceTime(t));
}
