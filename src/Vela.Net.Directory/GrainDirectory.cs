/*
 * Forwards a room server's directory calls to Orleans grains chosen by key: the registry under 0,
 * a room entry by room name, a lobby by its lobby key, presence by nickname. The cluster's data
 * lives in the grains; this object adds only the server's own identity.
 */
using Vela.Net.Directory.Grains;

namespace Vela.Net.Directory;

/// <summary>The room directory over the cluster's grains; each call gives up after <see cref="CallTimeout"/>.</summary>
public sealed class GrainDirectory(IGrainFactory grains, DirectoryServer self) : IRoomDirectory
{
    /// <summary>
    /// WaitAsync ends the wait with a TimeoutException but does not cancel the grain call, so a
    /// Claim that timed out may still have taken the name.
    /// </summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(2);

    public DirectoryServer Self { get; } = self;

    private IServerRegistryGrain Registry => grains.GetGrain<IServerRegistryGrain>(0);

    /// <summary>
    /// Self keeps the load it was built with; the counts travel in a copy.
    /// </summary>
    public Task Report(int players, int rooms) => Registry.Report(Self with { Players = players, Rooms = rooms }).WaitAsync(CallTimeout);

    public Task Leave() => Registry.Leave(Self.ServerId).WaitAsync(CallTimeout);

    public Task<DirectoryServer?> Place() => Registry.Place().WaitAsync(CallTimeout);

    public Task<DirectoryRoom?> Claim(DirectoryRoom room) => grains.GetGrain<IRoomEntryGrain>(room.Name).Claim(room).WaitAsync(CallTimeout);

    /// <summary>
    /// The server id goes along so that a name held by another server stays held.
    /// </summary>
    public Task Release(string roomName) => grains.GetGrain<IRoomEntryGrain>(roomName).Release(Self.ServerId).WaitAsync(CallTimeout);

    public Task<DirectoryRoom?> Find(string roomName) => grains.GetGrain<IRoomEntryGrain>(roomName).Get().WaitAsync(CallTimeout);

    public Task<DirectoryRoom?> FindOpen(string lobby, int expectedMaxPlayers, Dictionary<string, object?>? expected) =>
        grains.GetGrain<ILobbyGrain>(lobby).FindOpen(expectedMaxPlayers, expected, Self.ServerId).WaitAsync(CallTimeout);

    public Task Publish(string lobby, DirectoryRoom[] rooms) => grains.GetGrain<ILobbyGrain>(lobby).Replace(Self.ServerId, rooms).WaitAsync(CallTimeout);

    public Task<DirectoryRoom[]> List(string lobby) => grains.GetGrain<ILobbyGrain>(lobby).List().WaitAsync(CallTimeout);

    public Task PlayerOnline(string nickname) => grains.GetGrain<IPresenceGrain>(nickname).Enter(Self.ServerId).WaitAsync(CallTimeout);

    public Task PlayerOffline(string nickname) => grains.GetGrain<IPresenceGrain>(nickname).Leave(Self.ServerId).WaitAsync(CallTimeout);
}
