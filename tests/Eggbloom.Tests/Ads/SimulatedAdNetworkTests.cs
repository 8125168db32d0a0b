/*
 * Runs the ad manager against the threaded house network in its fill, fail and off modes, inside a
 * headless host. Run keeps frames and network threads in step by waiting for the network to go
 * idle after each frame, which makes the results repeatable. The tests then look at the manager's
 * state, the objects under the overlay and the host's log. The last test gives up that lockstep:
 * worker threads call the manager while the main thread steps frames, and the state is checked
 * only after the workers have ended and the network is idle.
 */
using System.Collections.Concurrent;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Ads;

public class SimulatedAdNetworkTests
{
    private const string Overlay = "AdOverlay";

    /// <summary>
    /// Steps frames for <paramref name="seconds"/> (at least one), letting every event raised in a
    /// frame arrive before the next, as it would on a device where frames take real time.
    /// </summary>
    private static void Run(HeadlessHost host, SimulatedAdNetwork network, float seconds)
    {
        // Work started before this call, such as a load or a close, is finished first so that the
        // first frame already sees its result.
        Assert.True(network.WaitIdle());
        // Rounded up so that no less than the requested time passes. Zero seconds gives zero
        // frames, which is lifted to one; a caller uses that to let a close come through.
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds / host.FrameTime));
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            Assert.True(network.WaitIdle());
        }
    }

    [Theory]
    [InlineData(225)]
    [InlineData(400)]
    [InlineData(719)]
    [InlineData(720)]
    [InlineData(1080)]
    public void The_banner_is_the_same_share_of_the_view_at_every_size_and_its_text_fits(int screenHeight)
    {
        var (host, network) = AdsScene.Simulated("fill", screenHeight: screenHeight);
        Run(host, network, 2f);

        var ads = AdsScene.Manager;
        // The published height is in screen pixels. Dividing by the pixels per view unit turns it
        // into the distance the layout has to be lifted, which must not depend on the window size.
        var lift = ads.HeightBanner / (host.Engine.Screen.Height / ads.MainRect.Height);
        Assert.Equal(SmartBanner.HeightInViewUnits, lift, 3);
        var screen = host.Engine.Screen;
        var banner = host.Require($"{Overlay}/Banner").Get<UiRect>()!.ScreenRect(screen);
        Assert.Equal(0f, banner.Y, 3);
        // The view is 720 units high, so at 1080 pixels one unit is 1.5 pixels and the banner must
        // be 1.5 times its unit height.
        Assert.Equal(SmartBanner.HeightInViewUnits * screenHeight / 720f, banner.Height, 3);
        Assert.Equal(screen.Width, banner.Width, 3);
        foreach (var name in new[] { "Title", "Tagline" })
        {
            var text = host.Require($"{Overlay}/Banner/{name}");
            var box = text.Get<UiRect>()!.ScreenRect(screen);
            // The font size is in view units too and is scaled in the same way, so it can be
            // compared with the box in pixels. The 0.01 below allows for float rounding.
            var fontPixels = text.Get<UiText>()!.FontSize * screen.Height / 720f;
            Assert.True(fontPixels <= box.Height + 0.01f, $"{name}: a {fontPixels:0.0} px line in a {box.Height:0.0} px box");
            Assert.True(box.Y >= banner.Y - 0.01f && box.YMax <= banner.YMax + 0.01f, $"{name} leaves the banner");
        }
    }

    [Fact]
    public void When_the_window_changes_size_the_published_height_follows_so_the_lift_stays_true()
    {
        var (host, network) = AdsScene.Simulated("fill", screenHeight: 720);
        Run(host, network, 2f);

        host.Engine.Screen.Resize(400, 225);
        Run(host, network, 0.1f);

        var ads = AdsScene.Manager;
        // A height left over from the 720 pixel window would be 720 / 225 = 3.2 times too large
        // here and push the layout up too far.
        Assert.Equal(SmartBanner.HeightInViewUnits, ads.HeightBanner / (225f / ads.MainRect.Height), 3);
        Assert.Equal(SmartBanner.HeightFor(225), host.Require($"{Overlay}/Banner").Get<UiRect>()!.ScreenRect(host.Engine.Screen).Height, 3);
    }

    [Fact]
    public void In_fill_mode_all_three_formats_load_and_the_labelled_banner_shows_at_the_bottom()
    {
        var (host, network) = AdsScene.Simulated("fill");
        // The overlay's banner object exists from the start but stays inactive until an ad has
        // loaded.
        Assert.False(host.Require($"{Overlay}/Banner").Active);

        Run(host, network, 2f);

        var ads = AdsScene.Manager;
        Assert.True(ads.IsInterstitialLoaded);
        Assert.True(ads.IsRewardedVideoLoaded);
        Assert.Contains("HandleAdLoaded event received.", host.Log.Lines);
        Assert.Contains("HandleInterstitialLoaded event received.", host.Log.Lines);
        Assert.True(host.Require($"{Overlay}/Banner").ActiveInTree);
        Assert.Equal("Ad", host.Require($"{Overlay}/Banner/AdBadge/Label").Get<UiText>()!.Text);
        Assert.Contains(host.Require($"{Overlay}/Banner/Title").Get<UiText>()!.Text, HouseAds.Creatives.Select(c => c.Title));

        ads.HideBanner();
        host.Step();
        Assert.False(host.Require($"{Overlay}/Banner").Active);
        ads.ShowBanner();
        host.Step();
        Assert.True(host.Require($"{Overlay}/Banner").Active);
    }

    [Fact]
    public void A_shown_interstitial_takes_every_press_and_its_close_button_works_within_five_seconds()
    {
        var (host, network) = AdsScene.Simulated("fill");
        Run(host, network, 2f);
        var ads = AdsScene.Manager;
        var shown = ads.interstitial;

        ads.ShowInterstitial();
        host.Step();
        Assert.True(host.Require($"{Overlay}/FullScreen").ActiveInTree);
        // Showing an ad makes the manager request the next one at once, so it no longer holds the
        // one on screen.
        Assert.NotSame(shown, ads.interstitial);
        // The position is taken before the button becomes active, so that the same point can be
        // pressed both too early and in time.
        var close = host.ScreenPointOf($"{Overlay}/FullScreen/Close");

        // The centre of the 1280 by 720 screen, where the game's own button lies. Neither this
        // press nor the early one on the close button may do anything.
        host.Tap(new System.Numerics.Vector2(640, 360));
        host.Tap(close);
        Assert.True(network.IsShowingFullScreen);

        host.StepSeconds(SimulatedAdNetwork.InterstitialCloseAfter);
        Assert.True(host.Require($"{Overlay}/FullScreen/Close").ActiveInTree);
        host.Tap(close);
        // One frame, with the network idle before and after it, so that the closed events have
        // reached the manager.
        Run(host, network, 0f);

        Assert.False(network.IsShowingFullScreen);
        Assert.False(host.Require($"{Overlay}/FullScreen").Active);
        Assert.Equal(0, AdsScene.GamePresses);
        var lines = host.Log.Lines.ToList();
        Assert.True(lines.IndexOf("HandleInterstitialClosing event received") < lines.IndexOf("HandleInterstitialClosed event received"));
        // IndexOf gives -1 for a missing line, which would pass as the earlier one above, so the
        // closing line is also required to be there.
        Assert.Contains("HandleInterstitialClosing event received", lines);

        // The same point as before now reaches the game, which shows that it was the full-screen
        // ad that held the earlier press back.
        host.Tap(new System.Numerics.Vector2(640, 360));
        Assert.Equal(1, AdsScene.GamePresses);
    }

    [Fact]
    public void A_rewarded_video_counts_down_and_rewards_before_it_closes()
    {
        var (host, network) = AdsScene.Simulated("fill");
        Run(host, network, 2f);
        // A concurrent queue, because the network may raise these events on its own threads.
        var order = new ConcurrentQueue<string>();
        network.RewardedVideo.Rewarded += (_, _) => order.Enqueue("rewarded");
        network.RewardedVideo.Closed += (_, _) => order.Enqueue("closed");

        AdsScene.Manager.ShowVideoReward();
        host.Step();
        Assert.Equal("Reward in 5", host.Require($"{Overlay}/FullScreen/Countdown").Get<UiText>()!.Text);
        host.StepSeconds(2f);
        // Closing is refused while the countdown runs, so the reward cannot be skipped by
        // accident.
        Assert.False(network.TryClose());
        Assert.Equal("Reward in 3", host.Require($"{Overlay}/FullScreen/Countdown").Get<UiText>()!.Text);

        // With the 2 seconds and the single frame above, the full length of the video has now
        // passed.
        host.StepSeconds(SimulatedAdNetwork.VideoLength - 2f);
        Assert.True(network.TryClose());
        // Gives the events time to arrive and the load requested by the close time to finish,
        // which the last check relies on.
        Run(host, network, 2f);

        Assert.Equal(["rewarded", "closed"], order);
        Assert.True(AdsScene.Manager.IsRewardedVideoLoaded, "the closed video is loaded again");
    }

    [Fact]
    public void In_fail_mode_every_load_fails_with_a_message_and_the_banner_keeps_trying_ever_more_slowly()
    {
        var (host, network) = AdsScene.Simulated("fail");
        Run(host, network, 15f);

        // Failures at about 0, 2, 6 and 14 s: the banner is asked for again, after 2, 4, 8 s.
        var lines = host.Log.Lines;
        // A failed interstitial is not asked for again, so one failure is logged however long the
        // run lasts.
        Assert.Equal(1, lines.Count(l => l == "HandleInterstitialFailedToLoad event received with message: No fill"));
        // The fourth failure is due only about a second before the 15 seconds are over, so three
        // are accepted as well.
        Assert.InRange(lines.Count(l => l == "HandleFailedToReceiveAd event received with message: No fill"), 3, 4);
        Assert.False(AdsScene.Manager.IsInterstitialLoaded);
        Assert.False(AdsScene.Manager.IsRewardedVideoLoaded);
        Assert.False(host.Require($"{Overlay}/Banner").Active);
    }

    [Fact]
    public void The_overlay_installed_before_the_first_scene_stays_on_top_across_scene_loads()
    {
        // This test builds its host without AdsScene.Host, which otherwise clears the static
        // manager left by an earlier test.
        AdsManager.instance = null;
        var host = new HeadlessHost([new SceneBuilder("A", _ => [UiKit.Canvas()]), new SceneBuilder("B", _ => [UiKit.Canvas()])]);
        var network = HouseAds.Install(host.Engine, "fill");
        host.Start();
        host.Engine.LoadScene("B");
        host.Step(2);

        Assert.Equal("B", host.SceneName);
        // It must be the very same object, not one rebuilt for scene B, since the network goes on
        // drawing into the object it holds.
        Assert.Same(network.OverlayObject, host.Find(Overlay));
        Assert.Same(network, host.Engine.Overlay);
        Assert.Same(network, host.Engine.Service<IAdSdk>());
        Assert.Equal(1000, host.Engine.Canvases.Max(c => c.SortOrder));
    }

    [Fact]
    public void In_off_mode_nothing_ever_loads()
    {
        var (host, network) = AdsScene.Simulated("off");
        Run(host, network, 10f);

        Assert.False(AdsScene.Manager.IsInterstitialLoaded);
        Assert.False(AdsScene.Manager.IsRewardedVideoLoaded);
        // Not even a failure is reported in this mode, whereas fail mode would have logged several
        // within the same 10 seconds.
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Handle", StringComparison.Ordinal));
    }

    [Fact]
    public void Loads_events_shows_and_closes_from_other_threads_leave_the_manager_consistent()
    {
        var host = AdsScene.Host(null, gdpr: 1);
        // Long frames let more happen per step: the 600 frames below cover 60 seconds of game
        // time.
        host.FrameTime = 0.1f;
        var network = new SimulatedAdNetwork(host.Engine, AdNetworkMode.Fill, HouseAds.Creatives, new AdNetworkTuning(0.05f, 0.3f, 0.4f), seed: 99);
        network.Install();
        host.Engine.SetService<IAdSdk>(network);
        var ads = AdsScene.Manager;
        var faults = new ConcurrentQueue<Exception>();
        using var stop = new CancellationTokenSource();
        var workers = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    _ = ads.IsInterstitialLoaded;
                    ads.ShowInterstitial();
                    ads.ShowVideoReward();
                    network.TryClose();
                    // Only the first worker touches the banner, while all four compete for the
                    // interstitial and the video.
                    if (n == 0)
                    {
                        ads.HideBanner();
                        ads.RequestBanner();
                        ads.ShowBanner();
                    }

                    Thread.Sleep(1);
                }
            }
