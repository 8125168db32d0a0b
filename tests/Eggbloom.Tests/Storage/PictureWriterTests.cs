/*
 * Checks how a picture is kept as a PNG: which folder is chosen from the environment and
 * user-dirs.dirs, how the file name is made and numbered, and which bytes are written. Folder
 * tests pass a made-up environment through Env, so the machine's own variables play no part.
 * Decode reads a PNG back with its own parser and Crc, which checks the encoder against separate
 * code.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Storage;

/// <summary>Keeping a picture: the pictures folder, the PNG, and never writing over an earlier file.</summary>
public sealed class PictureWriterTests
{
    /// <summary>
    /// A name that is not among the pairs gives null, because FirstOrDefault then returns a default
    /// tuple; that is how a test leaves a variable unset.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// An entry counts only when it is quoted and either absolute or below $HOME. Unquoted,
    /// relative, climbing with .. or naming the home folder itself, it falls back to Pictures. Of
    /// two entries the last wins, so One followed by Two gives /home/kid/Two.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/kid/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR=$HOME/Unquoted", "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/../../etc\"", "/home/kid/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/One\"\nXDG_PICTURES_DIR=\"$HOME/Two\"", "/home/kid/Two")]
    [InlineData("", "/home/kid/Pictures")]
    public void The_pictures_folder_comes_from_user_dirs_or_defaults_to_Pictures(string userDirs, string expected)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Sub("user-dirs.dirs"), userDirs.Replace("\n", Environment.NewLine, StringComparison.Ordinal));
        var env = Env(("HOME", "/home/kid"), ("XDG_CONFIG_HOME", temp.Root));
        Assert.Equal(expected, PicturesFolderWriter.ResolvePictures(env));
    }

    [Fact]
    public void Without_user_dirs_or_an_absolute_home_the_folder_is_the_default_or_none()
    {
        using var temp = new TempFolder();
        Assert.Equal(Path.Combine(temp.Root, "Pictures"), PicturesFolderWriter.ResolvePictures(Env(("HOME", temp.Root))));
        // A relative HOME gives null, not a folder that would depend on the current directory.
        Assert.Null(PicturesFolderWriter.ResolvePictures(Env(("HOME", "relative"))));
        Assert.Null(PicturesFolderWriter.ForUser(Env()));
        Assert.Equal(Path.Combine(temp.Root, "Pictures", "Eggbloom"), PicturesFolderWriter.ForUser(Env(("HOME", temp.Root)))!.Folder);
    }

    [Fact]
    public void A_huge_user_dirs_file_is_not_read()
    {
        using var temp = new TempFolder();
        // The valid entry comes first, so reading just the start of the file would find it; null
        // shows the whole file was turned away.
        var big = "XDG_PICTURES_DIR=\"$HOME/Big\"\n" + new string('#', 70_000);
        File.WriteAllText(temp.Sub("user-dirs.dirs"), big);
        Assert.Null(PicturesFolderWriter.FromUserDirs(temp.Sub("user-dirs.dirs"), "/home/kid"));
    }

    [Fact]
    public void Each_kept_picture_is_a_new_png_and_earlier_ones_are_never_written_over()
    {
        using var temp = new TempFolder();
        var writer = new PicturesFolderWriter(temp.Sub("Pictures", "Eggbloom"));
        var first = Picture(3, 2, Color.FromHex(0xFF0000));
        var second = Picture(3, 2, Color.FromHex(0x00FF00));

        // The same title twice, so only the number can keep the names apart.
        var a = writer.Keep(first, "Eggbloom Fish!");
        var b = writer.Keep(second, "Eggbloom Fish!");
        Assert.True(a.Saved && b.Saved);
        Assert.Equal(temp.Sub("Pictures", "Eggbloom", "eggbloom-fish-1.png"), a.Path);
        Assert.Equal(temp.Sub("Pictures", "Eggbloom", "eggbloom-fish-2.png"), b.Path);
        // Decoded after the second picture was kept, so an overwritten first file would show the
        // wrong colour.
        Assert.Equal(first.Pixels, Decode(File.ReadAllBytes(a.Path!), out _, out _));
        Assert.Equal(second.Pixels, Decode(File.ReadAllBytes(b.Path!), out var w, out var h));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(2, Directory.GetFiles(writer.Folder).Length); // no part file left behind
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_reason_not_an_exception()
    {
        using var temp = new TempFolder();
        // A regular file takes the parent folder's name, so Eggbloom cannot be created beneath it.
        File.WriteAllText(temp.Sub("Pictures"), "a file where the folder should be");
        var kept = new PicturesFolderWriter(temp.Sub("Pictures", "Eggbloom")).Keep(Picture(2, 2, Color.White), "x");
        Assert.False(kept.Saved);
        Assert.False(string.IsNullOrWhiteSpace(kept.Error));
        Assert.DoesNotContain('\n', kept.Error!);
    }

    /// <summary>
    /// Letters are lowered, a separator between words becomes a dash and none is left at either
    /// end, so the path case keeps no slash or dot. A name with nothing usable becomes picture.
    /// </summary>
    [Theory]
    [InlineData("Fish", "fish")]
    [InlineData("eggbloom-IceCream", "eggbloom-icecream")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("   ", "picture")]
    public void File_names_keep_letters_digits_and_dashes(string name, string stem) =>
        Assert.Equal(stem, PicturesFolderWriter.FileStem(name));

    [Fact]
    public void The_png_encoder_writes_every_pixel_with_valid_chunk_checksums()
    {
        var pic = new Picture(5, 4);
        for (var i = 0; i < pic.Pixels.Length; i++)
        {
            // The cast keeps the low eight bits, so index 7 gives 259, stored as 3. All 80 bytes
            // differ, so a swapped channel, pixel or row would show.
            pic.Pixels[i] = (byte)(i * 37);
        }

        var png = PngWriter.Encode(pic);
        Assert.Equal(pic.Pixels, Decode(png, out var w, out var h));
        Assert.Equal((5, 4), (w, h));
    }

    private static Picture Picture(int w, int h, Color c)
    {
        var p = new Picture(w, h);
        p.Fill(c);
        return p;
    }

    /// <summary>Reads back an unfiltered 8-bit RGBA PNG as written by the encoder, checking every chunk's CRC.</summary>
    private static byte[] Decode(byte[] png, out int width, out int height)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        width = height = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The length
            // counts the data alone, hence the 12 added below: a 13-byte IHDR at 8 is followed by
            // a chunk at 33.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), crc);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6, which is RGBA; the four bytes per pixel used
                // below rest on these two.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several IDAT chunks that form one zlib stream, so
                // they are joined before inflating.
                idat.Write(data);
            }

            at += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, 0 for none, so rows lie width * 4 + 1 bytes
            // apart. At width 3 that is 13: row 1 has its filter byte at 13 and its pixels from
            // 14.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, pixels, y * width * 4, width * 4);
        }

        return pixels;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the reflected polynomial: it starts
    /// from all ones and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
