using System.Diagnostics;
using Vela.Engine.Core;

namespace Vela.App;

/// <summary>
/// A bot opponent as a process of its own: this executable, headless, playing as a bot of a skill
/// in a room on the server this game plays on, with a throw-away profile. It quits after its race.
/// </summary>
internal static class BotProcess
{
    /// <summary>Starts a bot of <paramref name="skill"/> for <paramref name="room"/> on <paramref name="server"/> (HOST:PORT); false (and logged) when it cannot.</summary>
    public static bool Launch(string server, string room, string skill) => Launch(server, room, skill, lapRace: false);

    /// <summary>As <see cref="Launch(string, string, string)"/>; with <paramref name="lapRace"/> the bot races in a lap-race room.</summary>
    public static bool Launch(string server, string room, string skill, bool lapRace)
    {
        try
        {
            string profile = Path.Combine(Path.GetTempPath(), "vela-bot-" + Path.GetRandomFileName(), "profile.db");
            ProcessStartInfo start = ChildGame.StartInfo("--headless", "--bot", skill, "--room", room, "--server", server, "--profile", profile);
            if (lapRace)
            {
                start.ArgumentList.Add("--lap-race");
            }
            using Process? process = Process.Start(start);
            if (process == null)
            {
                Log.Warning("Could not start the bot process");
                return false;
            }
            Log.Info($"Started a {skill} bot, process {process.Id}, for room '{room}' on {server}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not start the bot process: {e.Message}");
            return false;
        }
    }
}
