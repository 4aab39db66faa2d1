/*
 * Exercises DataManager and the static ADataManager calls under it against the in-memory store of
 * a KitWorld. A test creates the world first, adds a DataManager to a new scene object, then
 * compares what the getters return with the raw entries in w.store. Raw keys end in an extra 1
 * that the typed calls add themselves, so seeding the store directly needs "LEVEL1" where
 * ADataManager takes DataManager.LEVEL. The second class seeds out-of-range numbers and checks how
 * they are corrected or capped.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Core;

public class DataManagerTests
{
    private static DataManager Data() => new SceneObject("data").AddComponent<DataManager>();

    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        using var w = new KitWorld();
        var d = Data();
        // Both tuples are compared position by position, so the expected values must stay in the
        // order of the getter calls: 39, 2, 3, 19, 19 belong to hair, face, accessory, body and
        // legs.
        Assert.Equal(
            (1, 0, 0, 0, 0f, 39, 2, 3, 19, 19, "Player", -1),
            (d.GetLevel(), d.GetPlayerCoins(), d.GetBossIndex(), d.GetSkillIndex(), d.GetSkillUnlock(), d.GetHairIndex(), d.GetFaceIndex(),
                d.GetAccessoryIndex(), d.GetBodyIndex(), d.GetLegsIndex(), d.GetPseudo(), d.GetNumCharacter()));
        Assert.Equal((1, 0, 0, 0, false, 0, 0), (d.GetPartLevel("Cannon"), d.GetPartUnlockStatus("Cannon"), d.GetGiftStatus("Speed"),
            d.GetSkinStatus("Hair3"), d.GetRuneLockStatus("2"), d.GetMissionClaimedStatus("BubbleKills"), d.GetMissionProgress("BubbleKills")));
        // Reading must not write: after all these getters the store still has no keys.
        // IsUnlockNumCharacter behaves differently and does store an entry, as a later test shows.
        Assert.Empty(((MemoryStore)w.store).Keys);
    }

    [Fact]
    public void Every_key_is_stored_with_the_version_digit()
    {
        using var w = new KitWorld();
        var d = Data();
        d.NextLevel();
        d.SetPartLevel("P", 3);
        d.SetPartUnlockStatus("P");
        d.SetSkinAvailable("Hat");
        d.SetRuneUnlocked("4");
        d.AddMissionProgress("TankParts");
        d.SetMissionClaimed("TankParts");
        d.UnlockNumCharacter(2);
        d.AddSkillUnlock(0.25f);
        d.SetPseudo("Ada");
        // Ten calls leave ten keys, each built as prefix, argument, then the digit 1.
        // "NUMCHARACTER21" is character 2, and "41" is rune 4, which has no prefix at all. Part
        // "P" owns two keys: "P1" for the unlock and "Plvl1" for the level.
        Assert.Equal(
            Sorted(["LEVEL1", "Mission_Progress_TankParts1", "Mission_TankParts1", "NUMCHARACTER21", "P1", "PSEUDO1", "Plvl1", "SKILLUNLOCK1", "SkinHat1", "41"]),
            Sorted([.. ((MemoryStore)w.store).Keys]));
        // The level reads 1 when absent, so a single NextLevel on an empty store writes 2.
        Assert.Equal(2, w.store.GetInt("LEVEL1"));
        Assert.Equal(3, w.store.GetInt("Plvl1"));
        Assert.Equal(0.25f, w.store.GetFloat("SKILLUNLOCK1"));
        Assert.Equal("Ada", w.store.GetString("PSEUDO1"));
    }

    /// <summary>
    /// Sorts a clone so the caller's array keeps its order. Ordinal comparison makes the result
    /// independent of the machine's culture, and both sides go through it because the order of Keys
    /// is not part of the test.
    /// </summary>
    private static string[] Sorted(string[] keys)
    {
        var copy = (string[])keys.Clone();
        Array.Sort(copy, StringComparer.Ordinal);
        return copy;
    }

    /// <summary>
    /// The third row is the edge case: going back from level 1 stays at 1 rather than reaching 0.
    /// The result is checked twice, as the return value and as the stored number.
    /// </summary>
    [Theory]
    [InlineData(1, "next", 2)]
    [InlineData(9, "next", 10)]
    [InlineData(1, "prev", 1)]
    [InlineData(5, "prev", 4)]
    public void Next_and_previous_level_store_and_return_the_new_level(int start, string op, int expected)
    {
        using var w = new KitWorld();
        var d = Data();
        ADataManager.SetInt(DataManager.LEVEL, start);
        Assert.Equal(expected, op == "next" ? d.NextLevel() : d.PrevLevel());
        Assert.Equal(expected, w.store.GetInt("LEVEL1"));
    }

    /// <summary>
    /// The limit is inclusive: 5 is kept and 7 comes back as 5. The check reads through
    /// GetPartLevel, so it fixes the value a caller sees.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void Part_levels_are_capped_at_five(int set, int stored)
    {
        using var w = new KitWorld();
        var d = Data();
        d.SetPartLevel("Wheels", set);
        Assert.Equal(stored, d.GetPartLevel("Wheels"));
    }

    [Fact]
    public void Statuses_and_flags_read_true_only_for_one()
    {
        using var w = new KitWorld();
        var d = Data();
        Assert.False(d.IsUnlockNumCharacter(3));
        // Asking about character 3 has a side effect: it writes character 0 as unlocked. That is
        // why character 0 then reads as unlocked without any call to UnlockNumCharacter.
        Assert.Equal(1, w.store.GetInt("NUMCHARACTER01"));
        Assert.True(d.IsUnlockNumCharacter(0));
        // This is rune "7" plus the digit 1, holding 2. The flag must read false, because it tests
        // for exactly 1 and not for any non-zero value.
        w.store.SetInt("71", 2);
        Assert.False(d.GetRuneLockStatus("7"));
        // The argument works as a confirmation: false leaves the entry in place, and only the call
        // with true removes it.
        ADataManager.DeleteAll(false);
        Assert.True(w.store.HasKey("71"));
        ADataManager.DeleteAll(true);
        Assert.False(w.store.HasKey("71"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_absent_is_reported_and_kept_until_overwritten()
    {
        using var w = new KitWorld();
        var d = Data();
        w.store.SetString("LEVEL1", "seven");
        Assert.Equal(1, d.GetLevel());
        // The repeated read is deliberate. Both reads fall back to 1, but the warning count below
        // must stay at 1, so the same bad entry is not reported on every read.
        Assert.Equal(1, d.GetLevel());
        Assert.Equal(1, w.log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'LEVEL1' is text", StringComparison.Ordinal)));
        Assert.Equal("seven", w.store.GetString("LEVEL1"));

        // The text counts as absent, so the level goes from the default 1 to 2. This write is what
        // finally replaces "seven", and the log keeps the old text.
        d.NextLevel();
        Assert.Equal(2, w.store.GetInt("LEVEL1"));
        Assert.True(w.log.Any(l => l.Contains("'LEVEL1' was text (\"seven\"); replaced", StringComparison.Ordinal)));
    }

    [Fact]
    public void Objects_are_stored_as_json_and_unreadable_text_falls_back_to_the_default()
    {
        using var w = new KitWorld();
        ADataManager.SetObject("REV", new Dictionary<string, double> { ["a"] = 0.5 });
        Assert.Equal("{\"a\":0.5}", w.store.GetString("REV1"));
        Assert.Equal(0.5, ADataManager.GetObject<Dictionary<string, double>>("REV", "{}")!["a"]);
        // Malformed JSON must not throw: GetObject logs it and parses the default "{}" instead,
        // which gives an empty dictionary.
        w.store.SetString("REV1", "{oops");
        Assert.Empty(ADataManager.GetObject<Dictionary<string, double>>("REV", "{}")!);
        Assert.True(w.log.Any(l => l.Contains("'REV1' is not readable", StringComparison.Ordinal)));
    }

    [Fact]
    public void OnSave_is_raised_at_the_save_moments()
    {
        using var w = new KitWorld();
        var d = Data();
        var saves = 0;
        // Save adds one, and pausing and resuming together add only one more, giving 2. Quitting
        // adds the third.
        d.onSave += () => saves++;
        d.Save();
        w.world.SetPaused(true);
        w.world.SetPaused(false);
        Assert.Equal(2, saves);
        w.world.Quit();
        Assert.Equal(3, saves);
        Assert.True(d.isQuitting);
    }
}

public class DataManagerRangeTests
{
    /// <summary>
    /// Level has a minimum of 1 and coins a minimum of 0. Each corrected value costs one warning,
    /// so -5 and -3 give two, while 7 and 20 pass untouched with none.
    /// </summary>
    [Theory]
    // stored level, stored coins → level and coins read, warnings
    [InlineData(0, 10, 1, 10, 1)]
    [InlineData(-5, -3, 1, 0, 2)]
    [InlineData(7, 20, 7, 20, 0)]
    public void Values_no_game_can_reach_are_brought_into_range_with_one_warning_each(int level, int coins, int readLevel, int readCoins, int warnings)
    {
        using var w = new KitWorld();
        w.store.SetInt("LEVEL1", level);
        w.store.SetInt("PLAYERCOINS1", coins);
        // Opened after the world and the seed writes, so the count covers only creating the
        // component and the range pass.
        using var log = Log.Capture();

        var d = new SceneObject("data").AddComponent<DataManager>();
        DataManager.BringStoredValuesIntoRange();

        Assert.Equal((readLevel, readCoins), (d.GetLevel(), d.GetPlayerCoins()));
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_last_level_repeats_instead_of_wrapping()
    {
        using var w = new KitWorld();
        w.store.SetInt("LEVEL1", int.MaxValue);
        var d = new SceneObject("data").AddComponent<DataManager>();
        // Adding 1 to int.MaxValue would wrap to a negative level in unchecked arithmetic, so
        // NextLevel has to return the same number and leave it stored.
        Assert.Equal(int.MaxValue, d.NextLevel());
        Assert.Equal(int.MaxValue, d.GetLevel());
    }
}
