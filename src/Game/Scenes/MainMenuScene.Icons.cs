/*
 * Paints the menu's icons and vignette in code. Each picture sits in a Lazy, so it is drawn on the
 * first read of its Value and the same Picture is handed out after that. Round and Box supply a
 * finished base as a Painter, the sign is layered over it, and Done ends the chain with the
 * Picture. Later shapes cover earlier ones, so the order within a chain matters. Icon coordinates
 * are pixels with y growing downward.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// Stand-in button pictures of the menu: round coloured buttons with a white sign, painted once.
public static partial class MainMenuScene
{
    /// <summary>
    /// The signs use fixed pixel positions laid out for this size, with the centre at (80, 80).
    /// Changing the number alone would crop or shift them, not scale them.
    /// </summary>
    private const int IconSize = 160;
    private static readonly Color Ink = Color.FromHex(0x3B2A4A);

    private static readonly Lazy<Picture> PlayIcon = new(() => Round("Play", 0x4ADE80).Polygon([new(64, 44), new(64, 116), new(122, 80)], Color.White).Done());
    /// <summary>
    /// Both waves are centred on the horn's right edge at x = 82, and Arc cuts them off left of x =
    /// 86, which leaves a small gap. With a stroke of 6, the inner wave covers radii 19 to 25 and
    /// the outer one 35 to 41.
    /// </summary>
    private static readonly Lazy<Picture> SoundOnIcon = new(() => Speaker(Round("SoundOn", 0x60A5FA))
        .Shape(p => Arc(p, new Vector2(82, 80), 22f, 6f), Color.White)
        .Shape(p => Arc(p, new Vector2(82, 80), 38f, 6f), Color.White).Done());
    private static readonly Lazy<Picture> SoundOffIcon = new(() => Speaker(Round("SoundOff", 0xA0A7B8))
        .Line(new Vector2(100, 64), new Vector2(124, 96), 9, Color.White).Line(new Vector2(124, 64), new Vector2(100, 96), 9, Color.White).Done());
    private static readonly Lazy<Picture> SettingsIcon = new(PaintGear);
    private static readonly Lazy<Picture> ShareIcon = new(() => Round("Share", 0xFFB547)
        .Line(new Vector2(56, 80), new Vector2(104, 52), 8, Color.White).Line(new Vector2(56, 80), new Vector2(104, 108), 8, Color.White)
        .Circle(new Vector2(56, 80), 15, Color.White).Circle(new Vector2(104, 52), 15, Color.White).Circle(new Vector2(104, 108), 15, Color.White).Done());
    /// <summary>
    /// The tick uses the same colour as the button face, so it looks cut out of the white shield.
    /// Change all three colour values together.
    /// </summary>
    private static readonly Lazy<Picture> PrivacyIcon = new(() => Round("Privacy", 0x9B8CF2)
        .Polygon([new(80, 36), new(118, 50), new(114, 92), new(80, 124), new(46, 92), new(42, 50)], Color.White)
        .Line(new Vector2(64, 80), new Vector2(76, 94), 8, Color.FromHex(0x9B8CF2)).Line(new Vector2(76, 94), new Vector2(98, 64), 8, Color.FromHex(0x9B8CF2)).Done());
    private static readonly Lazy<Picture> RateIcon = new(() => Round("Rate", 0xFF7BB5).Star(new Vector2(80, 84), 46, 20, Color.White).Done());
    private static readonly Lazy<Picture> CloseIcon = new(() => Round("Close", 0xFF7A7A)
        .Line(new Vector2(56, 56), new Vector2(104, 104), 14, Color.White).Line(new Vector2(104, 56), new Vector2(56, 104), 14, Color.White).Done());
    private static readonly Lazy<Picture> OkIcon = new(() => Round("Ok", 0x4ADE80)
        .Line(new Vector2(50, 82), new Vector2(72, 106), 16, Color.White).Line(new Vector2(72, 106), new Vector2(112, 56), 16, Color.White).Done());
    private static readonly Lazy<Picture> BackIcon = new(() => Round("Back", 0x60A5FA).Polygon([new(96, 44), new(96, 116), new(50, 80)], Color.White).Done());
    private static readonly Lazy<Picture> NextIcon = new(() => Round("Next", 0x60A5FA).Polygon([new(64, 44), new(64, 116), new(110, 80)], Color.White).Done());
    private static readonly Lazy<Picture> DownloadIcon = new(() => Round("Download", 0x4ADE80)
        .Line(new Vector2(80, 40), new Vector2(80, 92), 14, Color.White).Polygon([new(54, 84), new(106, 84), new(80, 112)], Color.White)
        .Line(new Vector2(48, 118), new Vector2(112, 118), 10, Color.White).Done());
    private static readonly Lazy<Picture> TickBoxEmpty = new(() => Box("TickBoxEmpty").Done());
    /// <summary>
    /// The tick goes over the same base as the empty box, so the frame sits at the same pixels in
    /// both pictures.
    /// </summary>
    private static readonly Lazy<Picture> TickBoxTicked = new(() => Box("TickBoxTicked")
        .Line(new Vector2(46, 82), new Vector2(70, 108), 16, Color.FromHex(0x22B573)).Line(new Vector2(70, 108), new Vector2(116, 50), 16, Color.FromHex(0x22B573)).Done());
    /// <summary>
    /// Has no round button behind it. The darker star is larger and 2 pixels lower, so it shows as
    /// an edge around the white one.
    /// </summary>
    private static readonly Lazy<Picture> StarIcon = new(() => Painter.New(IconSize, IconSize, "Star")
        .Star(new Vector2(80, 86), 74, 32, Color.FromHex(0xB0A090)).Star(new Vector2(80, 84), 68, 28, Color.White).Done());
    /// <summary>
    /// Two circles form the lobes and a triangle the point. They share one colour, so the overlaps
    /// leave no seams.
    /// </summary>
    private static readonly Lazy<Picture> HeartIcon = new(() => Painter.New(IconSize, IconSize, "Heart")
        .Circle(new Vector2(56, 62), 30, Color.FromHex(0xFF5A8A)).Circle(new Vector2(104, 62), 30, Color.FromHex(0xFF5A8A))
        .Polygon([new(28, 72), new(132, 72), new(80, 134)], Color.FromHex(0xFF5A8A)).Circle(new Vector2(50, 54), 8, Color.White.WithAlpha(0.7f)).Done());
    private static readonly Lazy<Picture> Vignette = new(PaintVignette);

    /// <summary>A round button: a darker rim below, the face, a soft shine on top.</summary>
    private static Painter Round(string name, uint color)
    {
        // The rim is the face colour moved 35% towards Ink, so each button gets a matching shade
        // from its single colour argument.
        var face = Color.FromHex(color);
        var rim = Color.Lerp(face, Ink, 0.35f);
        return Painter.New(IconSize, IconSize, name)
            .Circle(new Vector2(80, 84), 74, rim)
            .Circle(new Vector2(80, 78), 72, Color.White)
            .Circle(new Vector2(80, 78), 66, face)
            .Ellipse(new Vector2(80, 40), new Vector2(40, 16), Color.White.WithAlpha(0.25f));
    }

    /// <summary>
    /// The grey plate lies 6 pixels below the white one and shows only as a lower lip. The pale
    /// inner field is inset by 12 on each side.
    /// </summary>
    private static Painter Box(string name) => Painter.New(IconSize, IconSize, name)
        .RoundRect(14, 18, 132, 132, 28, Color.FromHex(0x9AA0B4))
        .RoundRect(14, 12, 132, 132, 28, Color.White)
        .RoundRect(26, 24, 108, 108, 20, Color.FromHex(0xEEF2FA));

    /// <summary>
    /// Adds to the painter it is given, so the button face must already be there. The horn starts
    /// at x = 52, inside the box that ends at 62, so the two join without a gap.
    /// </summary>
    private static Painter Speaker(Painter p) => p
        .RoundRect(40, 66, 22, 28, 4, Color.White)
        .Polygon([new(52, 70), new(82, 46), new(82, 114), new(52, 90)], Color.White);

    // The right half of a ring: the sound waves.
    private static float Arc(Vector2 p, Vector2 c, float r, float width) =>
        MathF.Max(MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f, (c.X + 4f) - p.X);

    private static Picture PaintGear()
    {
        var p = Round("Settings", 0x7C8CF8);
        var c = new Vector2(80, 80);
        // Eight teeth at 45 degree steps. Line's result is dropped here, so this relies on the
        // painter keeping each stroke itself.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + dir * 20f, c + dir * 44f, 18, Color.White);
        }

        // The disc of radius 34 hides the inner ends of the teeth, which reach out to 44. The hole
        // comes last, in the face colour given to Round above, or the disc would cover it.
        return p.Circle(c, 34, Color.White).Circle(c, 14, Color.FromHex(0x7C8CF8)).Done();
    }

    private static Picture PaintVignette()
    {
        const int w = 320;
        const int h = 180;
        var pic = new Picture(w, h, "MenuVignette");
        var tint = Color.FromHex(0xFFE3F0);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Sampling at pixel centres (+ 0.5) keeps the picture symmetrical. Both axes run
                // from -1 to 1, so the fade follows the 16:9 shape as an ellipse.
                var dx = (x + 0.5f) / w * 2f - 1f;
                var dy = (y + 0.5f) / h * 2f - 1f;
                // Dividing by the square root of 2 makes r close to 1 in the corners. The middle
                // of a side edge gets about 0.71.
                var r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                // Clear up to r = 0.55, then rising to 1 at the corners. At r = 0.71, a is about
                // 0.35, and squaring it below gives an alpha of only about 0.07, against nearly
                // 0.55 in a corner.
                var a = Math.Clamp((r - 0.55f) / 0.45f, 0f, 1f);
                pic.SetPixel(x, y, tint.WithAlpha(a * a * 0.55f));
            }
        }

        pic.MarkChanged();
        return pic;
    }
}
