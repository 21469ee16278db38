using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>A merged change: <see cref="Actor"/> is the player whose table changed (0 for the room's), <see cref="Sender"/> who changed it.</summary>
[MessagePackObject]
public sealed class PropertiesChangedMessage
{
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public int Sender { get; set; }
    [Key(2)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Changed { get; set; }
}
