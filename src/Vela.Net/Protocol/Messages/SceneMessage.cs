/*
 * Carries a scene name together with a sender number.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class SceneMessage
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public int Sender { get; set; }
}
