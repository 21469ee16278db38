/*
 * Carries argument arrays through MessagePack in the WireValues encoding, adding only a nil marker
 * for a null array.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Vela.Net.Protocol;

public sealed class ArgumentsFormatter : IMessagePackFormatter<object?[]?>
{
    public void Serialize(ref MessagePackWriter writer, object?[]? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        WireValues.WriteArguments(ref writer, value);
    }

    /// <summary>
    /// TryReadNil consumes a byte only when it is nil; otherwise ReadArguments starts from the same
    /// position.
    /// </summary>
    public object?[]? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        reader.TryReadNil() ? null : WireValues.ReadArguments(ref reader);
}
