namespace Eggbloom.Game;

/// <summary>
/// The rule shared by the play, next and restart counters: each press raises the counter; at 2
/// the interstitial is shown if one is loaded, and the counter returns to 0 either way.
/// </summary>
public static class InterstitialOffer
{
    public static void Press(ref int counter)
    {
        counter++;
        if (counter < 2)
        {
            return;
        }

        if (AdsManager.instance is { } ads && ads.IsInterstitialLoaded)
        {
            ads.ShowInterstitial();
        }

        counter = 0;
    }
}
