/*
 * Asks for a destruction by naming one view id.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class DestroyRequest
{
    [Key(0)] public int ViewId { get; set; }
}
