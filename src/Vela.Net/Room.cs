/*
 * Holds the client's picture of the room it has joined: the constructor copies the room's settings
 * from the join message, and RoomClient's handlers then fill and update the properties, players,
 * master and scene as server messages arrive.
 */
using Vela.Net.Protocol;

namespace Vela.Net;

/// <summary>The room this client is in.</summary>
public sealed class Room : RoomInfo
{
    internal readonly Dictionary<string, object?> properties = new(StringComparer.Ordinal);
    /// <summary>
    /// Code that adds a player must keep ascending actor order, since Players exposes this very
    /// list.
    /// </summary>
    internal readonly List<RoomPlayer> players = [];

    internal Room(RoomJoinedMessage m)
        : base(m.Name, m.IsOpen, 0, m.MaxPlayers)
    {
        EmptyRoomTtlMs = m.EmptyRoomTtlMs;
        CleanupCacheOnLeave = m.CleanupCacheOnLeave;
        MasterActorNumber = m.MasterActor;
        SceneName = m.SceneName;
    }

    /// <summary>
    /// The base constructor receives 0 as its count; the list gives the current one.
    /// </summary>
    public override int PlayerCount => players.Count;

    public int EmptyRoomTtlMs { get; }

    public bool CleanupCacheOnLeave { get; }

    public int MasterActorNumber { get; internal set; }

    /// <summary>The scene the master client last loaded through the service, if any.</summary>
    public string? SceneName { get; internal set; }

    public IReadOnlyDictionary<string, object?> Properties => properties;

    /// <summary>Players by ascending actor number.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public RoomPlayer? GetPlayer(int actorNumber)
    {
        foreach (var p in players)
        {
            if (p.ActorNumber == actorNumber)
            {
                return p;
            }
        }
        return null;
    }
}
