using System.Numerics;
using Vela.Net.Protocol;

namespace Vela.Net;

/// <summary>A lobby: its name and kind together name it ("" and <see cref="LobbyKind.DEFAULT"/> is the default lobby).</summary>
public readonly record struct LobbyId(string Name, LobbyKind Kind = LobbyKind.DEFAULT);

/// <summary>A room as the lobby lists it.</summary>
public class RoomInfo
{
    internal RoomInfo(string name, bool isOpen, int playerCount, int maxPlayers)
    {
        Name = name;
        IsOpen = isOpen;
        PlayerCount = playerCount;
        MaxPlayers = maxPlayers;
    }

    /// <summary>The exact name, blanks included; join with this.</summary>
    public string Name { get; }

    public bool IsOpen { get; internal set; }

    public virtual int PlayerCount { get; }

    /// <summary>0 means the server's limit (64).</summary>
    public int MaxPlayers { get; }

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")}";
}

/// <summary>The room this client is in.</summary>
public sealed class Room : RoomInfo
{
    internal readonly Dictionary<string, object?> properties = new(StringComparer.Ordinal);
    internal readonly List<RoomPlayer> players = [];

    internal Room(RoomJoinedMessage m)
        : base(m.Name, m.IsOpen, 0, m.MaxPlayers)
    {
        EmptyRoomTtlMs = m.EmptyRoomTtlMs;
        CleanupCacheOnLeave = m.CleanupCacheOnLeave;
        MasterActorNumber = m.MasterActor;
        SceneName = m.SceneName;
    }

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

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>0 for the server's limit (64).</summary>
    public int MaxPlayers { get; set; }

    /// <summary>How long an empty room stays (0: removed when the last player leaves; at most 300,000).</summary>
    public int EmptyRoomTtlMs { get; set; }

    /// <summary>Remove a leaving player's networked objects for the others (and from the cache late joiners get).</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    public IReadOnlyDictionary<string, object?>? InitialProperties { get; set; }
}

/// <summary>A networked object: made by instantiating a template by resource path on every client in the room.</summary>
public sealed class NetworkObjectInfo
{
    internal NetworkObjectInfo(int owner, int[] viewIds, string path, Vector3 position, Quaternion rotation, int group,
        object?[]? data, RemoteCallAccess access, bool isMine, double serverTime)
    {
        OwnerActorNumber = owner;
        ViewIds = viewIds;
        Path = path;
        Position = position;
        Rotation = rotation;
        Group = group;
        Data = data;
        CallAccess = access;
        IsMine = isMine;
        ServerTime = serverTime;
    }

    /// <summary>The player who instantiated it (0 once that player left a room that keeps their objects).</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>The ids of the object's views, in the order the creator asked for them.</summary>
    public IReadOnlyList<int> ViewIds { get; }

    public int FirstViewId => ViewIds[0];

    public string Path { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public int Group { get; }

    /// <summary>Instantiation data as it arrived (arrays as object?[]), or null.</summary>
    public object?[]? Data { get; }

    public RemoteCallAccess CallAccess { get; }

    /// <summary>Created by this client.</summary>
    public bool IsMine { get; internal set; }

    /// <summary>Network time at which the server accepted it.</summary>
    public double ServerTime { get; }
}

/// <summary>A remote call delivered to this client (or run locally for a call to all).</summary>
public sealed class RemoteCallInfo
{
    internal RemoteCallInfo(int viewId, string method, object?[] arguments, int senderActorNumber, RoomPlayer? sender, double sentTime)
    {
        ViewId = viewId;
        Method = method;
        Arguments = arguments;
        SenderActorNumber = senderActorNumber;
        Sender = sender;
        SentTime = sentTime;
    }

    public int ViewId { get; }

    public string Method { get; }

    /// <summary>Positional arguments; decode with <see cref="RemoteCallArguments.TryDecode"/> against the method's parameter types.</summary>
    public object?[] Arguments { get; }

    /// <summary>Stamped by the server, never taken from the sender's word.</summary>
    public int SenderActorNumber { get; }

    public RoomPlayer? Sender { get; }

    /// <summary>Network time when the server relayed it (the local network time for a local call).</summary>
    public double SentTime { get; }

    public bool IsLocal => Sender?.IsLocal == true;
}
