/*
 * Identifies a lobby by name and kind, which belong together.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class LobbyMessage
{
    [Key(0)] public string LobbyName { get; set; } = "";
    [Key(1)] public LobbyKind Kind { get; set; }
}
