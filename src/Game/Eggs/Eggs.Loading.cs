using Eggbloom.Platform;

namespace Eggbloom.Game;

// The egg controller's class-wide counter and its reload sequence.
public sealed partial class Eggs : Behaviour
{
    /// <summary>Presses of Next since the last interstitial offer; lives for the app's run.</summary>
    public static int ShowAds;

    /// <summary>The loading logo, shown by Next.</summary>
    public SceneObject LogoLoad = null!;

    /// <summary>After 1 s of game time, reloads the egg scene by its build index.</summary>
    public IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(1f);
        World.LoadScene(World.ActiveSceneIndex);
    }
}
