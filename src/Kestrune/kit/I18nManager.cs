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
        // A text may unregister itself while being rewritten; walk a snapshot.
        foreach (var e in _elements.ToArray())
            if (!e.destroyed) e.UpdateText();
        onChange?.Invoke();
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
        var text = resources.GetString(key, StoredLanguage(), debugObject);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    public Sprite? GetLangSprite(string lang) => resources.GetSprite(lang);

    public Sprite? GetCurrentSprite() => GetLangSprite(GetLanguage());

    public void AddElement(I18nElement i18n)
    {
        if (i18n != null && !_elements.Contains(i18n)) _elements.Add(i18n);
    }

    public void DelElement(I18nElement i18n) => _elements.Remove(i18n);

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
