using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The kit root: one per run, created from the template "KRManager" before the game scene and kept
/// for the whole run. Sub-managers live below it and register themselves when they are created, so
/// the root's own creation step must run first (it is the first component of the template's root
/// object, and the sub-managers sit on it or below it).
/// </summary>
public class KRManager : BaseManager
{
    public const string TEMPLATE_NAME = "KRManager";

    [ThreadStatic] private static WorldRef<KRManager> _instance;

    /// <summary>The one live root, or null.</summary>
    public static KRManager? instance => _instance.Get();

    public KRConfig krConfig = new();

    public ABTestingManager? abTestingManager { get; set; }
    public AdsManager? adsManager { get; set; }
    public AnalyticsManager? analyticsManager { get; set; }
    public FBManager? fbManager { get; set; }
    public I18nManager? i18nManager { get; set; }
    public MmpManager? mmpManager { get; set; }
    public PushNotificationManager? pushNotificationManager { get; set; }
    public RequestManager? requestManager { get; set; }
    public SettingManager? settingManager { get; set; }
    public SoundManager? soundManager { get; set; }
    public VibrationManager? vibrationManager { get; set; }
    public KRDataManager? dataManager { get; set; }

    /// <summary>True between <see cref="OnGameStarted"/> and the matching finish.</summary>
    public bool HasGameStarted { get; private set; }

    /// <summary>The level passed to the last <see cref="OnGameStarted"/>.</summary>
    public int currentLevel { get; private set; }

    /// <summary>
    /// Set on the live root: it survives scene changes. The engine runs the game in one world, so
    /// this only records the intent for code that rebuilds the scene.
    /// </summary>
    public bool persistent { get; private set; }

    protected override void Awake()
    {
        if (instance != null)
        {
            SceneObject.DestroyImmediate(sceneObject);
            return;
        }
        _instance.Set(this);
        krManager = this;
        persistent = true;
        if (!IsTestBuild())
        {
            krConfig.activeLogs = KRConfig.KRLogCategories.None;
            krConfig.ABDebugLog = false;
        }
        Log.Info("[Plinth] KRManager : Initialize !");
    }

    protected override void Start()
    {
        var data = dataManager;
        if (data == null)
        {
            Log.Error("[Plinth] KRManager has no KRDataManager; launches are not counted.");
            return;
        }
        data.IncrementPlayerLaunchCount();
        if (data.GetPlayerLaunchCount() == 20 && mmpManager != null) mmpManager.OnMmpsInit += SendLaunchMilestone;
    }

    private void SendLaunchMilestone()
    {
        if (mmpManager == null) return;
        mmpManager.OnMmpsInit -= SendLaunchMilestone;
        mmpManager.SendEvent("20_game_launch");
    }

    /// <summary>True in builds for testers (a flag the app sets) and in debug builds.</summary>
    public static bool IsTestBuild()
    {
        if (DeviceInfo.Current.isTestBuild) return true;
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    public int GetPlayerLaunchCount() => dataManager?.GetPlayerLaunchCount() ?? 0;

    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    // ---- level bracket ----

    /// <summary>A level starts. Ignored while one is already running.</summary>
    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        analyticsManager?.OnGameStarted(level);
        dataManager?.IncrementPlayerGameCount();
        currentLevel = level;
    }

    /// <summary>The level ends, won or lost. Ignored when none is running.</summary>
    public void OnGameFinished(bool levelComplete) => _OnGameFinished<object>(levelComplete, null);

    public void OnGameFinished(bool levelComplete, float score) => _OnGameFinished(levelComplete, new ScoreData { score = score });

    public void OnGameFinished<T>(bool levelComplete, T data) => _OnGameFinished(levelComplete, data);

    /// <summary>The end-of-level payload of the score form.</summary>
    public sealed class ScoreData
    {
        public float score;
    }

    private void _OnGameFinished<T>(bool levelComplete, T? data)
    {
        if (!HasGameStarted) return;
        var json = "{}";
        if (data != null)
        {
            try
            {
                json = JsonSerializer.Serialize(data, data.GetType(), ADataManager.JsonOptions);
            }
            catch (Exception)
            {
                // Whatever the payload throws (a cycle, a getter, an unsupported type), the level still ends.
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Could not generate Json from the data given at the end of level {0}", currentLevel));
                json = "{}";
            }
        }
        HasGameStarted = false;
        analyticsManager?.OnGameFinished(levelComplete, json);
        dataManager?.IncrementLevelPlayed(currentLevel, levelComplete);
    }
}
