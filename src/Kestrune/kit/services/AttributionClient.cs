namespace Kestrune.Plinth;

/// <summary>
/// The attribution client as the attribution manager drives it: made from the application key, then
/// given a customer user id, connected, asked for the deferred deep link, subscribed to ad revenue.
/// It talks to <see cref="KitServices.attribution"/>; the key stays inside the client and is never
/// written anywhere.
/// </summary>
public sealed class AttributionClient
{
    private readonly IAttributionService _service;
    private IAdMediationService? _mediation;

    public AttributionClient(string apiKey, IAttributionService? service = null)
    {
        hasApiKey = !string.IsNullOrEmpty(apiKey);
        _service = service ?? KitServices.attribution;
    }

    /// <summary>Whether the client was made with a key (the key itself is not kept readable).</summary>
    public bool hasApiKey { get; }

    public string customerUserId { get; set; } = "";

    public bool connected { get; private set; }

    public void Connect()
    {
        connected = true;
        _service.Connect(customerUserId);
    }

    /// <summary>Answers with the deferred deep link (at once: the caller is on the main thread).</summary>
    public void GetDeeplink(Action<Dictionary<string, string>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(new Dictionary<string, string>(_service.DeferredDeeplink(), StringComparer.Ordinal));
    }

    /// <summary>Reports every paid impression of <paramref name="mediation"/> (once per service).</summary>
    public void SubscribeAdImpressions(IAdMediationService? mediation)
    {
        if (mediation == null || ReferenceEquals(mediation, _mediation)) return;
        _mediation = mediation;
        mediation.interstitialEvents.OnAdRevenuePaidEvent += OnRevenue;
        mediation.rewardedEvents.OnAdRevenuePaidEvent += OnRevenue;
        mediation.bannerEvents.OnAdRevenuePaidEvent += OnRevenue;
    }

    private void OnRevenue(string adUnitId, AdInfo info) => _service.AdImpression(info);

    public void SendEvent(string name) => _service.SendEvent(name);

    public void OptIn() => _service.SetOptIn(true);

    public void OptOut() => _service.SetOptIn(false);
}
