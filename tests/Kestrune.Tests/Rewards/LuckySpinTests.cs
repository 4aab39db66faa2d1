/*
 * Checks the lucky wheel: its free spin, the six spins a day paid by ads, the daily renewal, and
 * the link between weights, sector and prize. Tests build the wheel through the fixture, which
 * shows it at once, so stored values that the wheel should find are written first. A press starts
 * a turn, and frames must be stepped until it ends before the next one can start. Moving the
 * fixture's clock stands for the passing of days.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Rewards;

public class LuckySpinTests
{
    /// <summary>
    /// Equal weights for all eight sectors, for tests in which the prize does not matter.
    /// </summary>
    private static readonly int[] Everywhere = [1, 1, 1, 1, 1, 1, 1, 1];

    private static void FinishTurn(RewardsFixture f) => f.kit.Step(200);

    [Fact]
    public void The_free_spin_comes_first_then_ad_spins_use_one_each_only_when_watched()
    {
        using var f = new RewardsFixture();
        var wheel = f.Wheel(Everywhere);
        Assert.Equal("6/6", wheel.tReward!.text);

        f.PrepareAd(true);
        RewardsFixture.Press(wheel.bSpin);
        // An ad is ready here, yet none may be shown: the free spin goes first and leaves the ad
        // count at 6.
        Assert.Null(f.ads.showing);
        Assert.True(wheel.spinning);
        Assert.False(wheel.bSpin!.interactable);
        Assert.False(wheel.bReward!.interactable);
        Assert.Equal("6/6", wheel.tReward.text);
        FinishTurn(f);
        Assert.True(wheel.bReward.interactable);

        // Skipped, then refused for lack of an ad: nothing used up, no turn.
        RewardsFixture.Press(wheel.bReward);
        Assert.Equal("REWARDED", f.ads.showing);
        f.ads.Close(watched: false);
        f.PrepareAd(false);
        RewardsFixture.Press(wheel.bReward);
        Assert.False(wheel.spinning);
        Assert.Equal(6, ADataManager.GetInt(LuckySpin.SPIN_LEFT, 0));

        f.PrepareAd(true);
        // Once the free spin is gone the main button asks for an ad as well, and only the watched
        // one lowers the count from 6 to 5.
        RewardsFixture.Press(wheel.bSpin);
        f.ads.Close(watched: true);
        Assert.True(wheel.spinning);
        Assert.Equal("5/6", wheel.tReward.text);
    }

    [Fact]
    public void Six_watched_ads_end_the_day_and_the_next_day_renews_even_in_a_running_session()
    {
        using var f = new RewardsFixture();
        var wheel = f.Wheel(Everywhere);
        RewardsFixture.Press(wheel.bSpin);
        FinishTurn(f);
        for (var i = 0; i < 6; i++)
        {
            f.PrepareAd(true);
            RewardsFixture.Press(wheel.bSpin);
            f.ads.Close();
            // Both buttons are locked during a turn, so each one has to end before the next press.
            FinishTurn(f);
        }
        Assert.Equal("0/6", wheel.tReward!.text);
        // With an ad ready, the used-up count is the only thing left that can refuse the spin.
        f.PrepareAd(true);
        RewardsFixture.Press(wheel.bSpin);
        Assert.Null(f.ads.showing);
        Assert.False(wheel.spinning);

        // Past midnight, the same wheel still loaded: a free spin again, and six ad spins.
        f.now = f.now.AddDays(1);
        RewardsFixture.Press(wheel.bSpin);
        Assert.Null(f.ads.showing);
        Assert.True(wheel.spinning);
        Assert.Equal("6/6", wheel.tReward.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("yesterday")]
    public void A_missing_unreadable_or_old_stamp_renews_the_spins(string stamp)
    {
        using var f = new RewardsFixture();
        // Today comes from the clock the fixture replaced, so the fixture has to exist first. The
        // invariant culture matches the way the stamp is parsed back below.
        var stored = stamp == "yesterday" ? LuckySpin.Today().AddDays(-1).ToString(System.Globalization.CultureInfo.InvariantCulture) : stamp;
        ADataManager.SetString(LuckySpin.DATES, stored);
        // Two spins left and no free one differ from the renewed values, so a skipped renewal
        // would show.
        ADataManager.SetInt(LuckySpin.SPIN_LEFT, 2);
        ADataManager.SetBool(LuckySpin.SPIN, false);

        var wheel = f.Wheel(Everywhere);

        Assert.Equal("6/6", wheel.tReward!.text);
        Assert.True(ADataManager.GetBool(LuckySpin.SPIN, false));
        Assert.Equal(LuckySpin.Today(), DateTime.Parse(ADataManager.GetString(LuckySpin.DATES, ""), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_same_day_keeps_what_is_left()
    {
        using var f = new RewardsFixture();
        // The first wheel stamps the current day. Three hours on from noon is still that day, so
        // the second wheel must keep the 2.
        f.Wheel(Everywhere);
        ADataManager.SetInt(LuckySpin.SPIN_LEFT, 2);
        ADataManager.SetBool(LuckySpin.SPIN, false);
        f.now = f.now.AddHours(3);
        var again = f.Wheel(Everywhere);
        Assert.Equal("2/6", again.tReward!.text);
        Assert.False(ADataManager.GetBool(LuckySpin.SPIN, true));
    }

    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 0)]
    [InlineData(2, 300)]
    [InlineData(3, 0)]
    [InlineData(4, 3000)]
    [InlineData(5, 1000)]
    [InlineData(6, 500)]
    [InlineData(7, 0)]
    public void A_turn_ends_on_the_drawn_sector_and_pays_it(int sector, int coins)
    {
        using var f = new RewardsFixture();
        // A single non-zero weight makes the draw certain, whatever the random seed.
        var weights = new int[8];
        weights[sector] = 1;
        var wheel = f.Wheel(weights);
        var ended = -1;
        wheel.onSpinEnded += s => ended = s;

        RewardsFixture.Press(wheel.bSpin);
        f.kit.Step(60);
        Assert.Equal(0, f.coins.playerCoins);
        FinishTurn(f);

        Assert.Equal(sector, ended);
        // Eight sectors take 360 / 8 = 45 degrees each, and -3600 is ten full turns. Sector 2 ends
        // at 90 - 3600 = -3510, which is the same resting pose as 90.
        Assert.Equal(45f * sector - 3600f, wheel.wheelAngle, 3);
        var rest = Rotations.Euler(0f, 0f, 45f * sector);
        Assert.True(Rotations.Angle(rest, wheel.spin!.localRotation) < 0.1f);
        Assert.Equal(coins, f.coins.playerCoins);
        Assert.Equal(coins, ADataManager.GetInt(DataManager.PLAYERCOINS, 0));
        // A sector that pays no coins logs its number instead, and a paying one must not.
        Assert.Equal(coins == 0, f.kit.log.Contains("Got Reward " + sector));
    }

    [Fact]
    public void Draws_follow_the_weights_and_repeat_with_the_seed()
    {
        using var f = new RewardsFixture();
        var wheel = f.Wheel(3, 0, 1);
        // Each sector is listed as often as its weight: 3, 0, 1 gives sector 0 three times, sector
        // 1 not at all and sector 2 once.
        Assert.Equal([0, 0, 0, 2], wheel._rewardsChance);

        int[] Draws(int seed)
        {
            f.kit.world.random = new GameRandom(seed);
            var drawn = new int[800];
            for (var i = 0; i < drawn.Length; i++)
            {
                wheel.Spin();
                // The sector is drawn as the spin starts, so it can be read without stepping any
                // frames.
                drawn[i] = wheel.lastSector;
            }
            return drawn;
        }

        var first = Draws(11);
        Assert.Equal(first, Draws(11));
        var zeros = first.Count(s => s == 0);
        Assert.All(first, s => Assert.True(s is 0 or 2));
        // Three entries out of four are sector 0, so about 600 of the 800 draws are expected; the
        // range accepts 560 to 640.
        Assert.InRange(zeros / 800f, 0.70f, 0.80f);
    }

    [Fact]
    public void Weights_all_zero_refuse_to_spin_without_using_the_free_spin()
    {
        using var f = new RewardsFixture();
        var wheel = f.Wheel(0, 0, 0, 0, 0, 0, 0, 0);
        RewardsFixture.Press(wheel.bSpin);
        Assert.False(wheel.spinning);
        Assert.True(ADataManager.GetBool(LuckySpin.SPIN, false));
        Assert.Contains(f.kit.log.Entries, e => e.Level == LogLevel.Error);
    }
}
