using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The application icon: a sky-blue egg cracked open at the top, with the little green dragon
/// peeking out over the jagged rim and holding on to it. Drawn from distance functions in a
/// 256-unit square, so every size is painted sharp rather than scaled; the smallest sizes drop the
/// fine details and get bolder eyes and a thicker outline so the picture still reads at 16 pixels.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop's icon theme looks for (square, in pixels).</summary>
    public static readonly int[] ThemeSizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes given to the window, small enough to paint at start-up.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64];

    public const int MinSize = 8;
    public const int MaxSize = 1024;

    private const float Units = 256f;
    private const float LayoutScale = 0.95f;

    // The outline keeps at least a pixel at the small sizes, so the drawing shrinks to make room.
    private const float SmallLayoutScale = 0.8f;
    private static readonly Vector2 LayoutShift = new(0f, -3f);

    // Below this many pixels the fine details would only blur into mud.
    private const int SmallSize = 32;

    private const float Outline = 7f;
    private const float SmallOutlinePixels = 1.1f;

    private static readonly Vector2 ShadowOffset = new(0f, 6f);
    private const float ShadowBlur = 9f;
    private static readonly Color ShadowColor = new(0.1f, 0.05f, 0.2f, 1f);

    private static readonly Color Shell = Color.FromHex(0x6FD6FF);
    private static readonly Color ShellSpot = Color.FromHex(0xFFE15A);
    private static readonly Color ShellDot = Color.FromHex(0xFF7AA8);
    private static readonly Color Dragon = ToyPalette.Main(ToyPalette.DragonKind, 0);
    private static readonly Color Horn = ToyPalette.Accent(ToyPalette.DragonKind, 0);

    private static readonly Vector2 EggCenter = new(128f, 146f);
    private const float EggWidth = 180f;
    private const float EggHeight = 192f;

    private static readonly Vector2 HeadCenter = new(128f, 92f);
    private const float HeadRadius = 60f;

    /// <summary>Paints the icon as a square picture of <paramref name="size"/> pixels on a clear background.</summary>
    public static Picture Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaxSize);
        var scale = size / Units;
        var small = size <= SmallSize;
        var p = Painter.New(size, size, $"AppIcon {size}", Color.Clear);

        // Everything below is laid out in design units; U maps a shape to this picture's pixels, a
        // little smaller than the square so the outline and shadow keep clear of the edges.
        var centre = new Vector2(Units * 0.5f);
        var fit = small ? SmallLayoutScale : LayoutScale;
        Func<Vector2, float> U(Func<Vector2, float> f) => q => f(centre + ((q / scale) - centre - LayoutShift) / fit) * scale * fit;

        var egg = Sdf.Egg(EggCenter, EggWidth, EggHeight);
        var front = Sdf.Intersect(egg, Sdf.Polygon(Zigzag(148f, 12f, 7)));
        var back = Sdf.Intersect(egg, Sdf.Polygon(Zigzag(124f, 9f, 6)));
        var head = Sdf.Circle(HeadCenter, HeadRadius);
        var horns = Sdf.Union(
            Sdf.RoundPolygon(3f, new Vector2(84f, 62f), new Vector2(110f, 46f), new Vector2(82f, 12f)),
            Sdf.RoundPolygon(3f, new Vector2(172f, 62f), new Vector2(146f, 46f), new Vector2(174f, 12f)));
        var hands = Sdf.Union(
            Sdf.Ellipse(new Vector2(68f, 146f), new Vector2(20f, 15f), -15f),
            Sdf.Ellipse(new Vector2(188f, 146f), new Vector2(20f, 15f), 15f));
        var silhouette = Sdf.Union(back, front, head, horns, hands);

        // The sticker look of the game's icons: soft shadow, white outline, then the parts.
        var outline = MathF.Max(Outline, SmallOutlinePixels / (scale * fit));
        // The crack's polygons are the costly part: sample them once per pixel.
        var px = scale * fit;
        var frontPx = Bake(U(front), size);
        var backPx = Bake(U(back), size);
        var silhouettePx = Bake(U(silhouette), size);
        var shadow = Sdf.Offset(Sdf.Grow(silhouettePx, (outline + 1f) * px), ShadowOffset * px);
        p.Soft(shadow, ShadowColor.WithAlpha(small ? 0.45f : 0.3f), MathF.Max(1f, ShadowBlur * scale * fit));
        p.Shape(Sdf.Grow(silhouettePx, outline * px), Color.White);

        // The inside of the shell, seen past the dragon.
        p.Shape(backPx, IconKit.Shade(Shell, 0.45f));

        p.Shape(U(horns), Horn);
        p.Shape(U(head), Dragon);
        if (!small)
        {
            p.Shape(U(Sdf.Intersect(horns, Sdf.Offset(horns, new Vector2(5f, 6f)))), IconKit.Tint(Horn, 0.45f));
            p.Shape(U(Sdf.Intersect(head, Sdf.Ellipse(HeadCenter + new Vector2(-16f, -38f), new Vector2(28f, 12f)))), Color.White.WithAlpha(0.3f));
        }

        PaintFace(p, U, small);

        p.Shape(frontPx, Shell);
        if (!small)
        {
            // Spots on the shell, and a darker belly so the egg looks round.
            var spots = Sdf.Union(
                Sdf.Circle(new Vector2(88f, 188f), 15f),
                Sdf.Circle(new Vector2(150f, 218f), 12f),
                Sdf.Circle(new Vector2(178f, 172f), 10f));
            var dots = Sdf.Union(
                Sdf.Circle(new Vector2(126f, 176f), 7f),
                Sdf.Circle(new Vector2(106f, 228f), 6f),
                Sdf.Circle(new Vector2(196f, 204f), 5f));
            p.Shape(Sdf.Intersect(frontPx, U(spots)), ShellSpot);
            p.Shape(Sdf.Intersect(frontPx, U(dots)), ShellDot);
            p.Shape(Sdf.Intersect(frontPx, U(Sdf.Subtract(egg, Sdf.Offset(egg, new Vector2(-10f, -14f))))), IconKit.Shade(Shell, 0.2f).WithAlpha(0.7f));
            p.Shape(Sdf.Intersect(frontPx, U(Sdf.Ellipse(new Vector2(86f, 166f), new Vector2(22f, 13f), -20f))), Color.White.WithAlpha(0.4f));
        }
        else
        {
            p.Shape(Sdf.Intersect(frontPx, U(Sdf.Circle(new Vector2(92f, 196f), 22f))), ShellSpot);
        }

        // Little hands holding on to the rim.
        p.Shape(U(hands), Dragon);
        if (!small)
        {
            for (var s = -1f; s <= 1f; s += 2f)
            {
                for (var k = -1; k <= 1; k++)
                {
                    var claw = new Vector2(128f + s * 60f + k * 9f, 136f);
                    p.Shape(U(Sdf.Circle(claw, 3.4f)), ToyLook.Cream);
                }
            }
        }

        return p.Done();
    }

    private static void PaintFace(Painter p, Func<Func<Vector2, float>, Func<Vector2, float>> u, bool small)
    {
        var h = HeadCenter;
        var snout = h + new Vector2(0f, 28f);
        p.Shape(u(Sdf.Ellipse(snout, new Vector2(30f, 17f))), IconKit.Tint(Dragon, 0.35f));
        for (var s = -1f; s <= 1f; s += 2f)
        {
            var eye = h + new Vector2(s * 25f, -2f);
            if (small)
            {
                // At a few pixels only big dark eyes, set wide apart, still read as a face.
                p.Shape(u(Sdf.Ellipse(eye + new Vector2(s * 6f, 0f), new Vector2(12f, 18f))), ToyLook.Dark);
                continue;
            }

            p.Shape(u(Sdf.Ellipse(h + new Vector2(s * 40f, 18f), new Vector2(10f, 6.5f))), ToyLook.Blush.WithAlpha(0.85f));
            p.Shape(u(Sdf.Ellipse(eye, new Vector2(12f, 14f))), ToyLook.Dark);
            p.Shape(u(Sdf.Circle(eye + new Vector2(4f, -5f), 5f)), Color.White);
            p.Shape(u(Sdf.Circle(eye + new Vector2(-4f, 5.5f), 2.2f)), Color.White);
            p.Shape(u(Sdf.Ellipse(snout + new Vector2(s * 10f, -4f), new Vector2(3.4f, 2.4f))), IconKit.Shade(Dragon, 0.5f));
        }

        if (!small)
        {
            p.Shape(u(Sdf.Arc(snout + new Vector2(0f, 2f), 9f, 30f, 150f, 3.6f)), ToyLook.Dark);
        }
    }

    /// <summary>
    /// Samples a distance field once at every pixel centre; elsewhere it reads the nearest centre plus
    /// the distance to it (an upper bound, enough for the soft shadow's offset samples).
    /// </summary>
    private static Func<Vector2, float> Bake(Func<Vector2, float> shape, int size)
    {
        var field = new float[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                field[(y * size) + x] = shape(new Vector2(x + 0.5f, y + 0.5f));
            }
        }

        return q =>
        {
            var x = Math.Clamp((int)MathF.Floor(q.X), 0, size - 1);
            var y = Math.Clamp((int)MathF.Floor(q.Y), 0, size - 1);
            return field[(y * size) + x] + Vector2.Distance(q, new Vector2(x + 0.5f, y + 0.5f));
        };
    }

    /// <summary>
    /// The region below a jagged crack across the egg: <paramref name="teeth"/> points between the
    /// egg's sides, alternating <paramref name="depth"/> above and below <paramref name="y"/>.
    /// </summary>
    private static Vector2[] Zigzag(float y, float depth, int teeth)
    {
        var points = new List<Vector2>();
        const float left = 20f;
        const float right = 236f;
        var steps = teeth * 2;
        for (var i = 0; i <= steps; i++)
        {
            var x = left + (right - left) * i / steps;
            points.Add(new Vector2(x, y + (i % 2 == 0 ? depth : -depth)));
        }

        points.Add(new Vector2(right, Units + 10f));
        points.Add(new Vector2(left, Units + 10f));
        return [.. points];
    }
}
