/*
 * Paints small pictures by layering signed distance shapes from back to front: each builder opens
 * a painter, adds its shapes and closes it with Done. The key cap and the menu button are painted
 * when their own Lazy is first read, while the first Move call paints the whole set of move icons.
 * For that set PaintMoves runs PaintMove for each name, and Glyph picks the colour and outline,
 * with Footprint, Wave and Puffer building some of them. Later Move calls are dictionary lookups.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Game.IconKit;

namespace Eggbloom.Game;

/// <summary>
/// Pictures of the animation demo: one round icon per move of the kid for the key legend, a key
/// cap for the letters, and the menu button that opens the demo (the kid's face). Painted once, on
/// worker threads side by side (each painting touches only its own picture).
/// </summary>
public static class KidIcons
{
    private static readonly Vector2 C = IconKit.Center;
    private static readonly Color Pink = Color.FromHex(0xFF6FB5);

    /// <summary>
    /// Deferring the work keeps the parallel loop out of the static initializer, where workers
    /// reading C would wait for an initializer that is itself waiting for them. Lazy also keeps a
    /// factory's exception, so one failing glyph makes later Move calls fail too.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Picture>> MovesLazy = new(PaintMoves);

    /// <summary>A light key cap with a darker lower edge; the letter is a text drawn over it.</summary>
    public static Lazy<Picture> KeyCap { get; } = new(() =>
    {
        const int size = 128;
        var p = Painter.New(size, size, "Key Cap", Color.Clear);
        var c = new Vector2(size * 0.5f, size * 0.5f);
        var body = Sdf.RoundRect(c + new Vector2(0f, 4f), new Vector2(112f, 112f), 24f);
        p.DropShadow(body, 0.25f);
        p.Shape(body, Color.FromHex(0xC9C2DE));
        // The body spans y 12 to 124 and this face 10 to 110, so 14 pixels of the darker body stay
        // visible below it and 4 on each side.
        p.Shape(Sdf.RoundRect(c - new Vector2(0f, 4f), new Vector2(104f, 100f), 20f), Color.White);
        return p.Done();
    });

    /// <summary>The menu's button into the demo: the kid's smiling face on a round teal button.</summary>
    public static Lazy<Picture> DemoButton { get; } = new(() =>
    {
        var p = RoundButton("Icon Kid Demo", Color.FromHex(0x2ECBB8));
        var head = Sdf.Circle(C + V(0, 6), 46f);
        // Painted before the skin and 6 pixels larger, so only a white ring shows round the head.
        p.Shape(Sdf.Grow(head, 6f), Color.White);
        p.Shape(head, KidLook.Skin);
        // On the centre line the two outer circles overlap from y -48 and the cut-out starts at
        // -24, leaving a fringe 24 pixels deep that rises 8 above the top of the head.
        p.Shape(Sdf.Intersect(Sdf.Circle(C + V(0, 2), 50f), Sdf.Subtract(Sdf.Circle(C + V(0, -16), 52f), Sdf.Circle(C + V(0, 22), 46f))), KidLook.Hair);
        p.Shape(Sdf.Circle(C + V(-17, 8), 7f), ToyLook.Dark).Shape(Sdf.Circle(C + V(17, 8), 7f), ToyLook.Dark);
        p.Shape(Sdf.Circle(C + V(-15, 5), 2.5f), Color.White).Shape(Sdf.Circle(C + V(19, 5), 2.5f), Color.White);
        p.Shape(Sdf.Ellipse(C + V(-30, 24), V(8, 5)), ToyLook.Blush).Shape(Sdf.Ellipse(C + V(30, 24), V(8, 5)), ToyLook.Blush);
        // Angles grow clockwise on screen because y points down, so 20 to 160 degrees passes
        // through 90 at the bottom and makes a smile.
        p.Shape(Sdf.Arc(C + V(0, 18), 14f, 20f, 160f, 6f), ToyLook.Dark);
        return p.Done();
    });

    /// <summary>The legend icon of a move of the kid (a state name of <see cref="KidAnimations.Moves"/>).</summary>
    public static Picture Move(string state) => MovesLazy.Value[state];

    private static Vector2 V(float x, float y) => new(x, y);

    private static Dictionary<string, Picture> PaintMoves()
    {
        var moves = KidAnimations.Moves;
        // One slot per move lets workers store results without a lock; a Dictionary cannot take
        // concurrent writes, so it is filled only after Parallel.For has returned.
        var pictures = new Picture[moves.Count];
        Parallel.For(0, moves.Count, BackgroundWork.Loops, i =>
        {
            BackgroundWork.Lower();
            pictures[i] = PaintMove(moves[i]);
        });
        return moves.Select((m, i) => (m, i)).ToDictionary(x => x.m, x => pictures[x.i], StringComparer.Ordinal);
    }

    private static Picture PaintMove(string state)
    {
        var (color, glyph) = Glyph(state);
        return RoundButton("Icon " + state, color).Glyph(glyph, color).Done();
    }

    /// <summary>
    /// Each name in KidAnimations.Moves needs an arm here, or painting the set throws. Arc angles
    /// may run past 360 to stay increasing: 200 to 520 sweeps 320 degrees and leaves a 40 degree
    /// gap at the left.
    /// </summary>
    private static (Color Color, Func<Vector2, float> Glyph) Glyph(string state) => state switch
    {
        KidAnimations.Walk => (Icons.Green, Sdf.Union(Footprint(C + V(-20, 16), -12f), Footprint(C + V(20, -14), 12f))),
        KidAnimations.Run => (Icons.Red, Sdf.Union(
            Sdf.RoundRect(C + V(12, 10), V(64, 30), 14f), Sdf.Ellipse(C + V(-2, -6), V(18, 22)),
            Sdf.Segment(C + V(-52, -14), C + V(-30, -14), 9f), Sdf.Segment(C + V(-58, 6), C + V(-32, 6), 9f), Sdf.Segment(C + V(-52, 26), C + V(-30, 26), 9f))),
        KidAnimations.Jump => (Icons.Orange, Sdf.Union(
            Sdf.RoundPolygon(5f, C + V(0, -50), C + V(34, -12), C + V(-34, -12)),
            Sdf.RoundRect(C + V(0, 8), V(24, 44), 6f), Sdf.RoundRect(C + V(0, 46), V(86, 12), 6f))),
        KidAnimations.Celebrates => (Pink, Sdf.Union(
            Sdf.Star(C + V(0, 4), 40f, 18f, 4f), Sdf.Circle(C + V(-44, -34), 7f), Sdf.Circle(C + V(44, -30), 6f),
            Sdf.Circle(C + V(-48, 30), 6f), Sdf.Circle(C + V(46, 36), 7f), Sdf.Circle(C + V(0, -54), 5f))),
        KidAnimations.BadgerPawAttack => (Icons.Purple, Sdf.Union(
            Sdf.Arc(C + V(-60, 60), 70f, -80f, -10f, 11f), Sdf.Arc(C + V(-60, 60), 90f, -80f, -10f, 11f), Sdf.Arc(C + V(-60, 60), 110f, -78f, -14f, 11f))),
        KidAnimations.BalloonFishDive => (Icons.Blue, Sdf.Union(
            Sdf.RoundPolygon(5f, C + V(0, 22), C + V(30, -12), C + V(-30, -12)),
            Sdf.RoundRect(C + V(0, -30), V(22, 40), 6f), Wave(C + V(0, 44)))),
        KidAnimations.BalloonFishFloat => (Icons.Yellow, Puffer()),
        KidAnimations.BalloonFishSwim => (Icons.Teal, Sdf.Union(
            Sdf.Ellipse(C + V(-6, -8), V(36, 22)), Sdf.RoundPolygon(4f, C + V(24, -8), C + V(54, -30), C + V(54, 14)), Wave(C + V(0, 40)))),
        KidAnimations.FoxJump => (Icons.Orange, Sdf.Union(
            Sdf.RoundPolygon(6f, C + V(-46, -16), C + V(46, -16), C + V(0, 42)),
            Sdf.RoundPolygon(4f, C + V(-46, -16), C + V(-36, -56), C + V(-12, -22)),
            Sdf.RoundPolygon(4f, C + V(46, -16), C + V(36, -56), C + V(12, -22)))),
        KidAnimations.KoalaClimb => (Icons.Purple, Sdf.Union(
            Sdf.Segment(C + V(-26, -54), C + V(-26, 54), 11f), Sdf.Segment(C + V(26, -54), C + V(26, 54), 11f),
            Sdf.Segment(C + V(-26, -28), C + V(26, -28), 9f), Sdf.Segment(C + V(-26, 0), C + V(26, 0), 9f), Sdf.Segment(C + V(-26, 28), C + V(26, 28), 9f))),
        KidAnimations.KoalaClimbReachTop => (Icons.Green, Sdf.Union(
            Sdf.RoundRect(C + V(0, 34), V(96, 36), 8f), Sdf.Segment(C + V(-6, 18), C + V(-6, -52), 8f),
            Sdf.RoundPolygon(3f, C + V(-4, -54), C + V(40, -40), C + V(-4, -24)))),
        KidAnimations.KoalaJumpToClimb => (Icons.Blue, Sdf.Union(
            Sdf.Arc(C + V(-4, 30), 40f, 190f, 320f, 11f), Sdf.RoundPolygon(3f, C + V(24, -14), C + V(40, 10), C + V(10, 8)),
            Sdf.RoundRect(C + V(48, 0), V(14, 104), 6f))),
        KidAnimations.Collect => (Icons.Teal, Sdf.RoundPolygon(4f, C + V(-44, -18), C + V(-24, -42), C + V(24, -42), C + V(44, -18), C + V(0, 46))),
        KidAnimations.FallSitted => (Pink, Sdf.Union(
            Sdf.Arc(C + V(0, 8), 40f, 200f, 520f, 10f), Sdf.Arc(C + V(2, 8), 20f, 20f, 300f, 9f), Sdf.Star(C + V(44, -44), 16f, 7f, 2f))),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "not one of the kid's moves"),
    };

    /// <summary>A footprint: a sole and three toes, turned by <paramref name="degrees"/>.</summary>
    private static Func<Vector2, float> Footprint(Vector2 c, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        // Turns a toe's offset about c, clockwise for positive degrees: at 12 degrees (0, -26)
        // becomes about (5.4, -25.4), leaning right.
        Vector2 Turn(Vector2 v) => c + new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        return Sdf.Union(Sdf.Ellipse(c + V(0, 6), V(13, 20), degrees), Sdf.Circle(Turn(V(-10, -22)), 5f), Sdf.Circle(Turn(V(0, -26)), 5.5f), Sdf.Circle(Turn(V(10, -22)), 5f));
    }

    /// <summary>
    /// Seven points 16 pixels apart, 96 wide and centred on c.X, with three crests 8 pixels above
    /// c.Y.
    /// </summary>
    private static Func<Vector2, float> Wave(Vector2 c) =>
        Sdf.Polyline(9f, c + V(-48, 0), c + V(-32, -8), c + V(-16, 0), c + V(0, -8), c + V(16, 0), c + V(32, -8), c + V(48, 0));

    /// <summary>A round puffer fish: spikes all round, a tail, and an eye cut out.</summary>
    private static Func<Vector2, float> Puffer()
    {
        var parts = new List<Func<Vector2, float>> { Sdf.Circle(C + V(-6, 0), 36f), Sdf.RoundPolygon(3f, C + V(26, 0), C + V(54, -22), C + V(54, 22)) };
        // Nine spikes from 100 to 260 degrees in steps of 20 cover the left side and leave the
        // right free for the tail.
        for (var i = 0; i < 9; i++)
        {
            var a = (100f + i * 20f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            // The root lies 32 from the body's centre, inside its radius of 36, so the spike's
            // base merges with the body and its tip stands 14 pixels clear.
            var root = C + V(-6, 0) + dir * 32f;
            parts.Add(Sdf.Polygon(root + side * 7f, root - side * 7f, root + dir * 18f));
        }

        // The eye is cut after the union, so no part can fill the hole again.
        return Sdf.Subtract(Sdf.Union([.. parts]), Sdf.Circle(C + V(-18, -8), 7f));
    }
}
