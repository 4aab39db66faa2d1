namespace Kestrune.Engine;

/// <summary>
/// Resources addressed by path ("Maps/Map0", "KRManager", "Sounds/Effects/Win"). Content registers a
/// builder per path (called once, on first use, the result cached) or a text asset.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<object>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a path.</summary>
    public static void Register(string path, Func<object> builder)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(builder);
        lock (Gate)
        {
            Builders[Normalize(path)] = builder;
            Cache.Remove(Normalize(path));
        }
    }

    /// <summary>Registers a text asset (a JSON file, a string table) under a path.</summary>
    public static void RegisterText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (Gate) Texts[Normalize(path)] = text ?? "";
    }

    public static bool Exists(string path)
    {
        var p = Normalize(path ?? "");
        lock (Gate) return Builders.ContainsKey(p) || Texts.ContainsKey(p);
    }

    /// <summary>The resource at a path as <typeparamref name="T"/>, or null when absent or of another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (path == null) return null;
        var p = Normalize(path);
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(string))
        {
            string? text;
            lock (Gate) Texts.TryGetValue(p, out text);
            if (text == null) return null;
            return typeof(T) == typeof(string) ? (T)(object)text : (T)(object)new TextAsset(p, text);
        }
        object? value;
        Func<object>? builder;
        lock (Gate)
        {
            if (Cache.TryGetValue(p, out value)) return value as T;
            Builders.TryGetValue(p, out builder);
        }
        if (builder == null)
        {
            string? text;
            lock (Gate) Texts.TryGetValue(p, out text);
            return text != null && typeof(T).IsAssignableFrom(typeof(TextAsset)) ? (T)(object)new TextAsset(p, text) : null;
        }
        try
        {
            value = builder();
        }
        catch (Exception e)
        {
            Log.Error($"Resource '{p}' failed to build: {e.Message}");
            return null;
        }
        lock (Gate) Cache[p] = value;
        return value as T;
    }

    /// <summary>Every resource of type <typeparamref name="T"/> directly inside a folder, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder ?? "");
        if (prefix.Length > 0) prefix += "/";
        List<string> paths;
        lock (Gate)
        {
            paths = Builders.Keys.Concat(Texts.Keys)
                .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0)
                .Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        }
        var result = new List<T>();
        foreach (var path in paths)
        {
            var r = Load<T>(path);
            if (r != null) result.Add(r);
        }
        return [.. result];
    }

    /// <summary>Forgets everything registered (tests).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Builders.Clear();
            Cache.Clear();
            Texts.Clear();
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>A text resource (JSON, a string table).</summary>
[SharedAsset]
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
    public override string ToString() => text;
}
