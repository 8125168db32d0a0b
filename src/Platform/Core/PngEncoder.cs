/*
 * Builds a PNG in memory and returns its bytes. Encode writes the signature, then passes the
 * header, the compressed rows and an empty end marker to Chunk, in the order the format requires.
 * Chunk frames each with its length and a checksum from Crc, which reads a table built once at
 * class initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Eggbloom.Platform;

/// <summary>Encodes a <see cref="Picture"/> as a PNG file (8-bit RGBA, no filtering, zlib-compressed).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The whole PNG file of <paramref name="picture"/>.</summary>
    public static byte[] Encode(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var output = new MemoryStream();
        output.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(0), (uint)picture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue, alpha
        Chunk(output, "IHDR"u8, header);

        using var raw = new MemoryStream();
        // Disposing the zlib stream writes its final data and checksum into raw, so this block
        // must end before raw is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = picture.Width * 4;
            for (var y = 0; y < picture.Height; y++)
            {
                z.WriteByte(0); // no filter on this row
                z.Write(picture.Pixels, y * stride, stride);
            }
        }

        Chunk(output, "IDAT"u8, raw.ToArray());
        Chunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length; inverting here rather than in Crc
        // lets the two calls chain.
        var crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // For n = 128, seven shifts bring c to 1 and the eighth step gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
