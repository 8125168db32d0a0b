/*
 * Checks when AdsManager may contact the ad network, depending on the stored "GDPR" value, on
 * whether a network exists at all, and on whether another manager is already running. AdsScene
 * builds a host with the manager in it, Step advances the game, and ScriptedAdNetwork records each
 * SDK operation in Calls. Most tests compare that record with an empty list or with LoadSequence,
 * so the order of the operations matters as much as their presence.
 */
using Eggbloom.Game;

namespace Eggbloom.Tests.Ads;

public class AdsManagerConsentTests
{
    // The SDK operations of one full load, in order: video, interstitial, banner.
    private static readonly string[] LoadSequence =
    [
        "take rewarded video", "request", "load rewarded video house-unit-rewarded",
        "create interstitial 1 house-unit-interstitial", "request", "load interstitial 1",
        "create banner 1 house-unit-banner Smart Bottom", "banner height 1", "request", "load banner 1",
    ];

    [Fact]
    public void Before_consent_nothing_exists_and_every_query_answers_no()
    {
        var sdk = new ScriptedAdNetwork();
        var host = AdsScene.Host(sdk, gdpr: 0);
        host.Step(3);
        var ads = AdsScene.Manager;

        // These calls must be harmless without consent: the empty record below shows that none of
        // them creates or requests an ad on demand.
        ads.ShowInterstitial();
        ads.ShowVideoReward();
        ads.ShowBanner();
        ads.HideBanner();
        host.Step();

        Assert.Empty(sdk.Calls);
        Assert.Null(ads.bannerView);
        Assert.Null(ads.interstitial);
        Assert.Null(ads.rewardBasedVideo);
        Assert.False(ads.IsInterstitialLoaded);
        Assert.False(ads.IsRewardedVideoLoaded);
        Assert.Equal(0f, ads.HeightBanner);
    }

    /// <summary>
    /// The values 2 and -1 rule out a check for "not zero" or "greater than zero".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_stored_consent_but_exactly_one_requests_nothing_at_start(int gdpr)
    {
        var sdk = new ScriptedAdNetwork();
        AdsScene.Host(sdk, gdpr).Step(2);

        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void The_canvas_rectangle_is_copied_at_start_with_or_without_consent()
    {
        var host = AdsScene.Host(new ScriptedAdNetwork(), gdpr: 0);
        // Clearing the rectangle first proves that the following step fills it in.
        AdsScene.Manager.MainRect = default;
        host.Step();

        Assert.Equal(new Platform.Rect(0f, 0f, 1280f, 720f), AdsScene.Manager.MainRect);
    }

    [Fact]
    public void With_consent_stored_the_video_then_an_interstitial_then_the_banner_are_requested_at_start()
    {
        var sdk = new ScriptedAdNetwork();
        var host = AdsScene.Host(sdk, gdpr: 1);
        // Building the host requests nothing yet; the loading happens in the first step.
        Assert.Empty(sdk.Calls);

        host.Step();

        Assert.Equal(LoadSequence, sdk.Calls);
    }

    [Fact]
    public void Consent_given_later_makes_LoadAds_request_the_same_three_in_the_same_order()
    {
        var sdk = new ScriptedAdNetwork();
        var host = AdsScene.Host(sdk, gdpr: 0);
        host.Step(5);

        host.Preferences.SetInt("GDPR", 1);
        // No step follows, so LoadAds itself must make all the requests before it returns.
        AdsScene.Manager.LoadAds();

        Assert.Equal(LoadSequence, sdk.Calls);
        Assert.Same(sdk.Video, AdsScene.Manager.rewardBasedVideo);
        Assert.Same(sdk.Interstitials[0], AdsScene.Manager.interstitial);
        Assert.Same(sdk.Banners[0], AdsScene.Manager.bannerView);
    }

    [Fact]
    public void Without_an_ad_service_the_manager_loads_nothing_and_answers_no()
    {
        // Consent is given here, so the missing service is the only reason for nothing to load.
        var host = AdsScene.Host(sdk: null, gdpr: 1);
        host.Step(2);
        AdsScene.Manager.LoadAds();
        AdsScene.Manager.ShowVideoReward();

        Assert.Null(AdsScene.Manager.interstitial);
        Assert.Null(AdsScene.Manager.rewardBasedVideo);
        Assert.False(AdsScene.Manager.IsInterstitialLoaded);
        Assert.False(AdsScene.Manager.IsRewardedVideoLoaded);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_leaves_the_first_ones_ads()
    {
        var sdk = new ScriptedAdNetwork();
        var host = AdsScene.Host(sdk, gdpr: 1);
        host.Step();
        var first = AdsScene.Manager;
        // Marks the first manager's interstitial as loaded, so the last assertion can show that
        // this state outlives the scene change.
        sdk.Interstitials[0].RaiseLoaded();
        var calls = sdk.Calls.Count;

        host.Engine.LoadScene(AdsScene.Second);
        host.Step(3);

        Assert.Same(first, AdsManager.instance);
        Assert.Single(host.Engine.BehavioursOf<AdsManager>());
        // Confirms that the second scene really was loaded; otherwise a single manager would prove
        // nothing.
        Assert.Equal(AdsScene.Second, host.SceneName);
        // An unchanged count means the second manager neither requested ads of its own nor touched
        // the first one's through the SDK.
        Assert.Equal(calls, sdk.Calls.Count);
        Assert.Same(sdk.Interstitials[0], first.interstitial);
        Assert.Same(sdk.Banners[0], first.bannerView);
        Assert.True(first.IsInterstitialLoaded);
    }
}
