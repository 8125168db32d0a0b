using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The one manager of the banner, interstitial and rewarded-video ads.</summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>The registered manager; none until the first one is created.</summary>
    public static AdsManager? instance;

    /// <summary>The banner's height in screen pixels; 0 until a banner exists.</summary>
    public float HeightBanner;

    /// <summary>Copy of the UI canvas rectangle, taken when the manager starts.</summary>
    public Rect MainRect = new(0f, 0f, 1280f, 720f);

    /// <summary>Whether the current interstitial reports that it is loaded.</summary>
    public bool IsInterstitialLoaded => false;

    /// <summary>Whether the rewarded video reports that it is loaded.</summary>
    public bool IsRewardedVideoLoaded => false;

    public void ShowInterstitial()
    {
    }

    public void ShowVideoReward()
    {
    }

    public void LoadAds()
    {
    }
}
