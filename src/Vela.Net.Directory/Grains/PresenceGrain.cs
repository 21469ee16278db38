/*
 * Counts a nickname's entries per server, so one of two overlapping connections can leave without
 * hiding the other. Where returns a counted server that LiveServers still reports, or null.
 */
namespace Vela.Net.Directory.Grains;

internal sealed class PresenceGrain(IGrainFactory grains) : Grain, IPresenceGrain
{
    private readonly LiveServers live = new(grains);
    private readonly Dictionary<string, int> servers = new(StringComparer.Ordinal);

    public Task Enter(string serverId)
    {
        servers[serverId] = servers.GetValueOrDefault(serverId) + 1;
        return Task.CompletedTask;
    }

    public Task Leave(string serverId)
    {
        if (servers.TryGetValue(serverId, out int n))
        {
            // The key goes with the last entry, so a stored count is at least 1.
            if (n <= 1)
            {
                servers.Remove(serverId);
            }
            else
            {
                servers[serverId] = n - 1;
            }
        }
        return Task.CompletedTask;
    }

    public async Task<string?> Where()
    {
        var alive = await live.Get();
        return servers.Keys.FirstOrDefault(alive.Contains);
    }
}
