using System.Buffers.Binary;

namespace Vela.Engine.Audio;

/// <summary>16-bit PCM WAV encoding of a clip, for device backends that stream from memory and for inspection.</summary>
public static class WavFile
{
    private const int HEADER = 44;

    /// <summary>Bytes <see cref="Write16"/> needs for <paramref name="clip"/>.</summary>
    public static long Size16(AudioClip clip) => HEADER + (long)clip.FrameCount * clip.Channels * 2;

    /// <summary>Writes the whole file into <paramref name="dst"/> (at least <see cref="Size16"/> bytes); renders a deferred clip.</summary>
    public static void Write16(AudioClip clip, Span<byte> dst)
    {
        ArgumentNullException.ThrowIfNull(clip);
        long size = Size16(clip);
        if (dst.Length < size || size > int.MaxValue)
        {
            throw new ArgumentException($"needs {size} bytes", nameof(dst));
        }
        int data = (int)(size - HEADER);
        "RIFF"u8.CopyTo(dst);
        BinaryPrimitives.WriteInt32LittleEndian(dst[4..], (int)size - 8);
        "WAVEfmt "u8.CopyTo(dst[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(dst[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(dst[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(dst[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(dst[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(dst[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(dst[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(dst[34..], 16);
        "data"u8.CopyTo(dst[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(dst[40..], data);
        ReadOnlySpan<float> samples = clip.Samples;
        Span<byte> body = dst[HEADER..];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f) * 32767f;
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], (short)MathF.Round(v));
        }
    }

    public static byte[] Encode16(AudioClip clip)
    {
        var bytes = new byte[Size16(clip)];
        Write16(clip, bytes);
        return bytes;
    }
}
