using System.Runtime.CompilerServices;

namespace Eggbloom.Desktop;

/// <summary>
/// Sizes of a picture's mip levels as the graphics library lays them out (each half the one above,
/// rounded down, at least 1, down to 1×1), and quick stand-in levels by 2×2 averaging.
/// </summary>
internal static class MipChains
{
    /// <summary>How many levels a chain has, the picture's own size included.</summary>
    public static int LevelCount(int width, int height)
    {
        var count = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            count++;
        }

        return count;
    }

    /// <summary>Pixels in all the levels below the top one.</summary>
    public static int BelowTop(int width, int height)
    {
        var total = 0;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += width * height;
        }

        return total;
    }

    /// <summary>
    /// Writes levels 1 and down into <paramref name="levels"/>, one after the other, each pixel
    /// the average of the 2×2 pixels above it (an odd last row or column is reused). Pixels are
    /// RGBA bytes in one word; the four channels are averaged at once, a step of rounding down each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // first run on a frame: no slow first tier
    public static void Average(ReadOnlySpan<uint> top, int width, int height, Span<uint> levels)
    {
        var src = top;
        int w = width, h = height;
        var offset = 0;
        while (w > 1 || h > 1)
        {
            var dw = Math.Max(1, w / 2);
            var dh = Math.Max(1, h / 2);
            var dst = levels.Slice(offset, dw * dh);
            for (var y = 0; y < dh; y++)
            {
                var r0 = src.Slice(Math.Min(2 * y, h - 1) * w, w);
                var r1 = src.Slice(Math.Min(2 * y + 1, h - 1) * w, w);
                var row = dst.Slice(y * dw, dw);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
                    row[x] = Half(Half(r0[x0], r0[x1]), Half(r1[x0], r1[x1]));
                }
            }

            src = dst;
            offset += dw * dh;
            w = dw;
            h = dh;
        }
    }

    // The bytes' averages, rounded down, without one spilling into the next.
    private static uint Half(uint a, uint b) => (a & b) + (((a ^ b) & 0xFEFEFEFEu) >> 1);
}
