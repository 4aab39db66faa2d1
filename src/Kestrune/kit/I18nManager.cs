using System.Globalization;
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// Interface languages: the stored language, its string table, and every registered text, rewritten
/// at once when the language changes.
/// </summary>
public class I18nManager : BaseManager
{
    public const string DEFAULT_LANGUAGE = KRDataManager.DEFAULT_LANGUAGE;

    /// <summary>The tables; made as a child when the template does not set one.</summary>
    public I18nResourcesManager? i18NResourcesManager;

    /// <summary>Raised after each language change.</summary>
    public event Action? onChange;

    private readonly List<I18nElement> _elements = [];

    [ThreadStatic] private static string? _systemLanguage;

    /// <summary>The device's system language as an ISO code; tests may replace it on their thread.</summary>
    public static string systemLanguage => _systemLanguage ?? DeviceInfo.Current.languageCode;

    /// <summary>Replaces the system language on the calling thread until the handle is disposed.</summary>
    public static IDisposable UseSystemLanguage(string isoCode)
    {
        var previous = _systemLanguage;
        _systemLanguage = isoCode;
        return new RestoreLanguage(previous);
    }

    private sealed class RestoreLanguage(string? previous) : IDisposable
    {
        public void Dispose() => _systemLanguage = previous;
    }

