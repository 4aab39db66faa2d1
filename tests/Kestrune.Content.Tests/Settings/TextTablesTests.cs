/*
 * Guards the rule above from several sides. Faults scans a running world for texts that are not
 * tied to a table key, a source scan looks for literals assigned to text widgets, and the other
 * tests switch languages, format numbers, feed in missing or broken tables and limit the drawable
 * glyphs. Boot gives each world test its own game and manager, and the tests clear that world when
 * done. Resource registrations and the glyph check are static, so the tests that change them must
 * also put them back.
 */
using System.Text.RegularExpressions;
using Kestrune.Content.Menus;
using Kestrune.Content.Settings;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Settings;

/// <summary>Every text the player reads comes from the string tables and follows a language change.</summary>
public partial class TextTablesTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The language override ends when this method returns; later changes of language go through
    /// the manager. Two steps are run so that callers meet a started game.
    /// </summary>
    private static (World world, Game game, KRManager kit) Boot(string systemLanguage = "en", MemoryStore? store = null)
    {
        using var _ = I18nManager.UseSystemLanguage(systemLanguage);
        var world = new World { screenWidth = 450, screenHeight = 975 };
        var game = GameBoot.Start(world, store ?? new MemoryStore());
        world.Step(Dt);
        world.Step(Dt);
        return (world, game, KRManager.instance!);
    }

    /// <summary>
    /// Builds the object's place in the scene from the root down, such as "Canvas/Panel/tTitle",
    /// for the fault messages. Its name hides System.IO.Path in this class, which is why the file
    /// code below spells that one out.
    /// </summary>
    private static string Path(SceneObject o) => o.transform.parent == null ? o.name : Path(o.transform.parent.sceneObject) + "/" + o.name;

    /// <summary>The faults of every text in the world: a worded text that is no table key, or a key some table lacks.</summary>
    private static List<string> Faults(World world, I18nManager i18n)
    {
        var faults = new List<string>();
        // What a player typed or picked is theirs, not a text of the game.
        var entered = new HashSet<Text>(ReferenceEqualityComparer.Instance);
        foreach (var d in world.FindObjectsOfType<Dropdown>(true))
            if (d.captionText != null) entered.Add(d.captionText);
        foreach (var f in world.FindObjectsOfType<InputField>(true))
            if (f.textComponent != null) entered.Add(f.textComponent);
        // Hidden objects are scanned too, so menus that are not on screen are covered.
        foreach (var t in world.FindObjectsOfType<Text>(true))
        {
            if (entered.Contains(t)) continue;
            var element = t.sceneObject.GetComponent<I18nElement>();
            if (element == null)
            {
                // Without an element nothing would retranslate this text, so it is a fault when it
                // reads like a key. Texts that IsKey rejects are let through.
                if (MenuWidgets.IsKey(t.text)) faults.Add($"{Path(t.sceneObject)} shows the literal \"{t.text}\"");
                continue;
            }
            // An empty key marks a text with no wording to look up, such as a bare number.
            if (element.key.Length == 0) continue;
            // One fault per table that lacks the key, so a key missing from two languages gives
            // two lines.
            foreach (var code in i18n.codes)
                if (!i18n.resources.GetStrings(code)!.ContainsKey(element.key))
                    faults.Add($"{Path(t.sceneObject)}: the {code} table has no \"{element.key}\"");
        }
        return faults;
    }

    [Fact]
    public void Every_worded_text_on_every_screen_is_a_key_every_table_has()
    {
        using var log = Log.Capture();
        var (world, game, kit) = Boot();
        try
        {
            var i18n = kit.i18nManager!;
            var faults = Faults(world, i18n);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            // Texts written while screens show: every panel and pop-up, the in-game, win and lose menus.
            var panels = new List<SceneObject>();
            // The panels are found by the exact name of their runtime type, and one scene object
            // is listed only once even if several behaviours match.
            foreach (var name in new[] { "LuckySpin", "MenuMission", "RunesShop", "GiftPopUp", "PopUpBuy", "PopUpAddCoins", "PopUpUpgrade", "SkinsMenu", "DuelMenu" })
                foreach (var b in world.FindObjectsOfType<Behaviour>(true))
                    if (b.GetType().Name == name && !panels.Contains(b.sceneObject)) panels.Add(b.sceneObject);
            // A renamed class would simply not be found, so this floor stops the test from passing
            // on an almost empty list.
            Assert.True(panels.Count >= 6, string.Join(", ", panels.Select(p => p.name)));
            foreach (var p in panels)
            {
                // Showing a panel for one step lets it write its texts. They can still be read
                // once it is hidden again, because the second scan includes hidden objects.
                p.SetActive(true);
                world.Step(Dt);
                p.SetActive(false);
            }
            game.menuGame!.Display();
            world.Step(Dt);
            game.menuWin!.Display();
            world.Step(Dt);
            game.menuLose!.Display();
            world.Step(Dt);
            kit.settingManager!.Show();
            world.Step(Dt);
            faults = Faults(world, i18n);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            // Catches lookups that failed while the screens were being shown, which the scan of
            // the final texts could miss.
            Assert.DoesNotContain(log.Lines, l => l.Contains("translation for", StringComparison.Ordinal));
        }
        finally
        {
            world.Clear();
        }
    }

    /// <summary>
    /// Matches an assignment to .text of a quoted or interpolated string with at least one letter,
    /// all on one line. For example .text = "Play" matches, while .text = "12" and the comparison
    /// .text == "Play" do not. Group 1 is the literal with its quotes.
    /// </summary>
    [GeneratedRegex("""\.text\s*=\s*(\$?"[^"\n]*\p{L}[^"\n]*")""")]
    private static partial Regex TextLiteral();

    [Fact]
    public void No_game_code_writes_a_worded_literal_into_a_text_widget()
    {
        // Climbs from the test's output folder to the one holding the solution file, which is
        // where the source paths below start. If no parent has it, dir ends as null and the next
        // assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Kestrune.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var faults = new List<string>();
        foreach (var project in new[] { "src/Kestrune", "src/Kestrune.Content" })
            foreach (var file in Directory.EnumerateFiles(System.IO.Path.Combine(dir.FullName, project), "*.cs", SearchOption.AllDirectories))
            {
                // Build output can hold generated C# that nobody edits by hand.
                if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal)) continue;
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                    if (!lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal) && TextLiteral().Match(lines[i]) is { Success: true } m)
                        faults.Add($"{System.IO.Path.GetFileName(file)}:{i + 1} {m.Groups[1].Value}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Choosing_russian_on_the_settings_page_rewrites_home_in_game_pop_ups_and_panels_at_once()
    {
        var store = new MemoryStore();
        // Five digits, so that a thousands separator slipping into the balance after the language
        // change would show.
        store.SetInt("PLAYERCOINS1", 12345);
        var (world, game, kit) = Boot(store: store);
        try
        {
            var i18n = kit.i18nManager!;
            var balance = game.player!.coinManager!.tCoins!;
            Assert.Equal("12345", balance.text);
            var en = i18n.resources.GetStrings("EN")!;
            var ru = i18n.resources.GetStrings("RU")!;
            var w = kit.settingManager!.settingsWindow!;
            kit.settingManager.Show();
            world.Step(Dt);
            w.bLang!.onClick.Invoke();
            w.langSelectors.Single(s => s.lang == "RU").bLang!.onClick.Invoke();
            world.Step(Dt);

            var home = (MenuHome)game.menuHome!;
            Assert.Equal("ИГРАТЬ", MenuWidgets.LabelOf(home.bPlay!)!.text);
            Assert.Equal("УРОВЕНЬ 1", home.tLevel!.text);
            // The top-bar balance is a plain number in every language.
            Assert.Equal("12345", balance.text);
            var buy = world.FindObjectOfType<PopUpBuy>(true)!;
            Assert.Contains("НОВАЯ ДЕТАЛЬ", buy.GetComponentsInChildren<Text>(true).Select(t => t.text));
            var missions = world.FindObjectOfType<MenuMission>(true)!;
            Assert.Contains("ЗАДАНИЯ", missions.GetComponentsInChildren<Text>(true).Select(t => t.text));
            // Nothing anywhere (hidden menus, pop-ups, panels, the ad overlay) is left in English.
            var stale = new List<string>();
            foreach (var e in world.FindObjectsOfType<I18nElement>(true))
            {
                // Texts that are the same in both languages cannot reveal a missed update, so only
                // keys whose wording differs are compared.
                if (e.key.Length == 0 || en[e.key] == ru[e.key]) continue;
                var text = e.GetComponent<Text>()!.text;
                // The expected text is formatted afresh in the current language from the element's
                // own key and arguments, so a stale word and a stale number are both caught.
                if (text != i18n.Format(e.key, e.args)) stale.Add($"{Path(e.sceneObject)} \"{text}\"");
            }
            Assert.True(stale.Count == 0, string.Join("\n", stale));
            // Proves the loop above had plenty to look at and did not pass on a nearly empty
            // world.
            Assert.True(world.FindObjectsOfType<I18nElement>(true).Length > 100);
        }
        finally
        {
            world.Clear();
        }
    }

    /// <summary>
    /// Besides the separators, the wording around the number changes: Turkish puts the percent sign
    /// before it, and French and Russian group thousands with a no-break space, written as an
    /// escape here because it looks like a plain one.
    /// </summary>
    [Theory]
    [InlineData("EN", "1,500", "LEVEL 12", "+2.5%")]
    [InlineData("DE", "1.500", "LEVEL 12", "+2,5 %")]
    [InlineData("FR", "1\u00a0500", "NIVEAU 12", "+2,5 %")]
    [InlineData("RU", "1\u00a0500", "УРОВЕНЬ 12", "+2,5%")]
    [InlineData("TR", "1.500", "SEVİYE 12", "+%2,5")]
    [InlineData("JA", "1,500", "レベル 12", "+2.5%")]
    public void Numbers_in_texts_follow_the_language(string lang, string price, string level, string percent)
    {
        var (world, _, kit) = Boot();
        try
        {
            var i18n = kit.i18nManager!;
            i18n.SetLanguage(lang);
            // With an empty key the number is formatted alone, by the rules of the language just
            // set.
            Assert.Equal(price, i18n.Format("", [1500]));
            Assert.Equal(level, i18n.Format("LEVEL", [12]));
            Assert.Equal(percent, i18n.Format("RUNE_PERCENT", [2.5f]));
        }
        finally
        {
            world.Clear();
        }
    }

    [Fact]
    public void A_language_without_a_table_and_an_unknown_lang_option_are_reported()
    {
        using var log = Log.Capture();
        var (world, game, kit) = Boot();
        try
        {
            // An unknown option changes nothing: the result is null, one warning lists the codes
            // that exist, and the language stays English.
            Assert.Null(GameBoot.ChooseLanguage("xx"));
            var warning = Assert.Single(log.Lines, l => l.StartsWith("--lang xx", StringComparison.Ordinal));
            Assert.Contains("EN, ", warning, StringComparison.Ordinal);
            Assert.Contains("ZH", warning, StringComparison.Ordinal);
            Assert.Equal("EN", kit.i18nManager!.GetLanguage());
            // The region is dropped, so ru-RU selects RU, and the choice is also saved.
            Assert.Equal("RU", GameBoot.ChooseLanguage("ru-RU"));
            Assert.Equal("RU", kit.dataManager!.GetLanguage());

            // A stored language with no table: one error naming it; the level keeps its number.
            kit.i18nManager.SetLanguage("NL");
            // Set twice on purpose: the missing table must be reported once, not at each change.
            kit.i18nManager.SetLanguage("NL");
            Assert.Single(log.Lines, l => l.Contains("\"I18n/NL\"", StringComparison.Ordinal));
            game.menuHome!.Display();
            Assert.Equal("LEVEL 1", ((MenuHome)game.menuHome).tLevel!.text);
        }
        finally
        {
            world.Clear();
        }
    }

    [Fact]
    public void A_malformed_table_is_reported_by_name_and_the_others_load()
    {
        using var log = Log.Capture();
        var (world, _, kit) = Boot();
        try
        {
            // The JSON stops before the value, so parsing it must fail. Load is then called again
            // because the tables were already read at the start.
            Resources.RegisterText("I18n/XX", "{ \"PLAY\": ");
            var resources = kit.i18nManager!.resources;
            resources.Load();
            Assert.Single(log.Lines, l => l.Contains("'I18n/XX'", StringComparison.Ordinal));
            Assert.Null(resources.GetStrings("XX"));
            Assert.Equal(SettingsContent.languages.Length - 1, resources.i18ns.Count);
        }
        finally
        {
            // The broken entry has to go before the reload, otherwise Load would meet it again and
            // later tests would inherit it.
            Resources.Unregister("I18n/XX");
            kit.i18nManager?.resources.Load();
            world.Clear();
        }
    }

    [Fact]
    public void The_glyphs_cover_the_current_language_and_every_language_name_or_the_english_name_stands_in()
    {
        var (world, _, kit) = Boot();
        // The glyph check is static, so the old one is kept here and restored in the finally
        // block.
        var previous = I18nManager.canDraw;
        try
        {
            var i18n = kit.i18nManager!;
            i18n.SetLanguage("JA");
            // The list holds the words of the current language and also each language's name in
            // its own script, since the language page shows them all.
            var texts = i18n.TextsInUse().ToList();
            Assert.Contains("プレイ", texts);
            Assert.Contains("Русский", texts);
            Assert.Contains("한국어", texts);

            // No CJK font on this machine: those languages are listed in English, the others as before.
            I18nManager.canDraw = cp => cp < 0x1100;
            Assert.Equal(("Japanese", "Korean", "Русский", "Türkçe"), (i18n.LanguageName("JA"), i18n.LanguageName("KO"), i18n.LanguageName("RU"), i18n.LanguageName("TR")));
            Assert.Equal("Chinese (simplified)", i18n.LanguageName("ZH"));
        }
        finally
        {
            I18nManager.canDraw = previous;
            world.Clear();
        }
    }
}
