using Eggbloom.Platform;

namespace Eggbloom.Game;

// The SDK's events. They may arrive on a background thread: each one logs and at most starts a
// new request.
public sealed partial class AdsManager
{
    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        Write("HandleAdLoaded event received.");
        ResetBannerRetry();
    }

    /// <summary>Logs the failure; a new banner is requested after the retry wait (see AdsManager.BannerRetry.cs).</summary>
    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Write("HandleFailedToReceiveAd event received with message: " + args?.Message);
        ScheduleBannerRetry();
    }

    public void HandleAdOpened(object? sender, EventArgs args) => Write("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Write("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Write("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Write("HandleInterstitialLoaded event received.");

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Write("HandleInterstitialFailedToLoad event received with message: " + args?.Message);

    public void HandleInterstitialClosing(object? sender, EventArgs args)
    {
        Write("HandleInterstitialClosing event received");
        RequestInterstitial();
    }

    public void HandleInterstitialClosed(object? sender, EventArgs args) => Write("HandleInterstitialClosed event received");

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => RequestRewardedVideo();

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
    }

    /// <summary>Grants nothing: the toy collection goes on with its reward when it asks for the video.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args)
    {
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => RequestRewardedVideo();

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
    }

    private void Write(string line) => _engine?.Log.Write(line);
}
