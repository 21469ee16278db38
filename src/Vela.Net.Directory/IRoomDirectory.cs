namespace Vela.Net.Directory;

/// <summary>
/// What a room server asks of the cluster's room directory. Every call may fail or time out (the
/// directory is unreachable): the server then keeps serving its own rooms. Calls may be made from
/// any thread; their tasks complete on the directory's threads.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>This server as the cluster knows it; clients are sent to <see cref="DirectoryServer.Host"/>:<see cref="DirectoryServer.Port"/>.</summary>
    DirectoryServer Self { get; }

    /// <summary>Heartbeat with the current load.</summary>
    Task Report(int players, int rooms);

    Task Leave();

    /// <summary>The least-loaded live server for a new room (null: none known, make it here).</summary>
    Task<DirectoryServer?> Place();

    /// <summary>Takes a room's name for this server: null when it is ours now, else the server that holds it.</summary>
    Task<DirectoryRoom?> Claim(DirectoryRoom room);

    Task Release(string roomName);

    /// <summary>A room by name on any live server.</summary>
    Task<DirectoryRoom?> Find(string roomName);

    /// <summary>The oldest open room that fits, on a live server other than this one.</summary>
    Task<DirectoryRoom?> FindOpen(string lobby, int expectedMaxPlayers, Dictionary<string, object?>? expected);

    /// <summary>Replaces this server's rooms in one lobby.</summary>
    Task Publish(string lobby, DirectoryRoom[] rooms);

    Task<DirectoryRoom[]> List(string lobby);

    Task PlayerOnline(string nickname);

    Task PlayerOffline(string nickname);
}
