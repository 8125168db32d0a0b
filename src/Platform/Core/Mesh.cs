using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// An indexed triangle mesh in local space. Shared between objects and never changed after it is
/// built, so views may upload it once.
/// </summary>
public sealed class Mesh
{
    /// <summary>A mesh from its vertex arrays (one entry a vertex) and triangle indices; the mesh keeps copies of them.</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
        : this(name, positions, normals, uvs, indices, colors, colors is not null)
    {
    }

    /// <summary>
    /// A mesh from vertex data held elsewhere (a builder's lists), copied once into the mesh's own
    /// arrays; <paramref name="hasColors"/> says whether <paramref name="colors"/> are the vertices' colours.
    /// </summary>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices,
        ReadOnlySpan<Color> colors, bool hasColors)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException("positions, normals and uvs must have the same length");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("indices must describe whole triangles");
        }

        if (hasColors && colors.Length != positions.Length)
        {
            throw new ArgumentException("colors must match positions");
        }

        Name = name;
        Positions = Settled(positions);
        Normals = Settled(normals);
        Uvs = Settled(uvs);
        Indices = Settled(indices);
        Colors = hasColors ? Settled(colors) : null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    // Meshes are art that lives as long as the game. Copied to the heap the collector never
    // compacts, their arrays are not copied again by each collection while the art is being built
    // on workers (which would hold the frame thread up for milliseconds at a time).
    private static T[] Settled<T>(ReadOnlySpan<T> source)
        where T : unmanaged
    {
        if (source.Length == 0)
        {
            return [];
        }

        var copy = GC.AllocateUninitializedArray<T>(source.Length, pinned: true);
        source.CopyTo(copy);
        return copy;
    }

    /// <summary>The mesh's name, for caches and logs.</summary>
    public string Name { get; }
    /// <summary>Vertex positions.</summary>
    public Vector3[] Positions { get; }
    /// <summary>Vertex normals.</summary>
    public Vector3[] Normals { get; }
    /// <summary>Texture coordinates: (0, 0) is the picture's bottom-left corner, v grows upward.</summary>
    public Vector2[] Uvs { get; }
    /// <summary>Triangle indices, three a triangle.</summary>
    public int[] Indices { get; }

    /// <summary>Optional per-vertex colours multiplied with the material colour.</summary>
    public Color[]? Colors { get; }

    /// <summary>The lowest corner of the box around every vertex.</summary>
    public Vector3 BoundsMin { get; }
    /// <summary>The highest corner of the box around every vertex.</summary>
    public Vector3 BoundsMax { get; }
    /// <summary>The middle of that box.</summary>
    public Vector3 Center => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Hull, ray tree and triangle shapes for colliders, made on first use and kept as long as the mesh.</summary>
    internal MeshCollision? CollisionData;
}
