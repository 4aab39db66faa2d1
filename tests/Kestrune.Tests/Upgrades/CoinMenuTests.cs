/*
 * Plays through the coin menu on an UpgradeFixture: which buttons a displayer gets, how the groups
 * slide, and how the buy and add-coins pop-ups change the balance. A test adds a displayer, then
 * puts the player there with StandAt, or walks into the zone when the timer and slides matter.
 * Button presses are raised by invoking onClick. A pop-up then waits on a PendingAd, and coins or
 * unlocks change only when the test closes that ad.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using static Kestrune.Tests.Upgrades.UpgradeFixture;

namespace Kestrune.Tests.Upgrades;

public class CoinMenuTests
{
    /// <summary>
    /// With a price of 500, a balance of 400 is short, 500 is just enough, and a part already owned
    /// ignores the balance altogether.
    /// </summary>
    [Theory]
    [InlineData(true, 400, false, true, false)]    // locked, short by 100: buy greyed, coins offered
    [InlineData(true, 500, true, false, false)]    // locked, exactly affordable
    [InlineData(false, 9999, false, false, true)]  // unlocked: only the upgrade
    public void The_sliding_menu_offers_what_the_displayer_allows(bool locked, int balance, bool buy, bool coinsShown, bool upgrade)
    {
        using var f = new UpgradeFixture(balance);
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f), locked, price: 500);
        f.StandAt(d);
        // StandAt skips the zone timer, so the menu has to be asked for directly.
        f.coins.ShowDisplayerMenu();
        // Buy and upgrade are judged by whether they can be pressed, coins by whether its whole
        // group is active, because that group is hidden rather than greyed.
        Assert.Equal((buy, coinsShown, upgrade),
            (f.coins.bBuy!.interactable, f.coins.bCoins!.transform.parent!.sceneObject.activeSelf, f.coins.bUpgrade!.interactable));
        // Buying shows only at a locked part, upgrading only at an owned one.
        Assert.Equal((locked, !locked), (f.coins.bBuy.sceneObject.activeInHierarchy, f.coins.bUpgrade.sceneObject.activeInHierarchy));
    }

    [Fact]
    public void Pressing_the_greyed_buy_button_shakes_it_and_buys_nothing()
    {
        using var f = new UpgradeFixture(400);
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f), locked: true, price: 500);
        f.StandAt(d);
        var button = f.coins.bBuy!;
        var rest = button.transform.localPosition;
        button.onRefused.Invoke();                          // what a press on the greyed button raises
        var moved = 0f;
        for (var i = 0; i < 10; i++)
        {
            f.Step();
            moved = MathF.Max(moved, MathF.Abs(button.transform.localPosition.X - rest.X));
        }
        Assert.True(moved > 5f);
        // A full shake length after those ten frames the button must be back at exactly its
        // resting place, with no drift left over.
        f.StepSeconds(CoinManager.REFUSE_DURATION);
        Assert.Equal(rest, button.transform.localPosition);
        Assert.False(f.buy.sceneObject.activeSelf);
        Assert.Equal(400, f.Coins);
        Assert.True(d.isLocked);
    }

    [Fact]
    public void Standing_in_a_zone_slides_the_buttons_in_one_by_one_and_leaving_slides_them_out_in_reverse()
    {
        using var f = new UpgradeFixture();
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f), locked: true);
        f.ground.Play();
        Assert.Equal((OffX, OffX, OffX), (X(f.coins.bUpgrade), X(f.coins.bBuy), X(f.coins.bCoins)));
        var y = f.coins.bBuy!.transform.parent!.position.Y;

        // Walking into the zone is what sets currentDisplayer here; the menu itself waits for the
        // timer to fill.
        f.ground.PutPlayerAt(d.transform.position);
        Assert.Same(d, f.ground.player.currentDisplayer);
        f.StepSeconds(1.1f);
        Assert.Equal(OffX, X(f.coins.bUpgrade));           // the timer is not full yet

        // They arrive in the order upgrade, buy, coins, starting 0.1 s apart, 0.2 s each.
        var started = FramesUntilEachLeaves(f, OffX, f.coins.bUpgrade!, f.coins.bBuy!, f.coins.bCoins!);
        // At sixty frames a second 0.1 s is 6 frames; the range allows one frame either way for
        // rounding.
        Assert.InRange(started[1] - started[0], 5, 7);
        Assert.InRange(started[2] - started[1], 5, 7);
        // Counting stops once the last button has moved, so 0.3 s covers the rest of its 0.2 s
        // slide.
        f.StepSeconds(0.3f);
        Assert.Equal((OnX, OnX, OnX), (X(f.coins.bUpgrade), X(f.coins.bBuy), X(f.coins.bCoins)));
        Assert.Equal(y, f.coins.bBuy.transform.parent!.position.Y);    // only the horizontal position moves

        // Leaving: coins first, then buy, then upgrade.
        f.ground.player.transform.position = new Vector3(-6f, 0f, -8f);
        var left = FramesUntilEachLeaves(f, OnX, f.coins.bCoins!, f.coins.bBuy!, f.coins.bUpgrade!);
        Assert.Null(f.ground.player.currentDisplayer);
        Assert.InRange(left[1] - left[0], 5, 7);
        Assert.InRange(left[2] - left[1], 5, 7);
        f.StepSeconds(0.3f);
        Assert.Equal((OffX, OffX, OffX), (X(f.coins.bUpgrade), X(f.coins.bBuy), X(f.coins.bCoins)));
    }

    // Steps frame by frame and returns, per button, the frame on which it first left <paramref name="from"/>.
    private static int[] FramesUntilEachLeaves(UpgradeFixture f, float from, params Button[] buttons)
    {
        var frames = new int[buttons.Length];
        // -1 marks a button that has not moved yet. It keeps the first frame from being
        // overwritten, ends the loop once none is left, and fails the assertion if a button is
        // still waiting after 240 frames.
        Array.Fill(frames, -1);
        for (var frame = 0; frame < 240 && Array.IndexOf(frames, -1) >= 0; frame++)
        {
            f.Step();
            for (var i = 0; i < buttons.Length; i++)
                if (frames[i] < 0 && MathF.Abs(X(buttons[i]) - from) > 0.01f) frames[i] = frame;
        }
        Assert.DoesNotContain(-1, frames);
        return frames;
    }

    [Fact]
    public void Buying_a_locked_part_after_the_ad_pays_unlocks_the_displayer_and_brings_the_menu_back()
    {
        using var f = new UpgradeFixture(800);
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f), locked: true, price: 500);
        f.StandAt(d);
        Assert.True(d.isLocked);

        // The press opens the pop-up; the frame after it lets the pop-up run before its price and
        // button are read.
        f.coins.bBuy!.onClick.Invoke();
        f.Step();
        Assert.True(f.buy.sceneObject.activeSelf);
        Assert.Equal("500", f.buy.tPrice!.text);
        Assert.True(f.buy.bBuy!.interactable);

        // This press only files the request with the scripted ad. Closing the ad runs the callback
        // that pays, 800 - 500 = 300, and unlocks the part.
        f.buy.bBuy.onClick.Invoke();
        Assert.Equal(800, f.Coins);                         // nothing happens behind the ad
        f.buy.ad.Close();
        Assert.Equal(300, f.Coins);
        // The new balance has to reach the store as well as the manager's own count.
        Assert.Equal(300, ADataManager.GetInt(DataManager.PLAYERCOINS, 0));
        Assert.False(d.isLocked);
        Assert.Equal(1, f.ground.game.dataManager!.GetPartUnlockStatus("Plate"));
        Assert.True(d.colldier!.enabled);
        // A freshly unlocked part is at level 1 and so shows one star.
        Assert.Equal(1, d.StarsShown());
        Assert.False(f.buy.sceneObject.activeSelf);
        Assert.True(f.coins.bUpgrade!.interactable);        // the menu came back for the unlocked part
        Assert.False(f.coins.bBuy.interactable);
    }

    [Fact]
    public void A_purchase_the_balance_no_longer_covers_takes_nothing_and_unlocks_nothing()
    {
        using var f = new UpgradeFixture(600);
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f), locked: true, price: 500);
        f.StandAt(d);
        // The pop-up is activated directly, without going through the sliding menu's buy button.
        f.buy.sceneObject.SetActive(true);
        f.Step();
        // At the press 600 covers the price of 500. By the time the ad closes only 400 is left, so
        // the balance has to be checked again in the callback, not just at the press.
        f.buy.bBuy!.onClick.Invoke();
        f.coins.PayCoins(200);                              // spent elsewhere while the ad played
        f.buy.ad.Close();
        Assert.Equal(400, f.Coins);
        Assert.True(d.isLocked);
        Assert.Equal(0, f.ground.game.dataManager!.GetPartUnlockStatus("Plate"));
        Assert.False(f.buy.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_add_coins_pop_up_pays_its_grant_when_the_ad_reports_back_whatever_the_outcome(bool watched)
    {
        // Both outcomes end at 100 + 500 = 600: the grant does not depend on the watched flag.
        using var f = new UpgradeFixture(100);
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f), locked: true, price: 500);
        f.StandAt(d);

        f.coins.bCoins!.onClick.Invoke();
        f.Step();
        Assert.True(f.addCoins.sceneObject.activeSelf);
        // The flag remembers that the sliding group's button opened the pop-up, which decides
        // whether the group returns on closing; it is cleared once that is done.
        Assert.True(f.coins.coinMenuOpenedFromSlider);
        Assert.Equal("500", f.addCoins.tBonusCoinsAmount!.text);

        f.addCoins.bCollect!.onClick.Invoke();
        Assert.Equal(100, f.Coins);
        f.addCoins.ad.Close(watched);
        Assert.Equal(600, f.Coins);
        Assert.False(f.addCoins.sceneObject.activeSelf);
        // Opened from the sliding group: it comes back, now offering the purchase.
        Assert.False(f.coins.coinMenuOpenedFromSlider);
        // The balance of 600 now covers the price of 500, so buying is open and the coins group
        // has nothing left to offer.
        Assert.True(f.coins.bBuy!.interactable);
        Assert.False(f.coins.bCoins.transform.parent!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_add_coins_pop_up_opened_from_the_permanent_button_leaves_the_sliding_group_alone()
    {
        using var f = new UpgradeFixture();
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f), locked: true);
        f.StandAt(d);
        // This button sits outside the sliding groups, so the flag stays false and closing the
        // pop-up must not call them in.
        f.coins.bAddCoins!.onClick.Invoke();
        f.Step();
        Assert.False(f.coins.coinMenuOpenedFromSlider);
        f.addCoins.bClose!.onClick.Invoke();
        // Half a second is longer than the whole slide-in (two starts 0.1 s apart plus 0.2 s), so
        // a group called in by mistake would be seen.
        f.StepSeconds(0.5f);
        Assert.False(f.addCoins.sceneObject.activeSelf);
        Assert.Equal(0, f.Coins);
        Assert.Equal(OffX, X(f.coins.bUpgrade));
    }
}
