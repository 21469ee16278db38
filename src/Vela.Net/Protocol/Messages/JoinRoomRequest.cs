/*
 * Asks for a room by name and brings the joining player's property table.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class JoinRoomRequest
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? PlayerProperties { get; set; }
}
