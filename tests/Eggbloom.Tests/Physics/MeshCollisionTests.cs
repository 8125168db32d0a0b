/*
 * Checks mesh colliders against answers worked out another way. The ray test fires random rays at
 * scaled and turned egg pieces and compares the engine's Raycast with BruteForce, which tries
 * every triangle in world space. The tumbling test lets two bodies fall side by side, one scaled
 * by its object and one with the scale built into its vertices, and needs them to move alike. Both
 * also check that something happened, by counting hits and by requiring a fall, so neither can
 * pass on an empty scene.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using static Eggbloom.Tests.Physics.PhysicsScene;

namespace Eggbloom.Tests.Physics;

public class MeshCollisionTests
{
    /// <summary>Every ray a finger could send at a real egg piece meets what a loop over all its triangles meets.</summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(5, 1.15f, 30f)]
    [InlineData(13, 0.6f, 200f)]
    public void Ray_casts_against_a_shell_piece_match_a_test_of_every_triangle(int pieceIndex, float scale, float yaw)
    {
        var mesh = EggPieces.Normal.Shell[pieceIndex].Mesh;
        var piece = new SceneObject("Piece")
        {
            LocalPosition = new Vector3(0.3f, 0.2f, -0.1f),
            LocalScale = new Vector3(scale, scale * 1.1f, scale),
            LocalEulerAngles = new Vector3(10f, yaw, 0f),
        };
        piece.Add(new MeshCollider3D { Mesh = mesh });
        var host = Host(piece);
        var toWorld = piece.LocalToWorld;
        // The seed depends only on the piece, so a failing case repeats with the same 400 rays.
        var random = new System.Random(pieceIndex + 7);
        var hits = 0;
        for (var i = 0; i < 400; i++)
        {
            // Aimed at points around the piece, from all sides, so rays graze edges and miss too.
            var target = Vector3.Transform(Lerp(mesh.BoundsMin, mesh.BoundsMax, random), toWorld) + (Jitter(random) * 0.05f);
            // Starts each ray 4 units from its target, on a random side. The direction is then
            // unit length, so distances along it are in world units.
            var origin = target + (Vector3.Normalize(Jitter(random)) * 4f);
            var dir = Vector3.Normalize(target - origin);

            var hit = host.Engine.Physics3D.Raycast(origin, dir, out var h);
            var expected = BruteForce(mesh, toWorld, origin, dir, out var t);

            // Misses are compared as well as hits. The distance is compared only on a hit, because
            // BruteForce leaves it infinite otherwise.
            Assert.Equal(expected, hit);
            if (expected)
            {
                hits++;
                Assert.Equal(t, h.Distance, 1e-3f);
            }
        }

        Assert.True(hits > 50, $"only {hits} of 400 rays met the piece: the rays do not test what they claim");
    }

    [Fact]
    public void A_ray_stops_at_the_nearest_of_overlapping_triangles_and_respects_its_length()
    {
        // Two stacked triangles: the ray from above meets the upper one at distance 1, the lower at 2.
        var mesh = MeshOf(
            [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 1f)],
            [0, 2, 1, 3, 5, 4]);
        var piece = new SceneObject("Stack");
        piece.Add(new MeshCollider3D { Mesh = mesh });
        var host = Host(piece);

        // The lower triangle comes first in the index list, so a cast that stopped at the first
        // triangle it met would give 2 instead of 1.
        Assert.True(host.Engine.Physics3D.Raycast(new Vector3(0.2f, 2f, 0.2f), -Vector3.UnitY, out var h));
        Assert.Equal(1f, h.Distance, 5);
        // A length of 0.99 ends just short of the upper triangle at 1.
        Assert.False(host.Engine.Physics3D.Raycast(new Vector3(0.2f, 2f, 0.2f), -Vector3.UnitY, out _, maxDistance: 0.99f));
        // This ray starts between the two. The upper triangle is now behind it, so the lower one
        // is met at 0.5.
        Assert.True(host.Engine.Physics3D.Raycast(new Vector3(0.2f, 0.5f, 0.2f), -Vector3.UnitY, out h));
        Assert.Equal(0.5f, h.Distance, 5);
    }

    /// <summary>
    /// A piece scaled on its object tumbles as the same piece built at that size: its hull, centre of
    /// mass and the shape of its inertia follow the scale (a spin about a tilted axis shows all three).
    /// </summary>
    [Theory]
    [InlineData(1.15f, 1.15f, 1.15f)]
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(1.6f, 0.7f, 1f)]
    public void A_scaled_piece_tumbles_like_the_same_piece_built_at_that_size(float sx, float sy, float sz)
    {
        var source = EggPieces.Normal.Shell[4].Mesh;
        var scale = new Vector3(sx, sy, sz);
        // The scale goes into the positions alone, and the indices stay as they are, so both
        // bodies have the same triangles at the same size in the world.
        var sized = new Mesh("sized", [.. source.Positions.Select(p => p * scale)], source.Normals, source.Uvs, source.Indices);
        var scaled = Tumbler("Scaled", source, scale, new Vector3(-3f, 5f, 0f));
        var built = Tumbler("Built", sized, Vector3.One, new Vector3(3f, 5f, 0f));
        var host = Host(scaled, built);

        Advance(host, 0.6f);

        // The bodies start 6 units apart on x so that they cannot touch; adding the offset lays
        // one path over the other.
        var offset = new Vector3(6f, 0f, 0f);
        Assert.True(Vector3.Distance(scaled.Position + offset, built.Position) < 0.02f, $"{scaled.Position + offset} against {built.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot of
        // 0.999 allows the two to differ by about 5 degrees.
        var turn = MathF.Abs(Quaternion.Dot(scaled.Rotation, built.Rotation));
        Assert.True(turn > 0.999f, $"the two pieces turned apart (|dot| = {turn})");
        Assert.True(scaled.Position.Y < 4.2f, $"the pieces did not fall (y = {scaled.Position.Y}): the check proves nothing");
    }

    /// <summary>
    /// Mass, spin and velocity are the same for every body made here, whatever its scale, so a
    /// difference in motion can only come from how the shape was sized.
    /// </summary>
    private static SceneObject Tumbler(string name, Mesh mesh, Vector3 scale, Vector3 at)
    {
        var obj = new SceneObject(name) { LocalPosition = at, LocalScale = scale };
        obj.Add(new MeshCollider3D { Mesh = mesh, Convex = true });
        obj.Add(new RigidBody3D { IsKinematic = false, Mass = 0.2f, AngularVelocity = new Vector3(6f, 2f, -4f), Velocity = new Vector3(0f, 1f, 0f) });
        return obj;
    }

    /// <summary>
    /// Uses the Möller–Trumbore test on each triangle after moving its corners to the world, so the
    /// distance is in world units as long as d has unit length. Triangles count from both sides,
    /// since the sign of the determinant is not checked. With no hit it returns false and leaves
    /// best infinite.
    /// </summary>
    private static bool BruteForce(Mesh mesh, Matrix4x4 toWorld, Vector3 o, Vector3 d, out float best)
    {
        best = float.PositiveInfinity;
        var found = false;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = Vector3.Transform(mesh.Positions[mesh.Indices[i]], toWorld);
            var e1 = Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], toWorld) - a;
            var e2 = Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], toWorld) - a;
            var pv = Vector3.Cross(d, e2);
            var det = Vector3.Dot(e1, pv);
            // A determinant near zero means the ray runs along the triangle's plane or the
            // triangle has no area; dividing by it would give useless values.
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var tv = o - a;
            var u = Vector3.Dot(tv, pv) / det;
            var qv = Vector3.Cross(tv, e1);
            var v = Vector3.Dot(d, qv) / det;
            var t = Vector3.Dot(e2, qv) / det;
            // The hit lies inside the triangle when u and v are not negative and add up to at most
            // 1. It must also be in front of the origin and nearer than the best so far.
            if (u >= 0f && v >= 0f && u + v <= 1f && t >= 0f && t < best)
            {
                best = t;
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Each axis draws its own fraction, so the result is a point anywhere in the box between a and
    /// b, not on the line joining them.
    /// </summary>
    private static Vector3 Lerp(Vector3 a, Vector3 b, System.Random r) =>
        new(a.X + ((b.X - a.X) * r.NextSingle()), a.Y + ((b.Y - a.Y) * r.NextSingle()), a.Z + ((b.Z - a.Z) * r.NextSingle()));

    /// <summary>
    /// Each component lies from -1 up to, but not including, 1.
    /// </summary>
    private static Vector3 Jitter(System.Random r) => new((r.NextSingle() * 2f) - 1f, (r.NextSingle() * 2f) - 1f, (r.NextSingle() * 2f) - 1f);
}
