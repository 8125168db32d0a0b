/*
 * Turns a polygon outline into convex pieces through one pipeline in Of: near-duplicate corners
 * are dropped, unusable outlines are rejected with an empty result, and the rest is partitioned
 * and split to fit the library's corner limit. PolygonCollider2D calls it lazily and keeps the
 * result until its points are set again. DoubleArea stands apart from that path and holds no
 * state.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Eggbloom.Platform;

/// <summary>Cuts a polygon outline into the convex pieces the 2D library can collide.</summary>
internal static class ConvexPieces
{
    private const float MinEdge = 1e-5f;
    private const float MinArea = 1e-6f;

    /// <summary>Counter-clockwise convex pieces that cover the outline; none for an unusable outline.</summary>
    public static Vector2[][] Of(Vector2[] outline)
    {
        var vertices = new Vertices(outline.Length);
        foreach (var p in outline)
        {
            if (!AetherMath.IsFinite(p))
            {
                return [];
            }

            // Measured against the last corner kept, not the last one read, so a run of tiny steps
            // collapses until it has moved more than MinEdge.
            if (vertices.Count == 0 || Vector2.Distance(vertices[^1].ToV(), p) > MinEdge)
            {
                vertices.Add(p.ToA());
            }
        }

        // The loop above compares only neighbours, so an outline that repeats its first corner at
        // the end is closed up here.
        while (vertices.Count > 1 && Vector2.Distance(vertices[^1].ToV(), vertices[0].ToV()) <= MinEdge)
        {
            vertices.RemoveAt(vertices.Count - 1);
        }

        if (vertices.Count < 3 || MathF.Abs(vertices.GetSignedArea()) < MinArea || !vertices.IsSimple())
        {
            return [];
        }

        vertices.ForceCounterClockWise();
        List<Vertices> parts = vertices.IsConvex() && vertices.Count <= AetherSettings.MaxPolygonVertices
            ? [vertices]
            : Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit);
        var pieces = new List<Vector2[]>(parts.Count);
        foreach (var part in parts)
        {
            // Slivers left by the partition are skipped; the other pieces still count.
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < MinArea)
            {
                continue;
            }

            part.ForceCounterClockWise();
            if (part.Count <= AetherSettings.MaxPolygonVertices)
            {
                pieces.Add(ToArray(part, 0, part.Count));
                continue;
            }

            // A convex piece with too many corners becomes a fan of smaller convex pieces.
            var step = AetherSettings.MaxPolygonVertices - 2;
            // Each fan starts at the corner where the previous one ended, so no gap opens between
            // them. With a limit of 8, ten corners give 0,1–7 and 0,7–9.
            for (var start = 1; start < part.Count - 1; start += step)
            {
                var count = Math.Min(step + 1, part.Count - start);
                var fan = new Vector2[count + 1];
                fan[0] = part[0].ToV();
                for (var i = 0; i < count; i++)
                {
                    fan[i + 1] = part[start + i].ToV();
                }

                pieces.Add(fan);
            }
        }

        return [.. pieces];
    }

    /// <summary>Twice the signed area of a polygon (positive when counter-clockwise).</summary>
    public static float DoubleArea(ReadOnlySpan<Vector2> points)
    {
        // Shoelace sum; the modulo joins the last corner to the first. A counter-clockwise unit
        // square gives 2, an empty span 0.
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum;
    }

    private static Vector2[] ToArray(Vertices v, int start, int count)
    {
        var a = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            a[i] = v[start + i].ToV();
        }

        return a;
    }
}
