namespace Eggbloom.Platform;

/// <summary>A full-screen ad made by <see cref="IAdSdk.CreateInterstitial"/>. Events may come on a background thread.</summary>
public interface IInterstitialAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler? Closed;

    bool IsLoaded { get; }

    /// <summary>Starts loading; the outcome comes as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest request);

    /// <summary>Shows the loaded ad full screen; does nothing while it is not loaded.</summary>
    void Show();
}
