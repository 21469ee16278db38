using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Vela.Net;
using Vela.Net.Bots;
using static Vela.Bench.Net.NetBenchSupport;

namespace Vela.Bench.Net;

/// <summary>
/// The relay bench's race bots against room-server processes: one server alone, then three in one
/// cluster (development membership on loopback), with rooms created and joined through the
/// directory. Each load is measured against the bare relay at the same load, in the same run; a
/// load is held while the relay p99 stays within 1.2x the bare relay's. Joiners connect to a server
/// other than their room's, so every join by name in the cluster crosses servers by a redirect;
/// the joins are timed at the first cluster load (at the top loads the single client process is
/// the limit of what a join takes).
/// The bare relay runs in a process of its own, as the room servers do.
/// Options: --seconds S measured per load (default 5), --one "N,N,..." and --three "N,N,..." the loads tried.
/// </summary>
public sealed partial class ClusterBench : IBenchScenario
{
    private const double BOUND = 1.2;
    private const double WARM_UP = 2.0;

    public string Name => "cluster";

    public void Run(string[] args)
    {
        if (args.Contains("--relay-host"))
        {
            HostBareRelay();
            return;
        }
        if (!System.Runtime.GCSettings.IsServerGC)
        {
            NetRelayBench.RunUnderServerCollector(Name, args);
            return;
        }
        int seconds = Math.Max(1, Option(args, "--seconds", 5));
        int threads = Math.Max(1, Option(args, "--threads", Math.Clamp(Environment.ProcessorCount / 2, 1, 6)));
        int[] oneLoads = Loads(args, "--one", [500, 1000, 1500, 2000]);
        int[] threeLoads = Loads(args, "--three", [1500, 2500, 3500, 4500]);

        int one = Capacity("one server", 1, oneLoads, seconds, threads, out _);
        int three = Capacity("three servers", 3, threeLoads, seconds, threads, out var joins);
        if (one == oneLoads[^1] || three == threeLoads[^1])
        {
            Console.WriteLine($"cluster capacity note: held every load tried ({(one == oneLoads[^1] ? "one server" : "")}{(one == oneLoads[^1] && three == threeLoads[^1] ? ", " : "")}{(three == threeLoads[^1] ? "three servers" : "")}); the ratio is a bound of the loads, try larger ones with --one and --three");
        }

        Console.WriteLine("cluster servers: 3");
        Console.WriteLine($"cluster clients: {three}");
        Console.WriteLine($"cluster one-server clients: {one}");
        Console.WriteLine($"cluster capacity ratio: {F(one == 0 ? double.NaN : three / (double)one)}");
        Console.WriteLine($"directory joins measured: {joins.Count} at {threeLoads[0]} clients");
        Console.WriteLine($"directory join ms p50: {F(Percentile(joins, 50))}");
        Console.WriteLine($"directory join ms p99: {F(Percentile(joins, 99))}");
    }

    /// <summary>The largest load tried whose p99 stays within the bound (loads in rising order; stops at the first miss).</summary>
    private static int Capacity(string what, int servers, int[] loads, int seconds, int threads, out List<double> joins)
    {
        int held = 0;
        joins = [];
        foreach (int load in loads)
        {
            var ours = RunServers(servers, load, seconds, threads, out var joinTimes);
            // The bare relay runs in a process of its own too, so both sides share the client process alike.
            using var host = ServerProcess.Start(typeof(ClusterBench).Assembly.Location, ["cluster", "--relay-host"], "listening on");
            var raw = NetRelayBench.RunRawRelay(load, seconds, threads, host.Port);
            double ratio = ours.P99 / raw.P99;
            bool holds = ours.Racing == load && ratio <= BOUND;
            Console.WriteLine($"  {what}, {load} clients: racing {ours.Racing}, p99 {F(ours.P99)} ms, bare relay p99 {F(raw.P99)} ms, ratio {F(ratio)}{(holds ? "" : " (over the bound)")}");
            if (servers > 1 && joins.Count == 0)
            {
                // Joins timed at the first cluster load: at the top loads the one client process is the limit.
                joins = joinTimes;
            }
            if (!holds)
            {
                break;
            }
            held = load;
        }
        return held;
    }

