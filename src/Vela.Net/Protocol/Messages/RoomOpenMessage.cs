/*
 * Carries a room's open flag alone, as a one-element array.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class RoomOpenMessage
{
    [Key(0)] public bool IsOpen { get; set; }
}
