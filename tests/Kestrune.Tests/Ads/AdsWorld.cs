using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Ads;

/// <summary>
/// A kit root with data, attribution, analytics, sound and ads managers, talking to a test ad network
/// with short timings (ready after 1 s, loads in 0.5 s, interstitials closable after 2 s, rewarded
/// ads paying after 3 s, no auto-close). By default this is not the first launch, so the first-launch
/// delay stays out of the way unless a test asks for it.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string Inter = "inter-unit";
    public const string Rewarded = "rewarded-unit";
    public const string Banner = "banner-unit";
    public const string Music = "AdsTestMusic";

    public AdsWorld(Action<KRConfig>? configure = null, int earlierLaunches = 1, bool playMusic = true)
    {
        kit = new KitWorld();
        AudioBackend.Current = new SilentAudioBackend();
        if (earlierLaunches > 0) kit.store.SetInt("KR_PLAYER_LAUNCH_COUNT1", earlierLaunches);
        config = new KRConfig
        {
            SoundMusic = true,
            AndroidInterstitial = Inter,
            AndroidRewarded = Rewarded,
            AndroidBanner = Banner,
            InterstitialInterval = 20f,
            useCustomFirstInterDelay = false,
            rewardedResetDelay = false,
        };
        configure?.Invoke(config);

        var root = SceneObject.CreateTemplate(KRManager.TEMPLATE_NAME);
        root.AddComponent<KRManager>().krConfig = config;
        new SceneObject("KRDataManager", root.transform).AddComponent<KRDataManager>();
        new SceneObject("MmpManager", root.transform).AddComponent<MmpManager>();
        new SceneObject("AnalyticsManager", root.transform).AddComponent<AnalyticsManager>();
        new SceneObject("SoundManager", root.transform).AddComponent<SoundManager>();
        new SceneObject("AdsManager", root.transform).AddComponent<AdsManager>();
        krManager = SceneObject.Instantiate(root).GetComponent<KRManager>()!;
        ads = krManager.adsManager!;
        network = new TestAdNetwork(ads.transform)
        {
            initDelay = 1f,
            loadDelay = 0.5f,
            interstitialSeconds = 2f,
            rewardedSeconds = 3f,
            autoCloseAfter = -1f,
            countryCode = "FR",
        };
        ads.mediation = network;
        // Into this manager's catalogue only: a registered resource would show in every other sound test.
        krManager.soundManager!.resources!.musics[Music] = new AudioClip(Music, new float[44100]);
        if (playMusic) krManager.soundManager.PlayMusic(Music);
    }

    public KitWorld kit { get; }
    public KRConfig config { get; }
    public KRManager krManager { get; }
    public AdsManager ads { get; }
    public TestAdNetwork network { get; }
    public World world => kit.world;
    public Log.LogCapture log => kit.log;
    public RecordingAnalyticsService analytics => kit.analytics;
    public AudioSource? music => krManager.soundManager!.GetMusicAudiosource();

    /// <summary>Real (and, unless stopped, game) seconds pass in frames of at most 1/4 s.</summary>
    public void Step(float seconds)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(seconds / 0.25f - 1e-4f));
        for (var i = 0; i < n; i++) world.Step(seconds / n);
    }

    /// <summary>Up to the moment the service is ready and the first units are loaded.</summary>
    public AdsWorld Ready()
    {
        Step(1.6f);
        return this;
    }

    /// <summary>Ready, with the refused first request of the run spent and the pacing delay run out.</summary>
    public AdsWorld Armed()
    {
        Ready();
        ads.ShowInterstitial();
        Step(ads.delayInterstitial + 0.1f);
        return this;
    }

    /// <summary>Lets a show's "displayed" event arrive.</summary>
    public void Frame() => world.Step(1f / 60f);

    public int Counter(string name) => krManager.analyticsManager!.events.TryGetValue(name, out var n) ? n : 0;

    public void Dispose() => kit.Dispose();
}
