/*
 * Works out the printed colour of a texel on a patterned egg by pure calculation: nothing is
 * stored between calls. PaintMotif asks MotifDistance how far the texel lies from the nearest
 * printed edge, then stamps fill and rim over the colour beneath. Bands, checks and swirls are
 * direct formulas in height and turn, while separate figures go through Scatter, which lays out
 * rows and hands a Shape the offset from a motif's centre. Bunting lays out its own strings and
 * flags. Counts around the egg are whole numbers, so the pattern meets itself where U wraps from 1
 * to 0.
 */
using System.Numerics;

namespace Eggbloom.Game;

// The twelve motifs printed on the normal eggs, one per toy. Each works in lengths on the egg (see Texel)
// and returns a signed distance in texels (negative inside) with the ink it is printed in.
public static partial class ShellTextures
{
    /// <summary>
    /// Equals the number of Motif members, so a motif added or removed there must change this too.
    /// </summary>
    private const int MotifCount = 12;

    /// <summary>
    /// p is the offset from the motif's centre in texels with Y up the egg, n the wrapped column, k
    /// the row and cell the column's width in texels at this height. The distance returned must be
    /// in texels too, because Scatter compares it between motifs and PaintMotif measures the rim
    /// with it.
    /// </summary>
    private delegate float Shape(Vector2 p, int n, int k, float cell, out Tone tone);

    private enum Motif
    {
        Dots,
        Stripes,
        Stars,
        ZigZag,
        Hearts,
        Waves,
        Checks,
        Diamonds,
        Flowers,
        Swirl,
        Sprinkles,
        Bunting,
    }

    /// <summary>
    /// Shapes name a tone instead of a colour, so they need not know the egg's inks. Candy stands
    /// for a palette colour chosen by the separate candy number.
    /// </summary>
    private enum Tone
    {
        Accent,
        White,
        Deep,
        Candy,
    }

    // Bright sprinkle colours that go on any foil.
    private static readonly Platform.Color[] CandyColors =
    [
        Platform.Color.FromHex(0xFFE14D),
        Platform.Color.FromHex(0x4DC3FF),
        Platform.Color.FromHex(0xFF5C8A),
        Platform.Color.FromHex(0x8BE36B),
    ];

    /// <summary>
    /// low is the arc length at which the printed band starts; adding it to a height within the
    /// band gives the position that the row table expects.
    /// </summary>
    private static Platform.Color PaintMotif(Motif motif, Platform.Color under, Texel t, Ink ink, RowTable rows, float low)
    {
        var d = MotifDistance(motif, t, rows, low, out var tone, out var candy);
        // Beyond the rim and one more texel nothing is printed, so the layouts can return 1e3 to
        // mean no motif here.
        if (d > RimWidth + 1f)
        {
            return under;
        }

        var fill = tone switch
        {
            Tone.Accent => ink.Accent,
            Tone.White => ink.White,
            Tone.Deep => ink.Deep,
            _ => CandyColors[candy % CandyColors.Length],
        };
        // Deep ink gets a rim of its own colour, which keeps thin lines such as the bunting string
        // solid; other tones get a slightly softened dark outline.
        return Stamp(under, d, fill, tone == Tone.Deep ? ink.Deep : Platform.Color.Lerp(ink.Deep, ink.Base, 0.25f));
    }

