namespace Vela.Net.Directory.Grains;

/// <summary>One room name across the cluster (key: the room's name): which server holds it.</summary>
public interface IRoomEntryGrain : IGrainWithStringKey
{
    /// <summary>Takes the name for <paramref name="room"/>'s server; null when taken, else the live holder.</summary>
    Task<DirectoryRoom?> Claim(DirectoryRoom room);

    Task Release(string serverId);

    /// <summary>The room, when a live server holds it.</summary>
    Task<DirectoryRoom?> Get();
}
