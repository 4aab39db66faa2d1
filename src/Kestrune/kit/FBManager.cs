using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>Starts the social SDK when an application id is configured. Registers with the kit root when created.</summary>
public class FBManager : BaseManager
{
    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.fbManager = this;
        if (string.IsNullOrEmpty(root?.krConfig.FbAppId))
        {
            KRConfig.LogWarning("[Facebook] not init");
            enabled = false;
            return;
        }
        enabled = true;
        var sdk = KitServices.social;
        if (sdk.IsInitialized) InitCallback();
        else sdk.Init(InitCallback, OnHideUnity);
    }

    private void InitCallback()
    {
        if (enabled && KitServices.social.IsInitialized) KitServices.social.ActivateApp();
        else Log.Warning("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The SDK covered (false) or uncovered (true) the game: game time stops meanwhile.</summary>
    public void OnHideUnity(bool isGameShown)
    {
        if (!enabled) return;
        var w = sceneObject.world ?? World.Current;
        if (w != null) w.timeScale = isGameShown ? 1f : 0f;
    }
}

/// <summary>Starts the analytics service: checks its dependencies, then switches collection on.</summary>
public class FirebaseManager : Behaviour
{
    /// <summary>The dependency check, once started (tests wait on it).</summary>
    public Task? initialisation { get; private set; }

    protected override void Start()
    {
        if (initialisation != null) return;
        // Captured here: the continuation may run on a worker thread, where the per-thread services differ.
        var service = KitServices.analytics;
        initialisation = service.CheckAndFixDependenciesAsync()
            .ContinueWith(_ => service.SetAnalyticsCollectionEnabled(true), TaskScheduler.Default);
    }
}
