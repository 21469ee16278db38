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
    public static bool Launch(string server, string room, string skill)
    {
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            {
                start.ArgumentList.Add(typeof(BotProcess).Assembly.Location);
            }
            string profile = Path.Combine(Path.GetTempPath(), "vela-bot-" + Path.GetRandomFileName(), "profile.db");
            foreach (string arg in new[] { "--headless", "--bot", skill, "--room", room, "--server", server, "--profile", profile })
            {
                start.ArgumentList.Add(arg);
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
