/*
 * Describes one player, as listed in RoomJoinedMessage; UserId may be null, and the table goes
 * through PropertyTableFormatter.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class PlayerData
{
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public string Nickname { get; set; } = "";
    [Key(2)] public string? UserId { get; set; }
    [Key(3)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
}
