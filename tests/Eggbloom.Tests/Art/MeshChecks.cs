/*
 * Tests whether a triangle mesh forms a sound solid. OpenEdges first has WeldIds give vertices at
 * one position a common id, then counts the triangles on each edge; the other checks read the mesh
 * unwelded. No single check is enough, since a closed mesh can still be inside out, so callers
 * combine them. Indices are read in threes and must come in whole triangles.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

/// <summary>Geometry checks shared by the art tests; vertices are matched by position, so seams count as joined.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Cell size for welding, in mesh units: 0.49998 and 0.50003 both round to cell 5000 and become
    /// one vertex.
    /// </summary>
    private const float Grid = 1e-4f;

    /// <summary>Edges used by a number of triangles other than two (after welding by position); empty for a closed solid.</summary>
    public static List<(int A, int B, int Uses)> OpenEdges(Mesh mesh)
    {
        var ids = WeldIds(mesh);
        var uses = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = ids[mesh.Indices[t + e]];
                var b = ids[mesh.Indices[t + (e + 1) % 3]];
                // An edge whose ends weld together has no length, as where a triangle collapses at
                // a pole, and would be miscounted.
                if (a == b)
                {
                    continue;
                }

                // Neighbours walk a shared edge in opposite directions; putting the smaller id
                // first counts 5-2 and 2-5 as one edge.
                var key = a < b ? (a, b) : (b, a);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }

        return [.. uses.Where(kv => kv.Value != 2).Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value))];
    }

    /// <summary>Signed volume by the divergence theorem: positive when triangles face outward.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        // Each triangle spans a tetrahedron with the origin, with signed volume a·(b×c)/6. On a
        // closed mesh the parts outside the solid cancel.
        var v = 0.0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        return (float)v;
    }

    /// <summary>Share of triangles whose winding agrees with their vertex normals.</summary>
    public static float WindingAgreement(Mesh mesh)
    {
        var agree = 0;
        var count = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // A triangle with almost no area has no dependable direction, so it counts neither for
            // nor against.
            if (cross.LengthSquared() < 1e-14f)
            {
                continue;
            }

            count++;
            if (Vector3.Dot(cross, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f)
            {
                agree++;
            }
        }

        // With nothing to measure the share is 0, so an empty mesh fails a caller's threshold.
        return count == 0 ? 0f : (float)agree / count;
    }

    /// <summary>
    /// The length test also covers a normal's Y and Z, as a NaN or infinity there cannot give a
    /// length near 1.
    /// </summary>
    public static bool AllFinite(Mesh mesh) =>
        mesh.Positions.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) &&
        mesh.Normals.All(n => float.IsFinite(n.X) && MathF.Abs(n.Length() - 1f) < 1e-3f) &&
        mesh.Uvs.All(u => float.IsFinite(u.X) && float.IsFinite(u.Y));

    private static int[] WeldIds(Mesh mesh)
    {
        var map = new Dictionary<(long, long, long), int>();
        var ids = new int[mesh.Positions.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var p = mesh.Positions[i];
            var key = ((long)MathF.Round(p.X / Grid), (long)MathF.Round(p.Y / Grid), (long)MathF.Round(p.Z / Grid));
            if (!map.TryGetValue(key, out var id))
            {
                id = map.Count;
                map[key] = id;
            }

            ids[i] = id;
        }

        return ids;
    }
}
