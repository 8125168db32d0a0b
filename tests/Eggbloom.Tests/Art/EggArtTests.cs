/*
 * Checks the geometry of both egg kinds: that each piece is a closed solid, that the shell pieces
 * together cover the egg, that texture coordinates stay usable, and that the layers fit inside one
 * another. Every test gets its egg from EggArt.ForKind and leaves topology and winding to
 * MeshChecks. The unbroken egg, egg.Whole, is the yardstick for the pieces' outer area and for the
 * size of the layers. The direction and size tests take the origin as the egg's middle.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

public sealed class EggArtTests
{
    public static TheoryData<int> Kinds => [ToyPalette.NormalKind, ToyPalette.DragonKind];

    /// <summary>
    /// Adds up half the cross product of two sides for each triangle. A triangle counts only when
    /// all three corners pass the filter, so one that joins an outer face to a crack wall is left
    /// out.
    /// </summary>
    private static float Area(Mesh mesh, Func<int, bool> keepVertex)
    {
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            if (keepVertex(a) && keepVertex(b) && keepVertex(c))
            {
                area += Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]).Length() * 0.5f;
            }
        }

        return area;
    }

    // Outer faces carry texture uvs; inner faces and crack walls use the plain spot at the bottom of the texture.
    private static bool IsOuter(Mesh mesh, int vertex) => mesh.Uvs[vertex].Y > 0.01f || mesh.Positions[vertex].Y < -0.99f;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_egg_piece_is_a_closed_outward_facing_solid(int kind)
    {
        var egg = EggArt.ForKind(kind);
        Assert.InRange(egg.ShellPieces.Length, 12, 16);
        Assert.InRange(egg.ChocolatePieces.Length, 4, 6);
        Assert.Equal(2, egg.CapsuleHalves.Length);

        foreach (var piece in egg.ShellPieces.Concat(egg.ChocolatePieces).Concat(egg.CapsuleHalves).Append(egg.Whole))
        {
            // Closure is checked first because the sign of the volume is only meaningful for a
            // closed surface.
            Assert.True(MeshChecks.OpenEdges(piece).Count == 0, $"{piece.Name} has open edges");
            Assert.True(MeshChecks.SignedVolume(piece) > 0f, $"{piece.Name} faces inward");
            Assert.True(MeshChecks.WindingAgreement(piece) > 0.999f, $"{piece.Name}: normals disagree with winding");
            Assert.True(MeshChecks.AllFinite(piece), $"{piece.Name} has bad numbers");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Shell_pieces_tile_the_whole_egg_with_outer_normals_pointing_out(int kind)
    {
        var egg = EggArt.ForKind(kind);
        var wholeArea = Area(egg.Whole, _ => true);
        // Only outer faces are added, since inner faces and crack walls have no counterpart in the
        // whole egg. IsOuter also admits vertices below y = -0.99, so a low v does not rule out
        // the bottom tip.
        var piecesArea = egg.ShellPieces.Sum(p => Area(p, v => IsOuter(p, v)));

        // One percent leaves room for rounding but not for a lost or doubled piece: with at most
        // 16 pieces, an average one covers over 6 percent.
        Assert.Equal(wholeArea, piecesArea, wholeArea * 0.01f);
        for (var i = 0; i < egg.ShellPieces.Length; i++)
        {
            var piece = egg.ShellPieces[i];
            for (var v = 0; v < piece.Positions.Length; v++)
            {
                // Inner faces rightly point towards the middle, so only textured vertices are
                // tested. Their position, seen from the origin, serves as the outward direction.
                if (piece.Uvs[v].Y > 0.01f)
                {
                    Assert.True(Vector3.Dot(piece.Normals[v], piece.Positions[v]) > 0f, $"{piece.Name} vertex {v} faces in");
                }
            }

            // The centre lies inside the shell's thickness, on the piece's side of the egg.
            var centre = egg.ShellPieceCentres[i];
            Assert.InRange(Vector3.Distance(centre, piece.Center), 0f, 0.75f);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Texture_coordinates_stay_in_the_picture_and_never_jump_back_across_a_triangle(int kind)
    {
        // A triangle whose u runs from near 1 back to 0 squeezes the whole texture into a thin line;
        // u outside 0..1 smears the picture's edge, as textures are drawn clamped.
        var egg = EggArt.ForKind(kind);
        foreach (var mesh in egg.ShellPieces.Append(egg.Whole))
        {
            Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{mesh.Name} has uv {uv}"));
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var us = new[] { mesh.Uvs[mesh.Indices[t]].X, mesh.Uvs[mesh.Indices[t + 1]].X, mesh.Uvs[mesh.Indices[t + 2]].X };
                // Corners at u 0.98, 0.99 and 0.01 span 0.98 and fail; a triangle that stops at
                // the seam with u = 1 passes.
                Assert.True(us.Max() - us.Min() < 0.1f, $"{mesh.Name} triangle {t / 3} spans u {us.Min()}..{us.Max()}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_layers_nest_inside_an_egg_two_units_tall(int kind)
    {
        var egg = EggArt.ForKind(kind);
        Assert.Equal(-1f, egg.Whole.BoundsMin.Y, 0.02f);
        Assert.Equal(1f, egg.Whole.BoundsMax.Y, 0.02f);
        Assert.InRange(egg.Whole.BoundsMax.X, 0.65f, 0.85f);

        // Wider below the middle: the widest ring of the egg is under y = 0.
        var widest = egg.Whole.Positions.MaxBy(p => p.X * p.X + p.Z * p.Z);
        // The ring is found by squared distance from the vertical axis, which ranks vertices as
        // the distance itself would.
        Assert.True(widest.Y < 0f, "the egg is widest above its middle");

        // The layers are compared by their farthest vertex from the origin, and the chocolate must
        // fall short of the shell by more than 0.03.
        var chocolateMax = egg.ChocolatePieces.Max(p => p.Positions.Max(q => q.Length()));
        Assert.True(chocolateMax < egg.Whole.Positions.Max(q => q.Length()) - 0.03f);
        // Half 0 is the lower one and half 1 the upper. They meet at y = 0 and together stand 0.9
        // tall, so swapping them in the array breaks these checks.
        var capsuleTop = egg.CapsuleHalves[1].BoundsMax.Y - egg.CapsuleHalves[0].BoundsMin.Y;
        Assert.Equal(0.9f, capsuleTop, 0.03f);
        Assert.Equal(0f, egg.CapsuleHalves[1].BoundsMin.Y, 1e-4f);
        Assert.Equal(0f, egg.CapsuleHalves[0].BoundsMax.Y, 1e-4f);
    }
}
