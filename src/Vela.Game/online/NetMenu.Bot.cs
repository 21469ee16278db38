namespace Vela;

/// <summary>"Play against a bot": a room of one's own, and a bot opponent sent to it once it exists.</summary>
public partial class NetMenu
{
    /// <summary>Starts a bot opponent (server HOST:PORT, room, skill); false when it could not. Set by the executable.</summary>
    public static Func<string, string, string, bool>? BotLauncher { get; set; }

    private string? pendingBot;

    public void PlayAgainstEasyBot() => PlayAgainstBot("easy");

    public void PlayAgainstMediumBot() => PlayAgainstBot("medium");

    public void PlayAgainstHardBot() => PlayAgainstBot("hard");

    /// <summary>Makes a room for this player and, once it is made, sends a bot of <paramref name="skill"/> to it. The race is a duel like any other: the usual RP are won and lost.</summary>
    public void PlayAgainstBot(string skill)
    {
        if (BotLauncher == null)
        {
            ShowStatus("Bots need the full game; none can start here.");
            return;
        }
        pendingBot = skill;
        CreateGame($"{Client.Nickname} vs bot");
    }

    /// <summary>The room for a bot race exists: the bot is sent for.</summary>
    private void LaunchPendingBot()
    {
        if (pendingBot is not { } skill || Client.CurrentRoom is not { } room)
        {
            return;
        }
        pendingBot = null;
        string server = ServerConnector.ServerAddress ?? $"{ServerConnector.LOCAL_HOST}:{ServerConnector.LocalPort}";
        if (!BotLauncher!(server, room.Name, skill))
        {
            ShowStatus("The bot could not be started.");
        }
    }
}
