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

/// <summary>
/// Reads what <see cref="ViewStreamWriter"/> wrote. Reading past the end gives zeros and sets
/// <see cref="Overrun"/> rather than throwing, since the bytes came from another machine.
/// Valid only inside the callback that hands it out.
/// </summary>
public sealed class ViewStreamReader
{
    private ReadOnlyMemory<byte> data;
    private int position;

    public ViewStreamReader()
    {
    }

    public ViewStreamReader(ReadOnlyMemory<byte> data)
    {
        Reset(data);
    }

    public int Length => data.Length;

    public int Remaining => data.Length - position;

    /// <summary>A read went past the end of the tick (the writer and the reader disagree).</summary>
    public bool Overrun { get; private set; }

    public void Reset(ReadOnlyMemory<byte> newData)
    {
        data = newData;
        position = 0;
        Overrun = false;
    }

    public float ReadFloat() => Take(4, out var span) ? BinaryPrimitives.ReadSingleLittleEndian(span) : 0f;

    public double ReadDouble() => Take(8, out var span) ? BinaryPrimitives.ReadDoubleLittleEndian(span) : 0d;

    public int ReadInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0)
            {
                return (int)(result >> 1) ^ -(int)(result & 1);
            }
        }
        Overrun = true;
        return 0;
    }

    public bool ReadBool() => ReadByte() != 0;

    public byte ReadByte() => Take(1, out var span) ? span[0] : (byte)0;

    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    private bool Take(int count, out ReadOnlySpan<byte> span)
    {
        if (position + count > data.Length)
        {
            Overrun = true;
            position = data.Length;
            span = default;
            return false;
        }
        span = data.Span.Slice(position, count);
        position += count;
        return true;
    }
}
