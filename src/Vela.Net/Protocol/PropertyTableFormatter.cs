/*
 * Lets MessagePack carry property tables inside typed messages by passing both directions to
 * WireValues, so the same wire form and read checks apply there.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Vela.Net.Protocol;

public sealed class PropertyTableFormatter : IMessagePackFormatter<Dictionary<string, object?>?>
{
    public void Serialize(ref MessagePackWriter writer, Dictionary<string, object?>? value, MessagePackSerializerOptions options) =>
        WireValues.WriteTable(ref writer, value);

    public Dictionary<string, object?>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        WireValues.ReadTable(ref reader);
}
