namespace Eggbloom.Platform;

/// <summary>A full-screen ad made by <see cref="IAdSdk.CreateInterstitial"/>. Events may come on a background thread.</summary>
public interface IInterstitialAd
{
    /// <summary>The ad arrived and can be shown.</summary>
    event EventHandler? Loaded;
    /// <summary>No ad arrived; the message says why.</summary>
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    /// <summary>The ad was closed.</summary>
    event EventHandler? Closed;

    /// <summary>Whether an ad is ready to show.</summary>
    bool IsLoaded { get; }

    /// <summary>Starts loading; the outcome comes as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest request);

    /// <summary>Shows the loaded ad full screen; does nothing while it is not loaded.</summary>
    void Show();
}
