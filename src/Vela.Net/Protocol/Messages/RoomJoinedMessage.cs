/*
 * Gives a client that has entered a room its settings, property table and players in one message.
 * The room's table sits at key 9, while each player's table travels inside that player's entry in
 * Players.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class RoomJoinedMessage
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public bool IsOpen { get; set; }
    [Key(2)] public int MaxPlayers { get; set; }
    [Key(3)] public int EmptyRoomTtlMs { get; set; }
    [Key(4)] public bool CleanupCacheOnLeave { get; set; }
    [Key(5)] public int MasterActor { get; set; }
    [Key(6)] public int LocalActor { get; set; }
    [Key(7)] public bool Created { get; set; }
    [Key(8)] public string? SceneName { get; set; }
    [Key(9)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
    [Key(10)] public PlayerData[] Players { get; set; } = [];
}
