using Vela.Net;

namespace Vela;

// "Add bot": the host fills an empty place with a bot player sent to the room.
public partial class LapRaceLobby
{
    /// <summary>The skill an added bot races with.</summary>
    public const string BOT_SKILL = "medium";

    /// <summary>Starts a bot player (server HOST:PORT, room, skill); false when it could not. Set by the executable.</summary>
    public static Func<string, string, string, bool>? BotLauncher { get; set; }

    /// <summary>Bots sent for since the room last changed: they count as places taken until they arrive.</summary>
    private int botsOnTheirWay;

    public void AddBot()
    {
        if (!Client.IsMasterClient || Client.CurrentRoom is not { } room)
        {
            Status("Only the host adds bots.");
            return;
        }
        if (BotLauncher == null)
        {
            Status("Bots need the full game; none can start here.");
            return;
        }
        if (room.PlayerCount + botsOnTheirWay >= room.MaxPlayers)
        {
            Status("The race is full.");
            return;
        }
        string server = ServerConnector.ServerAddress ?? $"{ServerConnector.LOCAL_HOST}:{ServerConnector.LocalPort}";
        if (!BotLauncher(server, room.Name, BOT_SKILL))
        {
            Status("The bot could not be started.");
            return;
        }
        botsOnTheirWay++;
        Status("A bot is on its way...");
    }

    /// <summary>A bot has arrived: one fewer on its way.</summary>
    private void BotArrived(RoomPlayer player)
    {
        if (player.Nickname.StartsWith(Vela.LapBots.LapBotPlayer.NICKNAME_PREFIX, StringComparison.Ordinal))
        {
            botsOnTheirWay = Math.Max(0, botsOnTheirWay - 1);
            Status(string.Empty);
        }
    }
}
