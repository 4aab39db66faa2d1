using System.Globalization;
using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The kit's access layer for resources addressed by path: single loads, numbered series, whole
/// folders and JSON records.
/// </summary>
public static class AResourcesManager
{
    private const string LOG_PREFIX = "[Plinth - Ressource Loader] ";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The resource of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public static T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>
    /// Loads <paramref name="path"/> + <paramref name="startIndex"/>, + (startIndex + 1), … and stops at
    /// the first index with nothing there.
    /// </summary>
    public static T[] LoadIterator<T>(string path, int startIndex) where T : class
    {
        var result = new List<T>();
        for (var i = startIndex; ; i++)
        {
            var r = Resources.Load<T>(path + i.ToString(CultureInfo.InvariantCulture));
            if (r == null) break;
            result.Add(r);
        }
        DebugLog(LoadedLine(path, result.Count, typeof(T)));
        return [.. result];
    }

    /// <summary>Every resource of type <typeparamref name="T"/> in the folder, by name; a later duplicate name wins.</summary>
    public static Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var p in Resources.PathsIn(path))
        {
            var r = Resources.Load<T>(p);
            if (r == null) continue;
            var slash = p.LastIndexOf('/');
            result[slash >= 0 ? p[(slash + 1)..] : p] = r;
        }
        DebugLog(LoadedLine(path, result.Count, typeof(T)));
        return result;
    }

    /// <summary>
    /// The text resource <paramref name="file"/> read as JSON. Missing or unreadable text is logged and
    /// gives a fresh, empty <typeparamref name="T"/>.
    /// </summary>
    public static T LoadJson<T>(string file) where T : new()
    {
        var text = Resources.Load<string>(file);
        if (text == null)
        {
            Log.Warning("[JSON]: " + file + " not found !");
            return new T();
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Error("[JSON]: " + file + " is not valid JSON (line " + ((e.LineNumber ?? -1) + 1).ToString(CultureInfo.InvariantCulture) + "): " + e.Message);
            return new T();
        }
    }

    /// <summary>Asks the runtime to release what nothing references any more.</summary>
    /// <remarks>Built resources stay cached by path (they are shared templates), so only garbage goes.</remarks>
    public static void UnloadUnusedAssets() => GC.Collect();

    /// <summary>Kept for callers that check a folder's size while authoring; does nothing when the game runs.</summary>
    public static void DebugCheckNbResources<T>(string path, int nb)
    {
    }

    /// <summary>Writes a line under the resource-loading log category, when the configuration enables it.</summary>
    public static void DebugLog(object message)
    {
        var config = KRManager.instance?.krConfig;
        if (config == null || !config.IsLogActive(KRConfig.KRLogCategories.KitResourceLoad)) return;
        Log.Info(LOG_PREFIX + message);
    }

    private static string LoadedLine(string path, int count, Type type) =>
        "[" + path + "] : " + count.ToString(CultureInfo.InvariantCulture) + " " + type.Name + " load !";
}
