using System.Runtime.CompilerServices;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The egg shells' textures, one per toy, so an egg shows which toy it holds by its colour and its
/// pattern: shiny foil in the toy's colour printed with its own motif (dots, stripes, stars, zig-zags,
/// hearts, waves, checks, diamonds, flowers, a candy swirl, sprinkles or bunting) for the normal toys,
/// and glossy scales for the dragons (with a matching tangent-space normal map). Built on first use and
/// shared: treat the pictures as read-only.
/// </summary>
/// <remarks>
/// Layout: <see cref="Width"/> × <see cref="Height"/>, u (x) once around the egg, v (up) from the bottom
/// pole to the top; every pattern wraps seamlessly in u. Motifs are laid out in lengths measured on the
/// egg itself, so they keep their shape from the wide belly to the narrow top, and both poles are plain
/// caps where the texture squeezes together. The bottom rows stay plain white: the shell pieces' inner
/// faces and crack walls sample them. Normal maps hold normal × 0.5 + 0.5 in RGB with the tangent along
/// +u, the bitangent along +v (up, green) and the normal out of the shell (blue).
/// </remarks>
public static partial class ShellTextures
{
    public const int Width = 512;
    public const int Height = 256;
    private const int PlainRows = 4;

    // The printed band of a normal egg, in v; above and below it the foil is plain.
    private const float ZoneLow = 0.1f;
    private const float ZoneHigh = 0.87f;
    private const float RimWidth = 1.8f;

    private static readonly Lazy<Picture>[] NormalPictures = Make(ToyPalette.NormalCount, PaintNormal);
    private static readonly Lazy<Picture>[] DragonPictures = Make(ToyPalette.DragonCount, i => PaintDragon(i, normalMap: false));
    private static readonly Lazy<Picture>[] DragonNormals = Make(ToyPalette.DragonCount, i => PaintDragon(i, normalMap: true));
    private static readonly Lazy<RowTable> Rows = new(() => new RowTable());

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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Picture PaintNormal(int index)
    {
        var main = ToyPalette.Main(ToyPalette.NormalKind, index);
        var ink = new Ink(
            Color.Lerp(main, Color.White, 0.08f),
            ToyPalette.Accent(ToyPalette.NormalKind, index),
            Color.Lerp(Color.White, main, 0.06f),
            Color.Lerp(main, Color.Black, 0.3f));
        var motif = (Motif)(index % MotifCount);
        var accent = ink.Accent;
        var ribbon = accent.R + accent.G + accent.B > 2.6f ? ink.Deep : accent;
        var rows = Rows.Value;
        var low = rows.ArcAt(ZoneLow);
        var high = rows.ArcAt(ZoneHigh);
        var picture = new Picture(Width, Height, $"shell {index}");
        var px = picture.Pixels;

        // Rows are independent, so they are painted in parallel; the result is the same on any machine.
        Parallel.For(0, Height, BackgroundWork.Loops, y =>
        {
            BackgroundWork.Lower();
            var v = rows.V[y];
            var s = rows.Arc[y];
            var girth = rows.Girth[y];
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                var c = Foil(ink.Base, u, s, v);
                if (s > low + 6f && s < high - 6f)
                {
                    var t = new Texel(u, s - low, girth, high - low);
                    c = PaintMotif(motif, c, t, ink, rows, low);
                }

                // Ribbons where the print meets the plain caps, in the egg's own colours: a white
                // one read as a seam across the top of the egg.
                foreach (var edge in (ReadOnlySpan<float>)[low, high])
                {
                    var d = MathF.Abs(s - edge) - 3.2f;
                    c = Stamp(c, d, ribbon, ink.Deep);
                }

                if (y >= Height - PlainRows)
                {
                    c = Color.White;
                }

                Put(px, x, y, c);
            }
        });

        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// Foil: the base colour brighter towards the top, crinkled into small facets that catch the light a
    /// little differently each. Facets repeat a whole number of times around, so the foil wraps.
    /// </summary>
    private static Color Foil(Color baseColor, float u, float s, float v)
    {
        const int around = 72;
        const float tall = 9f;
        var fx = u * around;
        var fy = s / tall;
        int cx = (int)MathF.Floor(fx), cy = (int)MathF.Floor(fy);
        float best = 9f, second = 9f;
        uint id = 0;
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                var gx = cx + i;
                var gy = cy + j;
                var h = Mix((uint)Wrap(gx, around) * 73856093u ^ (uint)gy * 19349663u);
                var px = gx + 0.15f + 0.7f * (h & 0xFF) / 255f;
                var py = gy + 0.15f + 0.7f * ((h >> 8) & 0xFF) / 255f;
                var d = ((fx - px) * (fx - px) * 0.6f) + ((fy - py) * (fy - py));
                if (d < best)
                {
                    second = best;
                    best = d;
                    id = h;
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }

        var facet = ((id >> 16) & 0xFF) / 255f - 0.5f;
        var crease = MathF.Max(0f, 1f - (MathF.Sqrt(second) - MathF.Sqrt(best)) * 6f);
        var c = Color.Lerp(baseColor, Color.White, 0.1f * v);
        c = facet > 0f ? Color.Lerp(c, Color.White, facet * 0.12f) : Color.Lerp(c, Color.Black, -facet * 0.08f);
        return Color.Lerp(c, Color.White, crease * 0.1f);
    }

