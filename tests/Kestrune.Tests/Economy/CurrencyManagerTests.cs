/*
 * Checks the currency store's arithmetic, change event, saved balances, singleton rule and icon
 * lookup. Tests build an EconomyFixture and act on its Manager, while the persistence test drives
 * KitWorld directly so that one MemoryStore can outlive a world. A store accepts reads and writes
 * as soon as it is added, and what its start does shows after the first Step. The change event is
 * static, so tests that listen on it unsubscribe in a finally block, apart from the one that
 * checks a new world drops old listeners.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Economy;

using CurrencyType = CurrencyManager.CurrencyType;

public class CurrencyManagerTests
{
    /// <summary>
    /// The sum is bounded at both ends: 30 - 50 = -20 is stored as 0, and int.MaxValue + 1 stays at
    /// int.MaxValue instead of wrapping to a negative. Adding 0 changes nothing yet still raises
    /// the event.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]    // a subtraction never stores below zero
    [InlineData(30, 20, 50)]
    [InlineData(30, 0, 30)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void Adding_clamps_at_zero_and_raises_the_event_once(int balance, int add, int after)
    {
        using var f = new EconomyFixture();
        var m = f.Manager;
        m.SetCurrency(CurrencyType.Wood, balance);
        var raised = new List<CurrencyType>();
        void Listen(CurrencyType t) => raised.Add(t);
        CurrencyManager.onCurrencyValueChange += Listen;
        try
        {
            m.AddCurrency(CurrencyType.Wood, add);
        }
        finally
        {
            CurrencyManager.onCurrencyValueChange -= Listen;
        }
        Assert.Equal(after, m.GetCurrency(CurrencyType.Wood));
        Assert.Equal([CurrencyType.Wood], raised);
    }

    [Fact]
    public void Setting_stores_unchecked_without_an_event_and_subtracting_clamps()
    {
        using var f = new EconomyFixture();
        var m = f.Manager;
        var raised = 0;
        void Listen(CurrencyType _) => raised++;
        CurrencyManager.onCurrencyValueChange += Listen;
        try
        {
            // A balance of -5 cannot cover even a price of 0, so CanBuy refuses. After the
            // subtraction, 12 - 20 = -8 becomes 0 and the same price is accepted; the single event
            // comes from SubCurrency, as neither set raises one.
            m.SetCurrency(CurrencyType.Wood, -5);
            Assert.Equal((-5, false, 0), (m.GetCurrency(CurrencyType.Wood), m.CanBuy(CurrencyType.Wood, 0), raised));

            m.SetCurrency(CurrencyType.Wood, 12);
            m.SubCurrency(CurrencyType.Wood, 20);
            Assert.Equal((0, 1), (m.GetCurrency(CurrencyType.Wood), raised));
            Assert.True(m.CanBuy(CurrencyType.Wood, 0));
        }
        finally
        {
            CurrencyManager.onCurrencyValueChange -= Listen;
        }
    }

    [Fact]
    public void Each_type_has_its_own_stored_key_and_only_wood_starts_again_at_zero()
    {
        // Both worlds share this store, so the balances outlive the first world's disposal.
        var store = new MemoryStore();
        using (new KitWorld(store))
        {
            var m = EconomyFixture.Store("CurrencyManager");
            m.AddCurrency(CurrencyType.Wood, 40);
            m.AddCurrency(CurrencyType.None, 7);
            Assert.Equal((40, 7), (store.GetInt("CURRENCY_WOOD1"), store.GetInt("CURRENCY_NONE1")));
        }
        using (var w = new KitWorld(store))
        {
            var m = EconomyFixture.Store("CurrencyManager");
            Assert.Equal(40, m.GetCurrency(CurrencyType.Wood));   // not started yet
            // The first step starts the manager, which resets Wood from 40 to 0 and leaves None at
            // 7.
            w.Step();
            Assert.Equal((0, 7), (m.GetCurrency(CurrencyType.Wood), m.GetCurrency(CurrencyType.None)));
        }
    }

    [Fact]
    public void A_second_store_is_refused_and_the_first_stays_the_instance_until_destroyed()
    {
        using var f = new EconomyFixture();
        var first = f.Manager;
        var second = EconomyFixture.Store("Second");
        f.Step();

        Assert.Contains("A singleton can only be instantiated once!", f.kit.log.Lines);
        Assert.True(second.destroyed);
        Assert.Same(first, CurrencyManager.Instance);

        SceneObject.Destroy(first.sceneObject);
        f.Step();
        Assert.Null(CurrencyManager.Instance);
    }

    [Fact]
    public void An_icon_comes_from_the_first_item_of_its_type_and_a_missing_one_is_logged()
    {
        using var f = new EconomyFixture();
        Assert.Same(EconomyFixture.WoodIcon, f.Manager.GetCurrencyIcon(CurrencyType.Wood));
        Assert.Null(f.Manager.GetCurrencyIcon(CurrencyType.None));
        Assert.Contains("There isn't currency item : None on the currency manager component", f.kit.log.Lines);
    }

    [Fact]
    public void A_new_world_starts_without_the_old_instance_or_its_listeners()
    {
        var heard = 0;
        using (new EconomyFixture())
        {
            // Left subscribed on purpose: the count reaches 1 here and must stay there when the
            // next world adds currency.
            CurrencyManager.onCurrencyValueChange += _ => heard++;
            CurrencyManager.Instance!.AddCurrency(CurrencyType.Wood, 1);
        }
        // Built without a store, because a new one would fill Instance before the null check.
        using var f = new EconomyFixture(withStore: false);
        Assert.Null(CurrencyManager.Instance);
        EconomyFixture.Store("CurrencyManager").AddCurrency(CurrencyType.Wood, 1);
        Assert.Equal(1, heard);
    }
}
