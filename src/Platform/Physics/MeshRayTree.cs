using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A bounding-volume tree over one mesh's triangles, in mesh space, for exact ray tests: a ray
/// visits only the boxes it passes through, nearest first, and tests the same triangles the
/// whole-mesh loop would. Built once per mesh and never changed, so any thread may read it.
/// </summary>
internal sealed class MeshRayTree
{
    private const int LeafTriangles = 4;
    private const int MaxDepth = 48;

    // Boxes grow by this share of the mesh's size so a triangle lying in a box face is never missed
    // to rounding in the slab test.
    private const float BoxPadding = 1e-5f;

    private readonly Vector3[] _min;
    private readonly Vector3[] _max;

    // Inner node: first child index (the second follows it), count 0. Leaf: first triangle in
    // _order, count > 0.
    private readonly int[] _first;
    private readonly int[] _count;
    private readonly int[] _order;
    private readonly Vector3[] _a;
    private readonly Vector3[] _e1;
    private readonly Vector3[] _e2;
    private int _nodes;

    public MeshRayTree(Mesh mesh)
    {
        var triangles = mesh.TriangleCount;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        _a = new Vector3[triangles];
        _e1 = new Vector3[triangles];
        _e2 = new Vector3[triangles];
        var lo = new Vector3[triangles];
        var hi = new Vector3[triangles];
        var centre = new Vector3[triangles];
        for (var t = 0; t < triangles; t++)
        {
            var a = p[idx[t * 3]];
            var b = p[idx[(t * 3) + 1]];
            var c = p[idx[(t * 3) + 2]];
            _a[t] = a;
            _e1[t] = b - a;
            _e2[t] = c - a;
            lo[t] = Vector3.Min(a, Vector3.Min(b, c));
            hi[t] = Vector3.Max(a, Vector3.Max(b, c));
            centre[t] = (lo[t] + hi[t]) * 0.5f;
        }

        _order = new int[triangles];
        for (var t = 0; t < triangles; t++)
        {
            _order[t] = t;
        }

        // Median splits leave at least two triangles a leaf: at most n / 2 leaves, n nodes in all.
        var capacity = triangles + 2;
        _min = new Vector3[capacity];
        _max = new Vector3[capacity];
        _first = new int[capacity];
        _count = new int[capacity];
        var pad = new Vector3(BoxPadding * MathF.Max(1e-6f, (mesh.BoundsMax - mesh.BoundsMin).Length()));
        _nodes = 1;
        Split(0, 0, triangles, 0, lo, hi, centre, pad);
    }

    /// <summary>Nodes in the tree (for the tests of its shape).</summary>
    public int NodeCount => _nodes;

    /// <summary>
    /// Nearest two-sided ray–triangle hit (Möller–Trumbore) with 0 ≤ t ≤ <paramref name="maxT"/>;
    /// between hits at the same distance the lower triangle index wins, as in a plain loop.
    /// </summary>
    public bool Cast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = maxT;
        normal = default;
        if (_order.Length == 0)
        {
            return false;
        }

        var best = -1;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        Span<int> stack = stackalloc int[MaxDepth + 2];
        var top = 0;
        if (!Enter(0, o, inv, t, out _))
        {
            return false;
        }

