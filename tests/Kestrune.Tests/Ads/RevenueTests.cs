/*
 * Checks how ad revenue becomes ad_impression events. Amounts too small to report are added up in
 * a stored table, under a key made of ad format, network name and country, and leave it as one
 * event once the sum is large enough. Two tests feed payments in by hand through
 * OnAdRevenuePaidEventFirebase; the third lets a shown interstitial produce its own.
 */
using Kestrune.Plinth;
using Xunit;

namespace Kestrune.Tests.Ads;

public class RevenueTests
{
    private static AdInfo Paid(double revenue, string network = "KTN Direct", string format = TestAdNetwork.BANNER) =>
        new(AdsWorld.Banner, format, network, "p", AdsManager.BANNER_PLACEMENT, "creative-1", revenue);

    [Fact]
    public void Small_revenues_are_buffered_and_persisted_until_they_add_up()
    {
        using var w = new AdsWorld();
        w.network.bannerFailures = TestAdFailures.NoFill; // keep the network's own banner revenue out
        w.Ready();
        // Format, network and country joined without separators: BANNER, KTN Direct, and FR from
        // the test network's country code.
        const string key = "BANNERKTN DirectFR";

        w.ads.OnAdRevenuePaidEventFirebase(AdsWorld.Banner, Paid(0.00004));
        Assert.Equal(0, w.analytics.Count("ad_impression"));
        Assert.Equal(0.00004, w.krManager.dataManager!.GetVorrelRevenue()[key], 12);

        // Another network is another key.
        w.ads.OnAdRevenuePaidEventFirebase(AdsWorld.Banner, Paid(0.00003, "KTN Exchange"));
        // 0.00004 + 0.00007 = 0.00011 is enough to be sent; the 0.00003 of the other network is
        // not part of it and stays stored.
        w.ads.OnAdRevenuePaidEventFirebase(AdsWorld.Banner, Paid(0.00007));
        var e = Assert.Single(w.analytics.events, x => x.name == "ad_impression");
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], e.parameters!.Keys);
        Assert.Equal("AppLovin", e.parameters["ad_platform"]);
        Assert.Equal("KTN Direct", e.parameters["ad_source"]);
        Assert.Equal(AdsWorld.Banner, e.parameters["ad_unit_name"]);
        Assert.Equal("BANNER", e.parameters["ad_format"]);
        Assert.Equal(0.00011, (double)e.parameters["value"], 12);
        Assert.Equal("USD", e.parameters["currency"]);

        var stored = w.krManager.dataManager.GetVorrelRevenue();
        Assert.False(stored.ContainsKey(key));
        Assert.Equal(0.00003, stored["BANNERKTN ExchangeFR"], 12);
    }

    [Fact]
    public void The_buffer_survives_a_restart()
    {
        using var w = new AdsWorld(earlierLaunches: 3);
        // Written before the first frame, as a leftover of an earlier run; the new 0.00002 is
        // added to it, giving 0.00011.
        w.kit.store.SetString("VORREL_REVENUE1", "{\"INTERKTN DirectFR\":0.00009}");
        w.Ready();
        w.ads.OnAdRevenuePaidEventFirebase(AdsWorld.Inter, Paid(0.00002, format: TestAdNetwork.INTER));
        var e = Assert.Single(w.analytics.events, x => x.name == "ad_impression" && (string)x.parameters!["ad_format"] == "INTER");
        Assert.Equal(0.00011, (double)e.parameters!["value"], 12);
    }

    [Fact]
    public void Every_shown_ad_reports_its_impression_and_clicks_are_counted()
    {
        using var w = new AdsWorld();
        w.Armed();
        // The banner may already have reported an impression by now, so the test compares against
        // this count.
        var before = w.analytics.Count("ad_impression");
        Assert.True(w.ads.ShowInterstitial());
        w.Frame();
        w.network.PressAd();
        w.network.overlay!.callToAction!.onClick.Invoke();
        w.Step(2.1f);
        w.network.overlay.closeButton!.onClick.Invoke(); // the close button in the window
        w.Frame();
        Assert.Null(w.network.showingFormat);
        // One click from PressAd and one from the overlay's own button.
        Assert.Equal(2, w.Counter("interstitial_click"));
        Assert.Equal(before + 1, w.analytics.Count("ad_impression"));
        var e = w.analytics.events.Last(x => x.name == "ad_impression");
        Assert.Equal("INTER", e.parameters!["ad_format"]);
        Assert.Equal(AdsWorld.Inter, e.parameters["ad_unit_name"]);
        Assert.InRange((double)e.parameters["value"], 0.004, 0.012);
    }
}
