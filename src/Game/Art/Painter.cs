using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Paints anti-aliased shapes into a <see cref="Picture"/> (coordinates in pixels, origin top-left,
/// y down as in the picture's rows). Shapes blend over what is there, so layered calls build icons.
/// </summary>
public sealed class Painter(Picture target)
{
    public Picture Target { get; } = target;

    public static Painter New(int width, int height, string name, Color? background = null)
    {
        var p = new Picture(width, height, name);
        if (background is { } bg)
        {
            p.Fill(bg);
        }

        return new Painter(p);
    }

    /// <summary>Fills every pixel whose signed distance (negative inside) is below 0, softened over one pixel.</summary>
    public Painter Shape(Func<Vector2, float> signedDistance, Color color)
    {
        for (var y = 0; y < Target.Height; y++)
        {
            for (var x = 0; x < Target.Width; x++)
            {
                var d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f)
                {
                    Blend(x, y, color, cover);
                }
            }
        }

        return this;
    }

    public Painter Circle(Vector2 c, float r, Color color) => Shape(p => Vector2.Distance(p, c) - r, color);

    public Painter Ring(Vector2 c, float r, float width, Color color) =>
        Shape(p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f, color);

    /// <summary>An ellipse of radii <paramref name="r"/> (approximate distance, fine for art).</summary>
    public Painter Ellipse(Vector2 c, Vector2 r, Color color) => Shape(p =>
    {
        var q = (p - c) / r;
        var k = q.Length();
        return (k - 1f) * MathF.Min(r.X, r.Y);
    }, color);

    /// <summary>An egg shape: wider at the bottom, pointed at the top.</summary>
    public Painter Egg(Vector2 c, float width, float height, Color color) => Shape(p =>
    {
        var q = p - c;
        var v = q.Y / (height * 0.5f);
        var rx = width * 0.5f * (1f + 0.12f * v);
        var e = new Vector2(q.X / rx, v);
        return (e.Length() - 1f) * MathF.Min(rx, height * 0.5f);
    }, color);

    public Painter RoundRect(float x, float y, float w, float h, float radius, Color color) => Shape(p =>
    {
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var half = new Vector2(w * 0.5f - radius, h * 0.5f - radius);
        var q = Vector2.Abs(p - c) - half;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }, color);

    /// <summary>A thick line with round ends.</summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Color color) => Shape(p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    }, color);

    /// <summary>A filled polygon (even-odd rule), for stars and arrows.</summary>
    public Painter Polygon(Vector2[] points, Color color) => Shape(Sdf.Polygon(points), color);

    /// <summary>A five-pointed star centred on <paramref name="c"/>.</summary>
    public Painter Star(Vector2 c, float outer, float inner, Color color)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return Polygon(pts, color);
    }

    /// <summary>A soft vertical gradient over the whole picture.</summary>
    public Painter VerticalGradient(Color top, Color bottom)
    {
        for (var y = 0; y < Target.Height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)Math.Max(1, Target.Height - 1));
            for (var x = 0; x < Target.Width; x++)
            {
                Target.SetPixel(x, y, c);
            }
        }

        return this;
    }

    public Picture Done()
    {
        Target.MarkChanged();
        return Target;
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        var a = c.A * cover;
        var under = Target.GetPixel(x, y);
        var outA = a + under.A * (1f - a);
        if (outA <= 0f)
        {
            return;
        }

        Target.SetPixel(x, y, new Color(
            (c.R * a + under.R * under.A * (1f - a)) / outA,
            (c.G * a + under.G * under.A * (1f - a)) / outA,
            (c.B * a + under.B * under.A * (1f - a)) / outA,
            outA));
    }
}