    private static float MotifDistance(Motif motif, Texel t, RowTable rows, float low, out Tone tone, out int candy)
    {
        // Only sprinkles and bunting replace this; the other motifs do not use the Candy tone.
        candy = 0;
        switch (motif)
        {
            case Motif.Dots:
                return Scatter(t, rows, low, 38f, 42f, 12f, false, static (Vector2 p, int n, int k, float cell, out Tone tone) =>
                {
                    // The parity of column plus row alternates big and small dots along a row;
                    // other scattered motifs use the same test for their size, tone or turn.
                    var big = ((n + k) & 1) == 0;
                    tone = big ? Tone.Accent : Tone.White;
                    return p.Length() - (big ? 11.5f : 6.5f);
                }, out tone);

            case Motif.Stars:
                return Scatter(t, rows, low, 48f, 54f, 17f, false, static (Vector2 p, int n, int k, float cell, out Tone tone) =>
                {
                    tone = ((n + k) & 1) == 0 ? Tone.Accent : Tone.White;
                    return Star(p, ((n + k) & 1) == 0 ? 17f : 12f);
                }, out tone);

            case Motif.Hearts:
                return Scatter(t, rows, low, 56f, 62f, 18f, false, static (Vector2 p, int n, int k, float cell, out Tone tone) =>
                {
                    tone = ((n + k) & 1) == 0 ? Tone.Accent : Tone.White;
                    return Heart(p, ((n + k) & 1) == 0 ? 16f : 11f);
                }, out tone);

            case Motif.Flowers:
                return Scatter(t, rows, low, 52f, 56f, 19f, false, static (Vector2 p, int n, int k, float cell, out Tone tone) =>
                {
                    var centre = p.Length() - 6f;
                    // The centre is tested first and wins up to half a texel past its edge,
                    // because the petals reach inwards to 2 texels from the middle and would
                    // otherwise cover it.
                    if (centre < 0.5f)
                    {
                        tone = Tone.White;
                        return centre;
                    }

                    tone = Tone.Accent;
                    var angle = MathF.Atan2(p.Y, p.X) + (((n + k) & 1) * 0.6f);
                    // Snaps the angle to the nearest of five petals, 72 degrees apart, so one
                    // circle is enough to measure. On an even flower, 50 degrees rounds to the
                    // petal at 72. Odd flowers are turned by 0.6 radians, added before rounding
                    // and taken off after.
                    var petal = (MathF.Round(angle / (MathF.PI * 2f / 5f)) * (MathF.PI * 2f / 5f)) - (((n + k) & 1) * 0.6f);
                    var c = new Vector2(MathF.Cos(petal), MathF.Sin(petal)) * 10f;
                    return Vector2.Distance(p, c) - 8f;
                }, out tone);

            case Motif.Diamonds:
                return Scatter(t, rows, low, 40f, 30f, 20f, false, static (Vector2 p, int n, int k, float cell, out Tone tone) =>
                {
                    tone = ((n + k) & 1) == 0 ? Tone.Accent : Tone.White;
                    // Half the actual cell, not half the pitch, so neighbours in a row touch at
                    // their side corners however the cell width is rounded.
                    var hw = cell * 0.5f;
                    const float hh = 19f;
                    // The bracket is 0 on the edge but has no unit; the last factor turns it into
                    // texels. With hw 15 and hh 19 the factor is about 11.8, so the centre lies
                    // 11.8 texels inside.
                    return ((MathF.Abs(p.X) / hw) + (MathF.Abs(p.Y) / hh) - 1f) * (hw * hh / MathF.Sqrt((hw * hw) + (hh * hh)));
                }, out tone);

            case Motif.Sprinkles:
                return Sprinkles(t, rows, low, out tone, out candy);

            case Motif.Stripes:
            {
                const float period = 46f;
                // f runs from 0 to 46 up one period. The accent stripe covers 13 to 33, and the
                // white one is centred on the period's ends, 3.5 texels to either side, so its
                // distance is taken from whichever end is nearer.
                var f = Frac(t.S / period) * period;
                var accent = MathF.Abs(f - (period * 0.5f)) - 10f;
                var white = MathF.Min(f, period - f) - 3.5f;
                tone = accent < white ? Tone.Accent : Tone.White;
                return MathF.Min(accent, white);
            }

            case Motif.ZigZag:
            {
                const float period = 56f;
                const float teeth = 16f;
                const float amp = 9f;
                var tooth = t.Ring / teeth;
                // A triangle wave from -9 to 9, with one full tooth per unit of U times teeth.
                var wave = (MathF.Abs(Frac(t.U * teeth) - 0.5f) * 2f * amp * 2f) - amp;
                // The wave climbs 18 texels in half a tooth, a slope of 4 × amp / tooth. Dividing
                // height differences by this factor gives distance across the slanted band; a
                // tooth 36 texels wide has slope 1 and factor 1.41. Without it, lines would thin
                // out where the teeth are steep.
                var slant = MathF.Sqrt(1f + MathF.Pow(amp * 4f / tooth, 2f));
                return Bands(t.S + wave, period, 5.5f, 2.5f, slant, out tone);
            }

            case Motif.Waves:
            {
                const float period = 46f;
                const float amp = 7f;
                var wave = MathF.Sin(t.U * MathF.PI * 2f * 10f) * amp;
                // The steepness of the sine at this very point, since unlike the zigzag it changes
                // along the wave.
                var slope = amp * MathF.PI * 2f * 10f / t.Ring * MathF.Abs(MathF.Cos(t.U * MathF.PI * 2f * 10f));
                return Bands(t.S + wave, period, 5f, 2.5f, MathF.Sqrt(1f + (slope * slope)), out tone);
            }

            case Motif.Checks:
            {
                const float size = 32f;
                var count = MathF.Floor(t.Band / size);
                // Only whole rows of squares are printed, and the leftover height is split between
                // both ends. A band of 300 texels holds 9 rows, 288 in all, leaving 6 at each end.
                var s = t.S - ((t.Band - (count * size)) * 0.5f);
                var k = MathF.Floor(s / size);
                tone = Tone.Accent;
                if (k < 0f || k >= count)
                {
                    return 1e3f;
                }

                // One count all the way up keeps the squares in line, like the panels of a ball.
                const float across = 16f;
                var fx = t.U * across;
                var n = MathF.Floor(fx);
                var dx = (0.5f - MathF.Abs(Frac(fx) - 0.5f)) * t.Ring / across;
                var dy = (0.5f - MathF.Abs(Frac(s / size) - 0.5f)) * size;
                var edge = MathF.Min(dx, dy);
                // An even sum of column and row is an inked square, so its distance to the edge
                // turns negative. The half texel added pulls the ink in slightly on all sides. The
                // count around must stay even, or two like squares would meet at the seam.
                return (((int)(n + k) & 1) == 0 ? -edge : edge) + 0.5f;
            }

            case Motif.Swirl:
            {
                const float around = 12f;
                const float climb = 110f;
                var phase = (t.U * around) + (t.S / climb);
                // Texels between neighbouring stripe centres, measured across the slant: one over
                // the length of the phase's gradient. At a ring of 600 it is about 45.5, making
                // accent stripes about 22 wide and white ones 11. Twelve stripes, an even number,
                // keep the colours alternating over the seam.
                var spacing = 1f / MathF.Sqrt(MathF.Pow(around / t.Ring, 2f) + (1f / (climb * climb)));
                var even = ((int)MathF.Floor(phase) & 1) == 0;
                tone = even ? Tone.Accent : Tone.White;
                return (MathF.Abs(Frac(phase) - 0.5f) - (even ? 0.24f : 0.12f)) * spacing;
            }

            default:
                return Bunting(t, rows, low, out tone, out candy);
        }
    }

