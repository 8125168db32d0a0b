using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Eggbloom.Platform;

/// <summary>
/// Everything collision needs of one mesh, built once and kept with the mesh itself: so it lives
/// exactly as long as the art that owns the mesh, across scene loads, whatever scale the objects
/// that use it have. Safe to build from any thread (the art may be built in the background).
/// </summary>
internal sealed class MeshCollision
{
    // Point clouds above this size are thinned to points sampled on their hull: support queries
    // walk every point, and the hull alone decides contacts.
    private const int MaxHullPoints = 300;

    private readonly Mesh _mesh;
    private readonly Lock _lock = new();
    private readonly Dictionary<Vector3, TriangleMesh?> _triangles = [];
    private MeshRayTree? _rayTree;
    private HullData? _hull;
    private bool _hullBuilt;

    private MeshCollision(Mesh mesh) => _mesh = mesh;

    /// <summary>The collision data of a mesh, made on first use.</summary>
    public static MeshCollision Of(Mesh mesh)
    {
        var data = Volatile.Read(ref mesh.CollisionData);
        if (data is null)
        {
            Interlocked.CompareExchange(ref mesh.CollisionData, new MeshCollision(mesh), null);
            data = mesh.CollisionData!;
        }

        return data;
    }

    /// <summary>The tree for exact ray tests.</summary>
    public MeshRayTree RayTree
    {
        get
        {
            var tree = Volatile.Read(ref _rayTree);
            if (tree is not null)
            {
                return tree;
            }

            lock (_lock)
            {
                _rayTree ??= new MeshRayTree(_mesh);
                return _rayTree;
            }
        }
    }

    /// <summary>The convex hull of the vertices with its mass properties, unscaled; null for a flat mesh.</summary>
    public HullData? Hull
    {
        get
        {
            if (Volatile.Read(ref _hullBuilt))
            {
                return _hull;
            }

            lock (_lock)
            {
                if (!_hullBuilt)
                {
                    _hull = HullData.Build(_mesh, MaxHullPoints);
                    Volatile.Write(ref _hullBuilt, true);
                }

                return _hull;
            }
        }
    }

    /// <summary>The two-sided triangle mesh at a scale, or null if the mesh has no usable triangles.</summary>
    public TriangleMesh? Triangles(Vector3 scale)
    {
        lock (_lock)
        {
            if (!_triangles.TryGetValue(scale, out var mesh))
            {
                mesh = BuildTriangles(_mesh, scale);
                _triangles[scale] = mesh;
            }

            return mesh;
        }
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
}
