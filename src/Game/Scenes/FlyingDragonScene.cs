using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Builds the "FlyingDragon" scene.</summary>
public static class FlyingDragonScene
{
    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        var camera = SceneKit.MainCamera(new Vector3(0f, 1f, -10f), Vector3.Zero);
        var canvas = UiKit.Canvas();
        UiKit.Text(canvas, "Title", "FlyingDragon", 72, UiKit.Center, new Vector2(0, 120), new Vector2(900, 100));
        var controllerObject = new SceneObject("ManageFlappyDragon");
        var controller = controllerObject.Add(new ManageFlappyDragon());
        controller.LoadLogo = SceneKit.LoadingLogo(canvas);
        return [SceneKit.SoundPlayer(SoundSynth.Music.Bright), camera, controllerObject, canvas];
    }
}
