using MessagePack;

namespace Vela.Net.Protocol;

// Control messages, MessagePack arrays keyed by position. Every string may arrive null and every
// array any length from a forged packet: receivers check with the Validate helpers before use.

/// <summary>Sent as the transport's connect data (at most 512 bytes).</summary>
[MessagePackObject]
public sealed class ConnectRequest
{
    [Key(0)] public int ProtocolVersion { get; set; }
    [Key(1)] public string GameVersion { get; set; } = "";
    [Key(2)] public string Nickname { get; set; } = "";
    [Key(3)] public string? UserId { get; set; }
}
