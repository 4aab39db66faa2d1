using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The kit's one gateway to the ad-mediation service: starts it, keeps one interstitial, one rewarded
/// and one banner unit loaded, paces interstitials, runs the show flows the game asks for, stops game
/// time and music while a full-screen ad is on screen, and reports ad events and revenue.
/// </summary>
/// <remarks>
/// The game uses <see cref="ShowInterstitial"/> and <see cref="ShowRewarded"/>; each calls its
/// callback exactly once, either at once (no ad) or when the ad closes.
/// </remarks>
public class AdsManager : BaseManager
{
    /// <summary>Whether a config switch is forced on, off, or left to the configuration.</summary>
    public enum BooleanOverride
    {
        NoOverride = 0,
        True = 1,
        False = 2,
    }

    public static string DATA_PRIVACY_URL = "https://kestrune.example.com/privacy";

    public const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";

    /// <summary>Revenues below this are buffered until their sum reaches it.</summary>
    public const double MIN_REPORTED_REVENUE = 0.0001;

    /// <summary>Game seconds before a failed load is tried again.</summary>
    public const float RELOAD_DELAY = 2f;

    /// <summary>Below the test network's canvases, above every game canvas.</summary>
    public const int OVERLAY_SORTING_ORDER = TestAdOverlay.BANNER_SORTING_ORDER - 10;

    /// <summary>Real seconds the built-in test network takes to initialise.</summary>
    public float initDelay = 1f;

    /// <summary>Full-screen overlay shown while a delayed interstitial is pending (built when not set).</summary>
    public Image? iInterstitial;

    /// <summary>Backdrop behind the banner (built when not set).</summary>
    public Image? iBanner;

    /// <summary>The mediation service; when not set before the first frame, <see cref="AdMediation.factory"/> supplies one.</summary>
    [NotCopied] public IAdMediationService? mediation;

    /// <summary>When 0 or more, replaces the configured interstitial interval (debug window).</summary>
    public float delayInterstitialOverride = -1f;

    public BooleanOverride rewardedResetDelayOverride = BooleanOverride.NoOverride;

    private BooleanOverride _bannerTransparencyOverride = BooleanOverride.NoOverride;
    private bool _rewardedVisible;
    private bool _interstitialVisible;
    [NotCopied] private Action<bool>? _aRewarded;
    [NotCopied] private Action? _aInterstitial;
    private bool _finishRewarded;
    private float _delayInterstitial;
    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;

    // The backdrop stands behind a banner that is on screen: asked for, and one loaded. While the
    // first loads, or after a no-fill, it would be a bare white strip.
    private bool _bannerAsked;
    private bool _bannerLoaded;
    private bool _canDisplayInterstitial;
    private bool _started;
    [NotCopied] private AdSdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale;
    private Dictionary<string, double> _tooSmallRevenuesRR = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _impression = new(6, StringComparer.Ordinal);

    /// <summary>Set once the mediation service reported ready.</summary>
    public bool isInitialized => _sdkConfiguration != null;

    /// <summary>Real seconds left before the next interstitial may show.</summary>
    public float delayInterstitial => _delayInterstitial;

    /// <summary>Overrides the configured banner backdrop transparency; setting it reapplies the colour.</summary>
    public BooleanOverride bannerTransparencyOverride
    {
        get => _bannerTransparencyOverride;
        set
        {
            _bannerTransparencyOverride = value;
            SetBannerTransparency();
        }
    }

    /// <summary>The record the service gave when it became ready (null before).</summary>
    public AdSdkConfiguration? sdkConfiguration => _sdkConfiguration;

    /// <summary>Revenues waiting to add up to a reportable amount, per format, network and country.</summary>
    public IReadOnlyDictionary<string, double> tooSmallRevenues => _tooSmallRevenuesRR;

    private KRConfig config => krManager?.krConfig ?? FallbackConfig;
    private static readonly KRConfig FallbackConfig = new();

