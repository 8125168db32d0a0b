using System.Numerics;
using System.Runtime.CompilerServices;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The dragon eggs: overlapping scales on the same grid as the knobs of the dragon egg's surface, each
// dragon with its own arrangement of accent scales, and a normal map that rounds every scale.
public static partial class ShellTextures
{
    private const float ScaleReach = 0.74f; // scale radius in grid cells; neighbours overlap like shingles
    private const float ScaleTilt = 0.75f; // slope at a scale's rim in the normal map (about 37 degrees)

    // Scale centres sit a quarter cell above the knobs: the row above covers each scale's top, so what
    // shows of a scale is then centred on its knob.
    private const float ScaleLift = 0.75f;
    private const float CapLow = 0.085f;
    private const float CapHigh = 0.88f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Picture PaintDragon(int index, bool normalMap)
    {
        var main = ToyPalette.Main(ToyPalette.DragonKind, index);
        var accent = ToyPalette.Accent(ToyPalette.DragonKind, index);
        var dark = Color.Lerp(main, Color.Black, 0.4f);
        var capColor = Color.Lerp(main, Color.Black, 0.18f);
        var rows = Rows.Value;
        var picture = new Picture(Width, Height, normalMap ? $"dragon shell normals {index}" : $"dragon shell {index}");
        var px = picture.Pixels;
        const float around = EggSurface.ScalesAround;
        const float up = EggSurface.ScaleRows;

        for (var y = 0; y < Height; y++)
        {
            var v = rows.V[y];
            var girth = rows.Girth[y];
            // Cell shape on the egg: width against height, so scales are round where the egg is wide.
            var aspect = Width * girth / around / (rows.ArcAt(Math.Min(1f, v + (0.5f / up))) - rows.ArcAt(Math.Max(0f, v - (0.5f / up))));
            var cap = v < CapLow || v > CapHigh;
            for (var x = 0; x < Width; x++)
            {
                var u = (x + 0.5f) / Width;
                if (cap || y >= Height - PlainRows)
                {
                    var flat = y >= Height - PlainRows ? Color.White : capColor;
                    var trim = MathF.Abs(v - (v < 0.5f ? CapLow : CapHigh)) * Height - 2.5f;
                    Put(px, x, y, normalMap ? new Color(0.5f, 0.5f, 1f) : Over(flat, accent, Cover(trim)));
                    continue;
                }

                // The scale on top here: the highest row whose scale reaches this point.
                var rowF = v * up;
                var found = false;
                var a = 0f;
                var b = 0f;
                int row = 0, column = 0;
                for (var r = (int)MathF.Floor(rowF) + 1; r >= (int)MathF.Floor(rowF) - 1 && !found; r--)
                {
                    var shift = (r & 1) == 0 ? 0f : 0.5f;
                    var fu = (u * around) + shift;
                    var k = MathF.Floor(fu);
                    for (var j = -1; j <= 1; j++)
                    {
                        var da = (fu - (k + j) - 0.5f) * aspect;
                        var db = rowF - r - ScaleLift;
                        if ((da * da) + (db * db) < ScaleReach * ScaleReach)
                        {
                            found = true;
                            a = da;
                            b = db;
                            row = r;
                            column = Wrap((int)(k + j), (int)around);
                            break;
                        }
                    }
                }

                var q = MathF.Sqrt((a * a) + (b * b)) / ScaleReach;
                var fade = Math.Clamp(MathF.Min(v - CapLow, CapHigh - v) * 40f, 0f, 1f);
                if (normalMap)
                {
                    // A dome per scale: the surface leans away from the scale's middle, more towards its rim.
                    var dir = q > 1e-4f ? new Vector2(a, b) / (q * ScaleReach) : Vector2.Zero;
                    var slope = ScaleTilt * q * fade;
                    var n = found ? Vector3.Normalize(new Vector3(dir.X * slope, dir.Y * slope, 1f)) : Vector3.UnitZ;
                    Put(px, x, y, new Color((n.X * 0.5f) + 0.5f, (n.Y * 0.5f) + 0.5f, (n.Z * 0.5f) + 0.5f));
                    continue;
                }

                var tint = DragonTint(index, row, column, main, accent);
                var jitter = ((Mix((uint)(row * 131) + (uint)column) & 0xFF) / 255f - 0.5f) * 0.08f;
                tint = jitter > 0f ? Color.Lerp(tint, Color.White, jitter) : Color.Lerp(tint, Color.Black, -jitter);
                var light = Color.Lerp(tint, Color.White, 0.3f);
                // Light middle, darker rim, a thin dark edge where the scale overlaps the one below.
                var col = Color.Lerp(light, Color.Lerp(tint, dark, 0.35f), q * q);
                col = Over(col, dark, Math.Clamp((q - 0.9f) * 10f, 0f, 1f) * 0.8f);
                // A glint on the upper left of what shows of each scale makes them read as shiny.
                var glint = new Vector2(a + 0.2f, b + 0.05f).Length() - 0.12f;
                col = Over(col, Color.Lerp(light, Color.White, 0.75f), Cover(glint * 40f) * 0.7f);
                Put(px, x, y, found ? col : dark);
            }
        }

        picture.MarkChanged();
        return picture;
    }

    /// <summary>Which scales wear the accent colour: each dragon has its own arrangement.</summary>
    private static Color DragonTint(int index, int row, int column, Color main, Color accent)
    {
        // Columns in half cells, so offset rows line up diagonally; 36 half cells go once around.
        var half = (column * 2) + (row & 1);
        var on = (index % 6) switch
        {
            0 => (Mix((uint)(row * 977) + (uint)column) % 4) == 0, // spots
            1 => row % 3 == 1, // rings
            2 => Wrap(half + row, 6) < 2, // spiral stripes
            3 => Wrap(row - Math.Abs(Wrap(half, 6) - 3), 6) == 1, // zig-zag lines
            4 => Diamond(half, row), // diamonds
            _ => false,
        };
        if (index % 6 == 5)
        {
            // Fades from the dragon's colour at the bottom to its accent at the top.
            return Color.Lerp(main, accent, Math.Clamp((row - 2f) / 10f, 0f, 0.8f));
        }

        return on ? accent : main;
    }

    private static bool Diamond(int half, int row)
    {
        var dx = Math.Abs(Wrap(half, 12) - 6) / 2;
        var dy = Math.Abs(Wrap(row, 6) - 3);
        return dx + dy <= 1;
    }
}
