/*
 * Checks how a coin box wears down, bursts and pays out, using boxes made by Box inside a
 * LevelObjectsFixture level. Damage comes from direct TakeDamage calls or from a flame body held
 * on the box over physics steps. The outcome is read from the box's bar and from the burst effect
 * and floating number copied into the trash.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.LevelObjects;

public class CoinBoxTests
{
    /// <summary>
    /// Builds a box with a hidden bar as its child. The object is inactive while CoinBox is added
    /// and filled in, because waking reads the health and the bar; the final SetActive(true) sets
    /// that off.
    /// </summary>
    private static CoinBox Box(Vector3 at, float health, int coins, out HpBar bar)
    {
        var o = new SceneObject("CoinBox") { tag = "CoinBox" };
        o.transform.position = at;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.6f, 0f);
        box.size = new Vector3(1.2f, 1.2f, 1.2f);
        var barObject = new SceneObject("HpBar", o.transform);
        bar = barObject.AddComponent<HpBar>();
        bar.directFill = new SceneObject("direct", barObject.transform).AddComponent<Image>();
        bar.followFill = new SceneObject("follow", barObject.transform).AddComponent<Image>();
        // Both fills start at 0.2, so finding them at 1 after waking proves that the box reset
        // them.
        bar.directFill.fillAmount = 0.2f;
        bar.followFill.fillAmount = 0.2f;
        barObject.SetActive(false);
        // Added last, as the content does, so the box wakes with its fields set.
        o.SetActive(false);
        var coinBox = o.AddComponent<CoinBox>();
        coinBox.health = health;
        coinBox.bonusCoinsAmount = coins;
        coinBox.hpBar = bar;
        o.SetActive(true);
        return coinBox;
    }

    [Fact]
    public void Three_hits_of_one_wear_a_box_of_three_down_on_its_bar_and_the_third_bursts_it()
    {
        using var f = new LevelObjectsFixture();
        var box = Box(new Vector3(4f, 0f, 20f), 3f, 10, out var bar);
        Assert.Equal(3f, box.baseHealth);
        Assert.Equal(1f, bar.directFill!.fillAmount);
        Assert.Equal(1f, bar.followFill!.fillAmount);

        box.TakeDamage(1f);
        Assert.True(bar.sceneObject.activeSelf);
        box.TakeDamage(1f);
        // The 20 steps give 0.4 seconds for the following fill to settle at the same third as the
        // direct one.
        f.Steps(20);
        Assert.Equal(1f / 3f, bar.directFill.fillAmount, 4);
        Assert.Equal(1f / 3f, bar.followFill.fillAmount, 4);
        Assert.Empty(f.Spawned("CoinExplosion"));

        box.TakeDamage(1f);

        Assert.True(box.isBurst);
        Assert.False(box.sceneObject.activeSelf);
        // The bursting hit leaves the bar at the third it showed before, not at zero.
        Assert.Equal(1f / 3f, bar.directFill.fillAmount, 4);
        var burst = Assert.Single(f.Spawned("CoinExplosion"));
        Assert.Equal(new Vector3(4f, 0f, 20f), burst.position);
        Assert.Equal(new Vector3(6f), burst.localScale);
        var number = Assert.Single(f.Spawned(VfxManager.FLOATING_GUI));
        // The number appears 5 units above the box's position.
        Assert.Equal(new Vector3(4f, 5f, 20f), number.position);
        Assert.Equal(Vector3.One, number.localScale);
        Assert.Equal("+ 10", number.GetComponentInChildren<Text>()!.text);

        // A hit arriving after the burst (a second bullet of the same step) pays nothing more.
        box.TakeDamage(1f);
        box.Explode();
        Assert.Single(f.Spawned("CoinExplosion"));
        Assert.Single(f.Spawned(VfxManager.FLOATING_GUI));
    }

    [Theory]
    [InlineData(false, 10, "+ 10")]
    [InlineData(true, 10, "+ 20")]
    [InlineData(true, 0, "+ 0")]
    public void The_burst_pays_the_box_amount_doubled_by_the_double_gift(bool doubled, int coins, string shown)
    {
        using var f = new LevelObjectsFixture();
        if (doubled) ADataManager.SetInt("Double", 1);
        var box = Box(Vector3.Zero, 1f, coins, out _);
        // The amount can be asked for before the burst, and must agree with the number shown
        // later.
        Assert.Equal(doubled ? coins * 2 : coins, box.CoinsPaid());

        // A hit of 5 on a health of 1 still bursts the box once and pays the same amount.
        box.TakeDamage(5f);

        Assert.Equal(shown, Assert.Single(f.Spawned(VfxManager.FLOATING_GUI)).GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void A_flame_held_on_a_box_of_one_bursts_it_on_the_29th_physics_step()
    {
        using var f = new LevelObjectsFixture();
        var box = Box(new Vector3(0f, 0f, 30f), 1f, 10, out _);
        f.Steps(1);
        // Two volumes of one flame: the burn is still once per step.
        var flame = LevelObjectsFixture.Body("Flame", new Vector3(0f, 0.6f, 29f), new Vector3(1f, 1f, 2f));
        var second = flame.AddComponent<SphereCollider>();
        second.isTrigger = true;

        var steps = 0;
        // The cap of 100 makes a box that never bursts fail the count below instead of looping
        // forever.
        while (box.sceneObject.activeSelf && steps < 100)
        {
            f.Steps(1);
            steps++;
        }

        // Burning once per volume would take about half as many steps, so the exact count also
        // proves the two volumes act as one.
        Assert.Equal(29, steps);
        Assert.Single(f.Spawned("CoinExplosion"));
    }
}
