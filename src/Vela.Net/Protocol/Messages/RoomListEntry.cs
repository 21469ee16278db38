/*
 * Summarises one room for RoomListMessage, with its open flag, player count and limit.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class RoomListEntry
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public bool IsOpen { get; set; }
    [Key(2)] public int PlayerCount { get; set; }
    [Key(3)] public int MaxPlayers { get; set; }
}
