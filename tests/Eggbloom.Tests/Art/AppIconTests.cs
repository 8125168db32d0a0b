/*
 * Checks the painted app icon at each theme size, and the PNG encoder that can store such a
 * picture. The icon tests paint a picture and judge it pixel by pixel through alpha and hue. The
 * PNG tests first hold the checksum routine to a known value, then take an encoded file apart by
 * hand, from signature to chunks to decompressed rows. The chunk walk recomputes checksums with
 * the writer's own routine, so it proves them right only together with the checksum test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

public class AppIconTests
{
    public static TheoryData<int> Sizes => [.. AppIcon.ThemeSizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_icon_fills_its_square_without_touching_the_edges(int size)
    {
        var icon = AppIcon.Paint(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));

        // Nothing is cut off: the outermost ring of pixels is (almost) clear.
        var edgeAlpha = 0f;
        // Each step reads one pixel on all four sides. Corners are read twice, which does not
        // alter a maximum.
        for (var i = 0; i < size; i++)
        {
            edgeAlpha = MathF.Max(edgeAlpha, MathF.Max(
                MathF.Max(icon.GetPixel(i, 0).A, icon.GetPixel(i, size - 1).A),
                MathF.Max(icon.GetPixel(0, i).A, icon.GetPixel(size - 1, i).A)));
        }

        Assert.True(edgeAlpha < 0.35f, $"the icon reaches the edge of its {size} px square (alpha {edgeAlpha:0.00})");

        // And it is not a speck: most of the middle is solid.
        var solid = 0;
        // The same quarter is cut from both ends, so the tested square is centred. At 16 px it
        // covers 4 to 11, which is 64 pixels, and at least 58 of them must be solid.
        var lo = size / 4;
        var hi = size - size / 4;
        for (var y = lo; y < hi; y++)
        {
            for (var x = lo; x < hi; x++)
            {
                solid += icon.GetPixel(x, y).A > 0.95f ? 1 : 0;
            }
        }

        Assert.True(solid >= (hi - lo) * (hi - lo) * 0.9f, $"only {solid} solid pixels in the middle at {size} px");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_green_dragon_sits_above_a_blue_egg_at_every_size(int size)
    {
        var icon = AppIcon.Paint(size);

        // Count the dominant hue in the upper and the lower middle bands.
        var (upperGreen, upperBlue) = Hues(icon, 0.28f, 0.42f);
        var (lowerGreen, lowerBlue) = Hues(icon, 0.72f, 0.86f);
        Assert.True(upperGreen > upperBlue, $"{size} px: the head band is not mostly green ({upperGreen} green, {upperBlue} blue)");
        Assert.True(lowerBlue > lowerGreen, $"{size} px: the egg band is not mostly blue ({lowerGreen} green, {lowerBlue} blue)");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(AppIcon.MinSize - 1)]
    [InlineData(AppIcon.MaxSize + 1)]
    public void Sizes_outside_the_supported_range_are_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(size));

    /// <summary>
    /// This is the well-known check value of CRC-32, the checksum PNG uses, so a wrong polynomial,
    /// start value or final inversion shows up here.
    /// </summary>
    [Fact]
    public void The_png_writer_uses_the_standard_crc() =>
        Assert.Equal(0xCBF43926u, PngWriter.Crc32(Encoding.ASCII.GetBytes("123456789")));

    [Fact]
    public void A_written_png_holds_the_pictures_pixels_in_valid_chunks()
    {
        var picture = AppIcon.Paint(16);
        var png = PngWriter.Encode(picture);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        var chunks = new List<string>();
        using var idat = new MemoryStream();
        byte[] header = [];
        // Starts past the 8-byte signature. A chunk is a 4-byte length, a 4-byte type, the data
        // and a 4-byte CRC, hence the step of 12 + length at the end.
        for (var at = 8; at < png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // A chunk's CRC covers its type and data but not its length field, so the span starts
            // at the type and is 4 bytes longer than the data.
            Assert.Equal(PngWriter.Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add(type);
            if (type == "IHDR")
            {
                header = data.ToArray();
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks);
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32BigEndian(header));
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4)));
        // Bit depth 8 with colour type 6 is RGBA at four bytes a pixel, which the row sizes below
        // rest on.
        Assert.Equal((byte)8, header[8]);
        Assert.Equal((byte)6, header[9]);

        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Every row has one filter byte before its 64 pixel bytes, so rows start 65 bytes apart
        // and the total is 1040.
        Assert.Equal(16 * (1 + 16 * 4), rows.Length);
        for (var y = 0; y < 16; y++)
        {
            // Filter 0 stores the bytes unchanged, which is why the row can be compared directly
            // with the picture.
            Assert.Equal(0, rows[y * 65]);
            Assert.Equal(picture.Pixels.AsSpan(y * 64, 64).ToArray(), rows.AsSpan(y * 65 + 1, 64).ToArray());
        }
    }

    /// <summary>
    /// Counts green and blue pixels in the middle third or so of the columns, between two heights
    /// given as fractions from the top. The first row is rounded down and the last up, so a thin
    /// band still has rows: at 16 px, 0.28 to 0.42 gives rows 4 to 6. A hue must beat red by more
    /// than 0.1, and green must beat blue by as much; an equal mix of green and blue counts as
    /// blue.
    /// </summary>
    private static (int Green, int Blue) Hues(Picture icon, float from, float to)
    {
        int green = 0, blue = 0;
        for (var y = (int)(icon.Height * from); y < (int)MathF.Ceiling(icon.Height * to); y++)
        {
            for (var x = icon.Width / 3; x < icon.Width - icon.Width / 3; x++)
            {
                var c = icon.GetPixel(x, y);
                if (c.A < 0.5f)
                {
                    continue;
                }

                if (c.G > c.B + 0.1f && c.G > c.R + 0.1f)
                {
                    green++;
                }
                else if (c.B > c.R + 0.1f && c.B >= c.G)
                {
                    blue++;
                }
            }
        }

        return (green, blue);
    }
}
