/*
 * Tests when AdsManager grants, refuses and finishes an interstitial request, against a test
 * network whose time moves when the world is stepped. A full show takes several calls in order:
 * ShowInterstitial, a Frame for the displayed event, a Step beyond the 2 s countdown, PressClose,
 * and another Frame, after which the caller's continuation has run. The first request of a run is
 * refused even when an ad is ready, so tests either use Armed() or spend that request themselves.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using Xunit;

namespace Kestrune.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void Before_the_service_is_ready_nothing_shows_and_every_callback_runs_at_once()
    {
        using var w = new AdsWorld();
        // One frame is 1/60 s, far short of the network's 1 s start-up, so the manager is still
        // uninitialised.
        w.Frame();
        var ran = 0;
        // Starts as null because Assert.False fails on null as well as on true, which proves that
        // the callback ran with false.
        bool? reward = null;
        Assert.False(w.ads.ShowInterstitial(() => ran++));
        Assert.False(w.ads.ShowRewarded(ok => reward = ok));
        w.ads.HideBanner(false);
        Assert.Equal(1, ran);
        Assert.False(reward);
        Assert.True(w.log.Contains("[Plinth][CONFIG][Ads] not init"));
        Assert.False(w.krManager.mmpManager!.IsInit());

        w.Ready();
        Assert.True(w.ads.isInitialized);
        Assert.True(w.krManager.mmpManager.IsInit());
        Assert.Equal(w.config.deviceKey, w.network.userId);
        Assert.False(w.network.verboseLogging);
        Assert.Equal("true", w.network.extraParameters["disable_all_logs"]);
        Assert.Equal("FR", w.ads.sdkConfiguration!.countryCode);
    }

    [Fact]
    public void Without_ad_units_the_manager_stays_idle_but_attribution_still_starts()
    {
        using var w = new AdsWorld(c => c.AndroidInterstitial = c.AndroidRewarded = c.AndroidBanner = "");
        w.Ready();
        w.Step(25f);
        Assert.True(w.log.Contains("[Plinth][CONFIG][Ads] not init"));
        Assert.True(w.krManager.mmpManager!.IsInit());
        Assert.False(w.ads.IsInterstitialAdReady(true));
        Assert.False(w.ads.IsRewardedAdReady());
        Assert.False(w.ads.ShowInterstitial());
        // The first request of a run is refused anyway; this second one ties the refusal to the
        // missing units, since 25 s is also past the 20 s interval.
        Assert.False(w.ads.ShowInterstitial());
        Assert.Null(w.network.showingFormat);
    }

    [Fact]
    public void The_first_request_of_a_run_is_refused_and_later_ones_follow_the_interval()
    {
        using var w = new AdsWorld();
        w.Ready();
        w.Step(20f);
        Assert.True(w.ads.IsInterstitialAdReady());

        var ran = 0;
        // An ad is loaded and the delay has run out, yet this request is refused because it is the
        // run's first; its callback still runs at once so the caller can go on.
        Assert.False(w.ads.ShowInterstitial(() => ran++));
        Assert.Equal(1, ran);
        Assert.Null(w.network.showingFormat);

        Assert.True(w.ads.ShowInterstitial(() => ran++));
        w.Frame();
        Assert.Equal(TestAdNetwork.INTER, w.network.showingFormat);
        Assert.True(w.ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1, ran); // the continuation waits for the close
        w.Step(2f);
        w.network.PressClose();
        w.Frame();
        Assert.Equal(2, ran);
        Assert.False(w.ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(20f, w.ads.delayInterstitial, 1);

        // Within the interval: refused (callback at once) even with an ad loaded again.
        w.Step(19f);
        // About 1 s of the 20 s delay is left while the 0.5 s reload is long done, so only the
        // check that ignores the delay says yes.
        Assert.False(w.ads.IsInterstitialAdReady());
        Assert.True(w.ads.IsInterstitialAdReady(ignoreDelay: true));
        Assert.False(w.ads.ShowInterstitial(() => ran++));
        Assert.Equal(3, ran);

        // Forced: a loaded ad shows anyway.
        Assert.True(w.ads.ShowInterstitial(() => ran++, force: true));
        w.Frame();
        Assert.Equal(TestAdNetwork.INTER, w.network.showingFormat);
        w.Step(2.1f);
        w.network.PressClose();
        w.Frame();
        Assert.Equal(4, ran);
        // Of the four requests two were shown, and only those are counted.
        Assert.Equal(2, w.krManager.dataManager!.GetInterstitialsNb());
        Assert.Equal(2, w.Counter("interstitial_show"));
    }

    [Theory]
    // launches before this one, custom first delay on, override -> expected delay
    [InlineData(0, true, -1f, 300f)]
    [InlineData(0, true, 5f, 300f)]
    [InlineData(0, false, -1f, 20f)]
    [InlineData(0, false, 5f, 5f)]
    [InlineData(1, true, -1f, 20f)]
    [InlineData(1, true, 5f, 5f)]
    [InlineData(1, true, 0f, 0f)]
    public void The_delay_is_the_first_launch_delay_then_the_override_then_the_interval(int earlierLaunches, bool custom, float over, float expected)
    {
        using var w = new AdsWorld(c =>
        {
            c.useCustomFirstInterDelay = custom;
            c.firstInterstitialDelay = 300f;
        }, earlierLaunches);
        w.ads.delayInterstitialOverride = over;
        w.Frame();
        // On a first launch with the custom delay on, 300 wins even over an override of 5.
        // Otherwise an override of 0 or 5 is used as it is, so 0 means no wait, and -1 falls
        // through to the interval of 20.
        Assert.Equal(expected, w.ads.GetInterstitialDelay());
    }

    [Fact]
    public void On_the_first_launch_the_first_interstitial_waits_for_the_first_delay_then_the_interval_applies()
    {
        using var w = new AdsWorld(c =>
        {
            c.useCustomFirstInterDelay = true;
            c.firstInterstitialDelay = 300f;
        }, earlierLaunches: 0);
        w.Ready();
        Assert.True(w.krManager.IsFirstTimeAppLaunched());
        Assert.False(w.ads.ShowInterstitial());
        // 1.6 s from Ready plus 297 s is 298.6 s, just under the 300 s delay; 3 s more passes it.
        // The request above has used up the first-request refusal, so the next refusal comes from
        // the delay.
        w.Step(297f);
        Assert.False(w.ads.ShowInterstitial());
        w.Step(3f);
        Assert.True(w.ads.ShowInterstitial());
        w.Frame();
        w.Step(2.1f);
        w.network.PressClose();
        w.Frame();
        Assert.False(w.ads.ShouldUseFirstInterDelay());
        Assert.Equal(20f, w.ads.delayInterstitial, 1);
    }

    [Fact]
    public void Pacing_runs_on_real_time_while_game_time_is_stopped()
    {
        using var w = new AdsWorld();
        w.Ready();
        w.world.timeScale = 0f;
        // Only real seconds pass here: 1.6 + 20 exceeds the 20 s delay, whereas pacing on game
        // time would not have moved.
        w.Step(20f);
        Assert.True(w.ads.delayInterstitial <= 0f);
        Assert.True(w.ads.IsInterstitialAdReady());
    }

    /// <summary>
    /// The starting scale is 0.5 rather than 1 so that the last check tells a restored value from a
    /// reset to normal speed. Music is already paused when the request returns, before the frame
    /// that brings the displayed event.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void A_full_screen_ad_stops_game_time_and_music_and_gives_them_back(bool pauseGame, float before, float during)
    {
        using var w = new AdsWorld(c => c.PauseGameDuringAd = pauseGame);
        w.Armed();
        w.world.timeScale = before;
        Assert.True(w.music!.isPlaying);

        Assert.True(w.ads.ShowInterstitial());
        Assert.True(w.music.isPaused);
        w.Frame();
        Assert.Equal(during, w.world.timeScale);
        // The countdown keeps going on real time although game time stands still.
        w.Step(2.1f);
        Assert.True(w.network.canClose);
        w.network.PressClose();
        w.Frame();
        Assert.Equal(before, w.world.timeScale);
        Assert.True(w.music.isPlaying);
    }

    [Fact]
    public void A_delayed_request_shows_the_waiting_overlay_then_the_ad_after_game_seconds()
    {
        using var w = new AdsWorld();
        w.Armed();
        var ran = false;
        Assert.True(w.ads.ShowInterstitial(() => ran = true, delay: 1f));
        Assert.True(w.ads.iInterstitial!.sceneObject.activeSelf);
        // The wait is 1 s of game time: at 0.5 s no ad is on screen, at 1.1 s the show has begun.
        w.Step(0.5f);
        Assert.Null(w.network.showingFormat);
        w.Step(0.6f);
        w.Frame();
        Assert.Equal(TestAdNetwork.INTER, w.network.showingFormat);
        w.Step(2.1f);
        w.network.PressClose();
        w.Frame();
        Assert.True(ran);
        Assert.False(w.ads.iInterstitial.sceneObject.activeSelf);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_manager_still_recovers()
    {
        using var w = new AdsWorld();
        w.Armed();
        w.world.timeScale = 1f;
        // The exception comes out of the caller's continuation at the close; the manager must log
        // it, then still restore the time scale, restart the delay and load the next ad.
        Assert.True(w.ads.ShowInterstitial(() => throw new InvalidOperationException("boom")));
        w.Frame();
        w.Step(2.1f);
        w.network.PressClose();
        w.Frame();
        Assert.True(w.log.Contains("[Plinth - Ads] Error during interstitial end callback: boom"));
        Assert.Equal(1f, w.world.timeScale);
        Assert.Equal(20f, w.ads.delayInterstitial, 1);
        w.Step(0.6f);
        Assert.True(w.ads.IsInterstitialAdReady(ignoreDelay: true)); // the next one was loaded
    }

    [Fact]
    public void A_display_failure_still_runs_the_continuation_and_gives_the_music_back()
    {
        using var w = new AdsWorld();
        w.Armed();
        // Set after Armed() so the ad is already loaded: the request is accepted and the failure
        // has arrived one frame later.
        w.network.interstitialFailures = TestAdFailures.DisplayError;
        var ran = 0;
        Assert.True(w.ads.ShowInterstitial(() => ran++, delay: 0f));
        w.Frame();
        Assert.Equal(1, ran);
        Assert.True(w.music!.isPlaying);
        Assert.False(w.ads.iInterstitial!.sceneObject.activeSelf);
        Assert.False(w.ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(1f, w.world.timeScale);
        Assert.Equal(2, w.network.LoadCount(AdsWorld.Inter)); // reloaded at once
    }

    [Theory]
    [InlineData(TestAdFailures.NoFill)]
    [InlineData(TestAdFailures.LoadError)]
    public void Failed_loads_are_retried_every_two_game_seconds_and_nothing_shows(TestAdFailures failure)
    {
        using var w = new AdsWorld();
        w.network.failures = failure;
        w.Ready();
        Assert.Equal(1, w.network.LoadCount(AdsWorld.Inter));
        // The first load starts at 1 s and fails at 1.5 s, the retry starts at 3.5 s, and 1.6 +
        // 2.5 = 4.1 s is too early for a third.
        w.Step(2.5f); // 2 s wait + 0.5 s load
        Assert.Equal(2, w.network.LoadCount(AdsWorld.Inter));
        w.Step(20f);
        // Spends the first-request refusal with the interval already over, so the next refusal
        // comes from the missing ad.
        Assert.False(w.ads.ShowInterstitial());
        var ran = false;
        Assert.False(w.ads.ShowInterstitial(() => ran = true));
        Assert.True(ran);

        // Game time stopped holds the retries.
        var loads = w.network.LoadCount(AdsWorld.Inter);
        w.world.timeScale = 0f;
        w.Step(10f);
        Assert.Equal(loads, w.network.LoadCount(AdsWorld.Inter));

        // Once the network fills again the retry loads an ad that shows.
        w.world.timeScale = 1f;
        w.network.failures = TestAdFailures.None;
        w.Step(3f); // the held 2 s wait, then a 0.5 s load
        Assert.True(w.ads.ShowInterstitial());
    }
}
