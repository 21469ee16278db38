/*
 * Carries one property table, encoded by WireValues through PropertyTableFormatter.
 */
using MessagePack;

namespace Vela.Net.Protocol;

[MessagePackObject]
public sealed class SetPropertiesRequest
{
    [Key(0)] [MessagePackFormatter(typeof(PropertyTableFormatter))] public Dictionary<string, object?>? Properties { get; set; }
}
