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

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal)
    {
        ["EN"] = new(StringComparer.Ordinal)
        {
            ["PLAY"] = "PLAY",
            ["LEVEL"] = "LEVEL {0}",
            ["BOSS_LEVEL"] = "BOSS LEVEL",
            ["SKINS"] = "SKINS",
            ["DUEL"] = "DUEL",
            ["MISSIONS"] = "MISSIONS",
            ["ENTER_TANK"] = "ENTER TANK",
            ["DRIVE_TANK"] = "Drive the tank!",
            ["TUTO"] = "Steer with the stick - the cannon fires by itself!",
            ["PARTS"] = "PARTS",
            ["DOUBLE_COINS"] = "x2",
            ["LEVEL_COMPLETE"] = "LEVEL {0} COMPLETE!",
            ["NEXT"] = "NEXT",
            ["LEVEL_FAILED"] = "LEVEL {0} FAILED",
            ["TANK_DESTROYED"] = "Your tank was destroyed",
            ["RETRY"] = "RETRY",
            ["SKIP"] = "SKIP LEVEL",
            ["AD"] = "AD",
            ["SETTINGS"] = "SETTINGS",
            ["SOUND"] = "SOUND",
            ["MUSIC"] = "MUSIC",
            ["ON"] = "ON",
            ["OFF"] = "OFF",
        },
        ["FR"] = new(StringComparer.Ordinal)
        {
            ["PLAY"] = "JOUER",
            ["LEVEL"] = "NIVEAU {0}",
            ["BOSS_LEVEL"] = "NIVEAU BOSS",
            ["SKINS"] = "TENUES",
            ["DUEL"] = "DUEL",
            ["MISSIONS"] = "MISSIONS",
            ["ENTER_TANK"] = "MONTER",
            ["DRIVE_TANK"] = "Conduis le tank !",
            ["TUTO"] = "Dirige avec le stick - le canon tire tout seul !",
            ["PARTS"] = "PIÈCES",
            ["LEVEL_COMPLETE"] = "NIVEAU {0} RÉUSSI !",
            ["NEXT"] = "SUIVANT",
            ["LEVEL_FAILED"] = "NIVEAU {0} ÉCHOUÉ",
            ["TANK_DESTROYED"] = "Ton tank a été détruit",
            ["RETRY"] = "REJOUER",
            ["SKIP"] = "PASSER",
            ["AD"] = "PUB",
            ["SETTINGS"] = "RÉGLAGES",
            ["SOUND"] = "SONS",
            ["MUSIC"] = "MUSIQUE",
            ["ON"] = "OUI",
            ["OFF"] = "NON",
        },
        ["ES"] = new(StringComparer.Ordinal)
        {
            ["PLAY"] = "JUGAR",
            ["LEVEL"] = "NIVEL {0}",
            ["BOSS_LEVEL"] = "NIVEL JEFE",
            ["SKINS"] = "ASPECTOS",
            ["DUEL"] = "DUELO",
            ["MISSIONS"] = "MISIONES",
            ["ENTER_TANK"] = "SUBIR",
            ["DRIVE_TANK"] = "¡Conduce el tanque!",
            ["TUTO"] = "Dirige con el stick: ¡el cañón dispara solo!",
            ["PARTS"] = "PIEZAS",
            ["LEVEL_COMPLETE"] = "¡NIVEL {0} SUPERADO!",
            ["NEXT"] = "SIGUIENTE",
            ["LEVEL_FAILED"] = "NIVEL {0} FALLIDO",
            ["TANK_DESTROYED"] = "Tu tanque fue destruido",
            ["RETRY"] = "REINTENTAR",
            ["SKIP"] = "SALTAR",
            ["AD"] = "ANUNCIO",
            ["SETTINGS"] = "AJUSTES",
            ["SOUND"] = "SONIDO",
            ["MUSIC"] = "MÚSICA",
            ["ON"] = "SÍ",
            ["OFF"] = "NO",
        },
        ["DE"] = new(StringComparer.Ordinal)
        {
            ["PLAY"] = "SPIELEN",
            ["LEVEL"] = "LEVEL {0}",
            ["BOSS_LEVEL"] = "BOSS-LEVEL",
            ["SKINS"] = "SKINS",
            ["DUEL"] = "DUELL",
            ["MISSIONS"] = "MISSIONEN",
            ["ENTER_TANK"] = "EINSTEIGEN",
            ["DRIVE_TANK"] = "Fahr den Panzer!",
            ["TUTO"] = "Lenke mit dem Stick - die Kanone schießt von selbst!",
            ["PARTS"] = "TEILE",
            ["LEVEL_COMPLETE"] = "LEVEL {0} GESCHAFFT!",
            ["NEXT"] = "WEITER",
            ["LEVEL_FAILED"] = "LEVEL {0} VERLOREN",
            ["TANK_DESTROYED"] = "Dein Panzer wurde zerstört",
            ["RETRY"] = "NOCHMAL",
            ["SKIP"] = "ÜBERSPRINGEN",
            ["AD"] = "WERBUNG",
            ["SETTINGS"] = "EINSTELLUNGEN",
            ["SOUND"] = "TÖNE",
            ["MUSIC"] = "MUSIK",
            ["ON"] = "AN",
            ["OFF"] = "AUS",
        },
    };

    /// <summary>The language codes that have a table.</summary>
    public static IEnumerable<string> languages => Tables.Keys;

    /// <summary>The text for <paramref name="key"/> in <paramref name="language"/> (English, then the key itself, when missing).</summary>
    public static string Get(string key, string? language = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var lang = language ?? CurrentLanguage();
        if (Tables.TryGetValue(lang, out var table) && table.TryGetValue(key, out var text) && text.Length > 0) return text;
        if (Tables[DEFAULT_LANGUAGE].TryGetValue(key, out text)) return text;
        return key;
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
        return Tables.ContainsKey(two) ? two : DEFAULT_LANGUAGE;
    }
}
