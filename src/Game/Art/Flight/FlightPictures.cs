/*
 * Paints the flying game's sprites, effects, buttons and menu cards in code from signed-distance
 * shapes. Each picture sits behind a Lazy, so its painter runs at the first read of Value and
 * later reads return the same Picture; a caller that changed its pixels would change it
 * everywhere. A factory builds shapes in pixels with y down, paints them back to front, so later
 * shapes cover earlier ones, and ends with Done. FlightCard also reads other pictures' Value and
 * copies them in with Blit, so those must never read FlightCard in turn.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Game.IconKit;

namespace Eggbloom.Game;

/// <summary>
/// The flying-dragon game's sprites and button pictures: clouds, towers, trees, flowers, the
/// diamond, the obstacle pillar, the sun, the home screen's rays, the pickup and crash effects and
/// the buttons. Painted on first use and shared by every copy.
/// </summary>
public static class FlightPictures
{
    public static readonly Color Outline = Color.FromHex(0x5B3F7A);
    public static readonly Color PillarPink = Color.FromHex(0xFF8FB1);
    public static readonly Color PillarCap = Color.FromHex(0xFFE27A);
    public static readonly Color Gem = Color.FromHex(0x3FD6F5);

    /// <summary>
    /// Outline thickness in pixels for the tower and the pillar; the other pictures pass their own
    /// widths.
    /// </summary>
    private const float Line = 6f;

    /// <summary>Pixels per world unit of the world sprites.</summary>
    public const float PixelsPerUnit = 100f;

    public static Lazy<Picture> Cloud { get; } = new(() =>
    {
        var p = Painter.New(256, 128, "Flight Cloud", Color.Clear);
        var puff = Sdf.Union(
            Sdf.Circle(new Vector2(70, 78), 36), Sdf.Circle(new Vector2(118, 56), 46), Sdf.Circle(new Vector2(170, 70), 38),
            Sdf.Circle(new Vector2(206, 86), 26), Sdf.RoundRect(new Vector2(136, 94), new Vector2(176, 44), 22));
        // The outline is the whole shape grown by 5 pixels and painted first; the white body then
        // covers all but a 5-pixel rim. Most sprites here get their outline this way, so the order
        // of the two calls matters.
        p.Shape(Sdf.Grow(puff, 5f), Color.FromHex(0xBFD9F2));
        p.Shape(puff, Color.White);
        p.Shape(Sdf.Intersect(puff, Sdf.Offset(Sdf.Grow(puff, -2f), new Vector2(0, -14))), Color.White);
        // Subtracting a copy moved up by 12 pixels leaves just the underside of the puffs, which
        // becomes the shaded belly.
        p.Shape(Sdf.Subtract(puff, Sdf.Offset(puff, new Vector2(0, -12))), Color.FromHex(0xE3EEFB));
        return p.Done();
    });

    /// <summary>A castle tower with a pointed roof and a flag; its base is the picture's bottom edge.</summary>
    public static Lazy<Picture> Tower { get; } = new(() =>
    {
        var p = Painter.New(128, 320, "Flight Tower", Color.Clear);
        // Centre 214 plus half of 212 is 320, the picture's height, so the wall ends exactly on
        // the bottom edge and the outline below it is cut off. Changing either number would lift
        // the tower off the ground or sink it.
        var body = Sdf.RoundRect(new Vector2(64, 214), new Vector2(72, 212), 10);
        var battlement = Sdf.RoundRect(new Vector2(64, 112), new Vector2(92, 28), 6);
        var roof = Sdf.RoundPolygon(4f, new Vector2(64, 22), new Vector2(108, 100), new Vector2(20, 100));
        var pole = Sdf.Segment(new Vector2(64, 24), new Vector2(64, 4), 4);
        var flag = Sdf.RoundPolygon(2f, new Vector2(66, 4), new Vector2(96, 12), new Vector2(66, 22));
        // Shadow and outline use the union of the parts, so the dark line runs round the whole
        // silhouette and not between roof, wall and flag.
        var all = Sdf.Union(body, battlement, roof, pole, flag);
        p.DropShadow(Sdf.Grow(all, Line));
        p.Shape(Sdf.Grow(all, Line), Outline);
        p.Shape(body, Color.FromHex(0xFFF0F6));
        // The strip spans x 75 to 101, while the wall ends at 100; the intersection trims it to
        // the wall and its rounded corners.
        p.Shape(Sdf.Intersect(body, Sdf.RoundRect(new Vector2(88, 214), new Vector2(26, 220), 8)), Color.FromHex(0xF6D9E8));
        p.Shape(battlement, Color.FromHex(0xFFE4F0));
        p.Shape(roof, Icons.Purple);
        // The overlap of the roof with a copy moved 14 pixels left is the lit part; the darker
        // purple stays visible along the right slope.
        p.Shape(Sdf.Intersect(roof, Sdf.Offset(roof, new Vector2(-14, 0))), Color.FromHex(0xB391FF));
        p.Shape(pole, Outline);
        p.Shape(flag, Icons.Pink);
        // The circle's diameter and the rectangle's width are both 26, and the rectangle starts at
        // the circle's centre height, 168, so the two join into an arch without a step.
        var window = Sdf.Union(Sdf.Circle(new Vector2(64, 168), 13), Sdf.RoundRect(new Vector2(64, 182), new Vector2(26, 28), 3));
        p.Shape(window, Color.FromHex(0x6A4C93));
        p.Shape(Sdf.Circle(new Vector2(60, 164), 4), Icons.Yellow);
        p.Shape(Sdf.RoundRect(new Vector2(64, 270), new Vector2(30, 48), 14), Color.FromHex(0xC98B5B));
        return p.Done();
    });

    /// <summary>A round tree; its trunk's foot is the picture's bottom edge.</summary>
    public static Lazy<Picture> Tree { get; } = new(() =>
    {
        var p = Painter.New(128, 160, "Flight Tree", Color.Clear);
        // The trunk runs from y 104 to 160, the picture's bottom edge, so the sprite can be stood
        // on the ground by that edge.
        var trunk = Sdf.RoundRect(new Vector2(64, 132), new Vector2(22, 56), 8);
        var crown = Sdf.Union(Sdf.Circle(new Vector2(64, 62), 42), Sdf.Circle(new Vector2(38, 84), 26), Sdf.Circle(new Vector2(90, 84), 26));
        var all = Sdf.Union(trunk, crown);
        p.Shape(Sdf.Grow(all, 5f), Outline);
        p.Shape(trunk, Color.FromHex(0xB97A4B));
        p.Shape(crown, Color.FromHex(0x52C46A));
        p.Shape(Sdf.Intersect(crown, Sdf.Circle(new Vector2(52, 50), 28)), Color.FromHex(0x7EDB7F));
        foreach (var c in new[] { new Vector2(44, 72), new Vector2(80, 58), new Vector2(70, 92) })
        {
            p.Shape(Sdf.Circle(c, 6), Icons.Red);
        }

        return p.Done();
    });

    /// <summary>A white daisy with a yellow heart; tint it for other colours.</summary>
    public static Lazy<Picture> Flower { get; } = new(() =>
    {
        var p = Painter.New(48, 48, "Flight Flower", Color.Clear);
        var c = new Vector2(24, 24);
        var petals = new Func<Vector2, float>[6];
        // Six petals sit 60 degrees apart, 11 pixels out. Neighbouring centres are then also 11
        // apart, less than two radii of 8, so the petals overlap. They leave a gap of about 3
        // pixels round the centre, which the yellow heart of radius 7 hides.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            petals[i] = Sdf.Circle(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 11f), 8f);
        }

        var flower = Sdf.Union(petals);
        p.Shape(Sdf.Grow(flower, 3f), Outline.WithAlpha(0.8f));
        p.Shape(flower, Color.White);
        p.Shape(Sdf.Circle(c, 7f), Icons.Yellow);
        return p.Done();
    });

    /// <summary>The diamond to collect: a bright cut gem with a white outline and a glint.</summary>
    public static Lazy<Picture> Diamond { get; } = new(() =>
    {
        var p = Painter.New(128, 128, "Flight Diamond", Color.Clear);
        Vector2 l = new(18, 52), r = new(110, 52), b = new(64, 114), tl = new(40, 24), tr = new(88, 24);
        // The corners go in order round the edge; any other order would make the outline cross
        // itself. The facets below reuse these corners and meet on the line y = 52, so moving a
        // corner moves them too.
        var gem = Sdf.RoundPolygon(4f, tl, tr, r, b, l);
        p.Sticker(gem, Gem, 7f);
        p.Shape(Sdf.Polygon(tl, tr, new Vector2(76, 52), new Vector2(52, 52)), Color.FromHex(0xA6F0FF));
        p.Shape(Sdf.Polygon(l, new Vector2(52, 52), b), Color.FromHex(0x1FB4DA));
        p.Shape(Sdf.Polygon(r, new Vector2(76, 52), b), Color.FromHex(0x22A0D0));
        p.Shape(Sdf.Polyline(3f, l, r), Color.White.WithAlpha(0.6f));
        p.Shape(Sdf.Star(new Vector2(48, 40), 14, 4), Color.White);
        return p.Done();
    });

    /// <summary>
    /// One obstacle pillar, <see cref="PillarWidth"/> × <see cref="PillarLength"/> units: a candy-pink
    /// column with a round yellow cap at the top of the picture (the end that faces the gap).
    /// </summary>
    public static Lazy<Picture> Pillar { get; } = new(() =>
    {
        // The size in pixels is PillarWidth and PillarLength times PixelsPerUnit: 1.5 × 100 = 150
        // and 7.2 × 100 = 720. Change them together, or the picture is stretched when drawn at
        // those unit sizes.
        const int w = 150;
        const int h = 720;
        var p = Painter.New(w, h, "Flight Pillar", Color.Clear);
        // The column spans y 50 to 730: its rounded top hides behind the cap, which covers 8 to
        // 76, and its foot runs 10 pixels past the picture so that no outline closes it there.
        var column = Sdf.RoundRect(new Vector2(w / 2f, (h / 2f) + 30), new Vector2(104, h - 40), 18);
        var cap = Sdf.RoundRect(new Vector2(w / 2f, 42), new Vector2(136, 68), 30);
        var all = Sdf.Union(column, cap);
        p.Shape(Sdf.Grow(all, Line), Outline);
        p.Shape(column, PillarPink);
        // Slanted stripes every 70 pixels, each 40 lower at the left end than at the right. The
        // first starts at 110, clear of the cap, and the last at 670.
        for (var y = 110; y < h; y += 70)
        {
            p.Shape(Sdf.Intersect(column, Sdf.Segment(new Vector2(0, y + 40), new Vector2(w, y), 16)), Color.FromHex(0xFFB9CF));
        }

        p.Shape(Sdf.Intersect(column, Sdf.RoundRect(new Vector2(40, h / 2f), new Vector2(18, h), 8)), Color.White.WithAlpha(0.35f));
        p.Shape(cap, PillarCap);
        p.Shape(Sdf.Intersect(cap, Sdf.Ellipse(new Vector2(60, 26), new Vector2(44, 14))), Color.White.WithAlpha(0.55f));
        foreach (var x in new[] { 40f, 75f, 110f })
        {
            p.Shape(Sdf.Circle(new Vector2(x, 50), 6), Icons.Pink);
        }

        return p.Done();
    });

    /// <summary>
    /// World units, not pixels; the picture above has to keep the same proportions.
    /// </summary>
    public const float PillarWidth = 1.5f;
    public const float PillarLength = 7.2f;

    /// <summary>A smiling sun.</summary>
    public static Lazy<Picture> Sun { get; } = new(() =>
    {
        var p = Painter.New(256, 256, "Flight Sun", Color.Clear);
        var c = new Vector2(128, 128);
        // The glow goes down first so that the discs cover its middle. The next two discs differ
        // by 8 pixels in radius, which leaves a darker rim.
        p.Soft(Sdf.Circle(c, 96), Color.FromHex(0xFFF3A0).WithAlpha(0.55f), 22f);
        p.Shape(Sdf.Circle(c, 78), Color.FromHex(0xFFC93C));
        p.Shape(Sdf.Circle(c, 70), Color.FromHex(0xFFE066));
        p.Shape(Sdf.Circle(new Vector2(100, 116), 8), Outline);
        p.Shape(Sdf.Circle(new Vector2(156, 116), 8), Outline);
        // Angles run clockwise from +x because y points down, so 20 to 160 degrees is the lower
        // part of the circle: a smile.
        p.Shape(Sdf.Arc(new Vector2(128, 136), 24, 20, 160, 7), Outline);
        p.Shape(Sdf.Circle(new Vector2(88, 146), 11), Color.FromHex(0xFF9EB5).WithAlpha(0.7f));
        p.Shape(Sdf.Circle(new Vector2(168, 146), 11), Color.FromHex(0xFF9EB5).WithAlpha(0.7f));
        return p.Done();
    });

    /// <summary>Soft alternating rays fading out from the centre, for the home screen's turning halo.</summary>
    public static Lazy<Picture> Rays { get; } = new(() =>
    {
        const int size = 512;
        var p = Painter.New(size, size, "Flight Rays", Color.Clear);
        var c = new Vector2(size / 2f);
        const int rays = 14;
        for (var i = 0; i < rays; i++)
        {
            // Each of the 14 steps is about 25.7 degrees; the ray fills the first half and the
            // second stays clear. An even count keeps the two colours alternating where the last
            // ray meets the first.
            var a0 = i * MathF.Tau / rays;
            var a1 = a0 + (MathF.Tau / rays * 0.5f);
            // The triangle reaches 400 pixels, well past the clipping circle of 250, so its
            // straight far side is cut away and the ray ends in an arc.
            var ray = Sdf.Polygon(c, c + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 400f), c + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 400f));
            p.Shape(Sdf.Intersect(ray, Sdf.Circle(c, 250f)), (i % 2 == 0 ? Color.FromHex(0xFFF6C8) : Color.FromHex(0xFFE1F0)).WithAlpha(0.75f));
        }

        // Fade with distance so the halo has no hard rim.
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre to the middle of the pixel, as a fraction of the rays'
                // radius: 0 at the centre, 1 at their ends.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / 250f;
                var px = p.Target.GetPixel(x, y);
                var fade = Math.Clamp(1.05f - d, 0f, 1f);
                // Squaring makes the fade steeper near the centre. A ray's alpha of 0.75 becomes
                // about 0.64 at the centre, 0.19 halfway out (fade 0.55) and almost nothing at the
                // rim (fade 0.05). This pass scales what is already painted, so it must follow the
                // rays.
                p.Target.SetPixel(x, y, px.WithAlpha(px.A * fade * fade * 0.85f));
            }
        }

        return p.Done();
    });

    /// <summary>A "poof" of cloud and stars where the dragon bumped into a pillar.</summary>
    public static Lazy<Picture> Poof { get; } = new(() =>
    {
        var p = Painter.New(256, 256, "Flight Poof", Color.Clear);
        var cloud = Sdf.Union(Sdf.Circle(new Vector2(128, 128), 56), Sdf.Circle(new Vector2(84, 142), 38), Sdf.Circle(new Vector2(172, 142), 38),
            Sdf.Circle(new Vector2(100, 92), 34), Sdf.Circle(new Vector2(158, 94), 34));
        p.Shape(Sdf.Grow(cloud, 6f), Color.FromHex(0xC9B8E8));
        p.Shape(cloud, Color.White);
        foreach (var (c, r) in new[] { (new Vector2(40, 60), 24f), (new Vector2(214, 64), 20f), (new Vector2(206, 206), 22f), (new Vector2(48, 200), 18f) })
        {
            p.Sticker(Sdf.Star(c, r, r * 0.42f, 2f), Icons.Yellow, 4f);
        }

        return p.Done();
    });

    public static Lazy<Picture> PauseIcon { get; } = new(() => RoundButton("Icon Pause", Icons.Orange)
        .Glyph(Sdf.Union(Sdf.RoundRect(IconKit.Center + new Vector2(-20, 0), new Vector2(26, 76), 8), Sdf.RoundRect(IconKit.Center + new Vector2(20, 0), new Vector2(26, 76), 8)), Icons.Orange).Done());

    public static Lazy<Picture> RestartIcon { get; } = new(() =>
    {
        var c = IconKit.Center;
        // The end angle may pass 360: 200 to 500 sweeps 300 degrees and leaves a 60-degree gap on
        // the left. The triangle sits on the top of the ring and points right, which reads as
        // clockwise.
        var arrow = Sdf.Union(Sdf.Arc(c, 40f, 200f, 500f, 18f), Sdf.RoundPolygon(3f, c + new Vector2(4, -70), c + new Vector2(40, -42), c + new Vector2(2, -14)));
        return RoundButton("Icon Restart", Icons.Green).Glyph(arrow, Icons.Green).Done();
    });

    /// <summary>A golden cup for the best score.</summary>
    public static Lazy<Picture> Trophy { get; } = new(() =>
    {
        var c = IconKit.Center;
        var p = Painter.New(IconKit.Size, IconKit.Size, "Icon Trophy", Color.Clear);
        // The rectangle cuts the circle flat at 50 pixels above the centre, forming the bowl's
        // open top. Handles, stem and foot overlap the bowl, so the sticker border surrounds them
        // as one shape.
        var cup = Sdf.Union(
            Sdf.Intersect(Sdf.Circle(c + new Vector2(0, -24), 52), Sdf.RoundRect(c + new Vector2(0, -2), new Vector2(120, 96), 4)),
            Sdf.Arc(c + new Vector2(-50, -28), 20, 90, 270, 10), Sdf.Arc(c + new Vector2(50, -28), 20, -90, 90, 10),
            Sdf.RoundRect(c + new Vector2(0, 40), new Vector2(22, 34), 4), Sdf.RoundRect(c + new Vector2(0, 62), new Vector2(76, 20), 8));
        p.Sticker(cup, Icons.Yellow);
        p.Gloss(cup, c + new Vector2(-18, -34), new Vector2(14, 24), 0.5f);
        p.Shape(Sdf.Star(c + new Vector2(0, -18), 18, 8, 1), Color.FromHex(0xFFF7D0));
        return p.Done();
    });

    /// <summary>A pointing hand that shows where to tap.</summary>
    public static Lazy<Picture> TapHand { get; } = new(() =>
    {
        var p = Painter.New(IconKit.Size, IconKit.Size, "Icon Tap", Color.Clear);
        var finger = Sdf.RoundRect(new Vector2(84, 70), new Vector2(34, 92), 17);
        var palm = Sdf.RoundRect(new Vector2(104, 130), new Vector2(92, 78), 30);
        var knuckles = Sdf.Union(Sdf.Circle(new Vector2(112, 96), 16), Sdf.Circle(new Vector2(136, 104), 15));
        var hand = Sdf.Union(finger, palm, knuckles);
        // The tap ripples are arcs above the fingertip, painted before the hand so that the hand
        // covers them wherever they meet.
        foreach (var r in new[] { 30f, 48f })
        {
            p.Shape(Sdf.Arc(new Vector2(84, 34), r, 200, 340, 6), Color.White.WithAlpha(0.9f));
        }

        p.Sticker(hand, Color.FromHex(0xFFD9B8));
        p.Shape(Sdf.RoundRect(new Vector2(84, 36), new Vector2(20, 18), 8), Color.FromHex(0xFFF1E6));
        return p.Done();
    });

    /// <summary>The toy list's mini-games button: a bright game pad.</summary>
    public static Lazy<Picture> MiniGamesIcon { get; } = new(() =>
    {
        var c = IconKit.Center;
        var pad = Sdf.Union(Sdf.RoundRect(c + new Vector2(0, 4), new Vector2(120, 62), 30), Sdf.Circle(c + new Vector2(-38, 22), 26), Sdf.Circle(c + new Vector2(38, 22), 26));
        // Glyph hands back the painter, so painting goes on over the finished button; the cross
        // and dots must come after it or the pad would cover them.
        var p = RoundButton("Icon Mini Games", Icons.Pink).Glyph(pad, Icons.Pink);
        var cross = Sdf.Union(Sdf.RoundRect(c + new Vector2(-32, 6), new Vector2(30, 10), 3), Sdf.RoundRect(c + new Vector2(-32, 6), new Vector2(10, 30), 3));
        p.Shape(cross, Icons.Purple);
        p.Shape(Sdf.Circle(c + new Vector2(28, 0), 7), Icons.Green);
        p.Shape(Sdf.Circle(c + new Vector2(44, 14), 7), Icons.Blue);
        return p.Done();
    });

    /// <summary>The mini-games panel's coloring-book card: a palette with blobs of paint and a brush.</summary>
    public static Lazy<Picture> ColoringCard { get; } = new(() =>
    {
        var p = Painter.New(256, 256, "Card Coloring", Color.Clear);
        var card = Sdf.RoundRect(new Vector2(128, 128), new Vector2(232, 232), 44);
        p.Sticker(card, Color.FromHex(0xFFF4D6));
        // The thumb hole is cut from the shape itself, so the card shows through. Growing the
        // palette by 5 also narrows the hole from 16 to 11, which gives the hole its own outline
        // ring.
        var palette = Sdf.Subtract(Sdf.Ellipse(new Vector2(120, 140), new Vector2(84, 66)), Sdf.Circle(new Vector2(150, 176), 16));
        p.Shape(Sdf.Grow(palette, 5f), Outline);
        p.Shape(palette, Color.FromHex(0xE8B57F));
        Color[] paints = [Icons.Red, Icons.Yellow, Icons.Green, Icons.Blue, Icons.Purple];
        Vector2[] at = [new(76, 128), new(96, 98), new(134, 90), new(168, 112), new(100, 166)];
        // Colours and positions are matched by index; a paint added without a position would run
        // past the end of the second array.
        for (var i = 0; i < paints.Length; i++)
        {
            p.Shape(Sdf.Circle(at[i], 15), paints[i]);
            p.Shape(Sdf.Circle(at[i] + new Vector2(-5, -5), 4), Color.White.WithAlpha(0.6f));
        }

        var handle = Sdf.Segment(new Vector2(214, 40), new Vector2(150, 128), 14);
        p.Shape(Sdf.Grow(handle, 4f), Outline);
        p.Shape(handle, Icons.Blue);
        // The tip is outlined after the handle is painted, so a dark line separates the two where
        // they join.
        p.Shape(Sdf.Grow(Sdf.Segment(new Vector2(150, 128), new Vector2(138, 146), 16), 4f), Outline);
        p.Shape(Sdf.Segment(new Vector2(150, 128), new Vector2(138, 146), 16), Icons.Pink);
        return p.Done();
    });

    /// <summary>The mini-games panel's flying-dragon card: the dragon's portrait in a patch of sky with a cloud and a diamond.</summary>
    public static Lazy<Picture> FlightCard { get; } = new(() =>
    {
        var p = Painter.New(256, 256, "Card Flight", Color.Clear);
        var card = Sdf.RoundRect(new Vector2(128, 128), new Vector2(232, 232), 44);
        p.Sticker(card, Color.FromHex(0x9FDCFF));
        // A large circle centred below the picture shows only its top, from y 170 down, as a
        // grassy hill; the intersection keeps it within the card's rounded corners.
        p.Shape(Sdf.Intersect(card, Sdf.Circle(new Vector2(128, 300), 130)), Color.FromHex(0x8EDB7A));
        // Reading Value here paints the cloud and the diamond if nothing has yet. The portrait is
        // copied last and so lies in front.
        Blit(p.Target, Cloud.Value, new Vector2(20, 30), 0.55f);
        Blit(p.Target, Diamond.Value, new Vector2(176, 40), 0.45f);
        Blit(p.Target, ToyArt.DragonPortrait(0), new Vector2(40, 56), 0.95f);
        return p.Done();
    });

    /// <summary>Copies <paramref name="source"/> scaled by <paramref name="scale"/> over <paramref name="target"/> at a top-left corner, blending by alpha.</summary>
    public static void Blit(Picture target, Picture source, Vector2 at, float scale)
    {
        // The size is rounded down: a 256-pixel cloud at 0.55 becomes 140 wide. A scale of zero or
        // less gives no pixels, so the divisions by scale below are never reached.
        var w = (int)(source.Width * scale);
        var h = (int)(source.Height * scale);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var tx = (int)at.X + x;
                var ty = (int)at.Y + y;
                // As unsigned numbers, negative coordinates become huge, so one comparison per
                // axis rejects both sides. Parts that hang over the target's edge are dropped.
                if ((uint)tx >= (uint)target.Width || (uint)ty >= (uint)target.Height)
                {
                    continue;
                }

                // Takes the single nearest source pixel without averaging, so shrinking skips some
                // pixels. Min keeps a rounding error in the division from reading past the last
                // row or column.
                var s = source.GetPixel(Math.Min(source.Width - 1, (int)(x / scale)), Math.Min(source.Height - 1, (int)(y / scale)));
                // A clear source pixel leaves the target as it was, and skipping it also keeps the
                // alpha divided by below above zero.
                if (s.A <= 0f)
                {
                    continue;
                }

                var d = target.GetPixel(tx, ty);
                // Colours are not premultiplied, so each is weighted by its alpha and the sum
                // divided by the combined alpha. Half-clear over half-clear gives 0.5 + 0.5 × 0.5
                // = 0.75, of which the source supplies two thirds of the colour and the target one
                // third.
                var a = s.A + (d.A * (1f - s.A));
                target.SetPixel(tx, ty, new Color(
                    ((s.R * s.A) + (d.R * d.A * (1f - s.A))) / a,
                    ((s.G * s.A) + (d.G * d.A * (1f - s.A))) / a,
                    ((s.B * s.A) + (d.B * d.A * (1f - s.A))) / a,
                    a));
            }
        }
    }
}
