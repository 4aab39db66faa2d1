using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Settings;

/// <summary>
/// The settings window and languages: the window template the kit's setting manager copies, the
/// flags and the language list.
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
}
