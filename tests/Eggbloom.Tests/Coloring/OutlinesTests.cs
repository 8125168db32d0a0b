/*
 * Checks the geometry in Outlines against shapes whose corners or area can be worked out by hand.
 * The theory triangulates each ring from Polygons and hands the same indices on to ConvexParts, so
 * a bad triangulation spoils both halves of that test. The facts trace rings out of small integer
 * grids and thin out corner lists. SignedArea is the shared yardstick: its absolute value measures
 * a ring of either winding, while its sign must be positive for a triangle or a convex part.
 */
using System.Numerics;
using Eggbloom.Game;

namespace Eggbloom.Tests.Coloring;

/// <summary>Tracing, cutting into triangles and into convex parts.</summary>
public sealed class OutlinesTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static TheoryData<string, Vector2[]> Polygons() => new()
    {
        { "square", [V(0, 0), V(4, 0), V(4, 4), V(0, 4)] },
        { "L", [V(0, 0), V(6, 0), V(6, 2), V(2, 2), V(2, 6), V(0, 6)] },
        { "U, clockwise", [V(0, 0), V(0, 5), V(1, 5), V(1, 1), V(4, 1), V(4, 5), V(5, 5), V(5, 0)] },
        { "star", Enumerable.Range(0, 10).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 5), MathF.Sin(i * MathF.PI / 5)) * (i % 2 == 0 ? 5f : 2f)).ToArray() },
        { "comb", [V(0, 0), V(9, 0), V(9, 4), V(8, 4), V(8, 1), V(6, 1), V(6, 4), V(5, 4), V(5, 1), V(3, 1), V(3, 4), V(2, 4), V(2, 1), V(1, 1), V(1, 4), V(0, 4)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_and_convex_parts_cover_the_polygon_exactly(string shape, Vector2[] ring)
    {
        var tris = Outlines.Triangulate(ring);
        // A ring of n corners splits into n - 2 triangles of three indices each: the square gives
        // 2 and 6, the comb with its 16 corners 14 and 42.
        Assert.True(tris.Length == (ring.Length - 2) * 3, shape);
        var area = 0f;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var tri = new[] { ring[tris[t]], ring[tris[t + 1]], ring[tris[t + 2]] };
            Assert.True(Outlines.SignedArea(tri) > 0f, $"{shape}: triangle {t / 3} is turned over");
            area += Outlines.SignedArea(tri);
        }

        // The U runs clockwise, so its own signed area is negative; the triangles must come out
        // positive whichever way the ring runs.
        Assert.Equal(MathF.Abs(Outlines.SignedArea(ring)), area, 3);

        var parts = Outlines.ConvexParts(ring, tris, 8);
        Assert.Equal(MathF.Abs(Outlines.SignedArea(ring)), parts.Sum(part => Outlines.SignedArea(part)), 3);
        foreach (var part in parts)
        {
            Assert.InRange(part.Length, 3, 8);
            for (var i = 0; i < part.Length; i++)
            {
                var a = part[i];
                var b = part[(i + 1) % part.Length];
                var c = part[(i + 2) % part.Length];
                // The cross product of two consecutive edges is positive at a left turn; the
                // square's (4, 0) and (0, 4) give 16. A straight corner gives 0 and fails too.
                var cross = (b - a).X * (c - b).Y - (b - a).Y * (c - b).X;
                Assert.True(cross > 0f, $"{shape}: a part is not convex at corner {i}");
            }
        }

        // A lone triangle has nothing to join with. The square's two triangles have to become one
        // part.
        Assert.True(parts.Length < tris.Length / 3 || tris.Length == 3, $"{shape}: no triangles were joined");
    }

    [Fact]
    public void Tracing_an_L_shaped_area_finds_its_six_corners()
    {
        // 4 × 3 map: an L of ones (value 7), the rest zero.
        int[] areas =
        [
            1, 0, 0, 0,
            1, 0, 0, 0,
            1, 1, 1, 0,
        ];
        var ring = Outlines.Trace(areas, 4, 3, 1, 0);
        Assert.Equal([V(1, 0), V(1, 2), V(3, 2), V(3, 3), V(0, 3), V(0, 0)], ring);
        // Five cells hold a 1, and each is one unit square.
        Assert.Equal(5f, MathF.Abs(Outlines.SignedArea(ring)));
    }

    [Fact]
    public void Tracing_keeps_to_one_area_where_two_touch_only_at_a_corner()
    {
        int[] areas =
        [
            1, 0, 0,
            0, 1, 0,
            0, 0, 0,
        ];
        var ring = Outlines.Trace(areas, 3, 3, 1, 0);
        Assert.Equal(1f, MathF.Abs(Outlines.SignedArea(ring)));
    }

    [Fact]
    public void Simplifying_drops_only_points_within_the_tolerance()
    {
        Vector2[] ring = [V(0, 0), V(5, 0.2f), V(10, 0), V(10, 10), V(5, 10.9f), V(0, 10)];
        // (5, 0.2) lies 0.2 from the line between its neighbours and goes; (5, 10.9) lies 0.9 from
        // its own and stays, leaving five of six.
        var simple = Outlines.Simplify(ring, 0.5f);
        Assert.DoesNotContain(V(5, 0.2f), simple);
        Assert.Contains(V(5, 10.9f), simple);
        Assert.Equal(5, simple.Length);
    }

    [Fact]
    public void Straight_corners_are_dropped_and_a_flat_piece_is_none()
    {
        Assert.Equal([V(0, 0), V(4, 0), V(4, 4)], Outlines.WithoutStraightCorners([V(0, 0), V(2, 0), V(4, 0), V(4, 4)])!);
        Assert.Null(Outlines.WithoutStraightCorners([V(0, 0), V(1, 0), V(2, 0), V(3, 0)]));
    }
}
