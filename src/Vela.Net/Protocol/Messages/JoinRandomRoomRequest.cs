/*
 * Asks for a room by lobby, player limit and expected properties. The two tables share a type, so
 * swapping their keys would still decode.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class JoinRandomRoomRequest
{
    [Key(0)] public string LobbyName { get; set; } = "";
    [Key(1)] public LobbyKind LobbyKind { get; set; }
    [Key(2)] public int ExpectedMaxPlayers { get; set; }
    [Key(3)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? ExpectedProperties { get; set; }
    [Key(4)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? PlayerProperties { get; set; }
}
