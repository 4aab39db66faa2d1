using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The desktop's analytics and attribution back end: one JSON object per line, appended to a file
/// (<c>analytics.log</c> in the data folder). Each line has the time, the service, the kind of record
/// and its name, plus the record's fields. Thread-safe (the analytics service may report from a worker).
/// The file is capped like the game's log (5 MB, three old files kept). A file that cannot be written
/// is reported once; the game goes on without it.
/// </summary>
public sealed class JsonLinesEventLog : IDisposable
{
    public const string FileName = "analytics.log";

    private readonly object _gate = new();
    private readonly MemoryStream _buffer = new();
    private readonly RotatingTextFile _file;
    private bool _failed;

    public JsonLinesEventLog(string path, long maxBytes = RotatingTextFile.DefaultMaxBytes, int keptFiles = RotatingTextFile.DefaultKeptFiles)
    {
        _file = new RotatingTextFile(path, maxBytes, keptFiles);
    }

    /// <summary>The file the lines go to.</summary>
    public string path => _file.path;

    /// <summary>Appends one line. <paramref name="fields"/> values may be strings, numbers, booleans or null.</summary>
    public void Append(string service, string kind, string name, IEnumerable<KeyValuePair<string, object?>>? fields = null)
    {
        lock (_gate)
        {
            if (_failed) return;
            _buffer.SetLength(0);
            using (var json = new Utf8JsonWriter(_buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", Clock.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                json.WriteString("service", service);
                json.WriteString("kind", kind);
                json.WriteString("name", name);
                if (fields != null)
                {
                    json.WriteStartObject("fields");
                    foreach (var (key, value) in fields) WriteValue(json, key, value);
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            if (!_file.Append(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length)))
            {
                _failed = true;
                Log.Warning($"[Plinth] Cannot write the analytics log '{path}' ({_file.failure}); events are not kept from now on.");
            }
        }
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case string s: json.WriteString(key, s); break;
            case bool b: json.WriteBoolean(key, b); break;
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            case float f: json.WriteNumber(key, f); break;
            case double d: json.WriteNumber(key, d); break;
            case decimal m: json.WriteNumber(key, m); break;
            default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file.Dispose();
            _failed = true;
        }
    }
}

/// <summary>Analytics events as lines of the event log.</summary>
public sealed class JsonLinesAnalyticsService(JsonLinesEventLog log) : IAnalyticsService
{
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        log.Append("analytics", "event", name, parameters == null ? null : Fields(parameters));

    public void SetAnalyticsCollectionEnabled(bool enabled) =>
        log.Append("analytics", "collection", enabled ? "on" : "off");

    private static IEnumerable<KeyValuePair<string, object?>> Fields(IReadOnlyDictionary<string, object> p)
    {
        foreach (var (k, v) in p) yield return new KeyValuePair<string, object?>(k, v);
    }
}

/// <summary>Attribution events as lines of the event log. A desktop install comes from no link.</summary>
public sealed class JsonLinesAttributionService(JsonLinesEventLog log) : IAttributionService
{
    public void SendEvent(string name) => log.Append("attribution", "event", name);

    public void Connect(string customerUserId) =>
        log.Append("attribution", "connect", "connect", [new("customer_user_id", customerUserId)]);

    public IReadOnlyDictionary<string, string> DeferredDeeplink() => new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ad_network"] = "organic",
        ["clicked_tenjin_link"] = "false",
    };

    public void AdImpression(AdInfo info) => log.Append("attribution", "ad_impression", info.adFormat,
    [
        new("ad_unit_id", info.adUnitIdentifier),
        new("network_name", info.networkName),
        new("revenue", info.revenue),
    ]);

    public void SetOptIn(bool optIn) => log.Append("attribution", "consent", optIn ? "opt_in" : "opt_out");
}
