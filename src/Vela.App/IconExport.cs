/*
 * Writes the desktop icon as a set of square PNG files without an image library. For each size,
 * Run has Paint compose the pixels and Png encode them, then saves the bytes. The two share one
 * layout: four bytes a pixel, rows from the top, colour not multiplied by alpha. Png builds the
 * file from Chunk calls, which rely on Crc and its table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.App;

/// <summary>
/// --write-icons DIR: the game's desktop icon, painted from the logo's sign (the blue plate, its
/// letter in white rather than cut out), as DIR/hicolor/NxN/apps/vela-parking.png at the sizes
/// desktops look for.
/// </summary>
internal static class IconExport
{
    public const string ICON_NAME = "vela-parking";

    /// <summary>
    /// Side lengths in pixels; each also names its folder, such as 16x16.
    /// </summary>
    public static readonly int[] SIZES = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Returns the process's exit code. The first failed write ends the run with 1, and icons
    /// already written stay.
    /// </summary>
    public static int Run(string dir)
    {
        try
        {
            foreach (int size in SIZES)
            {
                string folder = Path.Combine(dir, "hicolor", $"{size}x{size}", "apps");
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, ICON_NAME + ".png"), Png(Paint(size), size));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vela: cannot write the icons into {dir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>RGBA, top row first.</summary>
    public static byte[] Paint(int size)
    {
        Texture sign = MenuIcons.PaintParkingSign(size);
        Color blue = MenuTheme.BLUE;
        var rgba = new byte[size * size * 4];
        // One pixel's width in a square running from -1 to 1: 0.125 at size 16.
        float pixel = 2f / size;
        for (int row = 0; row < size; row++)
        {
            for (int col = 0; col < size; col++)
            {
                var p = new Vector2((col + 0.5f) * pixel - 1f, 1f - (row + 0.5f) * pixel);
                // Only the sign's alpha is used; the colour comes from the theme.
                float a = sign.Pixels[row * size + col].a / 255f;
                // White under the plate shows through the letter; the plate's own edge stays blue.
                float under = Mathf.Clamp01(0.5f - RoundedBox(p, 0.78f, 0.16f) / pixel);
                // Plate over white: with a = 0.25 and under = 1, alpha is 1 and a channel is a
                // quarter blue, three quarters white.
                float alpha = a + under * (1f - a);
                int i = (row * size + col) * 4;
                // Dividing by alpha undoes the weighting; at zero it would be 0/0, so the bytes
                // stay 0.
                if (alpha > 0f)
                {
                    rgba[i] = Byte((blue.r * a + under * (1f - a)) / alpha);
                    rgba[i + 1] = Byte((blue.g * a + under * (1f - a)) / alpha);
                    rgba[i + 2] = Byte((blue.b * a + under * (1f - a)) / alpha);
                }
                rgba[i + 3] = Byte(alpha);
            }
        }
        return rgba;
    }

    /// <summary>
    /// Signed distance to the box's edge, negative inside: -0.78 at the centre for half 0.78, 0 at
    /// (0.78, 0).
    /// </summary>
    private static float RoundedBox(Vector2 p, float half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 gives 128.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>An 8-bit RGBA PNG.</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        using var raw = new MemoryStream();
        // Has to be disposed before raw is read, as that writes the end of the compressed data.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int row = 0; row < size; row++)
            {
                // PNG starts each row with a filter byte; 0 means unfiltered.
                z.WriteByte(0);
                z.Write(rgba, row * size * 4, size * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        // Eight bits a channel, then colour type 6, RGBA. The remaining zeros are the standard
        // compression and filter, without interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// The CRC-32 remainder of each byte value, so Crc can take a byte per step.
    /// </summary>
    private static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }).ToArray();

    /// <summary>
    /// Leaves the inversion at start and end to Chunk, so that calls can be chained; empty data
    /// returns crc unchanged.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
