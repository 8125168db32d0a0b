/*
 * Builds five coloring sketches, each in its own method: regions are added back to front because a
 * later region paints over an earlier one, and marks add ink on top of the regions. The order of
 * Region calls also fixes the region numbers, so inserting or moving one renumbers those after it.
 * Shapes are laid out in sheet units with y growing downwards, and parts often run on under what
 * is added later so that no gap opens between them.
 */
using System.Numerics;
using static Eggbloom.Game.SheetShapes;

namespace Eggbloom.Game;

// The sea, the garden, the sky and the table.
public static partial class ColoringPictures
{
    private static ColoringSketch Fish()
    {
        var s = new ColoringSketch("Fish");
        s.Region(Sheet);
        s.Region(Below(630, 14, 300));
        s.Region(Sdf.Ellipse(V(815, 630), V(112, 60)));
        s.Region(Stalk(V(90, 668), V(100, 470), 36f, 20f));
        s.Region(Stalk(V(470, 668), V(470, 420), 36f, 16f));
        s.Region(Stalk(V(700, 668), V(690, 400), 34f, 18f));
        // The tail's right corner at x 262 lies under the body, whose left end is at 225, so the
        // two meet without a gap.
        s.Region(Sdf.RoundPolygon(14f, V(262, 290), V(120, 160), V(160, 290), V(120, 420)));
        s.Region(Sdf.Ellipse(V(470, 162), V(118, 52), -8f));
        s.Region(Sdf.Ellipse(V(420, 428), V(72, 36), 18f));
        var body = Sdf.Ellipse(V(470, 290), V(245, 142));

        // Bands painted front to back, each from its edge onwards, so no seam is left between them.
        s.Region(body);
        // Each cut overwrites the body from its x onwards, so the visible strips are 225 to 370,
        // 370 to 430, 430 to 500, 500 to 560 and 560 to 715.
        s.Region(Sdf.Intersect(body, RightOf(370)));
        s.Region(Sdf.Intersect(body, RightOf(430)));
        s.Region(Sdf.Intersect(body, RightOf(500)));
        s.Region(Sdf.Intersect(body, RightOf(560)));
        s.Region(Sdf.Star(V(250, 640), 56f, 26f, 6f));
        s.Mark(Ring(V(640, 255), 26f, 8f));
        s.Dot(V(646, 255), 12f);
        s.InkArc(V(650, 300), 34f, 30f, 110f, 8f);
        foreach (var (x, y, r) in new[] { (730f, 170f, 16f), (770f, 110f, 12f), (745f, 50f, 20f), (200f, 90f, 14f), (880f, 300f, 18f) })
        {
            s.Mark(Ring(V(x, y), r, 7f));
        }

        return s;
    }

    private static ColoringSketch Butterfly()
    {
        var s = new ColoringSketch("Butterfly");
        s.Region(Sheet);
        s.Region(Circle(900, 70, 105));
        s.Region(Below(600, 12, 160));
        s.Region(Sdf.Segment(V(480, 470), V(480, 680), 40f));
        s.Region(Leaf(V(480, 625), V(392, 572), 42f));
        s.Region(Leaf(V(480, 592), V(568, 540), 42f));
        var flower = V(480, 462);
        for (var k = 0; k < 6; k++)
        {
            // Six petals 60 degrees apart close the circle, from -90 to 210; the disc added next
            // hides their inner ends.
            s.Region(Petal(flower, -90f + k * 60f, 14f, 64f, 54f));
        }

        s.Region(Sdf.Circle(flower, 28f));
        // The pairs mirror each other about x = 480 with opposite tilts, such as 352 and 608, so a
        // change to one side needs its mirror on the other.
        var wings = new (Func<Vector2, float> Wing, Func<Vector2, float> Inner)[]
        {
            (Sdf.Ellipse(V(352, 212), V(132, 96), -25f), Circle(455, 252, 92)),
            (Sdf.Ellipse(V(608, 212), V(132, 96), 25f), Circle(505, 252, 92)),
            (Sdf.Ellipse(V(382, 338), V(92, 66), 30f), Circle(468, 330, 58)),
            (Sdf.Ellipse(V(578, 338), V(92, 66), -30f), Circle(492, 330, 58)),
        };
        foreach (var (wing, inner) in wings)
        {
            s.Region(wing);
            // Clipped to its wing, so the inner circle can't colour anything outside it.
            s.Region(Sdf.Intersect(wing, inner));
        }

        s.Region(Sdf.Ellipse(V(480, 290), V(27, 96)));
        s.Region(Circle(480, 172, 38));
        s.Ink(8f, V(466, 142), V(440, 90), V(418, 76));
        s.Ink(8f, V(494, 142), V(520, 90), V(542, 76));
        s.Dot(V(414, 74), 11f);
        s.Dot(V(546, 74), 11f);
        s.Face(V(480, 168), 60f);
        s.Face(V(900, 60), 96f);
        return s;
    }

