namespace Eggbloom.Platform;

/// <summary>A banner made by <see cref="IAdSdk.CreateBanner"/>. Events may come on a background thread.</summary>
public interface IBannerAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler? Closed;
    event EventHandler? LeavingApplication;

    /// <summary>The banner's height in screen pixels, known as soon as the banner is created.</summary>
    float HeightInPixels { get; }

    /// <summary>Starts loading; the outcome comes as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest request);

    void Show();

    void Hide();
}
