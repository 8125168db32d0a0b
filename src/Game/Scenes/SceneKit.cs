using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Pieces every scene shares: the persistent services, a camera and the loading logo.</summary>
public static class SceneKit
{
    /// <summary>
    /// The sound player and its clips. Each scene carries one so any scene can be the first; the
    /// copy that finds a registered player removes itself, after asking it for the scene's music.
    /// </summary>
    public static SceneObject SoundPlayer(MusicTrack? music = null)
    {
        var o = new SceneObject("MainSound");
        o.Add(new AudioSource());
        var s = SoundSynth.Sounds;
        o.Add(new MainSound
        {
            ClickButton = s.Click,
            CloseButton = s.Close,
            EggCrack = s.Crack,
            GiantChocolat = s.Chocolate,
            OpenCandy = s.Candy,
            GoToScene = s.Whoosh,
            Music = music,
        });
        return o;
    }

    /// <summary>The main camera at a placement, looking along its forward axis.</summary>
    public static SceneObject MainCamera(Vector3 position, Vector3 eulerDegrees, float fieldOfView = 60f)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = position, LocalEulerAngles = eulerDegrees };
        o.Add(new Camera { FieldOfView = fieldOfView });
        return o;
    }

    /// <summary>The loading logo: a full-screen cover with a bouncing egg, inactive until a scene change.</summary>
    public static SceneObject LoadingLogo(SceneObject canvas, string name = "LoadingLogo")
    {
        var cover = UiKit.Panel(canvas, name, Color.FromHex(0xFFD8E8));
        cover.Active = false;
        var egg = UiKit.Image(cover, "Egg", EggStageArt.LoadingEgg.Value, UiKit.Center, new Vector2(0, 30), new Vector2(220, 220));
        UiKit.Text(cover, "Dots", "• • •", 64, UiKit.Center, new Vector2(0, -140), new Vector2(400, 80), Color.FromHex(0xE0559A));
        var bounce = new AnimationClip("Bounce", 0.8f, true,
        [
            new AnimationTrack("", AnimatedProperty.Scale,
            [
                Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.2f, 1.12f, 0.9f, 1f), Keyframe.At(0.45f, 0.94f, 1.08f, 1f), Keyframe.At(0.8f, 1f, 1f, 1f),
            ]),
        ]);
        egg.Add(new Animator(new AnimatorGraph([new AnimatorState("Bounce", bounce)], [], [], [])) { UnscaledTime = true });
        return cover;
    }
}
