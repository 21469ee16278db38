using Vela.Autopilot;
using Vela.Net;
using Vela.Network;

namespace Vela.LapBots;

/// <summary>
/// A whole game playing as a lap-race bot (started with a bot skill, a room and the lap-race
/// option): in the lap-race lobby it connects, joins the room it was sent to and picks a car (the
/// lobby publishes its "car" and "spawn" like any player's); in the race <see cref="LapBotDriver"/>
/// drives its car. It quits a few seconds after it finishes, when the host leaves, or when no race comes.
/// </summary>
public sealed class LapBotPlayer : Behaviour
{
    public const string NICKNAME_PREFIX = "Bot ";

    public const float JOIN_RETRY_SECONDS = 1f;

    /// <summary>Seconds it stays after finishing, so the others see it leave only after the race.</summary>
    public const float LINGER_SECONDS = 4f;

    /// <summary>Without a room this long (seconds) the bot gives up; without a race, <see cref="GIVE_UP_SECONDS"/>.</summary>
    public const float NO_ROOM_SECONDS = 60f;
    public const float GIVE_UP_SECONDS = 600f;

    public AutopilotSkill skill = AutopilotSkill.Medium;

    public string room = string.Empty;

    private bool connecting;
    private bool carPicked;
    private bool metHost;
    private int hostActor;
    private bool raced;
    private float alive;
    private float nextJoin;
    private float finishedFor;

    /// <summary>"Bot medium 4711": the skill, and the process so that bots in one room differ.</summary>
    public static string NicknameOf(AutopilotSkill skill) => $"{NICKNAME_PREFIX}{skill.Name} {Environment.ProcessId % 10000}";

    /// <summary>Starts a lap-race bot of the named skill for <paramref name="roomName"/>; null and logged for an unknown skill.</summary>
    public static LapBotPlayer? Start(string skillName, string roomName)
    {
        if (AutopilotSkill.Named(skillName) is not { } chosen)
        {
            return null;
        }
        var obj = new SceneObject("Lap bot player");
        SceneObject.KeepAcrossScenes(obj);
        LapBotPlayer bot = obj.AddComponent<LapBotPlayer>();
        bot.skill = chosen;
        bot.room = roomName;
        Log.Info($"Racing as a {chosen.Name} bot in lap-race room '{roomName}'");
        return bot;
    }

    protected override void OnFrame()
    {
        float dt = Clock.UnscaledDeltaTime;
        alive += dt;
        RoomClient client = NetworkSession.Current.Client;
        if (client.InRoom)
        {
            // The host is the room's master when the bot first meets it; other bots do not count.
            if (!metHost)
            {
                foreach (RoomPlayer p in client.Players)
                {
                    if (p.IsMasterClient && !p.IsLocal)
                    {
                        hostActor = p.ActorNumber;
                        metHost = true;
                    }
                }
            }
            else if (client.CurrentRoom?.GetPlayer(hostActor) == null)
            {
                Quit("the host left the room");
                return;
            }
        }
        else if (metHost)
        {
            Quit(raced ? "the race is over" : "the room has gone");
            return;
        }
        NetRaceManager? race = SceneObject.FindAnyOfType<NetRaceManager>();
        if (race != null)
        {
            Race(race, dt);
            return;
        }
        if (raced || alive > GIVE_UP_SECONDS || (!client.InRoom && alive > NO_ROOM_SECONDS))
        {
            Quit(raced ? "the race is over" : "no race came");
            return;
        }
        LapRaceLobby? lobby = SceneObject.FindAnyOfType<LapRaceLobby>();
        if (lobby == null)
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
        if (!carPicked && LapRaceContent.CarCount > 0)
        {
            // Bots in one room spread over the cars by their place in it.
            carPicked = true;
            lobby.PickCar(client.LocalActorNumber % LapRaceContent.CarCount + 1);
        }
    }

    private void Race(NetRaceManager race, float dt)
    {
        raced = true;
        if (race.GetComponent<LapBotDriver>() == null)
        {
            LapBotDriver.Join(race, skill);
        }
        if (race.state == RaceState.FINISHED)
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
        Log.Info($"The lap bot leaves: {why}");
        Enabled = false;
        Vela.Engine.Platform.Application.Quit();
    }
}
