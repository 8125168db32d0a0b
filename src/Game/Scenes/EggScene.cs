using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Builds the "Unlimited" scene.</summary>
public static class EggScene
{
    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        var camera = SceneKit.MainCamera(new Vector3(0f, 1f, -10f), Vector3.Zero);
        var canvas = UiKit.Canvas();
        UiKit.Text(canvas, "Title", "Eggs", 72, UiKit.Center, new Vector2(0, 120), new Vector2(900, 100));
        var controllerObject = new SceneObject("Eggs");
        var controller = controllerObject.Add(new Eggs());
        controller.LogoLoad = SceneKit.LoadingLogo(canvas);
        var toysObject = new SceneObject("ManageToys");
        toysObject.Add(new ManageToys()).LogoLoad = SceneKit.LoadingLogo(canvas, "ToysLogo");
        return [SceneKit.SoundPlayer(), camera, controllerObject, toysObject, canvas];
    }
}
