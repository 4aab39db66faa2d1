using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Settings;

/// <summary>
/// The settings window and languages: the window template the kit's setting manager copies, the
/// flags, and the string lookup the menus read.
/// </summary>
public static class SettingsContent
{
    /// <summary>The language codes shipped in "I18n/".</summary>
    public static string[] languages
    {
        get
        {
            var paths = Resources.PathsIn(I18nResourcesManager.FOLDER);
            var codes = new string[paths.Length];
            for (var i = 0; i < paths.Length; i++) codes[i] = paths[i][(I18nResourcesManager.FOLDER.Length + 1)..];
            return codes;
        }
    }

    /// <summary>
    /// Registers the settings window template and the language flags. Runs before the kit root is
    /// created (the setting manager copies the window when it wakes).
    /// </summary>
    public static void Install()
    {
        Resources.Register(SettingManager.DEFAULT_TEMPLATE_NAME, SettingsWindowTemplate.Build);
        FlagSprites.Register();
    }

    /// <summary>
    /// A menu text: <paramref name="key"/> in <paramref name="language"/> (default: the kit's current
    /// language), then in English, then the key itself. Works before the kit root exists too.
    /// </summary>
    public static string Text(string key, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i18n = KRManager.instance?.i18nManager;
        var lang = language ?? i18n?.GetLanguage() ?? I18nManager.SystemLanguageCode(I18nManager.systemLanguage);
        var found = Find(i18n, key, lang) ?? Find(i18n, key, I18nManager.DEFAULT_LANGUAGE);
        return string.IsNullOrEmpty(found) ? key : found;
    }

    private static string? Find(I18nManager? i18n, string key, string lang)
    {
        if (i18n != null) return i18n.resources.GetStrings(lang) is { } t && t.TryGetValue(key, out var s) ? s : null;
        var table = Resources.Load<string>(I18nResourcesManager.FOLDER + "/" + lang);
        var baseTable = Resources.Load<string>(I18nResourcesManager.BASE_FOLDER + "/" + lang);
        return Lookup(table, key) ?? Lookup(baseTable, key);
    }

    private static string? Lookup(string? json, string key)
    {
        if (json == null) return null;
        try
        {
            var t = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(json);
            return t != null && t.TryGetValue(key, out var s) ? s : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
