using System.Numerics;
using System.Runtime.CompilerServices;

namespace Eggbloom.Desktop;

/// <summary>
/// The triangles of a flat outline in its own plane, made once per outline and kept: a strip for
/// each edge and, where two strips meet, what closes the gap between them. At ends and sharp corners
/// that is a round cap; where a smooth opaque line bends only a little (a hill's top, sampled every
/// few pixels), the gap is a sliver of a few degrees, closed by two triangles instead of a disc of
/// eight: the disc's arc beyond them is a hundredth of a pixel deep.
/// </summary>
internal static class OutlineShape
{
    /// <summary>Segments of a round cap or joint.</summary>
    internal const int JointSegments = 8;

    /// <summary>Largest bend (cosine of the angle between two edges) that is closed by two triangles.</summary>
    private const float SmoothBendCos = 0.866f; // 30°

    private sealed class Shape
    {
        public float Width;
        public bool Closed;
        public bool Opaque;
        public Vector2[] Triangles = [];
    }

    // Kept per points array: the game gives a polygon a new array when its shape changes.
    private static readonly ConditionalWeakTable<Vector2[], Shape> Cache = [];

    /// <summary>The outline's triangle corners, three a triangle, in the points' own space.</summary>
    public static Vector2[] Of(Vector2[] pts, bool closed, float width, bool opaque)
    {
        if (Cache.TryGetValue(pts, out var s) && s.Width == width && s.Closed == closed && s.Opaque == opaque)
        {
            return s.Triangles;
        }

        s = new Shape { Width = width, Closed = closed, Opaque = opaque, Triangles = Build(pts, closed, width, opaque) };
        Cache.AddOrUpdate(pts, s);
        return s.Triangles;
    }

    internal static Vector2[] Build(Vector2[] pts, bool closedShape, float width, bool opaque)
    {
        var half = width * 0.5f;
        var n = pts.Length;
        var closed = closedShape && n >= 3;
        var edges = closed ? n : n - 1;
        var tris = new List<Vector2>(edges * 6 + n * 6);
        for (var i = 0; i < edges; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            if (!Normal(a, b, half, out var nv))
            {
                continue;
            }

            tris.Add(a + nv);
            tris.Add(a - nv);
            tris.Add(b - nv);
            tris.Add(a + nv);
            tris.Add(b - nv);
            tris.Add(b + nv);
        }

        for (var j = 0; j < n; j++)
        {
            var p = pts[j];
            var interior = closed || (j > 0 && j < n - 1);
            if (opaque && interior && n >= 2)
            {
                var prev = pts[(j - 1 + n) % n];
                var next = pts[(j + 1) % n];
                var din = p - prev;
                var dout = next - p;
                var lin = din.Length();
                var lout = dout.Length();
                // Both strips must reach past the joint's radius, or the disc shows beyond them.
                if (lin >= half && lout >= half && Vector2.Dot(din, dout) / (lin * lout) >= SmoothBendCos &&
                    Normal(prev, p, half, out var nin) && Normal(p, next, half, out var nout))
                {
                    tris.Add(p);
                    tris.Add(p + nin);
                    tris.Add(p + nout);
                    tris.Add(p);
                    tris.Add(p - nin);
                    tris.Add(p - nout);
                    continue;
                }
            }

            for (var s = 0; s < JointSegments; s++)
            {
                var t0 = s * MathF.Tau / JointSegments;
                var t1 = (s + 1) * MathF.Tau / JointSegments;
                tris.Add(p);
                tris.Add(new Vector2(p.X + MathF.Cos(t0) * half, p.Y + MathF.Sin(t0) * half));
                tris.Add(new Vector2(p.X + MathF.Cos(t1) * half, p.Y + MathF.Sin(t1) * half));
            }
        }

        return [.. tris];
    }

    private static bool Normal(Vector2 a, Vector2 b, float half, out Vector2 normal)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f)
        {
            normal = default;
            return false;
        }

        normal = new Vector2(-d.Y, d.X) / len * half;
        return true;
    }
}
