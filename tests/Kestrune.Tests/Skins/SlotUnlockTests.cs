/*
 * Checks how a reward slot in the skins screen is unlocked, by clicking its button and then
 * closing the ad that the fixture's network shows. The balance picks the route: with at least the
 * price, the slot shows that price and an interstitial comes before the coins are taken; with
 * less, it shows an ad badge and asks for a rewarded ad. The tests close the ad and call Step
 * before reading coins, saved status and worn mesh, since the outcome is settled only after the
 * ad.
 */
using Kestrune.Plinth;
using static Kestrune.Tests.Skins.SkinFixture;

namespace Kestrune.Tests.Skins;

public class SlotUnlockTests
{
    [Fact]
    public void An_affordable_item_is_bought_after_the_interstitial_and_selected()
    {
        using var f = new SkinFixture(balance: 250).Open();
        var slot = f.slots[SlotType.LegsSlot][1];
        Assert.True(slot.priceHolder!.activeSelf);
        Assert.False(slot.rewardIcon!.activeSelf);
        Assert.Equal("100", slot.tPrice!.text);

        slot.bAction!.onClick.Invoke();
        Assert.Equal("INTER", f.network.showing);
        // Nothing is paid while the ad is up: the 250 coins drop to 150 only after the close and
        // the step below.
        Assert.Equal(250, f.coins.playerCoins);
        f.network.Close();
        f.Step();

        Assert.Equal(150, f.coins.playerCoins);
        Assert.Equal(150, ADataManager.GetInt(DataManager.PLAYERCOINS, 0));
        Assert.Equal(1, f.data.GetSkinStatus("LegsSlot1"));
        Assert.False(slot.priceHolder.activeSelf);
        Assert.False(slot.rewardIcon.activeSelf);
        Assert.True(slot.highlighter!.activeSelf);
        Assert.Equal((MeshOf(SlotType.LegsSlot, 1), TextureOf(SlotType.LegsSlot, 1)), Worn(f.manager.legs!, SlotType.LegsSlot));
    }

    [Fact]
    public void Buying_with_exactly_the_balance_leaves_nothing_and_every_other_reward_slot_shows_its_ad_badge()
    {
        // The boundary case: a balance equal to the price still buys. The 0 coins left then turn
        // the other slots from price to ad badge, so one purchase has to refresh them all.
        using var f = new SkinFixture(balance: Price).Open();
        f.slots[SlotType.HairSlot][1].bAction!.onClick.Invoke();
        f.network.Close();
        f.Step();

        Assert.Equal(0, f.coins.playerCoins);
        foreach (var kind in Kinds)
        {
            if (kind == SlotType.HairSlot) continue;
            var other = f.slots[kind][1];
            Assert.True(other.rewardIcon!.activeSelf, other.name);
            Assert.False(other.priceHolder!.activeSelf, other.name);
        }
    }

    [Fact]
    public void An_item_the_balance_cannot_cover_is_refused_for_coins_and_asks_for_a_rewarded_ad()
    {
        // One coin short is enough to switch the slot to the ad route, and the balance must come
        // out untouched.
        using var f = new SkinFixture(balance: Price - 1).Open();
        var slot = f.slots[SlotType.BodySlot][1];
        Assert.True(slot.rewardIcon!.activeSelf);
        Assert.False(slot.priceHolder!.activeSelf);

        slot.bAction!.onClick.Invoke();
        Assert.Equal("REWARDED", f.network.showing);
        f.network.Close(watched: true);
        f.Step();

        Assert.Equal(Price - 1, f.coins.playerCoins);
        Assert.Equal(1, f.data.GetSkinStatus("BodySlot1"));
        Assert.False(slot.rewardIcon.activeSelf);
        Assert.True(slot.highlighter!.activeSelf);
        Assert.Equal((MeshOf(SlotType.BodySlot, 1), TextureOf(SlotType.BodySlot, 1)), Worn(f.manager.body!, SlotType.BodySlot));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_that_is_skipped_or_missing_still_unlocks_the_item(bool adReady)
    {
        using var f = new SkinFixture().Open();
        var slot = f.slots[SlotType.FaceSlot][1];
        // Cleared after Open, so the slot is already set up when the ad turns out to be missing.
        // No ad is shown then, and there is nothing to close.
        if (!adReady) f.network.rewardedLoaded = false;

        slot.bAction!.onClick.Invoke();
        if (adReady)
        {
            Assert.Equal("REWARDED", f.network.showing);
            f.network.Close(watched: false);
        }
        f.Step();

        Assert.Equal(1, f.data.GetSkinStatus("FaceSlot1"));
        Assert.True(slot.UnlockStatus());
        Assert.False(slot.rewardIcon!.activeSelf);
        Assert.True(slot.highlighter!.activeSelf);
        Assert.Equal((MeshOf(SlotType.FaceSlot, 1), TextureOf(SlotType.FaceSlot, 1)), Worn(f.manager.face!, SlotType.FaceSlot));
    }

    [Fact]
    public void Coins_spent_while_the_interstitial_is_on_screen_do_not_give_the_item_away()
    {
        using var f = new SkinFixture(balance: Price).Open();
        var slot = f.slots[SlotType.AccessorySlot][1];
        slot.bAction!.onClick.Invoke();
        // The click was accepted with 100 coins, but only 50 remain when the ad closes. The
        // balance therefore has to be checked again at that point, or the item would be handed
        // over unpaid.
        f.coins.PayCoins(50);
        f.network.Close();
        f.Step();

        Assert.Equal(50, f.coins.playerCoins);
        Assert.False(slot.UnlockStatus());
        Assert.True(slot.rewardIcon!.activeSelf);
    }
}
