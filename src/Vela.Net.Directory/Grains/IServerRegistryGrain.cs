namespace Vela.Net.Directory.Grains;

/// <summary>The cluster's room servers and their load (one activation, key 0).</summary>
public interface IServerRegistryGrain : IGrainWithIntegerKey
{
    /// <summary>A server's heartbeat: its address and load, about once a second.</summary>
    Task Report(DirectoryServer server);

    Task Leave(string serverId);

    /// <summary>Servers that reported lately and whose silo the membership still counts as active.</summary>
    Task<DirectoryServer[]> Live();

    /// <summary>The least-loaded live server for a new room, counting the player on the way there.</summary>
    Task<DirectoryServer?> Place();
}