    // ---- start-up ----

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.adsManager = this;
        if (iInterstitial == null || iBanner == null) BuildOverlay();
        iBanner?.sceneObject.SetActive(false);
        iInterstitial?.sceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        var c = config;
        if (string.IsNullOrEmpty(c.AndroidInterstitial) && string.IsNullOrEmpty(c.AndroidRewarded) && string.IsNullOrEmpty(c.AndroidBanner))
            KRConfig.LogWarning("[Ads] not init");
        // Started even without ad units: the attribution services wait for its ready event.
        InitMax();
    }

    private void InitMax()
    {
        mediation ??= CreateMediation();
        var c = config;
        mediation.OnSdkInitializedEvent += OnSdkInitializedEvent;
        mediation.SetUserId(c.deviceKey);
        var verbose = c.IsLogActive(KRConfig.KRLogCategories.ApplovinMax);
        mediation.SetVerboseLogging(verbose);
        mediation.SetExtraParameter("disable_all_logs", verbose ? "false" : "true");
        mediation.Initialize();
    }

    private IAdMediationService CreateMediation()
    {
        var m = AdMediation.factory(transform);
        if (m is TestAdNetwork t) t.initDelay = initDelay;
        return m;
    }

    private void OnSdkInitializedEvent(AdSdkConfiguration sdkConfiguration)
    {
        _sdkConfiguration = sdkConfiguration;
        krManager?.mmpManager?.Init();
        InitAds();
    }

    private void InitAds()
    {
        _tooSmallRevenuesRR = krManager?.dataManager?.GetVorrelRevenue() ?? new Dictionary<string, double>(StringComparer.Ordinal);
        var c = config;
        if (c.UseBanners) InitializeBannerAds();
        if (!string.IsNullOrEmpty(c.AndroidInterstitial)) InitializeInterstitialAds();
        if (!string.IsNullOrEmpty(c.AndroidRewarded)) InitializeRewardedAds();
    }

    private void InitializeInterstitialAds()
    {
        _isEnableInterstitial = true;
        _delayInterstitial = GetInterstitialDelay();
        var e = mediation!.interstitialEvents;
        e.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        e.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnInterstitialDisplayFailedEvent;
        e.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        e.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        e.OnAdClickedEvent += OnInterstitialClickedEvent;
        e.OnAdRevenuePaidEvent += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        _isEnableRewarded = true;
        var e = mediation!.rewardedEvents;
        e.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailedEvent;
        e.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        e.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        e.OnAdClickedEvent += OnRewardedAdClickedEvent;
        e.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        e.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        SetBannerTransparency();
        var key = GetBannerKey();
        if (string.IsNullOrEmpty(key)) return;
        _isEnableBanner = true;
        mediation!.CreateBanner(key, BannerPosition.BottomCenter, BANNER_PLACEMENT);
        var e = mediation.bannerEvents;
        e.OnAdClickedEvent += OnBannerAdClickedEvent;
        e.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        e.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
        if (config.UseBanners) HideBanner(false);
    }

    public string GetInterstitialKey() => config.AndroidInterstitial ?? "";

    public string GetRewardedKey() => config.AndroidRewarded ?? "";

    public string GetBannerKey() => config.AndroidBanner ?? "";

    // ---- pacing ----

    protected override void Update()
    {
        if (_delayInterstitial > 0f) _delayInterstitial -= Time.unscaledDeltaTime;
    }

    /// <summary>The wait before the next interstitial: the first-launch delay, the debug override, or the interval.</summary>
    public float GetInterstitialDelay()
    {
        if (ShouldUseFirstInterDelay()) return config.firstInterstitialDelay;
        if (delayInterstitialOverride >= 0f) return delayInterstitialOverride;
        return config.InterstitialInterval;
    }

    /// <summary>First launch, no interstitial ever displayed, and a custom first delay configured.</summary>
    public bool ShouldUseFirstInterDelay()
    {
        var root = krManager;
        var c = config;
        return root != null && root.IsFirstTimeAppLaunched() && (root.dataManager?.GetInterstitialsNb() ?? 0) == 0
               && c.useCustomFirstInterDelay && c.firstInterstitialDelay > 0f;
    }

    public void ResetInterstitialDelay() => _delayInterstitial = GetInterstitialDelay();

    private bool RewardedResetsDelay()
    {
        var on = rewardedResetDelayOverride switch
        {
            BooleanOverride.True => true,
            BooleanOverride.False => false,
            _ => config.rewardedResetDelay,
        };
        return on && !ShouldUseFirstInterDelay();
    }

    // ---- state queries ----

    /// <summary>A full-screen ad (interstitial or rewarded) is on screen.</summary>
    public bool IsInterstitialOrRewardedVisible() => _interstitialVisible || _rewardedVisible;

    /// <summary>The persisted ads-shown flag (cleared for good by <see cref="DisableAdsShow"/>).</summary>
    public bool IsAdsShow() => krManager?.dataManager?.GetAdsShow() ?? true;

    /// <summary>An interstitial may show now: ads on, set up, the delay run out (or ignored), and one loaded.</summary>
    public bool IsInterstitialAdReady(bool ignoreDelay = false) =>
        IsAdsShow() && _isEnableInterstitial && (_delayInterstitial <= 0f || ignoreDelay)
        && mediation != null && mediation.IsInterstitialReady(GetInterstitialKey());

    /// <summary>False until the first refused request of the run, then <see cref="IsInterstitialAdReady"/>.</summary>
    public bool IsInterstitial(bool ignoreDelay = false) => _canDisplayInterstitial && IsInterstitialAdReady(ignoreDelay);

    /// <summary>A rewarded ad is loaded and may be shown now.</summary>
    public bool IsRewardedAdReady() => _isEnableRewarded && mediation != null && mediation.IsRewardedAdReady(GetRewardedKey());

    /// <summary>Alias of <see cref="IsRewardedAdReady"/>.</summary>
    public bool IsRewardBasedVideo() => IsRewardedAdReady();

    /// <summary>Always "" on this platform (no tracking prompt).</summary>
    public string GetAppTrackingStatus() => "";

    // ---- interstitial ----

    /// <summary>
    /// Requests an interstitial. True: an ad show started and <paramref name="action"/> runs when it
    /// closes. False: no ad will show and <paramref name="action"/> has already run. Callers pass their
    /// continuation and keep the defaults for <paramref name="delay"/> and <paramref name="force"/>;
    /// after a true result they must not run the continuation themselves.
    /// </summary>
    /// <param name="delay">Above 0: game seconds to wait, behind the waiting overlay; 0: the overlay, no wait; negative: neither.</param>
    /// <param name="force">Ignore the pacing delay (a loaded ad still has to be there).</param>
    public bool ShowInterstitial(Action? action = null, float delay = -1f, bool force = false)
    {
        if (!_canDisplayInterstitial || !IsInterstitialAdReady(force))
        {
            _canDisplayInterstitial = true;
            action?.Invoke();
            return false;
        }
        iInterstitial?.sceneObject.SetActive(delay >= 0f);
        krManager?.soundManager?.PauseMusic();
        _aInterstitial = action;
        if (delay > 0f) StartCoroutine(ShowInterstitialLater(delay));
        else mediation!.ShowInterstitial(GetInterstitialKey());
        return true;
    }

    private IEnumerator ShowInterstitialLater(float delay)
    {
        yield return new WaitForSeconds(delay);
        mediation?.ShowInterstitial(GetInterstitialKey());
    }

    public void LoadInterstitial() => mediation?.LoadInterstitial(GetInterstitialKey());

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        DebugLog($"interstitial load failed ({error.code} {error.message}); retrying in {RELOAD_DELAY} s");
        StartCoroutine(LoadLater(LoadInterstitial));
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        DebugLogError("interstitial display failed: " + error.message);
        LoadInterstitial();
        // The request's continuation still has to run, or the game would wait for an ad that never comes.
        krManager?.soundManager?.UnPauseMusic();
        iInterstitial?.sceneObject.SetActive(false);
        RunInterstitialCallback();
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        _interstitialVisible = true;
        StopGameTime();
        Analytics("interstitial_show");
        krManager?.dataManager?.IncrementInterstitialsNb();
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        _interstitialVisible = false;
        RestoreGameTime();
        LoadInterstitial();
        krManager?.soundManager?.UnPauseMusic();
        iInterstitial?.sceneObject.SetActive(false);
        RunInterstitialCallback();
        ResetInterstitialDelay();
    }

    private void RunInterstitialCallback()
    {
        var a = _aInterstitial;
        _aInterstitial = null;
        if (a == null) return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            DebugLogError("Error during interstitial end callback: " + e.Message);
        }
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) => Analytics("interstitial_click");

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        AddAdData(ToAdData(adInfo));
        OnAdRevenuePaidEventFirebase(adUnitId, adInfo);
    }

    // ---- rewarded ----

    /// <summary>
    /// Requests a rewarded ad. <paramref name="action"/> receives true when the reward was granted
    /// (the ad watched to the end), false otherwise. Returns true when the show started, false when no
    /// rewarded ad was ready (the callback has then already been called with false). Success is the
    /// callback's argument, never the return value.
    /// </summary>
    public bool ShowRewarded(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsRewardedAdReady())
        {
            _aRewarded = action;
            krManager?.soundManager?.PauseMusic();
            _finishRewarded = false;
            mediation!.ShowRewardedAd(GetRewardedKey());
            return true;
        }
        // A refused request leaves the callback of an ad already on screen in place.
        action(false);
        return false;
    }

    public void LoadRewardedAd() => mediation?.LoadRewardedAd(GetRewardedKey());

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        DebugLog($"rewarded load failed ({error.code} {error.message}); retrying in {RELOAD_DELAY} s");
        StartCoroutine(LoadLater(LoadRewardedAd));
    }

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        DebugLogError("rewarded display failed: " + error.message);
        LoadRewardedAd();
        // No ad, no reward: the requester hears so instead of waiting for good.
        krManager?.soundManager?.UnPauseMusic();
        RunRewardedCallback(false);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        _rewardedVisible = true;
        StopGameTime();
        Analytics("rewarded_show");
        krManager?.dataManager?.IncrementRewardedsNb();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdInfo adInfo) => _finishRewarded = true;

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        _rewardedVisible = false;
        RestoreGameTime();
        LoadRewardedAd();
        krManager?.soundManager?.UnPauseMusic();
        RunRewardedCallback(_finishRewarded);
        if (RewardedResetsDelay()) ResetInterstitialDelay();
    }

    private void RunRewardedCallback(bool success)
    {
        var a = _aRewarded;
        _aRewarded = null;
        try
        {
            if (a == null) throw new InvalidOperationException("no callback was waiting for the rewarded ad");
            a(success);
        }
        catch (Exception e)
        {
            DebugLogError("Error during rewarded end callback: " + e.Message);
        }
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Analytics("rewarded_click");

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        AddAdData(ToAdData(adInfo));
        OnAdRevenuePaidEventFirebase(adUnitId, adInfo);
    }

    private IEnumerator LoadLater(Action load)
    {
        yield return new WaitForSeconds(RELOAD_DELAY);
        load();
    }

    // ---- game time during full-screen ads ----

    private void StopGameTime()
    {
        if (!config.PauseGameDuringAd) return;
        _onDisplayTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    private void RestoreGameTime()
    {
        if (!config.PauseGameDuringAd) return;
        Time.timeScale = _onDisplayTimeScale;
    }

    // ---- banner ----

    /// <summary>Hides (true) or shows (false) the banner; with ads switched off it stays hidden.</summary>
    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner || mediation == null)
        {
            KRConfig.LogWarning("[Ads] not init");
            return;
        }
        var show = IsAdsShow() && !hide;
        if (show) mediation.ShowBanner(GetBannerKey());
        else mediation.HideBanner(GetBannerKey());
        _bannerAsked = show;
        ShowBannerBackdrop();
    }

    private void ShowBannerBackdrop() => iBanner?.sceneObject.SetActive(_bannerAsked && _bannerLoaded);

    /// <summary>Applies the backdrop colour: transparent or opaque white, from the override or the configuration.</summary>
    public void SetBannerTransparency()
    {
        var transparent = _bannerTransparencyOverride switch
        {
            BooleanOverride.True => true,
            BooleanOverride.False => false,
            _ => config.TransparentBannerBackground,
        };
        if (iBanner != null) iBanner.color = transparent ? new Color(0f, 0f, 0f, 0f) : new Color(1f, 1f, 1f, 1f);
    }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Analytics("banner_click");

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        _bannerLoaded = true;
        ShowBannerBackdrop();
        Analytics("banner_show");
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError error)
    {
        _bannerLoaded = false;
        ShowBannerBackdrop();
    }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        AddAdData(ToAdData(adInfo));
        OnAdRevenuePaidEventFirebase(adUnitId, adInfo);
    }

    /// <summary>Turns interstitials and the banner off for good (rewarded ads stay).</summary>
    public void DisableAdsShow()
    {
        krManager?.dataManager?.DisableAdsShow();
        if (_isEnableBanner) HideBanner(true);
        else iBanner?.sceneObject.SetActive(false);
    }

    // ---- revenue ----

    private AdData ToAdData(AdInfo info) => new()
    {
        revenue = (float)info.revenue,
        country_code = _sdkConfiguration?.countryCode,
        network_name = info.networkName,
        network_placement = info.networkPlacement,
        placement = info.placement,
        ad_unit_id = info.adUnitIdentifier,
        creative_id = info.creativeIdentifier,
    };

    // Hands the record of a paid impression to the analytics session, in the list of its ad format.
    // The record carries no format, so the unit it was served for tells it (one unit per format).
    private void AddAdData(AdData data)
    {
        var analytics = krManager?.analyticsManager;
        if (analytics == null) return;
        var unit = data.ad_unit_id ?? "";
        var format = unit.Length == 0 ? "" : unit == GetInterstitialKey() ? "INTER" : unit == GetRewardedKey() ? "REWARDED" : unit == GetBannerKey() ? "BANNER" : "";
        switch (format)
        {
            case "INTER": analytics.AddInterstitialAdData(data); break;
            case "REWARDED": analytics.AddRewardedAdData(data); break;
            case "BANNER": analytics.AddBannerAdData(data); break;
            default: DebugLogError($"Revenue for the unknown ad unit '{unit}' is not kept in the session."); break;
        }
    }

    /// <summary>
    /// Reports one paid impression as "ad_impression". Amounts below <see cref="MIN_REPORTED_REVENUE"/>
    /// are buffered (and persisted) per format, network and country until their sum reaches it.
    /// </summary>
    public void OnAdRevenuePaidEventFirebase(string adUnitId, AdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var key = adInfo.adFormat + adInfo.networkName + (_sdkConfiguration?.countryCode ?? "");
        var value = adInfo.revenue;
        if (_tooSmallRevenuesRR.TryGetValue(key, out var buffered))
        {
            value += buffered;
            if (value >= MIN_REPORTED_REVENUE) _tooSmallRevenuesRR.Remove(key);
            else
            {
                _tooSmallRevenuesRR[key] = value;
                SaveRevenueBuffer();
                return;
            }
        }
        else if (value < MIN_REPORTED_REVENUE)
        {
            _tooSmallRevenuesRR[key] = value;
            SaveRevenueBuffer();
            return;
        }
        _impression.Clear();
        _impression["ad_platform"] = "AppLovin";
        _impression["ad_source"] = adInfo.networkName;
        _impression["ad_unit_name"] = adInfo.adUnitIdentifier;
        _impression["ad_format"] = adInfo.adFormat;
        _impression["value"] = value;
        _impression["currency"] = "USD";
        // A copy: recorders keep what they are given.
        KitServices.analytics.LogEvent("ad_impression", new Dictionary<string, object>(_impression));
        SaveRevenueBuffer();
    }

    private void SaveRevenueBuffer() => krManager?.dataManager?.SetVorrelRevenue(_tooSmallRevenuesRR);

    // ---- consent ----

    /// <summary>The privacy button: the service's consent form in the GDPR region, the privacy page elsewhere.</summary>
    public void DisplayGDPR()
    {
        if (mediation != null && _sdkConfiguration?.consentFlowUserGeography == ConsentFlowUserGeography.Gdpr)
        {
            mediation.ShowConsentFlowForExistingUser(error =>
            {
                if (error != null) WebPage.Open(DATA_PRIVACY_URL);
            });
            return;
        }
        WebPage.Open(DATA_PRIVACY_URL);
    }

    // ---- helpers ----

    private void Analytics(string counter) => krManager?.analyticsManager?.AddEvent(counter, 1);

    public static void DebugLogError(string message) => Log.Error("[Plinth - Ads] " + message);

    private void DebugLog(string message)
    {
        if (config.IsLogActive(KRConfig.KRLogCategories.ApplovinMax)) Log.Debug("[Plinth - Ads] " + message);
    }

    // The two overlay widgets, on a canvas of their own just below the ad network's.
    private void BuildOverlay()
    {
        var canvas = RectTransform.Create("AdsCanvas", transform);
        canvas.Stretch();
        canvas.sceneObject.AddComponent<Canvas>().sortingOrder = OVERLAY_SORTING_ORDER;
        if (iInterstitial == null)
        {
            var rt = RectTransform.Create("iInterstitial", canvas.transform);
            rt.Stretch();
            iInterstitial = rt.sceneObject.AddComponent<Image>();
            iInterstitial.color = new Color(0.04f, 0.05f, 0.09f, 0.85f);
            var label = RectTransform.Create("Label", rt.transform);
            label.sizeDelta = new Vector2(1100f, 140f);
            var text = label.sceneObject.AddComponent<Text>();
            text.fontSize = 80;
            I18nElement.Bind(text, "AD_ADVERTISEMENT");
            text.bold = true;
            text.color = Color.white;
            text.alignment = TextAnchor.MiddleCenter;
            text.raycastTarget = false;
        }
        if (iBanner == null)
        {
            var rt = RectTransform.Create("iBanner", canvas.transform);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1f, 0f);
            rt.pivot = new Vector2(0.5f, 0f);
            rt.sizeDelta = new Vector2(0f, TestAdOverlay.BANNER_HEIGHT);
            rt.anchoredPosition = Vector2.Zero;
            iBanner = rt.sceneObject.AddComponent<Image>();
            iBanner.color = Color.white;
        }
    }
}
