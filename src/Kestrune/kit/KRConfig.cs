using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The kit's configuration record, loaded from the JSON resource "KRConfigData". Field names in the
/// file are the member names below, exactly. A field that is absent or of the wrong type keeps the
/// initial value written here, and the load reports every such field in one log line.
/// </summary>
[SharedAsset]
public sealed class KRConfig
{
    public const string RESOURCE_NAME = "KRConfigData";

    public static string VERSION = "2.10.1";

    /// <summary>Verbose log categories.</summary>
    [Flags]
    public enum KRLogCategories
    {
        None = 0,
        KitResourceLoad = 1,
        KitRequests = 2,
        ApplovinMax = 4,
    }

    /// <summary>An automatic notification (kept in the configuration; none is scheduled on the desktop).</summary>
    public sealed class Notification
    {
        public string key = "";
        public string title = "";
        public string message = "";
        public int minutes;
        public bool repeats;
        public bool optionAlert = true;
        public bool optionSound = true;
        public bool optionBadge = true;
        public int numberBadge;
    }

    public string? gameKrId;
    public bool Vibration;
    public bool SoundEffect;
    public bool SoundMusic;
    public uint ABVersion = 1;
    public string ABForcedSample = "";
    public string[] ABSamples = [];
    public bool ABDebugLog = true;
    public bool UseBanners = true;
    public bool TransparentBannerBackground { get; set; }
    public float InterstitialInterval = 20f;
    public bool rewardedResetDelay;
    public bool useCustomFirstInterDelay;
    public float firstInterstitialDelay = 300f;
    public bool PauseGameDuringAd { get; set; } = true;
    public KRLogCategories activeLogs;
    public bool overrideSettingsWindow;

    /// <summary>Resource path of the replacement settings window template, or null.</summary>
    public string? newSettingsWindowTemplate;

    public string? FbAppId;

    /// <summary>Base address of the games service (ends in "/v"); empty sends nothing. Never logged.</summary>
    public string gamesServiceAddress = "";

    /// <summary>The attribution application key, a setting of the build. Never logged.</summary>
    public string TenjinApiKey = "";
    public bool MmpTenjin = true;
    public string? AndroidInterstitial;
    public string? AndroidRewarded;
    public string? AndroidBanner;
    public List<Notification> notifications = [];

    /// <summary>The device's unique identifier as the platform reports it.</summary>
    [JsonIgnore]
    public string deviceKey => DeviceInfo.Current.deviceId;

    public bool IsLogActive(KRLogCategories category) => (activeLogs & category) != 0;

    /// <summary>Reports a configured value that is missing.</summary>
    public static void LogWarning(string msg) => Log.Warning("[Plinth][CONFIG]" + msg);

    /// <summary>Loads the record from the resource "KRConfigData" (initial values when it is missing or unreadable).</summary>
    public static KRConfig Create() => Parse(Resources.Load<string>(RESOURCE_NAME), RESOURCE_NAME);

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Reads a record from JSON text. Never throws: missing text, text that is not a JSON object,
    /// absent fields and fields of the wrong type are named in one log line each load.
    /// </summary>
    public static KRConfig Parse(string? json, string source = RESOURCE_NAME)
    {
        var config = new KRConfig();
        if (json == null)
        {
            LogWarning($" resource '{source}' not found; using the initial configuration values.");
            return config;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            LogWarning($" '{source}' is not valid JSON ({e.Message}); using the initial configuration values.");
            return config;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                LogWarning($" '{source}' holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object; using the initial configuration values.");
                return config;
            }
            var missing = new List<string>();
            var wrong = new List<string>();
            foreach (var member in Members)
            {
                if (!doc.RootElement.TryGetProperty(member.Name, out var element))
                {
                    missing.Add(member.Name);
                    continue;
                }
                try
                {
                    var value = element.Deserialize(KRConfigJson.Default.GetTypeInfo(member.Type)!);
                    // null only where the record itself starts empty (an unset id), never for lists or switches.
                    if (value == null && member.Get(Initial) != null)
                        throw new JsonException("null");
                    member.Set(config, value);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
                {
                    wrong.Add($"{member.Name} (expected {Expected(member.Type)}, found {Found(element)})");
                }
            }
            var unknown = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Members.Any(m => m.Name == p.Name)) unknown.Add(p.Name);
            }
            if (missing.Count + wrong.Count + unknown.Count > 0)
            {
                var line = new StringBuilder().Append(" '").Append(source).Append("':");
                if (missing.Count > 0) line.Append(" missing ").Append(string.Join(", ", missing)).Append(';');
                if (wrong.Count > 0) line.Append(" wrong type for ").Append(string.Join(", ", wrong)).Append(';');
                if (unknown.Count > 0) line.Append(" unknown ").Append(string.Join(", ", unknown)).Append(" (ignored);");
                line.Append(missing.Count + wrong.Count > 0 ? " those fields keep their initial values." : " the rest was read.");
                LogWarning(line.ToString());
            }
        }
        return config;
    }

    /// <summary>The record as JSON text, every field included (the shape "KRConfigData" is read in).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions(Options) { WriteIndented = true });

    private sealed record Member(string Name, Type Type, Func<KRConfig, object?> Get, Action<KRConfig, object?> Set);

    private static readonly Member[] Members = BuildMembers();
    private static readonly KRConfig Initial = new();

    private static Member[] BuildMembers()
    {
        var list = new List<Member>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in typeof(KRConfig).GetFields(flags))
            list.Add(new Member(f.Name, f.FieldType, f.GetValue, (c, v) => f.SetValue(c, v)));
        foreach (var p in typeof(KRConfig).GetProperties(flags))
        {
            if (p.SetMethod == null || p.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            list.Add(new Member(p.Name, p.PropertyType, p.GetValue, (c, v) => p.SetValue(c, v)));
        }
        return [.. list];
    }

    private static string Expected(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "text";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(uint)) return "a whole number from 0";
        if (t == typeof(int)) return "a whole number";
        if (t.IsEnum) return $"a number or names of {t.Name}";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "an array";
        return "an object";
    }

    private static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "text " + Short(e.GetRawText()),
        JsonValueKind.Number => "the number " + Short(e.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Short(string s) => s.Length <= 24 ? s : s[..21] + "...";
}

/// <summary>
/// The record's JSON shapes, generated when the game is built: start-up reads the configuration
/// without building them by reflection (which took a good part of the kit's boot).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(KRConfig))]
internal sealed partial class KRConfigJson : JsonSerializerContext;
