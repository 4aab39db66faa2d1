/*
 * Exercises the part-upgrade pop-up through its buttons, its stars and the stored part levels. A
 * test builds an UpgradeFixture, adds a displayer, calls StandAt on it and then activates the
 * pop-up, in that order. Time moves through Step and StepSeconds, so fades can be sampled at known
 * moments. A button click does not complete an upgrade: the level changes once the fixture's ad is
 * closed. Levels go through the game's data manager by label, which keeps the checks independent
 * of what the pop-up draws.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Upgrades;

public class UpgradeTests
{
    private static int Level(UpgradeFixture f, string label) => f.ground.game.dataManager!.GetPartLevel(label);

    private static void SetLevel(UpgradeFixture f, string label, int level) => f.ground.game.dataManager!.SetPartLevel(label, level);

    private static float Alpha(SceneObject star) => star.GetComponent<Image>()!.color.a;

    [Theory]
    [InlineData(1, DisplayerType.ArmorDisplayer, "StatArmor")]
    [InlineData(4, DisplayerType.WheelsDisplayer, "StatWheels")]
    [InlineData(5, DisplayerType.HeadDisplayer, null)]
    public void The_pop_up_shows_the_level_in_stars_blinks_the_next_one_and_offers_what_is_left(int level, DisplayerType type, string? panel)
    {
        using var f = new UpgradeFixture(1000);
        var d = f.AddDisplayer("Part", new Vector3(5f, 0f, 0f), type: type);
        SetLevel(f, "Part", level);
        // The level is stored before StandAt and the activation, so the pop-up opens on the level
        // under test.
        f.StandAt(d);
        f.upgrade.sceneObject.SetActive(true);
        f.StepSeconds(0.25f);

        var stars = f.upgrade.starSetter!;
        var below = level < 5;
        // The next star counts as shown while it blinks: level 1 gives 2 stars and level 4 gives
        // 5. At level 5 there is no next star, so the count stays 5.
        Assert.Equal(below ? level + 1 : 5, stars.ShownCount());
        for (var i = 0; i < level; i++) Assert.Equal(1f, Alpha(stars.stars[i]));
        // Stars are indexed from zero, so index level is the first one not yet owned.
        if (below) Assert.InRange(Alpha(stars.stars[level]), 0.3f, 0.7f);   // half-way through its first fade
        Assert.Equal((below, below, !below),
            (f.upgrade.bUpgradeWithMoney!.sceneObject.activeSelf, f.upgrade.bUpgradeWithReward!.sceneObject.activeSelf, f.upgrade.fullLevelText!.activeSelf));
        Assert.Equal("300", f.upgrade.tUpgradePrice!.text);
        // A null panel equals none of the three names, so the HeadDisplayer case demands that all
        // three stat panels are hidden.
        foreach (var name in new[] { "StatWheels", "StatArmor", "StatCanon" })
            Assert.Equal(name == panel, f.upgrade.sceneObject.transform.Find(name)!.sceneObject.activeSelf);
    }

    [Fact]
    public void An_upgrade_for_coins_pays_raises_the_level_refreshes_the_stars_and_the_tank_stats_and_closes()
    {
        using var f = new UpgradeFixture(1000);
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f));
        f.StandAt(d);
        // The plate sits on the tank: its level counts in the tank's stats.
        var mounted = new SceneObject("Plate", f.ground.dock.armorPoint!).AddComponent<ArmorPart>();
        // The shared label ties this mounted part to the same stored level as the displayer, so
        // one upgrade changes both.
        mounted.label = "Plate";
        f.ground.tank.AddStats();
        // Taken after AddStats at level 1, so the later difference of 10 health comes from the
        // step to level 2 alone.
        var healthBefore = f.ground.tank.healthStat;

        f.upgrade.sceneObject.SetActive(true);
        f.Step();
        Assert.True(f.upgrade.bUpgradeWithMoney!.interactable);
        f.upgrade.bUpgradeWithMoney.onClick.Invoke();
        Assert.Equal(1, Level(f, "Plate"));                 // waits for the interstitial
        f.upgrade.ad.Close();

        // The price of 300 is taken from the 1000 coins the fixture started with.
        Assert.Equal(700, f.Coins);
        Assert.Equal(2, Level(f, "Plate"));
        Assert.Equal(2, d.StarsShown());
        Assert.False(f.upgrade.sceneObject.activeSelf);
        Assert.True(f.coins.bUpgrade!.interactable);
        Assert.Equal(healthBefore + 10f, f.ground.tank.healthStat, 3);
        Assert.Equal(f.ground.tank.healthStat, f.stats.health);
    }

    [Fact]
    public void Short_of_coins_the_coin_button_is_greyed_and_a_late_payment_is_refused()
    {
        // One coin below the price of 300, the tightest case that must be refused.
        using var f = new UpgradeFixture(299);
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f));
        f.StandAt(d);
        f.upgrade.sceneObject.SetActive(true);
        f.Step();
        Assert.False(f.upgrade.bUpgradeWithMoney!.interactable);
        Assert.NotEqual(f.upgrade.affordableColor, f.upgrade.tUpgradePrice!.color);

        // Calls the payment directly, past the greyed button, because the method must do its own
        // check: it returns false and leaves coins, level and pop-up as they were.
        Assert.False(f.upgrade.UpgradeWithMoney());
        Assert.Equal((299, 1), (f.Coins, Level(f, "Plate")));
        Assert.True(f.upgrade.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_upgrade_raises_the_level_even_when_the_ad_fails_and_never_past_five(bool watched)
    {
        using var f = new UpgradeFixture();
        var d = f.AddDisplayer("Plate", new Vector3(5f, 0f, 0f));
        // One below the top level, so this single upgrade reaches the cap of 5.
        SetLevel(f, "Plate", 4);
        f.StandAt(d);
        f.upgrade.sceneObject.SetActive(true);
        f.Step();
        f.upgrade.bUpgradeWithReward!.onClick.Invoke();
        f.upgrade.ad.Close(watched);
        Assert.Equal(5, Level(f, "Plate"));
        Assert.Equal(5, d.StarsShown());
        Assert.False(f.upgrade.sceneObject.activeSelf);
        Assert.Equal(0, f.Coins);

        // A further direct call at level 5 must leave the level there, even though the pop-up has
        // already closed.
        f.upgrade.UpgradePart();
        Assert.Equal(5, Level(f, "Plate"));
    }

    [Fact]
    public void Setting_the_stars_stops_a_blink_and_shows_exactly_the_count()
    {
        using var f = new UpgradeFixture();
        var row = f.upgrade.starSetter!;
        f.Step();
        row.SetStars(2);
        row.BlinkStar(2);
        f.StepSeconds(0.25f);
        Assert.True(Alpha(row.stars[2]) < 0.9f);

        // Star index 2 was blinking and now belongs to the solid row of three. Its alpha must be
        // back at 1 a quarter second later, which a blink still running would disturb.
        row.SetStars(3);
        f.StepSeconds(0.25f);
        Assert.Equal(3, row.ShownCount());
        Assert.Equal(1f, Alpha(row.stars[2]));
        row.SetStars(0);
        Assert.Equal(0, row.ShownCount());
    }
}