    private static Color Stamp(Color under, float distance, Color fill, Color rim)
    {
        var c = Over(under, rim, Cover(distance - RimWidth));
        return Over(c, fill, Cover(distance));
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

    /// <summary>The four colours a normal egg is printed in.</summary>
    private readonly record struct Ink(Color Base, Color Accent, Color White, Color Deep);

    /// <summary>
    /// A texel in lengths on the egg, in units of one texel column at the egg's widest ring: S up from the
    /// bottom of the printed band (of height <see cref="Band"/>), and the ring's girth relative to the widest.
    /// </summary>
    private readonly record struct Texel(float U, float S, float Girth, float Band)
    {
        public float Ring => Width * Girth;
    }

    /// <summary>Per texture row: v, the length along the egg from the bottom pole, and the ring's girth.</summary>
    private sealed class RowTable
    {
        public readonly float[] V = new float[Height];
        public readonly float[] Arc = new float[Height];
        public readonly float[] Girth = new float[Height];
        private const int Steps = 4096;
        private readonly float[] _arcAtStep = new float[Steps + 1];
        private readonly float[] _girthAtStep = new float[Steps + 1];

        public RowTable()
        {
            var widest = 0f;
            for (var i = 0; i <= Steps; i++)
            {
                widest = MathF.Max(widest, EggSurface.Smooth(0f, (float)i / Steps, 0f, out _).X);
            }

            // One texel column at the widest ring, in egg units.
            var unit = 2f * MathF.PI * widest / Width;
            var previous = EggSurface.Smooth(0f, 0f, 0f, out _);
            for (var i = 0; i <= Steps; i++)
            {
                var p = EggSurface.Smooth(0f, (float)i / Steps, 0f, out _);
                _arcAtStep[i] = (i == 0 ? 0f : _arcAtStep[i - 1]) + (System.Numerics.Vector3.Distance(p, previous) / unit);
                _girthAtStep[i] = MathF.Max(0.02f, p.X / widest);
                previous = p;
            }

            for (var y = 0; y < Height; y++)
            {
                V[y] = 1f - (y + 0.5f) / Height;
                Arc[y] = ArcAt(V[y]);
                Girth[y] = Sample(_girthAtStep, V[y]);
            }
        }

        public float ArcAt(float v) => Sample(_arcAtStep, v);

        /// <summary>The girth at a length along the egg.</summary>
        public float GirthAtArc(float s)
        {
            int lo = 0, hi = Steps;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (_arcAtStep[mid] < s)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            return _girthAtStep[hi];
        }

        private static float Sample(float[] table, float v)
        {
            var f = Math.Clamp(v, 0f, 1f) * Steps;
            var i = Math.Min(Steps - 1, (int)f);
            return table[i] + ((table[i + 1] - table[i]) * (f - i));
        }
    }
}
