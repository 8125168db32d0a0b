namespace Eggbloom.Platform;

/// <summary>
/// An ad network of our own that serves house ads. Loads are answered after a latency counted in
/// the engine's real (unscaled) frame time; their events, and those of shows and closes, are
/// delivered one by one on a thread-pool thread. Every public member is thread-safe: ad state sits
/// behind one lock, and the scene objects that draw the ads are touched only on the main thread,
/// by <see cref="AdOverlayView"/>, which reads that state each frame.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdSdk, IInputOverlay
{
    /// <summary>Seconds an interstitial shows before its close button works.</summary>
    public const float InterstitialCloseAfter = 2f;

    /// <summary>Seconds of a rewarded video: its countdown, then the reward, then the close button.</summary>
    public const float VideoLength = 5f;

    /// <summary>The message of every failed load.</summary>
    public const string NoFillMessage = "No fill";

    private readonly Lock _gate = new();
    private readonly List<PendingLoad> _pending = [];
    private readonly AdEventPump _events;
    private readonly SeededRandom _random;
    private readonly Engine _engine;
    private readonly Video _video;
    private Banner? _currentBanner;
    private FullScreen? _show;
    private double _now;
    private int _handlerFaults;
    private bool _closePressed;

    /// <summary>A network that serves <paramref name="creatives"/> (the house ads by default) as <paramref name="mode"/> says, its timing from <paramref name="tuning"/> and its draws from <paramref name="seed"/>.</summary>
    public SimulatedAdNetwork(Engine engine, AdNetworkMode mode, IReadOnlyList<AdCreative>? creatives = null, AdNetworkTuning? tuning = null, ulong seed = 7)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Mode = mode;
        Tuning = tuning ?? AdNetworkTuning.For(mode);
        Creatives = creatives is { Count: > 0 } ? creatives : [new AdCreative("Eggbloom Friends", "More eggs to open!", null, Color.FromHex(0xFF9EC7))];
        _random = new SeededRandom(seed);
        _video = new Video(this);
        _events = new AdEventPump(e =>
        {
            Interlocked.Increment(ref _handlerFaults);
            _engine.Log.Write($"An ad event handler failed: {e.GetType().Name}: {e.Message}");
        });
    }

    /// <summary>
    /// A network for a mode name ("fill", "fail", "slow", "off"; anything else is logged and read
    /// as "fill"), with its overlay added to the engine as a persistent object and set as the
    /// engine's input overlay. The host registers it with <c>engine.SetService&lt;IAdSdk&gt;(...)</c>.
    /// </summary>
    public static SimulatedAdNetwork Create(string mode, Engine engine, IReadOnlyList<AdCreative>? creatives = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!TryParseMode(mode, out var parsed))
        {
            engine.Log.Write($"Unknown ads mode \"{mode}\": using fill");
            parsed = AdNetworkMode.Fill;
        }

        var network = new SimulatedAdNetwork(engine, parsed, creatives);
        network.Install();
        return network;
    }

    /// <summary>Reads a mode name ("fill", "fail", "slow", "off", any case); false, with Fill, for anything else.</summary>
    public static bool TryParseMode(string? text, out AdNetworkMode mode)
    {
        switch (text?.Trim().ToUpperInvariant())
        {
            case "FILL":
                mode = AdNetworkMode.Fill;
                return true;
            case "FAIL":
                mode = AdNetworkMode.Fail;
                return true;
            case "SLOW":
                mode = AdNetworkMode.Slow;
                return true;
            case "OFF":
                mode = AdNetworkMode.Off;
                return true;
            default:
                mode = AdNetworkMode.Fill;
                return false;
        }
    }

    /// <summary>Whether requests fill, fail, fill late or are never answered.</summary>
    public AdNetworkMode Mode { get; }
    /// <summary>Latencies and the share of loads that fail.</summary>
    public AdNetworkTuning Tuning { get; }
    /// <summary>The ads this network serves, in turn.</summary>
    public IReadOnlyList<AdCreative> Creatives { get; }

    /// <summary>The overlay that draws the ads, once <see cref="Install"/> has added it.</summary>
    public SceneObject? OverlayObject { get; private set; }

    /// <summary>Event handlers that threw (each one is also logged).</summary>
    public int HandlerFaults => Volatile.Read(ref _handlerFaults);

    /// <summary>The one rewarded video of the network, as the SDK shares it.</summary>
    public IRewardedVideoAd RewardedVideo => _video;

    /// <summary>Adds the overlay (a persistent canvas drawn on top) and takes the engine's input overlay.</summary>
    public void Install()
    {
        if (OverlayObject is not null)
        {
            return;
        }

        OverlayObject = AdOverlayView.Build(this);
        _engine.Add(OverlayObject);
        _engine.Overlay = this;
    }

    /// <summary>A request with no targeting: the house ads need none.</summary>
    public AdRequest BuildRequest() => new();

    /// <summary>The game's screen height in pixels now (the view the game draws into).</summary>
    internal int ScreenHeight => _engine.Screen.Height;

    /// <summary>A banner; the newest one is the one the overlay shows.</summary>
    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var banner = new Banner(this, adUnitId, position);
        lock (_gate)
        {
            _currentBanner = banner;
        }

        return banner;
    }

    /// <summary>A full-screen ad for the given unit.</summary>
    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this, adUnitId);

    /// <summary>Blocks until every event raised so far has been delivered (tests, shutdown).</summary>
    public bool WaitIdle(TimeSpan? timeout = null) => _events.WaitIdle(timeout ?? TimeSpan.FromSeconds(10));

    /// <summary>True while an interstitial or rewarded video covers the screen.</summary>
    public bool IsShowingFullScreen
    {
        get
        {
            lock (_gate)
            {
                return _show is not null;
            }
        }
    }

    /// <summary>
    /// Closes the full-screen ad as a press on its close button would: only once the button works
    /// (after <see cref="InterstitialCloseAfter"/>, or after the video's reward). False otherwise.
    /// </summary>
    public bool TryClose()
    {
        lock (_gate)
        {
            if (_show is not { CanClose: true } show)
            {
                return false;
            }

            _show = null;
            show.Ad.State = show.Ad is Interstitial ? AdState.Used : AdState.Idle;
            Post(show.Ad, AdEvent.Closed);
            return true;
        }
    }

    /// <summary>Sees the frame's input first: while a full-screen ad shows it takes all of it.</summary>
    public bool Capture(in InputFrame input, ScreenInfo screen)
    {
        bool canClose;
        lock (_gate)
        {
            if (_show is null)
            {
                _closePressed = false;
                return false;
            }

            canClose = _show.CanClose;
        }

        var over = OverlayObject?.Get<AdOverlayView>()?.CloseButtonScreenRect(screen).Contains(input.PointerPosition) ?? false;
        if (input.PointerPressed)
        {
            _closePressed = canClose && over;
        }

        if (input.PointerReleased)
        {
            if (_closePressed && over)
            {
                TryClose();
            }

            _closePressed = false;
        }

        if (input.BackPressed && canClose)
        {
            TryClose();
        }

        return true;
    }

    /// <summary>Advances the network's clock: answers loads that are due, runs the shown video's countdown.</summary>
    internal void Tick(float realDelta)
    {
        lock (_gate)
        {
            _now += realDelta;
            for (var i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.DueAt > _now)
                {
                    continue;
                }

                _pending.RemoveAt(i);
                i--;
                if (p.Succeeds)
                {
                    p.Ad.State = AdState.Loaded;
                    p.Ad.Creative = Creatives[_random.Range(0, Creatives.Count)];
                    Post(p.Ad, AdEvent.Loaded);
                }
                else
                {
                    p.Ad.State = AdState.Idle;
                    Post(p.Ad, AdEvent.FailedToLoad, new AdFailedToLoadEventArgs(NoFillMessage));
                }
            }

            if (_show is { } show)
            {
                show.Elapsed += realDelta;
                if (show.Ad is Video && !show.Rewarded && show.Elapsed >= VideoLength)
                {
                    show.Rewarded = true;
                    Post(show.Ad, AdEvent.Rewarded, new AdRewardEventArgs("Egg", 1));
                }
            }
        }
    }

    /// <summary>What the overlay draws this frame.</summary>
    internal OverlayState ReadState()
    {
        lock (_gate)
        {
            var banner = _currentBanner is { State: AdState.Loaded, Visible: true } b ? b : null;
            var show = _show;
            return new OverlayState(
                banner?.Creative,
                banner?.HeightInPixels ?? 0f,
                show?.Ad.Creative,
                show?.Ad is Video,
                show is null ? 0f : show.SecondsToClose,
                show?.CanClose ?? false,
                show?.Elapsed ?? 0f);
        }
    }

    /// <summary>A press on the shown banner: it opens, leaves the app, and comes back closed.</summary>
    internal void ClickBanner()
    {
        lock (_gate)
        {
            if (_currentBanner is { State: AdState.Loaded, Visible: true } banner)
            {
                Post(banner, AdEvent.Opening);
                Post(banner, AdEvent.LeavingApplication);
                Post(banner, AdEvent.Closed);
            }
        }
    }

    private void BeginLoad(Ad ad)
    {
        lock (_gate)
        {
            // One load at a time per object; a shown or spent full-screen ad loads no more.
            if (ad.State is AdState.Loading or AdState.Showing or AdState.Used ||
                (ad.State == AdState.Loaded && ad is not Banner))
            {
                return;
            }

            ad.State = AdState.Loading;
            if (Mode == AdNetworkMode.Off)
            {
                return;
            }

            var latency = _random.Range(Tuning.MinLatency, Tuning.MaxLatency);
            var succeeds = _random.Next01() >= Tuning.FailureChance;
            _pending.Add(new PendingLoad(ad, _now + latency, succeeds));
        }
    }

    private bool IsLoaded(Ad ad)
    {
        lock (_gate)
        {
            return ad.State == AdState.Loaded;
        }
    }

    private void ShowFullScreen(Ad ad)
    {
        lock (_gate)
        {
            if (ad.State != AdState.Loaded || _show is not null)
            {
                return;
            }

            ad.State = AdState.Showing;
            _show = new FullScreen(ad);
            if (ad is Video)
            {
                Post(ad, AdEvent.Opening);
                Post(ad, AdEvent.Started);
            }
        }
    }

    private void SetBannerVisible(Banner banner, bool visible)
    {
        lock (_gate)
        {
            banner.Visible = visible;
        }
    }

    private void Post(Ad ad, AdEvent kind, EventArgs? args = null) => _events.Post(() => ad.Raise(kind, args ?? EventArgs.Empty));

    private sealed record PendingLoad(Ad Ad, double DueAt, bool Succeeds);

    private sealed class FullScreen(Ad ad)
    {
        public Ad Ad { get; } = ad;
        public float Elapsed { get; set; }
        public bool Rewarded { get; set; }

        public bool CanClose => Ad is Video ? Rewarded : Elapsed >= InterstitialCloseAfter;

        public float SecondsToClose => MathF.Max(0f, (Ad is Video ? VideoLength : InterstitialCloseAfter) - Elapsed);
    }
}

/// <summary>The overlay's view of the network in one frame.</summary>
internal readonly record struct OverlayState(
    AdCreative? Banner,
    float BannerHeight,
    AdCreative? FullScreen,
    bool IsVideo,
    float SecondsToClose,
    bool CanClose,
    float Elapsed);
