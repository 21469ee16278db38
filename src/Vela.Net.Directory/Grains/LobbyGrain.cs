/*
 * Keeps the last room array each server sent for one lobby and merges them when asked. Replace
 * stores an array, List drops the servers that LiveServers no longer reports and sorts the rest,
 * and FindOpen takes the first fit from that sorted list.
 */
namespace Vela.Net.Directory.Grains;

/// <summary>In memory, rebuilt by the servers' periodic full reports if its silo dies.</summary>
internal sealed class LobbyGrain(IGrainFactory grains) : Grain, ILobbyGrain
{
    private readonly Dictionary<string, DirectoryRoom[]> byServer = new(StringComparer.Ordinal);
    private readonly LiveServers live = new(grains);

    public Task Replace(string serverId, DirectoryRoom[] rooms)
    {
        // A server with no rooms here loses its key, so no empty arrays pile up.
        if (rooms.Length == 0)
        {
            byServer.Remove(serverId);
        }
        else
        {
            byServer[serverId] = rooms;
        }
        return Task.CompletedTask;
    }

    public async Task<DirectoryRoom[]> List()
    {
        var alive = await live.Get();
        var all = new List<DirectoryRoom>();
        foreach (var (server, rooms) in byServer)
        {
            if (alive.Contains(server))
            {
                all.AddRange(rooms);
            }
        }
        // The name breaks ties in Created, so the order does not hang on the dictionary's.
        all.Sort(static (a, b) => a.Created != b.Created ? a.Created.CompareTo(b.Created) : string.CompareOrdinal(a.Name, b.Name));
        return all.ToArray();
    }

    public async Task<DirectoryRoom?> FindOpen(int expectedMaxPlayers, Dictionary<string, object?>? expected, string excludeServer)
    {
        DirectoryRoom? best = null;
        foreach (var room in await List())
        {
            // MaxPlayers 0 means no limit, yet such a room fits only an expectedMaxPlayers of 0,
            // which accepts any size. Empty rooms are passed over.
            int capacity = room.MaxPlayers == 0 ? int.MaxValue : room.MaxPlayers;
            if (room.ServerId != excludeServer && room.IsOpen && room.Players > 0 && room.Players < capacity
                && (expectedMaxPlayers == 0 || room.MaxPlayers == expectedMaxPlayers)
                && Matches(room.Properties, expected))
            {
                best = room;
                break;
            }
        }
        return best;
    }

    /// <summary>
    /// Extra room properties are ignored. Equals compares boxed values by type too, so an int 1
    /// does not match a long 1.
    /// </summary>
    internal static bool Matches(Dictionary<string, object?>? properties, Dictionary<string, object?>? expected)
    {
        if (expected == null)
        {
            return true;
        }
        foreach (var (key, value) in expected)
        {
            if (properties == null || !properties.TryGetValue(key, out var actual) || !Equals(actual, value))
            {
                return false;
            }
        }
        return true;
    }
}
