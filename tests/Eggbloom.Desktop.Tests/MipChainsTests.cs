using System.Runtime.InteropServices;
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

public class MipChainsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 3)]
    [InlineData(1, 6)]
    [InlineData(256, 136)]
    [InlineData(128, 320)]
    public unsafe void The_stand_in_levels_are_laid_out_as_the_librarys_chain(int width, int height)
    {
        // One colour all over: any filter gives it at every level, so the two chains must match byte for byte.
        var picture = new Picture(width, height, "flat");
        picture.Fill(Color.FromHex(0x3C8AE6));
        var gpu = new RaylibGpu();
        var chain = gpu.MakeChain(picture);
        try
        {
            Assert.Equal(chain.Image.Mipmaps, MipChains.LevelCount(width, height));
            var levels = new uint[MipChains.BelowTop(width, height)];
            MipChains.Average(MemoryMarshal.Cast<byte, uint>(picture.Pixels), width, height, levels);
            var theirs = new ReadOnlySpan<uint>((uint*)chain.Image.Data + width * height, levels.Length);
            Assert.True(theirs.SequenceEqual(levels), "the stand-in levels differ from the library's chain");
        }
        finally
        {
            gpu.Free(chain);
        }
    }

    [Fact]
    public void Each_stand_in_pixel_is_the_average_of_the_four_above_it_channel_by_channel()
    {
        // 3×2 halves to 1×1, from the first two columns.
        uint[] top =
        [
            Rgba(0, 0, 0, 255), Rgba(200, 100, 40, 255), Rgba(255, 255, 255, 0),
            Rgba(100, 0, 0, 255), Rgba(100, 200, 40, 255), Rgba(255, 255, 255, 0),
        ];
        var levels = new uint[MipChains.BelowTop(3, 2)];

        MipChains.Average(top, 3, 2, levels);

        Assert.Equal([Rgba(100, 75, 20, 255)], levels);

        // A white opaque picture stays white and opaque all the way down: no channel spills into the next.
        var white = Enumerable.Repeat(Rgba(255, 255, 255, 255), 16 * 8).ToArray();
        var down = new uint[MipChains.BelowTop(16, 8)];
        MipChains.Average(white, 16, 8, down);
        Assert.All(down, p => Assert.Equal(Rgba(255, 255, 255, 255), p));
    }

    private static uint Rgba(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);
}
