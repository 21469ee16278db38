/*
 * Packs outgoing messages into one growing buffer, with a type byte in front (Encode) or as a bare
 * body copied out (EncodeToArray). Clear and both encoders rewind that same buffer, so a span from
 * Written or Encode holds only until the next such call.
 */
using System.Buffers;
using MessagePack;

namespace Vela.Net.Protocol;

/// <summary>A reusable packet buffer (one per thread that sends): type byte, then the body.</summary>
public sealed class PacketBuffer
{
    private readonly ArrayBufferWriter<byte> buffer = new(1024);

    public ReadOnlySpan<byte> Written => buffer.WrittenSpan;

    public ArrayBufferWriter<byte> Clear()
    {
        buffer.ResetWrittenCount();
        return buffer;
    }

    public ReadOnlySpan<byte> Encode<T>(MessageType type, T message)
    {
        buffer.ResetWrittenCount();
        buffer.GetSpan(1)[0] = (byte)type;
        buffer.Advance(1);
        MessagePackSerializer.Serialize(buffer, message, Wire.Options);
        return buffer.WrittenSpan;
    }

    public byte[] EncodeToArray<T>(T message)
    {
        buffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(buffer, message, Wire.Options);
        return buffer.WrittenSpan.ToArray();
    }
}
