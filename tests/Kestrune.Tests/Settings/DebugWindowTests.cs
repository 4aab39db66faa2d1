/*
 * Checks the debug window of the settings screen: its access page, its value editors, entries
 * added by a game, and the choice of an A/B sample. Each test starts a SettingsKit, opens the
 * settings and then the debug window through Open, and works the fields and buttons directly.
 * Results are read from the window, the ads manager, the time scale or the data store. Two kits
 * can share a store to play a restart.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Settings;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because these tests touch static state such as the time scale and the quit hook.
/// </summary>
[Collection(SettingsCollection.Name)]
public class DebugWindowTests
{
    /// <summary>
    /// Holds one entry only, so other labels show their keys, and the tests look entries up by
    /// those.
    /// </summary>
    private const string En = """{"SETTINGS":"SETTINGS"}""";

    /// <summary>
    /// The settings must be shown before the debug window is opened from them. The same kit is
    /// returned, so the call fits in a using statement.
    /// </summary>
    private static SettingsKit Open(SettingsKit kit)
    {
        kit.root.settingManager!.Show();
        kit.window.OpenDebugWindow();
        return kit;
    }

    private static void Type(InputField field, string text)
    {
        field.text = text;
    }

    [Fact]
    public void The_access_page_asks_for_the_game_key_once()
    {
        // One store serves both kits, so the second start finds the access granted in the first.
        var store = new MemoryStore();
        using (var kit = Open(new SettingsKit(store: store).Table("I18n/EN", En).Start()))
        {
            var d = kit.debug;
            Assert.True(d.pwdPopup!.activeSelf);
            Assert.False(d.cheatsWindow!.activeSelf);

            Type(d.pwdInput!, "guess");
            d.bPwdOk!.onClick.Invoke();
            Assert.Equal(new Color(1f, 0f, 0f, 1f), d.pwdInput!.textComponent!.color);
            Assert.True(d.pwdPopup.activeSelf);

            // This text is still one character short, yet the colour goes back to black: an edit
            // clears the error, not a correct key.
            Type(d.pwdInput, "secret-ke");
            Assert.Equal(new Color(0f, 0f, 0f, 1f), d.pwdInput.textComponent.color);
            Type(d.pwdInput, "secret-key");
            d.bPwdOk.onClick.Invoke();
            Assert.False(d.pwdPopup.activeSelf);
            Assert.True(d.cheatsWindow.activeSelf);
        }
        using var again = Open(new SettingsKit(store: store).Table("I18n/EN", En).Start());
        Assert.False(again.debug.pwdPopup!.activeSelf);
        Assert.True(again.debug.cheatsWindow!.activeSelf);
    }

    [Fact]
    public void Without_a_configured_game_key_nothing_unlocks()
    {
        var config = new KRConfig { gameKrId = null };
        using var kit = Open(new SettingsKit(config: config).Table("I18n/EN", En).Start());
        // The button is pressed with nothing typed, which must not count as a match for a key that
        // is null.
        kit.debug.bPwdOk!.onClick.Invoke();
        Assert.True(kit.debug.pwdPopup!.activeSelf);
    }

    /// <summary>
    /// Finds an entry by its shown label. Single throws when none or more than one matches, so a
    /// duplicate label fails the test as well.
    /// </summary>
    private static Button Entry(SettingsDebugWindow d, string title) =>
        d.entries.Single(b => b.GetComponentInChildren<StyledText>(true)!.text == title);

    [Fact]
    public void The_interstitial_delay_editor_shows_the_interval_and_paces_interstitials_with_the_new_value()
    {
        using var kit = Open(new SettingsKit().Table("I18n/EN", En).Start());
        var d = kit.debug;
        Assert.Equal(["DEBUG_INTERSTITIAL_DELAY", "DEBUG_TIMESCALE"], d.entries.Select(b => b.GetComponentInChildren<StyledText>(true)!.text));
        Assert.Same(d.cheatsContent, d.entries[0].transform.parent);

        Entry(d, "DEBUG_INTERSTITIAL_DELAY").onClick.Invoke();
        Assert.True(d.customInputWindow!.activeSelf);
        // The editor writes numbers in the current culture, so the expected text is formatted the
        // same way and not spelled out.
        Assert.Equal(20f.ToString(CultureInfo.CurrentCulture), d.customInput!.text);

        // Text that is not a number keeps the editor open and leaves the interval at 20.
        Type(d.customInput, "five");
        d.bInputOk!.onClick.Invoke();
        Assert.True(d.customInputWindow.activeSelf);
        Assert.Equal(20f, kit.root.adsManager!.GetInterstitialDelay());

        Type(d.customInput, 5f.ToString(CultureInfo.CurrentCulture));
        d.bInputOk.onClick.Invoke();
        Assert.False(d.customInputWindow.activeSelf);
        Assert.Equal(5f, kit.root.adsManager.delayInterstitialOverride);
        Assert.Equal(5f, kit.root.adsManager.GetInterstitialDelay());

        // Opened again, the editor must show the interval now in force and not the 20 it began
        // with.
        Entry(d, "DEBUG_INTERSTITIAL_DELAY").onClick.Invoke();
        Assert.Equal(5f.ToString(CultureInfo.CurrentCulture), d.customInput.text);
    }

    [Fact]
    public void The_time_scale_editor_changes_the_game_time_scale()
    {
        using var kit = Open(new SettingsKit().Table("I18n/EN", En).Start());
        var d = kit.debug;
        Entry(d, "DEBUG_TIMESCALE").onClick.Invoke();
        Assert.Equal(1f.ToString(CultureInfo.CurrentCulture), d.customInput!.text);
        Type(d.customInput, 0.5f.ToString(CultureInfo.CurrentCulture));
        d.bInputOk!.onClick.Invoke();
        Assert.Equal(0.5f, Time.timeScale);
        // The static time scale and the running world must agree, so both are read.
        Assert.Equal(0.5f, kit.world.timeScale);
    }

    [Fact]
    public void Games_add_their_own_entries()
    {
        using var kit = Open(new SettingsKit().Table("I18n/EN", En).Start());
        var clicks = 0;
        var b = SettingsDebugWindow.AddDirectCustomDebug("Give Coins", () => clicks++);
        b!.onClick.Invoke();
        Assert.Equal(1, clicks);
        // The two built-in entries plus the added one.
        Assert.Equal(3, kit.debug.entries.Count);
    }

    [Fact]
    public void With_no_configured_samples_the_ab_button_is_inert()
    {
        using var kit = Open(new SettingsKit().Table("I18n/EN", En).Start());
        var d = kit.debug;
        Assert.False(d.bChooseAB!.interactable);
        // Invoking the event directly gets past the disabled button, so the handler itself must
        // also refuse to open the page.
        d.bChooseAB.onClick.Invoke();
        Assert.False(d.abInputWindow!.activeSelf);
    }

    [Fact]
    public void Forcing_a_sample_wipes_the_store_keeps_the_sample_and_quits()
    {
        var config = new KRConfig { ABSamples = ["A", "B"], ABVersion = 3, gameKrId = "k", Vibration = true, SoundEffect = true, SoundMusic = true };
        using var kit = Open(new SettingsKit(config: config).Table("I18n/EN", En).Start());
        var d = kit.debug;
        ADataManager.SetInt("LEVEL", 7);
        Assert.Equal(["control", "A", "B"], d.abDropdown!.options.Select(o => o.text));
        d.bChooseAB!.onClick.Invoke();
        Assert.True(d.abInputWindow!.activeSelf);
        // The list starts with "control", followed by the configured samples, so position 2 is
        // "B".
        d.abDropdown.value = 2;
        var quits = 0;
        // The hook only counts, so the test process keeps running. It is static, hence the reset
        // in the finally block even when the click throws.
        SettingsDebugWindow.quitApplication = () => quits++;
        try
        {
            d.bAbOk!.onClick.Invoke();
        }
        finally
        {
            SettingsDebugWindow.quitApplication = null;
        }
        Assert.Equal(1, quits);
        Assert.False(ADataManager.HasKey("LEVEL"));
        // The sample reads as the version, a dash and the name. It is there although LEVEL is
        // gone, so the choice outlives the wipe.
        Assert.Equal("3-B", kit.root.dataManager!.GetPlayerSample());
    }
}
