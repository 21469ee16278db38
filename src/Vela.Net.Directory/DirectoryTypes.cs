namespace Vela.Net.Directory;

/// <summary>A room server of the cluster: where clients reach it, and how loaded it is.</summary>
[GenerateSerializer, Immutable]
public sealed record DirectoryServer(
    [property: Id(0)] string ServerId,
    [property: Id(1)] string Host,
    [property: Id(2)] int Port,
    [property: Id(3)] int Players,
    [property: Id(4)] int Rooms,
    [property: Id(5)] string? Silo);

/// <summary>
/// A room as the directory lists it. <see cref="Created"/> orders rooms for serial matchmaking
/// (milliseconds since the epoch on the server that made it; servers of one cluster keep their
/// clocks close enough for "oldest first").
/// </summary>
[GenerateSerializer, Immutable]
public sealed record DirectoryRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] string Lobby,
    [property: Id(2)] string ServerId,
    [property: Id(3)] string Host,
    [property: Id(4)] int Port,
    [property: Id(5)] int Players,
    [property: Id(6)] int MaxPlayers,
    [property: Id(7)] bool IsOpen,
    [property: Id(8)] long Created,
    [property: Id(9)] Dictionary<string, object?>? Properties);

/// <summary>The key of a lobby's grain: game version, kind and name (rooms of other versions never meet).</summary>
public static class LobbyKeys
{
    public static string Of(string gameVersion, int kind, string lobbyName) =>
        gameVersion + "\n" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + lobbyName;
}
