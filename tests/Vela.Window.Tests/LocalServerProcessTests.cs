using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vela.Net;

namespace Vela.Window.Tests;

/// <summary>
/// The local players' server as its own process (the game with --local-server): it serves on
/// after the first player goes and ends by itself a short while after the last one left.
/// Headless, on 127.0.0.1; the players are bare clients pumped by the test.
/// </summary>
public class LocalServerProcessTests
{
    private const string VERSION = "1.0.0";
    private const int IDLE_SECONDS = 2;

    [Fact]
    public void The_server_outlives_the_first_player_and_ends_after_the_last()
    {
        string home = AppProcess.TempHome();
        int port = FreeUdpPort();
        ProcessStartInfo psi = AppProcess.StartInfo("", home,
            ["--local-server", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--game-version", VERSION, "--idle-seconds", IDLE_SECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        using Process server = Process.Start(psi)!;
        try
        {
            using var first = new RoomClient(VERSION) { Nickname = "First" };
            using var second = new RoomClient(VERSION) { Nickname = "Second" };
            // The process needs a moment to listen: the clients' own connect attempts cover it.
            Assert.True(first.Connect("127.0.0.1", port));
            Assert.True(second.Connect("127.0.0.1", port));
            Pump(() => first.State == ClientState.CONNECTED && second.State == ClientState.CONNECTED, "both players connect", 20, first, second);

            first.Disconnect();
            Pump(() => first.State == ClientState.DISCONNECTED, "the first player goes", 5, first, second);
            // Longer than the idle time: one player is still there, so the server stays.
            var stay = Stopwatch.StartNew();
            Pump(() => stay.Elapsed.TotalSeconds > IDLE_SECONDS + 1, "a while passes", 10, second);
            Assert.False(server.HasExited);
            Assert.Equal(ClientState.CONNECTED, second.State);

            second.Disconnect();
            var gone = Stopwatch.StartNew();
            Assert.True(server.WaitForExit((IDLE_SECONDS + 8) * 1000), "the server did not end after the last player left");
            Assert.Equal(0, server.ExitCode);
            Assert.True(gone.Elapsed.TotalSeconds >= IDLE_SECONDS - 0.5, $"ended after {gone.Elapsed.TotalSeconds:0.0} s, before its idle time");
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
            }
        }
    }

    private static void Pump(Func<bool> condition, string what, double timeoutSeconds, params RoomClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (RoomClient c in clients)
            {
                c.Poll();
                c.Flush();
            }
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                Assert.Fail($"timed out after {timeoutSeconds} s waiting until {what}");
            }
            Thread.Sleep(5);
        }
    }

    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
