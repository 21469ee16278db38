/*
 * Lists the view ids destroyed, with the cause and a sender number.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class DestroyedMessage
{
    [Key(0)] public int[] ViewIds { get; set; } = [];
    [Key(1)] public ObjectDestroyCause Cause { get; set; }
    [Key(2)] public int Sender { get; set; }
}
