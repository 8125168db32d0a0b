/*
 * Holds the coloring book's pictures as code, each a function that adds region shapes and ink
 * marks to a new ColoringSketch. A picture's number is its place in the sketch table, and Get
 * turns that number into finished art through a lazy slot that builds once. WarmUp runs All on a
 * worker thread, and All fills the same slots, so a Get that arrives early shares that work
 * instead of repeating it. The picture functions share small helpers for faces, flowers, rings and
 * zigzags. Inside them the order of Region calls matters, because later shapes hide earlier ones.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Game.SheetShapes;

namespace Eggbloom.Game;

/// <summary>
/// The coloring book's pictures, drawn by code on the 960 × 720 sheet. Region order is paint
/// order: a shape covers what it overlaps of the shapes before it. Every region is one piece with
/// no other region wholly inside it, so a region's outline is a single ring; details that would
/// sit inside one (eyes, bubbles) are ink marks.
/// </summary>
public static partial class ColoringPictures
{
    /// <summary>At most 10 pictures, so that the stored keys "Coloring" + picture + region stay distinct.</summary>
    public const int MaxPictures = 10;

    /// <summary>
    /// The position here is the index taken by Get and Sketch, so reordering entries renumbers the
    /// pictures. The ten entries already reach MaxPictures. This field must stay above Built, whose
    /// initialiser reads it; static fields are initialised in the order they are written.
    /// </summary>
    private static readonly Func<ColoringSketch>[] Sketches =
    [
        Meadow, Egg, Dragon, Teddy, Castle, Fish, Butterfly, Flower, Rocket, IceCream,
    ];

    /// <summary>
    /// Lazy's default mode lets one thread build while others asking for the same picture block
    /// until it is done. An exception thrown by a build is kept too, and thrown again on each later
    /// read.
    /// </summary>
    private static readonly Lazy<ColoringArt>[] Built = [.. Sketches.Select(s => new Lazy<ColoringArt>(() => ColoringArtBuilder.Build(s())))];

    public static int Count => Sketches.Length;

    /// <summary>Picture <paramref name="index"/>, built on first use and kept.</summary>
    public static ColoringArt Get(int index) => Built[index].Value;

    /// <summary>Every picture, built side by side on the machine's cores where not built yet.</summary>
    public static IReadOnlyList<ColoringArt> All()
    {
        Parallel.For(0, Built.Length, BackgroundWork.Loops, i =>
        {
            // Called inside the loop body so that it acts on whichever thread picked up this
            // iteration.
            BackgroundWork.Lower();
            _ = Built[i].Value;
        });
        // Parallel.For returns only when its iterations have ended, so these reads find finished
        // values and give them back in index order, whatever order they were built in.
        return [.. Built.Select(b => b.Value)];
    }

    /// <summary>
    /// Starts building every picture on worker threads, so the coloring book opens without a
    /// pause; a picture asked for before it is ready is waited for. The pictures are pure
    /// functions of their sketches, so the result is the same whichever thread builds them.
    /// </summary>
    public static void WarmUp() => _ = Task.Run(All);

    /// <summary>The sketch of a picture, freshly drawn.</summary>
    public static ColoringSketch Sketch(int index) => Sketches[index]();

    private static Vector2 V(float x, float y) => new(x, y);

    private static Func<Vector2, float> Circle(float x, float y, float r) => Sdf.Circle(V(x, y), r);

    /// <summary>
    /// The distance to the circle line, less half the width, is negative only within the band. With
    /// r = 9 and width = 6, that is from 6 to 12 units from the centre.
    /// </summary>
    private static Func<Vector2, float> Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;

    /// <summary>A friendly face: two eyes and a smile.</summary>
    private static ColoringSketch Face(this ColoringSketch s, Vector2 c, float size)
    {
        // Offsets are fractions of size, and negative y is up. At size 110 the eyes sit 38.5 units
        // either side of the centre and 16.5 above it.
        s.Dot(c + new Vector2(-0.35f, -0.15f) * size, size * 0.1f);
        s.Dot(c + new Vector2(0.35f, -0.15f) * size, size * 0.1f);
        // Angles run clockwise with y down, so 25 to 155 passes through 90, the lowest point, and
        // the arc curves as a smile.
        return s.InkArc(c + new Vector2(0f, 0.05f) * size, size * 0.32f, 25f, 155f, size * 0.07f);
    }

    private static ColoringSketch Meadow()
    {
        var s = new ColoringSketch("Meadow");
        s.Region(Sheet);
        s.Region(Circle(100, 90, 120));
        s.Region(Sdf.Union(Circle(620, 40, 70), Circle(710, 20, 80), Circle(800, 50, 62), Circle(700, 95, 48)));
        // Both hills are circles centred below the sheet's bottom edge at 720, so only their caps
        // show: this one peaks at y = 980 - 560 = 420, the next at 440.
        s.Region(Circle(760, 980, 560));
        s.Region(Circle(120, 1060, 620));
        FlowerOnStem(s, V(300, 395), V(300, 640), V(372, 525), 5);
        FlowerOnStem(s, V(700, 355), V(700, 600), V(628, 490), 6);
        // Gives four rays, at 8, 32.6, 57.2 and 81.8 degrees. The limit of 82 leaves a little room
        // for float rounding, so the last one is not lost.
        for (var a = 8f; a <= 82f; a += 24.6f)
        {
            var d = Direction(a);
            s.Ink(ColoringSketch.LineWidth * 0.8f, V(100, 90) + d * 150f, V(100, 90) + d * 196f);
        }

        s.Face(V(100, 70), 110f);
        // Angles from 180 to 360 bow upwards. This arc and the next end at the same height about
        // 10 units apart, close to the stroke width of 9.6, so they read as one pair.
        s.InkArc(V(420, 150), 22f, 200f, 320f);
        s.InkArc(V(464, 150), 22f, 220f, 340f);
        s.InkArc(V(520, 230), 16f, 200f, 320f);
        s.InkArc(V(552, 230), 16f, 220f, 340f);
        return s;
    }

    /// <summary>A stalk, a leaf, petals round a middle: 3 + petals regions.</summary>
    private static void FlowerOnStem(ColoringSketch s, Vector2 head, Vector2 foot, Vector2 leafTip, int petals)
    {
        // Paint order builds the flower: the petals cover the top of the stalk, and the middle
        // comes last to cover the point where they meet.
        s.Region(Sdf.Segment(head, foot, 32f));
        s.Region(Leaf(Vector2.Lerp(head, foot, 0.6f), leafTip, 38f));
        for (var k = 0; k < petals; k++)
        {
            // Starts at -90, straight up, and shares out the full turn: five petals stand at -90,
            // -18, 54, 126 and 198 degrees.
            s.Region(Petal(head, -90f + k * 360f / petals, 16f, 60f, 50f));
        }

        s.Region(Sdf.Circle(head, 28f));
    }

    private static ColoringSketch Egg()
    {
        var s = new ColoringSketch("Egg");
        var c = V(480, 330);
        const int rays = 10;
        for (var k = 0; k < rays; k++)
        {
            // Ten wedges of 36 degrees, the first from 72 to 108 and so centred on straight down.
            // The last ends at 432, which is 72 again, closing the turn without a gap.
            var from = 90f - 180f / rays + k * 360f / rays;
            s.Region(Wedge(c, from, from + 360f / rays));
        }

        // A chick rising out of its egg, side on: body, wing, beak, tuft.
        s.Region(Sdf.Union(Circle(486, 236, 26), Circle(462, 230, 20), Circle(510, 232, 18)));
        s.Region(Circle(480, 350, 108));
        s.Region(Sdf.RoundPolygon(6f, V(568, 318), V(640, 346), V(566, 374)));
        s.Region(Sdf.Ellipse(V(420, 420), V(60, 38), -25f));
        var egg = Sdf.Egg(V(480, 520), 380, 330);
        var zig = ZigzagBelow(440f, 22f, 64f);
        // The shell follows the chick so that it hides the lower body. The two bands after it are
        // cut from the same egg to stay within its outline, and go from top to bottom because each
        // covers the lower part of the one before.
        s.Region(Sdf.Intersect(egg, zig));
        s.Region(Sdf.Intersect(egg, Below(540, 12, 120)));
        s.Region(Sdf.Intersect(egg, Below(610, 12, 120, 1.5f)));
        s.Dot(V(520, 320), 13f);
        s.Dot(V(525, 315), 4f);
        s.InkArc(V(460, 380), 40f, 60f, 130f, 8f);
        Sparkle(s, V(140, 140), 34f);
        Sparkle(s, V(820, 130), 28f);
        Sparkle(s, V(850, 560), 36f);
        Sparkle(s, V(110, 560), 26f);
        return s;
    }

    /// <summary>Everything below a zigzag, as the cracked rim of an egg.</summary>
    private static Func<Vector2, float> ZigzagBelow(float level, float height, float period) => p =>
    {
        var t = p.X / period;
        // Falls from 1 at the start of a period to 0 at its middle and climbs back. With level
        // 440, height 22 and period 64, the rim is at y = 462 for x = 0 and at 418 for x = 32.
        var tri = MathF.Abs(t - MathF.Floor(t) - 0.5f) * 2f;
        // Negative below the rim, as for the other shapes. A vertical gap overstates the distance
        // to a slanted edge, so it is scaled down; the zero line does not move.
        return (level + (tri - 0.5f) * 2f * height - p.Y) * 0.8f;
    };

    /// <summary>A four-pointed ink twinkle.</summary>
    private static void Sparkle(ColoringSketch s, Vector2 c, float r)
    {
        s.Ink(ColoringSketch.LineWidth * 0.7f, c - V(r, 0), c + V(r, 0));
        s.Ink(ColoringSketch.LineWidth * 0.7f, c - V(0, r), c + V(0, r));
    }

    private static ColoringSketch Dragon()
    {
        var s = new ColoringSketch("Dragon");
        s.Region(Sheet);
        s.Region(Circle(70, 70, 110));
        s.Region(Below(610, 10, 260));
        s.Region(Sdf.Polyline(58f, V(350, 540), V(240, 575), V(150, 540), V(118, 470)));
        s.Region(Sdf.RoundPolygon(8f, V(118, 480), V(70, 420), V(118, 360), V(166, 420)));
        s.Region(Sdf.RoundPolygon(12f, V(430, 360), V(300, 190), V(390, 230), V(430, 150), V(480, 240), V(540, 200), V(520, 340)));
        var body = Sdf.Ellipse(V(460, 470), V(160, 140));
        var centre = V(460, 470);
        foreach (var a in new[] { 196f, 222f, 248f })
        {
            // Neighbouring spikes are 26 degrees apart, twice the 13 of a half base, so their base
            // corners meet. The bases lie 136 out, just inside the body's smaller radius of 140,
            // and the body painted next hides them.
            s.Region(Sdf.RoundPolygon(5f, centre + Direction(a - 13f) * 136f, centre + Direction(a) * 228f, centre + Direction(a + 13f) * 136f));
        }

        s.Region(body);
        // The belly's ellipse reaches x = 640 while the body ends at 620, so the intersection
        // trims it to the body's outline.
        s.Region(Sdf.Intersect(body, Sdf.Ellipse(V(545, 500), V(95, 125))));
        s.Region(Sdf.Ellipse(V(610, 440), V(30, 62), 25f));
        s.Region(Sdf.Ellipse(V(565, 600), V(58, 40)));
        s.Region(Sdf.Ellipse(V(385, 600), V(62, 40)));
        // The horns go before the head, whose circle of radius 95 hides their bases; the outer
        // base corners are about 94 from its centre, so moving either shape can expose them.
        s.Region(Sdf.RoundPolygon(5f, V(546, 262), V(566, 156), V(614, 242)));
        s.Region(Sdf.RoundPolygon(5f, V(626, 238), V(688, 150), V(694, 262)));
        s.Region(Circle(620, 320, 95));
        s.Region(Sdf.Ellipse(V(715, 350), V(72, 54)));
        s.Dot(V(635, 295), 15f);
        s.Dot(V(640, 289), 5f);
        s.Dot(V(750, 335), 6f);
        s.Dot(V(765, 350), 6f);
        s.InkArc(V(705, 360), 32f, 30f, 120f, 8f);
        s.InkArc(V(560, 560), 60f, 200f, 250f, 8f);
        s.InkArc(V(560, 520), 60f, 200f, 255f, 8f);
        s.Face(V(70, 60), 100f);
        return s;
    }

    private static ColoringSketch Teddy()
    {
        var s = new ColoringSketch("Teddy");
        s.Region(Sheet);
        s.Region(Below(625));
        s.Region(Circle(362, 150, 58));
        s.Region(Circle(598, 150, 58));
        // Left and right parts mirror about x = 480, so paired x values add up to 960 (362 + 598)
        // and tilts change sign. Change both sides together.
        s.Region(Sdf.Intersect(Circle(362, 150, 58), Circle(378, 168, 34)));
        s.Region(Sdf.Intersect(Circle(598, 150, 58), Circle(582, 168, 34)));
        s.Region(Sdf.Ellipse(V(318, 435), V(55, 100), 28f));
        s.Region(Sdf.Ellipse(V(642, 435), V(55, 100), -28f));
        var body = Sdf.Ellipse(V(480, 460), V(135, 155));
        s.Region(body);
        s.Region(Sdf.Intersect(body, Sdf.Ellipse(V(480, 518), V(74, 70))));
        var legL = Sdf.Ellipse(V(385, 590), V(78, 60));
        var legR = Sdf.Ellipse(V(575, 590), V(78, 60));
        s.Region(legL);
        s.Region(legR);
        s.Region(Sdf.Intersect(legL, Circle(372, 628, 42)));
        s.Region(Sdf.Intersect(legR, Circle(588, 628, 42)));
        s.Region(Circle(480, 245, 130));
        s.Region(Sdf.Ellipse(V(480, 330), V(66, 54)));
        s.Region(Sdf.RoundPolygon(6f, V(480, 392), V(408, 356), V(408, 428)));
        s.Region(Sdf.RoundPolygon(6f, V(480, 392), V(552, 356), V(552, 428)));
        // The knot comes after both halves of the bow to cover the point at (480, 392) where they
        // touch.
        s.Region(Circle(480, 392, 20));
        s.Mark(Sdf.Ellipse(V(480, 308), V(22, 15)));
        s.Ink(9f, V(480, 318), V(480, 340));
        s.InkArc(V(462, 336), 18f, 20f, 150f, 8f);
        s.InkArc(V(498, 336), 18f, 30f, 160f, 8f);
        s.Dot(V(432, 232), 14f);
        s.Dot(V(528, 232), 14f);
        s.Dot(V(436, 227), 4.5f);
        s.Dot(V(532, 227), 4.5f);
        // A mark rather than a region, since it lies wholly inside the belly.
        s.Mark(Ring(V(480, 520), 9f, 6f));
        return s;
    }

    private static ColoringSketch Castle()
    {
        var s = new ColoringSketch("Castle");
        s.Region(Sheet);
        s.Region(Circle(70, 70, 110));
        s.Region(Sdf.Union(Circle(850, 20, 62), Circle(925, 50, 75)));
        // Each hill is split at x = 480 because the castle and the path cut through its middle; a
        // single region would show as two separate pieces.
        s.Region(Sdf.Intersect(Below(470, 30, 520), LeftOf(480)));
        s.Region(Sdf.Intersect(Below(470, 30, 520), RightOf(480)));
        s.Region(Sdf.Intersect(Below(560, 10, 300), LeftOf(480)));
        s.Region(Sdf.Intersect(Below(560, 10, 300), RightOf(480)));
        s.Region(Sdf.Polygon(V(436, 560), V(524, 560), V(640, 760), V(320, 760)));
        // The battlements reach down to 340, 5 units into the wall that starts at 335, so the
        // union is one connected piece.
        s.Region(Sdf.Union(
            SheetShapes.Box(300, 335, 660, 600),
            SheetShapes.Box(340, 290, 390, 340),
            SheetShapes.Box(455, 290, 505, 340),
            SheetShapes.Box(570, 290, 620, 340)));
        s.Region(SheetShapes.Box(220, 250, 340, 600));
        s.Region(SheetShapes.Box(620, 250, 740, 600));
        s.Region(Sdf.RoundPolygon(4f, V(196, 258), V(364, 258), V(280, 118)));
        s.Region(Sdf.RoundPolygon(4f, V(596, 258), V(764, 258), V(680, 118)));
        s.Region(Sdf.RoundPolygon(4f, V(273, 130), V(273, 48), V(356, 78), V(287, 106), V(287, 130)));
        s.Region(Sdf.RoundPolygon(4f, V(673, 130), V(673, 48), V(756, 78), V(687, 106), V(687, 130)));
        // The arch's radius of 52 is half the door's width of 104, so the curve runs straight into
        // the sides.
        s.Region(Sdf.Union(SheetShapes.Box(428, 480, 532, 610), Circle(480, 480, 52)));
        s.Region(Sdf.RoundRect(V(280, 300), V(46, 100), 18f));
        s.Region(Sdf.RoundRect(V(680, 300), V(46, 100), 18f));
        foreach (var (x, y) in new[] { (250f, 420f), (300f, 470f), (250f, 530f), (650f, 430f), (710f, 480f), (660f, 540f), (350f, 400f), (610f, 400f), (360f, 520f), (600f, 530f) })
        {
            s.Ink(8f, V(x - 16, y), V(x + 16, y));
        }

        s.Face(V(70, 60), 100f);
        return s;
    }
}
