/*
 * Paints egg textures pixel by pixel from formulas and keeps them for reuse. The public methods go
 * through Cached, which runs their painting code only when the key is new. Normal shells combine a
 * wavy belt with one of four motifs from Pattern. Dragon shells and their normal map both read
 * Scale, so the colours and the bumps line up. Callers share the returned pictures, so a change to
 * one shows wherever it is used.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Shell textures per toy and the dragon shells' normal maps. The bottom rows stay plain white: the
/// shell pieces' inner faces and crack walls sample them.
/// </summary>
internal static class StandInPictures
{
    private const int ShellWidth = 256;
    private const int ShellHeight = 128;
    /// <summary>
    /// Rows 125 to 127 of 128.
    /// </summary>
    private const int PlainRows = 3;

    /// <summary>
    /// Kind is 0 for normal shells, 1 for dragon shells and 2 for the normal map. Reach it only
    /// through Cached, which holds the lock.
    /// </summary>
    private static readonly Dictionary<(int Kind, int Index), Picture> Cache = [];
    private static readonly Lock CacheLock = new();

    /// <summary>A normal egg's shell: a pastel of its toy's colour with the toy's own pattern.</summary>
    public static Picture NormalShell(int i) => Cached(0, i, () =>
    {
        var (body, belly, accent) = StandInToys.Colors(false, i);
        var baseColor = Color.Lerp(body, Color.White, 0.25f);
        var pic = new Picture(ShellWidth, ShellHeight, $"NormalShell{i}");
        for (var y = 0; y < ShellHeight; y++)
        {
            for (var x = 0; x < ShellWidth; x++)
            {
                var u = x / (float)ShellWidth;
                var v = y / (float)ShellHeight;
                var c = baseColor;
                if (y >= ShellHeight - PlainRows)
                {
                    pic.SetPixel(x, y, Color.White);
                    continue;
                }

                // Belt around the middle whose half-height swings between 0.03 and 0.09. Eight
                // whole waves make it meet itself at the left and right borders.
                var band = MathF.Abs(v - 0.5f) < 0.06f + 0.03f * MathF.Sin(u * MathF.Tau * 8f);
                if (band)
                {
                    // The belt is tested first, so it covers the motif.
                    c = Color.Lerp(belly, Color.White, 0.2f);
                }
                else if (Pattern(i % 4, u, v))
                {
                    c = accent;
                }

                pic.SetPixel(x, y, c);
            }
        }

        pic.MarkChanged();
        return pic;
    });

    /// <summary>A dragon egg's shell: scales in the dragon's colours.</summary>
    public static Picture DragonShell(int i) => Cached(1, i, () =>
    {
        var (body, belly, accent) = StandInToys.Colors(true, i);
        var pic = new Picture(ShellWidth, ShellHeight, $"DragonShell{i}");
        for (var y = 0; y < ShellHeight; y++)
        {
            for (var x = 0; x < ShellWidth; x++)
            {
                if (y >= ShellHeight - PlainRows)
                {
                    pic.SetPixel(x, y, Color.White);
                    continue;
                }

                var (h, rim) = Scale(x, y);
                // A scale's peak (h=1) has the pure body colour, and its low parts mix in up to
                // 35% of the belly colour.
                var c = Color.Lerp(Color.Lerp(body, belly, 0.35f), body, h);
                if (rim)
                {
                    c = Color.Lerp(accent, body, 0.3f);
                }

                pic.SetPixel(x, y, c);
            }
        }

        pic.MarkChanged();
        return pic;
    });

    /// <summary>The normal map matching <see cref="DragonShell"/>: each scale bulges.</summary>
    public static Picture DragonNormalMap(int i) => Cached(2, 0, () =>
    {
        // The scale layout is the same for every dragon, so all indices share one picture under
        // key (2, 0).
        _ = i;
        var pic = new Picture(ShellWidth, ShellHeight, "DragonNormalMap");
        for (var y = 0; y < ShellHeight; y++)
        {
            for (var x = 0; x < ShellWidth; x++)
            {
                if (y >= ShellHeight - PlainRows)
                {
                    // Encodes the straight-up normal (0, 0, 1), so these rows stay flat.
                    pic.SetPixel(x, y, new Color(0.5f, 0.5f, 1f));
                    continue;
                }

                // Height differences between the neighbours give the slope, and the normal tilts
                // against it. With dx=0.1 and dy=0 it is about (-0.196, 0, 0.981), stored as
                // (0.402, 0.5, 0.990).
                var dx = Scale(x + 1, y).Height - Scale(x - 1, y).Height;
                var dy = Scale(x, y + 1).Height - Scale(x, y - 1).Height;
                var n = Vector3.Normalize(new Vector3(-dx * 2f, -dy * 2f, 1f));
                pic.SetPixel(x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
            }
        }

        pic.MarkChanged();
        return pic;
    });

    private static Picture Cached(int kind, int index, Func<Picture> make)
    {
        // The lock is held while painting, so two threads can't paint the same picture twice;
        // other callers wait meanwhile. If painting throws, nothing is stored and the next call
        // tries again.
        lock (CacheLock)
        {
            if (!Cache.TryGetValue((kind, index), out var p))
            {
                p = make();
                Cache[(kind, index)] = p;
            }

            return p;
        }
    }

    /// <summary>
    /// Tells whether the motif covers a point. The motifs repeat a whole number of times across u,
    /// so they join at the left and right borders.
    /// </summary>
    private static bool Pattern(int kind, float u, float v)
    {
        switch (kind)
        {
            case 0:
                {
                    // Polka dots, offset every other row.
                    var row = MathF.Floor(v * 6f);
                    var cu = (u * 12f + row * 0.5f) % 1f - 0.5f;
                    var cv = v * 6f % 1f - 0.5f;
                    // The dot reaches 0.245 of a cell sideways and 0.49 up and down, so it just
                    // fits inside its cell.
                    return cu * cu + cv * cv * 0.25f < 0.06f;
                }

            // Eight stripes, each filling 30% of its period; the triangle wave in u shifts them by
            // up to a quarter period, twelve times around.
            case 1:
                // Zig-zag stripes.
                return (v * 8f + 0.25f * MathF.Abs(u * 24f % 2f - 1f)) % 1f < 0.3f;
            case 2:
                {
                    // Little stars.
                    var cu = (u * 10f % 1f - 0.5f) * 2f;
                    var cv = (v * 5f % 1f - 0.5f) * 2f;
                    var a = MathF.Atan2(cv, cu);
                    var r = MathF.Sqrt(cu * cu + cv * cv * 0.25f);
                    // The limit swings five times per turn between 0.12 and 0.44, which makes the
                    // five points.
                    return r < 0.28f + 0.16f * MathF.Cos(5f * a);
                }

            default:
                {
                    // Hearts.
                    var cu = (u * 10f % 1f - 0.5f) * 2.6f;
                    var cv = -(v * 5f % 1f - 0.5f) * 1.3f;
                    var q = cu * cu + cv * cv - 0.5f;
                    // The heart curve (x²+y²-c)³ = x²y³ with c=0.5; negative values lie inside.
                    // The minus in cv puts the lobes toward smaller v.
                    return q * q * q - cu * cu * cv * cv * cv < 0f;
                }
        }
    }

    /// <summary>
    /// Height and outline of the scale at a pixel. Scales are 16 pixels wide in rows of 9.6, each
    /// row shifted by half a scale. Pixel (8, 0) is a peak with d=0 and height 1; pixel (0, 0) has
    /// d=0.5, height 0.2 and no rim, because the rim needs d above 0.5.
    /// </summary>
    private static (float Height, bool Rim) Scale(int x, int y)
    {
        const float cell = 16f;
        var row = MathF.Floor(y / (cell * 0.6f));
        var fx = (x / cell + row * 0.5f) % 1f - 0.5f;
        var fy = y / (cell * 0.6f) % 1f;
        var d = MathF.Sqrt(fx * fx + fy * fy * 0.5f);
        return (Math.Clamp(1f - d * 1.6f, 0f, 1f), d > 0.5f && d < 0.56f);
    }
}
