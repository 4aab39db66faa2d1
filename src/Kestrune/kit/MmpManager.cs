namespace Kestrune.Plinth;

/// <summary>Fans attribution events out to the attribution service; announces when it is ready.</summary>
public class MmpManager : BaseManager
{
    private bool _isInit;

    /// <summary>Raised once, when the attribution services have been initialised.</summary>
    public event Action? OnMmpsInit;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.mmpManager = this;
    }

    /// <summary>Called once the ad-mediation service is ready.</summary>
    public void Init()
    {
        OnMmpsInit?.Invoke();
        _isInit = true;
    }

    public bool IsInit() => _isInit;

    public void SendEvent(string eventName) => KitServices.attribution.SendEvent(eventName);

    public void SetConsent(bool consent) => _ = consent;
}
