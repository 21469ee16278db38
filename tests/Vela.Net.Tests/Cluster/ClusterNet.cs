/*
 * Connects clients to the servers of a shared ClusterFixture and drives both from the test's own
 * thread. Servers and clients take their turns only in Turn, which PumpUntil repeats until a
 * condition holds or time runs out, so a test must pump after a request before it looks at the
 * outcome. The clients belong to this object and the servers to the fixture.
 */
using System.Diagnostics;
using Vela.Net.Server;

namespace Vela.Net.Tests.Cluster;

/// <summary>The clients of one test on a shared cluster; every turn pumps the running servers and every client.</summary>
internal sealed class ClusterNet(ClusterFixture cluster) : IDisposable
{
    private readonly List<RoomClient> clients = [];
    /// <summary>
    /// Locked at each use, so that a log callback on another thread cannot disturb the list.
    /// </summary>
    private readonly List<string> clientLog = [];

    public RoomServer this[int index] => cluster.Members[index].Server;

    public RoomClient NewClient(string nickname, RoomClientOptions? options = null)
    {
        var client = new RoomClient(TestNet.VERSION, (level, line) => { lock (clientLog) { clientLog.Add($"{nickname} {level} {line}"); } }, options)
        {
            Nickname = nickname,
            UserId = nickname,
        };
        clients.Add(client);
        return client;
    }

    /// <summary>A client connected to server <paramref name="server"/> and in the default lobby.</summary>
    public RoomClient Connect(string nickname, int server, RoomClientOptions? options = null)
    {
        var client = NewClient(nickname, options);
        Assert.True(client.Connect("127.0.0.1", this[server].Port));
        PumpUntil(() => client.State == ClientState.CONNECTED, $"{nickname} connects to server {server}");
        Assert.True(client.JoinLobby(""));
        PumpUntil(() => client.InLobby, $"{nickname} joins the lobby");
        return client;
    }

    /// <summary>The server the client is connected to now, by index.</summary>
    public int ServerOf(RoomClient client) => cluster.Members.FindIndex(m => !m.Stopped && m.Server.Port == client.ServerPort);

    /// <summary>The running server that holds <paramref name="room"/>, by index (-1 when none).</summary>
    public int HolderOf(string room) => cluster.Members.FindIndex(m => !m.Stopped && m.Server.HasRoom(room));

    public void Turn()
    {
        foreach (var m in cluster.Members)
        {
            // A crashed member has a disposed server, which must not be pumped.
            if (!m.Stopped)
            {
                m.Server.Pump();
            }
        }
        // A client created inside a callback would change the list during this loop and make it
        // throw, so create clients between turns.
        foreach (var c in clients)
        {
            c.Poll();
            // Flushing after the poll sends what the callbacks just queued in the same turn.
            c.Flush();
        }
    }

    public void PumpUntil(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            // The turn comes before the check, so at least one always runs, and the check comes
            // before the time limit, so a condition met late still passes.
            Turn();
            if (condition())
            {
                return;
            }
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                List<string> lines;
                lock (clientLog)
                {
                    lines = clientLog.TakeLast(25).ToList();
                }
                Assert.Fail($"timed out after {timeoutSeconds} s waiting until {what}\ncluster log:\n{string.Join("\n", cluster.Log.TakeLast(25))}\nclient log:\n{string.Join("\n", lines)}");
            }
            spin.SpinOnce();
        }
    }

    public void PumpFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        // The limit lies 5 s beyond the wait, so the clock condition ends it first: 1.2 s of
        // pumping has a limit of 6.2 s.
        PumpUntil(() => watch.Elapsed.TotalSeconds >= seconds, $"{seconds} s passed", seconds + 5);
    }

    public void Dispose()
    {
        // The turns below still poll these clients, so Poll and Flush have to put up with a
        // disposed client.
        foreach (var c in clients)
        {
            c.Dispose();
        }
        // The servers hear the goodbyes before the next test starts.
        for (int i = 0; i < 20; i++)
        {
            Turn();
        }
    }
}
