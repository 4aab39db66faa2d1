namespace Kestrune.Plinth;

/// <summary>The analytics service: named events, with or without parameters.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    /// <summary>Checks (and repairs) what the service depends on; may complete on a worker thread.</summary>
    Task CheckAndFixDependenciesAsync() => Task.CompletedTask;

    /// <summary>Switches collection on or off. Safe from any thread.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled)
    {
    }
}

/// <summary>The attribution service: named events, plus what the attribution client tells it.</summary>
public interface IAttributionService
{
    void SendEvent(string name);

    /// <summary>The client connected with its application key set (the key itself is never passed on).</summary>
    void Connect(string customerUserId)
    {
    }

    /// <summary>The deferred deep link of this install; empty when the install came from no link.</summary>
    IReadOnlyDictionary<string, string> DeferredDeeplink() => new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>One paid ad impression reported by the ad-mediation service.</summary>
    void AdImpression(AdInfo info)
    {
    }

    /// <summary>The player's consent: true opts in, false opts out.</summary>
    void SetOptIn(bool optIn)
    {
    }
}

/// <summary>One event as a service received it.</summary>
public readonly record struct KitEvent(string name, IReadOnlyDictionary<string, object>? parameters);

/// <summary>Desktop analytics: keeps the events of the run in memory.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<KitEvent> _events = [];

    public IReadOnlyList<KitEvent> events => _events;

    /// <summary>Set once collection was switched on.</summary>
    public bool collectionEnabled { get; private set; }

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => _events.Add(new KitEvent(name, parameters));

    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public int Count(string name) => _events.Count(e => e.name == name);
}

/// <summary>Desktop attribution: keeps the events of the run in memory.</summary>
public sealed class RecordingAttributionService : IAttributionService
{
    private readonly List<string> _events = [];
    private readonly List<AdInfo> _impressions = [];

    public IReadOnlyList<string> events => _events;
    public IReadOnlyList<AdInfo> impressions => _impressions;

    /// <summary>The user id the client connected with, or null before it connected.</summary>
    public string? connectedUserId { get; private set; }

    /// <summary>The last consent given, or null.</summary>
    public bool? optIn { get; private set; }

    /// <summary>What <see cref="DeferredDeeplink"/> answers (tests fill it).</summary>
    public Dictionary<string, string> deeplink { get; } = new(StringComparer.Ordinal);

    public void SendEvent(string name) => _events.Add(name);

    public void Connect(string customerUserId) => connectedUserId = customerUserId;

    public IReadOnlyDictionary<string, string> DeferredDeeplink() => new Dictionary<string, string>(deeplink, StringComparer.Ordinal);

    public void AdImpression(AdInfo info) => _impressions.Add(info);

    public void SetOptIn(bool optIn) => this.optIn = optIn;

    public int Count(string name) => _events.Count(e => e == name);
}

/// <summary>
/// The outside services the kit talks to. The desktop app installs its implementations at boot
/// (<see cref="UseDataFolder"/>); until then (and in tests) they are the in-memory recorders.
/// Per thread, like the world.
/// </summary>
public static class KitServices
{
    [ThreadStatic] private static IAnalyticsService? _analytics;
    [ThreadStatic] private static IAttributionService? _attribution;
    [ThreadStatic] private static IHapticsService? _haptics;
    [ThreadStatic] private static ISocialSdk? _social;

    public static IAnalyticsService analytics
    {
        get => _analytics ??= new RecordingAnalyticsService();
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAttributionService attribution
    {
        get => _attribution ??= new RecordingAttributionService();
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The haptics package (recorded on the desktop, which has no vibration hardware).</summary>
    public static IHapticsService haptics
    {
        get => _haptics ??= new RecordingHapticsService();
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The social SDK.</summary>
    public static ISocialSdk social
    {
        get => _social ??= new LocalSocialSdk();
        set => _social = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The desktop set-up: analytics and attribution events go as JSON lines to
    /// <c>analytics.log</c> in <paramref name="dataDir"/>. Returns the file sink (the app disposes it at exit).
    /// </summary>
    public static JsonLinesEventLog UseDataFolder(string dataDir)
    {
        var log = new JsonLinesEventLog(Path.Combine(dataDir, JsonLinesEventLog.FileName));
        analytics = new JsonLinesAnalyticsService(log);
        attribution = new JsonLinesAttributionService(log);
        return log;
    }

    /// <summary>Fresh recorders on the calling thread.</summary>
    public static void Reset()
    {
        _analytics = new RecordingAnalyticsService();
        _attribution = new RecordingAttributionService();
        _haptics = new RecordingHapticsService();
        _social = new LocalSocialSdk();
    }
}
