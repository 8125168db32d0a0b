namespace Eggbloom.Platform;

/// <summary>The SDK's one rewarded video (<see cref="IAdSdk.RewardedVideo"/>). Events may come on a background thread.</summary>
public interface IRewardedVideoAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler? Started;
    event EventHandler<AdRewardEventArgs>? Rewarded;
    event EventHandler? Closed;
    event EventHandler? LeavingApplication;

    bool IsLoaded { get; }

    /// <summary>Starts loading a video of an ad unit; the outcome comes as an event.</summary>
    void Load(AdRequest request, string adUnitId);

    /// <summary>Shows the loaded video full screen; does nothing while none is loaded.</summary>
    void Show();
}