        stack[top++] = 0;
        while (top > 0)
        {
            var node = stack[--top];
            if (_count[node] > 0)
            {
                var end = _first[node] + _count[node];
                for (var k = _first[node]; k < end; k++)
                {
                    var tri = _order[k];
                    if (Triangle(tri, o, d, out var ti) && (ti < t || (ti == t && (best < 0 || tri < best))))
                    {
                        t = ti;
                        best = tri;
                    }
                }

                continue;
            }

            var left = _first[node];
            var right = left + 1;
            var hitL = Enter(left, o, inv, t, out var tl);
            var hitR = Enter(right, o, inv, t, out var tr);
            if (hitL && hitR)
            {
                // The nearer box goes on top so it is searched first and shortens the ray for the other.
                if (tl <= tr)
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }
            }
            else if (hitL)
            {
                stack[top++] = left;
            }
            else if (hitR)
            {
                stack[top++] = right;
            }
        }

        if (best < 0)
        {
            return false;
        }

        normal = Vector3.Cross(_e1[best], _e2[best]);
        return true;
    }

    private bool Triangle(int tri, Vector3 o, Vector3 d, out float t)
    {
        t = 0f;
        var e1 = _e1[tri];
        var e2 = _e2[tri];
        var pv = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, pv);
        if (det == 0f)
        {
            return false; // parallel to the triangle's plane
        }

        var inv = 1f / det;
        var tv = o - _a[tri];
        var u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var qv = Vector3.Cross(tv, e1);
        var v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f;
    }

    /// <summary>Slab test of a node's box against the ray segment [0, maxT]; <paramref name="tNear"/> is where the ray enters it.</summary>
    private bool Enter(int node, Vector3 o, Vector3 inv, float maxT, out float tNear)
    {
        var t1 = (_min[node] - o) * inv;
        var t2 = (_max[node] - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);

        // An axis the ray runs parallel to gives NaN (0 × ∞) when the origin lies on a face: the
        // comparisons below then ignore that axis, which keeps the test inclusive.
        tNear = MathF.Max(0f, MaxNumber(lo.X, MaxNumber(lo.Y, lo.Z)));
        var tFar = MathF.Min(maxT, MinNumber(hi.X, MinNumber(hi.Y, hi.Z)));
        return tNear <= tFar;
    }

    private static float MaxNumber(float a, float b) => float.IsNaN(a) ? b : float.IsNaN(b) ? a : MathF.Max(a, b);

    private static float MinNumber(float a, float b) => float.IsNaN(a) ? b : float.IsNaN(b) ? a : MathF.Min(a, b);

    private void Split(int node, int start, int count, int depth, Vector3[] lo, Vector3[] hi, Vector3[] centre, Vector3 pad)
    {
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (var k = start; k < start + count; k++)
        {
            var tri = _order[k];
            bmin = Vector3.Min(bmin, lo[tri]);
            bmax = Vector3.Max(bmax, hi[tri]);
            cmin = Vector3.Min(cmin, centre[tri]);
            cmax = Vector3.Max(cmax, centre[tri]);
        }

        _min[node] = count > 0 ? bmin - pad : Vector3.Zero;
        _max[node] = count > 0 ? bmax + pad : Vector3.Zero;
        var extent = cmax - cmin;
        if (count <= LeafTriangles || depth >= MaxDepth || _nodes + 2 > _min.Length || extent == Vector3.Zero)
        {
            _first[node] = start;
            _count[node] = count;
            return;
        }

        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var half = count / 2;
        NthElement(start, start + count - 1, start + half, axis, centre);

        var left = _nodes;
        _nodes += 2;
        _first[node] = left;
        _count[node] = 0;
        Split(left, start, half, depth + 1, lo, hi, centre, pad);
        Split(left + 1, start + half, count - half, depth + 1, lo, hi, centre, pad);
    }

    /// <summary>Reorders _order[from..to] so the element at <paramref name="nth"/> is where sorting by centre would put it.</summary>
    private void NthElement(int from, int to, int nth, int axis, Vector3[] centre)
    {
        while (from < to)
        {
            var pivot = centre[_order[(from + to) >>> 1]][axis];
            var i = from;
            var j = to;
            while (i <= j)
            {
                while (centre[_order[i]][axis] < pivot)
                {
                    i++;
                }

                while (centre[_order[j]][axis] > pivot)
                {
                    j--;
                }

                if (i <= j)
                {
                    (_order[i], _order[j]) = (_order[j], _order[i]);
                    i++;
                    j--;
                }
            }

            if (nth <= j)
            {
                to = j;
            }
            else if (nth >= i)
            {
                from = i;
            }
            else
            {
                return;
            }
        }
    }
}
