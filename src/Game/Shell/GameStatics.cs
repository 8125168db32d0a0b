namespace Eggbloom.Game;

/// <summary>
/// The class-wide fields that carry word from one scene to the next. They live for one run of the
/// app; a new run (a new game build) starts them at 0, false or none.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        MainSound.MS = null;
        AdsManager.instance = null;
        MainMenu.ShowAds = 0;
        MainMenu.GDPRPrivacyPolicy = null;
        Intent.Reset();
        ManageToys.OpenList = false;
        ManageToys.NextSkins = false;
        ManageToys.LengthEggsControlle = 0;
        Eggs.ShowAds = 0;
        ManageFlappyDragon.ShowAds = 0;
        ManageFlappyDragon.OpenMenu = false;
        ManageFlappyDragon.DragonOver = false;
    }
}
