namespace Eggbloom.Platform;

/// <summary>
/// The advertising SDK as the game sees it: banners, interstitials and the one shared rewarded
/// video. Found through <see cref="Engine.Service{T}"/>. Events of the objects it makes may be
/// raised on a background thread, outside the frame loop; every operation may be called from any
/// thread.
/// </summary>
public interface IAdSdk
{
    /// <summary>A new ad request; it carries nothing (no keywords, test devices or targeting).</summary>
    AdRequest BuildRequest();

    /// <summary>A new banner for an ad unit; once loaded it shows at <paramref name="position"/> without a further call.</summary>
    IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>A new interstitial for an ad unit; it is shown at most once.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The SDK's one rewarded-video object, the same on every call.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>What a load asks for. The game sends it empty.</summary>
public sealed class AdRequest
{
}

/// <summary>Banner sizes; the smart size lets the SDK choose width and height for the screen.</summary>
public enum BannerSize
{
    /// <summary>As wide as the screen, as tall as the screen's size asks.</summary>
    Smart,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Along the bottom edge.</summary>
    Bottom,
    /// <summary>Along the top edge.</summary>
    Top,
}

/// <summary>A failed load, with the SDK's message.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    /// <summary>Why the ad did not load.</summary>
    public string Message { get; } = message;
}

/// <summary>The reward of a rewarded video that was watched to its end.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    /// <summary>The kind of reward ("Egg").</summary>
    public string Type { get; } = type;
    /// <summary>How much of it.</summary>
    public double Amount { get; } = amount;
}
