namespace Vela.Net.Directory.Grains;

/// <summary>Where a nickname is online (key: the nickname).</summary>
public interface IPresenceGrain : IGrainWithStringKey
{
    Task Enter(string serverId);

    Task Leave(string serverId);

    /// <summary>The live server the player is on, or null.</summary>
    Task<string?> Where();
}
