/*
 * Tests how the kit picks, stores and applies a UI language, from the device's ISO code to the
 * text on screen. Each test that needs a running kit builds a SettingsKit with small JSON tables,
 * starts it, and then reads the language from two places: the data manager, which holds the stored
 * choice, and I18nManager, which reports the language in use. Translated supplies live texts to
 * check. Tables must be registered before Start, and a kit must be disposed before the next one
 * starts on the same store.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Settings;

[Collection(SettingsCollection.Name)]
public class LanguageTests
{
    private const string En = """{"SETTINGS":"SETTINGS","PLAY":"PLAY"}""";
    private const string Es = """{"SETTINGS":"AJUSTES","PLAY":"JUGAR"}""";
    /// <summary>
    /// SETTINGS is left out so that it can only come from the base table, while PLAY is in both
    /// tables with different values, which shows that the main table is asked first.
    /// </summary>
    private const string Fr = """{"PLAY":"JOUER"}""";
    private const string FrBase = """{"SETTINGS":"RÉGLAGES","PLAY":"not used: the main table has it"}""";

    /// <summary>
    /// Makes a text whose initial content is the key and hands it back after translation. A kit
    /// must already be running, because the new element registers with its I18nManager.
    /// </summary>
    private static StyledText Translated(string key)
    {
        var o = RectTransform.Create("t" + key).sceneObject;
        var text = o.AddComponent<StyledText>();
        // The key has to be in place before I18nElement is added: the element translates as it is
        // added, and callers read the result without stepping a frame.
        text.text = key;
        o.AddComponent<I18nElement>();
        return text;
    }

    /// <summary>
    /// The rows cover regional languages that fall back to a larger one (ca to ES), codes that
    /// differ from the ISO one (he to IW), region or script suffixes (pt-BR to PT), and unknown,
    /// empty or null input, which gives EN.
    /// </summary>
    [Theory]
    [InlineData("ca", "ES")]
    [InlineData("eu", "ES")]
    [InlineData("pt-BR", "PT")]
    [InlineData("uk", "RU")]
    [InlineData("he", "IW")]
    [InlineData("id", "IN")]
    [InlineData("nb", "NO")]
    [InlineData("hr", "SH")]
    [InlineData("zh-Hant", "ZH")]
    [InlineData("sw", "EN")]
    [InlineData("", "EN")]
    [InlineData(null, "EN")]
    public void System_languages_map_to_kit_codes(string? iso, string code) =>
        Assert.Equal(code, I18nManager.SystemLanguageCode(iso));

    [Fact]
    public void A_first_start_on_a_catalan_device_stores_spanish_and_shows_spanish_texts()
    {
        using var kit = new SettingsKit("ca").Table("I18n/EN", En).Table("I18n/ES", Es).Start();
        Assert.Equal("ES", kit.root.dataManager!.GetLanguage());
        Assert.Equal("ES", kit.i18n.GetLanguage());
        Assert.Equal("JUGAR", Translated("PLAY").text);
    }

    /// <summary>
    /// Stored and reported language may differ. The device's ca is stored as ES even though no ES
    /// table exists, and the manager then reports EN. The text shows its key and not the English
    /// entry, which can't be told apart here because both read PLAY.
    /// </summary>
    [Fact]
    public void Without_a_table_for_the_stored_language_english_is_reported_and_texts_show_their_keys()
    {
        using var kit = new SettingsKit("ca").Table("I18n/EN", En).Start();
        Assert.Equal("ES", kit.root.dataManager!.GetLanguage());
        Assert.Equal("EN", kit.i18n.GetLanguage());
        Assert.Equal("PLAY", Translated("PLAY").text);
        // One error names the missing table; the texts themselves stay quiet.
        var error = Assert.Single(kit.log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("\"I18n/ES\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_choice_wins_over_the_device_language()
    {
        var store = new MemoryStore();
        // The first kit is disposed at the end of this statement, before the second starts, so
        // only the shared store carries ES over. The second device is French and has no FR table,
        // so ES can't have come from the device.
        using (var first = new SettingsKit("de", store: store).Table("I18n/EN", En).Table("I18n/ES", Es).Start())
            first.i18n.SetLanguage("ES");
        using var kit = new SettingsKit("fr", store: store).Table("I18n/EN", En).Table("I18n/ES", Es).Start();
        Assert.Equal("ES", kit.i18n.GetLanguage());
    }

    [Fact]
    public void Choosing_a_language_rewrites_every_registered_text_persists_and_raises_the_change_once()
    {
        using var kit = new SettingsKit("en").Table("I18n/EN", En).Table("I18n/ES", Es).Start();
        var play = Translated("PLAY");
        var settings = Translated("SETTINGS");
        var changes = 0;
        // Subscribed after Start, so the count covers only the explicit switch and not the startup
        // language.
        kit.i18n.onChange += () => changes++;

        kit.i18n.SetLanguage("ES");

        Assert.Equal(("JUGAR", "AJUSTES"), (play.text, settings.text));
        Assert.Equal(1, changes);
        Assert.Equal("ES", ADataManager.GetString(KRDataManager.LANGUAGE, ""));

        // A destroyed text leaves the list and is not touched again.
        SceneObject.DestroyImmediate(play.sceneObject);
        kit.i18n.SetLanguage("EN");
        // The text read AJUSTES a moment ago. Getting back to SETTINGS shows that the element
        // remembers its key and doesn't look up the text it currently displays.
        Assert.Equal("SETTINGS", settings.text);
        Assert.DoesNotContain(kit.i18n.elements, e => e.destroyed);
        Assert.Contains(kit.i18n.elements, e => ReferenceEquals(e.GetComponent<Text>(), settings));
    }

    [Fact]
    public void A_plain_coin_balance_is_regrouped_on_a_language_switch_without_a_balance_change()
    {
        // The Spanish table holds nothing but the group separator, so the only visible effect of
        // the switch is 1,234,567 becoming 1.234.567.
        using var kit = new SettingsKit("en").Table("I18n/EN", En).Table("I18n/ES", """{"NUMBER_GROUP":"."}""").Start();
        var store = Economy.EconomyFixture.Store("CurrencyManager");
        var o = new SceneObject("Coins");
        // Kept inactive while the currency type and the text are assigned, so the display first
        // becomes active with both in place.
        o.SetActive(false);
        var display = o.AddComponent<CurrencyDisplay>();
        display.currencyType = CurrencyManager.CurrencyType.Wood;
        var plain = display.textDisplay = new SceneObject("Plain", o.transform).AddComponent<Text>();
        o.SetActive(true);
        kit.Step();
        store.SetCurrency(CurrencyManager.CurrencyType.Wood, 1234567);
        // Adding zero keeps the amount at 1234567 while still going through the store's add path
        // before the display is read.
        store.AddCurrency(CurrencyManager.CurrencyType.Wood, 0);
        Assert.Equal("1,234,567", plain.text);

        // No currency call is made between the two balance checks, so the regrouping has to come
        // from the language change itself.
        kit.i18n.SetLanguage("ES");
        Assert.Equal("1.234.567", plain.text);

        // A removed display no longer listens.
        SceneObject.DestroyImmediate(o);
        // There is nothing left to assert on: the switch passes if it doesn't throw with the
        // display gone.
        kit.i18n.SetLanguage("EN");
    }

    [Fact]
    public void The_base_table_fills_gaps_and_a_key_missing_from_both_shows_itself_with_one_error_per_translation()
    {
        using var kit = new SettingsKit("fr").Table("I18n/EN", En).Table("I18n/FR", Fr).Table("I18nBase/FR", FrBase).Start();
        Assert.Equal("RÉGLAGES", Translated("SETTINGS").text);
        Assert.Equal("JOUER", Translated("PLAY").text);

        var missing = Translated("QUIT");
        // FR is already the language, but setting it again translates the registered texts once
        // more. QUIT therefore fails twice, once when its element was added and once here, which
        // gives the two errors counted below.
        kit.i18n.SetLanguage("FR");
        Assert.Equal("QUIT", missing.text);
        const string error = "[KRManager.i18nManager] Couldn't find the FR translation for \"QUIT\"";
        Assert.Equal(2, kit.log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith(error, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_translatable_element_without_a_text_logs_and_still_registers()
    {
        using var kit = new SettingsKit("en").Table("I18n/EN", En).Start();
        var o = new SceneObject("Empty");
        var e = o.AddComponent<I18nElement>();
        Assert.True(kit.log.Contains("Text component not found for translation"));
        Assert.Contains(e, kit.i18n.elements);
        // Runs a full rewrite with the textless element in the list; the test fails if that
        // throws.
        kit.i18n.SetLanguage("EN");
    }

    [Fact]
    public void The_language_page_lists_every_table_with_english_on_the_template_and_choosing_one_returns_to_the_main_page()
    {
        using var kit = new SettingsKit("en").Table("I18n/EN", En).Table("I18n/ES", Es).Table("I18n/FR", Fr).Start();
        var w = kit.window;
        w.Show();
        var title = w.transform.Find("tTitle")!.sceneObject.GetComponent<StyledText>()!;
        Assert.Equal("SETTINGS", title.text);
        Assert.True(w.bLang!.sceneObject.activeSelf);
        // The template's own selector takes EN at index 0 and the further languages follow, so
        // index 1 used below is ES.
        Assert.Equal(["EN", "ES", "FR"], w.langSelectors.Select(s => s.lang));
        Assert.Same(w.langsContent, w.langSelectors[1].transform.parent);

        w.bLang.onClick.Invoke();
        Assert.False(w.buttonsParent!.activeSelf);
        Assert.True(w.langsContent!.sceneObject.activeSelf);

        // One click has to do three things: retranslate the open window's title, store the
        // language and swap the pages back.
        w.langSelectors[1].bLang!.onClick.Invoke();
        Assert.Equal("AJUSTES", title.text);
        Assert.Equal("ES", kit.root.dataManager!.GetLanguage());
        Assert.True(w.buttonsParent.activeSelf);
        Assert.False(w.langsContent.sceneObject.activeSelf);
    }

    [Fact]
    public void With_only_the_english_table_the_language_button_is_hidden()
    {
        using var kit = new SettingsKit("en").Table("I18n/EN", En).Start();
        Assert.False(kit.window.bLang!.sceneObject.activeSelf);
    }
}
