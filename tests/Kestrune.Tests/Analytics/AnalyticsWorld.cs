/*
 * Builds the running kit that the analytics tests share, with the network replaced by a sender
 * that records posts and leaves their replies open. The constructor assembles a template tree of
 * managers, instantiates it, and then puts the sender, a fixed draw and a completion listener on
 * the live copy. Tests drive frames through Step, read what was posted from the sender and find
 * the finished posts in completions.
 */
using System.Text.Json;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Analytics;

/// <summary>Captures the posts instead of sending them; each completes when the test says so.</summary>
internal sealed class ScriptedSender : IRequestSender
{
    public readonly List<(string url, string body, IReadOnlyDictionary<string, string> headers)> posts = [];
    /// <summary>
    /// Entry i answers posts[i], as PostAsync adds to both lists together.
    /// </summary>
    public readonly List<TaskCompletionSource<RequestResult>> replies = [];
    public bool completeAtOnce;

    public Task<RequestResult> PostAsync(string url, string body, IReadOnlyDictionary<string, string> headers)
    {
        posts.Add((url, body, headers));
        var tcs = new TaskCompletionSource<RequestResult>();
        replies.Add(tcs);
        // The returned task is then already finished, so a test must not set this reply again: a
        // second SetResult throws.
        if (completeAtOnce) tcs.SetResult(new RequestResult(RequestResultKind.Success, url, "", "ok", 200));
        return tcs.Task;
    }

    /// <summary>
    /// The document is left undisposed because the returned element reads from it.
    /// </summary>
    public JsonElement Body(int i) => JsonDocument.Parse(posts[i].body).RootElement;
}

/// <summary>
/// A kit root with the managers the analytics session touches (data, A/B, attribution with its
/// service manager, analytics, requests, ads without units), on a fresh world and memory store.
/// </summary>
internal sealed class AnalyticsWorld : IDisposable
{
    /// <summary>
    /// Ends in "v" because the request path is joined on directly: "v" and "6/analytics/session"
    /// give /v6/analytics/session.
    /// </summary>
    public const string Address = "http://127.0.0.1:9/v";

    public AnalyticsWorld(Action<KRConfig>? configure = null, string? address = Address, IKeyValueStore? store = null, bool tenjin = true)
    {
        kit = new KitWorld(store);
        config = new KRConfig { gameKrId = "kestrune-test", ABSamples = ["A", "B"], Vibration = true };
        // Runs after the defaults, so a test can replace them, and before the managers are
        // instantiated, so they start with the final values.
        configure?.Invoke(config);
        var root = SceneObject.CreateTemplate(KRManager.TEMPLATE_NAME);
        root.AddComponent<KRManager>().krConfig = config;
        new SceneObject("KRDataManager", root.transform).AddComponent<KRDataManager>();
        new SceneObject("ABTestingManager", root.transform).AddComponent<ABTestingManager>();
        var mmp = new SceneObject("MmpManager", root.transform).AddComponent<MmpManager>();
        if (tenjin)
        {
            var t = new SceneObject("TenjinManager", mmp.transform);
            t.AddComponent<TenjinManager>();
            // Stays off until MmpManager.Init switches the node on.
            t.SetActive(false);
        }
        new SceneObject("AnalyticsManager", root.transform).AddComponent<AnalyticsManager>();
        new SceneObject("RequestManager", root.transform).AddComponent<RequestManager>().baseAddress = address;
        new SceneObject("VibrationManager", root.transform).AddComponent<VibrationManager>();
        new SceneObject("AdsManager", root.transform).AddComponent<AdsManager>();
        krManager = SceneObject.Instantiate(root).GetComponent<KRManager>()!;
        krManager.requestManager!.sender = sender;
        // The middle of the range, so with the default samples the player gets 1-A.
        krManager.abTestingManager!.draw = () => 0.5;
        analytics.OnSessionSent += r => completions.Add(r);
    }

    public KitWorld kit { get; }
    public KRConfig config { get; }
    public KRManager krManager { get; }
    public ScriptedSender sender { get; } = new();
    public List<RequestResult> completions { get; } = [];
    public World world => kit.world;
    public AnalyticsManager analytics => krManager.analyticsManager!;
    public RecordingAttributionService attribution => kit.attribution;

    public void Step(int frames = 1, float dt = 1f / 60f) => kit.Step(frames, dt);

    public void Dispose() => kit.Dispose();
}
