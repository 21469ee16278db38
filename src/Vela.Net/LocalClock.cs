using System.Diagnostics;

namespace Vela.Net;

/// <summary>The monotonic clock the network time is built on, seconds since an arbitrary start.</summary>
internal static class LocalClock
{
    private static readonly double tickSeconds = 1.0 / Stopwatch.Frequency;

    public static double Now => Stopwatch.GetTimestamp() * tickSeconds;

    public static double FromTimestamp(long timestamp) => timestamp * tickSeconds;
}
