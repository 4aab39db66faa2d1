using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>Failures the test network can be told to produce.</summary>
[Flags]
public enum TestAdFailures
{
    None = 0,

    /// <summary>Loads end with "No Fill".</summary>
    NoFill = 1,

    /// <summary>Loads end with a network error.</summary>
    LoadError = 2,

    /// <summary>Shows fail although the ad was loaded.</summary>
    DisplayError = 4,
}

/// <summary>
/// The desktop's ad-mediation service: a built-in network that really shows ads in the window. It
/// initialises after <see cref="initDelay"/>, loads each unit in <see cref="loadDelay"/>, shows
/// full-screen ads as an overlay canvas (countdown, close button; a rewarded ad pays only when its
/// countdown ran out) and a bottom banner, and reports display, close, click and small revenues.
/// Everything runs on real time, so it keeps going while game time is stopped.
/// </summary>
public sealed class TestAdNetwork : IAdMediationService
{
    public const string INTER = "INTER";
    public const string REWARDED = "REWARDED";
    public const string BANNER = "BANNER";

    private static readonly string[] Networks = ["KTN Direct", "KTN Exchange", "KTN Bidding"];

    private enum UnitState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Unit(string id, string format)
    {
        public readonly string id = id;
        public readonly string format = format;
        public UnitState state;
        public float timer;
        public AdInfo? ad;
    }

    private readonly Transform _host;
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly List<Action> _pending = [];
    private readonly List<Action> _running = [];
    private readonly Random _random;
    private TestAdNetworkDriver? _driver;
    private TestAdOverlay? _overlay;
    private bool _initializing;
    private float _initTimer;
    private int _creatives;

    // The full-screen ad on screen.
    private Unit? _showing;
    private float _left;
    private float _sinceEnd;
    private bool _rewardGiven;

    // The banner.
    private Unit? _banner;
    private string _bannerPlacement = "";
    private bool _bannerWanted;
    private bool _bannerPaid;
    private float _bannerAge;

