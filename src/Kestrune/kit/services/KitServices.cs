namespace Kestrune.Plinth;

/// <summary>The analytics service: named events, with or without parameters.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}

/// <summary>The attribution service: named events.</summary>
public interface IAttributionService
{
    void SendEvent(string name);
}

/// <summary>One event as a service received it.</summary>
public readonly record struct KitEvent(string name, IReadOnlyDictionary<string, object>? parameters);

/// <summary>Desktop analytics: keeps the events of the run in memory.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<KitEvent> _events = [];

    public IReadOnlyList<KitEvent> events => _events;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => _events.Add(new KitEvent(name, parameters));

    public int Count(string name) => _events.Count(e => e.name == name);
}

/// <summary>Desktop attribution: keeps the events of the run in memory.</summary>
public sealed class RecordingAttributionService : IAttributionService
{
    private readonly List<string> _events = [];

    public IReadOnlyList<string> events => _events;

    public void SendEvent(string name) => _events.Add(name);

    public int Count(string name) => _events.Count(e => e == name);
}

/// <summary>
/// The outside services the kit talks to. The desktop app installs its implementations at boot;
/// until then (and in tests) they are the in-memory recorders. Per thread, like the world.
/// </summary>
public static class KitServices
{
    [ThreadStatic] private static IAnalyticsService? _analytics;
    [ThreadStatic] private static IAttributionService? _attribution;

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

    /// <summary>Fresh recorders on the calling thread.</summary>
    public static void Reset()
    {
        _analytics = new RecordingAnalyticsService();
        _attribution = new RecordingAttributionService();
    }
}
