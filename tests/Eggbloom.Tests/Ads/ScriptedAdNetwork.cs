/*
 * Gives tests an ad SDK that they drive by hand. The network creates numbered banners and
 * interstitials and keeps them in lists, while one rewarded video is shared for its whole life.
 * The ads report their loads, shows and hides back through Record, so Calls holds the operations
 * of all formats in one order. Load only records: an ad becomes loaded or failed when the test
 * raises that event, and the handlers run on the calling thread before the Raise method returns.
 * Nothing here is locked, so it is meant for use from one thread.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.Ads;

/// <summary>
/// An ad SDK for tests: no threads, no timing. It records every operation in order (and writes it
/// to <see cref="Sink"/>, so it can sit between the game's log lines), and raises an event only
/// when the test calls one of the Raise methods.
/// </summary>
public sealed class ScriptedAdNetwork : IAdSdk
{
    private readonly ScriptedVideo _video;

    /// <summary>
    /// Built in the constructor because a field initialiser cannot pass on this.
    /// </summary>
    public ScriptedAdNetwork() => _video = new ScriptedVideo(this);

    /// <summary>
    /// Tests clear this list to forget earlier calls. Banners and Interstitials are separate and
    /// keep their ads, so numbering carries on after a clear.
    /// </summary>
    public List<string> Calls { get; } = [];
    public List<ScriptedBanner> Banners { get; } = [];
    public List<ScriptedInterstitial> Interstitials { get; } = [];

    /// <summary>The height the next banner reports.</summary>
    public float BannerHeight { get; set; } = 50f;

    /// <summary>Also receives every recorded call, as "sdk: ...".</summary>
    public Action<string>? Sink { get; set; }

    /// <summary>
    /// Reading this property leaves an entry in the record, which lets a test see when the manager
    /// takes the video. Tests use Video for the same object without leaving a trace.
    /// </summary>
    public IRewardedVideoAd RewardedVideo
    {
        get
        {
            Record("take rewarded video");
            return _video;
        }
    }

    public ScriptedVideo Video => _video;

    /// <summary>
    /// Evaluated afresh over Calls each time it is enumerated. "load banner 2" passes, while
    /// "create banner 2 ..." does not.
    /// </summary>
    public IEnumerable<string> Loads => Calls.Where(c => c.StartsWith("load", StringComparison.Ordinal));

    public AdRequest BuildRequest()
    {
        Record("request");
        return new AdRequest();
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        // The number is taken before the banner is added, so numbers start at 1 and Banners[0] is
        // banner 1. The current BannerHeight is fixed into the banner here.
        var b = new ScriptedBanner(this, Banners.Count + 1, BannerHeight);
        Banners.Add(b);
        Record($"create banner {b.Number} {adUnitId} {size} {position}");
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new ScriptedInterstitial(this, Interstitials.Count + 1);
        Interstitials.Add(i);
        Record($"create interstitial {i.Number} {adUnitId}");
        return i;
    }

    /// <summary>
    /// The list gets the bare text and the sink the prefixed one, for example "load banner 2" and
    /// "sdk: load banner 2".
    /// </summary>
    internal void Record(string call)
    {
        Calls.Add(call);
        Sink?.Invoke("sdk: " + call);
    }
}

public sealed class ScriptedBanner(ScriptedAdNetwork network, int number, float height) : IBannerAd
{
    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;
    public event EventHandler? LeavingApplication;

    public int Number { get; } = number;
    /// <summary>
    /// A new banner counts as visible without a call to Show.
    /// </summary>
    public bool Visible { get; private set; } = true;

    /// <summary>
    /// Each read is recorded, so tests can check when the height is asked for as well as its value.
    /// </summary>
    public float HeightInPixels
    {
        get
        {
            network.Record($"banner height {Number}");
            return height;
        }
    }

    public void Load(AdRequest request) => network.Record($"load banner {Number}");

    public void Show()
    {
        Visible = true;
        network.Record($"show banner {Number}");
    }

    public void Hide()
    {
        Visible = false;
        network.Record($"hide banner {Number}");
    }

    public void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    public void RaiseFailed(string message) => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    public void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
    public void RaiseLeaving() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}

public sealed class ScriptedInterstitial(ScriptedAdNetwork network, int number) : IInterstitialAd
{
    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Closed;

    public int Number { get; } = number;
    /// <summary>
    /// Only RaiseLoaded sets this and only Show clears it; a failure or a close leaves it as it
    /// was.
    /// </summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The names of the closed handlers, in the order they were attached.</summary>
    public IReadOnlyList<string> ClosedHandlers => Closed?.GetInvocationList().Select(d => d.Method.Name).ToList() ?? [];

    public void Load(AdRequest request) => network.Record($"load interstitial {Number}");

    public void Show()
    {
        network.Record($"show interstitial {Number}");
        IsLoaded = false;
    }

    public void RaiseLoaded()
    {
        // Set before the event, so a handler that asks whether the ad is loaded already gets true.
        IsLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    public void RaiseFailed(string message) => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}

public sealed class ScriptedVideo(ScriptedAdNetwork network) : IRewardedVideoAd
{
    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Started;
    public event EventHandler<AdRewardEventArgs>? Rewarded;
    public event EventHandler? Closed;
    public event EventHandler? LeavingApplication;

    public bool IsLoaded { get; private set; }

    /// <summary>How many handlers each event has.</summary>
    public int HandlerCount => (Loaded?.GetInvocationList().Length ?? 0) + (FailedToLoad?.GetInvocationList().Length ?? 0) +
        (Opening?.GetInvocationList().Length ?? 0) + (Started?.GetInvocationList().Length ?? 0) +
        (Rewarded?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0) +
        (LeavingApplication?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// The ad unit comes with each load because the one video object is never created for a
    /// particular unit.
    /// </summary>
    public void Load(AdRequest request, string adUnitId) => network.Record($"load rewarded video {adUnitId}");

    public void Show()
    {
        network.Record("show rewarded video");
        // A shown video is used up, so it must be raised as loaded again before it reports loaded.
        IsLoaded = false;
    }

    public void RaiseLoaded()
    {
        IsLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    public void RaiseFailed(string message) => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    public void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    public void RaiseStarted() => Started?.Invoke(this, EventArgs.Empty);
    /// <summary>
    /// Raises the reward alone. A test that needs the close after it has to raise that separately.
    /// </summary>
    public void RaiseRewarded() => Rewarded?.Invoke(this, new AdRewardEventArgs("Egg", 1));
    public void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
    public void RaiseLeaving() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}
