namespace Kestrune.Engine;

/// <summary>
/// The persisted key-value store: typed int, float and string values under text keys.
/// A key holds one value of one type; reading it as another type gives the default.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>The type of the value stored under a key, or null when absent.</summary>
    StoreValueKind? KindOf(string key);

    /// <summary>Writes pending changes to durable storage now.</summary>
    void Save();
}

public enum StoreValueKind
{
    Int,
    Float,
    String,
}

/// <summary>An in-memory store, for tests and as the state behind the file store.</summary>
public class MemoryStore : IKeyValueStore
{
    protected readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Raised after every change (the file store debounces writes on it).</summary>
    public event Action? Changed;

    public int saveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key ?? "")) Changed?.Invoke();
    }

    public void DeleteAll()
    {
        values.Clear();
        Changed?.Invoke();
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key ?? "", out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key ?? "", out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key ?? "", out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Changed?.Invoke();
    }

    public StoreValueKind? KindOf(string key) => values.TryGetValue(key ?? "", out var v)
        ? v switch { int => StoreValueKind.Int, float => StoreValueKind.Float, _ => StoreValueKind.String }
        : null;

    public IEnumerable<string> Keys => values.Keys;

    public virtual void Save() => saveCount++;
}
