namespace Vela.Net;

/// <summary>
/// The room's shared clock seen from one client, NTP-style: each sample is (client send time,
/// server time, client receive time); the offset of the sample with the shortest round trip among the
/// last 16 is the target; the applied offset moves toward it at most 5 ms per second, jumps when it
/// is more than 250 ms off, and the time handed out never goes backwards.
/// All times in seconds; the local clock is whatever monotonic clock the caller feeds in.
/// </summary>
public sealed class NetworkTime
{
    public const int SAMPLE_COUNT = 16;
    public const double MAX_SLEW_PER_SECOND = 0.005;
    public const double SNAP_THRESHOLD = 0.25;

    private readonly (double RoundTrip, double Offset)[] samples = new (double, double)[SAMPLE_COUNT];
    private int sampleCount;
    private int nextSample;
    private double lastUpdate;
    private double lastReported = double.NegativeInfinity;

    /// <summary>Whether at least one sample arrived; before that the time is the local clock.</summary>
    public bool IsSynced { get; private set; }

    /// <summary>The offset applied now (network = local + offset).</summary>
    public double Offset { get; private set; }

    /// <summary>The offset of the best sample, which <see cref="Offset"/> is moving toward.</summary>
    public double TargetOffset { get; private set; }

    /// <summary>Round trip of the best sample, seconds.</summary>
    public double BestRoundTrip { get; private set; } = double.PositiveInfinity;

    public int SampleCount => sampleCount;

    /// <summary>Adds a sample; a reply whose round trip is negative or not finite is ignored.</summary>
    public void AddSample(double clientSend, double serverTime, double clientReceive)
    {
        double roundTrip = clientReceive - clientSend;
        if (!(roundTrip >= 0) || !double.IsFinite(roundTrip) || !double.IsFinite(serverTime))
        {
            return;
        }
        samples[nextSample] = (roundTrip, serverTime - (clientSend + clientReceive) * 0.5);
        nextSample = (nextSample + 1) % SAMPLE_COUNT;
        sampleCount = Math.Min(sampleCount + 1, SAMPLE_COUNT);

        var best = samples[0];
        for (int i = 1; i < sampleCount; i++)
        {
            if (samples[i].RoundTrip < best.RoundTrip)
            {
                best = samples[i];
            }
        }
        TargetOffset = best.Offset;
        BestRoundTrip = best.RoundTrip;
        if (!IsSynced)
        {
            IsSynced = true;
            Offset = TargetOffset;
            lastUpdate = clientReceive;
            // What was handed out before was the local clock, not the room's: it does not hold the room's time back.
            lastReported = double.NegativeInfinity;
        }
    }

    /// <summary>Moves the applied offset toward the target for the local time elapsed since the last update.</summary>
    public void Update(double localNow)
    {
        if (!IsSynced)
        {
            lastUpdate = localNow;
            return;
        }
        double elapsed = Math.Max(0, localNow - lastUpdate);
        lastUpdate = localNow;
        double error = TargetOffset - Offset;
        if (Math.Abs(error) > SNAP_THRESHOLD)
        {
            Offset = TargetOffset;
            return;
        }
        double step = MAX_SLEW_PER_SECOND * elapsed;
        Offset += Math.Clamp(error, -step, step);
    }

    /// <summary>The network time at <paramref name="localNow"/>, never less than a time handed out before.</summary>
    public double Now(double localNow)
    {
        double time = localNow + Offset;
        if (time < lastReported)
        {
            return lastReported;
        }
        lastReported = time;
        return time;
    }

    public void Reset()
    {
        sampleCount = 0;
        nextSample = 0;
        IsSynced = false;
        Offset = TargetOffset = 0;
        BestRoundTrip = double.PositiveInfinity;
        lastReported = double.NegativeInfinity;
    }
}
