/*
 * Carries the listed rooms as an array of RoomListEntry.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class RoomListMessage
{
    [Key(0)] public RoomListEntry[] Rooms { get; set; } = [];
}