    /// <param name="host">The overlay and the clock live under this transform.</param>
    /// <param name="seed">Seeds the drawn revenues and networks (runs repeat exactly).</param>
    public TestAdNetwork(Transform host, int seed = 7)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _random = new Random(seed);
    }

    public event Action<AdSdkConfiguration>? OnSdkInitializedEvent;

    public FullscreenAdEvents interstitialEvents { get; } = new();
    public RewardedAdEvents rewardedEvents { get; } = new();
    public BannerAdEvents bannerEvents { get; } = new();

    // ---- settings (before or between shows) ----

    /// <summary>Real seconds from <see cref="Initialize"/> to the ready event.</summary>
    public float initDelay = 1f;

    /// <summary>Real seconds a load takes.</summary>
    public float loadDelay = 1.2f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float interstitialSeconds = 5f;

    /// <summary>Real seconds a rewarded ad must be watched to pay.</summary>
    public float rewardedSeconds = 10f;

    /// <summary>
    /// Real seconds after the countdown ends before the ad closes by itself; negative: only the close
    /// button closes it. Unattended runs (the bot, demos) must not stay on an ad forever.
    /// </summary>
    public float autoCloseAfter = 3f;

    /// <summary>Real seconds between banner refreshes (each one a new impression).</summary>
    public float bannerRefresh = 30f;

    public TestAdFailures interstitialFailures;
    public TestAdFailures rewardedFailures;
    public TestAdFailures bannerFailures;

    /// <summary>Sets the failures of all three kinds at once.</summary>
    public TestAdFailures failures
    {
        set => interstitialFailures = rewardedFailures = bannerFailures = value;
    }

    /// <summary>Country the service reports (two letters).</summary>
    public string countryCode = DefaultCountry();

    public ConsentFlowUserGeography geography = ConsentFlowUserGeography.Other;

    /// <summary>The consent form reports an error instead of completing.</summary>
    public bool consentFormFails;

    // ---- what a test (or a person at the window) can see and do ----

    public bool isInitialized { get; private set; }
    public string userId { get; private set; } = "";
    public bool verboseLogging { get; private set; }
    public IReadOnlyDictionary<string, string> extraParameters => _extra;
    private readonly Dictionary<string, string> _extra = new(StringComparer.Ordinal);

    /// <summary>The format on screen ("INTER", "REWARDED"), or null.</summary>
    public string? showingFormat => _showing?.format;

    /// <summary>Whole seconds left on the countdown of the ad on screen.</summary>
    public int secondsLeft => (int)MathF.Ceiling(MathF.Max(0f, _left));

    /// <summary>The close button is offered (always for rewarded ads, after the countdown for interstitials).</summary>
    public bool canClose => _showing != null && (_showing.format == REWARDED || _left <= 0f);

    public bool bannerVisible => _banner != null && _bannerWanted && _banner.state == UnitState.Ready;

    /// <summary>Loads started, per unit, for tests of the retry rules.</summary>
    public int LoadCount(string adUnitId) => _loads.TryGetValue(adUnitId, out var n) ? n : 0;
    private readonly Dictionary<string, int> _loads = new(StringComparer.Ordinal);

    /// <summary>The overlay widgets (built on the first show).</summary>
    public TestAdOverlay? overlay => _overlay;

    /// <summary>The close button of the ad on screen.</summary>
    public void PressClose()
    {
        if (!canClose) return;
        Close();
    }

    /// <summary>The ad's call-to-action (a click).</summary>
    public void PressAd()
    {
        var s = _showing;
        if (s?.ad == null) return;
        var info = s.ad;
        Events(s.format).RaiseClicked(s.id, info);
        Verbose($"{s.format} clicked");
    }

    public void PressBanner()
    {
        if (!bannerVisible || _banner?.ad == null) return;
        bannerEvents.RaiseClicked(_banner.id, _banner.ad);
    }

    /// <summary>Reads switches like "nofill,loaderror,displayerror,fast" (see <see cref="AdMediation.ENV_SWITCH"/>).</summary>
    public void ApplySwitches(string? switches)
    {
        if (string.IsNullOrWhiteSpace(switches)) return;
        var f = TestAdFailures.None;
        foreach (var raw in switches.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (raw.ToLowerInvariant())
            {
                case "nofill": f |= TestAdFailures.NoFill; break;
                case "loaderror": f |= TestAdFailures.LoadError; break;
                case "displayerror": f |= TestAdFailures.DisplayError; break;
                case "fast":
                    initDelay = 0.5f;
                    loadDelay = 0.5f;
                    interstitialSeconds = 3f;
                    rewardedSeconds = 5f;
                    break;
                default:
                    Log.Warning($"[TestAds] unknown switch '{raw}' in {AdMediation.ENV_SWITCH} (known: nofill, loaderror, displayerror, fast)");
                    break;
            }
        }
        failures = f;
    }

    // ---- the service ----

    public void SetUserId(string id) => userId = id ?? "";

    public void SetVerboseLogging(bool enabled) => verboseLogging = enabled;

    public void SetExtraParameter(string key, string value) => _extra[key] = value;

    public void Initialize()
    {
        if (isInitialized || _initializing) return;
        EnsureDriver();
        _initializing = true;
        _initTimer = initDelay;
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, INTER);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(adUnitId, INTER);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, REWARDED);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, REWARDED);

    public void CreateBanner(string adUnitId, BannerPosition position, string placement)
    {
        EnsureDriver();
        _banner = GetUnit(adUnitId, BANNER);
        _bannerPlacement = placement ?? "";
        StartLoad(_banner);
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banner == null || _banner.id != adUnitId) return;
        _bannerWanted = true;
        PayBannerIfShown();
        RefreshBannerView();
    }

    public void HideBanner(string adUnitId)
    {
        if (_banner == null || _banner.id != adUnitId) return;
        _bannerWanted = false;
        RefreshBannerView();
    }

    public void ShowConsentFlowForExistingUser(Action<AdError?> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        var fails = consentFormFails;
        Post(() => onCompleted(fails ? new AdError(-1, "The consent form is not available") : null));
    }

    // ---- inner working ----

    private void EnsureDriver()
    {
        if (_driver != null && !_driver.destroyed) return;
        _driver = new SceneObject("TestAdNetwork", _host).AddComponent<TestAdNetworkDriver>();
        _driver.network = this;
    }

    private Unit GetUnit(string id, string format)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (!_units.TryGetValue(id, out var u))
        {
            u = new Unit(id, format);
            _units.Add(id, u);
        }
        return u;
    }

    private bool IsReady(string id) => _units.TryGetValue(id, out var u) && u.state == UnitState.Ready;

    private void Load(string id, string format)
    {
        EnsureDriver();
        var u = GetUnit(id, format);
        // A unit that is loading, loaded or on screen needs no second request.
        if (u.state != UnitState.Idle) return;
        StartLoad(u);
    }

    private void StartLoad(Unit u)
    {
        u.state = UnitState.Loading;
        u.timer = loadDelay;
        _loads[u.id] = LoadCount(u.id) + 1;
        Verbose($"{u.format} loading {u.id}");
    }

    private void FinishLoad(Unit u)
    {
        var f = FailuresOf(u.format);
        AdError? error = null;
        if ((f & TestAdFailures.NoFill) != 0) error = new AdError(AdError.NoFill, "No Fill");
        else if ((f & TestAdFailures.LoadError) != 0) error = new AdError(AdError.LoadFailed, "Load failed: the test network is unreachable");
        if (error != null)
        {
            u.state = UnitState.Idle;
            u.ad = null;
            Verbose($"{u.format} load failed ({error.code} {error.message})");
            if (u.format == BANNER)
            {
                // Banners retry on their own, at the refresh pace.
                u.timer = bannerRefresh;
                // A refresh that fails takes the old banner off the screen.
                RefreshBannerView();
                bannerEvents.RaiseLoadFailed(u.id, error);
            }
            else Events(u.format).RaiseLoadFailed(u.id, error);
            return;
        }
        u.state = UnitState.Ready;
        u.ad = NewAd(u);
        Verbose($"{u.format} loaded {u.ad.creativeIdentifier} from {u.ad.networkName}");
        if (u.format == BANNER)
        {
            _bannerPaid = false;
            _bannerAge = 0f;
            bannerEvents.RaiseLoaded(u.id, u.ad);
            PayBannerIfShown();
            RefreshBannerView();
        }
        else Events(u.format).RaiseLoaded(u.id, u.ad);
    }

    private AdInfo NewAd(Unit u)
    {
        _creatives++;
        var network = Networks[_random.Next(Networks.Length)];
        // Revenues per impression in US dollars: banners earn fractions of a cent, which is why the
        // kit buffers small amounts before it reports them.
        var revenue = u.format switch
        {
            INTER => 0.004 + _random.NextDouble() * 0.008,
            REWARDED => 0.01 + _random.NextDouble() * 0.015,
            _ => 0.00002 + _random.NextDouble() * 0.00006,
        };
        var placement = u.format == BANNER ? _bannerPlacement : "";
        return new AdInfo(u.id, u.format, network, network.Replace(' ', '-').ToLowerInvariant() + "-" + u.format.ToLowerInvariant(),
            placement, "creative-" + _creatives.ToString(CultureInfo.InvariantCulture), Math.Round(revenue, 6));
    }

    private void Show(string id, string format)
    {
        EnsureDriver();
        var u = GetUnit(id, format);
        var events = Events(format);
        if (u.state != UnitState.Ready || u.ad == null || _showing != null)
        {
            var why = _showing != null ? "another ad is on screen" : "the ad is not loaded";
            var error = new AdError(AdError.NotReady, "Cannot show: " + why);
            var info = u.ad ?? new AdInfo(id, format, "", "", "", "", 0);
            Post(() => events.RaiseDisplayFailed(id, error, info));
            return;
        }
        if ((FailuresOf(format) & TestAdFailures.DisplayError) != 0)
        {
            var info = u.ad;
            u.state = UnitState.Idle;
            u.ad = null;
            Post(() => events.RaiseDisplayFailed(id, new AdError(AdError.DisplayFailed, "Display failed: the test creative could not be drawn"), info));
            return;
        }
        u.state = UnitState.Showing;
        _showing = u;
        _left = format == REWARDED ? rewardedSeconds : interstitialSeconds;
        _sinceEnd = 0f;
        _rewardGiven = false;
        Overlay().ShowFullscreen(u.format, u.ad, secondsLeft);
        var shown = u.ad;
        Post(() =>
        {
            events.RaiseDisplayed(id, shown);
            events.RaiseRevenuePaid(id, shown);
        });
        Verbose($"{format} showing {shown.creativeIdentifier}");
    }

    private void Close()
    {
        var u = _showing;
        if (u == null) return;
        var info = u.ad!;
        _showing = null;
        u.state = UnitState.Idle;
        u.ad = null;
        _overlay?.HideFullscreen();
        Verbose($"{u.format} closed");
        Events(u.format).RaiseHidden(u.id, info);
    }

    /// <summary>One frame of real time (called by the driver).</summary>
    internal void Tick(float dt)
    {
        if (_pending.Count > 0)
        {
            // Events posted while these run wait for the next frame.
            _running.AddRange(_pending);
            _pending.Clear();
            foreach (var a in _running) a();
            _running.Clear();
        }
        if (_initializing)
        {
            _initTimer -= dt;
            if (_initTimer <= 0f)
            {
                _initializing = false;
                isInitialized = true;
                Verbose("initialised");
                OnSdkInitializedEvent?.Invoke(new AdSdkConfiguration(countryCode, geography));
            }
        }
        foreach (var u in _units.Values)
        {
            if (u.state == UnitState.Loading)
            {
                u.timer -= dt;
                if (u.timer <= 0f) FinishLoad(u);
            }
            else if (u == _banner && u.state == UnitState.Idle && u.timer > 0f)
            {
                u.timer -= dt;
                if (u.timer <= 0f) StartLoad(u);
            }
        }
        TickShowing(dt);
        TickBanner(dt);
    }

    private void TickShowing(float dt)
    {
        var u = _showing;
        if (u == null) return;
        if (_left > 0f)
        {
            var before = secondsLeft;
            _left -= dt;
            if (_left <= 0f)
            {
                _left = 0f;
                if (u.format == REWARDED && !_rewardGiven)
                {
                    _rewardGiven = true;
                    Verbose("REWARDED reward received");
                    rewardedEvents.RaiseReceivedReward(u.id, u.ad!);
                }
                _overlay?.CountdownEnded(u.format);
            }
            else if (secondsLeft != before) _overlay?.SetSecondsLeft(u.format, secondsLeft);
            return;
        }
        if (autoCloseAfter < 0f) return;
        _sinceEnd += dt;
        if (_sinceEnd >= autoCloseAfter) Close();
    }

    private void TickBanner(float dt)
    {
        var b = _banner;
        if (b == null || b.state != UnitState.Ready || !_bannerWanted) return;
        _bannerAge += dt;
        if (_bannerAge >= bannerRefresh) StartLoad(b);
    }

    private void PayBannerIfShown()
    {
        var b = _banner;
        if (b?.ad == null || b.state != UnitState.Ready || !_bannerWanted || _bannerPaid) return;
        _bannerPaid = true;
        bannerEvents.RaiseRevenuePaid(b.id, b.ad);
    }

    private void RefreshBannerView()
    {
        if (!bannerVisible)
        {
            _overlay?.HideBanner();
            return;
        }
        Overlay().ShowBanner(_banner!.ad!);
    }

    private TestAdOverlay Overlay()
    {
        if (_overlay == null || _overlay.destroyed)
        {
            EnsureDriver();
            _overlay = TestAdOverlay.Build(_driver!.transform, this);
        }
        return _overlay;
    }

    private FullscreenAdEvents Events(string format) => format == REWARDED ? rewardedEvents : interstitialEvents;

    private TestAdFailures FailuresOf(string format) => format switch
    {
        INTER => interstitialFailures,
        REWARDED => rewardedFailures,
        _ => bannerFailures,
    };

    private void Post(Action a) => _pending.Add(a);

    private void Verbose(string message)
    {
        if (verboseLogging) Log.Debug("[TestAds] " + message);
    }

    private static string DefaultCountry()
    {
        try
        {
            var r = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return r.Length == 2 && r != "IV" ? r : "US";
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }
}

/// <summary>The test network's clock: real time, so ads count down while game time is stopped.</summary>
public sealed class TestAdNetworkDriver : Behaviour
{
    [NotCopied] internal TestAdNetwork? network;

    protected override void Update() => network?.Tick(Time.unscaledDeltaTime);
}
