using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Scene pieces of the advertising: the ad manager's object.</summary>
public static class AdsObjects
{
    // Ad-unit identifiers of the house network; a host may set others as settings.
    public const string DefaultAppId = "house-app-eggbloom";
    public const string DefaultBannerUnit = "house-unit-banner";
    public const string DefaultInterstitialUnit = "house-unit-interstitial";
    public const string DefaultRewardedUnit = "house-unit-rewarded";

    /// <summary>
    /// The ad manager on an object of its own, wired to the scene's UI canvas and the ad units of
    /// the settings ("ads.app", "ads.unit.banner", "ads.unit.interstitial", "ads.unit.rewarded").
    /// Every scene may carry one: the copy that finds a registered manager removes itself.
    /// </summary>
    public static SceneObject Manager(SceneObject canvas, Settings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        settings ??= new Settings();
        var o = new SceneObject("AdsManager");
        o.Add(new AdsManager
        {
            AppID = settings.Get("ads.app", DefaultAppId),
            AdUnitBanner = settings.Get("ads.unit.banner", DefaultBannerUnit),
            AdUnitInterstitial = settings.Get("ads.unit.interstitial", DefaultInterstitialUnit),
            AdUnitRewardVideo = settings.Get("ads.unit.rewarded", DefaultRewardedUnit),
            HeightBanner = 0f,
            MainCanvas = canvas.Get<Canvas>() ?? throw new ArgumentException($"{canvas.Name} has no canvas", nameof(canvas)),
        });
        return o;
    }
}
