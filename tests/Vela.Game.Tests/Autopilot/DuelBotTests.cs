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
        DuelBot bot = DuelBot.Join(race, skill);
        world.WaitForRacing(race);
        world.PumpUntil(() => race.state == RaceState.FINISHED, $"the {skillName} bot parks", 60);
        Assert.NotNull(bot.Driver);
        Assert.Equal(AutopilotState.PARKED, bot.Driver!.State);
        Assert.True(race.completeLevelSettings.Active);
        Assert.False(race.Session.Touched);
        Assert.Equal(1, PlayerInfo.OnlineWins);
        Assert.Equal(100f, PlayerInfo.OnlineRating);
    }
}
