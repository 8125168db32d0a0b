namespace Eggbloom.Platform;

/// <summary>A banner made by <see cref="IAdSdk.CreateBanner"/>. Events may come on a background thread.</summary>
public interface IBannerAd
{
    /// <summary>A banner arrived and can be shown.</summary>
    event EventHandler? Loaded;
    /// <summary>No banner arrived; the message says why.</summary>
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    /// <summary>The banner was pressed and its page is opening.</summary>
    event EventHandler? Opening;
    /// <summary>The banner's page closed.</summary>
    event EventHandler? Closed;
    /// <summary>The banner's page leaves the game.</summary>
    event EventHandler? LeavingApplication;

    /// <summary>The banner's height in screen pixels, known as soon as the banner is created.</summary>
    float HeightInPixels { get; }

    /// <summary>Starts loading; the outcome comes as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest request);

    /// <summary>Shows the banner where it was placed.</summary>
    void Show();

    /// <summary>Hides the banner; it stays loaded.</summary>
    void Hide();
}
