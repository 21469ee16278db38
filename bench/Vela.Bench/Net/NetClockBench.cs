using System.Diagnostics;
using Vela.Net;
using Vela.Net.Server;
using static Vela.Bench.Net.NetBenchSupport;

namespace Vela.Bench.Net;

/// <summary>
/// How far each client's network time is from the server's clock after 2 s of sync, with the
/// server and the clients as the game runs them (threaded transport, one poll a frame at 60 frames
/// a second), against a client that takes the latest sample's offset as it is, measured in the same
/// run. Options: --clients N (default 20).
/// </summary>
public sealed class NetClockBench : IBenchScenario
{
    public string Name => "net-clock";

    public void Run(string[] args)
    {
        int count = Math.Max(1, Option(args, "--clients", 20));
        using var server = new RoomServer();
        server.StartThreaded("127.0.0.1", 0);
        var clients = new List<RoomClient>();
        var naive = new List<(RoomClient Client, NaiveClock Clock)>();
        for (int i = 0; i < count; i++)
        {
            var client = new RoomClient("bench") { Nickname = "Clock" + i };
            var baseline = new NaiveClock();
            client.TimeSampleObserved = baseline.Add;
            naive.Add((client, baseline));
            clients.Add(client);
            client.Connect("127.0.0.1", server.Port);
        }

        var errors = new List<double>();
        var naiveErrors = new List<double>();
        var frame = Stopwatch.StartNew();
        var since = Stopwatch.StartNew();
        double frameSeconds = 1.0 / 60;
        double nextFrame = 0;
        while (since.Elapsed.TotalSeconds < 3.5)
        {
            foreach (var c in clients)
            {
                c.Poll();
                c.Flush();
            }
            // After 2 s of sync, sample every frame for 1.5 s.
            if (since.Elapsed.TotalSeconds >= 2.0)
            {
                foreach (var (c, baseline) in naive)
                {
                    if (c.Clock.IsSynced)
                    {
                        double estimate = c.NetworkTime;
                        double truth = server.Time;
                        double guess = baseline.Now(RoomClient.LocalTime);
                        errors.Add(Math.Abs(truth - estimate) * 1000);
                        naiveErrors.Add(Math.Abs(truth - guess) * 1000);
                    }
                }
            }
            nextFrame += frameSeconds;
            double wait = nextFrame - frame.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        double bestRoundTrip = clients.Where(c => c.Clock.IsSynced).Select(c => c.Clock.BestRoundTrip * 1000).DefaultIfEmpty(double.NaN).Average();
        int synced = clients.Count(c => c.Clock.IsSynced);
        foreach (var c in clients)
        {
            c.Dispose();
        }
        server.Stop();

        Console.WriteLine($"clock clients synced: {synced}/{count}");
        Console.WriteLine($"clock best round trip ms: {F(bestRoundTrip, 3)}");
        Console.WriteLine($"clock error ms p50: {F(Percentile(errors, 50), 3)}");
        Console.WriteLine($"clock error ms p99: {F(Percentile(errors, 99), 3)}");
        Console.WriteLine($"clock naive error ms p99: {F(Percentile(naiveErrors, 99), 3)}");
        Console.WriteLine($"clock error ratio p99: {F(Percentile(errors, 99) / Percentile(naiveErrors, 99))}");
    }

    /// <summary>The baseline: the offset of the latest sample as polled, with no filter, stamp or slew.</summary>
    private sealed class NaiveClock
    {
        private double offset;

        public void Add(double clientSend, double serverTime, double polled) => offset = serverTime - (clientSend + polled) / 2;

        public double Now(double local) => local + offset;
    }
}
