using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Everything the egg scene draws, in one place: the egg meshes (each piece re-centred on its own
/// middle so it tumbles about itself when it falls), toys and their portraits, shell textures,
/// icons and the stage.
/// </summary>
public static class EggSceneArt
{
    /// <summary>A mesh moved so its centre sits on the origin, and where that centre was in egg space.</summary>
    public sealed record CentredMesh(Mesh Mesh, Vector3 Centre);

    /// <summary>
    /// An egg ready to be placed, in egg space (the egg <see cref="EggModel.Height"/> tall, centred):
    /// shell pieces, chocolate chunks, and the capsule halves with the top one first, so that the
    /// half thrown off when the capsule bursts is the lid.
    /// </summary>
    public sealed record EggParts(CentredMesh[] Shell, CentredMesh[] Chocolate, CentredMesh[] CapsuleHalves);

    private static readonly Lazy<EggParts> NormalParts = new(() => Parts(EggArt.Normal));
    private static readonly Lazy<EggParts> DragonParts = new(() => Parts(EggArt.Dragon));

    public static EggParts NormalEgg => NormalParts.Value;

    public static EggParts DragonEgg => DragonParts.Value;

    public static SceneObject[] NormalToyTemplates() => ToyArt.NormalTemplates();

    public static SceneObject[] DragonToyTemplates() => ToyArt.DragonTemplates();

    public static int NormalToyCount => ToyArt.NormalCount;

    public static int DragonToyCount => ToyArt.DragonCount;

    public static Picture NormalPortrait(int i) => ToyArt.NormalPortrait(i);

    public static Picture DragonPortrait(int i) => ToyArt.DragonPortrait(i);

    public static Picture NormalShell(int i) => ShellTextures.Normal(i);

    public static Picture DragonShell(int i) => ShellTextures.Dragon(i);

    public static Picture DragonNormalMap(int i) => ShellTextures.DragonNormalMap(i);

    public static Picture HomeIcon => Icons.Home.Value;

    public static Picture BackIcon => Icons.Back.Value;

    public static Picture NextIcon => Icons.Next.Value;

    public static Picture CloseIcon => Icons.Close.Value;

    public static Picture WatchVideoIcon => Icons.WatchVideo.Value;

    public static Picture LockIcon => Icons.Lock.Value;

    public static Picture MysteryEgg => Icons.MysteryEgg.Value;

    public static Picture MysteryDragonEgg => EggStageArt.MysteryDragonEgg.Value;

    public static Picture Sparkle => EggStageArt.Sparkle.Value;

    public static Picture LitFrame => EggStageArt.LitFrame.Value;

    public static Mesh Ground => EggStageArt.Ground.Value;

    public static Mesh Sunburst => EggStageArt.Sunburst.Value;

    public static Mesh Shadow => EggStageArt.Shadow.Value;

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
