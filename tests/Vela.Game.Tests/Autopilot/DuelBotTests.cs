/*
 * Runs the duel bot against a server held by OnlineWorld, through the same lobby and race steps a
 * player takes. The first test lets the bot create a room, joins it to the race and waits for the
 * duel to declare a finish. The second starts a BotPlayer by room name and watches from another
 * player's client that it arrives and gets ready. Both advance by pumping the world, so each wait
 * names what it is waiting for and nothing happens between pumps.
 */
using Vela.Autopilot;
using Vela.Engine.Core;
using Vela.Game.Tests.Online;
using static Vela.Game.Tests.Online.OnlineWorld;

namespace Vela.Game.Tests.Autopilot;

/// <summary>A bot of each skill drives a duel on the real server and a shipped track, judged by the duel's own rules.</summary>
public sealed class DuelBotTests : IDisposable
{
    private readonly OnlineWorld world = new(realLevels: true);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("easy")]
    [InlineData("medium")]
    [InlineData("hard")]
    public void A_bot_parks_the_first_track_and_the_duel_gives_it_the_win(string skillName)
    {
        AutopilotSkill skill = AutopilotSkill.Levels.Single(s => s.Name == skillName);
        world.EnterLobby("Bot");
        Press("CreateGame");
        world.PumpUntil(() => Client.InRoom, "the bot's room");
        Lobby.LoadRace();
        NetRaceManager1 race = world.WaitForRace();
        // The bot joins after the race manager exists and before racing starts, so it is in place
        // for the whole run.
        DuelBot bot = DuelBot.Join(race, skill);
        world.WaitForRacing(race);
        world.PumpUntil(() => race.state == RaceState.FINISHED, $"the {skillName} bot parks", 60);
        Assert.NotNull(bot.Driver);
        Assert.Equal(AutopilotState.PARKED, bot.Driver!.State);
        Assert.True(race.completeLevelSettings.Active);
        Assert.False(race.Session.Touched);
        // Exact totals rather than a comparison, so a win counted twice would fail too.
        Assert.Equal(1, PlayerInfo.OnlineWins);
        Assert.Equal(100f, PlayerInfo.OnlineRating);
    }

    [Fact]
    public void A_bot_game_joins_the_room_it_was_sent_to_as_a_bot_and_gets_ready()
    {
        // Ann is a separate peer; the game's own Client plays the bot, which is why its nickname
        // and room are checked below.
        PeerPlayer ann = world.Peer("Ann");
        ann.Connect(world.Server.Port);
        world.PumpUntil(() => ann.Client.State == Vela.Net.ClientState.CONNECTED, "Ann connects");
        Assert.True(ann.Client.JoinLobby(PeerPlayer.LOBBY));
        world.PumpUntil(() => ann.Client.InLobby, "Ann is in the lobby");
        ann.Publish(ready: false);

        // The bot is sent before its room exists: it keeps asking until it does.
        BotPlayer bot = BotPlayer.Start("hard", "Ann vs bot")!;
        Assert.True(Scenes.Load((int)VelaScene.MULTIPLAYER));
        // These frames pass with no such room on the server, so the bot's first tries must fail
        // without ending its search.
        world.Frames(60);
        Assert.True(ann.Client.CreateRoom("Ann vs bot", new Vela.Net.RoomOptions { MaxPlayers = 2 }, PeerPlayer.LOBBY));
        // Judged by what reached Ann: the event carries the bot's nickname, built from its skill,
        // and its ready flag.
        world.PumpUntil(() => ann.Events.Contains("ready Bot hard True"), "the bot is in Ann's room and ready", 20);
        Assert.Equal("Bot hard", Client.Nickname);
        Assert.Equal("Ann vs bot", Client.CurrentRoom!.Name);
        // An unknown skill name gives null instead of a bot with some default skill.
        Assert.Null(BotPlayer.Start("reckless", "Ann vs bot"));
        SceneObject.DestroyNow(bot.SceneObject);
    }
}
