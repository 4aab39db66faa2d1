/*
 * Checks the coin balance in memory, in the store and on screen. Tests seed the stored balance
 * before creating a CoinManager, because it picks the value up from there, then add or pay coins
 * and compare its balance with the stored one. The display test also steps time, since the text
 * counts toward a new balance over several frames.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Economy;

public class CoinManagerTests
{
    [Theory]
    [InlineData(49, 50, 49, false)]   // short by one: nothing taken
    [InlineData(50, 50, 0, true)]
    [InlineData(300, 120, 180, true)]
    [InlineData(0, 0, 0, true)]
    public void Paying_takes_the_price_only_when_the_balance_covers_it(int balance, int price, int after, bool canBuy)
    {
        using var f = new EconomyFixture(withStore: false);
        ADataManager.SetInt(DataManager.PLAYERCOINS, balance);
        var coins = EconomyFixture.Coins();

        Assert.Equal(canBuy, coins.CanBuy(price));
        // Payment is attempted even when CanBuy said no, so PayCoins has to refuse by itself. The
        // fallback of -1 below keeps a missing key from passing as a balance of 0.
        coins.PayCoins(price);

        Assert.Equal(after, coins.playerCoins);
        Assert.Equal(after, ADataManager.GetInt(DataManager.PLAYERCOINS, -1));
    }

    [Fact]
    public void Earning_writes_through_and_a_new_world_on_the_same_store_reads_it_back()
    {
        var store = new MemoryStore();
        // The first world is disposed before the second opens, so the MemoryStore is all they
        // share. The 120 + 5 - 25 = 100 must therefore have been written there.
        using (new KitWorld(store))
        {
            var coins = EconomyFixture.Coins();
            coins.AddCoins(120);
            coins.AddCoins(5);
            coins.PayCoins(25);
            Assert.Equal(100, store.GetInt("PLAYERCOINS1"));
        }
        using (new KitWorld(store))
        {
            var coins = EconomyFixture.Coins();
            Assert.Equal(100, coins.playerCoins);
            Assert.Equal(100, new SceneObject("d").AddComponent<DataManager>().GetPlayerCoins());
        }
    }

    [Fact]
    public void A_negative_price_is_refused_and_a_huge_grant_saturates_instead_of_wrapping()
    {
        using var f = new EconomyFixture(withStore: false);
        var coins = EconomyFixture.Coins();
        coins.AddCoins(10);

        // Subtracting -40 would raise the balance to 50; it stays at 10 and an error is logged.
        coins.PayCoins(-40);
        Assert.Equal(10, coins.playerCoins);
        Assert.Contains(f.kit.log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("negative price"));

        // Plain int addition of 10 and the maximum would wrap to -2147483639, so the sum has to be
        // capped.
        coins.AddCoins(int.MaxValue);
        Assert.Equal(int.MaxValue, coins.playerCoins);
        Assert.Equal(int.MaxValue, ADataManager.GetInt(DataManager.PLAYERCOINS, 0));
    }

    [Fact]
    public void The_balance_text_counts_to_each_new_balance_and_ends_on_it()
    {
        using var f = new EconomyFixture(withStore: false);
        ADataManager.SetInt(DataManager.PLAYERCOINS, 40);
        var text = new SceneObject("tCoins").AddComponent<StyledText>();
        var coins = EconomyFixture.Coins(text);
        f.Step();
        Assert.Equal("40", text.text);   // the first showing does not count up from zero

        coins.AddCoins(2000);
        f.Step(3);
        var mid = int.Parse(text.text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(mid, 41, 2039);

        // A payment during the count turns it round toward the newest balance.
        coins.PayCoins(1040);
        f.StepSeconds(coins.timeAnimCounter);
        Assert.Equal("1000", text.text);

        // A count writes a new number at most twenty times a second (each is a new string), and its
        // end shows the balance.
        coins.AddCoins(3000);
        var shown = new List<string> { text.text };
        for (var i = 0; i < 60; i++)
        {
            f.Step();
            if (text.text != shown[^1]) shown.Add(text.text);
        }
        // The text from before the count is left out of the total. At least three changes rule out
        // a jump straight to the end, and the upper limit is the count's duration divided by its
        // step, plus two for the edges.
        Assert.InRange(shown.Count - 1, 3, (int)(coins.timeAnimCounter / CurrencyCounter.COUNT_STEP) + 2);
        Assert.Equal("4000", shown[^1]);
    }
}