    private static Result RunServers(int servers, int clients, int seconds, int threads, out List<double> joinTimes)
    {
        clients = Math.Max(2, clients / 2 * 2);
        var processes = new List<ServerProcess>();
        var bots = new List<RaceBot>();
        joinTimes = [];
        try
        {
            string cluster = "bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + clients.ToString(CultureInfo.InvariantCulture);
            int primary = FreeTcpPort();
            for (int s = 0; s < servers; s++)
            {
                var args = new List<string> { "--port", "0", "--game-version", "bench" };
                if (servers > 1)
                {
                    args.AddRange(["--cluster", "dev", "--cluster-id", cluster, "--silo-port", (s == 0 ? primary : FreeTcpPort()).ToString(CultureInfo.InvariantCulture),
                        "--gateway-port", "0", "--primary-silo", "127.0.0.1:" + primary.ToString(CultureInfo.InvariantCulture)]);
                }
                processes.Add(ServerProcess.Start(Path.Combine(AppContext.BaseDirectory, "Vela.Net.Server.dll"), args, servers > 1 ? "joined the room directory" : "listening on"));
            }
            if (servers > 1)
            {
                // Every server's heartbeat is in before the first room is placed.
                Thread.Sleep(1500);
            }
            int[] ports = processes.Select(p => p.Port).ToArray();

            var latencies = new List<double>[threads];
            bool recording = false;
            var trails = new System.Collections.Concurrent.ConcurrentQueue<string>[clients];
            var joinStart = new double[clients];
            var joinEnd = new double[clients];
            for (int i = 0; i < clients; i++)
            {
                int index = i;
                var trail = trails[i] = new System.Collections.Concurrent.ConcurrentQueue<string>();
                var bot = new RaceBot($"Bot{i}", "bench", seed: i, new RoomClientOptions { ManualMode = true }, (level, line) =>
                {
                    if (level >= NetLogLevel.INFO && trail.Count < 40)
                    {
                        trail.Enqueue($"{NetRelayBench.Now():F3} {line}");
                    }
                })
                {
                    RoomName = $"room{i / 2}",
                    CreatesRoom = i % 2 == 0,
                    TickClock = NetRelayBench.Now,
                };
                if (i % 2 == 1)
                {
                    // The bot asks for its room as it connects: from then to in-room is the join.
                    bot.Client.Connected += () => joinStart[index] = NetRelayBench.Now();
                    bot.Client.JoinedRoom += () => joinEnd[index] = NetRelayBench.Now();
                }
                bots.Add(bot);
            }
            for (int t = 0; t < threads; t++)
            {
                var list = latencies[t] = new List<double>(400_000);
                for (int i = t; i < clients; i += threads)
                {
                    bots[i].TickLatency = age => { if (Volatile.Read(ref recording)) { list.Add(age * 1000); } };
                }
            }
            using var harness = new NetRelayBench.Harness(threads, t => Enumerable.Range(0, clients).Where(i => i % threads == t).Select(i => (Action)bots[i].Update).ToArray());
            // Creators first, each to the servers in turn (the directory places their rooms); every
            // bot is started on the harness thread that updates it.
            harness.Run(t =>
            {
                for (int i = t; i < clients; i += threads)
                {
                    if (i % 2 == 0)
                    {
                        bots[i].Start("127.0.0.1", ports[i / 2 % ports.Length]);
                    }
                }
            });
            var deadline = NetRelayBench.Now() + 30;
            while (Enumerable.Range(0, clients / 2).Count(r => bots[r * 2].Client.InRoom) < clients / 2 && NetRelayBench.Now() < deadline)
            {
                Thread.Sleep(50);
            }
            // Joiners to another server than their room's: each join by name crosses servers.
            harness.Run(t =>
            {
                for (int i = t; i < clients; i += threads)
                {
                    if (i % 2 == 1)
                    {
                        int holder = Array.IndexOf(ports, bots[i - 1].Client.ServerPort);
                        bots[i].Start("127.0.0.1", ports[(Math.Max(holder, 0) + 1) % ports.Length]);
                    }
                }
            });
            deadline = NetRelayBench.Now() + 30;
            while (bots.Count(b => b.IsRacing) < clients && NetRelayBench.Now() < deadline)
            {
                Thread.Sleep(50);
            }
            int racing = bots.Count(b => b.IsRacing);
            if (racing < clients)
            {
                var stuck = bots.Where(b => !b.IsRacing).Take(6).Select(b => $"{b.Client.Nickname} {b.Client.State} on {b.Client.ServerPort}");
                Console.WriteLine($"  not racing: {clients - racing}, such as {string.Join(", ", stuck)}");
                foreach (int i in Enumerable.Range(0, clients).Where(i => !bots[i].IsRacing).Take(2))
                {
                    Console.WriteLine($"    Bot{i}:\n      " + string.Join("\n      ", trails[i]));
                }
                foreach (var p in processes)
                {
                    foreach (string line in p.Warnings().Take(5))
                    {
                        Console.WriteLine("    server " + p.Port + ": " + line);
                    }
                }
            }
            for (int i = 1; i < clients; i += 2)
            {
                if (joinEnd[i] > joinStart[i] && joinStart[i] > 0)
                {
                    joinTimes.Add((joinEnd[i] - joinStart[i]) * 1000);
                }
            }
            Thread.Sleep(TimeSpan.FromSeconds(WARM_UP));
            long received0 = bots.Sum(b => (long)b.TicksReceived + b.CallsReceived);
            Volatile.Write(ref recording, true);
            double start = NetRelayBench.Now();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            double elapsed = NetRelayBench.Now() - start;
            Volatile.Write(ref recording, false);
            long received = bots.Sum(b => (long)b.TicksReceived + b.CallsReceived) - received0;
            harness.Dispose();
            var all = latencies.SelectMany(l => l).ToList();
            return new Result(received / elapsed, Percentile(all, 50), Percentile(all, 99), double.NaN, racing, double.NaN);
        }
        finally
        {
            foreach (var bot in bots)
            {
                bot.Dispose();
            }
            foreach (var p in processes)
            {
                p.Dispose();
            }
        }
    }

