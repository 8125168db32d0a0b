/*
 * Encodes a picture's RGBA bytes as a small PNG on disk: the signature, then an IHDR, one IDAT and
 * an empty IEND chunk. Write builds each payload and passes it to Chunk, which frames it with a
 * big-endian length, a four-letter type and a checksum from Crc. The order of the calls is the
 * order in the file, and the format needs the header first and the end marker last.
 */
using System.IO.Compression;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

/// <summary>Writes a picture as a PNG for looking at art while developing (not used by the tests' assertions).</summary>
internal static class PngFile
{
    public static void Write(Picture picture, string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard row filters, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)picture.Width);
        WriteBigEndian(header, 4, (uint)picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // This stream must be disposed before raw is read, because closing it flushes the last
        // compressed bytes.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = picture.Width * 4;
            for (var y = 0; y < picture.Height; y++)
            {
                // Each PNG row starts with its filter type; 0 means the bytes are stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(picture.Pixels, y * stride, stride);
            }
        }

        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length.
        var crc = Crc(head.AsSpan(4), data);
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type)
        {
            c = Step(c, b);
        }

        foreach (var b in data)
        {
            c = Step(c, b);
        }

        return c ^ 0xFFFFFFFFu;

        static uint Step(uint c, byte b)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            return c;
        }
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
