namespace Eggbloom.Game;

// A banner that failed to load is asked for again, but not at once: first after 2 s, then after
// twice the wait before, at most 2 minutes, until one loads (offline, an at-once retry asked
// thousands of times an hour). The failure handler, on any thread, only marks the retry; the wait
// is counted on the main thread in the engine's real time, which also runs while the game's time
// stands still (a paused game still gets its banner).
public sealed partial class AdsManager
{
    public const float BannerRetryFirstSeconds = 2f;
    public const float BannerRetryMaxSeconds = 120f;

    private float _bannerRetryWait = BannerRetryFirstSeconds;
    private bool _bannerRetryPending;
    private double _bannerRetryAt = double.NaN;

    /// <summary>Seconds of real time until the pending banner retry; null when none is pending or its wait has not begun.</summary>
    public double? BannerRetryIn
    {
        get
        {
            lock (_requests)
            {
                return _bannerRetryPending && !double.IsNaN(_bannerRetryAt) ? _bannerRetryAt - World.Time.RealNow : null;
            }
        }
    }

    // Called every frame, from OnFrame.
    private void StepBannerRetry()
    {
        bool due;
        lock (_requests)
        {
            if (!_bannerRetryPending)
            {
                return;
            }

            var now = World.Time.RealNow;
            if (double.IsNaN(_bannerRetryAt))
            {
                _bannerRetryAt = now + _bannerRetryWait;
                _bannerRetryWait = Math.Min(_bannerRetryWait * 2f, BannerRetryMaxSeconds);
            }

            due = now >= _bannerRetryAt - 1e-6;
            if (due)
            {
                _bannerRetryPending = false;
                _bannerRetryAt = double.NaN;
            }
        }

        if (due)
        {
            RequestBanner();
        }
    }

    private void ScheduleBannerRetry()
    {
        lock (_requests)
        {
            _bannerRetryPending = true;
        }
    }

    private void ResetBannerRetry()
    {
        lock (_requests)
        {
            _bannerRetryWait = BannerRetryFirstSeconds;
        }
    }
}
