using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Eggbloom.Platform;

/// <summary>
/// Collision data built once per mesh and world scale: the convex hull (as a prototype shape that
/// bodies clone, sharing its vertices) and the triangle mesh for exact contacts.
/// </summary>
internal sealed class MeshShapeCache
{
    // Point clouds above this size are thinned to points sampled on their hull: support queries
    // walk every point, and the hull alone decides contacts.
    private const int MaxHullPoints = 300;
    private const float MinHullExtent = 1e-3f;

    private readonly Dictionary<(Mesh Mesh, Vector3 Scale), Entry> _entries = [];

    public void Clear() => _entries.Clear();

    /// <summary>The hull prototype (never attached to a body) with its centre of mass and volume in the scaled mesh frame.</summary>
    public (RigidBodyShape Prototype, Vector3 CenterOfMass, float Volume) Hull(Mesh mesh, Vector3 scale)
    {
        var e = EntryFor(mesh, scale);
        if (e.Hull is null)
        {
            e.Hull = BuildHull(mesh, scale, out e.HullCenter, out e.HullVolume);
        }

        return (e.Hull, e.HullCenter, e.HullVolume);
    }

    /// <summary>The two-sided triangle mesh in the scaled mesh frame, or null if the mesh has no usable triangles.</summary>
    public TriangleMesh? Triangles(Mesh mesh, Vector3 scale)
    {
        var e = EntryFor(mesh, scale);
        if (!e.TrianglesBuilt)
        {
            e.TrianglesBuilt = true;
            e.Triangles = BuildTriangles(mesh, scale);
        }

        return e.Triangles;
    }

    private Entry EntryFor(Mesh mesh, Vector3 scale)
    {
        if (!_entries.TryGetValue((mesh, scale), out var e))
        {
            e = new Entry();
            _entries[(mesh, scale)] = e;
        }

        return e;
    }

    private static JVector[] ScaledUniquePoints(Mesh mesh, Vector3 scale)
    {
        var seen = new HashSet<Vector3>();
        var points = new List<JVector>(mesh.Positions.Length);
        foreach (var p in mesh.Positions)
        {
            var s = p * scale;
            if (seen.Add(s))
            {
                points.Add(s.ToJ());
            }
        }

        return [.. points];
    }

    private static RigidBodyShape BuildHull(Mesh mesh, Vector3 scale, out Vector3 center, out float volume)
    {
        var points = ScaledUniquePoints(mesh, scale);
        if (points.Length >= 4)
        {
            try
            {
                var hullPoints = points.Length > MaxHullPoints ? [.. ShapeHelper.SampleHull(points, 3)] : points;
                var shape = new PointCloudShape(hullPoints);
                shape.CalculateMassInertia(out _, out var com, out var mass);
                if (mass > 0f && float.IsFinite(mass))
                {
                    center = com.ToV();
                    volume = mass;
                    return shape;
                }
            }
            catch (ArgumentException)
            {
                // A flat or degenerate point set has no hull volume; fall back to a thin box below.
            }
            catch (InvalidOperationException)
            {
            }
        }

        // Flat meshes (a plane, a card): a box over their bounds, at least a little thick.
        var min = mesh.BoundsMin * scale;
        var max = mesh.BoundsMax * scale;
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        var size = Vector3.Max(hi - lo, new Vector3(MinHullExtent));
        center = (lo + hi) * 0.5f;
        volume = size.X * size.Y * size.Z;
        return new TransformedShape(new BoxShape(size.ToJ()), center.ToJ());
    }

    private static TriangleMesh? BuildTriangles(Mesh mesh, Vector3 scale)
    {
        if (mesh.TriangleCount == 0)
        {
            return null;
        }

        var vertices = new JVector[mesh.Positions.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = (mesh.Positions[i] * scale).ToJ();
        }

        // The library's triangles collide from their front only; each goes in with both windings
        // so that a mesh holds things on whichever side its faces point to.
        var src = mesh.Indices;
        var indices = new int[src.Length * 2];
        for (var i = 0; i + 2 < src.Length; i += 3)
        {
            indices[i] = src[i];
            indices[i + 1] = src[i + 1];
            indices[i + 2] = src[i + 2];
            indices[src.Length + i] = src[i];
            indices[src.Length + i + 1] = src[i + 2];
            indices[src.Length + i + 2] = src[i + 1];
        }

        try
        {
            var tm = new TriangleMesh(vertices, indices, true);
            return tm.Indices.Length == 0 ? null : tm;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private sealed class Entry
    {
        public RigidBodyShape? Hull;
        public Vector3 HullCenter;
        public float HullVolume;
        public TriangleMesh? Triangles;
        public bool TrianglesBuilt;
    }
}
