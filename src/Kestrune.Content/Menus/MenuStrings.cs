using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Menus;

/// <summary>
/// The menus' string tables, one per language code. A key missing from a table falls back to the
/// English one, and a key missing there shows as itself, so an untranslated text is visible as such.
/// </summary>
public static class MenuStrings
{
    public const string DEFAULT_LANGUAGE = "EN";

    /// <summary>The language codes that have a table.</summary>
    public static IEnumerable<string> languages => Settings.SettingsContent.languages;

    /// <summary>The text for <paramref name="key"/> in <paramref name="language"/> (English, then the key itself, when missing).</summary>
    public static string Get(string key, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The string tables (assets/I18n) are the source; they fall back to English, then to the key.
        return Settings.SettingsContent.Text(key, language ?? CurrentLanguage());
    }

    /// <summary>The player's chosen language if one was stored, else the device's, else English.</summary>
    public static string CurrentLanguage()
    {
        var kitData = KRManager.instance?.dataManager;
        if (kitData != null && !kitData.destroyed && kitData.HasLanguage()) return Normalize(kitData.GetLanguage());
        return Normalize(DeviceInfo.Current.languageCode);
    }

    private static string Normalize(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length < 2) return DEFAULT_LANGUAGE;
        var two = code[..2].ToUpperInvariant();
        return Settings.SettingsContent.languages.Contains(two) ? two : DEFAULT_LANGUAGE;
    }
}
