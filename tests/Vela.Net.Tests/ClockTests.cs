namespace Vela.Net.Tests;

public class ClockTests
{
    [Fact]
    public void The_shortest_round_trip_sets_the_target()
    {
        var time = new NetworkTime();
        time.AddSample(clientSend: 10.0, serverTime: 110.05, clientReceive: 10.1);
        Assert.True(time.IsSynced);
        Assert.Equal(100.0, time.Offset, 9);
        time.AddSample(20.0, 120.012, 20.02);
        Assert.Equal(100.002, time.TargetOffset, 9);
        Assert.Equal(0.02, time.BestRoundTrip, 9);
        // A slower sample does not move the target.
        time.AddSample(30.0, 130.5, 30.3);
        Assert.Equal(100.002, time.TargetOffset, 9);
        // Samples older than the last 16 no longer count.
        for (int i = 0; i < NetworkTime.SAMPLE_COUNT; i++)
        {
            time.AddSample(40 + i, 140 + i + 0.1 + 0.003, 40 + i + 0.2);
        }
        Assert.Equal(100.003, time.TargetOffset, 9);
    }

    [Fact]
    public void The_offset_slews_at_most_5_ms_a_second_and_never_runs_backwards()
    {
        var time = new NetworkTime();
        time.AddSample(0, 50.05, 0.1);
        time.Update(0.1);
        Assert.Equal(50.1, time.Now(0.1), 9);

        // A better sample says the clock runs 100 ms ahead: it may only drift back slowly.
        time.AddSample(1.0, 50.9, 1.0);
        time.Update(1.0);
        Assert.Equal(50.0 - 0.0045, time.Offset, 9);
        double previous = time.Now(1.0);
        for (int step = 1; step <= 10; step++)
        {
            double local = 1.0 + step;
            time.Update(local);
            double now = time.Now(local);
            Assert.True(now >= previous);
            previous = now;
        }
        Assert.Equal(50.0 - 0.0045 - 0.05, time.Offset, 9);
    }

    [Fact]
    public void A_large_error_snaps_but_the_time_handed_out_holds_still()
    {
        var time = new NetworkTime();
        // Before the first sample the local clock stands in; it does not hold the room's time back.
        Assert.Equal(5000.0, time.Now(5000.0), 9);
        time.AddSample(0, 100.05, 0.1);
        Assert.Equal(101.0, time.Now(1.0), 9);
        time.AddSample(1.0, 100.5, 1.0);
        time.Update(1.0);
        Assert.Equal(99.5, time.Offset, 9);
        Assert.Equal(101.0, time.Now(1.1), 9);
        Assert.Equal(101.5, time.Now(2.0), 9);

        var forward = new NetworkTime();
        forward.AddSample(0, 10.05, 0.1);
        forward.AddSample(1.0, 12.0, 1.0);
        forward.Update(1.0);
        Assert.Equal(11.0, forward.Offset, 9);
    }

    [Fact]
    public void Two_clients_agree_on_the_network_time()
    {
        using var net = new TestNet();
        var (host, guest) = net.Pair();
        net.PumpFor(1.2);
        Assert.True(host.Clock.SampleCount >= 8 && guest.Clock.SampleCount >= 8);
        var guestErrors = new List<double>();
        var serverErrors = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            // Bracket the other readings between two of the host's, so a thread descheduled
            // between reads widens the window instead of counting as disagreement.
            double before = host.NetworkTime;
            double server = net.Server.Time;
            double b = guest.NetworkTime;
            double after = host.NetworkTime;
            guestErrors.Add(OutsideBy(b, before, after));
            serverErrors.Add(OutsideBy(server, before, after));
            net.Turn();
        }
        // A clock can be off by half its best sample's round trip plus what it still has to slew
        // (at most 5 ms a second, never backwards); on an idle loopback that is well under a
        // millisecond, on a loaded machine a few. The median ignores a single delayed read.
        double hostBound = host.Clock.BestRoundTrip / 2 + Math.Abs(host.Clock.TargetOffset - host.Clock.Offset);
        double guestBound = guest.Clock.BestRoundTrip / 2 + Math.Abs(guest.Clock.TargetOffset - guest.Clock.Offset);
        Assert.InRange(Median(guestErrors), 0, 0.002 + hostBound + guestBound);
        Assert.InRange(Median(serverErrors), 0, 0.002 + hostBound);
        Assert.InRange(guestErrors.Max(), 0, 0.05);
    }

    private static double OutsideBy(double value, double low, double high) =>
        value < low ? low - value : value > high ? value - high : 0;

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
