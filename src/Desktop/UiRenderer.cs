/*
 * Walks the object tree of each live canvas once per frame and draws it into the current render
 * target. Draw stores the screen and its height first, because the helpers read them from fields,
 * then orders the canvases, has font sizes prepared and descends through DrawNode. A Look is
 * passed down that walk and gathers fade, press and grey-out for DrawImage and DrawText to apply.
 * Wrapped text is kept between frames, and each draw also goes to Record when one is set.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Eggbloom.Platform;
using Raylib_cs;
using PColor = Eggbloom.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// Draws every live canvas, lowest sort order first, its elements in hierarchy order (later ones on
/// top): images and plain panels, texts, and the pressed and disabled looks of buttons.
/// </summary>
internal sealed unsafe class UiRenderer(GpuCache cache, Fonts fonts)
{
    /// <summary>
    /// The last wrapping of one text with the inputs it was made from. Width is the box width
    /// wrapped to; each line carries its own measured width.
    /// </summary>
    private sealed class TextLayout
    {
        public string Text = "";
        public float Pixels;
        public float Width;
        public readonly List<(byte[] Utf8, float Width)> Lines = [];
    }

    /// <summary>How a pressed or disabled button changes itself and everything under it.</summary>
    private readonly record struct Look(float Scale, Vector2 Centre, float Shade, bool Grey, float Alpha)
    {
        public static readonly Look Plain = new(1f, Vector2.Zero, 1f, false, 1f);
    }

    private const float PressedScale = 0.94f;
    private const float PressedShade = 0.8f;

    /// <summary>
    /// Held weakly by text object, so an entry neither keeps a dropped text alive nor needs
    /// removing here.
    /// </summary>
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = [];
    private readonly List<Canvas> _order = [];
    private ScreenInfo _screen = null!;
    private int _height;
    private int _fontsPreparedFor;

    public int ElementsDrawn { get; private set; }

    /// <summary>When set, every draw of the next frames is written here as plain library calls (the bench replays it).</summary>
    internal DrawList? Record { get; set; }

    public void Draw(Engine engine)
    {
        _screen = engine.Screen;
        _height = _screen.Height;
        ElementsDrawn = 0;
        _order.Clear();
        foreach (var c in engine.Canvases)
        {
            if (!c.IsLive)
            {
                continue;
            }

            // Stable insertion by sort order: equal orders keep registration order.
            var i = _order.Count;
            // With orders 0 and 5 listed, a new 0 steps back past the 5, stops at the equal 0 and
            // goes in at index 1.
            while (i > 0 && _order[i - 1].SortOrder > c.SortOrder)
            {
                i--;
            }

            _order.Insert(i, c);
        }

        PrepareFonts();

        foreach (var canvas in _order)
        {
            var root = canvas.Object;
            for (var i = 0; i < root.ChildCount; i++)
            {
                DrawNode(root.GetChild(i), Look.Plain);
            }
        }
    }

    // When the canvases or the view's size change (a scene came in), every text under them has its
    // size rasterised ahead, hidden ones too, so most are ready before they are first drawn.
    private void PrepareFonts()
    {
        // Canvas identity and sequence are hashed, so a reordering triggers this too. A text added
        // later under the same canvases does not; its size is first asked for in DrawText.
        var seen = HashCode.Combine(_screen.Width, _screen.Height, _order.Count);
        foreach (var canvas in _order)
        {
            seen = HashCode.Combine(seen, RuntimeHelpers.GetHashCode(canvas));
        }

        if (seen == _fontsPreparedFor)
        {
            return;
        }

        _fontsPreparedFor = seen;
        foreach (var canvas in _order)
        {
            PrepareFonts(canvas.Object);
        }
    }

    private void PrepareFonts(SceneObject obj)
    {
        if (obj.Get<UiText>() is { } text && obj.Get<UiRect>() is not null)
        {
            fonts.Prepare(text.FontSize * PixelsPerUnit(obj));
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            PrepareFonts(obj.GetChild(i));
        }
    }

    private void DrawNode(SceneObject obj, Look look)
    {
        if (!obj.Active || obj.IsDestroyed)
        {
            return;
        }

        var rect = obj.Get<UiRect>();
        if (rect is { Enabled: true })
        {
            // Fades multiply down the tree: 0.5 inside 0.5 gives 0.25. The look is a copy, so
            // siblings do not see the change.
            look = look with { Alpha = look.Alpha * rect.Alpha };
            var r = rect.ScreenRect(_screen);
            if (obj.Get<UiButton>() is { Enabled: true } button)
            {
                if (!button.Interactable)
                {
                    look = look with { Grey = true };
                }
                else if (button.IsHeld && look.Scale == 1f)
                {
                    // Only a look still at full scale takes the press, so a held button inside a
                    // held one does not shrink twice. Children shrink towards this button's
                    // centre, not their own, and so keep their places on it.
                    look = look with { Scale = PressedScale, Centre = r.Center, Shade = look.Shade * PressedShade };
                }
            }

            if (look.Alpha > 0.002f)
            {
                r = Apply(look, r);
                if (obj.Get<UiImage>() is { Enabled: true } image)
                {
                    DrawImage(image, r, look);
                }

                if (obj.Get<UiText>() is { Enabled: true } text && text.Text.Length > 0)
                {
                    DrawText(text, rect, r, look);
                }
            }
        }

        // A faded-out element hides its whole subtree, while a disabled rect hides only the
        // element itself: its children are still drawn with the look it was given.
        if (look.Alpha <= 0.002f && rect is not null)
        {
            return;
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            DrawNode(obj.GetChild(i), look);
        }
    }

    private static Rect Apply(Look look, Rect r)
    {
        if (look.Scale == 1f)
        {
            return r;
        }

        // With the centre at x = 100, a rectangle from 60 to 140 at scale 0.94 starts at 62.4 and
        // is 75.2 wide, ending at 137.6.
        var min = look.Centre + (new Vector2(r.X, r.Y) - look.Centre) * look.Scale;
        return new Rect(min.X, min.Y, r.Width * look.Scale, r.Height * look.Scale);
    }

    private static RColor Tint(PColor c, Look look)
    {
        var rgb = new Vector3(c.R, c.G, c.B) * look.Shade;
        if (look.Grey)
        {
            // Greying keeps a fifth of the colour: pure red has brightness 0.3, its grey is 0.35,
            // and the mix gives 0.48 red with 0.28 green and blue.
            var lum = rgb.X * 0.3f + rgb.Y * 0.59f + rgb.Z * 0.11f;
            rgb = Vector3.Lerp(rgb, new Vector3(lum * 0.9f + 0.08f), 0.8f);
        }

        var a = c.A * look.Alpha * (look.Grey ? 0.75f : 1f);
        return SceneRenderer.ToRaylib(new PColor(rgb.X, rgb.Y, rgb.Z, a));
    }

    // View rectangles have y up; the library draws with y down.
    private Rectangle ToRaylib(Rect r) => new(r.X, _height - r.YMax, r.Width, r.Height);

    private void DrawImage(UiImage image, Rect r, Look look)
    {
        var color = Tint(image.Color, look);
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        ElementsDrawn++;
        if (image.Picture is { } picture)
        {
            var tex = cache.Texture(picture, mipmaps: false);
            var area = image.Area ?? new PictureArea(0, 0, picture.Width, picture.Height);
            if (image.PreserveAspect)
            {
                // The smaller ratio fits both sides: a 200x100 area in a 100x100 box gets 0.5,
                // becomes 100x50 and sits 25 from the bottom.
                var s = MathF.Min(r.Width / area.Width, r.Height / area.Height);
                var w = area.Width * s;
                var h = area.Height * s;
                r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
            }

            Record?.Image(tex, new Rectangle(area.X, area.Y, area.Width, area.Height), ToRaylib(r), color);
            var whole = image.Area is null || (area.X == 0 && area.Y == 0 && area.Width == picture.Width && area.Height == picture.Height);
            // Only a picture shown whole is offered to ClearCells; when that returns false, the
            // plain quad draws it.
            if (!whole || !ClearCells.TryDraw(picture, tex, ToRaylib(r), color))
            {
                Raylib.DrawTexturePro(tex, new Rectangle(area.X, area.Y, area.Width, area.Height), ToRaylib(r), Vector2.Zero, 0f, color);
            }

            return;
        }

        var radius = image.CornerRadius * PixelsPerUnit(image.Object) * look.Scale;
        var rec = ToRaylib(r);
        if (radius > 0.5f)
        {
            // The library wants a share of half the shorter side: radius 12 on a 100x40 panel
            // gives 0.6, and larger radii stop at 1.
            var roundness = Math.Clamp(radius / (MathF.Min(r.Width, r.Height) * 0.5f), 0f, 1f);
            Record?.Panel(rec, roundness, color);
            Raylib.DrawRectangleRounded(rec, roundness, 16, color);
        }
        else
        {
            Record?.Panel(rec, 0f, color);
            Raylib.DrawRectangleRec(rec, color);
        }
    }

    private float PixelsPerUnit(SceneObject obj) =>
        obj.Get<UiRect>()?.Canvas is { } canvas ? canvas.ScaleTo(_screen).Y : 1f;

    private void DrawText(UiText text, UiRect rect, Rect r, Look look)
    {
        var px = text.FontSize * PixelsPerUnit(rect.Object) * look.Scale;
        if (px < 1f)
        {
            return;
        }

        var color = Tint(text.Color, look);
        if (color.A == 0)
        {
            return;
        }

        ElementsDrawn++;
        var font = fonts.For(px);
        var layout = Layout(text, font, px, r.Width);
        var lineHeight = px * 1.08f;
        var total = lineHeight * layout.Lines.Count;
        // Centres the block of lines, then each line in its slot. At 50 pixels a slot is 54, so
        // one line in a 100-high box starts 23 + 2 = 25 below its top. Text taller than the box
        // spills out equally above and below.
        var y = _height - r.YMax + (r.Height - total) * 0.5f + (lineHeight - px) * 0.5f;
        var outline = text.Outline ? OutlineColor(text.Color, color.A) : default;
        var o = MathF.Max(1f, px * 0.06f);
        foreach (var (utf8, width) in layout.Lines)
        {
            var x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.XMax - width,
                _ => r.X + (r.Width - width) * 0.5f,
            };
            // Only the drawn position is rounded; y keeps its fraction, so rounding does not add
            // up over the lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            fixed (byte* p = utf8)
            {
                if (text.Outline)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * MathF.Tau / 8f;
                        Record?.Text(font, utf8, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, outline);
                        Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, 0f, outline);
                    }
                }

                Record?.Text(font, utf8, pos, px, color);
                Raylib.DrawTextEx(font, (sbyte*)p, pos, px, 0f, color);
            }

            y += lineHeight;
        }
    }

    /// <summary>
    /// Contrast is judged on the untinted text colour, so pressing or greying a button never flips
    /// its outline between dark and white. The alpha follows the tinted text: 255 gives 216.
    /// </summary>
    private static RColor OutlineColor(PColor text, byte alpha)
    {
        var lum = text.R * 0.3f + text.G * 0.59f + text.B * 0.11f;
        var c = lum > 0.5f ? PColor.FromHex(0x3B2A4A) : PColor.White;
        var rc = SceneRenderer.ToRaylib(c);
        rc.A = (byte)(alpha * 0.85f);
        return rc;
    }

    private TextLayout Layout(UiText text, Font font, float px, float width)
    {
        var layout = _layouts.GetOrCreateValue(text);
        // The size must match exactly, so pressing a button wraps its text anew. The box may drift
        // by under half a pixel from the width last wrapped to.
        if (layout.Text == text.Text && layout.Pixels == px && MathF.Abs(layout.Width - width) < 0.5f)
        {
            return layout;
        }

        layout.Text = text.Text;
        layout.Pixels = px;
        layout.Width = width;
        layout.Lines.Clear();
        foreach (var paragraph in text.Text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word too wide for the box stays whole on its own line, since an empty line is
                // never broken. An empty paragraph still adds an empty line, which keeps its
                // height.
                if (line.Length > 0 && Measure(font, candidate, px) > width)
                {
                    AddLine(layout, font, line.ToString(), px);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            AddLine(layout, font, line.ToString(), px);
        }

        return layout;
    }

    private static void AddLine(TextLayout layout, Font font, string line, float px)
    {
        // DrawTextEx reads up to a zero byte, so one is appended; the width is measured without
        // it.
        var bytes = Encoding.UTF8.GetBytes(line + "\0");
        layout.Lines.Add((bytes, Measure(font, line, px)));
    }

    /// <summary>
    /// Spacing is 0 here and in the drawing calls; they must agree, or wrapping and alignment would
    /// be off.
    /// </summary>
    private static float Measure(Font font, string s, float px) => Raylib.MeasureTextEx(font, s, px, 0f).X;
}
