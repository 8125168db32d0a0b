/*
 * Builds the portrait as a list of distance shapes with colours, in back-to-front order, then
 * paints it. Paint fills the list through AddBack and two calls of AddEars, one before and one
 * after the head, so list order decides what covers what. The union of the list gives the
 * silhouette that shadow and white outline grow from, and Bake turns it into a lookup table
 * because it is read again for every part. PaintFace draws last, straight onto the picture, so
 * face details never change the outline.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Paints a toy's 192 × 192 portrait from its look: head and shoulders with the same ears, snout,
/// markings, wings and colours as the figure, on a transparent background with a white sticker
/// outline and a soft shadow, so a child can tell the list buttons apart at a glance.
/// </summary>
public static class ToyPortrait
{
    /// <summary>
    /// In pixels. Shadow and white rim both grow the silhouette by this much, so a part needs this
    /// margin to the picture's edge to keep its whole rim.
    /// </summary>
    private const float OutlineWidth = 6f;
    /// <summary>
    /// Ears and face are placed as offsets from this point. Y grows downward, so a negative Y
    /// offset is above the centre; X = 96 is also the axis the paired parts are mirrored about.
    /// </summary>
    private static readonly Vector2 HeadCenter = new(96f, 100f);
    private const float HeadRadius = 54f;

    public static Picture Paint(ToyLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Used twice: as the union that forms the silhouette and as the painting order. A shape
        // added here gets an outline; one drawn only in PaintFace does not.
        var parts = new List<(Func<Vector2, float> Shape, Color Color)>();
        var main = look.Main;
        var inner = Color.Lerp(look.Accent, ToyLook.Blush, 0.4f);
        var belly = look.IsDragon ? look.Accent : Color.Lerp(look.Accent, ToyLook.Cream, 0.45f);
        var h = HeadCenter;
        var frog = look.Ears == EarKind.FrogEyes;

        // Behind everything: wings, tails and shells that stick out past the body.
        AddBack(parts, look);

        // Shoulders and belly, rounded off above the bottom edge.
        parts.Add((Sdf.Ellipse(new Vector2(96f, 158f), new Vector2(frog ? 56f : 50f, 26f)), main));
        // The belly ends at 165 + 16 = 181 and the shoulders at 158 + 26 = 184; with the 6 pixel
        // outline that makes 190, just inside the 192 pixel picture.
        parts.Add((Sdf.Ellipse(new Vector2(96f, 165f), new Vector2(28f, 16f)), belly));
        // Dragons are left out because AddBack already gives them large wings behind the body.
        // These small ones come after the shoulders and so lie on top of them.
        if (look.Wings && !look.IsDragon)
        {
            for (var s = -1f; s <= 1f; s += 2f)
            {
                parts.Add((Sdf.Ellipse(new Vector2(96f + s * 48f, 156f), new Vector2(12f, 22f), s * -20f), IconKit.Shade(main, 0.1f)));
            }
        }

        AddEars(parts, look, inner, behindHead: true);
        // The frog's head is a wide, flat ellipse set 8 pixels lower, which leaves room for the
        // eye bumps that the next call adds on top.
        parts.Add((frog ? Sdf.Ellipse(h + new Vector2(0f, 8f), new Vector2(64f, 46f)) : Sdf.Circle(h, HeadRadius), main));
        AddEars(parts, look, inner, behindHead: false);

        var p = Painter.New(IconKit.Size, IconKit.Size, $"Portrait {look.Name}", Color.Clear);
        // Needs the finished list: a part added after this line would be painted but would miss
        // the shadow and outline, and be cut off where it leaves the silhouette.
        var silhouette = Bake(Sdf.Union([.. parts.Select(x => x.Shape)]));
        p.DropShadow(Sdf.Grow(silhouette, OutlineWidth), 0.28f);
        p.Shape(Sdf.Grow(silhouette, OutlineWidth), Color.White);
        foreach (var (shape, color) in parts)
        {
            // Every part lies inside the silhouette, so pixels clear of it need no look at the part.
            p.Shape(q => silhouette(q) > 1f ? 1f : shape(q), color);
        }

        PaintFace(p, look);
        // Comes after the face so that the shine lies over it. The clip is the round head even for
        // a frog.
        p.Gloss(Sdf.Circle(h, HeadRadius), h + new Vector2(-14f, -34f), new Vector2(26f, 12f), 0.28f);
        return p.Done();
    }

    /// <summary>
    /// Samples a distance field once at every pixel centre; elsewhere it reads the nearest centre plus
    /// the distance to it, an upper bound that keeps the soft edges of the shadow and outline.
    /// </summary>
    private static Func<Vector2, float> Bake(Func<Vector2, float> shape)
    {
        // Must equal the side of the picture made in Paint, since the table has one entry per
        // pixel.
        const int size = IconKit.Size;
        var field = new float[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                field[y * size + x] = shape(new Vector2(x + 0.5f, y + 0.5f));
            }
        }

        return q =>
        {
            // Clamping lets callers ask about points outside the picture, as a shifted shadow may.
            // For q = (-3, 10.5) the cell is (0, 10), whose centre is 3.5 away, so 3.5 is added to
            // that cell's value.
            var x = Math.Clamp((int)MathF.Floor(q.X), 0, size - 1);
            var y = Math.Clamp((int)MathF.Floor(q.Y), 0, size - 1);
            // At a pixel centre the added distance is 0 and the stored value comes back unchanged.
            return field[y * size + x] + Vector2.Distance(q, new Vector2(x + 0.5f, y + 0.5f));
        };
    }

    private static void AddBack(List<(Func<Vector2, float>, Color)> parts, ToyLook look)
    {
        var main = look.Main;
        // Depends on IsDragon alone; the Wings flag is not consulted here.
        if (look.IsDragon)
        {
            var membrane = Color.Lerp(look.Accent, main, 0.35f);
            for (var s = -1f; s <= 1f; s += 2f)
            {
                // Three lobes hanging from a bone that rises outward.
                parts.Add((Sdf.Segment(new Vector2(96f + s * 40f, 146f), new Vector2(96f + s * 78f, 110f), 8f), main));
                for (var i = 0; i < 3; i++)
                {
                    // The lobes sit at 0.3, 0.62 and 0.94 of the way along the bone.
                    var t = 0.3f + i * 0.32f;
                    // Follows the bone from (40, 146) by (38, -36) and drops 16 pixels so the lobe
                    // hangs below it. The first right-hand lobe lands at (147.4, 151.2).
                    var c = new Vector2(96f + s * (40f + 38f * t), 146f - 36f * t + 16f);
                    // Outer lobes are shorter (22, 19, 16) and tilt more (10, 22, 34 degrees),
                    // which fans the wing out; the factor s mirrors the tilt.
                    parts.Add((Sdf.Ellipse(c, new Vector2(14f, 22f - i * 3f), s * (-10f - i * 12f)), membrane));
                }
            }
        }

        // Tail kinds without a case add nothing.
        switch (look.Tail)
        {
            case TailKind.Bushy:
                parts.Add((Sdf.Ellipse(new Vector2(160f, 160f), new Vector2(18f, 34f), 35f), main));
                parts.Add((Sdf.Ellipse(new Vector2(172f, 136f), new Vector2(11f, 13f), 35f), ToyLook.Cream));
                break;
            case TailKind.Long:
                parts.Add((Sdf.Polyline(9f, new Vector2(136f, 172f), new Vector2(160f, 164f), new Vector2(168f, 144f), new Vector2(160f, 130f)), main));
                // Centred on the last point of the line above, so move both together.
                parts.Add((Sdf.Circle(new Vector2(160f, 130f), 7f), look.Accent));
                break;
            case TailKind.Shell:
                parts.Add((Sdf.Ellipse(new Vector2(96f, 160f), new Vector2(76f, 28f)), IconKit.Shade(main, 0.25f)));
                for (var i = 0; i < 5; i++)
                {
                    // Centres run from X = 34 to 158 in steps of 31, with Y alternating between
                    // 152 and 162. The shoulders, added later, cover the middle three, so the
                    // outermost ones show at the sides.
                    parts.Add((Sdf.Circle(new Vector2(34f + i * 31f, 152f + (i % 2) * 10f), 8f), look.Accent));
                }

                break;
            case TailKind.Dragon:
                parts.Add((Sdf.Polyline(14f, new Vector2(128f, 174f), new Vector2(156f, 168f), new Vector2(166f, 152f)), main));
                parts.Add((Sdf.RoundPolygon(2f, new Vector2(156f, 152f), new Vector2(178f, 148f), new Vector2(170f, 128f)), look.Accent));
                break;
        }
    }

    /// <summary>
    /// Called once per pass; the guard on each case lets an ear kind through in only one of them,
    /// so nothing is added twice. A new kind needs such a guard too.
    /// </summary>
    private static void AddEars(List<(Func<Vector2, float>, Color)> parts, ToyLook look, Color inner, bool behindHead)
    {
        var main = look.Main;
        var h = HeadCenter;
        for (var s = -1f; s <= 1f; s += 2f)
        {
            // Mirrors by side: At(24, -56) is (120, 44) for s = 1 and (72, 44) for s = -1. Angles
            // are not covered and need their own factor s.
            Vector2 At(float x, float y) => h + new Vector2(s * x, y);
            // Mirroring reverses the order in which the corners run round the triangle, so the
            // polygon function receives both directions.
            Vector2[] Tri(float x0, float y0, float x1, float y1, float x2, float y2) => [At(x0, y0), At(x1, y1), At(x2, y2)];
            switch (look.Ears)
            {
                case EarKind.Long when behindHead:
                    parts.Add((Sdf.Ellipse(At(24f, -56f), new Vector2(15f, 32f), s * 10f), main));
                    parts.Add((Sdf.Ellipse(At(24f, -54f), new Vector2(8f, 23f), s * 10f), inner));
                    break;
                case EarKind.Round when behindHead:
                case EarKind.BigRound when behindHead:
                    // The centre moves out with the radius: offset (48.5, -41.6) for 18 and (51,
                    // -43.6) for 28.
                    var r = look.Ears == EarKind.BigRound ? 28f : 18f;
                    var c = At(44f + r * 0.25f, -38f - r * 0.2f);
                    parts.Add((Sdf.Circle(c, r), main));
                    parts.Add((Sdf.Circle(c, r * 0.6f), inner));
                    break;
                case EarKind.Pointed when behindHead:
                    parts.Add((Sdf.RoundPolygon(3f, Tri(12f, -40f, 52f, -34f, 40f, -82f)), main));
                    parts.Add((Sdf.RoundPolygon(2f, Tri(24f, -42f, 46f, -38f, 40f, -68f)), inner));
                    break;
                case EarKind.PigFlaps when !behindHead:
                    parts.Add((Sdf.RoundPolygon(3f, Tri(18f, -42f, 50f, -28f, 50f, -62f)), IconKit.Shade(main, 0.06f)));
                    parts.Add((Sdf.RoundPolygon(2f, Tri(28f, -40f, 46f, -32f, 46f, -52f)), inner));
                    break;
                case EarKind.Floppy when behindHead:
                    parts.Add((Sdf.Ellipse(At(52f, 4f), new Vector2(32f, 40f)), main));
                    parts.Add((Sdf.Ellipse(At(56f, 6f), new Vector2(21f, 29f)), inner));
                    break;
                case EarKind.Tufts when behindHead:
                    parts.Add((Sdf.RoundPolygon(2f, Tri(18f, -44f, 44f, -34f, 54f, -70f)), IconKit.Shade(main, 0.15f)));
                    break;
                case EarKind.FrogEyes when !behindHead:
                    // The offset (28, -34) must match spread and eyeY for the frog in PaintFace,
                    // or the eyes slide off their bumps.
                    parts.Add((Sdf.Circle(At(28f, -34f), 26f), main));
                    break;
                case EarKind.Horns when behindHead:
                    parts.Add((Sdf.RoundPolygon(2f, Tri(20f, -40f, 40f, -34f, 40f, -80f)), look.Accent));
                    break;
                case EarKind.CurlyHorns when behindHead:
                    // An arc is mirrored by turning angle a into 180 - a: the left range 60 to 360
                    // becomes -180 to 120, which is the same as 180 to 480 on the right.
                    parts.Add((Sdf.Arc(At(50f, -34f), 15f, s < 0 ? 60f : 180f, s < 0 ? 360f : 480f, 10f), look.Accent));
                    break;
                case EarKind.Unicorn when behindHead:
                    parts.Add((Sdf.Ellipse(At(44f, -40f), new Vector2(11f, 17f), s * 30f), look.Accent));
                    break;
            }
        }

        // Crest and unicorn horn sit on the centre line, so they stay outside the side loop, which
        // would add them twice.
        if (look.Ears == EarKind.Crest && behindHead)
        {
            for (var i = -1; i <= 1; i++)
            {
                parts.Add((Sdf.Ellipse(h + new Vector2(i * 10f, -62f), new Vector2(7f, 16f), i * 25f), main));
            }
        }
        else if (look.Ears == EarKind.Unicorn && behindHead)
        {
            // The base at Y = 54 lies below the head's top edge at 46, so the head painted later
            // hides it and only the tip up to Y = 14 stands out.
            parts.Add((Sdf.RoundPolygon(2f, [h + new Vector2(-10f, -46f), h + new Vector2(10f, -46f), h + new Vector2(0f, -86f)]), look.Accent));
        }
    }

    private static void PaintFace(Painter p, ToyLook look)
    {
        var h = HeadCenter;
        var main = look.Main;
        var frog = look.Ears == EarKind.FrogEyes;
        var eyeY = frog ? -34f : 0f;
        var spread = frog ? 28f : 22f;

        if (look.Mark == FaceMark.OwlDiscs)
        {
            for (var s = -1f; s <= 1f; s += 2f)
            {
                // For the usual spread of 22, equal to the radius, the two discs just touch at the
                // centre line.
                p.Shape(Sdf.Circle(h + new Vector2(s * spread, eyeY), 22f), Color.Lerp(ToyLook.Cream, main, 0.15f));
            }
        }
        else if (look.Mark == FaceMark.PenguinMask)
        {
            p.Shape(Sdf.Union(Sdf.Circle(h + new Vector2(-spread, 2f), 25f), Sdf.Circle(h + new Vector2(spread, 2f), 25f), Sdf.Ellipse(h + new Vector2(0f, 18f), new Vector2(26f, 22f))), ToyLook.Cream);
        }
        else if (look.Mark == FaceMark.Spots)
        {
            p.Shape(Sdf.Circle(h + new Vector2(0f, -38f), 7f), look.Accent);
            p.Shape(Sdf.Circle(h + new Vector2(-26f, -34f), 5.5f), look.Accent);
            p.Shape(Sdf.Circle(h + new Vector2(26f, -34f), 5.5f), look.Accent);
        }

        // Cheeks under the eyes.
        for (var s = -1f; s <= 1f; s += 2f)
        {
            p.Shape(Sdf.Ellipse(h + new Vector2(s * 36f, 20f), new Vector2(9f, 6f)), ToyLook.Blush.WithAlpha(0.85f));
        }

        // Big dark eyes with two highlights each.
        for (var s = -1f; s <= 1f; s += 2f)
        {
            var e = h + new Vector2(s * spread, eyeY);
            p.Shape(Sdf.Ellipse(e, new Vector2(11f, 13f)), ToyLook.Dark);
            // The highlight offsets are not multiplied by s, so both eyes catch the light from the
            // same side.
            p.Shape(Sdf.Circle(e + new Vector2(3.5f, -5f), 4.5f), Color.White);
            p.Shape(Sdf.Circle(e + new Vector2(-3.5f, 5f), 2f), Color.White);
        }

        var dark = ToyLook.Dark;
        // Stays true for snouts that want the small mouth at the end; a case clears it when it
        // draws its own mouth or shows none.
        var smile = true;
        var mouth = h + new Vector2(0f, 38f);
        switch (look.Snout)
        {
            case SnoutKind.Button:
                p.Shape(Sdf.Ellipse(h + new Vector2(0f, 28f), new Vector2(18f, 13f)), ToyLook.Cream);
                p.Shape(Sdf.Ellipse(h + new Vector2(0f, 22f), new Vector2(6.5f, 5f)), ToyLook.Blush);
                mouth = h + new Vector2(0f, 30f);
                break;
            case SnoutKind.Pig:
                p.Shape(Sdf.Ellipse(h + new Vector2(0f, 26f), new Vector2(20f, 14f)), IconKit.Tint(main, 0.25f));
                p.Shape(Sdf.Ellipse(h + new Vector2(-7f, 26f), new Vector2(3.5f, 5.5f)), IconKit.Shade(main, 0.45f));
                p.Shape(Sdf.Ellipse(h + new Vector2(7f, 26f), new Vector2(3.5f, 5.5f)), IconKit.Shade(main, 0.45f));
                smile = false;
                break;
            case SnoutKind.Beak:
                p.Shape(Sdf.RoundPolygon(3f, h + new Vector2(-13f, 16f), h + new Vector2(13f, 16f), h + new Vector2(0f, 36f)), ToyLook.Beak);
                smile = false;
                break;
            case SnoutKind.Trunk:
                // Reaches down to Y = 162, past the head's lower edge at 154, and so overlaps the
                // belly.
                p.Shape(Sdf.Polyline(20f, h + new Vector2(0f, 16f), h + new Vector2(2f, 44f), h + new Vector2(16f, 62f)), IconKit.Shade(main, 0.05f));
                p.Shape(Sdf.Segment(h + new Vector2(3f, 40f), h + new Vector2(-3f, 42f), 2.5f), IconKit.Shade(main, 0.25f));
                smile = false;
                break;
            case SnoutKind.Fox:
                p.Shape(Sdf.Ellipse(h + new Vector2(0f, 28f), new Vector2(24f, 16f)), ToyLook.Cream);
                p.Shape(Sdf.Ellipse(h + new Vector2(0f, 20f), new Vector2(7f, 5.5f)), dark);
                mouth = h + new Vector2(0f, 30f);
                break;
            case SnoutKind.Dragon:
                p.Shape(Sdf.Ellipse(h + new Vector2(0f, 28f), new Vector2(28f, 17f)), IconKit.Tint(main, 0.2f));
                p.Shape(Sdf.Ellipse(h + new Vector2(-9f, 22f), new Vector2(3f, 2.2f)), IconKit.Shade(main, 0.5f));
                p.Shape(Sdf.Ellipse(h + new Vector2(9f, 22f), new Vector2(3f, 2.2f)), IconKit.Shade(main, 0.5f));
                mouth = h + new Vector2(0f, 32f);
                break;
            case SnoutKind.Smile:
                mouth = h + new Vector2(0f, frog ? 14f : 18f);
                p.Shape(Sdf.Arc(mouth, 18f, 25f, 155f, 4f), dark);
                smile = false;
                break;
        }

        // Kept apart from the other marks above because whiskers must lie over the snout, which is
        // painted in between.
        if (look.Mark == FaceMark.Whiskers)
        {
            for (var s = -1f; s <= 1f; s += 2f)
            {
                for (var k = -1; k <= 1; k++)
                {
                    // The lines fan out: 5 pixels apart at the inner end, 9 at the tips.
                    p.Shape(Sdf.Segment(h + new Vector2(s * 24f, 27f + k * 5f), h + new Vector2(s * 50f, 24f + k * 9f), 2f), dark);
                }
            }
        }

        if (smile)
        {
            // A little "w" mouth: two arcs side by side.
            p.Shape(Sdf.Arc(mouth + new Vector2(-5f, 0f), 5f, 10f, 170f, 3f), dark);
            // The shift of 5 equals the radius, so the two arcs meet at the mouth's centre.
            p.Shape(Sdf.Arc(mouth + new Vector2(5f, 0f), 5f, 10f, 170f, 3f), dark);
        }
    }
}
