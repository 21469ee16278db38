using System.Buffers.Binary;
using System.Numerics;

namespace Vela.Net;

/// <summary>
/// What a view's owner writes on a serialisation tick: values packed back to back, little-endian,
/// floats 4 bytes (a car's tick of 13 floats is 52 bytes), integers as zig-zag varints, booleans one
/// byte. The copies read the same values in the same order with <see cref="ViewStreamReader"/>.
/// One writer is reused for every view, so write only inside the tick callback.
/// </summary>
public sealed class ViewStreamWriter
{
    private readonly byte[] buffer;
    private int length;

    public ViewStreamWriter(int capacity = Protocol.NetLimits.MAX_VIEW_PAYLOAD_BYTES)
    {
        buffer = new byte[capacity];
    }

    /// <summary>Bytes written so far in this tick.</summary>
    public int Length => length;

    /// <summary>Set when a write did not fit; the view's tick is then dropped.</summary>
    public bool Overflowed { get; private set; }

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);

    public void Reset()
    {
        length = 0;
        Overflowed = false;
    }

    public void WriteFloat(float value)
    {
        if (Reserve(4, out var span))
        {
            BinaryPrimitives.WriteSingleLittleEndian(span, value);
        }
    }

    public void WriteDouble(double value)
    {
        if (Reserve(8, out var span))
        {
            BinaryPrimitives.WriteDoubleLittleEndian(span, value);
        }
    }

    public void WriteInt(int value)
    {
        uint zigzag = (uint)((value << 1) ^ (value >> 31));
        do
        {
            byte b = (byte)(zigzag & 0x7f);
            zigzag >>= 7;
            if (zigzag != 0)
            {
                b |= 0x80;
            }
            WriteByte(b);
        }
        while (zigzag != 0);
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteByte(byte value)
    {
        if (Reserve(1, out var span))
        {
            span[0] = value;
        }
    }

    public void WriteVector2(Vector2 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    /// <summary>x, y, z, w.</summary>
    public void WriteQuaternion(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    private bool Reserve(int count, out Span<byte> span)
    {
        if (length + count > buffer.Length)
        {
            Overflowed = true;
            span = default;
            return false;
        }
        span = buffer.AsSpan(length, count);
        length += count;
        return true;
    }
}