    /// <summary>Candy sprinkles strewn at random angles, in the accent, white and candy colours.</summary>
    private static float Sprinkles(Texel t, RowTable rows, float low, out Tone tone, out int candy)
    {
        // Neighbouring cells are searched as well, since the jitter and random angle can push a
        // sprinkle over its cell's border.
        var d = Scatter(t, rows, low, 24f, 28f, 9f, true, static (Vector2 p, int n, int k, float cell, out Tone tone) =>
        {
            // One hash supplies everything random: 12 bits for the angle, 8 each for the sideways
            // and upward jitter, and the top 4 for the tone. It depends only on row and column, so
            // all texels of a sprinkle agree on its place and colour.
            var h = Mix((uint)n * 2654435761u ^ (uint)(k + 17) * 40503u);
            // Half a turn is enough, as a sprinkle looks the same from both ends.
            var angle = (h & 0xFFF) / 4096f * MathF.PI;
            var jitter = new Vector2((((h >> 12) & 0xFF) / 255f - 0.5f) * 10f, (((h >> 20) & 0xFF) / 255f - 0.5f) * 8f);
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 6.5f;
            var q = p - jitter;
            // Finds the nearest point on the sprinkle's middle line, which runs 6.5 texels either
            // way; clamping there rounds the ends.
            var tt = Math.Clamp(Vector2.Dot(q, along) / along.LengthSquared(), -1f, 1f);
            tone = (h >> 28) switch
            {
                < 6 => Tone.Accent,
                < 10 => Tone.White,
                _ => Tone.Candy,
            };
            return Vector2.Distance(q, along * tt) - 3.2f;
        }, out tone, out var winner);
        // A Shape can return only a tone, so the candy colour comes from Scatter's number for the
        // winning motif.
        candy = winner;
        return d;
    }

