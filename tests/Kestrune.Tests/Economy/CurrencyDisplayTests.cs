/*
 * Checks how currency balances and prices reach the screen. A display has a plain text written at
 * once and a styled text that counts from the number it shows, so styled checks step time first.
 * AddCurrency notifies the displays but SetCurrency does not, and tests use that to change a
 * balance silently. The last test covers the standalone price display, which is told its price
 * directly and can show "MAX".
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Tests.Economy;

using CurrencyType = CurrencyManager.CurrencyType;

public class CurrencyDisplayTests
{
    [Theory]
    [InlineData(5, "05")]
    [InlineData(0, "00")]
    [InlineData(1234567, "1,234,567")]
    public void The_plain_text_groups_by_the_culture_with_at_least_two_digits(int balance, string shown)
    {
        // Group separators depend on the culture, so it is fixed to en-US for the expected
        // "1,234,567". The finally block restores it even when the assertion throws, so later code
        // on this thread is unaffected.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var f = new EconomyFixture();
            var (_, plain, _) = f.Display(CurrencyType.Wood);
            f.Manager.SetCurrency(CurrencyType.Wood, balance);
            // SetCurrency raises no event, so adding 0 triggers the refresh without altering the
            // balance.
            f.Manager.AddCurrency(CurrencyType.Wood, 0);
            Assert.Equal(shown, plain.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_styled_text_counts_from_the_number_shown_to_the_balance()
    {
        using var f = new EconomyFixture();
        var (display, _, styled) = f.Display(CurrencyType.Wood, shown: "1,200");
        f.Step();                                   // the store starts: wood is 0, the count runs down
        f.StepSeconds(display.timeAnimCounter);
        Assert.Equal("0", styled.text);

        // The text says 1,200 while the balance goes from 0 to 2500. A value above 1200 after four
        // steps shows that the count starts from the text, not from the old balance.
        styled.text = "1,200";
        f.Manager.SetCurrency(CurrencyType.Wood, 0);
        f.Manager.AddCurrency(CurrencyType.Wood, 2500);
        f.Step(4);
        var mid = int.Parse(styled.text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        Assert.InRange(mid, 1201, 2499);

        f.StepSeconds(display.timeAnimCounter);
        Assert.Equal("2,500", styled.text);
    }

    [Fact]
    public void A_styled_text_that_shows_no_number_gets_the_plain_balance_at_once()
    {
        using var f = new EconomyFixture();
        var (_, _, styled) = f.Display(CurrencyType.Wood);
        f.Step();
        // "wood" cannot be parsed, so there is no number to count from. The result is a bare
        // "4321", whereas a finished count is grouped, like "2,500".
        styled.text = "wood";
        f.Manager.AddCurrency(CurrencyType.Wood, 4321);
        Assert.Equal("4321", styled.text);
    }

    [Fact]
    public void A_change_refreshes_only_the_live_displays_of_its_type()
    {
        using var f = new EconomyFixture();
        var wood = f.Display(CurrencyType.Wood);
        var other = f.Display(CurrencyType.None);
        var gone = f.Display(CurrencyType.Wood);
        f.Step();
        SceneObject.Destroy(gone.display.sceneObject);
        f.Step();
        // Marker texts replace the real ones, so any write by the change below would show, be it
        // to the other currency or to the destroyed display.
        other.plain.text = "untouched";
        gone.plain.text = "untouched";

        f.Manager.AddCurrency(CurrencyType.Wood, 75);

        Assert.Equal(75, int.Parse(wood.plain.text, CultureInfo.CurrentCulture));
        Assert.Equal(("untouched", "untouched"), (other.plain.text, gone.plain.text));
        Assert.Same(EconomyFixture.WoodIcon, wood.display.currencyIcon!.sprite);
    }

    [Fact]
    public void Showing_a_display_again_refreshes_it_from_the_store()
    {
        using var f = new EconomyFixture();
        var (display, plain, _) = f.Display(CurrencyType.Wood);
        f.Step();
        display.sceneObject.SetActive(false);
        f.Manager.SetCurrency(CurrencyType.Wood, 33);   // no event: the hidden display cannot know
        display.sceneObject.SetActive(true);
        Assert.Equal(33, int.Parse(plain.text, CultureInfo.CurrentCulture));
    }

    [Fact]
    public void A_price_display_counts_to_each_price_and_shows_max_without_its_icon()
    {
        using var f = new EconomyFixture();
        var o = new SceneObject("Price");
        // The object stays inactive until its fields are set, because showing it is what looks up
        // the icon for its currency type.
        o.SetActive(false);
        var alone = o.AddComponent<CurrencyDisplayAlone>();
        alone.currencyType = CurrencyType.Wood;
        alone.styledDisplay = new SceneObject("t", o.transform).AddComponent<StyledText>();
        alone.styledDisplay.text = "100";
        alone.currencyIcon = new SceneObject("i", o.transform).AddComponent<Image>();
        o.SetActive(true);
        Assert.Same(EconomyFixture.WoodIcon, alone.currencyIcon.sprite);

        alone.UpdatePriceText(1500);
        f.Step(2);
        // IsMax has to stop the running count, or its next write would replace "MAX" with a
        // number.
        alone.IsMax();                              // while the count still runs
        f.StepSeconds(alone.timeAnimCounter);
        Assert.Equal("MAX", alone.styledDisplay.text);
        Assert.False(alone.currencyIcon.sceneObject.activeSelf);

        // A new price undoes the max state: the icon comes back, and the price is shown without
        // counting.
        alone.UpdatePriceText(1500);
        Assert.True(alone.currencyIcon.sceneObject.activeSelf);
        Assert.Equal("1500", alone.styledDisplay.text);  // "MAX" is no number: written at once
    }
}
