/*
 * Measures how fast and how promptly a room server passes messages between paired clients, and
 * sets a bare forwarding relay beside it as the yardstick. Run re-launches itself in a child
 * process if the collector is the wrong kind, then calls RunRoomServer and RunRawRelay in turn and
 * prints their figures, ratios and medians. Both follow one sequence: start the server in a
 * MeasuredLoop, create bots, let Harness threads update them, wait for pairing, warm up, measure,
 * stop the threads, then read the samples. A shared recording flag tells the bots' latency
 * callbacks when to keep a sample.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Vela.Net;
using Vela.Net.Bots;
using Vela.Net.Server;
using static Vela.Bench.Net.NetBenchSupport;

namespace Vela.Bench.Net;

/// <summary>
/// The room server with many race bots in rooms of two (ticks at 10 a second, one remote call a
/// second each) on loopback, against a bare transport relay that forwards the same traffic between
/// the same pairs, in the same run and with the same client harness; then both again at 500
/// clients; the tails in alternating rounds (--rounds R, default 3). Options: --clients N (default 1000), --seconds S measured
/// per side (default 10).
/// </summary>
public sealed class NetRelayBench : IBenchScenario
{
    private const double WARM_UP = 2.0;

    public string Name => "net-relay";

    public void Run(string[] args)
    {
        if (!System.Runtime.GCSettings.IsServerGC)
        {
            // The standalone server runs with the server collector. Under the workstation one, a
            // gen-0 pause of this process (server and a thousand clients) lasts 15-20 ms and sets
            // the p99 of whichever side it falls on; measure both sides under the server's own.
            RunUnderServerCollector(Name, args);
            return;
        }
        // Rounds down to an even number, as every client needs a partner: 1001 gives 1000, and 1
        // gives 0, which Max lifts to one pair.
        int clients = Math.Max(2, Option(args, "--clients", 1000) / 2 * 2);
        int seconds = Math.Max(1, Option(args, "--seconds", 10));
        // Half the processors by default, kept within 1 to 6 so that the server loop has cores
        // left: 4 processors give 2 threads, 16 give 6.
        int harnessThreads = Math.Max(1, Option(args, "--threads", Math.Clamp(Environment.ProcessorCount / 2, 1, 6)));

        // The two sides run one after the other, never together, so neither takes processor time
        // from the other's figures.
        var ours = RunRoomServer(clients, seconds, harnessThreads);
        var raw = RunRawRelay(clients, seconds, harnessThreads);

        Console.WriteLine($"relay clients: {clients} in {clients / 2} rooms");
        Console.WriteLine("relay collector: server");
        // Ten ticks and one call a second from each client, each going to a single partner, so the
        // expected delivery rate equals the send rate: 1000 clients give 11000.
        Console.WriteLine($"relay offered msg/s: {F(clients * 11.0, 0)}");
        Console.WriteLine($"relay server msg/s: {F(ours.Throughput, 0)}");
        Console.WriteLine($"relay raw msg/s: {F(raw.Throughput, 0)}");
        Console.WriteLine($"relay ratio: {F(ours.Throughput / raw.Throughput)}");
        Console.WriteLine($"relay p50 ms: {F(ours.P50)}");
        Console.WriteLine($"relay p99 ms: {F(ours.P99)}");
        Console.WriteLine($"relay raw p50 ms: {F(raw.P50)}");
        Console.WriteLine($"relay raw p99 ms: {F(raw.P99)}");
        Console.WriteLine($"relay bots racing: {ours.Racing}/{clients}");
        Console.WriteLine($"server cpu %: {F(ours.CpuPercent, 1)}");
        Console.WriteLine($"raw relay cpu %: {F(raw.CpuPercent, 1)}");
        Console.WriteLine($"server pump p99 ms: {F(ours.PumpP99)}");
        Console.WriteLine($"raw relay pump p99 ms: {F(raw.PumpP99)}");
        // The tail swings with whatever else the machine does: the two sides take turns for a few
        // rounds and the medians are compared (the first round is the one above).
        int rounds = Math.Max(1, Option(args, "--rounds", 3));
        // Index 0 holds the round already measured, which is why the loop below starts at 1 and
        // the lists still end up with one entry for each round.
        var fullOurs = new List<double> { ours.P99 };
        var fullRaw = new List<double> { raw.P99 };
        for (int r = 1; r < rounds; r++)
        {
            fullOurs.Add(RunRoomServer(clients, seconds, harnessThreads).P99);
            fullRaw.Add(RunRawRelay(clients, seconds, harnessThreads).P99);
        }
        for (int r = 0; r < rounds; r++)
        {
            Console.WriteLine($"relay p99 ms, round {r + 1}: {F(fullOurs[r])} against {F(fullRaw[r])}");
        }
        Console.WriteLine($"relay p99 ratio: {F(Median(fullOurs) / Median(fullRaw))}");
        Console.WriteLine($"server bytes per relayed msg: {F(ours.BytesPerMessage, 1)}");
        Console.WriteLine($"raw relay bytes per relayed msg: {F(raw.BytesPerMessage, 1)}");

        // The tail at half the load, where the server should match the bare relay outright; in
        // rounds the same way.
        const int HALF = 500;
        var halfOurs = new List<double>();
        var halfRaw = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // With 500 clients asked for, the first full-load round is the same measurement, so
            // its figures are taken over instead of running it again.
            bool reuse = r == 0 && clients == HALF;
            halfOurs.Add(reuse ? ours.P99 : RunRoomServer(HALF, seconds, harnessThreads).P99);
            halfRaw.Add(reuse ? raw.P99 : RunRawRelay(HALF, seconds, harnessThreads).P99);
            Console.WriteLine($"relay p99 ms 500, round {r + 1}: {F(halfOurs[r])} against {F(halfRaw[r])}");
        }
        double oursMedian = Median(halfOurs);
        double rawMedian = Median(halfRaw);
        Console.WriteLine($"relay p99 ms 500: {F(oursMedian)}");
        Console.WriteLine($"relay raw p99 ms 500: {F(rawMedian)}");
        Console.WriteLine($"relay p99 ratio 500: {F(oursMedian / rawMedian)}");
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's list keeps its round order for printing. An odd count
        // takes the middle value (3, 1, 2 gives 2) and an even one the mean of the middle two (1,
        // 2, 3, 4 gives 2.5). The list must not be empty; Run ensures that with at least one
        // round.
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Runs scenario <paramref name="name"/> again in a child process under the server collector.</summary>
    internal static void RunUnderServerCollector(string name, string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        // When the process was started through the dotnet host, that host needs the assembly's
        // path as its first argument, ahead of the scenario name. A program with its own
        // executable takes the name directly.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(NetRelayBench).Assembly.Location);
        }
        start.ArgumentList.Add(name);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        // The runtime picks its collector at start-up, so it can't be switched in the running
        // process; the variable has to be in the child's environment before the start.
        start.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the relay run");
        child.WaitForExit();
        // The child prints the results itself, so its exit code is all that comes back; a failure
        // is turned into an exception so that it doesn't pass for a finished run.
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"the relay run ended with code {child.ExitCode}");
        }
    }

    /// <summary>
    /// What one measured run yields, in the same shape for both sides: latencies in milliseconds,
    /// throughput in messages received a second. Racing holds the number of paired bots when the
    /// run is the raw relay's.
    /// </summary>
    internal sealed record Result(double Throughput, double P50, double P99, double CpuPercent, int Racing, double PumpP99, double BytesPerMessage = double.NaN);

    /// <summary>
    /// Seconds on the machine's monotonic counter. Sender and receiver live in this process and
    /// read the same counter, so a tick's age is a plain subtraction, with no clock sync involved.
    /// </summary>
    internal static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static Result RunRoomServer(int clients, int seconds, int harnessThreads)
    {
        int warnings = 0;
        using var server = new RoomServer(new RoomServerOptions(), (level, _) => { if (level >= Vela.Net.NetLogLevel.WARNING) { Interlocked.Increment(ref warnings); } });
        // Port 0 lets the system pick a free port; the bots read the real one from server.Port.
        // The server is pumped by the loop declared next, which is disposed before the server
        // because usings unwind in reverse.
        server.Start("127.0.0.1", 0);
        using var loop = new MeasuredLoop("room server", server.Pump);

        var bots = new List<RaceBot>();
        for (int i = 0; i < clients; i++)
        {
            // Neighbouring indexes share a room and the even one creates it: bots 6 and 7 both get
            // room3, and bot 6 makes it. The index also serves as the seed, so each round uses the
            // same set of seeds.
            var bot = new RaceBot($"Bot{i}", "bench", seed: i, new RoomClientOptions { ManualMode = true })
            {
                RoomName = $"room{i / 2}",
                CreatesRoom = i % 2 == 0,
                TickClock = Now,
            };
            bots.Add(bot);
        }
        var latencies = new List<double>[harnessThreads];
        bool recording = false;
        for (int t = 0; t < harnessThreads; t++)
        {
            // One list for each harness thread, filled only from the bots that thread updates, so
            // samples are added without a lock. The capacity is set ahead to keep list growth out
            // of the measured time: 1000 clients for 10 s on one thread give about 100,000 ticks.
            var list = latencies[t] = new List<double>(200_000);
            for (int i = t; i < clients; i += harnessThreads)
            {
                bots[i].TickLatency = age => { if (Volatile.Read(ref recording)) { list.Add(age * 1000); } };
            }
        }
        // Deals the bots out by remainder: with 6 threads, thread 1 gets bots 1, 7, 13 and so on.
        // The latency lists above and the start job below use the same split, and all three must
        // agree, or two threads would touch one bot or one list.
        using var harness = new Harness(harnessThreads, t => Enumerable.Range(0, clients).Where(i => i % harnessThreads == t).Select(i => (Action)bots[i].Update).ToArray());
        // Connect in the harness threads' rhythm: a few at a time, so start-up is not one burst.
        harness.Run(t =>
        {
            for (int i = t; i < clients; i += harnessThreads)
            {
                bots[i].Start("127.0.0.1", server.Port);
            }
        });
        // Waits at most 20 s for the bots to be racing. A run that falls short still goes on, and
        // the racing count in the result shows it.
        var deadline = Now() + 20;
        while (bots.Count(b => b.IsRacing) < clients && Now() < deadline)
        {
            Thread.Sleep(50);
        }
        int racing = bots.Count(b => b.IsRacing);
        Thread.Sleep(TimeSpan.FromSeconds(WARM_UP));

        // The counters run from the start of each bot, so the measured number is the difference
        // between two readings, which leaves out the start-up and warm-up traffic.
        long received0 = bots.Sum(b => (long)b.TicksReceived + b.CallsReceived);
        Volatile.Write(ref recording, true);
        loop.BeginMeasure();
        double start = Now();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double cpu = loop.EndMeasure();
        double elapsed = Now() - start;
        Volatile.Write(ref recording, false);
        long received = bots.Sum(b => (long)b.TicksReceived + b.CallsReceived) - received0;
        double pump = Percentile(loop.StepTimes, 99);
        // Joins the threads before the bots are disposed and the lists are read, so no update can
        // run on a disposed bot or add to a list being merged. The using disposes the harness a
        // second time, which does nothing.
        harness.Dispose();
        foreach (var bot in bots)
        {
            bot.Dispose();
        }
        var all = latencies.SelectMany(l => l).ToList();
        // The Max keeps the division defined when nothing arrived; the allocated bytes are then
        // shown whole.
        return new Result(received / elapsed, Percentile(all, 50), Percentile(all, 99), cpu / elapsed * 100, racing, pump, loop.AllocatedBytes / (double)Math.Max(1, received));
    }

    /// <summary>The bare relay's run; with <paramref name="relayPort"/> against a relay in another process (no CPU or allocation figures then).</summary>
    internal static Result RunRawRelay(int clients, int seconds, int harnessThreads, int? relayPort = null)
    {
        using var relay = relayPort == null ? new RawRelay() : null;
        // With a relay in another process there is nothing here to pump, so the loop runs an empty
        // step and its timings say nothing about that relay.
        using var loop = new MeasuredLoop("raw relay", relay != null ? relay.Pump : () => { });
        int port = relayPort ?? relay!.Port;
        // Clients 2k and 2k+1 send the same pair number, which is how the relay matches them.
        var bots = Enumerable.Range(0, clients).Select(i => new RawBot(i / 2, port, seed: i)).ToList();
        var latencies = new List<double>[harnessThreads];
        bool recording = false;
        for (int t = 0; t < harnessThreads; t++)
        {
            var list = latencies[t] = new List<double>(200_000);
            for (int i = t; i < clients; i += harnessThreads)
            {
                bots[i].TickLatency = age => { if (Volatile.Read(ref recording)) { list.Add(age * 1000); } };
            }
        }
        using var harness = new Harness(harnessThreads, t => Enumerable.Range(0, clients).Where(i => i % harnessThreads == t).Select(i => (Action)bots[i].Update).ToArray());
        harness.Run(t =>
        {
            for (int i = t; i < clients; i += harnessThreads)
            {
                bots[i].Start();
            }
        });
        var deadline = Now() + 20;
        while (bots.Count(b => b.Paired) < clients && Now() < deadline)
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(TimeSpan.FromSeconds(WARM_UP));
        long received0 = bots.Sum(b => b.Received);
        Volatile.Write(ref recording, true);
        loop.BeginMeasure();
        double start = Now();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double cpu = loop.EndMeasure();
        double elapsed = Now() - start;
        Volatile.Write(ref recording, false);
        double pump = Percentile(loop.StepTimes, 99);
        long received = bots.Sum(b => b.Received) - received0;
        harness.Dispose();
        foreach (var bot in bots)
        {
            bot.Dispose();
        }
        var all = latencies.SelectMany(l => l).ToList();
        return new Result(received / elapsed, Percentile(all, 50), Percentile(all, 99), cpu / elapsed * 100, bots.Count(b => b.Paired), pump, loop.AllocatedBytes / (double)Math.Max(1, received));
    }

    /// <summary>Client threads: each runs its share of clients' frame updates in a loop, about every millisecond.</summary>
    internal sealed class Harness : IDisposable
    {

        private readonly Thread[] threads;
        private readonly ManualResetEventSlim stop = new(false);
        private readonly System.Collections.Concurrent.ConcurrentQueue<Action<int>>[] work;

        public Harness(int count, Func<int, Action[]> updates)
        {
            threads = new Thread[count];
            work = new System.Collections.Concurrent.ConcurrentQueue<Action<int>>[count];
            for (int t = 0; t < count; t++)
            {
                // The loop variable is shared by the closures and moves on before a thread may
                // read it, so each thread needs its own copy.
                int index = t;
                var mine = updates(t);
                var queue = work[t] = new();
                threads[t] = new Thread(() =>
                {
                    while (!stop.IsSet)
                    {
                        // Jobs run on the thread that also updates the bots, between two passes,
                        // so a bot's start and its updates never overlap.
                        while (queue.TryDequeue(out var job))
                        {
                            job(index);
                        }
                        foreach (var update in mine)
                        {
                            update();
                        }
                        // Pauses for about a millisecond, but returns at once when stop is set, so
                        // Dispose doesn't have to wait the pause out.
                        stop.Wait(1);
                    }
                }) { IsBackground = true, Name = "bench clients " + t };
                threads[t].Start();
            }
        }

        /// <summary>Runs <paramref name="job"/> once on each harness thread (with its index).</summary>
        public void Run(Action<int> job)
        {
            // Only queues the job and returns; callers that need its effect must wait for it
            // themselves, as the pairing loops do.
            foreach (var queue in work)
            {
                queue.Enqueue(job);
            }
        }

        public void Dispose()
        {
            if (stop.IsSet)
            {
                return;
            }
            stop.Set();
            foreach (var t in threads)
            {
                t.Join();
            }
        }
    }

    /// <summary>The baseline: forwards every datagram to the other peer of its pair, unchecked, with the same delivery.</summary>
    internal sealed class RawRelay : IDisposable
    {
        private readonly LiteNetManager manager;
        /// <summary>
        /// The first peer of each pair, held by pair number until its partner connects; the entry
        /// is removed when the two are joined.
        /// </summary>
        private readonly Dictionary<int, LiteNetPeer> waiting = [];

        public RawRelay()
        {
            var listener = new EventBasedLiteNetListener();
            listener.ConnectionRequestEvent += request =>
            {
                int pair = request.Data.GetInt();
                var peer = request.Accept();
                if (waiting.Remove(pair, out var partner))
                {
                    // Each peer's Tag points to the other, so forwarding needs no lookup. The
                    // one-byte message goes out only after both links are set, since it tells the
                    // bots to start sending.
                    peer.Tag = partner;
                    partner.Tag = peer;
                    partner.Send([1], DeliveryMethod.ReliableOrdered);
                    peer.Send([1], DeliveryMethod.ReliableOrdered);
                }
                else
                {
                    waiting[pair] = peer;
                }
            };
            listener.NetworkReceiveEvent += (peer, reader, method) =>
            {
                // A peer still without a partner has no Tag, so what it sends is dropped.
                if (peer.Tag is LiteNetPeer partner)
                {
                    // The transport reports a sequenced packet as reliable-sequenced, and sending that
                    // would take the reliable ordered channel: forward ticks as the room server does.
                    partner.Send(reader.GetRemainingBytesSpan(), method == DeliveryMethod.ReliableSequenced ? DeliveryMethod.Sequenced : method);
                }
            };
            manager = new LiteNetManager(listener) { AutoRecycle = true, IPv6Enabled = false, MaxPacketPerManualReceive = 0 };
            // The last argument selects manual mode: the manager starts no threads of its own, and
            // receiving and sending happen only as Pump is called.
            manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0, true);
        }

        public int Port => manager.LocalPort;

        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double last;

        public void Pump()
        {
            // Polling comes first, so that messages forwarded by the receive handler are queued by
            // the time ManualUpdate sends. That call takes the milliseconds since the last one.
            manager.PollEvents();
            double now = clock.Elapsed.TotalMilliseconds;
            manager.ManualUpdate((float)(now - last));
            last = now;
        }

        public void Dispose() => manager.Stop(false);
    }

    /// <summary>The baseline's client: the same 52-byte tick at 10 a second and a 40-byte reliable message a second.</summary>
    private sealed class RawBot : IDisposable
    {
        private readonly LiteNetManager manager;
        private readonly int pair;
        private readonly int port;
        private readonly byte[] tick = new byte[RaceBot.TICK_BYTES];
        /// <summary>
        /// The receiver tells messages apart by length alone, so this size must stay different from
        /// the tick's and from the single byte that signals pairing.
        /// </summary>
        private readonly byte[] call = new byte[40];
        private LiteNetPeer? peer;
        private double nextTick;
        /// <summary>
        /// NaN means not yet scheduled; the first update after pairing sets the time.
        /// </summary>
        private double nextCall = double.NaN;
        private readonly double callPhase;
        private double last;

        public RawBot(int pair, int port, int seed)
        {
            this.pair = pair;
            this.port = port;
            var random = new Random(seed);
            random.NextBytes(call);
            // A fraction of a second from 0 up to 1 that spreads the clients' calls over the
            // second instead of sending them in one burst.
            callPhase = random.NextDouble();
            var listener = new EventBasedLiteNetListener();
            listener.NetworkReceiveEvent += (_, reader, method) =>
            {
                var data = reader.GetRemainingBytesSpan();
                if (data.Length == 1)
                {
                    Paired = true;
                    return;
                }
                Received++;
                if (data.Length == RaceBot.TICK_BYTES)
                {
                    // The first eight bytes of a tick hold the sender's Now, so the difference is
                    // the one-way time through the relay, in seconds.
                    TickLatency?.Invoke(Now() - BitConverter.ToDouble(data));
                }
            };
            manager = new LiteNetManager(listener) { AutoRecycle = true, IPv6Enabled = false, PingInterval = 250 };
            manager.Start(IPAddress.Any, IPAddress.IPv6None, 0, true);
        }

        public bool Paired { get; private set; }

        public long Received { get; private set; }

        public Action<double>? TickLatency { get; set; }

        public void Start()
        {
            // The pair number travels in the connection request, where the relay reads it back
            // with GetInt before it accepts.
            var data = new LiteNetLib.Utils.NetDataWriter();
            data.Put(pair);
            peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), data);
            last = Now();
        }

        public void Update()
        {
            manager.PollEvents();
            double now = Now();
            if (Paired && peer != null)
            {
                if (double.IsNaN(nextCall))
                {
                    nextCall = now + callPhase;
                }
                if (now >= nextTick)
                {
                    // Steps on from the planned time, so small delays don't add up: due at 5.0 and
                    // sent at 5.001, the next is due at 5.1. When over a tick late, as at 5.25 or
                    // on the first send, it restarts from now (5.35) instead of sending a burst to
                    // catch up.
                    nextTick = nextTick + 0.1 < now ? now + 0.1 : nextTick + 0.1;
                    BitConverter.TryWriteBytes(tick, now);
                    peer.Send(tick, DeliveryMethod.Sequenced);
                }
                if (now >= nextCall)
                {
                    nextCall = now + 1.0;
                    peer.Send(call, DeliveryMethod.ReliableOrdered);
                }
            }
            // Now is in seconds and ManualUpdate takes milliseconds. It comes after the sends so
            // that they leave in this same update.
            manager.ManualUpdate((float)((now - last) * 1000));
            last = now;
        }

        public void Dispose() => manager.Stop(false);
    }
}
