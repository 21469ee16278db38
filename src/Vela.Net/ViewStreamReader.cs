using System.Buffers.Binary;
using System.Numerics;

namespace Vela.Net;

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
