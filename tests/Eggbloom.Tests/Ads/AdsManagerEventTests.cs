/*
 * Checks how the ad manager answers the SDK's events, using a scripted SDK that stays silent until
 * a test raises one. Loaded builds a host, steps one frame so that the manager makes its opening
 * requests, and clears the record, so a test sees only what follows. The tests then compare two
 * traces: the SDK's Calls list, and the log lines picked by AdLines, where handler messages and
 * loads share one order. The manager comes from a static field that a new host resets, so a test
 * must use the manager returned with its own host.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Ads;

public class AdsManagerEventTests
{
    private static (HeadlessHost Host, ScriptedAdNetwork Sdk, AdsManager Ads) Loaded()
    {
        var sdk = new ScriptedAdNetwork();
        var host = AdsScene.Host(sdk, gdpr: 1);
        // The host has already joined the sink to its log. It is taken off for the first frame, or
        // the opening loads would show up as "sdk: load" lines in AdLines and break the exact
        // comparisons.
        sdk.Sink = null;
        host.Step();
        sdk.Calls.Clear();
        sdk.Sink = host.Log.Write;
        return (host, sdk, AdsScene.Manager);
    }

    /// <summary>
    /// Creates and requests are left out here, so a test that cares about them has to compare Calls
    /// instead.
    /// </summary>
    private static string[] AdLines(HeadlessHost host) => host.Log.Lines.Where(l => l.StartsWith("Handle", StringComparison.Ordinal) || l.StartsWith("sdk: load", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The first value picks the switch case in the test below and the second is the whole log
    /// line. The match is exact, including the full stop that only the two "loaded" lines carry. A
    /// key without a case would raise nothing and fail on the empty log.
    /// </summary>
    public static TheoryData<string, string> LoggedEvents => new()
    {
        { "banner loaded", "HandleAdLoaded event received." },
        { "banner opening", "HandleAdOpened event received" },
        { "banner closed", "HandleAdClosed event received" },
        { "banner leaving", "HandleAdLeftApplication event received" },
        { "interstitial loaded", "HandleInterstitialLoaded event received." },
        { "interstitial failed", "HandleInterstitialFailedToLoad event received with message: No fill" },
    };

    [Theory]
    [MemberData(nameof(LoggedEvents))]
    public void Events_that_only_log_write_their_line_and_request_nothing(string ev, string line)
    {
        var (host, sdk, _) = Loaded();
        switch (ev)
        {
            case "banner loaded": sdk.Banners[0].RaiseLoaded(); break;
            case "banner opening": sdk.Banners[0].RaiseOpening(); break;
            case "banner closed": sdk.Banners[0].RaiseClosed(); break;
            case "banner leaving": sdk.Banners[0].RaiseLeaving(); break;
            case "interstitial loaded": sdk.Interstitials[0].RaiseLoaded(); break;
            case "interstitial failed": sdk.Interstitials[0].RaiseFailed("No fill"); break;
        }

        Assert.Equal([line], AdLines(host));
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void A_failed_banner_logs_the_message_and_is_replaced_after_two_seconds_with_its_height_read_again()
    {
        var (host, sdk, ads) = Loaded();
        Assert.Equal(50f, ads.HeightBanner);
        // A scripted banner takes its height when it is created, so banner 1 goes on reporting 50
        // and only the replacement can report 90.
        sdk.BannerHeight = 90f;

        sdk.Banners[0].RaiseFailed("Network unreachable");
        host.StepSeconds(AdsManager.BannerRetryFirstSeconds - 0.05f);

        Assert.Equal(["HandleFailedToReceiveAd event received with message: Network unreachable"], AdLines(host));
        Assert.Empty(sdk.Calls);
        Assert.Equal(50f, ads.HeightBanner);

        // The two steps add up to 2.05 seconds, so the retry is pinned between 1.95 and 2.05
        // seconds after the failure.
        host.StepSeconds(0.1f);

        Assert.Equal(["HandleFailedToReceiveAd event received with message: Network unreachable", "sdk: load banner 2"], AdLines(host));
        Assert.Same(sdk.Banners[1], ads.bannerView);
        Assert.Equal(90f, ads.HeightBanner);
        // The height is read between creating the banner and loading it, so the manager does not
        // wait for the load to learn it.
        Assert.Equal(["create banner 2 house-unit-banner Smart Bottom", "banner height 2", "request", "load banner 2"], sdk.Calls);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Each_further_banner_failure_doubles_the_wait_up_to_two_minutes_and_a_load_starts_again_at_two_seconds(float timeScale)
    {
        // Counted in real time: a paused game (time scale 0) still gets its banner back.
        var (host, sdk, _) = Loaded();
        host.Engine.Time.Scale = timeScale;
        // Doubling 64 would give 128, which is cut to 120. The second 120 shows that the wait then
        // stays at the limit.
        float[] expected = [2, 4, 8, 16, 32, 64, 120, 120];
        var waits = new List<float>();
        foreach (var _ in expected)
        {
            waits.Add(WaitForNextBanner(host, sdk, () => sdk.Banners[^1].RaiseFailed("offline")));
        }

        // The load resets the doubling: without it the next wait would be 120 again instead of 2.
        sdk.Banners[^1].RaiseLoaded();
        waits.Add(WaitForNextBanner(host, sdk, () => sdk.Banners[^1].RaiseFailed("offline again")));

        Assert.Equal([.. expected, 2f], waits);
    }

    // Raises the failure, then steps frames until a new banner is requested; the wait in seconds, to the frame.
    private static float WaitForNextBanner(HeadlessHost host, ScriptedAdNetwork sdk, Action fail)
    {
        // At 60 frames a second this is 200 seconds, well beyond the longest expected wait of 120.
        const int FrameCap = 60 * 200;
        var before = sdk.Banners.Count;
        fail();
        for (var frame = 1; frame <= FrameCap; frame++)
        {
            host.Step();
            if (sdk.Banners.Count > before)
            {
                // Exactly one new banner may appear in the frame, so two retries running side by
                // side would be caught here.
                Assert.Equal(before + 1, sdk.Banners.Count);
                // The wait begins at the first frame after the failure.
                return MathF.Round((frame - 1) * host.FrameTime);
            }
        }

        Assert.Fail($"no banner was requested within {FrameCap} frames");
        // Not reached, because Assert.Fail throws, but the compiler still asks for a return value.
        return 0f;
    }

    [Fact]
    public void A_failed_interstitial_is_never_replaced_and_answers_not_loaded_for_the_rest_of_the_run()
    {
        var (host, sdk, ads) = Loaded();
        sdk.Interstitials[0].RaiseFailed("No fill");
        var offers = 0;
        for (var press = 0; press < 6; press++)
        {
            InterstitialOffer.Press(ref offers);
            host.Step(30);
        }

        Assert.Single(sdk.Interstitials);
        Assert.Same(sdk.Interstitials[0], ads.interstitial);
        Assert.False(ads.IsInterstitialLoaded);
        // ShowInterstitial asks for a new ad even when none is loaded, so an empty record also
        // means that these presses stop before calling it.
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void Showing_a_loaded_interstitial_shows_it_once_and_requests_the_next_one_at_once()
    {
        var (_, sdk, ads) = Loaded();
        sdk.Interstitials[0].RaiseLoaded();

        ads.ShowInterstitial();

        Assert.Equal(["show interstitial 1", "create interstitial 2 house-unit-interstitial", "request", "load interstitial 2"], sdk.Calls);
        // The manager already holds the next ad while the first is still on screen, so later
        // events of the first one arrive from an object it no longer points to.
        Assert.Same(sdk.Interstitials[1], ads.interstitial);
    }

    [Fact]
    public void Showing_an_interstitial_that_is_not_loaded_shows_nothing_and_requests_a_new_one()
    {
        var (_, sdk, ads) = Loaded();

        ads.ShowInterstitial();

        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.Equal(2, sdk.Interstitials.Count);
    }

    [Fact]
    public void A_closing_interstitial_logs_closing_requests_another_and_then_logs_closed()
    {
        var (host, sdk, ads) = Loaded();
        sdk.Interstitials[0].RaiseLoaded();
        ads.ShowInterstitial();

        // Raised on the first ad, although the manager has moved on to the second. Its handlers
        // must still be attached for the close to be noticed.
        sdk.Interstitials[0].RaiseClosed();

        // Handlers run in the order they were attached, and the first one requests the next ad.
        // That is why load 3 falls between the two log lines below.
        Assert.Equal(["HandleInterstitialClosing", "HandleInterstitialClosed"], sdk.Interstitials[0].ClosedHandlers);
        Assert.Equal(
        [
            "HandleInterstitialLoaded event received.",
            "sdk: load interstitial 2",
            "HandleInterstitialClosing event received",
            "sdk: load interstitial 3",
            "HandleInterstitialClosed event received",
        ], AdLines(host));
        // Showing the first ad requested number 2 and closing it requested number 3, so number 2
        // is replaced without having been shown.
        Assert.Same(sdk.Interstitials[2], ads.interstitial);
    }

    [Theory]
    [InlineData("loaded", 0)]
    [InlineData("opening", 0)]
    [InlineData("started", 0)]
    [InlineData("rewarded", 0)]
    [InlineData("leaving", 0)]
    [InlineData("failed", 1)]
    [InlineData("closed", 1)]
    public void Rewarded_video_events_log_nothing_and_only_failure_and_close_load_again(string ev, int loads)
    {
        var (host, sdk, _) = Loaded();
        var v = sdk.Video;
        switch (ev)
        {
            case "loaded": v.RaiseLoaded(); break;
            case "opening": v.RaiseOpening(); break;
            case "started": v.RaiseStarted(); break;
            case "rewarded": v.RaiseRewarded(); break;
            case "leaving": v.RaiseLeaving(); break;
            case "failed": v.RaiseFailed("No fill"); break;
            case "closed": v.RaiseClosed(); break;
        }

        // No frame is stepped between the event and this check, so the load has to be requested
        // inside the handler, unlike the banner's timed retry.
        Assert.Equal(loads, sdk.Loads.Count());
        Assert.All(sdk.Loads, l => Assert.Equal("load rewarded video house-unit-rewarded", l));
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Handle", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowVideoReward_with_nothing_loaded_shows_nothing_and_starts_a_new_load()
    {
        var (_, sdk, ads) = Loaded();

        ads.ShowVideoReward();

        // There is no "take rewarded video" entry, so the manager reuses the video object it
        // already holds instead of asking the SDK for it again.
        Assert.Equal(["request", "load rewarded video house-unit-rewarded"], sdk.Calls);
    }

    [Fact]
    public void ShowVideoReward_with_a_video_loaded_shows_it_and_loads_nothing()
    {
        var (_, sdk, ads) = Loaded();
        sdk.Video.RaiseLoaded();
        Assert.True(ads.IsRewardedVideoLoaded);

        ads.ShowVideoReward();

        Assert.Equal(["show rewarded video"], sdk.Calls);
    }

    [Fact]
    public void Loading_the_ads_again_keeps_one_set_of_handlers_on_the_shared_video()
    {
        var (_, sdk, ads) = Loaded();
        var handlers = sdk.Video.HandlerCount;

        ads.LoadAds();

        // The video has seven events with one handler each. Attaching them again without removing
        // the old ones would give 14, and every event would then be handled twice.
        Assert.Equal(7, handlers);
        Assert.Equal(7, sdk.Video.HandlerCount);
    }

    [Fact]
    public void The_banner_shows_and_hides_on_request_and_nothing_happens_without_one()
    {
        var (_, sdk, ads) = Loaded();

        ads.HideBanner();
        Assert.False(sdk.Banners[0].Visible);
        ads.ShowBanner();
        Assert.True(sdk.Banners[0].Visible);
        Assert.Equal(["hide banner 1", "show banner 1"], sdk.Calls);
    }
}
