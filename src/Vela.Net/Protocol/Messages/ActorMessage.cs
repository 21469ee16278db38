using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>One actor number: player left, master changed.</summary>
[MessagePackObject]
public sealed class ActorMessage
{
    [Key(0)] public int Actor { get; set; }
}
