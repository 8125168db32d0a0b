using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The meshes of one egg, all in egg-local space: the egg is <see cref="Height"/> units tall, centred on
/// its origin, y up. Shell and chocolate pieces are placed by an object at the egg's origin with an
/// identity transform; capsule halves are in capsule-local space (seam at y = 0) and sit at
/// <see cref="CapsuleOffset"/> inside the egg.
/// </summary>
public sealed class EggModel
{
    internal EggModel(string name, Mesh whole, Mesh[] shellPieces, Vector3[] shellCentres, Mesh[] chocolatePieces, Vector3[] chocolateCentres, Mesh[] capsuleHalves)
    {
        Name = name;
        Whole = whole;
        ShellPieces = shellPieces;
        ShellPieceCentres = shellCentres;
        ChocolatePieces = chocolatePieces;
        ChocolatePieceCentres = chocolateCentres;
        CapsuleHalves = capsuleHalves;
    }

    public const float Height = EggSurface.Height;

    /// <summary>Where the capsule's seam sits in egg space.</summary>
    public static readonly Vector3 CapsuleOffset = new(0f, -0.1f, 0f);

    public string Name { get; }

    /// <summary>The intact egg as one smooth closed mesh, textured like the shell (u around, v up).</summary>
    public Mesh Whole { get; }

    /// <summary>Closed thin shell pieces that together cover the whole egg; outer faces carry the texture's uvs.</summary>
    public Mesh[] ShellPieces { get; }

    /// <summary>The centre of each shell piece's volume, in egg space.</summary>
    public Vector3[] ShellPieceCentres { get; }

    /// <summary>Closed pieces of the brown chocolate layer just inside the shell.</summary>
    public Mesh[] ChocolatePieces { get; }

    public Vector3[] ChocolatePieceCentres { get; }

    /// <summary>The candy capsule: [0] the bottom half (below y = 0), [1] the top half (above).</summary>
    public Mesh[] CapsuleHalves { get; }
}
