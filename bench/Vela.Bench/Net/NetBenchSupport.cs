using System.Globalization;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vela.Bench.Net;

/// <summary>Helpers shared by the network benchmarks: options, percentiles, per-thread CPU time.</summary>
internal static class NetBenchSupport
{
    public static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        values.Sort();
        int index = (int)Math.Ceiling(p / 100 * values.Count) - 1;
        return values[Math.Clamp(index, 0, values.Count - 1)];
    }

    public static string F(double value, int decimals = 2) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal
    {
        public long Seconds;
        public long Microseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User;
        public TimeVal System;
        public long F0, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    /// <summary>CPU seconds the calling thread has used (user + system); NaN where the platform cannot tell.</summary>
    public static double ThreadCpuSeconds()
    {
        const int RUSAGE_THREAD = 1;
        try
        {
            if (OperatingSystem.IsLinux() && getrusage(RUSAGE_THREAD, out var u) == 0)
            {
                return u.User.Seconds + u.User.Microseconds / 1e6 + u.System.Seconds + u.System.Microseconds / 1e6;
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
        return double.NaN;
    }
}

/// <summary>
/// A loop on its own thread that calls <paramref name="step"/> about every millisecond, and
/// measures the CPU time it uses between <see cref="BeginMeasure"/> and <see cref="EndMeasure"/>.
/// </summary>
internal sealed class MeasuredLoop : IDisposable
{
    private readonly Thread thread;
    private readonly ManualResetEventSlim stop = new(false);
    private readonly Action step;
    private volatile int phase;
    private double cpuStart;
    private double cpuEnd;
    private long allocatedStart;
    private long allocatedEnd;
    private readonly ManualResetEventSlim measured = new(false);

    public MeasuredLoop(string name, Action step)
    {
        this.step = step;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Duration of each step while measuring, milliseconds (read after <see cref="EndMeasure"/>).</summary>
    public List<double> StepTimes { get; } = new(100_000);

    public void BeginMeasure() => phase = 1;

    /// <summary>Bytes the loop's thread allocated while measuring (read after <see cref="EndMeasure"/>).</summary>
    public long AllocatedBytes => allocatedEnd - allocatedStart;

    /// <summary>CPU seconds used since <see cref="BeginMeasure"/>.</summary>
    public double EndMeasure()
    {
        measured.Reset();
        phase = 3;
        measured.Wait(2000);
        return cpuEnd - cpuStart;
    }

    public void Dispose()
    {
        stop.Set();
        thread.Join();
        stop.Dispose();
        measured.Dispose();
    }

    private void Run()
    {
        while (!stop.IsSet)
        {
            if (phase == 1)
            {
                cpuStart = NetBenchSupport.ThreadCpuSeconds();
                allocatedStart = GC.GetAllocatedBytesForCurrentThread();
                phase = 2;
            }
            long before = Stopwatch.GetTimestamp();
            step();
            if (phase == 2)
            {
                double ms = (Stopwatch.GetTimestamp() - before) * 1000.0 / Stopwatch.Frequency;
                StepTimes.Add(ms);
            }
            if (phase == 3)
            {
                cpuEnd = NetBenchSupport.ThreadCpuSeconds();
                allocatedEnd = GC.GetAllocatedBytesForCurrentThread();
                phase = 0;
                measured.Set();
            }
            stop.Wait(1);
        }
    }
}
