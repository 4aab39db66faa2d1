using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// Typed access to the persisted key-value store. Every key is stored under
/// <c>_prefix + key + _version</c> ("LEVEL" is stored as "LEVEL1"). Booleans are the integers 1 and 0
/// and read as true only for 1; objects are stored as their JSON text.
/// </summary>
/// <remarks>
/// A value of the wrong type under a key (text where a number is expected) reads as the caller's
/// default and is reported once per stored name; it stays in the store until a write replaces it,
/// and that write is reported too, so nothing is dropped silently.
/// </remarks>
public static class ADataManager
{
    public static int _version = 1;
    public static string _prefix = "";

    // The engine's store is per thread like the world itself; boot code sets the file store.
    [ThreadStatic] private static IKeyValueStore? _store;
    [ThreadStatic] private static HashSet<string>? _reported;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
    };

    /// <summary>The store behind every accessor (a memory store until the boot code sets another).</summary>
    public static IKeyValueStore store
    {
        get => _store ??= new MemoryStore();
        set
        {
            _store = value ?? throw new ArgumentNullException(nameof(value));
            _reported = null;
        }
    }

    public static string GetKey(string key) => _prefix + key + _version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool HasKey(string key) => store.HasKey(GetKey(key));

    public static void DeleteKey(string key) => store.DeleteKey(GetKey(key));

    /// <summary>Clears the whole store, only when <paramref name="forceDeletion"/> is true.</summary>
    public static void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion) store.DeleteAll();
    }

    /// <summary>Asks the store to write to disk now.</summary>
    public static void ForceSave() => store.Save();

    public static int GetInt(string key, int defaultValue)
    {
        var name = GetKey(key);
        return Readable(name, StoreValueKind.Int) ? store.GetInt(name, defaultValue) : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        var name = GetKey(key);
        CheckOverwrite(name, StoreValueKind.Int);
        store.SetInt(name, value);
    }

    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static float GetFloat(string key, float defaultValue)
    {
        var name = GetKey(key);
        return Readable(name, StoreValueKind.Float) ? store.GetFloat(name, defaultValue) : defaultValue;
    }

    public static void SetFloat(string key, float value)
    {
        var name = GetKey(key);
        CheckOverwrite(name, StoreValueKind.Float);
        store.SetFloat(name, value);
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="value"/> when absent.</summary>
    public static string GetString(string key, string value)
    {
        var name = GetKey(key);
        return Readable(name, StoreValueKind.String) ? store.GetString(name, value) : value;
    }

    public static void SetString(string key, string value)
    {
        var name = GetKey(key);
        CheckOverwrite(name, StoreValueKind.String);
        store.SetString(name, value ?? "");
    }

    /// <summary>
    /// Parses the stored JSON text (or <paramref name="value"/> when the key is absent) into T. Text that
    /// does not parse is logged and the default text is used instead; if that fails too, T's default.
    /// </summary>
    public static T? GetObject<T>(string key, string value)
    {
        var name = GetKey(key);
        var hasText = Readable(name, StoreValueKind.String) && store.HasKey(name);
        if (hasText)
        {
            var text = store.GetString(name, value);
            if (TryParse<T>(text, out var parsed, out var error)) return parsed;
            Log.Error($"Stored value '{name}' is not readable as {typeof(T).Name} ({error}); using the default.");
        }
        if (TryParse<T>(value, out var fallback, out var fallbackError)) return fallback;
        Log.Error($"Default text for '{name}' is not readable as {typeof(T).Name} ({fallbackError}).");
        return default;
    }

    public static void SetObject<T>(string key, T value) => SetString(key, JsonSerializer.Serialize(value, JsonOptions));

    private static bool TryParse<T>(string text, out T? result, out string? error)
    {
        try
        {
            result = JsonSerializer.Deserialize<T>(text, JsonOptions);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            result = default;
            error = e.Message;
            return false;
        }
    }

    private static bool Readable(string name, StoreValueKind expected)
    {
        var kind = store.KindOf(name);
        if (kind == null || kind == expected) return true;
        if ((_reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
            Log.Warning($"Stored value '{name}' is {Describe(kind.Value)}, not {Describe(expected)}; reading it as absent (the stored value is kept).");
        return false;
    }

    private static void CheckOverwrite(string name, StoreValueKind writing)
    {
        var kind = store.KindOf(name);
        if (kind == null || kind == writing) return;
        Log.Warning($"Stored value '{name}' was {Describe(kind.Value)} ({Peek(name, kind.Value)}); replaced by {Describe(writing)}.");
        _reported?.Remove(name);
    }

    private static string Peek(string name, StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => store.GetInt(name).ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoreValueKind.Float => store.GetFloat(name).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => LogText.Outside(JsonSerializer.Serialize(store.GetString(name)), 80),
    };

    private static string Describe(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "a whole number",
        StoreValueKind.Float => "a decimal number",
        _ => "text",
    };
}
