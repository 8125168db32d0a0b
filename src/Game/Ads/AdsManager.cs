using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The one manager of the banner, interstitial and rewarded-video ads. The first copy registers
/// itself in <see cref="instance"/> and lives across scene loads; a later copy removes itself.
/// No ad is requested before the player's consent ("GDPR" equal to 1). The SDK is the engine's
/// <see cref="IAdSdk"/> service; without one nothing loads and the queries answer no.
/// </summary>
/// <remarks>
/// Threads: the SDK's event handlers may run on a background thread. They only log and start new
/// requests; a request replaces <see cref="bannerView"/> with <see cref="HeightBanner"/>, or
/// <see cref="interstitial"/>, under a lock, so each of those fields is always written whole and
/// together. Nothing here touches a scene object from a handler.
/// </remarks>
public sealed partial class AdsManager : Behaviour
{
    /// <summary>The registered manager; none until the first one is created.</summary>
    public static AdsManager? instance;

    /// <summary>The current banner; replaced by every banner request.</summary>
    public IBannerAd? bannerView;

    /// <summary>The current interstitial; replaced by every interstitial request.</summary>
    public IInterstitialAd? interstitial;

    /// <summary>The SDK's shared rewarded video, taken when the ads are loaded.</summary>
    public IRewardedVideoAd? rewardBasedVideo;

    /// <summary>Scene configuration; the manager never reads it.</summary>
    public string AppID = "";

    public string AdUnitBanner = "";
    public string AdUnitInterstitial = "";
    public string AdUnitRewardVideo = "";

    /// <summary>The banner's height in screen pixels as the SDK reports it; the scene's value until a banner exists.</summary>
    public float HeightBanner;

    /// <summary>The UI canvas whose rectangle is copied at start.</summary>
    public Canvas? MainCanvas;

    /// <summary>Copy of the UI canvas rectangle, taken when the manager starts.</summary>
    public Rect MainRect = new(0f, 0f, 1280f, 720f);

    private readonly Lock _requests = new();
    private int _measuredOnScreenHeight = -1;
    private Engine? _engine;
    private IAdSdk? _sdk;

    /// <summary>Whether the current interstitial reports that it is loaded; no while there is none.</summary>
    public bool IsInterstitialLoaded => interstitial?.IsLoaded ?? false;

    /// <summary>Whether the rewarded video reports that it is loaded; no while it is not taken yet.</summary>
    public bool IsRewardedVideoLoaded => rewardBasedVideo?.IsLoaded ?? false;

    private IAdSdk? Sdk => _sdk ??= _engine?.Service<IAdSdk>();

    protected override void OnCreated()
    {
        _engine = World;
        _measuredOnScreenHeight = World.Screen.Height;
        MakeSingleton();
    }

    protected override void OnBegin()
    {
        if (instance != this)
        {
            return;
        }

        if (MainCanvas is not null)
        {
            MainRect = MainCanvas.Rect;
        }

        if (World.Preferences.GetInt(StoreKeys.Consent) == 1)
        {
            LoadAds();
        }
    }

    protected override void OnFrame()
    {
        StepBannerRetry();

        // The banner is measured on the screen as it is now: when the window changes size, read
        // its height again so every bar's lift stays above it.
        var screenHeight = World.Screen.Height;
        if (screenHeight == _measuredOnScreenHeight)
        {
            return;
        }

        _measuredOnScreenHeight = screenHeight;
        lock (_requests)
        {
            if (bannerView is { } banner)
            {
                HeightBanner = banner.HeightInPixels;
            }
        }
    }

    /// <summary>Registers the first manager and keeps it across loads; a later copy destroys its object.</summary>
    public void MakeSingleton()
    {
        // A manager left over from another engine (a previous run) does not count.
        if (instance is null || instance.Engine != World)
        {
            instance = this;
            World.KeepAcrossLoads(Object);
        }
        else if (instance != this)
        {
            World.Destroy(Object);
        }
    }

    /// <summary>Requests the rewarded video, an interstitial and the banner, in that order.</summary>
    public void LoadAds()
    {
        CreatRewardVideo();
        RequestInterstitial();
        RequestBanner();
    }

    /// <summary>Takes the SDK's rewarded video, attaches the handlers and requests a video.</summary>
    public void CreatRewardVideo()
    {
        if (Sdk is not { } sdk)
        {
            return;
        }

        lock (_requests)
        {
            // The object is shared and never replaced: attach the handlers only the first time.
            if (rewardBasedVideo is null)
            {
                var video = sdk.RewardedVideo;
                video.Loaded += HandleRewardBasedVideoLoaded;
                video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
                video.Opening += HandleRewardBasedVideoOpened;
                video.Started += HandleRewardBasedVideoStarted;
                video.Rewarded += HandleRewardBasedVideoRewarded;
                video.Closed += HandleRewardBasedVideoClosed;
                video.LeavingApplication += HandleRewardBasedVideoLeftApplication;
                rewardBasedVideo = video;
            }
        }

        RequestRewardedVideo();
    }

    /// <summary>Asks the shared rewarded video to load with an empty request.</summary>
    public void RequestRewardedVideo()
    {
        if (rewardBasedVideo is { } video && Sdk is { } sdk)
        {
            video.Load(sdk.BuildRequest(), AdUnitRewardVideo);
        }
    }

    /// <summary>Replaces the interstitial by a new one, attaches its handlers and loads it.</summary>
    public void RequestInterstitial()
    {
        if (Sdk is not { } sdk)
        {
            return;
        }

        lock (_requests)
        {
            var ad = sdk.CreateInterstitial(AdUnitInterstitial);
            interstitial = ad;
            var request = sdk.BuildRequest();
            ad.Loaded += HandleInterstitialLoaded;
            ad.FailedToLoad += HandleInterstitialFailedToLoad;
            ad.Closed += HandleInterstitialClosing;
            ad.Closed += HandleInterstitialClosed;
            ad.Load(request);
        }
    }

    /// <summary>Replaces the banner by a new smart banner at the bottom, reads its height and loads it.</summary>
    public void RequestBanner()
    {
        if (Sdk is not { } sdk)
        {
            return;
        }

        lock (_requests)
        {
            var banner = sdk.CreateBanner(AdUnitBanner, BannerSize.Smart, BannerPosition.Bottom);
            bannerView = banner;
            HeightBanner = banner.HeightInPixels;
            banner.Loaded += HandleAdLoaded;
            banner.FailedToLoad += HandleAdFailedToLoad;
            banner.Opening += HandleAdOpened;
            banner.Closed += HandleAdClosed;
            banner.LeavingApplication += HandleAdLeftApplication;
            banner.Load(sdk.BuildRequest());
        }
    }

    /// <summary>Shows the interstitial if it is loaded, then requests the next one either way.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not { } current)
        {
            return;
        }

        if (current.IsLoaded)
        {
            current.Show();
        }

        RequestInterstitial();
    }

    /// <summary>Shows the rewarded video if it is loaded, else requests one.</summary>
    public void ShowVideoReward()
    {
        if (rewardBasedVideo is not { } video)
        {
            return;
        }

        if (video.IsLoaded)
        {
            video.Show();
        }
        else
        {
            RequestRewardedVideo();
        }
    }

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();
}
