using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Builds the "MainMenu" scene.</summary>
public static class MainMenuScene
{
    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        var camera = SceneKit.MainCamera(new Vector3(0f, 1f, -10f), Vector3.Zero);
        var canvas = UiKit.Canvas();
        UiKit.Text(canvas, "Title", "Menu", 72, UiKit.Center, new Vector2(0, 120), new Vector2(900, 100));
        var controllerObject = new SceneObject("MainMenu");
        var controller = controllerObject.Add(new MainMenu());
        controller.LogoLoad = SceneKit.LoadingLogo(canvas);
        return [SceneKit.SoundPlayer(), camera, controllerObject, canvas];
    }
}
