using System.Numerics;
using System.Runtime.CompilerServices;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The egg shells' textures, one per toy, so an egg shows which toy it holds by its colours and its
/// pattern: pastel bases with dots, stripes, stars, zig-zags, hearts or waves for the normal toys, and
/// shiny scales for the dragons (with a matching tangent-space normal map). Built on first use and
/// shared: treat the pictures as read-only.
/// </summary>
/// <remarks>
/// Layout: <see cref="Width"/> × <see cref="Height"/>, u (x) once around the egg, v (up) from the bottom
/// pole to the top; every pattern wraps seamlessly in u. The bottom rows stay plain white: the shell
/// pieces' inner faces and crack walls sample them. Normal maps hold normal × 0.5 + 0.5 in RGB with
/// the tangent along +u, the bitangent along +v (up, green) and the normal out of the shell (blue).
/// </remarks>
public static class ShellTextures
{
    public const int Width = 512;
    public const int Height = 256;
    private const int PlainRows = 4;

    // The egg's meridian is about 1.25 times longer per pixel row than its equator per pixel column.
    private const float RowAspect = 1.25f;

    private static readonly Lazy<Picture>[] NormalPictures = Make(ToyPalette.NormalCount, i => PaintNormal(i));
    private static readonly Lazy<Picture>[] DragonPictures = Make(ToyPalette.DragonCount, i => PaintDragon(i, normalMap: false));
    private static readonly Lazy<Picture>[] DragonNormals = Make(ToyPalette.DragonCount, i => PaintDragon(i, normalMap: true));

    private enum Motif
    {
        Dots,
        Stripes,
        Stars,
        ZigZag,
        Hearts,
        Waves,
    }

    public static int NormalCount => ToyPalette.NormalCount;
    public static int DragonCount => ToyPalette.DragonCount;

    /// <summary>The shell texture of normal toy <paramref name="toyIndex"/> (wraps around the table).</summary>
    public static Picture Normal(int toyIndex) => NormalPictures[Wrap(toyIndex, NormalCount)].Value;

    /// <summary>The scaly shell texture of dragon toy <paramref name="toyIndex"/>.</summary>
    public static Picture Dragon(int toyIndex) => DragonPictures[Wrap(toyIndex, DragonCount)].Value;

    /// <summary>The normal map that goes with <see cref="Dragon"/> of the same index.</summary>
    public static Picture DragonNormalMap(int toyIndex) => DragonNormals[Wrap(toyIndex, DragonCount)].Value;

    /// <summary>The shell texture by egg kind (0 normal, 1 dragon).</summary>
    public static Picture ForKind(int kind, int toyIndex) => kind == ToyPalette.DragonKind ? Dragon(toyIndex) : Normal(toyIndex);

