/*
 * Checks the button that hands out currency for an interstitial, a rewarded ad or a price in
 * another currency. The first tests use a scripted button whose Close ends the ad on demand, so
 * the moment of payment can be seen exactly. The last ones run the plain CurrencyButton through
 * the kit and a test ad network, where frames and seconds must pass before an ad can be closed. In
 * both, the wood balance is what tells whether a grant was paid.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Tests.Ads;

namespace Kestrune.Tests.Economy;

using CurrencyType = CurrencyManager.CurrencyType;
using ObtainableBy = CurrencyButton.ObtainableBy;

public class CurrencyButtonTests
{
    /// <summary>
    /// Reads through the static instance because the ad network tests create a store without an
    /// EconomyFixture.
    /// </summary>
    private static int Wood() => CurrencyManager.Instance!.GetCurrency(CurrencyType.Wood);

    [Fact]
    public void An_interstitial_grant_pays_when_the_ad_flow_completes()
    {
        using var f = new EconomyFixture();
        f.Step();
        var b = EconomyFixture.Button<ScriptedAdButton>(ObtainableBy.Inter, 25);

        b.OnClick();
        Assert.Equal(0, Wood());                 // the ad is still on screen
        b.Close();
        Assert.Equal(25, Wood());
    }

    [Theory]
    [InlineData(true, 40)]
    [InlineData(false, 0)]
    public void A_rewarded_grant_pays_only_when_the_ad_was_watched(bool watched, int wood)
    {
        using var f = new EconomyFixture();
        f.Step();
        var b = EconomyFixture.Button<ScriptedAdButton>(ObtainableBy.Rewarded, 40);
        Assert.True(b.rewardedIcon!.sceneObject.activeSelf);

        b.OnClick();
        b.Close(watched);
        Assert.Equal(wood, Wood());
    }

    /// <summary>
    /// The price is 100 and the grant 30: 99 is refused whole, 100 may be spent down to 0, and 250
    /// leaves 150.
    /// </summary>
    [Theory]
    [InlineData(99, 99, 0)]     // short by one: nothing paid, nothing granted
    [InlineData(100, 0, 30)]
    [InlineData(250, 150, 30)]
    public void A_currency_grant_pays_the_price_in_the_other_currency(int balance, int left, int granted)
    {
        using var f = new EconomyFixture();
        f.Step();
        f.Manager.SetCurrency(CurrencyType.None, balance);
        var b = EconomyFixture.Button<CurrencyButton>(ObtainableBy.Currency, 30, CurrencyType.None, 100);
        Assert.Equal(("100", true), (b.priceText!.text, b.priceText.sceneObject.activeSelf));
        Assert.True(b.currencyIcon!.sceneObject.activeSelf);

        // Invoking the Button's own event, not OnClick, also proves that the click was bound.
        b.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((left, granted), (f.Manager.GetCurrency(CurrencyType.None), Wood()));
    }

    [Fact]
    public void Showing_the_button_again_does_not_bind_the_click_twice()
    {
        using var f = new EconomyFixture();
        f.Step();
        var b = EconomyFixture.Button<ScriptedAdButton>(ObtainableBy.Rewarded, 10);
        // Hiding and showing runs the button's enable logic again. With a second binding, the
        // single click below would make two requests.
        b.sceneObject.SetActive(false);
        b.sceneObject.SetActive(true);

        b.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, b.requests);
        b.Close(true);
        Assert.Equal(10, Wood());
        Assert.Equal("10", b.textValue!.text);
    }

    [Fact]
    public void Without_a_store_the_button_logs_and_disables_itself()
    {
        using var f = new EconomyFixture(withStore: false);
        var b = EconomyFixture.Button<ScriptedAdButton>(ObtainableBy.Rewarded, 10);

        Assert.Contains("There is no Currency manager in this scene", f.kit.log.Lines);
        // The button gives up before setting up its look, so the icon stays hidden, and even a
        // direct OnClick makes no ad request.
        Assert.False(b.enabled);
        Assert.False(b.rewardedIcon!.sceneObject.activeSelf);
        b.OnClick();
        Assert.Equal(0, b.requests);
    }

    [Fact]
    public void Through_the_kit_an_unready_rewarded_ad_grants_nothing_and_a_refused_interstitial_grants_at_once()
    {
        using var f = new EconomyFixture();
        f.kit.StartKit();
        f.Step();
        var rewarded = EconomyFixture.Button<CurrencyButton>(ObtainableBy.Rewarded, 40);
        var inter = EconomyFixture.Button<CurrencyButton>(ObtainableBy.Inter, 15);

        // The two formats treat a missing ad differently: without a rewarded ad nothing was
        // earned, so wood stays 0, whereas a refused interstitial still pays its 15 so the player
        // is not held up.
        rewarded.OnClick();                      // no rewarded ad has loaded yet
        Assert.Equal(0, Wood());
        inter.OnClick();                         // the first interstitial request of a run is refused
        Assert.Equal(15, Wood());
    }

    /// <summary>
    /// The reward falls due somewhere between 2.5 s and 3.1 s of watching, so the rows lie on
    /// either side of it.
    /// </summary>
    [Theory]
    [InlineData(3.1f, 40)]      // watched to the end
    [InlineData(2.5f, 0)]       // closed before the reward
    public void Through_the_test_ad_network_a_rewarded_grant_waits_for_the_end_of_the_ad(float watched, int wood)
    {
        using var w = new AdsWorld();
        w.Ready();
        EconomyFixture.Store("CurrencyManager");
        var b = EconomyFixture.Button<CurrencyButton>(ObtainableBy.Rewarded, 40);
        w.Frame();

        b.OnClick();
        w.Frame();
        Assert.Equal(TestAdNetwork.REWARDED, w.network.showingFormat);
        w.Step(watched);
        // Holds for the 3.1 s row as well: earning the reward is not enough, and the wood arrives
        // only after the ad has closed.
        Assert.Equal(0, Wood());                 // nothing while the ad is on screen
        w.network.PressClose();
        w.Frame();
        Assert.Equal(wood, Wood());
    }

    [Fact]
    public void Through_the_test_ad_network_an_interstitial_grant_pays_when_the_ad_closes()
    {
        using var w = new AdsWorld();
        // The test needs an interstitial that really opens, as the showingFormat check confirms; a
        // refused one would pay at once and hide the wait.
        w.Armed();
        EconomyFixture.Store("CurrencyManager");
        var b = EconomyFixture.Button<CurrencyButton>(ObtainableBy.Inter, 15);
        w.Frame();

        b.OnClick();
        w.Frame();
        Assert.Equal(TestAdNetwork.INTER, w.network.showingFormat);
        Assert.Equal(0, Wood());
        w.Step(2.1f);
        w.network.PressClose();
        w.Frame();
        Assert.Equal(15, Wood());
    }
}