    /// <summary>The bare relay as a process of its own, until the bench ends it.</summary>
    private static void HostBareRelay()
    {
        using var relay = new NetRelayBench.RawRelay();
        Console.WriteLine($"listening on 127.0.0.1:{relay.Port}");
        while (true)
        {
            relay.Pump();
            Thread.Sleep(1);
        }
    }

    private static int[] Loads(string[] args, string name, int[] fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length)
        {
            return fallback;
        }
        return args[i + 1].Split(',').Select(v => int.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture)).ToArray();
    }

    private static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private sealed record Result(double Throughput, double P50, double P99, double CpuPercent, int Racing, double PumpP99);

    /// <summary>A standalone room server started by the bench; ended (by its id) when disposed.</summary>
    private sealed partial class ServerProcess : IDisposable
    {
        private readonly Process process;
        private readonly ManualResetEventSlim ready = new(false);
        private readonly string readyText;
        private readonly List<string> lines = [];

        private ServerProcess(Process process, string readyText)
        {
            this.process = process;
            this.readyText = readyText;
        }

        public int Port { get; private set; }

        public List<string> Warnings()
        {
            lock (lines)
            {
                return lines.Where(l => l.StartsWith("[WARNING]", StringComparison.Ordinal) || l.StartsWith("[ERROR]", StringComparison.Ordinal)).ToList();
            }
        }

        public static ServerProcess Start(string dll, IEnumerable<string> args, string readyText)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(dll);
            foreach (string a in args)
            {
                start.ArgumentList.Add(a);
            }
            var process = new Process { StartInfo = start };
            var server = new ServerProcess(process, readyText);
            process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
            process.ErrorDataReceived += (_, e) => server.OnLine(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!server.ready.Wait(TimeSpan.FromSeconds(30)))
            {
                string tail;
                lock (server.lines)
                {
                    tail = string.Join("\n", server.lines.TakeLast(20));
                }
                server.Dispose();
                throw new InvalidOperationException("a room server did not start:\n" + tail);
            }
            return server;
        }

        private void OnLine(string? line)
        {
            if (line == null)
            {
                return;
            }
            lock (lines)
            {
                if (lines.Count < 200 || line.StartsWith("[WARNING]", StringComparison.Ordinal) && lines.Count < 1000)
                {
                    lines.Add(line);
                }
            }
            if (Port == 0 && ListeningOn().Match(line) is { Success: true } m)
            {
                Port = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            if (line.Contains(readyText, StringComparison.Ordinal) && Port != 0)
            {
                ready.Set();
            }
        }

        [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
        private static partial Regex ListeningOn();

        public void Dispose()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
            ready.Dispose();
        }
    }
}
