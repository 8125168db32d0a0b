using System.Numerics;

namespace Eggbloom.Game;

/// <summary>Shapes for coloring sheets (sheet units, y down) beyond the common ones in <see cref="Sdf"/>.</summary>
public static class SheetShapes
{
    /// <summary>More than the whole sheet: a background.</summary>
    public static Func<Vector2, float> Sheet { get; } = Box(-40f, -40f, ColoringSketch.Width + 40f, ColoringSketch.Height + 40f);

    public static Func<Vector2, float> Box(float x0, float y0, float x1, float y1) =>
        Sdf.RoundRect(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2(x1 - x0, y1 - y0), 0f);

    /// <summary>Everything below the wavy line y = <paramref name="level"/> + amplitude · sin(x · 2π / period + phase).</summary>
    public static Func<Vector2, float> Below(float level, float amplitude = 0f, float period = 400f, float phase = 0f)
    {
        var k = MathF.Tau / period;
        var slope = MathF.Sqrt(1f + amplitude * amplitude * k * k);
        return p => (level + amplitude * MathF.Sin(p.X * k + phase) - p.Y) / slope;
    }

    /// <summary>Everything above the wavy line.</summary>
    public static Func<Vector2, float> Above(float level, float amplitude = 0f, float period = 400f, float phase = 0f)
    {
        var below = Below(level, amplitude, period, phase);
        return p => -below(p);
    }

    /// <summary>Everything to the left of x = <paramref name="x"/>.</summary>
    public static Func<Vector2, float> LeftOf(float x) => p => p.X - x;

    public static Func<Vector2, float> RightOf(float x) => p => x - p.X;

    /// <summary>The side of the line from <paramref name="a"/> to <paramref name="b"/> that is on its right on the sheet (clockwise).</summary>
    public static Func<Vector2, float> RightOfLine(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X);
        return p => -Vector2.Dot(p - a, n);
    }

    /// <summary>A wedge of the sheet from <paramref name="centre"/> between two angles (degrees clockwise from +x, less than 180 apart).</summary>
    public static Func<Vector2, float> Wedge(Vector2 centre, float from, float to)
    {
        var a = centre + Direction(from) * 100f;
        var b = centre + Direction(to) * 100f;
        return Sdf.Intersect(RightOfLine(centre, a), Negate(RightOfLine(centre, b)));
    }

    public static Func<Vector2, float> Negate(Func<Vector2, float> f) => p => -f(p);

    public static Vector2 Direction(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>A petal: an ellipse from <paramref name="centre"/> outward at an angle, its near end at <paramref name="from"/> units.</summary>
    public static Func<Vector2, float> Petal(Vector2 centre, float degrees, float from, float length, float width) =>
        Sdf.Ellipse(centre + Direction(degrees) * (from + length * 0.5f), new Vector2(length * 0.5f, width * 0.5f), degrees);

    /// <summary>A thick wavy stalk from <paramref name="bottom"/> up to <paramref name="top"/>.</summary>
    public static Func<Vector2, float> Stalk(Vector2 bottom, Vector2 top, float width, float sway, int bends = 6)
    {
        var pts = new Vector2[bends + 1];
        for (var i = 0; i <= bends; i++)
        {
            var t = i / (float)bends;
            pts[i] = Vector2.Lerp(bottom, top, t) + new Vector2(MathF.Sin(t * MathF.PI * 2f) * sway, 0f);
        }

        return Sdf.Polyline(width, pts);
    }

    /// <summary>A leaf: a lens between two arcs, from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Func<Vector2, float> Leaf(Vector2 a, Vector2 b, float width)
    {
        var mid = (a + b) * 0.5f;
        var half = Vector2.Distance(a, b) * 0.5f;
        var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
        return Sdf.Ellipse(mid, new Vector2(half, width * 0.5f), angle);
    }
}
