using System.Numerics;
using System.Runtime.CompilerServices;

namespace Eggbloom.Game;

/// <summary>
/// Geometry for coloring pictures: the outline of one area of a label map traced along pixel
/// edges, simplified, smoothed, and cut into triangles for drawing.
/// </summary>
public static class Outlines
{
    // Directions in map order (y down): east, south, west, north.
    private static readonly int[] Dx = [1, 0, -1, 0];
    private static readonly int[] Dy = [0, 1, 0, -1];

    /// <summary>
    /// The outer boundary of the 4-connected area numbered <paramref name="id"/> in
    /// <paramref name="areas"/>, starting at its first pixel in row order, as the pixel corners
    /// where it turns (map units; clockwise on the map, which is counter-clockwise once y points up).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Vector2> Trace(int[] areas, int width, int height, int id, int start)
    {
        var corners = new List<Vector2>();
        int sx = start % width, sy = start / width;
        int x = sx, y = sy, dir = 0;
        var guard = 4 * (width + 1) * (height + 1);
        do
        {
            x += Dx[dir];
            y += Dy[dir];
            var (left, right) = Ahead(x, y, dir);
            var l = At(areas, width, height, left.X, left.Y, id);
            var r = At(areas, width, height, right.X, right.Y, id);
            var next = r && l ? (dir + 3) % 4 : r ? dir : (dir + 1) % 4;
            if (next != dir)
            {
                corners.Add(new Vector2(x, y));
                dir = next;
            }
        }
        while ((x != sx || y != sy || dir != 0) && --guard > 0);

        return corners;
    }

    /// <summary>The two pixels ahead of a walker at corner (x, y) facing <paramref name="dir"/>: on its left and on its right.</summary>
    private static ((int X, int Y) Left, (int X, int Y) Right) Ahead(int x, int y, int dir) => dir switch
    {
        0 => ((x, y - 1), (x, y)),
        1 => ((x, y), (x - 1, y)),
        2 => ((x - 1, y), (x - 1, y - 1)),
        _ => ((x - 1, y - 1), (x, y - 1)),
    };

    private static bool At(int[] areas, int width, int height, int x, int y, int id) =>
        x >= 0 && y >= 0 && x < width && y < height && areas[y * width + x] == id;

    /// <summary>The ring with extra points so no edge is longer than <paramref name="step"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] Subdivide(IReadOnlyList<Vector2> closed, float step)
    {
        var result = new List<Vector2>(closed.Count * 2);
        for (var i = 0; i < closed.Count; i++)
        {
            var a = closed[i];
            var b = closed[(i + 1) % closed.Count];
            var parts = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (var k = 0; k < parts; k++)
            {
                result.Add(Vector2.Lerp(a, b, k / (float)parts));
            }
        }

        return [.. result];
    }

    /// <summary>A closed polygon with the points dropped that lie within <paramref name="tolerance"/> of the line through their neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] Simplify(IReadOnlyList<Vector2> closed, float tolerance)
    {
        var n = closed.Count;
        if (n <= 4)
        {
            return [.. closed];
        }

        // Split the ring at its first point and the point farthest from it, then simplify both chains.
        var far = 0;
        var best = -1f;
        for (var i = 1; i < n; i++)
        {
            var d = Vector2.DistanceSquared(closed[0], closed[i]);
            if (d > best)
            {
                best = d;
                far = i;
            }
        }

        var keep = new bool[n];
        keep[0] = keep[far] = true;
        Chain(closed, 0, far, tolerance, keep);
        Chain(closed, far, n, tolerance, keep);
        var result = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            if (keep[i])
            {
                result.Add(closed[i]);
            }
        }

        return [.. result];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Chain(IReadOnlyList<Vector2> ring, int from, int to, float tolerance, bool[] keep)
    {
        var n = ring.Count;
        var a = ring[from % n];
        var b = ring[to % n];
        var worst = -1;
        var worstDistance = tolerance;
        for (var i = from + 1; i < to; i++)
        {
            var d = DistanceToSegment(ring[i % n], a, b);
            if (d > worstDistance)
            {
                worstDistance = d;
                worst = i;
            }
        }

        if (worst < 0)
        {
            return;
        }

        keep[worst % n] = true;
        Chain(ring, from, worst, tolerance, keep);
        Chain(ring, worst, to, tolerance, keep);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-9f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Rounds the corners of a closed polygon by corner cutting.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] Smooth(Vector2[] closed, int rounds)
    {
        var ring = closed;
        for (var k = 0; k < rounds && ring.Length >= 3; k++)
        {
            var next = new Vector2[ring.Length * 2];
            for (var i = 0; i < ring.Length; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Length];
                next[2 * i] = Vector2.Lerp(a, b, 0.25f);
                next[2 * i + 1] = Vector2.Lerp(a, b, 0.75f);
            }

            ring = next;
        }

