namespace Vela.Autopilot;

/// <summary>
/// The autopilot as a duel driver: once the race is on (after the countdown) and its skill's
/// reaction pause has passed, it drives the race's own session, so the duel's rules, results and
/// rating judge it exactly as they judge a player. A bot opponent is a game whose player this is.
/// </summary>
public sealed class DuelBot : Behaviour
{
    public NetRaceManager1? race;

    public AutopilotSkill skill = AutopilotSkill.Medium;

    private float waited;

    /// <summary>The autopilot at the wheel, once the race has begun.</summary>
    public AutopilotDriver? Driver { get; private set; }

    /// <summary>Puts a bot of <paramref name="skill"/> in the driver's seat of <paramref name="race"/>'s car.</summary>
    public static DuelBot Join(NetRaceManager1 race, AutopilotSkill skill)
    {
        DuelBot bot = race.SceneObject.AddComponent<DuelBot>();
        bot.race = race;
        bot.skill = skill;
        return bot;
    }

    protected override void OnFrame()
    {
        if (Driver != null || !race.IsAlive() || race!.state != RaceState.RACING)
        {
            return;
        }
        waited += Clock.DeltaTime;
        if (waited >= skill.ReactionSeconds)
        {
            Driver = AutopilotDriver.Engage(race.Session, handBackOnKeys: false, skill: skill);
        }
    }
}
