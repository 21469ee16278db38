using LiteNetLib;
using Vela.Net.Protocol;

namespace Vela.Net.Server;

/// <summary>The classes of messages that each have their own token bucket.</summary>
internal enum MessageClass
{
    TICK,
    CALL,
    PROPERTIES,
    ROOM_OPERATION,
    INSTANTIATE,
    TIME,
    COUNT,
}

/// <summary>Why a message was refused; each is logged once per connection.</summary>
internal enum RejectCause
{
    MALFORMED,
    UNKNOWN_TYPE,
    OVERSIZE,
    RATE_LIMITED,
    NOT_IN_ROOM,
    WRONG_STATE,
    UNKNOWN_VIEW,
    NOT_OWNER,
    NOT_MASTER,
    BAD_PROPERTIES,
    BAD_NAME,
    LIMIT,
}

internal struct TokenBucket
{
    private double tokens;
    private double last;
    private readonly double rate;
    private readonly double burst;

    public TokenBucket(double rate, double burst, double now)
    {
        this.rate = rate;
        this.burst = burst;
        tokens = burst;
        last = now;
    }

    public bool TryTake(double now)
    {
        tokens = Math.Min(burst, tokens + (now - last) * rate);
        last = now;
        if (tokens < 1)
        {
            return false;
        }
        tokens -= 1;
        return true;
    }
}

internal readonly record struct LobbyKey(string Name, LobbyKind Kind, string GameVersion);

/// <summary>
/// The token buckets and abuse counts of one player at one address. They outlive the connection,
/// so a client that reconnects finds its buckets as it left them.
/// </summary>
internal sealed class RateState
{
    public readonly TokenBucket[] Buckets = new TokenBucket[(int)MessageClass.COUNT];

    public int RateDrops { get; set; }

    public int Invalid { get; set; }

    public double WindowStart { get; set; }

    /// <summary>Server time of the last message or connection under this key, for pruning.</summary>
    public double LastSeen { get; set; }

    /// <summary>Connections open under this key now.</summary>
    public int Connections { get; set; }
}

internal sealed class Connection
{
    public Connection(LiteNetPeer peer, ConnectRequest request, RateState rates)
    {
        Peer = peer;
        Nickname = request.Nickname;
        UserId = request.UserId;
        GameVersion = request.GameVersion;
        Address = peer.ToString();
        Rates = rates;
    }

    public RateState Rates { get; }

    public TokenBucket[] Buckets => Rates.Buckets;

    public LiteNetPeer Peer { get; }

    public string Nickname { get; }

    public string? UserId { get; }

    public string GameVersion { get; }

    public string Address { get; }

    public bool Welcomed { get; set; }

    public bool Closing { get; set; }

    public ServerLobby? Lobby { get; set; }

    public Member? Member { get; set; }

    public ServerRoom? Room => Member?.Room;

    public int RateDrops { get => Rates.RateDrops; set => Rates.RateDrops = value; }

    public int Invalid { get => Rates.Invalid; set => Rates.Invalid = value; }

    public double WindowStart { get => Rates.WindowStart; set => Rates.WindowStart = value; }

    /// <summary>Bit per <see cref="RejectCause"/> already logged.</summary>
    public int LoggedCauses { get; set; }

    public long Rejected { get; set; }

    public override string ToString() => Member != null
        ? $"#{Member.Actor} '{Nickname}' ({Address}, room '{Member.Room.Name}')"
        : $"'{Nickname}' ({Address})";
}

internal sealed class Member(ServerRoom room, Connection connection, int actor)
{
    public ServerRoom Room { get; } = room;

    public Connection Connection { get; } = connection;

    public int Actor { get; } = actor;

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    public int ObjectCount { get; set; }
}

internal sealed class NetObject
{
    public required int Owner { get; set; }

    public required int[] ViewIds { get; init; }

    public required InstantiatedMessage Message { get; init; }

    public required RemoteCallAccess Access { get; init; }

    /// <summary>The INSTANTIATED packet as late joiners get it; rebuilt when the owner changes.</summary>
    public byte[] Encoded { get; set; } = [];
}

internal sealed class ServerRoom
{
    public ServerRoom(string name, ServerLobby lobby, CreateRoomRequest request, long order)
    {
        Name = name;
        Lobby = lobby;
        MaxPlayers = request.MaxPlayers;
        EmptyRoomTtlMs = request.EmptyRoomTtlMs;
        CleanupCacheOnLeave = request.CleanupCacheOnLeave;
        IsOpen = request.IsOpen;
        Order = order;
    }

    public string Name { get; }

    public ServerLobby Lobby { get; }

    public string GameVersion => Lobby.Key.GameVersion;

    public int MaxPlayers { get; }

    public int Capacity => MaxPlayers == 0 ? NetLimits.MAX_PLAYERS_PER_ROOM : MaxPlayers;

    public int EmptyRoomTtlMs { get; }

    public bool CleanupCacheOnLeave { get; }

    public bool IsOpen { get; set; }

    public long Order { get; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>By ascending actor number, so the first is the master client.</summary>
    public List<Member> Members { get; } = [];

    /// <summary>The race the master client last started here, or none.</summary>
    public ServerRace? Race { get; set; }

    public int MasterActor { get; set; }

    /// <summary>Networked objects in creation order (what a late joiner receives).</summary>
    public List<NetObject> Objects { get; } = [];

    public Dictionary<int, NetObject> Views { get; } = [];

    public string? SceneName { get; set; }

    public double EmptySince { get; set; }

    /// <summary>
    /// The lowest actor number no member holds and no remaining networked object uses for its view
    /// ids, so numbers are reused and no run of joins and leaves uses them up; 0 when none is free.
    /// </summary>
    public int FreeActor()
    {
        for (int actor = 1; actor <= ViewIds.MAX_ACTOR; actor++)
        {
            if (GetMember(actor) == null && !HasViewsOf(actor))
            {
                return actor;
            }
        }
        return 0;
    }

    private bool HasViewsOf(int actor)
    {
        foreach (var obj in Objects)
        {
            if (ViewIds.ActorOf(obj.ViewIds[0]) == actor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Keeps <see cref="Members"/> in ascending actor order.</summary>
    public void AddMember(Member member)
    {
        int i = 0;
        while (i < Members.Count && Members[i].Actor < member.Actor)
        {
            i++;
        }
        Members.Insert(i, member);
    }

    public Member? GetMember(int actor)
    {
        foreach (var m in Members)
        {
            if (m.Actor == actor)
            {
                return m;
            }
        }
        return null;
    }
}

internal sealed class ServerLobby(LobbyKey key)
{
    public LobbyKey Key { get; } = key;

    public HashSet<Connection> Members { get; } = [];

    /// <summary>In creation order: random joins take the oldest room that fits.</summary>
    public List<ServerRoom> Rooms { get; } = [];

    public double LastPush { get; set; } = double.NegativeInfinity;
}

/// <summary>
/// One race of a room: the players in it when the master client started it. Each of them may send
/// the others one result call; the server drops the rest and says so once.
/// </summary>
internal sealed class ServerRace(long id, Member[] players)
{
    public long Id { get; } = id;

    public Member[] Players { get; } = players;

    public List<Member> ResultSent { get; } = [];

    public bool Logged { get; set; }

    public bool Has(Member m) => Array.IndexOf(Players, m) >= 0;
}
