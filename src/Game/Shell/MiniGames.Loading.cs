using Eggbloom.Platform;

namespace Eggbloom.Game;

// The mini-games menu's scene change.
public sealed partial class MiniGames : Behaviour
{
    /// <summary>Scene names of the mini games; entry 1 is the flying-dragon game.</summary>
    public string[] Scene = [];

    /// <summary>The entry chosen last.</summary>
    public int LengthLevel;

    /// <summary>The loading logo.</summary>
    public SceneObject LoadLogo = null!;

    /// <summary>After 1 s of game time, loads the chosen mini game.</summary>
    public IEnumerator<Wait> LoadLevel()
    {
        yield return Wait.Seconds(1f);
        World.LoadScene(Scene[LengthLevel]);
    }
}
