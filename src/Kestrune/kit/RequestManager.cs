using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// Client of the maker's games service: posts JSON documents to the configured address and delivers
/// each completion on the main thread (pending requests are polled once per frame). With no address
/// configured nothing is sent. Also stores the device's advertising id once known.
/// </summary>
public class RequestManager : BaseManager
{
    public const int SERVICE_VERSION = 6;
    public const string ANALYTICS_PATH = "analytics/";
    public const string SESSION_PATH = "session";
    public const string LOG_PREFIX = "[Plinth - Request]";

    /// <summary>How long quitting waits for requests still in flight.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(3);

    /// <summary>The games service's base address (ends in "/v"); null reads it from the configuration, "" sends nothing.</summary>
    public string? baseAddress;

    /// <summary>The HTTP client; a real <see cref="HttpRequestSender"/> unless set.</summary>
    [NotCopied] public IRequestSender? sender;

    private readonly List<Pending> _pending = [];
    private bool _reportedBadAddress;

    private sealed record Pending(Task<RequestResult> task, string url, Action<RequestResult>? completion);

    /// <summary>Requests sent and not yet completed on the main thread.</summary>
    public int pendingCount => _pending.Count;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.requestManager = this;
        baseAddress ??= KitServiceSettings.GamesServiceAddress();
    }

    protected override void Start()
    {
        var id = DeviceInfo.Current.advertisingId;
        if (!string.IsNullOrEmpty(id)) krManager?.dataManager?.SetAdvertisingId(id);
    }

    protected override void Update() => Poll();

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        WaitForPending(QuitWait);
    }

    /// <summary>The address of a kit path on the service: base, version, "/", path.</summary>
    public string GetUrl(string path) => (baseAddress ?? "") + SERVICE_VERSION + "/" + path;

    /// <summary>Posts the analytics session document.</summary>
    public bool SendSession(string json, Action<RequestResult>? completion = null) => Post(ANALYTICS_PATH + SESSION_PATH, json, completion);

    /// <summary>
    /// Posts <paramref name="body"/> as UTF-8 JSON to <see cref="GetUrl"/>. Returns false (nothing sent)
    /// when no usable address is configured. <paramref name="completion"/> runs on the main thread.
    /// </summary>
    public bool Post(string path, string body, Action<RequestResult>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(body);
        if (string.IsNullOrWhiteSpace(baseAddress)) return false;
        var url = GetUrl(path);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            if (!_reportedBadAddress) KRConfig.LogWarning(" the games-service address is not an http(s) address; nothing is sent.");
            _reportedBadAddress = true;
            return false;
        }
        if (LogActive()) Log.Info(LOG_PREFIX + "[POST] " + LogText.Outside(url) + " = " + LogText.Outside(body, 2000));
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["Content-Type"] = "application/json" };
        Task<RequestResult> task;
        try
        {
            task = (sender ??= new HttpRequestSender()).PostAsync(url, body, headers);
        }
        catch (Exception e)
        {
            task = Task.FromResult(new RequestResult(RequestResultKind.ConnectionError, url, e.Message, "", 0));
        }
        _pending.Add(new Pending(task, url, completion));
        // Quitting: there is no next frame to poll in, so finish here (bounded).
        if (isQuitting || World.Current?.isQuitting == true) WaitForPending(QuitWait);
        return true;
    }

    /// <summary>Delivers the completions of finished requests, in sending order of completion checks.</summary>
    public void Poll()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.task.IsCompleted) continue;
            _pending.RemoveAt(i--);
            Complete(p);
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the requests in flight, then delivers what finished.</summary>
    public void WaitForPending(TimeSpan timeout)
    {
        if (_pending.Count == 0) return;
        var tasks = new Task[_pending.Count];
        for (var i = 0; i < tasks.Length; i++) tasks[i] = _pending[i].task;
        try
        {
            Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            // Faults are turned into results in Complete.
        }
        Poll();
    }

    private void Complete(Pending p)
    {
        var result = p.task.Status == TaskStatus.RanToCompletion
            ? p.task.Result
            : new RequestResult(RequestResultKind.ConnectionError, p.url, p.task.Exception?.GetBaseException().Message ?? "cancelled", "", 0);
        if (!result.isSuccess && LogActive()) Log.Warning(LOG_PREFIX + "][ERROR] " + LogText.Outside(result.url) + " " + LogText.Outside(result.error));
        if (p.completion == null) return;
        try
        {
            p.completion(result);
        }
        catch (Exception e)
        {
            Log.Error($"{LOG_PREFIX} completion of {LogText.Outside(p.url)} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private bool LogActive() => krManager?.krConfig.IsLogActive(KRConfig.KRLogCategories.KitRequests) == true;
}
