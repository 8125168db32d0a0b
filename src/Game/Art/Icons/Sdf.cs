/*
 * Describes shapes as functions from a point to a distance: below zero inside, zero on the edge,
 * above zero outside. The shape methods return closures over their arguments and the combining
 * methods wrap such closures in new ones, so nothing is measured until a caller passes in a point.
 * Combining relies wholly on the sign: Union takes the smallest value, Intersect the largest, and
 * Subtract flips one side. Ellipse, Egg and Gear return only approximate distances; their edge is
 * in the right place, but a grown outline around them can vary in width.
 */
using System.Numerics;

namespace Eggbloom.Game;

/// <summary>
/// Signed distance functions for 2D art (pixels, y down; negative inside) and ways to combine them,
/// so a shape can be filled, outlined and shadowed from one description.
/// </summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The point is scaled so that the ellipse becomes a unit circle, and the result is scaled back
    /// by the smaller radius. This is exact along the short axis and too small along the long one:
    /// with radii 56 and 30, a point 10 pixels beyond the long end gives about 5.4. Neither radius
    /// may be zero.
    /// </summary>
    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 r) => p =>
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    };

    /// <summary>An ellipse turned by <paramref name="degrees"/> (clockwise on screen).</summary>
    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 r, float degrees)
    {
        // The angle is the same for every point, so sine and cosine are worked out once, outside
        // the returned function.
        var a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - c;
            // Turns the point back into the ellipse's own frame instead of turning the ellipse;
            // after that the sum is the same as for the upright one.
            var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            var q = local / r;
            return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
        };
    }

    public static Func<Vector2, float> RoundRect(Vector2 center, Vector2 size, float radius) => p =>
    {
        // The half size of the inner box on which the corner circles are centred. The radius
        // should be at most half the shorter side, or this goes negative.
        var half = size * 0.5f - new Vector2(radius);
        var q = Vector2.Abs(p - center) - half;
        // The first term measures points beyond the inner box, the second points within it, and
        // one of them is always zero. For size (52, 30) and radius 8, a point 30 to the right of
        // the centre gives q = (12, -7) and a result of 12 + 0 - 8 = 4, which is 30 - 26.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A thick segment with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        // Finds the nearest place on the line as a fraction from a to b; the clamp to the ends is
        // what makes the caps round. The small floor avoids dividing by zero when both ends
        // coincide, and the segment is then a circle whose diameter is the width.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    };

    /// <summary>A round-capped polyline through the points.</summary>
    public static Func<Vector2, float> Polyline(float width, params Vector2[] points)
    {
        // One part per pair of neighbouring points; their round caps overlap and form the joints.
        // A single point gives an empty union, which covers nothing, and an empty list throws
        // here.
        var parts = new Func<Vector2, float>[points.Length - 1];
        for (var i = 0; i + 1 < points.Length; i++)
        {
            parts[i] = Segment(points[i], points[i + 1], width);
        }

        return Union(parts);
    }

    /// <summary>A thick arc of radius <paramref name="r"/> from angle <paramref name="from"/> to <paramref name="to"/> (degrees, clockwise from +x on screen).</summary>
    public static Func<Vector2, float> Arc(Vector2 c, float r, float from, float to, float width)
    {
        // The end angle must not be below the start. To pass through the +x direction, write it
        // beyond 360, as in 180 to 405.
        var a0 = from * MathF.PI / 180f;
        var a1 = to * MathF.PI / 180f;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        return p =>
        {
            var d = p - c;
            var a = MathF.Atan2(d.Y, d.X);
            var rel = a - a0;
            // Atan2 jumps from 180 to -180 degrees, so the angle is measured from the start and
            // wrapped into one turn. For an arc from 180 to 405, a point at 30 degrees gives -150,
            // wrapped to 210, within the span of 225; a point at 90 gives 270 and falls outside
            // it.
            rel -= MathF.Floor(rel / (2f * MathF.PI)) * 2f * MathF.PI;
            if (rel <= a1 - a0)
            {
                return MathF.Abs(d.Length() - r) - width * 0.5f;
            }

            // Outside the span, the nearest part of the arc is one of its two ends, which gives
            // round caps.
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width * 0.5f;
        };
    }

    /// <summary>A filled polygon (any winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points) => p =>
    {
        var inside = false;
        var d = float.MaxValue;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            // Counts the edges crossed by a ray to the right; an odd count means inside, whatever
            // the winding. The first test needs the two ends on different sides of the ray, so
            // level edges are skipped before the division, and a corner shared by two edges is not
            // counted twice.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }

            var ab = a - b;
            var t = Math.Clamp(Vector2.Dot(p - b, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            // Keeps the distance to the nearest edge; it is unsigned until the return applies the
            // inside flag.
            d = MathF.Min(d, Vector2.Distance(p, b + ab * t));
        }

        return inside ? -d : d;
    };

    /// <summary>A polygon with corners rounded by <paramref name="radius"/> (shrunk, then grown).</summary>
    public static Func<Vector2, float> RoundPolygon(float radius, params Vector2[] points) => Grow(Polygon(Shrink(points, radius)), radius);

    public static Func<Vector2, float> Star(Vector2 c, float outer, float inner, float roundness = 0f)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up with y down, and goes on in steps of 36. Even
            // corners take the outer radius and odd ones the inner, which makes five points.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }

        return roundness > 0f ? Grow(Polygon(Shrink(pts, roundness)), roundness) : Polygon(pts);
    }

    /// <summary>An egg: wider at the bottom, rounder-pointed at the top.</summary>
    public static Func<Vector2, float> Egg(Vector2 c, float width, float height) => p =>
    {
        var q = p - c;
        var v = q.Y / (height * 0.5f);
        // The half width changes with height, from 88% at the top (v = -1) to 112% at the bottom
        // (v = 1). The width passed in therefore holds at the middle: 124 gives half widths of
        // about 54.6 and 69.4 at the two ends.
        var rx = width * 0.5f * (1f + 0.12f * v);
        var e = new Vector2(q.X / rx, v);
        return (e.Length() - 1f) * MathF.Min(rx, height * 0.5f);
    };

    /// <summary>A cog wheel: a disc with rounded teeth and a hole.</summary>
    public static Func<Vector2, float> Gear(Vector2 c, float radius, int teeth, float toothDepth, float hole) => p =>
    {
        var d = p - c;
        var a = MathF.Atan2(d.Y, d.X);
        var s = MathF.Cos(a * teeth);
        // The cosine makes one wave per tooth. Stretching and clamping it flattens tips and
        // valleys but leaves sloping flanks, and the added 0.3 makes the teeth wider than the
        // gaps.
        var tooth = Math.Clamp(s * 2.2f + 0.3f, -1f, 1f);
        var r = radius + toothDepth * 0.5f * tooth;
        var outer = d.Length() - r;
        // The radial distance overstates the true one beside sloping flanks; the factor of 0.8
        // reduces it without moving the edge, since zero stays zero. The second term is positive
        // within the hole and so cuts it out.
        return MathF.Max(outer * 0.8f, hole - d.Length());
    };

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] parts) => p =>
    {
        // Starting from the largest float means that a union without parts is outside everywhere.
        var d = float.MaxValue;
        foreach (var f in parts)
        {
            d = MathF.Min(d, f(p));
        }

        return d;
    };

    /// <summary>
    /// Negating b turns it inside out, so what remains is the part of a that lies outside b.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown outward by <paramref name="amount"/> pixels (an outline's outer edge).</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> f, float amount) => p => f(p) - amount;

    /// <summary>
    /// Moving the point back by the offset moves the shape forward by it: with (0, 5) the shape
    /// appears 5 pixels lower.
    /// </summary>
    public static Func<Vector2, float> Offset(Func<Vector2, float> f, Vector2 by) => p => f(p - by);

    /// <summary>
    /// Pulls each corner towards the average of the corners by a fixed distance and returns a new
    /// array. Edges move in by less than the corners do, so growing by the same amount ends a
    /// little outside the given edges: a square of half side 10 with amount 2 has corners at about
    /// 8.59 and grows to 10.59, while its rounded corners still touch the given ones.
    /// </summary>
    private static Vector2[] Shrink(Vector2[] pts, float amount)
    {
        var centre = Vector2.Zero;
        foreach (var p in pts)
        {
            centre += p;
        }

        centre /= pts.Length;
        var result = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - centre;
            var len = d.Length();
            // A corner no farther away than the amount stops at the centre instead of crossing to
            // the other side, which also avoids dividing by a zero length.
            result[i] = len > amount ? centre + d * ((len - amount) / len) : centre;
        }

        return result;
    }
}
