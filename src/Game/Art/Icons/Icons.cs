/*
 * Builds the button pictures by combining distance functions from Sdf and painting them in layers
 * through IconKit. Each property wraps a recipe in a Lazy, so the painting runs when Value is
 * first read and the finished Picture is kept. Many recipes start from RoundButton and put glyphs
 * on it; the others start from a clear Painter and use Sticker for shadow, outline and fill. Later
 * calls paint over earlier ones, so the order within a recipe is part of the picture. Static
 * initialisers run from top to bottom, so All has to stay below the properties it lists, or it
 * would hold nulls.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Game.IconKit;

namespace Eggbloom.Game;

/// <summary>
/// The button icons: big, bold pictures that need no words, each 192 × 192 with a white outline and
/// a soft shadow. Painted on first use and kept.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The palette serves twice in a recipe: as the face of the round button and as the colour from
    /// which Glyph shades its under-shadow. Pass the same colour to both, or the shadow will not
    /// match the button.
    /// </summary>
    public static readonly Color Green = Color.FromHex(0x4CD964);
    public static readonly Color Orange = Color.FromHex(0xFF9F1C);
    public static readonly Color Red = Color.FromHex(0xFF4D5E);
    public static readonly Color Blue = Color.FromHex(0x3FA9F5);
    public static readonly Color Purple = Color.FromHex(0x9B6BFF);
    public static readonly Color Pink = Color.FromHex(0xFF6FB5);
    public static readonly Color Yellow = Color.FromHex(0xFFD23F);
    public static readonly Color Teal = Color.FromHex(0x2ECBB8);
    public static readonly Color Grey = Color.FromHex(0xB8B4C8);

    /// <summary>
    /// The middle of the canvas, (96, 96). Points are written either as offsets from it or as plain
    /// canvas pixels, and y grows downward: C + V(28, -30) is (124, 66), up and to the right.
    /// </summary>
    private static readonly Vector2 C = IconKit.Center;

    /// <summary>
    /// The triangle is placed by the average of its corners, (98, 96), and not by its bounding box,
    /// whose middle is x = 109; that way its weight sits in the middle of the disc.
    /// </summary>
    public static Lazy<Picture> Play { get; } = new(() => RoundButton("Icon Play", Green)
        .Glyph(Sdf.RoundPolygon(8f, V(76, 54), V(76, 138), V(142, 96)), Green).Done());

    /// <summary>
    /// The speaker moves 14 pixels left to make room for the waves. Both arcs share the centre
    /// (100, 96) and run from -50 to 50 degrees, which opens them to the right; the outer one ends
    /// at x = 100 + 46 + 5.5 = 151.5, inside the disc.
    /// </summary>
    public static Lazy<Picture> SoundOn { get; } = new(() => RoundButton("Icon Sound On", Blue)
        .Glyph(Speaker(V(-14, 0)), Blue)
        .Glyph(Sdf.Arc(C + V(4, 0), 26f, -50f, 50f, 11f), Blue)
        .Glyph(Sdf.Arc(C + V(4, 0), 46f, -50f, 50f, 11f), Blue).Done());

    /// <summary>
    /// Red replaces only the white of the cross; its under-shadow is still shaded from the Grey
    /// button. The speaker ends at x = 88 and the cross begins at 132 - 16 - 5.5 = 110.5, so the
    /// two stay apart.
    /// </summary>
    public static Lazy<Picture> SoundOff { get; } = new(() => RoundButton("Icon Sound Off", Grey)
        .Glyph(Speaker(V(-18, 0)), Grey)
        .Glyph(Cross(C + V(36, 0), 16f, 11f), Grey, Red).Done());

    /// <summary>
    /// The teeth swing the rim 8 pixels either side of 44, so it runs between radius 36 and 52. The
    /// hole is left unpainted and shows the button through it.
    /// </summary>
    public static Lazy<Picture> Settings { get; } = new(() => RoundButton("Icon Settings", Purple)
        .Glyph(Sdf.Gear(C, 44f, 8, 16f, 17f), Purple).Done());

    public static Lazy<Picture> Share { get; } = new(() =>
    {
        // The left dot is the hub, and both bars start from it. Bars and dots are joined before
        // painting because the glyph's under-shadow is translucent: drawn one by one, the shadows
        // would darken where they overlap and fall on parts already painted.
        var a = C + V(-30, 0);
        var b = C + V(28, -30);
        var d = C + V(28, 30);
        return RoundButton("Icon Share", Teal)
            .Glyph(Sdf.Union(Sdf.Segment(a, b, 10f), Sdf.Segment(a, d, 10f),
                Sdf.Circle(a, 17f), Sdf.Circle(b, 17f), Sdf.Circle(d, 17f)), Teal).Done();
    });

    /// <summary>
    /// The tick is painted with Shape in the button's own colour, without an under-shadow, so it
    /// looks cut out of the white shield. Both use the same centre and need to move together.
    /// </summary>
    public static Lazy<Picture> Privacy { get; } = new(() => RoundButton("Icon Privacy", Blue)
        .Glyph(Shield(C + V(0, 2), 1f), Blue)
        .Shape(Tick(C + V(0, 2), 0.55f, 10f), Blue).Done());

    /// <summary>
    /// A five-pointed star reaches 52 pixels up but only about 42 down (52 × cos 36°), so it is set
    /// 3 pixels low to look centred.
    /// </summary>
    public static Lazy<Picture> Rate { get; } = new(() => RoundButton("Icon Rate", Orange)
        .Glyph(Sdf.Star(C + V(0, 3), 52f, 23f, 5f), Orange, Yellow).Done());

    public static Lazy<Picture> Home { get; } = new(() =>
    {
        // The walls span y = 87 to 145 and so begin above the roof's base at y = 96; the overlap
        // keeps the union free of a gap. The door goes on afterwards in nearly the button's
        // colour, so it reads as an opening.
        var roof = Sdf.RoundPolygon(5f, V(96, 46), V(148, 96), V(44, 96));
        var house = Sdf.Union(roof, Sdf.RoundRect(C + V(0, 20), V(76, 58), 6f));
        return RoundButton("Icon Home", Orange)
            .Glyph(house, Orange)
            .Shape(Sdf.RoundRect(C + V(0, 34), V(22, 32), 6f), Shade(Orange, 0.05f)).Done();
    });

    public static Lazy<Picture> Back { get; } = new(() => RoundButton("Icon Back", Blue)
        .Glyph(Arrow(-1f), Blue).Done());

    public static Lazy<Picture> Next { get; } = new(() => RoundButton("Icon Next", Orange)
        .Glyph(Arrow(1f), Orange).Done());

    /// <summary>
    /// Each stroke end lies 30 pixels from the centre on both axes and its round cap adds 10, so
    /// the cross covers 40 pixels each way.
    /// </summary>
    public static Lazy<Picture> Close { get; } = new(() => RoundButton("Icon Close", Red)
        .Glyph(Cross(C, 30f, 20f), Red).Done());

    /// <summary>
    /// The tick's corner offsets are uneven, from -24 to 26 in y, and the shift of (2, 2) places it
    /// by eye; it covers x = 64 to 132 before the stroke width is added.
    /// </summary>
    public static Lazy<Picture> Ok { get; } = new(() => RoundButton("Icon Ok", Green)
        .Glyph(Tick(C + V(2, 2), 1f, 20f), Green).Done());

    public static Lazy<Picture> TickBoxEmpty { get; } = new(() => TickBox("Icon Tick Box", false));

    public static Lazy<Picture> TickBoxTicked { get; } = new(() => TickBox("Icon Tick Box Ticked", true));

    /// <summary>A white star with a soft outline, tinted by the rating prompt (unlit or lit).</summary>
    public static Lazy<Picture> Star { get; } = new(() =>
    {
        // There is no button here, just a star on a clear canvas. The white star is smaller and
        // sits 2 pixels lower than the coloured one, so the rim that stays visible is 16 pixels at
        // the top point and about 9 at the bottom points.
        var p = Painter.New(Size, Size, "Icon Star", Color.Clear);
        var star = Sdf.Star(C + V(0, 6), 84f, 38f, 8f);
        p.Sticker(star, Color.FromHex(0xC8C2D6));
        p.Shape(Sdf.Star(C + V(0, 8), 70f, 31f, 6f), Color.White);
        return p.Done();
    });

    public static Lazy<Picture> Heart { get; } = new(() =>
    {
        var p = Painter.New(Size, Size, "Icon Heart", Color.Clear);
        // The two circles have radius 36 but sit only 28 from the centre line, so they overlap by
        // 8 pixels on each side and leave no slit. The polygon takes over near their widest part
        // and narrows to the tip. As one union, the heart gets a single outline with no lines
        // inside.
        var heart = Sdf.Union(
            Sdf.Circle(C + V(-28, -16), 36f),
            Sdf.Circle(C + V(28, -16), 36f),
            Sdf.RoundPolygon(6f, V(34, 96), V(158, 96), V(96, 160)));
        p.Sticker(heart, Pink);
        // The small highlight sits on the left lobe only and is clipped to the heart by Gloss.
        p.Gloss(heart, C + V(-30, -34), V(16, 12), 0.5f);
        return p.Done();
    });

    /// <summary>
    /// The shaft ends at y = 106, below the arrowhead's base at y = 100, so the two merge. The
    /// head's tip is at y = 136 and the tray's top edge at 146 - 6 = 140, which leaves 4 pixels
    /// between them; moving either by more closes the gap.
    /// </summary>
    public static Lazy<Picture> Download { get; } = new(() => RoundButton("Icon Download", Green)
        .Glyph(Sdf.Union(
            Sdf.Segment(C + V(0, -44), C + V(0, 10), 20f),
            Sdf.RoundPolygon(5f, C + V(-34, 4), C + V(34, 4), C + V(0, 40)),
            Sdf.Segment(C + V(-40, 50), C + V(40, 50), 12f)), Green).Done());

    public static Lazy<Picture> WatchVideo { get; } = new(() =>
    {
        var p = Painter.New(Size, Size, "Icon Watch Video", Color.Clear);
        // The frame and the blue screen share a centre, and their sizes differ by 22 pixels each
        // way, which gives a bezel 11 pixels wide all round.
        var screen = Sdf.RoundRect(C + V(-10, -10), V(140, 104), 18f);
        p.Sticker(screen, Color.FromHex(0x3B3F8C));
        p.Shape(Sdf.RoundRect(C + V(-10, -10), V(118, 82), 10f), Blue);
        p.Gloss(screen, C + V(-10, -50), V(80, 26), 0.25f);
        // Painted after the gloss so that the triangle stays plain white.
        p.Shape(Sdf.RoundPolygon(4f, V(72, 62), V(72, 110), V(112, 86)), Color.White);
        // A gift in the corner: the reward for watching.
        var gift = Sdf.RoundRect(C + V(46, 44), V(54, 46), 8f);
        // The gift overlaps the lower right corner of the screen, and its own white outline, 6
        // pixels instead of the usual 8, keeps the two apart.
        p.Sticker(gift, Pink, 6f);
        p.Shape(Sdf.RoundRect(C + V(46, 44), V(12, 46), 2f), Yellow);
        p.Shape(Sdf.RoundRect(C + V(46, 32), V(58, 12), 4f), Yellow);
        // The bow's loops mirror each other about x = 142. Turning them by -30 and 30 degrees
        // lifts the inner ends until they meet above the lid and lets the outer ends droop.
        p.Shape(Sdf.Ellipse(C + V(37, 20), V(11, 7), -30f), Yellow);
        p.Shape(Sdf.Ellipse(C + V(55, 20), V(11, 7), 30f), Yellow);
        return p.Done();
    });

    public static Lazy<Picture> Lock { get; } = new(() =>
    {
        var p = Painter.New(Size, Size, "Icon Lock", Color.Clear);
        // With y down, 270 degrees points up, so 180 to 360 sweeps over the top. The arc ends at
        // (66, 80) and (126, 80), just where the two legs start.
        var shackle = Sdf.Arc(C + V(0, -16), 30f, 180f, 360f, 16f);
        var shackleLegs = Sdf.Union(shackle, Sdf.Segment(C + V(-30, -16), C + V(-30, 10), 16f), Sdf.Segment(C + V(30, -16), C + V(30, 10), 16f));
        var body = Sdf.RoundRect(C + V(0, 30), V(104, 80), 18f);
        // The sticker is painted from shackle and body together, so one white outline runs round
        // the whole lock. The next two shapes then colour the parts, and Grey is merely the base
        // beneath them.
        p.Sticker(Sdf.Union(shackleLegs, body), Grey);
        p.Shape(shackleLegs, Color.FromHex(0xC9C6D6));
        // The body has to come after the shackle: its top edge is y = 86 while the legs run on to
        // y = 106, and it hides their ends.
        p.Shape(body, Yellow);
        p.Gloss(body, C + V(0, 6), V(52, 20), 0.4f);
        p.Shape(Sdf.Union(Sdf.Circle(C + V(0, 24), 11f), Sdf.Segment(C + V(0, 24), C + V(0, 46), 9f)), Shade(Orange, 0.3f));
        return p.Done();
    });

    public static Lazy<Picture> MysteryEgg { get; } = new(() =>
    {
        var p = Painter.New(Size, Size, "Icon Mystery Egg", Color.Clear);
        var egg = Sdf.Egg(C + V(0, 4), 124f, 160f);
        p.Sticker(egg, Color.FromHex(0xB98CFF));
        // Each band is a segment running past both sides of the egg and cut to its outline by
        // Intersect, so the bands end exactly at the shell. A wider egg would still be covered as
        // long as it stays between x = 10 and 182.
        p.Shape(Sdf.Intersect(egg, Sdf.Segment(V(10, 118), V(182, 98), 20f)), Pink);
        p.Shape(Sdf.Intersect(egg, Sdf.Segment(V(10, 64), V(182, 80), 12f)), Yellow);
        p.Gloss(egg, C + V(-26, -40), V(18, 30), 0.45f);
        // The hook starts at the left, goes over the top and stops at 405 degrees, which is 45
        // degrees plus a full turn, because Arc needs an end angle above its start. That end is
        // about (110, 96), where the first segment picks the stroke up and leads it back to the
        // middle.
        var question = Sdf.Union(
            Sdf.Arc(C + V(0, -14), 20f, 180f, 405f, 14f),
            Sdf.Segment(C + V(14, 0), C + V(0, 14), 14f),
            Sdf.Segment(C + V(0, 14), C + V(0, 22), 14f),
            Sdf.Circle(C + V(0, 46), 9f));
        // The grown copy goes first and leaves a dark 5 pixel border, which keeps the white
        // question mark readable over the bands and the gloss.
        p.Shape(Sdf.Grow(question, 5f), Shade(Purple, 0.35f));
        p.Shape(question, Color.White);
        return p.Done();
    });

    /// <summary>Every icon, for tests and previews.</summary>
    public static IReadOnlyList<Lazy<Picture>> All { get; } =
    [
        Play, SoundOn, SoundOff, Settings, Share, Privacy, Rate, Home, Back, Next, Close, Ok,
        TickBoxEmpty, TickBoxTicked, Star, Heart, Download, WatchVideo, Lock, MysteryEgg,
    ];

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The speaker is drawn around C and then moved, so shift is a distance from the icon's centre,
    /// unlike the c of Cross, Tick and Shield, which is a position. The box and the cone overlap
    /// between x = 80 and 89 and have the same height there, so they join smoothly.
    /// </summary>
    private static Func<Vector2, float> Speaker(Vector2 shift) => Sdf.Offset(Sdf.Union(
        Sdf.RoundRect(C + V(-22, 0), V(30, 40), 6f),
        Sdf.RoundPolygon(4f, V(80, 76), V(106, 50), V(106, 142), V(80, 116))), shift);

    /// <summary>
    /// The arm is measured along each axis, not along the stroke: an arm of 30 gives a diagonal
    /// about 85 pixels long before its caps.
    /// </summary>
    private static Func<Vector2, float> Cross(Vector2 c, float arm, float width) => Sdf.Union(
        Sdf.Segment(c + V(-arm, -arm), c + V(arm, arm), width),
        Sdf.Segment(c + V(-arm, arm), c + V(arm, -arm), width));

    /// <summary>
    /// Scale changes the corner offsets but not the stroke width, so a caller that resizes the tick
    /// has to choose a matching width as well.
    /// </summary>
    private static Func<Vector2, float> Tick(Vector2 c, float scale, float width) =>
        Sdf.Polyline(width, c + V(-34, 2) * scale, c + V(-10, 26) * scale, c + V(34, -24) * scale);

    /// <summary>
    /// The corners run clockwise from the top middle. The rounding stays 8 pixels at every scale,
    /// so a small shield looks rounder than a large one.
    /// </summary>
    private static Func<Vector2, float> Shield(Vector2 c, float scale) => Sdf.RoundPolygon(8f,
        c + V(0, -52) * scale, c + V(44, -36) * scale, c + V(40, 10) * scale, c + V(0, 54) * scale,
        c + V(-40, 10) * scale, c + V(-44, -36) * scale);

    /// <summary>
    /// Direction is 1 for right or -1 for left and mirrors the x offsets only. For 1 the tip is at
    /// x = 138, the head's base at 94 and the shaft runs from 48 to 100, overlapping the head by 6.
    /// Other values would move the parts without resizing the shaft. Mirroring also reverses the
    /// winding of the head, which Polygon accepts.
    /// </summary>
    private static Func<Vector2, float> Arrow(float direction)
    {
        var tip = C + V(42 * direction, 0);
        var head = Sdf.RoundPolygon(6f, tip, C + V(-2 * direction, -42), C + V(-2 * direction, 42));
        return Sdf.Union(head, Sdf.RoundRect(C + V(-22 * direction, 0), V(52, 30), 8f));
    }

    /// <summary>
    /// Both states share this box, so swapping one picture for the other moves nothing but the
    /// tick.
    /// </summary>
    private static Picture TickBox(string name, bool ticked)
    {
        var p = Painter.New(Size, Size, name, Color.Clear);
        var box = Sdf.RoundRect(C, V(128, 128), 28f);
        p.Sticker(box, Color.FromHex(0xD8D4E8));
        // The white face sits 3 pixels low inside the coloured box, which leaves a rim of 13
        // pixels above, 10 at the sides and 7 below.
        p.Shape(Sdf.RoundRect(C + V(0, 3), V(108, 108), 20f), Color.White);
        if (ticked)
        {
            // At this scale the tick's right end reaches x = 102 + 49.3 + 12, about 163, just past
            // the box edge at 160. It therefore gets its own shadow and a white border, painted in
            // that order before the green.
            var tick = Tick(C + V(6, -6), 1.45f, 24f);
            p.DropShadow(tick);
            p.Shape(Sdf.Grow(tick, 6f), Color.White);
            p.Shape(tick, Green);
        }

        return p.Done();
    }
}
