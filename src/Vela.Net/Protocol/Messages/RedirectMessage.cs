using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>
/// The answer to a create, join or quick-game request that another server of the cluster serves:
/// connect to <see cref="Host"/>:<see cref="Port"/> (same nickname and properties) and send it again
/// there; for a quick game, join <see cref="RoomName"/>.
/// </summary>
[MessagePackObject]
public sealed class RedirectMessage
{
    [Key(0)] public MessageType Operation { get; set; }
    [Key(1)] public string Host { get; set; } = "";
    [Key(2)] public int Port { get; set; }
    [Key(3)] public string? RoomName { get; set; }
}
