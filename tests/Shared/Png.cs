/*
 * Builds PNG files in memory from raw RGBA bytes. Gradient fills a pixel array and hands it to
 * Encode, which writes the signature and then the header, compressed pixels and end marker through
 * Chunk, where each gets its length and checksum.
 */
using System.IO.Compression;
using System.Text;

namespace Glimvector.Testing;

/// <summary>Writes small RGBA pictures as PNG, so decoding is tested on real files made here.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A picture whose pixel (x, y) is (x, y, x + y, 255).</summary>
    public static byte[] Gradient(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four bytes a pixel, row by row: at width 4, pixel (1, 2) starts at (2 * 4 + 1) *
                // 4 = 36.
                int i = ((y * width) + x) * 4;
                rgba[i] = (byte)x;
                rgba[i + 1] = (byte)y;
                // The casts keep the low eight bits: x = 200, y = 100 gives 300, stored as 44.
                rgba[i + 2] = (byte)(x + y);
                rgba[i + 3] = 255;
            }
        }

        return Encode(width, height, rgba);
    }

    /// <summary>
    /// Needs at least width * height * 4 bytes in rgba, top row first with no padding; a shorter
    /// array makes the row write throw.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * width * 4, width * 4);
        }

        using var packed = new MemoryStream();
        // Must be disposed before packed is read, as that flushes the last compressed data and the
        // zlib checksum.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // CopyTo starts at the current position, which is the end after writing; without the
            // rewind nothing would be compressed.
            raw.Position = 0;
            raw.CopyTo(zlib);
        }

        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data, so the two are
    /// joined first.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        png.Write(length);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc(typed));
        png.Write(crc);
    }

    private static void WriteBigEndian(byte[] target, int at, uint value)
    {
        target[at] = (byte)(value >> 24);
        target[at + 1] = (byte)(value >> 16);
        target[at + 2] = (byte)(value >> 8);
        target[at + 3] = (byte)value;
    }

    private static uint Crc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Each entry is one byte's remainder after eight shifts: 128 reaches 1 after seven, and the
    /// eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
