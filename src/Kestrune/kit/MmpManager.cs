using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>Fans attribution events out to the attribution services; announces when they are ready.</summary>
public class MmpManager : BaseManager
{
    /// <summary>The attribution service's manager, set in the scene (found below this object when not set).</summary>
    public TenjinManager? tenjinManager;

    [NotCopied] private readonly List<MmpBaseManager> _mmps = [];
    private bool _isInit;
    private bool _direct;

    /// <summary>Raised once, when the attribution services have been initialised.</summary>
    public event Action? OnMmpsInit;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.mmpManager = this;
        if (root?.krConfig.MmpTenjin ?? true)
        {
            tenjinManager ??= GetComponentInChildren<TenjinManager>(true);
            if (tenjinManager != null) _mmps.Add(tenjinManager);
            // The service is used but no manager wraps it: events go to the service as they are.
            else _direct = true;
        }
    }

    /// <summary>Called once the ad-mediation service is ready: starts each attribution service, then announces it.</summary>
    public void Init()
    {
        foreach (var mmp in _mmps)
        {
            mmp.sceneObject.SetActive(true);
            mmp.Init();
        }
        OnMmpsInit?.Invoke();
        _isInit = true;
    }

    public bool IsInit() => _isInit;

    public void SendEvent(string eventName)
    {
        if (_direct) KitServices.attribution.SendEvent(eventName);
        foreach (var mmp in _mmps) mmp.SendEvent(eventName);
    }

    public void SetConsent(bool consent)
    {
        if (_direct) KitServices.attribution.SetOptIn(consent);
        foreach (var mmp in _mmps) mmp.SetConsent(consent);
    }
}

/// <summary>Base of an attribution service's manager.</summary>
public class MmpBaseManager : BaseManager
{
    public virtual void Init()
    {
    }

    public virtual void SendEvent(string eventName)
    {
    }

    public virtual void SetConsent(bool consent)
    {
    }
}

/// <summary>
/// The attribution service. The client is made at the first <see cref="Init"/> (once the ad-mediation
/// service is ready); events and consent given before that are kept and passed on then, so a
/// milestone marked as sent is never lost.
/// </summary>
public class TenjinManager : MmpBaseManager
{
    /// <summary>The attribution application key, a setting of the build (read from the configuration when empty).</summary>
    public static string API_KEY = "";

    [NotCopied] private AttributionClient? _tenjin;
    [NotCopied] private readonly List<string> _early = [];
    private bool? _earlyConsent;

    /// <summary>What the attribution service told about this install.</summary>
    [NotCopied] public AnalyticsManager.TenjinData tenjinData = new();

    public bool isClientCreated => _tenjin != null;

    public override void Init()
    {
        if (_tenjin != null) return;
        if (string.IsNullOrEmpty(API_KEY)) API_KEY = KitServiceSettings.TenjinApiKey();
        _tenjin = new AttributionClient(API_KEY);
        _tenjin.customerUserId = krManager?.krConfig.deviceKey ?? DeviceInfo.Current.deviceId;
        _tenjin.Connect();
        _tenjin.GetDeeplink(DeferredDeeplinkCallback);
        _tenjin.SubscribeAdImpressions(krManager?.adsManager?.mediation);
        if (_earlyConsent is bool consent) SetConsent(consent);
        foreach (var name in _early) _tenjin.SendEvent(name);
        _early.Clear();
    }

    public override void SendEvent(string eventName)
    {
        if (_tenjin != null) _tenjin.SendEvent(eventName);
        else _early.Add(eventName);
    }

    public override void SetConsent(bool consent)
    {
        if (_tenjin == null)
        {
            _earlyConsent = consent;
            return;
        }
        if (consent) _tenjin.OptIn();
        else _tenjin.OptOut();
    }

    /// <summary>Copies the present keys of the deferred deep link into <see cref="tenjinData"/>.</summary>
    public void DeferredDeeplinkCallback(Dictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var d = tenjinData;
        d.is_init = true;
        if (data.TryGetValue("advertising_id", out var v)) d.advertising_id = v;
        if (data.TryGetValue("ad_network", out v)) d.ad_network = v;
        if (data.TryGetValue("campaign_id", out v)) d.campaign_id = v;
        if (data.TryGetValue("campaign_name", out v)) d.campaign_name = v;
        if (data.TryGetValue("site_id", out v)) d.site_id = v;
        if (data.TryGetValue("referrer", out v)) d.referrer = v;
        if (data.TryGetValue("deferred_deeplink_url", out v)) d.deferred_deeplink_url = v;
        if (data.TryGetValue("clicked_tenjin_link", out v)) d.clicked_tenjin_link = v?.ToLowerInvariant() == "true";
        if (data.TryGetValue("is_first_session", out v)) d.is_first_session = v?.ToLowerInvariant() == "true";
    }
}
