/*
 * Tests the settings window and its translations against the real content in a booted game. Boot
 * installs the settings content, starts a world under a chosen device language and hands back the
 * window, which the tests then work through its own buttons, switches and sliders. Passing the
 * same store to a second Boot imitates a restart, which is how a saved language is checked. The
 * table test needs no world and reads the language resources directly.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Kestrune.Content.Menus;
using Kestrune.Content.Settings;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Settings;

public class SettingsContentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The device language is overridden only until this method returns, so it affects the start
    /// and the two steps but not what a test does later. Install comes before Start so that the
    /// settings content is in place when the game builds its managers.
    /// </summary>
    private static (World world, KRManager kit, SettingsWindow window) Boot(string systemLanguage = "en", MemoryStore? store = null)
    {
        using var _ = I18nManager.UseSystemLanguage(systemLanguage);
        var world = new World { screenWidth = 450, screenHeight = 975 };
        SettingsContent.Install();
        GameBoot.Start(world, store ?? new MemoryStore());
        world.Step(Dt);
        world.Step(Dt);
        var kit = KRManager.instance!;
        return (world, kit, kit.settingManager!.settingsWindow!);
    }

    /// <summary>
    /// A missing table reads as empty rather than failing here; the key comparison in the calling
    /// test then shows what is absent.
    /// </summary>
    private static Dictionary<string, string> Table(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(Resources.Load<string>(path) ?? "{}")!;

    private static string TitleOf(SettingsWindow w) => w.transform.Find("CardBand")!.Find("Card")!.Find("tTitle")!.sceneObject.GetComponent<Text>()!.text;

    [Fact]
    public void Every_shipped_language_translates_every_key_with_the_same_placeholders_and_has_a_flag()
    {
        GameBoot.RegisterResources();
        SettingsContent.Install();
        var codes = SettingsContent.languages;
        // The first set is the allowed superset, so all twelve codes must be shipped while further
        // languages may be added freely.
        Assert.Subset(new HashSet<string>(codes), new HashSet<string>(["EN", "FR", "ES", "DE", "PT", "IT", "RU", "PL", "TR", "JA", "KO", "ZH"]));
        Dictionary<string, string> Merged(string code)
        {
            var t = Table("I18n/" + code);
            // TryAdd keeps what is already there, so a key present in both folders takes its text
            // from I18n and the base table only fills gaps.
            foreach (var (k, v) in Table("I18nBase/" + code)) t.TryAdd(k, v);
            return t;
        }
        var en = Merged("EN");
        foreach (var code in codes)
        {
            var t = Merged(code);
            // Compared both ways: a key missing from a translation fails, and so does one that
            // English lacks.
            Assert.Equal(en.Keys.Order(), t.Keys.Order());
            foreach (var (k, v) in t)
            {
                // Only a number separator may be a space.
                Assert.False(v.Length == 0 || (v.Trim().Length == 0 && !k.StartsWith("NUMBER_", StringComparison.Ordinal)), $"{code}/{k} is empty");
                // Placeholders are compared in order of appearance, so "{0} of {1}" does not match
                // a translation that says "{1} / {0}", nor one that repeats or drops a number.
                Assert.Equal(Regex.Matches(en[k], @"\{\d\}").Select(m => m.Value), Regex.Matches(v, @"\{\d\}").Select(m => m.Value));
            }
            var flag = Resources.Load<Sprite>(I18nResourcesManager.SPRITE_FOLDER + code);
            Assert.NotNull(flag?.texture);
        }
    }

    [Fact]
    public void The_window_opens_over_the_home_menu_with_every_row_and_closes()
    {
        using var log = Log.Capture();
        var (world, kit, w) = Boot();
        try
        {
            Assert.False(w.isShown);
            kit.settingManager!.Show();
            world.Step(Dt);
            Assert.True(w.sceneObject.activeInHierarchy);
            Assert.True(w.GetComponent<Canvas>()!.sortingOrder > 0);
            Assert.Equal("SETTINGS", TitleOf(w));
            foreach (var row in new Component[] { w.bSoundEffect!, w.bSoundMusic!, w.bVibration!, w.bLang! })
                Assert.True(row.sceneObject.activeInHierarchy, row.name);
            Assert.Equal(SettingsContent.languages.Length, w.langSelectors.Count);
            Assert.NotNull(w.iLang!.sprite);
            w.bClose!.onClick.Invoke();
            Assert.False(w.isShown);
            // The log has been captured since before the start, so an error during boot fails this
            // test too.
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            world.Clear();
        }
    }

    [Fact]
    public void Choosing_french_on_the_language_page_translates_the_window_and_is_kept()
    {
        var store = new MemoryStore();
        var (world, kit, w) = Boot(store: store);
        try
        {
            kit.settingManager!.Show();
            world.Step(Dt);
            w.bLang!.onClick.Invoke();
            // The choice has to reach the open window, its other labels, the saved data and the
            // home menu behind it, all within the single step that follows.
            w.langSelectors.Single(s => s.lang == "FR").bLang!.onClick.Invoke();
            world.Step(Dt);
            Assert.Equal("RÉGLAGES", TitleOf(w));
            // Hidden elements are included, since opening the language page may have hidden the
            // rows being looked for.
            var labels = w.GetComponentsInChildren<I18nElement>(true).Select(e => e.GetComponent<Text>()!.text).ToList();
            Assert.Contains("MUSIQUE", labels);
            Assert.Contains("CONFIDENTIALITÉ", labels);
            Assert.Equal("FR", kit.dataManager!.GetLanguage());
            Assert.Equal("JOUER", MenuWidgets.LabelOf(world.FindObjectOfType<MenuHome>(true)!.bPlay!)!.text);
        }
        finally
        {
            world.Clear();
        }
        // A restart on the same store with a German device: the saved French must win over the
        // device language.
        var (again, _, w2) = Boot("de", store);
        try
        {
            w2.Show();
            again.Step(Dt);
            Assert.Equal("RÉGLAGES", TitleOf(w2));
        }
        finally
        {
            again.Clear();
        }
    }

    /// <summary>
    /// The region is ignored, so pt-BR gives the Portuguese title, and nl, which has no table,
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData("fr", "RÉGLAGES")]
    [InlineData("pt-BR", "AJUSTES")]
    [InlineData("it", "IMPOSTAZIONI")]
    [InlineData("ja", "設定")]
    [InlineData("nl", "SETTINGS")]
    public void A_first_start_follows_the_device_language(string device, string title)
    {
        var (world, kit, w) = Boot(device);
        try
        {
            kit.settingManager!.Show();
            world.Step(Dt);
            Assert.Equal(title, TitleOf(w));
        }
        finally
        {
            world.Clear();
        }
    }

    [Fact]
    public void The_switches_of_the_real_window_reach_the_sound_manager_and_the_version_taps_open_the_tester_panel()
    {
        var (world, kit, w) = Boot();
        try
        {
            kit.settingManager!.Show();
            world.Step(Dt);
            w.bSoundMusic!.isOn = false;
            // No step is run after either change, so the sound manager must already hold the new
            // value when the setter returns.
            Assert.False(kit.soundManager!.CanMusic());
            // The slider counts in tenths: 5 becomes a volume of 0.5, compared to four decimals.
            w.sSoundEffect!.value = 5f;
            Assert.Equal(0.5f, kit.soundManager.GetEffectsVolume(), 4);

            // One tap is followed by a step and a second tap, after which the panel must be open
            // with its password pop-up showing.
            w.bVersion!.onClick.Invoke();
            world.Step(Dt);
            w.bVersion.onClick.Invoke();
            Assert.True(w.debugWindow!.sceneObject.activeInHierarchy);
            Assert.True(w.debugWindow.pwdPopup!.activeSelf);
        }
        finally
        {
            world.Clear();
        }
    }
}