    /// <summary>Wide accent bands with thin white ones between them, along a (wavy) height.</summary>
    private static float Bands(float s, float period, float wide, float thin, float slant, out Tone tone)
    {
        // Same layout as the plain stripes, but slant is applied to the height differences before
        // the half widths come off, so the bands keep their thickness on slopes.
        var f = Frac(s / period) * period;
        var accent = (MathF.Abs(f - (period * 0.5f)) / slant) - wide;
        var white = (MathF.Min(f, period - f) / slant) - thin;
        tone = accent < white ? Tone.Accent : Tone.White;
        return MathF.Min(accent, white);
    }

    private static float Scatter(Texel t, RowTable rows, float low, float pitchY, float pitchX, float reach, bool neighbours, Shape shape, out Tone tone) =>
        Scatter(t, rows, low, pitchY, pitchX, reach, neighbours, shape, out tone, out _);

    /// <summary>
    /// Motifs in offset rows across the printed band. Each row holds a whole number of motifs, as many as
    /// fit its ring, so the texture wraps and motifs keep their size on the narrow top.
    /// </summary>
    private static float Scatter(Texel t, RowTable rows, float low, float pitchY, float pitchX, float reach, bool neighbours, Shape shape, out Tone tone, out int winner)
    {
        // Keeps a margin of at least reach at both ends. With a band of 300, reach 12 and pitch 38
        // there are 8 rows, the first at 17. A band too short for one row gives a count of 0 or
        // less, and nothing is printed.
        var count = MathF.Floor((t.Band - (2f * reach)) / pitchY) + 1f;
        var first = (t.Band - ((count - 1f) * pitchY)) * 0.5f;
        var nearest = MathF.Round((t.S - first) / pitchY);
        var best = 1e3f;
        tone = Tone.Accent;
        winner = 0;
        for (var k = nearest - 1f; k <= nearest + 1f; k++)
        {
            if (k < 0f || k >= count)
            {
                continue;
            }

            var rowS = first + (k * pitchY);
            // A motif taller than reach plus this margin would be cut off here, so reach must grow
            // with the shape.
            if (MathF.Abs(t.S - rowS) > reach + RimWidth + 2f)
            {
                continue;
            }

            // Counted at the row's centre line, not at the texel's own height, so the whole row
            // agrees on its columns. At least 3 remain on a narrow ring.
            var across = MathF.Max(3f, MathF.Round(Width * rows.GirthAtArc(low + rowS) / pitchX));
            var cell = t.Ring / across;
            var shift = ((int)k & 1) == 0 ? 0f : 0.5f;
            var fx = (t.U * across) + shift;
            var n0 = MathF.Floor(fx);
            var span = neighbours ? 1 : 0;
            for (var j = -span; j <= span; j++)
            {
                var n = n0 + j;
                var local = new Vector2((fx - n - 0.5f) * cell, t.S - rowS);
                // In shifted rows one motif straddles the seam; wrapping gives both halves the
                // same column, and so the same tone and hash.
                var column = Wrap((int)n, (int)across);
                var d = shape(local, column, (int)k, cell, out var tn);
                if (d < best)
                {
                    best = d;
                    tone = tn;
                    // Masked to 16 bits so the int is not negative, which the palette's remainder
                    // needs.
                    winner = (int)(Mix((uint)column * 31u + (uint)k * 977u) & 0xFFFF);
                }
            }
        }

        return best;
    }

