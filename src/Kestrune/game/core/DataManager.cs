/*
 * Reads and writes the player's progress as single keyed entries through the static ADataManager,
 * keeping no copies of the values in this object. A getter supplies a default when its entry is
 * missing, so a new save needs no setup step, and a setter writes its entry without raising
 * onSave. Awake publishes the instance as dataManager and then repairs three numeric entries. Game
 * moves the level and boss index on and calls Save when a level ends, while SkinManager and Slot
 * use the skin entries.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The game's persisted progress: level, coins, boss rotation, skin choices, part levels and unlocks,
/// gifts, runes and missions. Statuses are stored as 0 and 1; callers compare them with 1.
/// </summary>
public class DataManager : KRBehaviour
{
    /// <summary>
    /// These strings are the names of stored entries, so changing one leaves values saved under the
    /// old name unread. NUMCHARACTER is also the prefix of the per-character unlock entries.
    /// </summary>
    public static string PSEUDO = "PSEUDO";
    public static string LEVEL = "LEVEL";
    public static string NUMCHARACTER = "NUMCHARACTER";
    public static string SKILLUNLOCK = "SKILLUNLOCK";
    public static string SKILLINDEX = "SKILLINDEX";
    public static string PLAYERCOINS = "PLAYERCOINS";
    public static string BOSSINDEX = "BOSSINDEX";
    public static string HAIRINDEX = "HAIRINDEX";
    public static string FACEINDEX = "FACEINDEX";
    public static string ACCESSORYINDEX = "ACCESSORYINDEX";
    public static string BODYINDEX = "BODYINDEX";
    public static string LEGSINDEX = "LEGSINDEX";

    /// <summary>
    /// Serves as the value for a missing level entry, the lowest level accepted at startup and the
    /// floor of PrevLevel.
    /// </summary>
    public static int DEFAULT_LEVEL = 1;

    public const int MAX_PART_LEVEL = 5;

    /// <summary>Raised at the save moments: quitting, going to the background, and <see cref="Save"/>.</summary>
    public event Action? onSave;

    protected override void Awake()
    {
        base.Awake();
        dataManager = this;
        BringStoredValuesIntoRange();
    }

    /// <summary>
    /// Subscribers run before the base class handles the quit.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        onSave?.Invoke();
        base.OnApplicationQuit();
    }

    /// <summary>
    /// The return from the background arrives with paused false and raises nothing.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) onSave?.Invoke();
    }

    /// <summary>
    /// On a win, Game calls this after NextLevel, so subscribers already see the advanced level.
    /// </summary>
    public void Save() => onSave?.Invoke();

    /// <summary>
    /// Puts values no game could have written (an edited or damaged save) back in range, one warning
    /// each: the level is at least 1, coins and the boss index at least 0. Idempotent.
    /// </summary>
    public static void BringStoredValuesIntoRange()
    {
        Clamp(LEVEL, DEFAULT_LEVEL, DEFAULT_LEVEL);
        Clamp(PLAYERCOINS, 0, 0);
        Clamp(BOSSINDEX, 0, 0);
    }

    /// <summary>
    /// A missing entry stays missing, which leaves the getter's default in force. There is no upper
    /// limit: a stored level of -4 becomes 1, while 7 is kept. The fallback must not be below min,
    /// or the repair would repeat at every start.
    /// </summary>
    private static void Clamp(string key, int min, int fallback)
    {
        if (!ADataManager.HasKey(key)) return;
        var value = ADataManager.GetInt(key, fallback);
        if (value >= min) return;
        Log.Warning($"Saved {key} {value} is out of range; using {fallback}.");
        ADataManager.SetInt(key, fallback);
    }

    // ---- level ----

    public int GetLevel() => ADataManager.GetInt(LEVEL, DEFAULT_LEVEL);

    public int NextLevel()
    {
        // The last level repeats rather than wrapping round to a negative number.
        var level = GetLevel() == int.MaxValue ? int.MaxValue : GetLevel() + 1;
        ADataManager.SetInt(LEVEL, level);
        return level;
    }

    public int PrevLevel()
    {
        // Level 3 goes to 2, and level 1 stays at 1 because the maximum of 0 and 1 is 1.
        var level = Math.Max(GetLevel() - 1, DEFAULT_LEVEL);
        ADataManager.SetInt(LEVEL, level);
        return level;
    }

    // ---- coins, bosses, skills ----

    public int GetPlayerCoins() => ADataManager.GetInt(PLAYERCOINS, 0);
    /// <summary>
    /// The amount replaces the whole balance, so a caller that earns or spends must work out the
    /// new total first.
    /// </summary>
    public void SetPlayerCoins(int amount) => ADataManager.SetInt(PLAYERCOINS, amount);

    public int GetBossIndex() => ADataManager.GetInt(BOSSINDEX, 0);
    public void SetBossIndex(int newIndex) => ADataManager.SetInt(BOSSINDEX, newIndex);
    /// <summary>
    /// Game.Win calls this for a boss map before it changes state, so the index has moved on before
    /// the win's own steps run.
    /// </summary>
    public void IncreaseBossIndex() => SetBossIndex(GetBossIndex() + 1);

    public int GetSkillIndex() => ADataManager.GetInt(SKILLINDEX, 0);
    public void SetSkillIndex(int value) => ADataManager.SetInt(SKILLINDEX, value);

    public float GetSkillUnlock() => ADataManager.GetFloat(SKILLUNLOCK, 0f);
    /// <summary>
    /// The sum is not capped here; it grows until ResetSkillUnlock puts it back to 0.
    /// </summary>
    public void AddSkillUnlock(float delta) => ADataManager.SetFloat(SKILLUNLOCK, GetSkillUnlock() + delta);
    public void ResetSkillUnlock() => ADataManager.SetFloat(SKILLUNLOCK, 0f);

    // ---- character skin choices ----

    public int GetHairIndex() => ADataManager.GetInt(HAIRINDEX, 39);
    /// <summary>
    /// The index is stored unchecked. SkinManager.ChangeElement skips a mesh or texture whose index
    /// lies outside its list, leaving that half of the look as it was.
    /// </summary>
    public void SetHairIndex(int index) => ADataManager.SetInt(HAIRINDEX, index);
    public int GetFaceIndex() => ADataManager.GetInt(FACEINDEX, 2);
    public void SetFaceIndex(int index) => ADataManager.SetInt(FACEINDEX, index);
    public int GetAccessoryIndex() => ADataManager.GetInt(ACCESSORYINDEX, 3);
    public void SetAccessoryIndex(int index) => ADataManager.SetInt(ACCESSORYINDEX, index);
    public int GetBodyIndex() => ADataManager.GetInt(BODYINDEX, 19);
    public void SetBodyIndex(int index) => ADataManager.SetInt(BODYINDEX, index);
    public int GetLegsIndex() => ADataManager.GetInt(LEGSINDEX, 19);
    public void SetLEgsIndex(int index) => ADataManager.SetInt(LEGSINDEX, index);

    // ---- player ----

    public string GetPseudo() => ADataManager.GetString(PSEUDO, "Player");
    public void SetPseudo(string pseudo) => ADataManager.SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => ADataManager.GetInt(NUMCHARACTER, -1);
    public void SetNumCharacter(int num) => ADataManager.SetInt(NUMCHARACTER, num);

    /// <summary>
    /// Character 3 is stored under "NUMCHARACTER3", apart from the plain NUMCHARACTER entry that
    /// SetNumCharacter writes.
    /// </summary>
    public void UnlockNumCharacter(int num) => ADataManager.SetInt(NUMCHARACTER + Text(num), 1);

    /// <summary>True when character <paramref name="num"/> is unlocked; character 0 always is.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        // The query itself writes the entry of character 0, so the read below finds 1 for it even
        // in a new save.
        UnlockNumCharacter(0);
        return ADataManager.GetInt(NUMCHARACTER + Text(num), 0) == 1;
    }

    // ---- tank parts ----

    public int GetPartLevel(string partLabel) => ADataManager.GetInt(partLabel + "lvl", 1);
    /// <summary>
    /// Only the top is limited: 7 is stored as 5. The "lvl" suffix keeps the level apart from the
    /// unlock status, which uses the bare part name.
    /// </summary>
    public void SetPartLevel(string partLabel, int lvl) => ADataManager.SetInt(partLabel + "lvl", Math.Min(lvl, MAX_PART_LEVEL));

    public int GetPartUnlockStatus(string partName) => ADataManager.GetInt(partName, 0);
    public void SetPartUnlockStatus(string partName) => ADataManager.SetInt(partName, 1);

    // ---- gifts, skins, runes, missions ----

    public int GetGiftStatus(string label) => ADataManager.GetInt(label, 0);
    /// <summary>
    /// The label is the whole key, with no prefix, so it must differ from part names and the other
    /// entry names.
    /// </summary>
    public void SetGiftAvailable(string label) => ADataManager.SetInt(label, 1);

    public int GetSkinStatus(string label) => ADataManager.GetInt("Skin" + label, 0);
    /// <summary>
    /// The prefix turns "Hair31" into "SkinHair31", so a gift with the same label keeps its own
    /// entry.
    /// </summary>
    public void SetSkinAvailable(string label) => ADataManager.SetInt("Skin" + label, 1);

    public bool GetRuneLockStatus(string runeIndex) => ADataManager.GetBool(runeIndex, false);
    /// <summary>
    /// Runes are stored as booleans, unlike the 0 and 1 integers of the other statuses, so read
    /// them with GetBool.
    /// </summary>
    public void SetRuneUnlocked(string runeIndex) => ADataManager.SetBool(runeIndex, true);

    public int GetMissionClaimedStatus(string label) => ADataManager.GetInt("Mission_" + label, 0);
    public void SetMissionClaimed(string label) => ADataManager.SetInt("Mission_" + label, 1);

    public int GetMissionProgress(string label) => ADataManager.GetInt("Mission_Progress_" + label, 0);
    /// <summary>
    /// A mission without an entry counts as 0, so the first call stores 1. Claiming uses a
    /// different prefix and leaves this count alone.
    /// </summary>
    public void AddMissionProgress(string label) => ADataManager.SetInt("Mission_Progress_" + label, GetMissionProgress(label) + 1);

    /// <summary>
    /// The invariant culture keeps the key the same whatever the device's language settings.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
