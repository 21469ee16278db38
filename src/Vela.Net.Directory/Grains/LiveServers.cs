using System.Diagnostics;

namespace Vela.Net.Directory.Grains;

/// <summary>The registry's live servers as a grain sees them, asked again at most every quarter second.</summary>
internal sealed class LiveServers(IGrainFactory grains)
{
    private static readonly TimeSpan REFRESH = TimeSpan.FromMilliseconds(250);

    private HashSet<string> live = new(StringComparer.Ordinal);
    private long fetched;

    public async Task<HashSet<string>> Get()
    {
        if (fetched == 0 || Stopwatch.GetElapsedTime(fetched) > REFRESH)
        {
            var servers = await grains.GetGrain<IServerRegistryGrain>(0).Live();
            live = new HashSet<string>(servers.Select(s => s.ServerId), StringComparer.Ordinal);
            fetched = Stopwatch.GetTimestamp();
        }
        return live;
    }
}
