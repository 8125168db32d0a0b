using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The toy viewer stands its toy on a little floating display stand, and the egg's shadow only shows
// while there is an egg above it.
public static partial class EggScene
{
    private static readonly Lazy<Mesh> PodiumMesh = new(BuildPodium);

    private const float PodiumHeight = 0.16f;

    /// <summary>A short pastel drum, its top at y = 0, with gold rims top and bottom.</summary>
    private static Mesh BuildPodium()
    {
        var h = PodiumHeight;
        var b = new MeshBuilder();
        b.Frustum(0.6f, 0.66f, h, Matrix4x4.CreateTranslation(0f, -h * 0.5f, 0f), Color.FromHex(0xFFB3D1), slices: 40);
        b.Torus(0.66f, 0.04f, Matrix4x4.CreateTranslation(0f, -0.01f, 0f), Color.FromHex(0xFFD23F), slices: 48);
        b.Cylinder(0.64f, 0.02f, Matrix4x4.CreateTranslation(0f, -0.005f, 0f), Color.FromHex(0xFFF4FA), slices: 40);
        b.Torus(0.6f, 0.035f, Matrix4x4.CreateTranslation(0f, -h + 0.02f, 0f), Color.FromHex(0xFFD23F), slices: 48);
        return b.Build("Podium");
    }

    private static SceneObject BuildPodiumObject(SceneObject stage)
    {
        var podium = new SceneObject("Podium", stage) { LocalPosition = ManageToys.ViewerPosition, Active = false };
        podium.Add(new MeshView(PodiumMesh.Value, new Material { Gloss = 0.45f }));
        return podium;
    }
}
