using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vela.Net.Directory;
using Vela.Net.Server;

namespace Vela.Net.Tests.Cluster;

/// <summary>
/// One cluster on 127.0.0.1 for a test class: a silo that keeps the development membership and
/// hosts no room server (so any room server may be stopped), and three room servers, each with a
/// silo of its own beside it, exactly as the standalone server runs with --cluster dev. The room
/// servers run in manual mode, pumped by the test.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    public const int SERVERS = 3;

    private readonly List<string> log = [];
    private DirectoryCluster? keeper;

    public List<ClusterMember> Members { get; } = [];

    public IPEndPoint Primary { get; private set; } = new(IPAddress.Loopback, 0);

    public IReadOnlyList<string> Log
    {
        get { lock (log) { return log.ToList(); } }
    }

    public async Task InitializeAsync()
    {
        // The silos answer on pool threads; tests elsewhere in the run spin theirs, so keep some in hand.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 32), io);
        Primary = new IPEndPoint(IPAddress.Loopback, FreeTcpPort());
        keeper = await DirectoryCluster.StartAsync(Settings(Primary.Port), "127.0.0.1", 1, Line("keeper"));
        for (int i = 0; i < SERVERS; i++)
        {
            Members.Add(await AddServer($"s{i}"));
        }
        // Every server's first heartbeat is in, so placement and liveness know all three.
        await WaitForRegistry(SERVERS);
    }

    /// <summary>A room server joined to this cluster, pumped by whoever calls <see cref="ClusterMember.Server"/>'s Pump.</summary>
    public async Task<ClusterMember> AddServer(string name)
    {
        var server = new RoomServer(new RoomServerOptions(), Line(name));
        server.Start("127.0.0.1", 0);
        var silo = await DirectoryCluster.StartAsync(Settings(FreeTcpPort()), "127.0.0.1", server.Port, Line(name));
        server.UseDirectory(silo.Directory);
        server.Pump();
        return new ClusterMember(name, server, silo);
    }

    /// <summary>Waits (pumping the servers) until the registry holds <paramref name="count"/> live servers.</summary>
    public async Task WaitForRegistry(int count)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var m in Members)
            {
                m.Server.Pump();
            }
            var servers = await Registry();
            if (servers.Length == count)
            {
                return;
            }
            Assert.True(watch.Elapsed.TotalSeconds < 10, $"the registry holds {servers.Length} servers, not {count}");
            await Task.Delay(20);
        }
    }

    /// <summary>The live servers as the registry sees them.</summary>
    public Task<DirectoryServer[]> Registry() =>
        keeper!.Grains.GetGrain<Vela.Net.Directory.Grains.IServerRegistryGrain>(0).Live();

    public async Task DisposeAsync()
    {
        foreach (var m in Members)
        {
            await m.DisposeAsync();
        }
        if (keeper != null)
        {
            await keeper.DisposeAsync();
        }
    }

    private ClusterSettings Settings(int siloPort) => new()
    {
        Membership = MembershipKind.DEVELOPMENT,
        ClusterId = "test-" + Primary.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SiloPort = siloPort,
        GatewayPort = 0,
        PrimarySilo = Primary,
    };

    private Action<NetLogLevel, string> Line(string who) => (level, line) => { lock (log) { log.Add($"{who} {level} {line}"); } };

    private static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

/// <summary>The cluster tests run one class at a time and alone: each holds several silos of its own.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string NAME = "cluster";
}

public sealed class ClusterMember(string name, RoomServer server, DirectoryCluster silo) : IAsyncDisposable
{
    public string Name { get; } = name;

    public RoomServer Server { get; } = server;

    public DirectoryCluster Silo { get; } = silo;

    public bool Stopped { get; private set; }

    public async ValueTask DisposeAsync()
    {
        if (Stopped)
        {
            return;
        }
        Stopped = true;
        Server.Dispose();
        await Silo.DisposeAsync();
    }

    /// <summary>The server and its silo end at once, with no word to anyone.</summary>
    public async Task Crash()
    {
        Stopped = true;
        Server.Crash();
        await Silo.KillAsync();
        Server.Dispose();
    }

    public override string ToString() => $"{Name} (port {Server.Port})";
}
