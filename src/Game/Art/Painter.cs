using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Paints anti-aliased shapes into a <see cref="Picture"/> (coordinates in pixels, origin top-left,
/// y down as in the picture's rows). Shapes blend over what is there, so layered calls build icons.
/// </summary>
public sealed class Painter(Picture target)
{
    // Shapes covering at least this many pixels are painted by rows on several threads; smaller
    // ones are not worth the hand-over.
    private const int ParallelPixels = 32 * 1024;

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
    public Painter Shape(Func<Vector2, float> signedDistance, Color color) =>
        Fill(signedDistance, color, 0, 0, Target.Width, Target.Height);

    /// <summary>
    /// Like <see cref="Shape"/>, for a true distance (never above the real one) whose shape lies
    /// inside the box: pixels farther than a pixel from the box are left alone without being
    /// evaluated, as they could only get no paint.
    /// </summary>
    public Painter Shape(Func<Vector2, float> signedDistance, Color color, Vector2 boxMin, Vector2 boxMax) =>
        Fill(signedDistance, color, (int)MathF.Floor(boxMin.X) - 1, (int)MathF.Floor(boxMin.Y) - 1, (int)MathF.Ceiling(boxMax.X) + 2, (int)MathF.Ceiling(boxMax.Y) + 2);

    public Painter Circle(Vector2 c, float r, Color color) =>
        Shape(p => Vector2.Distance(p, c) - r, color, c - new Vector2(MathF.Abs(r)), c + new Vector2(MathF.Abs(r)));

    public Painter Ring(Vector2 c, float r, float width, Color color)
    {
        var reach = new Vector2(MathF.Abs(r) + MathF.Abs(width * 0.5f));
        return Shape(p => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f, color, c - reach, c + reach);
    }

    /// <summary>The upper half of a ring (a rainbow's band), cut flat at the centre's height.</summary>
    public Painter Arch(Vector2 c, float r, float width, Color color)
    {
        var reach = MathF.Abs(r) + MathF.Abs(width * 0.5f);
        return Shape(p => MathF.Max(MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f, p.Y - c.Y), color,
            c - new Vector2(reach), c + new Vector2(reach, 0f));
    }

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

    public Painter RoundRect(float x, float y, float w, float h, float radius, Color color)
    {
        // The box grows by the radius too, so even a radius past half the size stays inside it.
        var grow = new Vector2(MathF.Abs(radius));
        return Shape(p =>
        {
            var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
            var half = new Vector2(w * 0.5f - radius, h * 0.5f - radius);
            var q = Vector2.Abs(p - c) - half;
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, color, Vector2.Min(new Vector2(x, y), new Vector2(x + w, y + h)) - grow, Vector2.Max(new Vector2(x, y), new Vector2(x + w, y + h)) + grow);
    }

    /// <summary>A thick line with round ends.</summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var reach = new Vector2(MathF.Abs(width * 0.5f));
        return Shape(p =>
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        }, color, Vector2.Min(a, b) - reach, Vector2.Max(a, b) + reach);
    }

    /// <summary>A filled polygon (even-odd rule), for stars and arrows.</summary>
    public Painter Polygon(Vector2[] points, Color color)
    {
        if (points.Length == 0)
        {
            return this;
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Shape(Sdf.Polygon(points), color, min, max);
    }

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

    private Painter Fill(Func<Vector2, float> signedDistance, Color color, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Target.Width, x1);
        y1 = Math.Min(Target.Height, y1);
        if (x1 <= x0 || y1 <= y0)
        {
            return this;
        }

        // Each pixel depends only on itself, so rows may go to any thread: the picture comes out
        // the same to the bit.
        if ((long)(x1 - x0) * (y1 - y0) >= ParallelPixels)
        {
            Parallel.For(y0, y1, BackgroundWork.Loops, y =>
            {
                BackgroundWork.Lower();
                Row(signedDistance, color, y, x0, x1);
            });
        }
        else
        {
            for (var y = y0; y < y1; y++)
            {
                Row(signedDistance, color, y, x0, x1);
            }
        }

        return this;
    }

    private void Row(Func<Vector2, float> signedDistance, Color color, int y, int x0, int x1)
    {
        for (var x = x0; x < x1; x++)
        {
            var d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
            var cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover > 0f)
            {
                Blend(x, y, color, cover);
            }
        }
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
