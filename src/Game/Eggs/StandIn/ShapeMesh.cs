/*
 * Grows one mesh out of simple curved shapes. Ellipsoid, Sphere and Cone describe a surface as
 * functions of u and v in 0..1 and hand them to Grid, which samples them through AddVertex and
 * joins the samples through Triangle. The results gather in shared lists, so shapes added one
 * after another end up in the same mesh, and Build copies the lists into it. Rotate turns only
 * what has been added before it is called.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Collects coloured primitives (ellipsoids, cones, patches) into one smooth-shaded mesh. Triangles
/// wind so that the cross product of their edges points outward.
/// </summary>
internal sealed class ShapeMesh
{
    /// <summary>
    /// The four vertex lists run in step: entry k of each describes vertex k. Add vertices through
    /// AddVertex so that they keep equal lengths.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Returns the index that Triangle expects. The normal may have any length except zero, which
    /// would normalise to NaN.
    /// </summary>
    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _positions.Add(p);
        _normals.Add(Vector3.Normalize(n));
        _uvs.Add(uv);
        _colors.Add(c);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, flipped if needed so its face normal agrees with <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        // Swapping b and c reverses the cross product. With a=(0,0,0), b=(1,0,0), c=(0,1,0) it is
        // +Z, so an outward of -Z gives -1 and the order becomes a, c, b.
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A grid of (nu+1)×(nv+1) vertices from a surface function, faces toward its normals.</summary>
    public void Grid(int nu, int nv, Func<float, float, Vector3> surface, Func<float, float, Vector3> normal, Color color, Func<float, float, Vector2>? uv = null)
    {
        var start = VertexCount;
        // Both ends are sampled, so a closed surface has two columns at its seam, one with u=0 and
        // one with u=1. Both counts must be at least 1, or the divisions below yield NaN.
        for (var j = 0; j <= nv; j++)
        {
            for (var i = 0; i <= nu; i++)
            {
                var u = i / (float)nu;
                var v = j / (float)nv;
                AddVertex(surface(u, v), normal(u, v), uv?.Invoke(u, v) ?? new Vector2(u, v), color);
            }
        }

        for (var j = 0; j < nv; j++)
        {
            for (var i = 0; i < nu; i++)
            {
                // A row holds nu+1 vertices. With start=0, nu=18, j=1 and i=2 the corners are
                // a=21, b=22, c=40 and d=41.
                var a = start + j * (nu + 1) + i;
                var b = a + 1;
                var c = a + nu + 1;
                var d = c + 1;
                // One reference direction serves both halves of the cell, so they face the same
                // way.
                var outward = _normals[a] + _normals[d];
                Triangle(a, b, d, outward);
                Triangle(a, d, c, outward);
            }
        }
    }

    /// <summary>An ellipsoid, optionally rotated.</summary>
    public ShapeMesh Ellipsoid(Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null, int segments = 18)
    {
        var rot = rotation ?? Quaternion.Identity;
        // Dividing by the radii, not multiplying, keeps normals perpendicular to a stretched
        // surface, so no radius may be zero. The default 18 segments give 9 rows and 190 vertices.
        Grid(segments, segments / 2,
            (u, v) => center + Vector3.Transform(Sphere(u, v) * radii, rot),
            (u, v) => Vector3.Transform(Sphere(u, v) / radii, rot),
            color);
        return this;
    }

    public ShapeMesh Sphere(Vector3 center, float radius, Color color) => Ellipsoid(center, new Vector3(radius), color);

    /// <summary>A cone from a base centre along <paramref name="axis"/> (its length is the height).</summary>
    public ShapeMesh Cone(Vector3 baseCenter, Vector3 axis, float radius, Color color, int segments = 14)
    {
        var height = axis.Length();
        var up = axis / height;
        // The helper axis must not be parallel to up, or the cross product would vanish; a nearly
        // vertical cone therefore uses X.
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var fwd = Vector3.Cross(side, up);
        Vector3 Ring(float u) => side * MathF.Cos(u * MathF.Tau) + fwd * MathF.Sin(u * MathF.Tau);
        // The side narrows to 3% of the radius instead of a point. The normal leans toward the tip
        // by the slope, radius against height.
        Grid(segments, 1,
            (u, v) => baseCenter + up * (height * v) + Ring(u) * radius * (1f - v * 0.97f),
            (u, v) => Ring(u) * height + up * radius,
            color);
        // The base has its own vertices, so the rim keeps a hard edge instead of blending with the
        // side's normals.
        Grid(segments, 1,
            (u, v) => baseCenter + Ring(u) * radius * v,
            (u, v) => -up,
            color);
        return this;
    }

    /// <summary>Every vertex turned by <paramref name="rotation"/> about the origin.</summary>
    public ShapeMesh Rotate(Quaternion rotation)
    {
        for (var i = 0; i < _positions.Count; i++)
        {
            _positions[i] = Vector3.Transform(_positions[i], rotation);
            _normals[i] = Vector3.Transform(_normals[i], rotation);
        }

        return this;
    }

    /// <summary>The mesh, with positions shifted by <paramref name="shift"/>.</summary>
    public Mesh Build(string name, Vector3 shift = default, bool withColors = true)
    {
        // The lists stay untouched, so one shape can be built again with another shift.
        var positions = new Vector3[_positions.Count];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = _positions[i] + shift;
        }

        return new Mesh(name, positions, [.. _normals], [.. _uvs], [.. _indices], withColors ? [.. _colors] : null);
    }

    /// <summary>
    /// Unit sphere point: v runs from the bottom pole (0) to the top (1), u once around from +X.
    /// Sphere(0, 0.5) is (1, 0, 0).
    /// </summary>
    public static Vector3 Sphere(float u, float v)
    {
        var theta = v * MathF.PI;
        var phi = u * MathF.Tau;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), -MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }
}