    private static ColoringSketch Flower()
    {
        var s = new ColoringSketch("Flower");
        s.Region(Sheet);
        s.Region(Below(590));
        s.Region(Below(650));
        // Both ends are hidden: the lower one behind the pot's rim and the upper one behind the
        // flower's centre, which are added later.
        s.Region(Sdf.Segment(V(480, 450), V(480, 190), 42f));
        s.Region(Leaf(V(480, 372), V(362, 318), 52f));
        s.Region(Leaf(V(480, 330), V(598, 276), 52f));
        var pot = Sdf.RoundPolygon(10f, V(370, 440), V(590, 440), V(556, 632), V(404, 632));
        s.Region(pot);
        s.Region(Sdf.Intersect(pot, Below(535)));
        s.Region(Sdf.Intersect(pot, Below(580)));
        s.Region(Sdf.RoundRect(V(480, 452), V(262, 58), 14f));
        var head = V(480, 178);
        for (var k = 0; k < 8; k++)
        {
            s.Region(Petal(head, -90f + k * 45f, 22f, 82f, 58f));
        }

        s.Region(Sdf.Circle(head, 42f));
        s.Face(head, 70f);
        foreach (var (x, y) in new[] { (120f, 120f), (250f, 300f), (130f, 460f), (820f, 110f), (720f, 330f), (850f, 470f) })
        {
            s.Mark(Ring(V(x, y), 14f, 7f));
        }

        return s;
    }

    private static ColoringSketch Rocket()
    {
        var s = new ColoringSketch("Rocket");
        s.Region(Sheet);
        s.Region(Circle(110, 620, 175));
        // Repeats the circle above exactly; change both together or the band no longer follows its
        // edge.
        s.Region(Sdf.Intersect(Circle(110, 620, 175), Above(570, 16, 220)));
        s.Region(Circle(880, 80, 92));
        // Joined into one region so that trail and star take one colour. The corners with negative
        // coordinates lie off the sheet, so the trail runs in from its top left corner.
        s.Region(Sdf.Union(Sdf.Polygon(V(-40, 40), V(-40, -40), V(40, -40), V(212, 182), V(188, 206)), Sdf.Star(V(212, 196), 42f, 20f, 4f)));
        s.Region(Sdf.Ellipse(V(480, 640), V(62, 110)));
        s.Region(Sdf.Intersect(Sdf.Ellipse(V(480, 640), V(62, 110)), Sdf.Ellipse(V(480, 612), V(32, 66))));
        s.Region(Sdf.RoundPolygon(8f, V(410, 420), V(300, 610), V(428, 565)));
        s.Region(Sdf.RoundPolygon(8f, V(550, 420), V(660, 610), V(532, 565)));
        var body = Sdf.Ellipse(V(480, 360), V(102, 232));
        s.Region(body);
        s.Region(Sdf.Intersect(body, Below(250)));
        s.Region(Sdf.Intersect(body, Below(405)));
        s.Region(Sdf.Intersect(body, Below(448)));
        s.Region(Circle(480, 296, 50));
        s.Mark(Ring(V(480, 296), 32f, 7f));
        s.Mark(Ring(V(850, 60), 18f, 7f));
        s.Mark(Ring(V(905, 120), 12f, 7f));
        foreach (var (x, y, r) in new[] { (720f, 260f, 26f), (820f, 420f, 20f), (250f, 380f, 22f), (650f, 560f, 18f), (360f, 120f, 18f) })
        {
            // The absolute value turns the filled star into an outline 7 wide, 3.5 to each side of
            // its edge. The inner radius is 0.45 of the outer, so 26 gives 11.7.
            s.Mark(p => MathF.Abs(Sdf.Star(V(x, y), r, r * 0.45f)(p)) - 3.5f);
        }

        return s;
    }

    private static ColoringSketch IceCream()
    {
        var s = new ColoringSketch("IceCream");
        s.Region(Sheet);
        s.Region(Below(620));
        s.Region(Sdf.Ellipse(V(480, 660), V(220, 44)));
        var cone = Sdf.RoundPolygon(8f, V(372, 380), V(588, 380), V(480, 668));
        s.Region(cone);
        s.Region(Sdf.RoundPolygon(10f, V(540, 230), V(700, 90), V(724, 116), V(570, 262)));
        s.Region(Circle(398, 340, 88));
        s.Region(Circle(562, 340, 88));
        s.Region(Circle(480, 212, 100));
        s.Region(Sdf.Union(Sdf.Segment(V(430, 390), V(430, 455), 30f), Circle(430, 460, 20)));
        s.Region(Circle(480, 98, 34));
        s.Ink(8f, V(484, 66), V(496, 30), V(520, 14));
        foreach (var (a, b) in new[] { ((410f, 420f), (520f, 560f)), ((450f, 400f), (560f, 420f)), ((400f, 470f), (500f, 600f)), ((550f, 420f), (430f, 560f)), ((520f, 400f), (400f, 470f)), ((560f, 470f), (460f, 600f)) })
        {
            // Clipping with the cone lets the lines be given loosely: whatever runs past its edge
            // is cut off.
            s.Mark(Sdf.Intersect(Sdf.Segment(V(a.Item1, a.Item2), V(b.Item1, b.Item2), 7f), cone));
        }

        foreach (var (x, y, deg) in new[] { (370f, 310f, 20f), (400f, 372f, -40f), (350f, 360f, 70f), (570f, 300f, 50f), (600f, 360f, -20f), (540f, 380f, 30f) })
        {
            // Half a sprinkle: the stroke runs 12 to either side of x, y, so its end points are 24
            // apart.
            var d = Direction(deg) * 12f;
            s.Ink(8f, V(x, y) - d, V(x, y) + d);
        }

        s.Face(V(480, 212), 110f);
        return s;
    }
}
