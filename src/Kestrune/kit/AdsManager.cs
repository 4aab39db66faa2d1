using System.Collections;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// Ads. For now only the mediation start-up: after a short real-time delay the (test) ad network
/// reports itself initialised, which starts the attribution services.
/// </summary>
public class AdsManager : BaseManager
{
    /// <summary>Seconds of real time the ad network takes to initialise.</summary>
    public float initDelay = 1f;

    public bool isInitialized { get; private set; }

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.adsManager = this;
    }

    protected override void Start() => StartCoroutine(InitMediation());

    private IEnumerator InitMediation()
    {
        yield return new WaitForSecondsRealtime(initDelay);
        isInitialized = true;
        krManager?.mmpManager?.Init();
    }
}
