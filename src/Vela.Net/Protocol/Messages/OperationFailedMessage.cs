/*
 * Reports which operation failed, with a numeric code and a text.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class OperationFailedMessage
{
    [Key(0)] public MessageType Operation { get; set; }
    [Key(1)] public short Code { get; set; }
    [Key(2)] public string Message { get; set; } = "";
}
