using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class CreateRoomRequest
{
    [Key(0)] public string? Name { get; set; }
    [Key(1)] public int MaxPlayers { get; set; }
    [Key(2)] public int EmptyRoomTtlMs { get; set; }
    [Key(3)] public bool CleanupCacheOnLeave { get; set; } = true;
    [Key(4)] public bool IsOpen { get; set; } = true;
    [Key(5)] public string LobbyName { get; set; } = "";
    [Key(6)] public LobbyKind LobbyKind { get; set; }
    [Key(7)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
    /// <summary>The joining player's own properties, set before the room existed.</summary>
    [Key(8)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? PlayerProperties { get; set; }
    /// <summary>The cluster already chose this server for the room (after a redirect): create it here.</summary>
    [Key(9)] public bool Placed { get; set; }
}
