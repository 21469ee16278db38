namespace Vela.Net;

/// <summary>A player in the room.</summary>
public sealed class RoomPlayer
{
    internal readonly Dictionary<string, object?> properties = new(StringComparer.Ordinal);
    private readonly Room? room;

    internal RoomPlayer(Room? room, int actorNumber, string nickname, string? userId, bool isLocal)
    {
        this.room = room;
        ActorNumber = actorNumber;
        Nickname = nickname;
        UserId = userId;
        IsLocal = isLocal;
    }

    /// <summary>Unique within the room, from 1 up, never reused in that room; 0 for the local player outside a room.</summary>
    public int ActorNumber { get; }

    public string Nickname { get; }

    public string? UserId { get; }

    public bool IsLocal { get; }

    /// <summary>False outside a room.</summary>
    public bool IsMasterClient => room != null && room.MasterActorNumber == ActorNumber;

    /// <summary>Merged custom properties: integers as int (long when larger), floats as float, doubles as double.</summary>
    public IReadOnlyDictionary<string, object?> Properties => properties;

    public override string ToString() => $"#{ActorNumber} {Nickname}";
}
