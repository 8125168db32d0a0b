using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// An indexed triangle mesh in local space. Shared between objects and never changed after it is
/// built, so views may upload it once.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException("positions, normals and uvs must have the same length");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("indices must describe whole triangles");
        }

        if (colors is not null && colors.Length != positions.Length)
        {
            throw new ArgumentException("colors must match positions");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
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

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Texture coordinates: (0, 0) is the picture's bottom-left corner, v grows upward.</summary>
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    /// <summary>Optional per-vertex colours multiplied with the material colour.</summary>
    public Color[]? Colors { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 Center => (BoundsMin + BoundsMax) * 0.5f;
    public int TriangleCount => Indices.Length / 3;
}
