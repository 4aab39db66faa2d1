/*
 * Builds one JSON document of device facts plus the current session, and posts it whenever a
 * session ends. Start opens the first session. Going to the background or quitting closes it
 * through SessionEnd, and coming back opens a new one. Between those points the level, counter and
 * ad methods write into whatever GetSession returns, and that call opens a session when none
 * exists, so a caller never has to check. Update separately sums frame times, split by whether
 * AdsManager reports a full-screen ad, and SessionEnd turns the sums into seconds and rates just
 * before sending. The device part of the document is built once and reused by later sessions.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The analytics session: one per period of foreground use, with the device and game facts, level
/// starts and results, event counters, paid ad impressions, play time, load time and frame rates.
/// It is posted to the games service each time the application goes to the background or quits.
/// </summary>
public class AnalyticsManager : BaseManager
{
    /// <summary>
    /// Exclusive upper bound, so 64 accepts ids 0 to 63. The message below spells that range out as
    /// text, so both have to change together.
    /// </summary>
    public const int CUSTOM_EVENT_COUNT = 64;

    /// <summary>The application identifier reported as the session's bundle id.</summary>
    public const string APPLICATION_ID = "com.kestrune.game";

    public const string CUSTOM_EVENT_OUT_OF_BOUNDS =
        "[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included";

    /// <summary>When true every session change is logged as indented JSON.</summary>
    public static bool SHOW_DEBUG;

    /// <summary>Number of first frames whose duration counts as load time.</summary>
    public static int TIME_LOAD_NB = 10;

    /// <summary>The document that is sent.</summary>
    public sealed class AppData
    {
        /// <summary>
        /// The serializer writes fields under their C# names, here and in the nested types, so
        /// renaming a field changes the JSON that is sent.
        /// </summary>
        public string device_key = "";
        public int device_platform = 2;
        public string device_advertising_id = "";
        public string device_model = "";
        public string device_os_version = "";
        public int device_memory_size;
        public int device_processor_count;
        public int device_processor_frequency;
        public string device_processor_type = "";
        public string? game_key;
        public string game_version = "";
        public string game_ab_testing = "";
        public string sdk_version = "";
        /// <summary>
        /// Null while no session is open; GetSession fills it and SessionEnd clears it.
        /// </summary>
        public SessionData? session;
    }

    /// <summary>One period of foreground use.</summary>
    public sealed class SessionData
    {
        public string key = "";
        public bool is_first;
        public bool is_consent_flow_shown;
        public int consent_flow_status;
        /// <summary>
        /// Levels started but not finished: OnGameStarted adds one and OnGameFinished takes it
        /// back. Three starts followed by one win and one loss leave 1 here, 1 in nb_win and 1 in
        /// nb_lose.
        /// </summary>
        public int nb_start;
        public int nb_win;
        public int nb_lose;
        /// <summary>
        /// In milliseconds, unlike time_load, time_no_ads and time_ads below, which are whole
        /// seconds.
        /// </summary>
        public int playtime;
        public int time_load;
        public int time_no_ads;
        public int time_ads;
        public int fps;
        public int fps_no_ads;
        public int fps_ads;
        public string app_tracking_status = "";
        public string push_notif_status = "";
        public TenjinData? tenjin;
        public string bundleID = "";
        public string mmp = "";
        public string mediation = "APPLOVIN";
        public string installerName = "";
        public string subplatform = "Google";
        public Dictionary<string, int> events = new(StringComparer.Ordinal);
        public List<GameData> games = [];
        public List<AdData> inApps = [];
        public List<AdData> ads_interstitial = [];
        public List<AdData> ads_rewarded = [];
        public List<AdData> ads_banner = [];
        public List<AdData> ads_inapp = [];
    }

    /// <summary>One level of the session.</summary>
    public sealed class GameData
    {
        public int level;
        /// <summary>
        /// Held as a string, so JSON text put here is sent as one quoted, escaped value and not as
        /// a nested object.
        /// </summary>
        public string data = "{}";
        /// <summary>
        /// START until OnGameFinished sets WIN or LOSE; a level that is abandoned keeps START.
        /// </summary>
        public string status = "START";
        public int playtime;
    }

    /// <summary>What the attribution service told about the install.</summary>
    public sealed class TenjinData
    {
        public bool is_init;
        public string? advertising_id;
        public string? ad_network;
        public string? campaign_id;
        public string? campaign_name;
        public string? site_id;
        public string? referrer;
        public string? deferred_deeplink_url;
        public bool clicked_tenjin_link;
        public bool is_first_session;
    }

    /// <summary>
    /// The document types expose public fields, which System.Text.Json skips by default; without
    /// IncludeFields their content would be missing from the output.
    /// </summary>
    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Indented = new() { IncludeFields = true, WriteIndented = true };
    /// <summary>
    /// Shared empty results for the two read-only properties when no session is open. Nothing may
    /// be added to them, or it would show up as session content.
    /// </summary>
    private static readonly Dictionary<string, int> NoEvents = new(StringComparer.Ordinal);
    private static readonly List<GameData> NoGames = [];

    private bool _onStart;
    [NotCopied] private AppData? _appData;
    /// <summary>
    /// The level in progress, also present in the session's games list, so changes made here reach
    /// the document. Null between levels and after a session ends.
    /// </summary>
    [NotCopied] private GameData? _gameD;
    /// <summary>
    /// Game time in seconds at which the latest level started; _sessionPlaytime holds the same for
    /// the session. Both are start marks, not durations.
    /// </summary>
    private float _gamePlaytime;
    private float _sessionPlaytime;
    private float _timeLoad;
    private int _timeNb;
    private float _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private float _fpsAdsTime;
    private int _fpsAdsNb;
    private bool _inBackground;
    private bool _skipFrame;

    /// <summary>When the application last went to the background (UTC).</summary>
    public DateTime pauseTime;

    /// <summary>Called with each completed session upload, on the main thread (tests and the debug panel watch it).</summary>
    public event Action<RequestResult>? OnSessionSent;

    /// <summary>The counters of the open session (empty when none is open).</summary>
    public IReadOnlyDictionary<string, int> events => _appData?.session?.events ?? NoEvents;

    /// <summary>The levels of the open session, in start order (empty when none is open).</summary>
    public IReadOnlyList<GameData> games => _appData?.session?.games ?? NoGames;

    /// <summary>The document, or null before the first use.</summary>
    public AppData? appData => _appData;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.analyticsManager = this;
    }

    protected override void Start()
    {
        EnsureAppData();
        SessionStart();
        // Until this is set OnApplicationPause does nothing, so a pause arriving before Start
        // neither ends nor opens a session.
        _onStart = true;
    }

    protected override void Update()
    {
        var w = sceneObject.world;
        if (w == null || _inBackground) return;
        // Unscaled time is needed because AdsManager can set the time scale to 0 during a
        // full-screen ad; scaled frame times would then add nothing to the ad total.
        var dt = w.unscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            // The first TIME_LOAD_NB frames count only as load time and stay out of both
            // frame-rate sums, so slow start-up frames do not lower the reported rate.
            _timeLoad += dt;
            _timeNb++;
            return;
        }
        // The first frame back from the background spans the absence: it says nothing about the frame rate.
        if (_skipFrame)
        {
            _skipFrame = false;
            return;
        }
        // A missing root or ads manager gives null here, which counts the frame as one without an
        // ad.
        if (krManager?.adsManager?.IsInterstitialOrRewardedVisible() == true)
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart) return;
        if (paused)
        {
            // A repeated pause is ignored, so it can't move pauseTime or end a session a second
            // time; the resume branch has the matching guard.
            if (_inBackground) return;
            SessionEnd();
            pauseTime = Clock.UtcNow.UtcDateTime;
            _inBackground = true;
        }
        else
        {
            if (!_inBackground) return;
            _inBackground = false;
            _skipFrame = true;
            SessionStart();
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        // After a pause the session is normally gone already and this returns at once. It does
        // send if something recorded in the background has opened a new session.
        SessionEnd();
    }

    // ---- session ----

    private void EnsureAppData()
    {
        // Built on first need only, so values such as the game version and the test sample stay as
        // they were then. The advertising id is the exception: SessionEnd reads it again before
        // each send.
        if (_appData != null) return;
        var device = DeviceInfo.Current;
        var config = krManager?.krConfig;
        _appData = new AppData
        {
            device_key = config?.deviceKey ?? device.deviceId,
            device_advertising_id = krManager?.dataManager?.GetAdvertisingId() ?? "",
            device_model = device.deviceModel,
            device_os_version = device.operatingSystem,
            device_memory_size = device.systemMemorySize,
            device_processor_count = device.processorCount,
            device_processor_frequency = device.processorFrequency,
            device_processor_type = device.processorType,
            game_key = config?.gameKrId,
            game_version = ApplicationVersion(),
            game_ab_testing = krManager?.abTestingManager?.GetPlayerSample() ?? "",
            sdk_version = KRConfig.VERSION,
        };
    }

    public void SessionStart()
    {
        EnsureAppData();
        // A session already opened by an event recorded in the background is kept and continued,
        // not replaced.
        if (_appData!.session == null) GetSession();
    }

    /// <summary>The open session, opened when none is.</summary>
    public SessionData GetSession()
    {
        EnsureAppData();
        var session = _appData!.session;
        if (session == null)
        {
            // Set together with the new session, because SessionEnd measures the session's
            // playtime from this mark.
            _sessionPlaytime = GameTime();
            session = new SessionData
            {
                key = CreateGUIDV4(),
                bundleID = ApplicationId(),
                mmp = GetMMP(),
                mediation = "APPLOVIN",
                installerName = "",
                subplatform = "Google",
            };
            _appData.session = session;
            DebugSession();
        }
        // Looked up on each call and not just at creation, so attribution data that turns up later
        // still gets in. A null result leaves what the session already has.
        var tenjin = krManager?.mmpManager?.tenjinManager?.tenjinData;
        if (tenjin != null) session.tenjin = tenjin;
        return session;
    }

    /// <summary>Completes the open session, posts the whole document and drops the session.</summary>
    public void SessionEnd()
    {
        var session = _appData?.session;
        if (session == null) return;
        // Called for its side effect: it copies the latest attribution data into the session
        // before the document is written.
        GetSession();
        _appData!.device_advertising_id = krManager?.dataManager?.GetAdvertisingId() ?? "";
        session.is_first = krManager?.IsFirstTimeAppLaunched() ?? false;
        session.is_consent_flow_shown = false;
        session.consent_flow_status = 0;
        session.playtime = GetPlaytime(_sessionPlaytime);
        session.time_load = RoundToInt(_timeLoad);
        session.time_no_ads = RoundToInt(_fpsNoAdsTime);
        session.time_ads = RoundToInt(_fpsAdsTime);
        // Pools frames and time instead of averaging the two rates. With 60 frames in 1 s without
        // ads and 30 frames in 3 s with ads, it is 90 / 4 = 22.5, rounded to 22.
        session.fps = GetFps();
        session.fps_ads = GetFpsAds();
        session.fps_no_ads = GetFpsNoAds();
        session.app_tracking_status = "";
        session.push_notif_status = "";
        if (session.games.Count > 0) session.games[^1].playtime = GetPlaytime(_gamePlaytime);
        DebugSession();
        var requests = krManager?.requestManager;
        // GetAppJson runs before the session is cleared below, so the text sent holds the complete
        // session. Clearing first would send a null session.
        requests?.SendSession(GetAppJson(), r => OnSessionSent?.Invoke(r));
        _appData.session = null;
        // The level belongs to the session just sent, so a finish reported after this point is
        // ignored until another level starts.
        _gameD = null;
    }

    public string GetAppJson()
    {
        EnsureAppData();
        return JsonSerializer.Serialize(_appData, Compact);
    }

    /// <summary>
    /// Opens a session when there is none, so even a caller that only wants to look at the JSON can
    /// start one.
    /// </summary>
    public string GetSessionJson() => JsonSerializer.Serialize(GetSession(), Indented);

    // ---- levels ----

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        // A level still open is being abandoned; its playtime has to be taken before _gamePlaytime
        // is overwritten below.
        if (_gameD != null) _gameD.playtime = GetPlaytime(_gamePlaytime);
        _gameD = new GameData { level = level, data = "{}", status = "START" };
        _gamePlaytime = GameTime();
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
    }

    public void OnGameFinished(bool win, string data)
    {
        // Checked before GetSession, so a finish without a started level changes no counts and
        // opens no session.
        if (_gameD == null) return;
        var session = GetSession();
        _gameD.data = data;
        _gameD.playtime = GetPlaytime(_gamePlaytime);
        session.nb_start--;
        if (win)
        {
            _gameD.status = "WIN";
            session.nb_win++;
        }
        else
        {
            _gameD.status = "LOSE";
            session.nb_lose++;
        }
        _gameD = null;
        DebugSession();
    }

    // ---- counters ----

    public void AddEvent(string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        var events = GetSession().events;
        // A missing key leaves current at 0, so the first call stores the amount itself; a counter
        // at 2 given 3 becomes 5.
        events.TryGetValue(key, out var current);
        events[key] = current + amount;
        DebugSession();
    }

    /// <summary>Counts "custom_event_" + <paramref name="key"/> for ids 0 to 63; any other id is logged and ignored.</summary>
    public void AddCustomEvent(int key, int amount)
    {
        if (key is < 0 or >= CUSTOM_EVENT_COUNT)
        {
            Log.Error(CUSTOM_EVENT_OUT_OF_BOUNDS);
            return;
        }
        AddEvent("custom_event_" + key.ToString(CultureInfo.InvariantCulture), amount);
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);
    public void InterstitialClick() => AddEvent("interstitial_click", 1);
    public void RewardedShow() => AddEvent("rewarded_show", 1);
    public void RewardedClick() => AddEvent("rewarded_click", 1);
    public void BannerShow() => AddEvent("banner_show", 1);
    public void BannerClick() => AddEvent("banner_click", 1);

    public void AddInterstitialAdData(AdData data) => AddAd(GetSession().ads_interstitial, data);
    public void AddRewardedAdData(AdData data) => AddAd(GetSession().ads_rewarded, data);
    public void AddBannerAdData(AdData data) => AddAd(GetSession().ads_banner, data);

    private void AddAd(List<AdData> list, AdData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        list.Add(data);
        DebugSession();
    }

    // ---- measures ----

    public int GetFps() => Rate(_fpsAdsNb + _fpsNoAdsNb, _fpsAdsTime + _fpsNoAdsTime);
    /// <summary>
    /// Uses only the frames counted while no full-screen ad was visible; 0 when there were none.
    /// </summary>
    public int GetFpsNoAds() => Rate(_fpsNoAdsNb, _fpsNoAdsTime);
    public int GetFpsAds() => Rate(_fpsAdsNb, _fpsAdsTime);

    /// <summary>Milliseconds of game time since <paramref name="t"/>, truncated toward zero.</summary>
    public int GetPlaytime(float t) => (int)((GameTime() - t) * 1000.0);

    public string GetMMP() => krManager?.krConfig.MmpTenjin == true ? "TENJIN" : "";

    /// <summary>A new random (version 4) GUID in the 36-character form.</summary>
    public static string CreateGUIDV4()
    {
        // From the world's random source, so a seeded run writes the same session keys.
        var random = World.Current?.random ?? new GameRandom(GameRandom.EntropySeed());
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)random.Range(0, 256);
        // The Guid constructor reads bytes 6 and 7 as a little-endian number, so the version digit
        // belongs in the high half of byte 7, not byte 6. A random 0xAB becomes 0x4B, and the
        // third group then starts with 4.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40); // version 4
        // Keeps the low six bits and forces the top two to binary 10, so 0xFF becomes 0xBF.
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80); // RFC 4122 variant
        return new Guid(bytes).ToString("D");
    }

    /// <summary>
    /// Returns 0 when nothing was measured, which avoids a division by zero; 120 frames in 2.05 s
    /// give 58.5 and a little, so 59.
    /// </summary>
    private static int Rate(int frames, float time) => frames == 0 || time <= 0f ? 0 : RoundToInt(frames / time);

    /// <summary>
    /// Exact halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int RoundToInt(double v) => (int)Math.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Prefers the world this object is in, then the current world, and gives 0 when there is
    /// neither.
    /// </summary>
    private float GameTime() => sceneObject.world?.time ?? World.Current?.time ?? 0f;

    private static string ApplicationVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(AnalyticsManager).Assembly;
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string ApplicationId() => APPLICATION_ID;

    private void DebugSession()
    {
        // The flag is tested first, so the session is not serialized on each change while
        // debugging is off.
        if (SHOW_DEBUG && _appData?.session != null) Log.Debug("DebugSession " + JsonSerializer.Serialize(_appData.session, Indented));
    }
}