        return ring;
    }

    /// <summary>Twice the signed area (positive when counter-clockwise with y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> ring)
    {
        var a = 0f;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            a += ring[j].X * ring[i].Y - ring[i].X * ring[j].Y;
        }

        return a * 0.5f;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the closed polygon (even-odd rule).</summary>
    public static bool Contains(IReadOnlyList<Vector2> ring, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = ring[j];
            var b = ring[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Triangles covering a simple polygon of either winding, by cutting off ears; indices into the
    /// polygon, counter-clockwise with y up. A polygon that will not cut cleanly (touching itself)
    /// falls back to a fan for what is left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int[] Triangulate(IReadOnlyList<Vector2> ring)
    {
        var n = ring.Count;
        if (n < 3)
        {
            return [];
        }

        var ccw = SignedArea(ring) > 0f;
        var idx = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            idx.Add(ccw ? i : n - 1 - i);
        }

        var tris = new List<int>((n - 2) * 3);
        var reflex = new List<int>(n);
        var stall = 0;
        var k = 0;
        FindReflex(ring, idx, reflex);
        while (idx.Count > 3 && stall < idx.Count)
        {
            var c = idx.Count;
            int ia = idx[(k + c - 1) % c], ib = idx[k % c], ic = idx[(k + 1) % c];
            if (IsEar(ring, reflex, ia, ib, ic))
            {
                tris.Add(ia);
                tris.Add(ib);
                tris.Add(ic);
                idx.RemoveAt(k % c);
                reflex.Remove(ib);
                stall = 0;

                // Only the two neighbours of the cut corner can stop being reflex.
                Recheck(ring, idx, reflex, ia);
                Recheck(ring, idx, reflex, ic);
            }
            else
            {
                k++;
                stall++;
            }

            k %= idx.Count;
        }

        for (var i = 1; i + 1 < idx.Count; i++)
        {
            tris.Add(idx[0]);
            tris.Add(idx[i]);
            tris.Add(idx[i + 1]);
        }

        return [.. tris];
    }

    private static void FindReflex(IReadOnlyList<Vector2> ring, List<int> idx, List<int> reflex)
    {
        for (var i = 0; i < idx.Count; i++)
        {
            if (IsReflex(ring, idx, i))
            {
                reflex.Add(idx[i]);
            }
        }
    }

    private static void Recheck(IReadOnlyList<Vector2> ring, List<int> idx, List<int> reflex, int vertex)
    {
        if (!IsReflex(ring, idx, idx.IndexOf(vertex)))
        {
            reflex.Remove(vertex);
        }
    }

    private static bool IsReflex(IReadOnlyList<Vector2> ring, List<int> idx, int at)
    {
        var c = idx.Count;
        Vector2 a = ring[idx[(at + c - 1) % c]], b = ring[idx[at]], d = ring[idx[(at + 1) % c]];
        return Cross(b - a, d - b) <= 0f;
    }

    private static bool IsEar(IReadOnlyList<Vector2> ring, List<int> reflex, int ia, int ib, int ic)
    {
        Vector2 a = ring[ia], b = ring[ib], c = ring[ic];
        if (Cross(b - a, c - b) <= 1e-9f)
        {
            return false;
        }

        foreach (var j in reflex)
        {
            if (j == ia || j == ib || j == ic)
            {
                continue;
            }

            var p = ring[j];
            if (p == a || p == b || p == c)
            {
                continue;
            }

            if (Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Convex pieces covering a polygon, from its triangles: neighbouring pieces are joined across
    /// their shared edge while the join stays convex and has at most <paramref name="maxCorners"/>
    /// corners. Each piece keeps the winding of the triangles.
    /// </summary>
    public static Vector2[][] ConvexParts(IReadOnlyList<Vector2> ring, int[] triangles, int maxCorners)
    {
        var count = triangles.Length / 3;
        var pieces = new List<int>?[count];
        var owner = new int[count];
        var edges = new Dictionary<(int, int), List<int>>();
        for (var t = 0; t < count; t++)
        {
            pieces[t] = [triangles[3 * t], triangles[3 * t + 1], triangles[3 * t + 2]];
            owner[t] = t;
            for (var k = 0; k < 3; k++)
            {
                var a = triangles[3 * t + k];
                var b = triangles[3 * t + (k + 1) % 3];
                var key = (Math.Min(a, b), Math.Max(a, b));
                if (!edges.TryGetValue(key, out var list))
                {
                    edges[key] = list = [];
                }

                list.Add(t);
            }
        }

        foreach (var (key, list) in edges)
        {
            if (list.Count != 2)
            {
                continue;
            }

            var p = Find(owner, list[0]);
            var q = Find(owner, list[1]);
            if (p == q)
            {
                continue;
            }

            var joined = Join(pieces[p]!, pieces[q]!, key.Item1, key.Item2);
            if (joined is null || joined.Count > maxCorners || !IsConvex(ring, joined))
            {
                continue;
            }

            pieces[p] = joined;
            pieces[q] = null;
            owner[q] = p;
        }

        var result = new List<Vector2[]>();
        foreach (var piece in pieces)
        {
            if (piece is not null && WithoutStraightCorners([.. piece.Select(i => ring[i])]) is { } clean)
            {
                result.Add(clean);
            }
        }

        return [.. result];
    }

    /// <summary>
    /// A convex piece without corners that lie on a straight line between their neighbours (which
    /// physics shapes do not accept), or null when what is left has no area.
    /// </summary>
    public static Vector2[]? WithoutStraightCorners(Vector2[] piece)
    {
        const float minSine = 1e-3f;
        const float minArea = 1e-2f;
        var list = new List<Vector2>(piece);
        var changed = true;
        while (changed && list.Count >= 3)
        {
            changed = false;
            for (var i = 0; i < list.Count && list.Count >= 3; i++)
            {
                var a = list[(i + list.Count - 1) % list.Count];
                var b = list[i];
                var c = list[(i + 1) % list.Count];
                var u = b - a;
                var v = c - b;
                var lengths = u.Length() * v.Length();
                if (lengths < 1e-9f || MathF.Abs(Cross(u, v)) < minSine * lengths)
                {
                    list.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }

        return list.Count >= 3 && MathF.Abs(SignedArea(list)) >= minArea ? [.. list] : null;
    }

    private static int Find(int[] owner, int t)
    {
        while (owner[t] != t)
        {
            owner[t] = owner[owner[t]];
            t = owner[t];
        }

        return t;
    }

    /// <summary>Two pieces that share the edge (a, b) as one, or null when the edge is not between them.</summary>
    private static List<int>? Join(List<int> p, List<int> q, int a, int b)
    {
        var pb = StartAt(p, a, b);
        var qa = StartAt(q, b, a);
        if (pb is null || qa is null)
        {
            return null;
        }

        // pb runs from the end of the shared edge round to its start; qa runs the other way.
        var joined = new List<int>(pb.Count + qa.Count - 2);
        joined.AddRange(pb);
        joined.AddRange(qa.Skip(1).Take(qa.Count - 2));
        return joined;
    }

    /// <summary>The piece rotated to start at the corner that follows edge (x, y) in its winding, ending at x.</summary>
    private static List<int>? StartAt(List<int> piece, int x, int y)
    {
        var n = piece.Count;
        for (var i = 0; i < n; i++)
        {
            int from = piece[i], to = piece[(i + 1) % n];
            if ((from == x && to == y) || (from == y && to == x))
            {
                var list = new List<int>(n);
                for (var k = 1; k <= n; k++)
                {
                    list.Add(piece[(i + k) % n]);
                }

                return list;
            }
        }

        return null;
    }

    private static bool IsConvex(IReadOnlyList<Vector2> ring, List<int> piece)
    {
        var n = piece.Count;
        for (var i = 0; i < n; i++)
        {
            Vector2 a = ring[piece[i]], b = ring[piece[(i + 1) % n]], c = ring[piece[(i + 2) % n]];
            if (Cross(b - a, c - b) < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