#pragma warning disable CA1031 // the test reports any failure of a worker
            catch (Exception e)
#pragma warning restore CA1031
            {
                // An exception that escaped the thread would end the whole test process, so it is
                // kept here and reported after the join.
                faults.Enqueue(e);
            }
        })).ToList();

        var seen = new ConcurrentDictionary<string, int>();
        // Counts lines by their text before the first colon, so failures are counted together
        // whatever their message. Lines can arrive from several threads, hence the concurrent
        // dictionary.
        host.Log.AddSink(line => seen.AddOrUpdate(line.Split(':')[0], 1, (_, n) => n + 1));
        int Seen(string line) => seen.GetValueOrDefault(line);

        // One frame before the workers start, so that the manager has made its first requests by
        // the time they call it.
        host.Step();
        workers.ForEach(w => w.Start());

        // At least 600 frames, and on until closes have happened (the threads' timing varies), at most 50 000.
        const int MaxFrames = 50_000;
        for (var frame = 0; frame < 600 || (Seen("HandleInterstitialClosing event received") < 3 && frame < MaxFrames); frame++)
        {
            host.Step();
            if (frame % 100 == 50)
            {
                // Switches between two sizes of about 16:9: 1280 by 720 at frames 50 and 250, 711
                // by 400 at frames 150 and 350. This changes the banner height while workers
                // replace the banner.
                host.Engine.Screen.Resize(frame % 200 == 50 ? 1280 : 711, frame % 200 == 50 ? 720 : 400);
            }
        }

        // The order matters: after the join no worker can make new calls, the wait lets
        // outstanding events finish, and the extra frame and second wait take in what those set
        // off. Checked earlier, the counts below could differ for a moment.
        stop.Cancel();
        workers.ForEach(w => w.Join());
        Assert.True(network.WaitIdle());
        host.Step();
        Assert.True(network.WaitIdle());

        Assert.Empty(faults);
        Assert.Equal(0, network.HandlerFaults);
        Assert.Same(network.RewardedVideo, ads.rewardBasedVideo);
        Assert.NotNull(ads.interstitial);
        // After all the resizes and replacements, the published height must belong to the banner
        // the manager holds now.
        Assert.Equal(ads.bannerView!.HeightInPixels, ads.HeightBanner);
        Assert.True(Seen("HandleInterstitialClosing event received") >= 3, $"fewer than 3 interstitials closed in {MaxFrames} frames");
        // Both lines come from handlers of the same close event, so with the network idle their
        // counts must match.
        Assert.Equal(Seen("HandleInterstitialClosing event received"), Seen("HandleInterstitialClosed event received"));
        // This tuning has to produce failures even in fill mode, so that the retry path is
        // exercised as well.
        Assert.True(Seen("HandleFailedToReceiveAd event received with message") > 0);
        Assert.True(Seen("HandleAdLoaded event received.") > 0);
        Assert.True(Seen("HandleInterstitialLoaded event received.") > 0);
        Assert.Same(ads, AdsManager.instance);
    }
}
