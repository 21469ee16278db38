using System.Diagnostics;
using System.Runtime.InteropServices;
using Vela.Engine.Core;
using Vela.Net;
using Vela.Net.Server;

namespace Vela.App;

/// <summary>
/// The room server for the players of this machine, as a process of its own: the first window
/// starts it (this executable with --local-server), every window on the machine plays on it, and it
/// outlives the window that started it, so closing one window ends that player's race, not the
/// other's. It ends a short while after the last player has left.
/// </summary>
internal static class LocalServer
{
    /// <summary>How long the server waits for a player, at the start and after the last one left, seconds.</summary>
    public const double IDLE_SECONDS = 15;

    /// <summary>Starts the server process for <paramref name="port"/>; false (and logged) when it cannot.</summary>
    public static bool Launch(int port, string gameVersion)
    {
        try
        {
            ProcessStartInfo start = ChildGame.StartInfo(
                "--local-server", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--game-version", gameVersion);
            using Process? process = Process.Start(start);
            if (process == null)
            {
                Log.Warning("Could not start the local game server process");
                return false;
            }
            Log.Info($"Started the local game server process {process.Id} for 127.0.0.1:{port}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not start the local game server process: {e.Message}");
            return false;
        }
    }

    /// <summary>The --local-server process: serves 127.0.0.1:<paramref name="port"/> until idle for <paramref name="idleSeconds"/>; 0 when it ended so, 1 when the port was taken.</summary>
    public static int Run(int port, string gameVersion, double idleSeconds)
    {
        var options = new RoomServerOptions { RequiredGameVersion = gameVersion, MaxConnections = 64 };
        using var server = new RoomServer(options, (level, line) => Write(level, line));
        try
        {
            server.StartThreaded(ServerConnector.LOCAL_HOST, port);
        }
        catch (InvalidOperationException e)
        {
            // Another window's server won the port: that one serves everybody.
            Log.Info($"Local game server not started: {e.Message}");
            return 1;
        }
        var clock = Stopwatch.StartNew();
        var watch = new IdleWatch(server, idleSeconds, 0);
        using var stop = new ManualResetEventSlim(false);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        // Its own process, not the game's loop: a timed wait on the stop signal paces the idle check.
        while (!stop.Wait(250))
        {
            if (watch.Expired(clock.Elapsed.TotalSeconds))
            {
                Log.Info($"Local game server idle for {idleSeconds} s: stopping");
                break;
            }
        }
        server.Stop("the local game server is shutting down");
        return 0;
    }

    private static void Write(NetLogLevel level, string line)
    {
        switch (level)
        {
            case NetLogLevel.ERROR: Log.Error(line); break;
            case NetLogLevel.WARNING: Log.Warning(line); break;
            case NetLogLevel.DEBUG: Log.Debug(line); break;
            default: Log.Info(line); break;
        }
    }
}