    private static Lazy<Picture>[] Make(int count, Func<int, Picture> paint)
    {
        var pictures = new Lazy<Picture>[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            pictures[i] = new Lazy<Picture>(() => paint(index));
        }

        return pictures;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>The egg's girth at height v relative to its widest ring, so motifs keep their size around it.</summary>
    private static float Girth(float v)
    {
        var p = EggSurface.Smooth(0f, v, 0f, out _);
        return MathF.Max(0.02f, p.X / 0.78f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Picture PaintNormal(int index)
    {
        var main = ToyPalette.Main(ToyPalette.NormalKind, index);
        var accent = ToyPalette.Accent(ToyPalette.NormalKind, index);
        var motif = (Motif)(index % 6);
        var second = index >= 6;
        var baseLow = Color.Lerp(main, Color.White, 0.62f);
        var baseHigh = Color.Lerp(main, Color.White, 0.78f);
        var motifColor = second ? accent : main;
        var detailColor = second ? main : accent;
        var picture = new Picture(Width, Height, $"shell {index}");
        var px = picture.Pixels;

        for (var y = 0; y < Height; y++)
        {
            var v = 1f - (y + 0.5f) / Height;
            var girth = Girth(v);
            var row = (Height - 1 - y) * RowAspect; // distance from the bottom in equator pixels
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                var c = Color.Lerp(baseLow, baseHigh, v);

                var d = MotifDistance(motif, u, v, row, girth, second, out var useDetail);
                c = Over(c, Color.Lerp(motifColor, Color.Black, 0.18f), Cover(d - 1.6f)); // soft darker rim
                c = Over(c, useDetail ? detailColor : motifColor, Cover(d));

                // A wavy belt round the middle on the second set of eggs, so twins of a motif still differ.
                if (second)
                {
                    var belt = MathF.Abs(v - 0.5f + 0.015f * MathF.Sin(u * MathF.PI * 2f * 8f)) * Height * RowAspect - 10f;
                    c = Over(c, Color.Lerp(main, Color.Black, 0.15f), Cover(belt - 1.6f));
                    c = Over(c, main, Cover(belt));
                    c = Over(c, Color.White, Cover(MathF.Abs(v - 0.5f + 0.015f * MathF.Sin(u * MathF.PI * 2f * 8f)) * Height * RowAspect - 2.5f));
                }

                // A small cap of the toy's colour at the top ties the egg to its toy at a glance.
                c = Over(c, main, Cover((0.93f - v) * Height * RowAspect));
                if (y >= Height - PlainRows)
                {
                    c = Color.White;
                }

                Put(px, x, y, c);
            }
        }

        picture.MarkChanged();
        return picture;
    }

    /// <summary>Signed distance in pixels to the motif at a texel (negative inside).</summary>
    private static float MotifDistance(Motif motif, float u, float v, float row, float girth, bool second, out bool detail)
    {
        detail = false;
        // Keep the motifs off the pointed top and the bottom pole, where the texture squeezes together.
        if (v < 0.06f || v > 0.92f)
        {
            return 1e3f;
        }

        switch (motif)
        {
            case Motif.Stripes:
            {
                const float period = 46f;
                var t = row / period;
                var k = MathF.Floor(t);
                detail = ((int)k & 1) == 1;
                return (MathF.Abs(t - k - 0.5f) * period) - (detail ? 5f : 9f);
            }

            case Motif.ZigZag:
            {
                const float period = 52f;
                var teeth = 14f;
                var wave = MathF.Abs(Frac(u * teeth) - 0.5f) * 2f * 16f - 8f;
                var t = (row + wave) / period;
                var k = MathF.Floor(t);
                detail = ((int)k & 1) == 1;
                return (MathF.Abs(t - k - 0.5f) * period) - 7f;
            }

            case Motif.Waves:
            {
                const float period = 44f;
                var wave = MathF.Sin(u * MathF.PI * 2f * 10f) * 7f;
                var t = (row + wave) / period;
                var k = MathF.Floor(t);
                detail = ((int)k & 1) == 1;
                return (MathF.Abs(t - k - 0.5f) * period) - 6.5f;
            }

            default:
                return Scattered(motif, u, row, girth, second, out detail);
        }
    }

    /// <summary>Dots, stars or hearts in offset rows; each row holds a whole number of motifs so the texture wraps.</summary>
    private static float Scattered(Motif motif, float u, float row, float girth, bool second, out bool detail)
    {
        var spacing = second ? 40f : 48f;
        var size = motif == Motif.Dots ? 11f : 15f;
        var rowIndex = MathF.Round(row / spacing);
        var best = 1e3f;
        detail = false;
        for (var k = rowIndex - 1; k <= rowIndex + 1; k++)
        {
            // Whole rows only: none cut by the top cap or squeezed at the bottom, none under the belt.
            var rowV = k * spacing / (Height * RowAspect);
            if (rowV < 0.12f || rowV > 0.84f || (second && MathF.Abs(rowV - 0.5f) < 0.07f))
            {
                continue;
            }

            var count = MathF.Max(3f, MathF.Round(Width * Girth(Math.Clamp(rowV, 0f, 1f)) / spacing));
            var offset = ((int)k & 1) == 0 ? 0f : 0.5f;
            var cell = u * count + offset;
            var n = MathF.Floor(cell);
            var local = new Vector2((cell - n - 0.5f) * Width * girth / count, row - k * spacing);
            var isDetail = ((int)(n + k * 7f) % 3) == 0;
            var s = motif == Motif.Dots && isDetail ? size * 0.6f : size;
            var d = motif switch
            {
                Motif.Stars => Star(local, s),
                Motif.Hearts => Heart(local, s),
                _ => local.Length() - s,
            };
            if (d < best)
            {
                best = d;
                detail = isDetail;
            }
        }

        return best;
    }

    private static float Star(Vector2 p, float size)
    {
        var angle = MathF.Atan2(p.X, p.Y);
        var spike = 0.5f + 0.5f * MathF.Cos(5f * angle);
        var radius = size * (0.52f + 0.48f * spike * spike);
        return (p.Length() - radius) * 0.8f;
    }

    /// <summary>A heart with its point down, about 2 × size across.</summary>
    private static float Heart(Vector2 p, float size)
    {
        var q = new Vector2(MathF.Abs(p.X), p.Y + size * 0.9f) / (size * 1.8f);
        float d;
        if (q.Y + q.X > 1f)
        {
            d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            var a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            var m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            var b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }

        return d * size * 1.8f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Picture PaintDragon(int index, bool normalMap)
    {
        var main = ToyPalette.Main(ToyPalette.DragonKind, index);
        var accent = ToyPalette.Accent(ToyPalette.DragonKind, index);
        var around = 22 + 4 * (index % 3);
        var rows = 14 + 2 * (index % 2);
        var dark = Color.Lerp(main, Color.Black, 0.35f);
        var light = Color.Lerp(main, Color.White, 0.35f);
        var picture = new Picture(Width, Height, normalMap ? $"dragon shell normals {index}" : $"dragon shell {index}");
        var px = picture.Pixels;
        var cellW = (float)Width / around;
        var cellH = (float)Height / rows;

        for (var y = 0; y < Height; y++)
        {
            var v = 1f - (y + 0.5f) / Height;
            var up = (Height - 1 - y) + 0.5f;
            for (var x = 0; x < Width; x++)
            {
                // The nearest scale centre among the offset rows around this texel.
                var best = float.MaxValue;
                var delta = Vector2.Zero;
                var scaleId = 0;
                var r0 = (int)MathF.Floor(up / cellH);
                for (var r = r0 - 1; r <= r0 + 1; r++)
                {
                    var shift = (r & 1) == 0 ? 0f : 0.5f;
                    var c = MathF.Round((x + 0.5f) / cellW - shift);
                    var centre = new Vector2((c + shift) * cellW, (r + 0.5f) * cellH);
                    var dd = new Vector2(x + 0.5f - centre.X, (up - centre.Y) * 1.15f);
                    var dist = dd.LengthSquared();
                    if (dist < best)
                    {
                        best = dist;
                        delta = dd;
                        scaleId = r * 131 + Wrap((int)c, around);
                    }
                }

                var radius = cellH * 0.75f;
                var q = MathF.Min(1f, MathF.Sqrt(best) / radius);
                var h = 1f - q * q; // a dome per scale
                var fade = MathF.Min(1f, MathF.Min(v, 1f - v) * 12f);

                if (normalMap)
                {
                    var strength = 1.6f * fade;
                    var gx = -2f * delta.X / (radius * radius) * radius * strength;
                    var gy = -2f * delta.Y / (radius * radius) * radius * strength;
                    var n = Vector3.Normalize(new Vector3(-gx, -gy, 1f));
                    if (q >= 1f || y >= Height - PlainRows)
                    {
                        n = Vector3.UnitZ;
                    }

                    Put(px, x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
                    continue;
                }

                var tint = Mix((uint)scaleId + (uint)index * 7919u) % 5 == 0 ? accent : main;
                var col = Color.Lerp(Color.Lerp(dark, tint, 0.55f), Color.Lerp(tint, light, 0.45f), h);
                col = Color.Lerp(col, light, v * 0.25f);
                // A glint on each scale's upper side makes them read as shiny.
                var glint = new Vector2(delta.X + radius * 0.22f, delta.Y - radius * 0.3f).Length() - radius * 0.18f;
                col = Over(col, Color.Lerp(light, Color.White, 0.7f), Cover(glint) * 0.75f);
                if (y >= Height - PlainRows)
                {
                    col = Color.White;
                }

                Put(px, x, y, col);
            }
        }

        picture.MarkChanged();
        return picture;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        return h ^ (h >> 16);
    }

    private static float Cover(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static Color Over(Color under, Color over, float alpha) => Color.Lerp(under, over, alpha);

    private static void Put(byte[] px, int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
