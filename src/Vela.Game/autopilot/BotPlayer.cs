using Vela.Net;
using Vela.Network;

namespace Vela.Autopilot;

/// <summary>
/// A whole game playing as a bot opponent (the game started with a bot skill and a room): it
/// connects under the name "Bot medium" (its skill), joins the room it was sent to, says it is ready, lets
/// <see cref="DuelBot"/> drive the race and quits a few seconds after the result, or when it has
/// nobody to race. It lives across the scenes it passes through.
/// </summary>
public sealed class BotPlayer : Behaviour
{
    /// <summary>Seconds between attempts to join the room (its host may still be making it).</summary>
    public const float JOIN_RETRY_SECONDS = 1f;

    /// <summary>Seconds the bot stays after the result, so the host sees it leave only after the race.</summary>
    public const float LINGER_SECONDS = 4f;

    /// <summary>The bot gives up after this long without a race, seconds.</summary>
    public const float GIVE_UP_SECONDS = 300f;

    public AutopilotSkill skill = AutopilotSkill.Medium;

    public string room = string.Empty;

    private bool connecting;
    private float nextJoin;
    private float alive;
    private float finishedFor;
    private bool raced;
    private bool metHost;

    /// <summary>The nickname a bot of <paramref name="skill"/> plays under.</summary>
    public static string NicknameOf(AutopilotSkill skill) => $"Bot {skill.Name}";

    /// <summary>Starts a bot of the named skill for <paramref name="roomName"/>; null and logged for an unknown skill.</summary>
    public static BotPlayer? Start(string skillName, string roomName)
    {
        if (AutopilotSkill.Named(skillName) is not { } chosen)
        {
            return null;
        }
        if (VelaResources.Cars.Load(PlayerInfo.CurrentCarName) == null && CarCatalogue.Sheets.Count > 0)
        {
            // A bot's throw-away profile has chosen no car: it races the first, as a new player would.
            PlayerInfo.CurrentCarName = CarCatalogue.Sheets[0].Name;
            PlayerInfo.CurrentCarIndex = 0;
        }
        var obj = new SceneObject("Bot player");
        SceneObject.KeepAcrossScenes(obj);
        BotPlayer bot = obj.AddComponent<BotPlayer>();
        bot.skill = chosen;
        bot.room = roomName;
        Log.Info($"Playing as a {chosen.Name} bot in room '{roomName}'");
        return bot;
    }

    protected override void OnFrame()
    {
        float dt = Clock.UnscaledDeltaTime;
        alive += dt;
        RoomClient client = NetworkSession.Current.Client;
        NetRaceManager1? race = SceneObject.FindAnyOfType<NetRaceManager1>();
        if (race != null)
        {
            Race(race, dt);
            return;
        }
        if (raced || alive > GIVE_UP_SECONDS)
        {
            Quit(raced ? "the race is over" : "no race came");
            return;
        }
        NetMenu? menu = SceneObject.FindAnyOfType<NetMenu>();
        if (menu == null)
        {
            return;
        }
        if (!client.IsConnected)
        {
            if (!connecting)
            {
                connecting = true;
                if (!ServerConnector.Connect(NicknameOf(skill), out string problem))
                {
                    Quit($"cannot connect: {problem}");
                }
            }
            return;
        }
        if (!client.InRoom)
        {
            if (client.InLobby && alive >= nextJoin)
            {
                nextJoin = alive + JOIN_RETRY_SECONDS;
                client.JoinRoom(room);
            }
            return;
        }
        if (client.Players.Count > 1)
        {
            metHost = true;
        }
        else if (metHost)
        {
            Quit("the host left the room");
            return;
        }
        if (!menu.IsReady)
        {
            menu.ChangeReadyState();
        }
    }

    private void Race(NetRaceManager1 race, float dt)
    {
        raced = true;
        if (race.GetComponent<DuelBot>() == null)
        {
            DuelBot.Join(race, skill);
        }
        if (race.state == RaceState.FINISHED || race.Settled)
        {
            finishedFor += dt;
            if (finishedFor > LINGER_SECONDS)
            {
                Quit("the race is over");
            }
        }
    }

    private void Quit(string why)
    {
        Log.Info($"The bot leaves: {why}");
        Enabled = false;
        Vela.Engine.Platform.Application.Quit();
    }
}
