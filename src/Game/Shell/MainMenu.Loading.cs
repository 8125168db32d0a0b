using Eggbloom.Platform;

namespace Eggbloom.Game;

// Scene changes of the menu and the class-wide fields it owns.
public sealed partial class MainMenu : Behaviour
{
    /// <summary>Presses of play since the last interstitial offer; lives for the app's run.</summary>
    public static int ShowAds;

    /// <summary>The privacy policy's address, copied for the consent panel's link.</summary>
    public static string? GDPRPrivacyPolicy;

    /// <summary>The loading logo, shown 0.5 s after play.</summary>
    public SceneObject LogoLoad = null!;

    /// <summary>After 1.5 s of game time, loads the egg scene.</summary>
    public IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(1.5f);
        World.LoadScene(SceneNames.Eggs);
    }

    /// <summary>After 0.5 s of game time, shows the loading logo and plays the scene-change sound.</summary>
    public IEnumerator<Wait> LoadLogo()
    {
        yield return Wait.Seconds(0.5f);
        LogoLoad.Active = true;
        MainSound.MS!.Play(MainSound.MS.GoToScene);
    }
}
