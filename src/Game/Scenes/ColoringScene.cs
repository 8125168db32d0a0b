using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Builds the "Coloring" scene.</summary>
public static class ColoringScene
{
    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        var camera = SceneKit.MainCamera(new Vector3(0f, 1f, -10f), Vector3.Zero);
        var canvas = UiKit.Canvas();
        UiKit.Text(canvas, "Title", "Coloring", 72, UiKit.Center, new Vector2(0, 120), new Vector2(900, 100));
        var controllerObject = new SceneObject("ManageColoring");
        var controller = controllerObject.Add(new ManageColoring());
        controller.LoadLogo = SceneKit.LoadingLogo(canvas);
        return [SceneKit.SoundPlayer(SoundSynth.Music.Bright), camera, controllerObject, canvas];
    }
}
