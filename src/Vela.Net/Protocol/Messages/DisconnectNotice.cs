using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>The reason the server gives with a refusal or a disconnect.</summary>
[MessagePackObject]
public sealed class DisconnectNotice
{
    [Key(0)] public DisconnectCause Cause { get; set; }
    [Key(1)] public string Reason { get; set; } = "";
}
