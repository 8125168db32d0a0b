using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The mini-games menu: a panel with one picture button per mini game. A choice covers the screen
/// with the loading logo and loads that game's scene a second later; entry 1, the flying dragon,
/// opens on its home screen.
/// </summary>
public sealed class MiniGames : Behaviour
{
    public const int FlyingDragonEntry = 1;
    public const float LoadDelay = 1f;

    public SceneObject PanelMiniGames = null!;
    public SceneObject LoadLogo = null!;
    private int LengthLevel;

    /// <summary>Scene names of the mini games by index; entry 1 is the flying-dragon game.</summary>
    public string[] Scene = [];

    /// <summary>The entry chosen last.</summary>
    public int Chosen => LengthLevel;

    public void OpenMiniGames()
    {
        PanelMiniGames.Active = true;
        MainSound.MS?.Play(MainSound.MS.ClickButton);
    }

    public void CloseMiniGames()
    {
        PanelMiniGames.Active = false;
        MainSound.MS?.Play(MainSound.MS.CloseButton);
    }

    public void PlayNowMiniGames(int Length)
    {
        LengthLevel = Length;
        LoadLogo.Active = true;
        MainSound.MS?.Play(MainSound.MS.GoToScene);
        RunSequence(LoadLevel());
        if (LengthLevel == FlyingDragonEntry)
        {
            ManageFlappyDragon.OpenMenu = true;
        }
    }

    /// <summary>After 1 s of game time, loads the scene of the entry chosen last.</summary>
    public IEnumerator<Wait> LoadLevel()
    {
        yield return Wait.Seconds(LoadDelay);
        World.LoadScene(Scene[LengthLevel]);
    }
}
