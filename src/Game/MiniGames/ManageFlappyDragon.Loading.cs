using Eggbloom.Platform;

namespace Eggbloom.Game;

// The flying-dragon game's class-wide fields and its two scene changes.
public sealed partial class ManageFlappyDragon : Behaviour
{
    /// <summary>Restarts since the last interstitial offer; lives for the app's run.</summary>
    public static int ShowAds;

    /// <summary>Open the flying-dragon scene on its home screen.</summary>
    public static bool OpenMenu;

    /// <summary>The flight has ended.</summary>
    public static bool DragonOver;

    /// <summary>The loading logo.</summary>
    public SceneObject LoadLogo = null!;

    /// <summary>After 1 s of game time, loads the egg scene.</summary>
    public IEnumerator<Wait> LoadLevel()
    {
        yield return Wait.Seconds(1f);
        World.LoadScene(SceneNames.Eggs);
    }

    /// <summary>After 1 s of game time, reloads this scene by its build index.</summary>
    public IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(1f);
        World.LoadScene(World.ActiveSceneIndex);
    }
}
