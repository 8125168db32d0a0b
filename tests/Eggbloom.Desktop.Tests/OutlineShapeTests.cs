/*
 * Compares the two outlines OutlineShape can build along a line: the light one for opaque colours
 * and the one with a round joint at every point. Both are flat lists of triangle corners, three to
 * a triangle. One test samples a grid of points around the line and asks Covered about each
 * outline, using Distance to allow differences only at the rim. The other counts corners and
 * checks that Of reuses its result.
 */
using System.Numerics;

namespace Eggbloom.Desktop.Tests;

public class OutlineShapeTests
{
    private const float Width = 0.07f;

    public static TheoryData<string> Lines => ["gentle hill", "zigzag with sharp corners", "closed rock"];

    /// <summary>
    /// The hill has 73 points from x = -10.8 to 10.8. The zigzag includes a segment about 0.022
    /// long, shorter than half the line width of 0.035. The rock does not repeat its first point;
    /// the closed flag supplies the last edge.
    /// </summary>
    private static (Vector2[] Points, bool Closed) Line(string kind) => kind switch
    {
        "gentle hill" => ([.. Enumerable.Range(0, 73).Select(i => new Vector2(-10.8f + i * 0.3f, -2.35f + 0.5f * MathF.Sin(i * 0.17f) + 0.28f * MathF.Sin(i * 0.26f + 1.3f)))], false),
        "zigzag with sharp corners" => ([new(0f, 0f), new(0.5f, 0.4f), new(1f, 0f), new(1.02f, 0.01f), new(1.5f, 0.6f)], false),
        _ => ([.. Enumerable.Range(0, 40).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 40f), 0.6f * MathF.Sin(i * MathF.Tau / 40f)))], true),
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void An_opaque_outline_covers_what_round_joints_everywhere_would_cover(string kind)
    {
        var (pts, closed) = Line(kind);
        var light = OutlineShape.Build(pts, closed, Width, opaque: true);
        var round = OutlineShape.Build(pts, closed, Width, opaque: false);
        Assert.Equal(0, round.Length % 3);
        Assert.Equal(0, light.Length % 3);

        // Sample the line's surroundings finely: a point may differ only within a sliver of the
        // outline's edge (where an eight-sided joint and the two triangles that replace it part),
        // never a pixel's worth inside or out.
        var sliver = Width * 0.5f * (1f - MathF.Cos(MathF.PI / OutlineShape.JointSegments)) + Width * 0.005f;
        var min = pts.Aggregate(Vector2.Min) - new Vector2(Width);
        var max = pts.Aggregate(Vector2.Max) + new Vector2(Width);
        var step = Width / 12f;
        int samples = 0, differ = 0;
        for (var y = min.Y; y <= max.Y; y += step)
        {
            for (var x = min.X; x <= max.X; x += step)
            {
                var p = new Vector2(x, y);
                var a = Covered(light, p);
                var b = Covered(round, p);
                samples += b ? 1 : 0;
                if (a != b)
                {
                    differ++;
                    // With eight joint segments the sliver is about 0.0027 + 0.00035 = 0.003,
                    // roughly half the sampling step of 0.0058.
                    Assert.True(MathF.Abs(Distance(pts, closed, p) - Width * 0.5f) < sliver, $"{p} differs away from the outline edge: distance {Distance(pts, closed, p)}, light {a}, round {b}");
                }
            }
        }

        // If the grid missed the line, both outlines would agree everywhere and the test would
        // pass without checking anything.
        Assert.True(samples > 100, "the test must sample the outline itself");
        // Whole-number division: 5000 covered samples allow 5 + 2 = 7 differences.
        Assert.True(differ <= samples / 1000 + 2, $"{differ} of {samples} covered samples differ");
    }

    [Fact]
    public void Smooth_bends_take_fewer_triangles_and_see_through_outlines_keep_their_round_joints()
    {
        var (pts, _) = Line("gentle hill");
        var light = OutlineShape.Build(pts, false, Width, opaque: true);
        var round = OutlineShape.Build(pts, false, Width, opaque: false);
        // Each segment is two triangles, six corners, so 72 segments give 432. Eight-sided joints
        // at 73 points add 73 × 8 × 3 = 1752.
        var strips = (pts.Length - 1) * 6;
        Assert.Equal(strips + pts.Length * OutlineShape.JointSegments * 3, round.Length);
        Assert.True(light.Length < round.Length / 2, $"{light.Length} corners against {round.Length}");
        Assert.Same(OutlineShape.Of(pts, false, Width, true), OutlineShape.Of(pts, false, Width, true));
        Assert.Equal(round.Length, OutlineShape.Of(pts, false, Width, false).Length);
    }

    private static bool Covered(Vector2[] tris, Vector2 p)
    {
        for (var t = 0; t < tris.Length; t += 3)
        {
            var d1 = Cross(tris[t + 1] - tris[t], p - tris[t]);
            var d2 = Cross(tris[t + 2] - tris[t + 1], p - tris[t + 1]);
            var d3 = Cross(tris[t] - tris[t + 2], p - tris[t + 2]);
            // Accepting all signs positive or all negative makes the winding irrelevant, and a
            // zero counts points on an edge as covered.
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0))
            {
                return true;
            }
        }

        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Takes the shortest distance to any segment, with t clamped so that points beyond an end
    /// measure to that end. The remainder wraps the last point to the first when closed.
    /// Neighbouring points must differ, since their squared distance is a divisor.
    /// </summary>
    private static float Distance(Vector2[] pts, bool closed, Vector2 p)
    {
        var best = float.MaxValue;
        var edges = closed ? pts.Length : pts.Length - 1;
        for (var i = 0; i < edges; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var d = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + d * t));
        }

        return best;
    }
}
