using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The string tables, one per language code, read from the text resources "I18n/XX"; a base table
/// "I18nBase/XX" fills the keys the main one lacks.
/// </summary>
public class I18nResourcesManager : BaseManager
{
    public const string FOLDER = "I18n";
    public const string BASE_FOLDER = "I18nBase";
    public const string SPRITE_FOLDER = "Sprites/I18n/";

    /// <summary>Language code to (text key to translated text), in loading order.</summary>
    public readonly Dictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    private bool _loaded;

    protected override void Awake() => EnsureLoaded();

    /// <summary>Loads the tables once (the manager may be asked before its own creation step ran).</summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load();
    }

    /// <summary>Reads every table of the resource folder again.</summary>
    public void Load()
    {
        _loaded = true;
        i18ns.Clear();
        foreach (var path in Resources.PathsIn(FOLDER))
        {
            var name = path[(FOLDER.Length + 1)..];
            var table = Parse(Resources.Load<string>(path), path);
            if (table == null) continue;
            var baseTable = Parse(Resources.Load<string>(BASE_FOLDER + "/" + name), BASE_FOLDER + "/" + name);
            if (baseTable != null)
                foreach (var (k, v) in baseTable)
                    table.TryAdd(k, v);
            i18ns[name] = table;
        }
        if (i18ns.Count == 0) Log.Error("[KRManager.i18nManager] No string table could be read from \"" + FOLDER + "/\"; texts show their keys.");
        foreach (var path in Resources.PathsIn(BASE_FOLDER))
        {
            var name = path[(BASE_FOLDER.Length + 1)..];
            if (!i18ns.ContainsKey(name) && Resources.Load<string>(FOLDER + "/" + name) == null)
                Log.Error("[KRManager.i18nManager] The base table \"" + path + "\" has no main table \"" + FOLDER + "/" + name + "\"; it is not used.");
        }
    }

    private static Dictionary<string, string>? Parse(string? json, string path)
    {
        if (json == null) return null;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string?>>(json);
            if (parsed == null)
            {
                Log.Error($"[KRManager.i18nManager] The string table '{path}' is empty (null).");
                return null;
            }
            var table = new Dictionary<string, string>(parsed.Count, StringComparer.Ordinal);
            foreach (var (k, v) in parsed)
                if (v != null) table[k] = v;
                else Log.Error($"[KRManager.i18nManager] The string table '{path}' has no text for \"{k}\".");
            return table;
        }
        catch (JsonException e)
        {
            Log.Error($"[KRManager.i18nManager] The string table '{path}' is not a JSON object of texts: {e.Message}");
            return null;
        }
    }

    /// <summary>The table of a language, or null.</summary>
    public Dictionary<string, string>? GetStrings(string lang)
    {
        EnsureLoaded();
        return lang != null && i18ns.TryGetValue(lang, out var t) ? t : null;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="lang"/>, or null. A table that exists but
    /// lacks the key logs it; a language without a table stays silent.
    /// </summary>
    public string? GetString(string key, string lang, object? debugObject = null)
    {
        var table = GetStrings(lang);
        if (table == null) return null;
        if (table.TryGetValue(key, out var text)) return text;
        if (table.Count > 0)
        {
            var stored = krManager?.dataManager?.GetLanguage() ?? lang;
            var where = debugObject is Component c ? $" (on '{c.name}')" : debugObject is SceneObject o ? $" (on '{o.name}')" : "";
            Log.Error("[KRManager.i18nManager] Couldn't find the " + stored + " translation for \"" + key + "\"" + where);
        }
        return null;
    }

    /// <summary>The flag of a language ("Sprites/I18n/" + code), or null.</summary>
    public Sprite? GetSprite(string lang) => Resources.Load<Sprite>(SPRITE_FOLDER + lang);
}
