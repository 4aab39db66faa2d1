/*
 * Looks up the coin menu's texts in one fixed table per language code, held in memory and never
 * changed here. A lookup tries the asked language first, then English, then hands back the key
 * itself, so a missing translation shows as readable text instead of failing.
 */
namespace Kestrune.Content.Economy;

/// <summary>The coin menu's and pop-ups' texts, per language (English when a text is missing).</summary>
public static class CoinMenuStrings
{
    /// <summary>
    /// Has to stay a key of Tables: Get indexes the fallback table directly, and a missing entry
    /// would throw KeyNotFoundException.
    /// </summary>
    private const string DEFAULT_LANGUAGE = "en";

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal)
    {
        ["en"] = new(StringComparer.Ordinal)
        {
            ["Upgrade"] = "UPGRADE",
            ["Buy"] = "BUY",
            ["Coins"] = "COINS",
            ["NewPart"] = "NEW PART",
            ["FreeCoins"] = "FREE COINS",
            ["Collect"] = "COLLECT",
            ["Free"] = "FREE",
            ["MaxLevel"] = "MAX LEVEL!",
            ["WheelsHint"] = "+0.2 SPEED  +10 HP  +0.5 ATK",
            ["ArmorHint"] = "+10 HP  +0.2 SPEED  +0.5 ATK",
            ["CanonHint"] = "+0.5 ATK  +10 HP  +0.2 SPEED",
            ["Attack"] = "ATK",
            ["Health"] = "HP",
            ["Speed"] = "SPD",
        },
        ["fr"] = new(StringComparer.Ordinal)
        {
            ["Upgrade"] = "AMÉLIORER",
            ["Buy"] = "ACHETER",
            ["Coins"] = "PIÈCES",
            ["NewPart"] = "NOUVELLE PIÈCE",
            ["FreeCoins"] = "PIÈCES GRATUITES",
            ["Collect"] = "RÉCUPÉRER",
            ["Free"] = "GRATUIT",
            ["MaxLevel"] = "NIVEAU MAX !",
            ["WheelsHint"] = "+0.2 VIT  +10 PV  +0.5 ATQ",
            ["ArmorHint"] = "+10 PV  +0.2 VIT  +0.5 ATQ",
            ["CanonHint"] = "+0.5 ATQ  +10 PV  +0.2 VIT",
            ["Attack"] = "ATQ",
            ["Health"] = "PV",
            ["Speed"] = "VIT",
        },
    };

    public static IEnumerable<string> languages => Tables.Keys;

    /// <summary>The text for <paramref name="key"/> in <paramref name="language"/> (English, then the key itself, when missing).</summary>
    public static string Get(string key, string language)
    {
        // Codes and keys match by exact case, and an empty translation counts as missing. So "Buy"
        // gives "ACHETER" for "fr" and "BUY" for "de", which has no table. A null key or language
        // throws.
        if (Tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) && text.Length > 0) return text;
        return Tables[DEFAULT_LANGUAGE].TryGetValue(key, out text) ? text : key;
    }
}
