/*
 * Tests rewarded ads, the banner with its backdrop, and the privacy button. A rewarded request
 * answers its callback with true or false: at once when refused, otherwise after the ad has failed
 * to display or has been closed, which takes a Frame to arrive. The banner needs no request: it
 * loads after start-up, and its backdrop has to appear and vanish with it. Failures set before
 * Ready() hit the first load, those set after it hit a show or a later load.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using Xunit;

namespace Kestrune.Tests.Ads;

public class RewardedAndBannerTests
{
    /// <summary>
    /// The reward falls due after 3 s: 3.1 s pays, 2.5 s and 0.2 s do not, though the ad can be
    /// closed at any point. The callback waits for the close even when the reward is already
    /// earned, and the show is counted in both cases.
    /// </summary>
    [Theory]
    [InlineData(3.1f, true)]
    [InlineData(2.5f, false)]
    [InlineData(0.2f, false)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(float watched, bool paid)
    {
        using var w = new AdsWorld();
        w.Ready();
        w.world.timeScale = 0.5f;
        var calls = new List<bool>();
        Assert.True(w.ads.ShowRewarded(calls.Add));
        Assert.True(w.music!.isPaused);
        w.Frame();
        Assert.Equal(TestAdNetwork.REWARDED, w.network.showingFormat);
        Assert.Equal(0f, w.world.timeScale);
        Assert.True(w.network.canClose); // may be left at any time, without the reward
        w.Step(watched);
        Assert.Empty(calls);
        w.network.PressClose();
        w.Frame();
        Assert.Equal([paid], calls);
        Assert.Equal(0.5f, w.world.timeScale);
        Assert.True(w.music.isPlaying);
        Assert.Equal(1, w.krManager.dataManager!.GetRewardedsNb());
        Assert.Equal(1, w.Counter("rewarded_show"));
    }

    [Theory]
    [InlineData(TestAdFailures.NoFill)]
    [InlineData(TestAdFailures.LoadError)]
    public void Without_a_loaded_rewarded_ad_the_callback_hears_false_at_once(TestAdFailures failure)
    {
        using var w = new AdsWorld();
        w.network.rewardedFailures = failure;
        w.Ready();
        var calls = new List<bool>();
        Assert.False(w.ads.ShowRewarded(calls.Add));
        Assert.Equal([false], calls);
        Assert.True(w.music!.isPlaying);
        w.Step(5f);
        // Loading is retried in the background, and the retries must not call the already answered
        // callback a second time.
        Assert.True(w.network.LoadCount(AdsWorld.Rewarded) >= 2);
        Assert.Equal([false], calls);
    }

    [Fact]
    public void A_rewarded_display_failure_answers_false_and_a_throwing_callback_is_contained()
    {
        using var w = new AdsWorld();
        w.Ready();
        // The ad is already loaded, so the request is accepted and only the display fails, a frame
        // later.
        w.network.rewardedFailures = TestAdFailures.DisplayError;
        var calls = new List<bool>();
        Assert.True(w.ads.ShowRewarded(calls.Add));
        w.Frame();
        Assert.Equal([false], calls);
        Assert.True(w.music!.isPlaying);

        w.network.rewardedFailures = TestAdFailures.None;
        w.Step(0.6f);
        Assert.True(w.ads.ShowRewarded(_ => throw new InvalidOperationException("no coins")));
        w.Frame();
        w.Step(3.1f);
        w.network.PressClose();
        w.Frame();
        Assert.True(w.log.Contains("[Plinth - Ads] Error during rewarded end callback: no coins"));
        Assert.False(w.ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1f, w.world.timeScale);
    }

    [Fact]
    public void A_request_while_a_rewarded_ad_is_on_screen_is_refused_without_taking_over_its_callback()
    {
        using var w = new AdsWorld();
        w.Ready();
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.True(w.ads.ShowRewarded(first.Add));
        w.Frame();
        // The refused caller hears false at once, while the first callback stays in place and gets
        // true when the ad is closed.
        Assert.False(w.ads.ShowRewarded(second.Add));
        Assert.Equal([false], second);
        w.Step(3.1f);
        w.network.PressClose();
        w.Frame();
        Assert.Equal([true], first);
        Assert.Equal([false], second);
    }

    [Theory]
    [InlineData(true, AdsManager.BooleanOverride.NoOverride, true)]
    [InlineData(false, AdsManager.BooleanOverride.NoOverride, false)]
    [InlineData(false, AdsManager.BooleanOverride.True, true)]
    [InlineData(true, AdsManager.BooleanOverride.False, false)]
    public void Closing_a_rewarded_ad_restarts_the_interstitial_delay_when_the_reset_applies(bool configured, AdsManager.BooleanOverride over, bool restarts)
    {
        using var w = new AdsWorld(c => c.rewardedResetDelay = configured);
        w.ads.rewardedResetDelayOverride = over;
        w.Ready();
        // 1.6 + 15 s leaves about 3.4 s of the 20 s delay, so a restart to 20 is easy to tell from
        // a delay that runs on.
        w.Step(15f);
        var before = w.ads.delayInterstitial;
        Assert.True(w.ads.ShowRewarded(_ => { }));
        w.Frame();
        // Closed after one frame, so no reward is due; the delay restarts all the same when the
        // reset applies.
        w.network.PressClose();
        w.Frame();
        if (restarts) Assert.Equal(20f, w.ads.delayInterstitial, 1);
        else Assert.True(w.ads.delayInterstitial < before);
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_hides_on_request_with_its_backdrop()
    {
        using var w = new AdsWorld();
        w.Ready();
        Assert.True(w.network.bannerVisible);
        Assert.True(w.ads.iBanner!.sceneObject.activeSelf);
        Assert.True(w.network.overlay!.banner!.activeSelf);
        Assert.Equal(1, w.Counter("banner_show"));

        w.ads.HideBanner(true);
        Assert.False(w.network.bannerVisible);
        Assert.False(w.ads.iBanner.sceneObject.activeSelf);
        Assert.False(w.network.overlay.banner.activeSelf);

        w.ads.HideBanner(false);
        Assert.True(w.network.bannerVisible);
        w.network.overlay.banner.GetComponentInChildren<Button>()!.onClick.Invoke();
        Assert.Equal(1, w.Counter("banner_click"));
    }

    // The backdrop alone is a bare white strip at the bottom: while the first banner loads, after a
    // no-fill, and after a refresh that fails, neither may show.
    [Theory]
    [InlineData(TestAdFailures.None, true)]
    [InlineData(TestAdFailures.NoFill, false)]
    [InlineData(TestAdFailures.LoadError, false)]
    public void The_banner_backdrop_shows_only_behind_a_banner_on_screen(TestAdFailures failure, bool loads)
    {
        using var w = new AdsWorld();
        w.network.bannerFailures = failure;
        // Fails when only one of strip and backdrop is showing. One that does not exist yet counts
        // as hidden, so the check also works before the service has started.
        void Together()
        {
            var strip = w.network.overlay?.banner?.activeSelf ?? false;
            Assert.Equal(strip, w.ads.iBanner?.sceneObject.activeSelf ?? false);
        }

        // Three seconds in small steps cover the 1 s start-up and the 0.5 s load, with a check
        // after each step so that a brief mismatch is caught too.
        for (var t = 0f; t < 3f; t += 0.1f)
        {
            w.world.Step(0.1f);
            Together();
        }
        Assert.Equal(loads, w.network.bannerVisible);

        w.network.bannerFailures = TestAdFailures.NoFill;
        // Runs past the next refresh, which now gets no fill; a banner that was showing must go,
        // and its backdrop with it.
        for (var t = 0f; t < w.network.bannerRefresh + 2f; t += 0.5f)
        {
            w.Step(0.5f);
            Together();
        }
        Assert.False(w.network.bannerVisible);
    }

    [Fact]
    public void After_ads_are_disabled_no_interstitial_or_banner_shows_but_rewarded_ads_still_do()
    {
        using var w = new AdsWorld();
        // Armed() has removed the other reasons for a refusal, so those below come from
        // DisableAdsShow(), which holds even against force.
        w.Armed();
        w.ads.DisableAdsShow();
        Assert.False(w.ads.IsAdsShow());
        Assert.False(w.network.bannerVisible);
        Assert.False(w.ads.iBanner!.sceneObject.activeSelf);
        w.ads.HideBanner(false);
        Assert.False(w.network.bannerVisible);
        Assert.False(w.ads.ShowInterstitial(force: true));
        Assert.False(w.ads.ShowInterstitial());

        var calls = new List<bool>();
        Assert.True(w.ads.ShowRewarded(calls.Add));
        w.Frame();
        w.Step(3.1f);
        w.network.PressClose();
        w.Frame();
        Assert.Equal([true], calls);
    }

    [Theory]
    [InlineData(false, AdsManager.BooleanOverride.NoOverride, 1f)]
    [InlineData(true, AdsManager.BooleanOverride.NoOverride, 0f)]
    [InlineData(false, AdsManager.BooleanOverride.True, 0f)]
    [InlineData(true, AdsManager.BooleanOverride.False, 1f)]
    public void The_banner_backdrop_is_opaque_white_or_clear(bool transparent, AdsManager.BooleanOverride over, float alpha)
    {
        using var w = new AdsWorld(c => c.TransparentBannerBackground = transparent);
        w.Ready();
        // Set after the backdrop exists and read back without a frame, so the override has to act
        // at once. It wins over the config in both directions.
        w.ads.bannerTransparencyOverride = over;
        // The clear case is black with alpha 0, not transparent white.
        var expected = alpha == 1f ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 0f);
        Assert.Equal(expected, w.ads.iBanner!.color);
    }

    /// <summary>
    /// In the GDPR region the page opens only as a fallback when the form fails; in the other
    /// region it opens without the form having failed.
    /// </summary>
    [Theory]
    [InlineData(ConsentFlowUserGeography.Gdpr, false, false)]
    [InlineData(ConsentFlowUserGeography.Gdpr, true, true)]
    [InlineData(ConsentFlowUserGeography.Other, false, true)]
    public void The_privacy_button_shows_the_consent_form_in_the_gdpr_region_and_the_page_otherwise(ConsentFlowUserGeography geography, bool formFails, bool pageOpened)
    {
        using var w = new AdsWorld();
        var opened = new List<string>();
        // Collects the addresses in a list instead of opening a page.
        WebPage.opener = opened.Add;
        w.network.geography = geography;
        w.network.consentFormFails = formFails;
        w.Ready();
        w.ads.DisplayGDPR();
        w.Frame();
        Assert.Equal(pageOpened ? [AdsManager.DATA_PRIVACY_URL] : Array.Empty<string>(), opened);
    }
}
