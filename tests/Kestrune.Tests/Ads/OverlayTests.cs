/*
 * Checks the full-screen overlay of the test ad network: its countdown, its reward line and the
 * ways it closes. The tests request an ad, run a Frame so the overlay opens, then step time and
 * read the overlay or the caller's callback.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using Xunit;

namespace Kestrune.Tests.Ads;

public class OverlayTests
{
    [Fact]
    public void The_interstitial_overlay_counts_down_on_real_time_before_offering_close()
    {
        using var w = new AdsWorld();
        w.Armed();
        w.ads.ShowInterstitial();
        w.Frame();
        var o = w.network.overlay!;
        Assert.True(o.fullscreen!.activeSelf);
        Assert.Equal(TestAdOverlay.FULLSCREEN_SORTING_ORDER, o.fullscreen.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal("2", o.countdown!.text);
        Assert.False(o.closeButton!.sceneObject.activeSelf);
        // Less than 2 s have passed, so the press must be ignored and the ad stays on screen.
        w.network.PressClose(); // not yet
        Assert.Equal(TestAdNetwork.INTER, w.network.showingFormat);

        w.Step(1f);
        Assert.Equal("1", o.countdown.text);
        w.Step(1.1f);
        Assert.True(o.closeButton.sceneObject.activeSelf);
        // Closes through the button itself rather than through PressClose on the network.
        o.closeButton.onClick.Invoke();
        Assert.False(o.fullscreen.activeSelf);
    }

    [Fact]
    public void The_rewarded_overlay_tells_the_time_to_the_reward_and_then_grants_it()
    {
        using var w = new AdsWorld();
        w.Ready();
        w.ads.ShowRewarded(_ => { });
        w.Frame();
        var o = w.network.overlay!;
        // This fixture loads no string tables, so a text shows its key and its values.
        Assert.Equal("AD_REWARD_IN 3", o.rewardLine!.text);
        Assert.True(o.closeButton!.sceneObject.activeSelf);
        w.Step(3.1f);
        Assert.Equal("AD_REWARD_GRANTED", o.rewardLine.text);
    }

    [Fact]
    public void Left_alone_an_ad_closes_by_itself_after_its_countdown_when_auto_close_is_on()
    {
        using var w = new AdsWorld();
        w.network.autoCloseAfter = 1f;
        w.Ready();
        var calls = new List<bool>();
        w.ads.ShowRewarded(calls.Add);
        w.Frame();
        // The 3 s countdown plus 1 s of autoCloseAfter ends at about 4 s: still open at 3.5 s,
        // closed with the reward at 4.5 s.
        w.Step(3.5f);
        Assert.Empty(calls);
        w.Step(1f);
        Assert.Equal([true], calls);
    }
}
