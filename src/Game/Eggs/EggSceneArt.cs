using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Everything the egg scene draws, in one place: the egg meshes (each piece re-centred on its own
/// middle so it tumbles about itself when it falls), toys, shell textures, icons and the stage.
/// </summary>
public static class EggSceneArt
{
    /// <summary>A mesh moved so its bounds are centred on the origin, and where that centre was.</summary>
    public sealed record CentredMesh(Mesh Mesh, Vector3 Centre);

    /// <summary>An egg ready to be placed: shell pieces, chocolate chunks and capsule halves.</summary>
    public sealed record EggParts(CentredMesh[] Shell, CentredMesh[] Chocolate, CentredMesh[] CapsuleHalves);

    private static readonly Lazy<EggParts> NormalParts = new(() => Centre(StandInEggs.Normal.Value));
    private static readonly Lazy<EggParts> DragonParts = new(() => Centre(StandInEggs.Dragon.Value));

    public static EggParts NormalEgg => NormalParts.Value;

    public static EggParts DragonEgg => DragonParts.Value;

    public static SceneObject[] NormalToyTemplates() => StandInToys.NormalTemplates();

    public static SceneObject[] DragonToyTemplates() => StandInToys.DragonTemplates();

    public static int NormalToyCount => StandInToys.NormalCount;

    public static int DragonToyCount => StandInToys.DragonCount;

    public static Picture NormalPortrait(int i) => StandInToys.NormalPortrait(i);

    public static Picture DragonPortrait(int i) => StandInToys.DragonPortrait(i);

    public static Picture NormalShell(int i) => StandInPictures.NormalShell(i);

    public static Picture DragonShell(int i) => StandInPictures.DragonShell(i);

    public static Picture DragonNormalMap(int i) => StandInPictures.DragonNormalMap(i);

    public static Picture HomeIcon => StandInPictures.Home.Value;

    public static Picture BackIcon => StandInPictures.Back.Value;

    public static Picture NextIcon => StandInPictures.Next.Value;

    public static Picture CloseIcon => StandInPictures.Close.Value;

    public static Picture WatchVideoIcon => StandInPictures.WatchVideo.Value;

    public static Picture LockIcon => StandInPictures.Lock.Value;

    public static Picture MysteryEgg => StandInPictures.MysteryEgg.Value;

    public static Picture MysteryDragonEgg => StandInPictures.MysteryDragonEgg.Value;

    public static Picture Sparkle => StandInPictures.Sparkle.Value;

    public static Picture LitFrame => StandInPictures.Frame.Value;

    public static Mesh Ground => StandInPictures.Ground.Value;

    public static Mesh Sunburst => StandInPictures.Sunburst.Value;

    private static EggParts Centre(EggMeshes egg) =>
        new([.. egg.ShellPieces.Select(Centre)], [.. egg.ChocolatePieces.Select(Centre)], [.. egg.CapsuleHalves.Select(Centre)]);

    private static CentredMesh Centre(Mesh m)
    {
        var c = m.Center;
        var positions = new Vector3[m.Positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = m.Positions[i] - c;
        }

        return new CentredMesh(new Mesh(m.Name, positions, m.Normals, m.Uvs, m.Indices, m.Colors), c);
    }
}
