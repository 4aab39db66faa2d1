/*
 * Checks that a paid impression is recorded in the analytics session under its own ad format, by
 * running the ads world past its first banner and then showing one interstitial.
 */
using Kestrune.Tests.Ads;
using Xunit;

namespace Kestrune.Tests.Analytics;

public class AdRecordsTests
{
    [Fact]
    public void Paid_impressions_land_in_the_session_list_of_their_format()
    {
        using var w = new AdsWorld();
        w.Armed(); // the banner has shown (and paid) by now
        // Taken once and read again after the show, so the new record must be added to this same
        // session object.
        var session = w.krManager.analyticsManager!.GetSession();
        var banners = session.ads_banner.Count;
        Assert.True(banners > 0);
        Assert.Empty(session.ads_interstitial);

        Assert.True(w.ads.ShowInterstitial());
        w.Frame();
        var inter = Assert.Single(session.ads_interstitial);
        Assert.Equal((AdsWorld.Inter, "FR"), (inter.ad_unit_id, inter.country_code));
        Assert.InRange(inter.revenue, 0.004f, 0.012f);
        Assert.Empty(session.ads_rewarded);
        Assert.Equal(1, session.events["interstitial_show"]);
    }
}
