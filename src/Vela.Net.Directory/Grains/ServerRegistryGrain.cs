using System.Diagnostics;
using Orleans.Runtime;

namespace Vela.Net.Directory.Grains;

/// <summary>
/// Held in memory: a reactivated registry (its silo died) is whole again after one round of
/// heartbeats. A server counts as live while it reports and while the cluster's membership holds
/// its silo as active, so a dead server's rooms drop out as soon as the membership declares it dead.
/// </summary>
internal sealed class ServerRegistryGrain(IClusterMembershipService membership) : Grain, IServerRegistryGrain
{
    /// <summary>A server silent this long counts as gone even while its silo lives (its pump has stopped).</summary>
    public static readonly TimeSpan STALE_AFTER = TimeSpan.FromSeconds(4);

    private readonly Dictionary<string, Entry> servers = new(StringComparer.Ordinal);

    public Task Report(DirectoryServer server)
    {
        servers[server.ServerId] = new Entry(server, Stopwatch.GetTimestamp(), 0);
        return Task.CompletedTask;
    }

    public Task Leave(string serverId)
    {
        servers.Remove(serverId);
        return Task.CompletedTask;
    }

    public Task<DirectoryServer[]> Live()
    {
        var live = new List<DirectoryServer>(servers.Count);
        foreach (var e in servers.Values)
        {
            if (IsLive(e))
            {
                live.Add(e.Server);
            }
        }
        return Task.FromResult(live.ToArray());
    }

    public Task<DirectoryServer?> Place()
    {
        Entry? best = null;
        foreach (var e in servers.Values)
        {
            if (IsLive(e) && (best == null || Load(e) < Load(best)
                || (Load(e) == Load(best) && string.CompareOrdinal(e.Server.ServerId, best.Server.ServerId) < 0)))
            {
                best = e;
            }
        }
        if (best == null)
        {
            return Task.FromResult<DirectoryServer?>(null);
        }
        // Placements between two heartbeats count, or a burst of rooms would all go to one server.
        servers[best.Server.ServerId] = best with { Placed = best.Placed + 1 };
        return Task.FromResult<DirectoryServer?>(best.Server);
    }

    private static int Load(Entry e) => e.Server.Players + e.Placed;

    private bool IsLive(Entry e)
    {
        if (Stopwatch.GetElapsedTime(e.Reported) > STALE_AFTER)
        {
            return false;
        }
        if (e.Server.Silo == null)
        {
            return true;
        }
        var silo = SiloAddress.FromParsableString(e.Server.Silo);
        return membership.CurrentSnapshot.GetSiloStatus(silo) == SiloStatus.Active;
    }

    private sealed record Entry(DirectoryServer Server, long Reported, int Placed);
}