    /// <summary>The registered texts, in registration order.</summary>
    public IReadOnlyList<I18nElement> elements => _elements;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.i18nManager = this;
        resources.EnsureLoaded();
        InitLanguage();
    }

    /// <summary>The tables (created below this manager on first use when none was set).</summary>
    public I18nResourcesManager resources
    {
        get
        {
            if (i18NResourcesManager == null || i18NResourcesManager.destroyed)
                i18NResourcesManager = GetComponentInChildren<I18nResourcesManager>(true)
                                       ?? new SceneObject("I18nResourcesManager", transform).AddComponent<I18nResourcesManager>();
            return i18NResourcesManager;
        }
    }

    /// <summary>A first start takes the device's system language; a stored choice is kept.</summary>
    public void InitLanguage()
    {
        var data = krManager?.dataManager;
        if (data != null && data.HasLanguage()) return;
        SetLanguage(SystemLanguageCode(systemLanguage));
    }

    /// <summary>Stores the language, rewrites every registered text, then raises <see cref="onChange"/>.</summary>
    public void SetLanguage(string lang)
    {
        if (string.IsNullOrWhiteSpace(lang))
        {
            Log.Error("[KRManager.i18nManager] SetLanguage needs a language code.");
            return;
        }
        var data = krManager?.dataManager;
        if (data != null) data.SetLanguage(lang);
        else _fallbackLanguage = lang;
        if (resources.GetStrings(lang) == null && _reportedMissing.Add(lang))
            Log.Error("[KRManager.i18nManager] There is no string table \"" + I18nResourcesManager.FOLDER + "/" + lang + "\" (languages: "
                      + string.Join(", ", resources.i18ns.Keys) + "); texts show their keys.");
        languageVersion++;
        // Texts destroyed before they ever woke never unregistered themselves, and hidden copies of
        // templates have not registered yet: both are settled here, so every text follows.
        _elements.RemoveAll(DestroyedElement);
        _registered.RemoveWhere(DestroyedElement);
        var world = sceneObject.world;
        if (world != null)
            foreach (var e in world.FindObjectsOfType<I18nElement>(true))
                AddElement(e);
        // A text may unregister itself while being rewritten; walk a snapshot.
        foreach (var e in _elements.ToArray())
            if (!e.destroyed) e.UpdateText();
        onChange?.Invoke();
    }

    private static readonly Predicate<I18nElement> DestroyedElement = e => e.destroyed;

    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Counts language changes, so a renderer knows when to rebuild its glyphs.</summary>
    public int languageVersion { get; private set; }

    /// <summary>
    /// Every text the current language can show: its table, and the names of all languages (the
    /// language page lists each in its own script). A renderer builds its glyphs from these.
    /// </summary>
    public IEnumerable<string> TextsInUse()
    {
        var table = resources.GetStrings(GetLanguage());
        if (table != null)
            foreach (var text in table.Values)
                yield return text;
        foreach (var code in codes)
            yield return LanguageName(code);
    }

    /// <summary>The language codes that have a table, in loading order.</summary>
    public IEnumerable<string> codes => resources.i18ns.Keys;

    /// <summary>
    /// Whether the screen can draw a character; the desktop renderer sets it from the fonts it found.
    /// A language whose own name it cannot draw is listed by its English name.
    /// </summary>
    public static Func<int, bool>? canDraw;

    /// <summary>The name to list a language by: its own ("LANGUAGE_NAME"), or in English when that cannot be drawn.</summary>
    public string LanguageName(string lang)
    {
        var table = resources.GetStrings(lang);
        if (table == null) return lang;
        var own = table.GetValueOrDefault("LANGUAGE_NAME");
        var english = table.GetValueOrDefault("LANGUAGE_NAME_EN");
        if (!string.IsNullOrEmpty(own) && Drawable(own)) return own;
        return !string.IsNullOrEmpty(english) ? english : lang;
    }

    private static bool Drawable(string text)
    {
        var check = canDraw;
        if (check == null) return true;
        foreach (var rune in text.EnumerateRunes())
            if (!check(rune.Value)) return false;
        return true;
    }

    /// <summary>
    /// The text of <paramref name="key"/> with <paramref name="values"/> in its "{0}"… slots, numbers in
    /// the language's separators. An empty key is the values alone; a key without a translation shows
    /// itself followed by its values, so a number is never lost.
    /// </summary>
    public string Format(string key, IReadOnlyList<object?>? values, object? debugObject = null)
    {
        var numbers = NumberFormat();
        if (string.IsNullOrEmpty(key)) return Untranslated("", values, numbers);
        var template = resources.GetString(key, StoredLanguage(), debugObject);
        if (string.IsNullOrEmpty(template)) return Untranslated(key, values, numbers);
        if (values == null || values.Count == 0) return template;
        var shown = new object?[values.Count];
        for (var i = 0; i < shown.Length; i++) shown[i] = Value(values[i], numbers);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, shown);
        }
        catch (FormatException)
        {
            Log.Error("[KRManager.i18nManager] The " + StoredLanguage() + " text of \"" + key + "\" has a broken value slot: " + template);
            return template;
        }
    }

    /// <summary>The key followed by its values, space-separated (how a text without a translation shows).</summary>
    public static string Untranslated(string key, IReadOnlyList<object?>? values, NumberFormatInfo? numbers)
    {
        if (values == null || values.Count == 0) return key ?? "";
        var sb = new StringBuilder(key);
        foreach (var v in values)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(Value(v, numbers ?? NumberFormatInfo.InvariantInfo));
        }
        return sb.ToString();
    }

    /// <summary>A whole number in the current language's separators ("12,500", "12.500", "12 500").</summary>
    public string FormatNumber(long value) => value.ToString("#,0", NumberFormat());

    /// <summary>A number with up to two decimals in the current language's separators.</summary>
    public string FormatNumber(double value) => value.ToString("#,0.##", NumberFormat());

    private static string Value(object? v, NumberFormatInfo numbers) => v switch
    {
        null => "",
        string s => s,
        int or long or short or byte or uint or ulong => Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString("#,0", numbers),
        float f => ((double)f).ToString("#,0.##", numbers),
        double d => d.ToString("#,0.##", numbers),
        IFormattable f => f.ToString(null, numbers),
        _ => v.ToString() ?? "",
    };

    private readonly Dictionary<string, NumberFormatInfo> _numberFormats = new(StringComparer.Ordinal);

    /// <summary>The number separators of the current language, from its table ("NUMBER_GROUP", "NUMBER_DECIMAL").</summary>
    public NumberFormatInfo NumberFormat()
    {
        var lang = GetLanguage();
        if (_numberFormats.TryGetValue(lang, out var nfi)) return nfi;
        var table = resources.GetStrings(lang);
        nfi = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        if (table != null && table.TryGetValue("NUMBER_GROUP", out var group) && group.Length > 0) nfi.NumberGroupSeparator = group;
        if (table != null && table.TryGetValue("NUMBER_DECIMAL", out var dec) && dec.Length > 0) nfi.NumberDecimalSeparator = dec;
        _numberFormats[lang] = nfi;
        return nfi;
    }

    private string? _fallbackLanguage;

    private string StoredLanguage() => krManager?.dataManager?.GetLanguage() ?? _fallbackLanguage ?? DEFAULT_LANGUAGE;

    /// <summary>The stored language when a table is loaded for it, otherwise English.</summary>
    public string GetLanguage()
    {
        var lang = StoredLanguage();
        return resources.GetStrings(lang) != null ? lang : DEFAULT_LANGUAGE;
    }

    /// <summary>The text of <paramref name="key"/> in the stored language; the key itself when missing or empty.</summary>
    public string GetString(string key, object? debugObject = null)
    {
        if (key == null) return "";
        if (key.Length == 0) return "";
        var text = resources.GetString(key, StoredLanguage(), debugObject);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    public Sprite? GetLangSprite(string lang) => resources.GetSprite(lang);

    public Sprite? GetCurrentSprite() => GetLangSprite(GetLanguage());

    public void AddElement(I18nElement i18n)
    {
        if (i18n != null && _registered.Add(i18n)) _elements.Add(i18n);
    }

    public void DelElement(I18nElement i18n)
    {
        if (i18n != null && _registered.Remove(i18n)) _elements.Remove(i18n);
    }

    // Membership without walking the list: texts bind again each time their values change.
    private readonly HashSet<I18nElement> _registered = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The kit code of a system language given as its ISO 639 code ("ca", "pt", "zh"); a language the
    /// kit does not list, and an unknown one, gives "EN".
    /// </summary>
    public static string SystemLanguageCode(string? isoCode)
    {
        if (string.IsNullOrWhiteSpace(isoCode)) return DEFAULT_LANGUAGE;
        var c = isoCode.Trim().ToLowerInvariant();
        var dash = c.IndexOfAny(['-', '_']);
        if (dash > 0) c = c[..dash];
        return c switch
        {
            "af" => "AF",
            "ar" => "AR",
            "eu" or "ca" or "es" => "ES",
            "be" or "ru" or "uk" => "RU",
            "bg" => "BG",
            "zh" => "ZH",
            "cs" => "CS",
            "da" => "DA",
            "nl" => "NL",
            "en" => "EN",
            "et" => "ET",
            "fo" => "FO",
            "fi" => "FI",
            "fr" => "FR",
            "de" => "DE",
            "el" => "EL",
            "he" or "iw" => "IW",
            "hu" => "HU",
            "is" => "IS",
            "id" or "in" => "IN",
            "it" => "IT",
            "ja" => "JA",
            "ko" => "KO",
            "lv" => "LV",
            "lt" => "LT",
            "no" or "nb" or "nn" => "NO",
            "pl" => "PL",
            "pt" => "PT",
            "ro" => "RO",
            "sh" or "sr" or "hr" or "bs" => "SH",
            "sk" => "SK",
            "sl" => "SL",
            "sv" => "SV",
            "th" => "TH",
            "tr" => "TR",
            "vi" => "VI",
            _ => DEFAULT_LANGUAGE,
        };
    }
}
