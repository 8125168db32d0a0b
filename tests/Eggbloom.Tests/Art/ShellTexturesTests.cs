/*
 * Checks the painted egg shell textures and the dragon normal maps by measuring their pixels. The
 * tests pull pictures from ShellTextures by index and reduce them to numbers with the helpers at
 * the bottom: Gap and ColumnGap for colour distance, Dominant, Histogram and PatternMask to sum up
 * a shell, LeastDifference and Correlation to compare two results. Most measurements skip the top
 * and bottom of a picture, where shells are plain or squeezed, and many sample only every second
 * texel to save time. The thresholds are therefore tied to the sampled area and must change along
 * with it.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

public sealed class ShellTexturesTests
{
    private static IEnumerable<Picture> NormalShells => Enumerable.Range(0, ShellTextures.NormalCount).Select(ShellTextures.Normal);

    private static IEnumerable<Picture> DragonShells => Enumerable.Range(0, ShellTextures.DragonCount).Select(ShellTextures.Dragon);

    /// <summary>
    /// Counted by DragonCount because there is one normal map for each dragon shell.
    /// </summary>
    private static IEnumerable<Picture> NormalMaps => Enumerable.Range(0, ShellTextures.DragonCount).Select(ShellTextures.DragonNormalMap);

    [Fact]
    public void There_is_a_shell_per_toy_by_index_and_kind()
    {
        Assert.Equal(ToyPalette.NormalCount, ShellTextures.NormalCount);
        Assert.Equal(ToyPalette.DragonCount, ShellTextures.DragonCount);
        Assert.Equal(12, ShellTextures.NormalCount);
        Assert.Equal(6, ShellTextures.DragonCount);
        Assert.Same(ShellTextures.Normal(3), ShellTextures.ForKind(ToyPalette.NormalKind, 3));
        Assert.Same(ShellTextures.Dragon(3), ShellTextures.ForKind(ToyPalette.DragonKind, 3));
        // Indices wrap round: with 12 normal shells, index 15 must return the very same picture as
        // index 3.
        Assert.Same(ShellTextures.Normal(3), ShellTextures.Normal(3 + ShellTextures.NormalCount));
        Assert.NotSame(ShellTextures.Dragon(2), ShellTextures.DragonNormalMap(2));
    }

    [Fact]
    public void Every_picture_has_the_shell_size_wraps_without_a_seam_and_keeps_the_plain_bottom_spot()
    {
        foreach (var p in NormalShells.Concat(DragonShells).Concat(NormalMaps))
        {
            Assert.Equal((ShellTextures.Width, ShellTextures.Height), (p.Width, p.Height));

            // Crossing u = 1 back to u = 0 must be no bigger a step than any between neighbouring columns.
            var inside = 0f;
            for (var x = 0; x + 1 < p.Width; x++)
            {
                inside = MathF.Max(inside, ColumnGap(p, x, x + 1));
            }

            // The widest step inside the picture serves as the yardstick, so a busy pattern may
            // have a larger seam step than a calm one. The extra 0.002 absorbs rounding.
            var seam = ColumnGap(p, p.Width - 1, 0);
            Assert.True(seam <= inside + 0.002f, $"{p.Name}: seam step {seam:0.000} against at most {inside:0.000} inside");

            // Inner faces and crack walls sample the bottom rows: white, or flat in a normal map.
            var plain = p.Name.Contains("normals", StringComparison.Ordinal) ? new Color(0.5f, 0.5f, 1f) : Color.White;
            for (var y = p.Height - 2; y < p.Height; y++)
            {
                for (var x = 0; x < p.Width; x += 7)
                {
                    Assert.True(Gap(p.GetPixel(x, y), plain) < 0.01f, $"{p.Name}: bottom row texel {x},{y} is not plain");
                }
            }
        }
    }

    [Fact]
    public void Each_normal_egg_has_its_own_pattern_and_colour()
    {
        var shells = NormalShells.ToList();
        var masks = shells.Select(PatternMask).ToList();
        var colours = shells.Select(Histogram).ToList();
        for (var i = 0; i < shells.Count; i++)
        {
            // The share of mask cells that differ from the plain colour. The range below rejects
            // both a nearly bare shell and one where the print swamps the foil.
            var printed = masks[i].Count(m => m) / (float)masks[i].Length;
            Assert.InRange(printed, 0.12f, 0.75f);
            for (var j = i + 1; j < shells.Count; j++)
            {
                // The share of texels that differ in being printed or plain, at the best turn of one egg.
                var pattern = LeastDifference(masks[i], masks[j]);
                Assert.True(pattern > 0.15f, $"shells {i} and {j} have near the same pattern ({pattern:0.000})");
                // Histogram overlap: both histograms sum to 1, so adding the smaller value of each
                // box gives 1 for equal colour shares and 0 when no box is used by both.
                var shared = colours[i].Zip(colours[j], MathF.Min).Sum();
                Assert.True(shared < 0.5f, $"shells {i} and {j} share {shared:0.00} of their colours");
            }
        }
    }

    [Fact]
    public void Each_shell_is_made_of_its_toys_colours()
    {
        for (var i = 0; i < ShellTextures.NormalCount + ShellTextures.DragonCount; i++)
        {
            // One loop runs over both kinds: with 12 normal shells, i = 11 is normal shell 11 and
            // i = 12 is dragon shell 0.
            var dragon = i >= ShellTextures.NormalCount;
            var kind = dragon ? ToyPalette.DragonKind : ToyPalette.NormalKind;
            var index = dragon ? i - ShellTextures.NormalCount : i;
            var p = ShellTextures.ForKind(kind, index);
            var main = ToyPalette.Main(kind, index);
            var accent = ToyPalette.Accent(kind, index);
            int nearMain = 0, nearAccent = 0, all = 0;
            // Leaves out the top and bottom eighth, so the plain bottom spot does not dilute the
            // shares.
            for (var y = p.Height / 8; y < p.Height * 7 / 8; y += 2)
            {
                for (var x = 0; x < p.Width; x += 2)
                {
                    var c = p.GetPixel(x, y);
                    nearMain += Gap(c, main) < 0.12f ? 1 : 0;
                    nearAccent += Gap(c, accent) < 0.12f ? 1 : 0;
                    all++;
                }
            }

            // The main colour must cover over a fifth of the sampled texels, while the accent
            // needs only over a fiftieth, as it may be just thin detail.
            Assert.True(nearMain > all / 5, $"{p.Name} barely shows its toy's colour");
            Assert.True(nearAccent > all / 50, $"{p.Name} barely shows its toy's accent");
        }

        // Every dragon egg in its own colour, so the six can be told apart at a glance.
        var dragons = DragonShells.Select(Dominant).ToList();
        for (var i = 0; i < dragons.Count; i++)
        {
            for (var j = i + 1; j < dragons.Count; j++)
            {
                Assert.True(Gap(dragons[i], dragons[j]) > 0.1f, $"dragon shells {i} and {j} look alike");
            }
        }
    }

    [Fact]
    public void Dragon_normal_maps_hold_unit_outward_normals_that_round_the_painted_scales()
    {
        for (var i = 0; i < ShellTextures.DragonCount; i++)
        {
            var map = ShellTextures.DragonNormalMap(i);
            var albedo = ShellTextures.Dragon(i);
            var tilted = 0;
            var flatAtPoles = true;
            var light = new List<float>();
            var upright = new List<float>();
            for (var y = 0; y < map.Height; y += 2)
            {
                for (var x = 0; x < map.Width; x += 2)
                {
                    var n = Decode(map.GetPixel(x, y));
                    // The pixels hold 8 bits per channel, so a decoded normal is not exactly of
                    // length 1 and gets 2% of slack.
                    Assert.InRange(n.Length(), 0.98f, 1.02f);
                    Assert.True(n.Z > MathF.Abs(n.X) && n.Z > MathF.Abs(n.Y), $"{map.Name} at {x},{y} is not blue-dominant");
                    // Z is the cosine of the tilt away from the surface, so 0.97 counts normals
                    // leaning by more than about 14 degrees.
                    tilted += n.Z < 0.97f ? 1 : 0;
                    if (y < 6 || y > map.Height - 8)
                    {
                        flatAtPoles &= n.Z > 0.999f;
                    }

                    // Only the middle half feeds the correlation, which keeps the flat poles out
                    // of it. Both lists grow together, so entry i of each belongs to the same
                    // texel.
                    if (y > map.Height / 4 && y < map.Height * 3 / 4)
                    {
                        var c = albedo.GetPixel(x, y);
                        light.Add((c.R + c.G + c.B) / 3f);
                        upright.Add(n.Z);
                    }
                }
            }

            // The first division by 4 allows for sampling every second row and column; the second
            // asks for a quarter of those samples to be tilted.
            Assert.True(tilted > map.Width * map.Height / 4 / 4, $"{map.Name}: the scales barely show");
            Assert.True(flatAtPoles, $"{map.Name} is not flat at the poles, where the texture squeezes");
            // The picture is light in each scale's middle and dark at its rim, where the map tilts most.
            var r = Correlation(light, upright);
            Assert.True(r > 0.4f, $"{map.Name} does not follow the painted scales (correlation {r:0.00})");

            // Scales bulge out: inside a scale the normal turns towards +u going right and towards +v
            // going up (green is up), so small steps add up positive; the jumps between scales are left out.
            float acrossSum = 0f, upSum = 0f;
            // Rows count downwards, so y - 1 is the texel above. Starting at a quarter of the
            // height keeps that row inside the picture.
            for (var y = map.Height / 4; y < map.Height * 3 / 4; y++)
            {
                for (var x = 0; x + 1 < map.Width; x++)
                {
                    var step = Decode(map.GetPixel(x + 1, y)).X - Decode(map.GetPixel(x, y)).X;
                    // A change of 0.15 or more is taken as the jump from one scale to the next and
                    // adds nothing; it would otherwise cancel the small steps inside the scales.
                    acrossSum += MathF.Abs(step) < 0.15f ? step : 0f;
                    var rise = Decode(map.GetPixel(x, y - 1)).Y - Decode(map.GetPixel(x, y)).Y;
                    upSum += MathF.Abs(rise) < 0.15f ? rise : 0f;
                }
            }

            Assert.True(acrossSum > 0f && upSum > 0f, $"{map.Name}: the scales are dents, not bumps ({acrossSum:0}, {upSum:0})");
        }
    }

    /// <summary>
    /// Maps channels from 0..1 to -1..1, so the flat colour (0.5, 0.5, 1) becomes (0, 0, 1),
    /// straight out of the surface.
    /// </summary>
    private static Vector3 Decode(Color c) => (new Vector3(c.R, c.G, c.B) * 2f) - Vector3.One;

    /// <summary>
    /// The mean difference over red, green and blue, from 0 for equal colours to 1 for black
    /// against white. Alpha is ignored.
    /// </summary>
    private static float Gap(Color a, Color b) => (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f;

    private static float ColumnGap(Picture p, int a, int b)
    {
        var sum = 0f;
        for (var y = 0; y < p.Height; y++)
        {
            sum += Gap(p.GetPixel(a, y), p.GetPixel(b, y));
        }

        return sum / p.Height;
    }

    /// <summary>The most common colour of the picture's middle (quantised): the plain foil or scale colour.</summary>
    private static Color Dominant(Picture p)
    {
        var counts = new Dictionary<int, (int N, Vector3 Sum)>();
        for (var y = p.Height / 4; y < p.Height * 3 / 4; y += 2)
        {
            for (var x = 0; x < p.Width; x += 2)
            {
                var c = p.GetPixel(x, y);
                // Eight steps per channel packed into one number. Scaling by 7.99 rather than 8
                // keeps a full channel in step 7, so white gets 7 * 64 + 7 * 8 + 7 = 511.
                var key = ((int)(c.R * 7.99f) * 64) + ((int)(c.G * 7.99f) * 8) + (int)(c.B * 7.99f);
                // A key not seen before yields a zero count and a zero sum, so no separate insert
                // is needed.
                var (n, sum) = counts.GetValueOrDefault(key);
                counts[key] = (n + 1, sum + new Vector3(c.R, c.G, c.B));
            }
        }

        var best = counts.Values.MaxBy(e => e.N);
        // Averaging the texels of the fullest box gives a real shade of the picture instead of the
        // box's coarse centre.
        var mean = best.Sum / best.N;
        return new Color(mean.X, mean.Y, mean.Z);
    }

    /// <summary>How much of the picture's middle falls in each of 6 × 6 × 6 colour boxes, summing to 1.</summary>
    private static float[] Histogram(Picture p)
    {
        var boxes = new float[6 * 6 * 6];
        var n = 0;
        for (var y = p.Height / 6; y < p.Height * 5 / 6; y += 2)
        {
            for (var x = 0; x < p.Width; x += 2)
            {
                var c = p.GetPixel(x, y);
                // The box index runs from 0 to 215: white lands in 5 * 36 + 5 * 6 + 5 = 215, and
                // the factor 5.99 stops it from going one past the end.
                boxes[((int)(c.R * 5.99f) * 36) + ((int)(c.G * 5.99f) * 6) + (int)(c.B * 5.99f)]++;
                n++;
            }
        }

        return [.. boxes.Select(b => b / n)];
    }

    /// <summary>Which texels of the printed middle are not the plain foil, on a coarse grid.</summary>
    private static bool[] PatternMask(Picture p)
    {
        var plain = Dominant(p);
        var mask = new bool[MaskColumns * MaskRows];
        for (var r = 0; r < MaskRows; r++)
        {
            // Spreads the rows over the middle two thirds of the height, starting a sixth of the
            // way down.
            var y = (p.Height / 6) + (r * (p.Height * 2 / 3) / MaskRows);
            for (var c = 0; c < MaskColumns; c++)
            {
                // The columns span the full width evenly, which lets LeastDifference treat a shift
                // of columns as a turn of the egg.
                mask[(r * MaskColumns) + c] = Gap(p.GetPixel(c * p.Width / MaskColumns, y), plain) > 0.1f;
            }
        }

        return mask;
    }

    private const int MaskColumns = 256;
    private const int MaskRows = 40;

    /// <summary>The smallest share of differing mask cells over every turn of the second egg around its axis.</summary>
    private static float LeastDifference(bool[] a, bool[] b)
    {
        var least = 1f;
        // Tries each of the 256 turns, about 1.4 degrees apart, so the same pattern merely rotated
        // does not pass as a different one.
        for (var shift = 0; shift < MaskColumns; shift++)
        {
            var differ = 0;
            for (var r = 0; r < MaskRows; r++)
            {
                for (var c = 0; c < MaskColumns; c++)
                {
                    // The modulo carries columns round the egg: with a shift of 10, column 250 is
                    // compared with column 4.
                    differ += a[(r * MaskColumns) + c] != b[(r * MaskColumns) + ((c + shift) % MaskColumns)] ? 1 : 0;
                }
            }

            least = MathF.Min(least, differ / (float)a.Length);
        }

        return least;
    }

    /// <summary>
    /// Pearson correlation, from -1 to 1. The lists must be of equal length and not empty. If
    /// either is constant the result is NaN, which fails the caller's comparison.
    /// </summary>
    private static float Correlation(List<float> a, List<float> b)
    {
        float ma = a.Average(), mb = b.Average();
        float sab = 0f, saa = 0f, sbb = 0f;
        for (var i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }

        return sab / MathF.Sqrt(saa * sbb);
    }
}
