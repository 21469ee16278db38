namespace Vela.Net.Directory.Grains;

/// <summary>One lobby's room list across the cluster (key: <see cref="LobbyKeys.Of"/>).</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>Everything one server holds in this lobby now (it replaces what that server sent before).</summary>
    Task Replace(string serverId, DirectoryRoom[] rooms);

    /// <summary>The rooms of live servers, oldest first.</summary>
    Task<DirectoryRoom[]> List();

    /// <summary>The oldest open room with space that fits the filter, on a live server other than <paramref name="excludeServer"/>.</summary>
    Task<DirectoryRoom?> FindOpen(int expectedMaxPlayers, Dictionary<string, object?>? expected, string excludeServer);
}