    /// <summary>Strings of little pennants hanging in swags around the egg.</summary>
    private static float Bunting(Texel t, RowTable rows, float low, out Tone tone, out int candy)
    {
        const float pitch = 56f;
        const float sag = 10f;
        const float flagWidth = 26f;
        const float flagHeight = 28f;
        const int flagsPerSwag = 3;
        var count = MathF.Floor((t.Band - 12f) / pitch);
        // Heights are where the strings are pinned, and flags hang below them, so the first sits
        // almost a full pitch up. A band of 300 gives 5 strings, the lowest at 62.
        var first = ((t.Band - (count * pitch)) * 0.5f) + pitch - 4f;
        var best = 1e3f;
        tone = Tone.Accent;
        candy = 0;
        // The first string above this texel, whose flags may hang over it. The loop also tests the
        // one below, whose line and rim can reach up.
        var k = MathF.Floor((t.S - first) / pitch) + 1f;
        for (var row = k - 1f; row <= k; row++)
        {
            if (row < 0f || row >= count)
            {
                continue;
            }

            var top = first + (row * pitch);
            var swags = MathF.Max(2f, MathF.Round(Width * rows.GirthAtArc(low + top) / 120f));
            var f = t.U * swags;
            var along = Frac(f);
            var swagLength = t.Ring / swags;
            // A parabola: level with top at both ends of a swag and 10 texels lower in the middle.
            // The next line divides by its steepness to keep the string evenly thick.
            var stringAt = top - (sag * 4f * along * (1f - along));
            var str = (MathF.Abs(t.S - stringAt) / MathF.Sqrt(1f + MathF.Pow(sag * 4f * (1f - (2f * along)) / swagLength, 2f))) - 1.3f;
            if (str < best)
            {
                best = str;
                tone = Tone.Deep;
            }

            var j = Math.Clamp(MathF.Floor(along * flagsPerSwag), 0f, flagsPerSwag - 1f);
            var at = (j + 0.5f) / flagsPerSwag;
            var hang = top - (sag * 4f * at * (1f - at)) - 1f;
            var x = (along - at) * swagLength;
            var y = hang - t.S; // downwards from the string
            const float hw = flagWidth * 0.5f;
            // Distance to the slanted side, mirrored by the absolute x. It is 0 at the top corner,
            // 13 sideways, and at the point, 28 down. The larger of this and the distance above
            // the top edge bounds the pennant.
            var side = ((MathF.Abs(x) * flagHeight) + (hw * y) - (hw * flagHeight)) / MathF.Sqrt((flagHeight * flagHeight) + (hw * hw));
            var flag = MathF.Max(-y, side);
            if (flag < best)
            {
                best = flag;
                // Counts flags on around the string, offset by one per row so colours do not
                // stack. Odd flags are candy, and halving the number steps the palette: flags 1,
                // 3, 5 and 7 take colours 0 to 3.
                var flagIndex = (int)j + ((int)MathF.Floor(f) * flagsPerSwag) + (int)row;
                tone = (flagIndex & 1) == 0 ? Tone.Accent : Tone.Candy;
                candy = flagIndex / 2;
            }
        }

        return best;
    }

    /// <summary>A five-pointed star standing on two points, about 2 × size across.</summary>
    private static float Star(Vector2 p, float size)
    {
        const float inner = 0.45f;
        var angle = MathF.Atan2(p.X, p.Y);
        var sector = MathF.PI * 2f / 5f;
        // Folds the star into half of one point, from 0 to 36 degrees off its tip, so a single
        // edge stands for all ten. The angle is measured from straight up, which puts a tip at the
        // top.
        var a = MathF.Abs(angle - (MathF.Round(angle / sector) * sector));
        var q = new Vector2(MathF.Sin(a), MathF.Cos(a)) * p.Length();
        // The edge runs from the tip (0, size) to the inner corner at half a sector.
        var tip = new Vector2(0f, size);
        var corner = new Vector2(MathF.Sin(sector * 0.5f), MathF.Cos(sector * 0.5f)) * size * inner;
        var e = corner - tip;
        var w = q - tip;
        var h = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
        var dist = Vector2.Distance(w, e * h);
        // The sign of the cross product tells the side of the edge; at the star's centre it is
        // negative, meaning inside.
        var inside = (e.X * w.Y) - (e.Y * w.X) < 0f;
        return inside ? -dist : dist;
    }

    /// <summary>A heart with its point down, about 2 × size across.</summary>
    private static float Heart(Vector2 p, float size)
    {
        // Mirrors the right half and rescales so that the point is at (0, 0) and the notch at (0,
        // 1); the result is scaled back to texels at the end.
        var q = new Vector2(MathF.Abs(p.X), p.Y + (size * 0.9f)) / (size * 1.8f);
        float d;
        // Above this diagonal the outline is a round lobe. Below it, the nearest of the notch and
        // the straight side x = y counts, negative where the texel lies above that side.
        if (q.Y + q.X > 1f)
        {
            d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - (MathF.Sqrt(2f) / 4f);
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
}
