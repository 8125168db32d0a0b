/*
 * Draws the coloring book's pictures from distance shapes on a painter, with later layers covering
 * earlier ones, and finishes each with Done. Nothing is painted until a Lazy's Value is first
 * read; after that the same picture is returned. The palette colours also feed the paint blobs,
 * the background dots and the crayons, so changing an entry or its position changes those too.
 * Points have y growing downwards, and the button glyphs are laid out round C or in absolute
 * button pixels.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Game.IconKit;

namespace Eggbloom.Game;

/// <summary>The coloring book's buttons: paint blobs for the palette, brush, eraser, start over, keep, and the panels' backgrounds.</summary>
public static class ColoringIcons
{
    private static readonly Vector2 C = Center;

    /// <summary>The palette colours: entry 0 is the white of a blank region, bright paint colours follow.</summary>
    public static readonly Color[] Palette =
    [
        Color.White,
        Color.FromHex(0xFF3B3B), // red
        Color.FromHex(0xFF8A1F), // orange
        Color.FromHex(0xFFD83A), // yellow
        Color.FromHex(0x9BE03C), // lime
        Color.FromHex(0x2EBD59), // green
        Color.FromHex(0x22C7C0), // teal
        Color.FromHex(0x5CC2FF), // sky
        Color.FromHex(0x2F6BFF), // blue
        Color.FromHex(0x8E5BFF), // purple
        Color.FromHex(0xFF5FB0), // pink
        Color.FromHex(0xFFB3D1), // light pink
        Color.FromHex(0xFFC690), // peach
        Color.FromHex(0xA8693A), // brown
        Color.FromHex(0x9AA0B5), // grey
    ];

    /// <summary>
    /// The Select runs while the class initialises, so Palette has to be declared above this field;
    /// the painting inside each Lazy waits until PaintBlob asks for it. Blob and palette indexes
    /// are the same.
    /// </summary>
    private static readonly Lazy<Picture>[] Blobs = [.. Palette.Select((c, i) => new Lazy<Picture>(() => Blob(c, i)))];

    /// <summary>The palette button of palette index <paramref name="index"/>: a glossy drop of that paint.</summary>
    public static Picture PaintBlob(int index) => Blobs[index].Value;

    /// <summary>
    /// Handle, ferrule and tip are joined before drawing, so Glyph gets one silhouette; the smaller
    /// red ellipse then covers the inside of the tip.
    /// </summary>
    public static Lazy<Picture> Brush { get; } = new(() =>
    {
        var p = RoundButton("Icon Brush", Icons.Purple);
        var handle = Sdf.Segment(new Vector2(128, 52), new Vector2(92, 100), 16f);
        var ferrule = Sdf.Segment(new Vector2(92, 100), new Vector2(82, 114), 24f);
        var tip = Sdf.Ellipse(new Vector2(70, 134), new Vector2(20, 30), 35f);
        p.Glyph(Sdf.Union(handle, ferrule, tip), Icons.Purple);
        p.Shape(Sdf.Ellipse(new Vector2(70, 138), new Vector2(14, 21), 35f), Icons.Red);
        return p.Done();
    });

    public static Lazy<Picture> Eraser { get; } = new(() =>
    {
        var p = RoundButton("Icon Eraser", Icons.Teal);
        var block = Sdf.RoundRect(C, new Vector2(104, 54), 12f);
        Func<Vector2, float> turned = q => block(Rotate(q, C, -35f));
        p.Glyph(turned, Icons.Teal);
        Func<Vector2, float> end = q => Sdf.RoundRect(C + new Vector2(30, 0), new Vector2(40, 40), 8f)(Rotate(q, C, -35f));
        p.Shape(end, Color.FromHex(0xFF8FB8));
        return p.Done();
    });

    public static Lazy<Picture> StartOver { get; } = new(() =>
    {
        var p = RoundButton("Icon Start Over", Icons.Orange);
        var arc = Sdf.Arc(C, 40f, -60f, 220f, 18f);
        var head = Sdf.RoundPolygon(3f, C + new Vector2(20, -64), C + new Vector2(46, -22), C + new Vector2(2, -26));
        p.Glyph(Sdf.Union(arc, head), Icons.Orange);
        return p.Done();
    });

    public static Lazy<Picture> Keep { get; } = new(() =>
    {
        var p = RoundButton("Icon Keep", Icons.Blue);
        var body = Sdf.RoundRect(C + new Vector2(0, 6), new Vector2(112, 78), 14f);
        var top = Sdf.RoundRect(C + new Vector2(-14, -38), new Vector2(44, 22), 6f);
        p.Glyph(Sdf.Union(body, top), Icons.Blue);
        // The blue disc of radius 26 under a white one of 14 leaves a ring 12 wide.
        p.Shape(Sdf.Circle(C + new Vector2(0, 8), 26f), Icons.Blue);
        p.Shape(Sdf.Circle(C + new Vector2(0, 8), 14f), Color.White);
        p.Shape(Sdf.Circle(C + new Vector2(36, -16), 7f), Icons.Yellow);
        return p.Done();
    });

    /// <summary>The selection panel's backdrop: soft paper with crayon dots.</summary>
    public static Lazy<Picture> SelectionBackground { get; } = new(() =>
    {
        var p = Painter.New(320, 180, "Coloring Selection Background");
        p.VerticalGradient(Color.FromHex(0xFFF4C9), Color.FromHex(0xFFD9EA));
        // The fixed seed gives the same dots on each run. Every dot draws x, y and radius in that
        // order, so an extra draw would shift all later dots.
        var rng = new SeededRandom(11);
        for (var i = 0; i < 30; i++)
        {
            // Cycles through entries 1 to 14 and leaves out white: i = 13 gives 14 and i = 14
            // gives 1 again.
            var c = Palette[1 + i % (Palette.Length - 1)].WithAlpha(0.28f);
            p.Circle(new Vector2(rng.Range(0f, 320f), rng.Range(0f, 180f)), rng.Range(2f, 5f), c);
        }

        return p.Done();
    });

    /// <summary>A row of crayons over the picture buttons, tips up, in the palette's colours.</summary>
    public static Lazy<Picture> Crayons { get; } = new(() =>
    {
        const int count = 9;
        var p = Painter.New(560, 210, "Coloring Crayons", Color.Clear);
        for (var i = 0; i < count; i++)
        {
            // Spreads nine crayons over entries 1 to 14 by whole-number division, giving 1, 2, 4,
            // 5, 7, 9, 10, 12 and 14.
            var c = Palette[1 + i * (Palette.Length - 2) / (count - 1)];
            var x = 48f + i * 58f;
            // Added to y, so it lowers a crayon: 0 for the middle one and 36 for the outermost,
            // which makes an arch.
            var lift = MathF.Abs(i - (count - 1) * 0.5f) * 9f;
            var body = Sdf.RoundRect(new Vector2(x, 112 + lift), new Vector2(40, 96), 8f);
            var tip = Sdf.RoundPolygon(3f, new Vector2(x - 19, 66 + lift), new Vector2(x + 19, 66 + lift), new Vector2(x, 22 + lift));
            var crayon = Sdf.Union(body, tip);
            p.Sticker(crayon, c, 5f);
            p.Shape(Sdf.RoundRect(new Vector2(x, 96 + lift), new Vector2(40, 14), 2f), Shade(c, 0.25f));
            p.Shape(Sdf.RoundRect(new Vector2(x, 132 + lift), new Vector2(40, 14), 2f), Shade(c, 0.25f));
            p.Shape(Sdf.Intersect(tip, Sdf.Circle(new Vector2(x, 22 + lift), 16f)), Shade(c, 0.35f));
            p.Gloss(body, new Vector2(x - 10, 110 + lift), new Vector2(8, 40), 0.35f);
        }

        // The box they stand in.
        var box = Sdf.RoundRect(new Vector2(280, 170), new Vector2(540, 64), 22f);
        // Painted after the crayons to hide their lower ends, which lie at y 160 to 196 while the
        // box covers 138 to 202.
        p.Sticker(box, Icons.Purple, 6f);
        p.Gloss(box, new Vector2(280, 150), new Vector2(240, 14), 0.3f);
        return p.Done();
    });

    /// <summary>A white card with a soft shadow, behind each picture button.</summary>
    public static Lazy<Picture> Card { get; } = new(() =>
    {
        var p = Painter.New(256, 200, "Coloring Card", Color.Clear);
        var card = Sdf.RoundRect(new Vector2(128, 98), new Vector2(236, 180), 22f);
        p.DropShadow(card, 0.25f);
        p.Shape(card, Color.White);
        return p.Done();
    });

    private static Picture Blob(Color color, int index)
    {
        var p = Painter.New(Size, Size, $"Paint {index}", Color.Clear);
        var drop = Sdf.Union(Sdf.Circle(C + new Vector2(0, 6), 66f), Sdf.Circle(C + new Vector2(-46, -40), 20f), Sdf.Circle(C + new Vector2(52, -30), 16f), Sdf.Circle(C + new Vector2(40, 58), 18f));
        // The darker drop forms a rim for the paint disc above it, which is smaller and sits 4
        // higher: about 2 of it shows at the top and 10 at the bottom.
        p.Sticker(drop, Shade(color, 0.2f));
        p.Shape(Sdf.Circle(C + new Vector2(0, 2), 60f), color);
        p.Gloss(drop, C + new Vector2(-18, -30), new Vector2(30, 18), 0.45f);
        return p.Done();
    }

    /// <summary>
    /// Positive degrees turn a point clockwise, as y grows downwards. The eraser turns the sample
    /// point, which turns the shape the other way: -35 tilts it 35 degrees clockwise.
    /// </summary>
    private static Vector2 Rotate(Vector2 q, Vector2 about, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = q - about;
        return about + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }
}
