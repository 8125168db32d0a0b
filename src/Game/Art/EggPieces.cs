using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>A mesh moved so its centre sits on the origin, and where that centre was in egg space.</summary>
public sealed record CentredMesh(Mesh Mesh, Vector3 Centre);

/// <summary>
/// An egg ready to be placed, in egg space (the egg <see cref="EggModel.Height"/> tall, centred):
/// shell pieces, chocolate chunks, and the capsule halves with the top one first, so that the
/// half thrown off when the capsule bursts is the lid.
/// </summary>
public sealed record EggParts(CentredMesh[] Shell, CentredMesh[] Chocolate, CentredMesh[] CapsuleHalves);

/// <summary>
/// The two eggs cut ready for the egg scene: each piece re-centred on its own middle so it tumbles
/// about itself when it falls. Built on first use and kept.
/// </summary>
public static class EggPieces
{
    private static readonly Lazy<EggParts> NormalParts = new(() => Parts(EggArt.Normal));
    private static readonly Lazy<EggParts> DragonParts = new(() => Parts(EggArt.Dragon));

    public static EggParts Normal => NormalParts.Value;

    public static EggParts Dragon => DragonParts.Value;

    private static EggParts Parts(EggModel egg)
    {
        var shell = new CentredMesh[egg.ShellPieces.Length];
        for (var i = 0; i < shell.Length; i++)
        {
            shell[i] = Centre(egg.ShellPieces[i], egg.ShellPieceCentres[i]);
        }

        var chocolate = new CentredMesh[egg.ChocolatePieces.Length];
        for (var i = 0; i < chocolate.Length; i++)
        {
            chocolate[i] = Centre(egg.ChocolatePieces[i], egg.ChocolatePieceCentres[i]);
        }

        // The model keeps the capsule in its own space with the bottom half first.
        var top = egg.CapsuleHalves[1];
        var bottom = egg.CapsuleHalves[0];
        CentredMesh Half(Mesh m) => Centre(m, m.Center) with { Centre = m.Center + EggModel.CapsuleOffset };

        // Collider hulls, their mass properties and the ray trees are built with the art, so a
        // piece knocked off or a finger's ray costs nothing extra on the frame it happens.
        foreach (var piece in shell.Concat(chocolate))
        {
            MeshCollider3D.Prepare(piece.Mesh);
        }

        return new EggParts(shell, chocolate, [Half(top), Half(bottom)]);
    }

    private static CentredMesh Centre(Mesh m, Vector3 centre)
    {
        var positions = new Vector3[m.Positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = m.Positions[i] - centre;
        }

        return new CentredMesh(new Mesh(m.Name, positions, m.Normals, m.Uvs, m.Indices, m.Colors), centre);
    }
}
