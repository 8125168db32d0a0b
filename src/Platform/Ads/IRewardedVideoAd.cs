namespace Eggbloom.Platform;

/// <summary>The SDK's one rewarded video (<see cref="IAdSdk.RewardedVideo"/>). Events may come on a background thread.</summary>
public interface IRewardedVideoAd
{
    /// <summary>A video arrived and can be shown.</summary>
    event EventHandler? Loaded;
    /// <summary>No video arrived; the message says why.</summary>
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    /// <summary>The video is opening over the game.</summary>
    event EventHandler? Opening;
    /// <summary>The video started playing.</summary>
    event EventHandler? Started;
    /// <summary>The video was watched to its end: the reward is earned.</summary>
    event EventHandler<AdRewardEventArgs>? Rewarded;
    /// <summary>The video was closed.</summary>
    event EventHandler? Closed;
    /// <summary>The video's page leaves the game.</summary>
    event EventHandler? LeavingApplication;

    /// <summary>Whether a video is ready to show.</summary>
    bool IsLoaded { get; }

    /// <summary>Starts loading a video of an ad unit; the outcome comes as an event.</summary>
    void Load(AdRequest request, string adUnitId);

    /// <summary>Shows the loaded video full screen; does nothing while none is loaded.</summary>
    void Show();
}
