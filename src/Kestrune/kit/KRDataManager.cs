/*
 * Stores the kit's settings and counters in ADataManager under string keys, reading them with a
 * default for a missing key and keeping no copy in fields. On creation the component registers
 * itself as the root's dataManager, and that is how KRManager reaches it to count launches and
 * games and to report finished levels. The two ad counters and won levels also feed CheckMmpEvent,
 * which compares the new value with a milestone list and sends each matching event once, guarded
 * by a stored mark.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>The kit's persisted settings and counters, and the milestone events the counters raise.</summary>
public class KRDataManager : BaseManager
{
    /// <summary>
    /// These strings are the keys in the store. Changing one leaves the value saved under the old
    /// key unread, so the player falls back to the default.
    /// </summary>
    public const string PLAYER_LAUNCH_COUNT = "KR_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "KR_PLAYER_GAME_COUNT";
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string VIBRATION = "VIBRATION";
    public const string SOUNDEFFECT = "SOUNDEFFECT";
    public const string SOUNDEFFECT_VOLUME = "SOUNDEFFECT_VOLUME";
    public const string SOUNDMUSIC = "SOUNDMUSIC";
    public const string SOUNDMUSIC_VOLUME = "SOUNDMUSIC_VOLUME";
    public const string ADSSHOW = "ADSSHOW";
    public const string AB_PLAYER_SAMPLE = "KR_PLAYER_SAMPLE";
    public const string VORREL_REVENUE = "VORREL_REVENUE";
    public const string LANGUAGE = "LANGUAGE";
    public const string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public const string REWARDEDS_NB = "REWARDEDS_NB";
    public const string TIMESTAMP = "TIMESTAMP";
    public const string DEBUG_OPENED = "DEBUG_OPENED";
    /// <summary>
    /// A prefix, not a whole key: the event name is appended, as in
    /// "MMP_EVENT_10_interstitials_watched".
    /// </summary>
    public const string MMP_EVENT = "MMP_EVENT_";

    public const bool DEFAULT_VIBRATION = true;
    public const bool DEFAULT_SOUNDEFFECT = true;
    public const bool DEFAULT_SOUNDMUSIC = true;
    public const string DEFAULT_LANGUAGE = "EN";

    /// <summary>
    /// Milestones match by equality, not "at least": a count of 10 sends an event, 11 sends
    /// nothing. A number added below a player's present count is therefore not sent for that player
    /// later.
    /// </summary>
    public int[] interstitialsWatchedMilestones = [10, 15, 20];
    public int[] rewardedsWatchedMilestones = [2, 5, 7];
    public int[] levelsReachedMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50, 100, 150, 200, 250, 300, 400, 500];

    protected override void Awake()
    {
        // Registration needs the root's own Awake to have run first. Without a root the time stamp
        // below is still written.
        var root = RootOrError();
        if (root != null) root.dataManager = this;
        // Written once, so it keeps the time of the very first start.
        if (!ADataManager.HasKey(TIMESTAMP)) ADataManager.SetInt(TIMESTAMP, GetTimestamp());
    }

    // ---- counters ----

    public int GetPlayerLaunchCount() => ADataManager.GetInt(PLAYER_LAUNCH_COUNT, 0);
    public void SetPlayerLaunchCount(int amount) => ADataManager.SetInt(PLAYER_LAUNCH_COUNT, amount);
    /// <summary>
    /// The first start turns the missing value 0 into 1, the number
    /// KRManager.IsFirstTimeAppLaunched looks for once its Start has run.
    /// </summary>
    public void IncrementPlayerLaunchCount() => SetPlayerLaunchCount(GetPlayerLaunchCount() + 1);

    public int GetPlayerGameCount() => ADataManager.GetInt(PLAYER_GAME_COUNT, 0);
    public void SetPlayerGameCount(int amount) => ADataManager.SetInt(PLAYER_GAME_COUNT, amount);
    public void IncrementPlayerGameCount() => SetPlayerGameCount(GetPlayerGameCount() + 1);

    public int GetInterstitialsNb() => ADataManager.GetInt(INTERSTITIALS_NB, 0);

    public void IncrementInterstitialsNb()
    {
        // The new count is stored before the check, so the stored value and the number in the
        // event name agree.
        var count = GetInterstitialsNb() + 1;
        ADataManager.SetInt(INTERSTITIALS_NB, count);
        CheckMmpEvent(count, interstitialsWatchedMilestones, "_interstitials_watched");
    }

    public int GetRewardedsNb() => ADataManager.GetInt(REWARDEDS_NB, 0);

    public void IncrementRewardedsNb()
    {
        var count = GetRewardedsNb() + 1;
        ADataManager.SetInt(REWARDEDS_NB, count);
        CheckMmpEvent(count, rewardedsWatchedMilestones, "_rewardeds_watched");
    }

    public void IncrementLevelPlayed(int level, bool win)
    {
        // Here the value is the level's number, not a count of levels played. Winning level 5
        // sends "5_level_reached"; winning it again finds the mark and sends nothing, and a loss
        // only logs the analytics event below.
        if (win) CheckMmpEvent(level, levelsReachedMilestones, "_level_reached");
        KitServices.analytics.LogEvent("kr_level_finished");
    }

    // ---- settings ----

    public bool GetVibration() => ADataManager.GetBool(VIBRATION, DEFAULT_VIBRATION);
    public void SetVibration(bool enable) => ADataManager.SetBool(VIBRATION, enable);

    /// <summary>On only when switched on and the volume is not 0.</summary>
    public bool GetSoundEffect() => ADataManager.GetBool(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) && GetSoundEffectVolume() != 0f;
    public void SetSoundEffect(bool enable) => ADataManager.SetBool(SOUNDEFFECT, enable);
    public void ToggleSoundEffect() => SetSoundEffect(!GetSoundEffect());
    public float GetSoundEffectVolume() => ADataManager.GetFloat(SOUNDEFFECT_VOLUME, 1f);
    public void SetSoundEffectVolume(float volume) => ADataManager.SetFloat(SOUNDEFFECT_VOLUME, volume);

    /// <summary>The stored switch alone; the music volume does not enter it.</summary>
    public bool GetSoundMusic() => ADataManager.GetBool(SOUNDMUSIC, DEFAULT_SOUNDMUSIC);
    public void SetSoundMusic(bool enable) => ADataManager.SetBool(SOUNDMUSIC, enable);
    public void ToggleSoundMusic() => SetSoundMusic(!GetSoundMusic());
    public float GetSoundMusicVolume() => ADataManager.GetFloat(SOUNDMUSIC_VOLUME, 1f);
    public void SetSoundMusicVolume(float volume) => ADataManager.SetFloat(SOUNDMUSIC_VOLUME, volume);

    public string GetLanguage() => ADataManager.GetString(LANGUAGE, DEFAULT_LANGUAGE);
    public void SetLanguage(string lang) => ADataManager.SetString(LANGUAGE, lang);
    /// <summary>
    /// Tells a stored choice of "EN" from no choice at all, which GetLanguage answers alike.
    /// </summary>
    public bool HasLanguage() => ADataManager.HasKey(LANGUAGE);

    // ---- ads ----

    public bool GetAdsShow() => ADataManager.GetInt(ADSSHOW, 1) == 1;
    /// <summary>
    /// GetAdsShow is true only for 1, which a missing key also counts as, so ads show until this 0
    /// is stored.
    /// </summary>
    public void DisableAdsShow() => ADataManager.SetInt(ADSSHOW, 0);

    // ---- identity and samples ----

    public string GetAdvertisingId() => ADataManager.GetString(ADVERTISING_ID, "");
    public void SetAdvertisingId(string id) => ADataManager.SetString(ADVERTISING_ID, id);

    public string GetPlayerSample() => ADataManager.GetString(AB_PLAYER_SAMPLE, "");
    public void SetPlayerSample(string sample) => ADataManager.SetString(AB_PLAYER_SAMPLE, sample);
    public bool HasPlayerSample() => ADataManager.HasKey(AB_PLAYER_SAMPLE);
    /// <summary>
    /// Removes the key itself, so HasPlayerSample turns false; storing "" would leave it true.
    /// </summary>
    public void DeletePlayerSample() => ADataManager.DeleteKey(AB_PLAYER_SAMPLE);

    // ---- revenue buffer ----

    public Dictionary<string, double> GetVorrelRevenue() => ADataManager.GetObject<Dictionary<string, double>>(VORREL_REVENUE, "{}") ?? [];
    /// <summary>
    /// Replaces the whole map under one key, so entries left out of the dictionary are gone.
    /// </summary>
    public void SetVorrelRevenue(Dictionary<string, double> dict) => ADataManager.SetObject(VORREL_REVENUE, dict);

    // ---- debug ----

    public bool GetDebugWindowOpened() => ADataManager.GetBool(DEBUG_OPENED, false);
    public void SetDebugWindowOpened(bool value) => ADataManager.SetBool(DEBUG_OPENED, value);

    // ---- time ----

    /// <summary>The current Unix time in whole seconds.</summary>
    public static int GetTimestamp() => (int)Clock.UnixSeconds;

    /// <summary>Seconds since the first start.</summary>
    public int GetDiffTimestamp() => GetTimestamp() - ADataManager.GetInt(TIMESTAMP, GetTimestamp());

    // ---- milestones ----

    /// <summary>
    /// Sends the milestone event "value + endString" the first time <paramref name="value"/> reaches
    /// one of <paramref name="milestones"/>: to attribution, marked sent, and to analytics with "kr_".
    /// </summary>
    public void CheckMmpEvent(int value, int[] milestones, string endString)
    {
        // The name is also part of the stored mark's key, so it is formatted the same in every
        // culture.
        var eventName = value.ToString(CultureInfo.InvariantCulture) + endString;
        foreach (var m in milestones)
        {
            // With value 7 and milestones 2, 5, 7, the first two are passed over and the third
            // sends "7_rewardeds_watched", unless its mark is already stored.
            if (m != value || IsMmpEventSent(eventName)) continue;
            var mmp = krManager?.mmpManager;
            if (mmp != null) mmp.SendEvent(eventName);
            else KitServices.attribution.SendEvent(eventName);
            // The mark means handed over, not delivered: TenjinManager may still hold the name
            // until its Init. It is written after SendEvent returns, so an exception there leaves
            // the milestone unmarked.
            SetMmpEventSent(eventName, true);
            KitServices.analytics.LogEvent("kr_" + eventName);
            return;
        }
    }

    public bool IsMmpEventSent(string name) => ADataManager.GetBool(MMP_EVENT + name, false);
    /// <summary>
    /// Storing false lets the same milestone be sent again when its value next comes up.
    /// </summary>
    public void SetMmpEventSent(string name, bool value) => ADataManager.SetBool(MMP_EVENT + name, value);
}
