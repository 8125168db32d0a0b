using System.Numerics;
using Eggbloom.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// Outlined texts drawn once into a picture of their own and put on screen as one quad. An outline
/// is the text drawn eight times around itself and once on top: nine passes over every glyph,
/// the menu's costliest element under a software rasteriser. The picture keeps premultiplied
/// colour, so laid over the view it gives what the nine passes would, to the last bit of rounding.
/// It is drawn again when the words, size, colours, font or line placement change; a text that
/// changes every frame (a fade) is drawn straight, as before.
/// </summary>
internal sealed class TextPictures : IDisposable
{
    /// <summary>Frames a text must stay the same before it gets a picture.</summary>
    internal const int SettleFrames = 2;

    private const long KeepFrames = 120;

    // GL blend factors and equation for drawing into a premultiplied picture.
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    /// <summary>One line of a text: its bytes (zero-ended), where it starts relative to the first line, and its advance.</summary>
    internal readonly record struct Line(byte[] Utf8, Vector2 Offset, float Width);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Key Key;
        public bool Drawn;
        public int Unchanged;
        public long LastUsed;
        public Vector2 Origin;
    }

    /// <summary>Everything that decides a text's picture besides where it stands.</summary>
    private readonly record struct Key(string Text, float Pixels, RColor Color, RColor Outline, float OutlineOffset, uint Font, int Lines, int LinesHash);

    private readonly Dictionary<UiText, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _stale = [];
    private long _frame;
    private bool _broken;

    /// <summary>Times a picture was drawn (for the bench and tests).</summary>
    public int Renders { get; private set; }

    /// <summary>
    /// Puts an outlined text whose first line starts at <paramref name="pos"/> (whole pixels) on screen
    /// from its picture. False when it has none (yet): the caller draws it straight.
    /// </summary>
    public bool TryDraw(UiText text, Font font, float px, List<Line> lines, Vector2 pos, RColor color, RColor outline, float o, int viewWidth, int viewHeight)
    {
        if (_broken)
        {
            return false;
        }

        var hash = 17;
        foreach (var l in lines)
        {
            hash = HashCode.Combine(hash, l.Utf8.Length, l.Offset, l.Width);
        }

        var key = new Key(text.Text, px, color, outline, o, font.Texture.Id, lines.Count, hash);
        if (!_entries.TryGetValue(text, out var e))
        {
            e = new Entry { Key = key };
            _entries[text] = e;
        }

        e.LastUsed = _frame;
        if (e.Key != key)
        {
            e.Key = key;
            e.Drawn = false;
            e.Unchanged = 0;
            return false;
        }

        if (!e.Drawn)
        {
            if (++e.Unchanged < SettleFrames || !Render(e, font, px, lines, color, outline, o, viewWidth, viewHeight))
            {
                return false;
            }
        }

        var tex = e.Target.Texture;
        var at = pos + e.Origin;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(at.X, at.Y, tex.Width, tex.Height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return true;
    }

    /// <summary>Draws the nine passes into the entry's picture, first line at its origin's opposite.</summary>
    private bool Render(Entry e, Font font, float px, List<Line> lines, RColor color, RColor outline, float o, int viewWidth, int viewHeight)
    {
        // The picture's box: every line's advance, grown by the outline and room for glyphs that overhang.
        var pad = MathF.Ceiling(o + px * 0.5f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var l in lines)
        {
            min = Vector2.Min(min, l.Offset);
            max = Vector2.Max(max, l.Offset + new Vector2(l.Width, px));
        }

        var origin = new Vector2(MathF.Floor(min.X) - pad, MathF.Floor(min.Y) - pad);
        var width = (int)MathF.Ceiling(max.X - origin.X + pad);
        var height = (int)MathF.Ceiling(max.Y - origin.Y + pad);
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            return false;
        }

        var current = Rlgl.GetActiveFramebuffer();
        Rlgl.DrawRenderBatchActive();
        if (e.Target.Id == 0 || e.Target.Texture.Width != width || e.Target.Texture.Height != height)
        {
            if (e.Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(e.Target);
            }

            e.Target = Raylib.LoadRenderTexture(width, height);
            if (e.Target.Id == 0)
            {
                _broken = true;
                Rlgl.EnableFramebuffer(current);
                return false;
            }

            // Copied 1:1 at whole pixels: nearest sampling reads each texel as it is.
            Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Point);
        }

        Rlgl.EnableFramebuffer(e.Target.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();

        // Colour blends as on screen; coverage adds up as alpha should: premultiplied colour results.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        foreach (var l in lines)
        {
            var at = l.Offset - origin;
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.Tau / 8f;
                DrawLine(font, l.Utf8, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, outline);
            }

            DrawLine(font, l.Utf8, at, px, color);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.EnableFramebuffer(current);
        Rlgl.Viewport(0, 0, viewWidth, viewHeight);
        e.Origin = origin;
        e.Drawn = true;
        Renders++;
        return true;
    }

    private static unsafe void DrawLine(Font font, byte[] utf8, Vector2 at, float px, RColor c)
    {
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, at, px, 0f, c);
        }
    }

    /// <summary>Ends a frame; now and then frees the pictures of texts not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (k, v) in _entries)
        {
            if (_frame - v.LastUsed > KeepFrames)
            {
                _stale.Add(k);
            }
        }

        foreach (var k in _stale)
        {
            if (_entries.Remove(k, out var e) && e.Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(e.Target);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(e.Target);
            }
        }

        _entries.Clear();
    }
}
