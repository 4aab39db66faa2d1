/*
 * Checks the kit's root object and the counters it keeps: launches, levels played, ads watched,
 * and the milestone events sent once each to attribution. Tests start the kit in a KitWorld, call
 * the manager or its data manager, and read the recording services and the store. Restarts are
 * played by building a second world on the same store or the same folder. Launches are counted on
 * the first frame, so tests about them must step the world after StartKit.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Kit;

public class KRManagerTests
{
    /// <summary>
    /// Counted in the log to show that the second root never got as far as initialising.
    /// </summary>
    private const string Initialize = "[Plinth] KRManager : Initialize !";

    [Fact]
    public void The_hook_creates_one_root_and_a_later_root_destroys_itself()
    {
        using var w = new KitWorld();
        var kit = w.StartKit();
        Assert.Same(kit, KRManager.instance);
        Assert.Same(kit, BaseManager.krManager);
        Assert.True(kit.persistent);
        Assert.NotNull(kit.dataManager);
        Assert.NotNull(kit.mmpManager);
        // With a root already present, the hook returns that one and builds nothing.
        Assert.Same(kit, KRBootstrapper.ExecuteKRManager());

        var second = SceneObject.Instantiate(KitWorld.RootTemplate());
        // Already destroyed when Instantiate returns, with no frame stepped, so the duplicate gets
        // no chance to run.
        Assert.True(second.destroyed);
        Assert.Same(kit, KRManager.instance);
        Assert.Same(kit.dataManager, KRManager.instance!.dataManager);
        Assert.Equal(1, w.log.Count(Initialize));
    }

    [Fact]
    public void Each_start_counts_a_launch_and_the_first_start_time_is_kept()
    {
        using var w = new KitWorld();
        var first = new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);
        // The fixed clock covers both the start and the first step, so the stored timestamp is
        // exact.
        using (Clock.Use(() => first))
        {
            var kit = w.StartKit();
            // Still 0 here: creating the root does not count a launch, the first frame does.
            Assert.Equal(0, kit.GetPlayerLaunchCount());
            w.Step();
            Assert.Equal(1, kit.GetPlayerLaunchCount());
            Assert.True(kit.IsFirstTimeAppLaunched());
            Assert.Equal((int)first.ToUnixTimeSeconds(), w.store.GetInt("TIMESTAMP1"));
        }
        // Empties the old world before the next one is built; the store is kept and carries the
        // counters over.
        w.world.Clear();

        using var again = new KitWorld(w.store);
        using (Clock.Use(() => first.AddDays(2)))
        {
            var kit = again.StartKit();
            again.Step();
            Assert.Equal(2, kit.GetPlayerLaunchCount());
            Assert.False(kit.IsFirstTimeAppLaunched());
            Assert.Equal((int)first.ToUnixTimeSeconds(), again.store.GetInt("TIMESTAMP1"));
            // The difference runs from the first start, two days earlier: 172800 seconds.
            Assert.Equal(2 * 86400, kit.dataManager!.GetDiffTimestamp());
        }
    }

    /// <summary>
    /// This start adds one, so 18, 19 and 20 earlier launches make it the 19th, 20th and 21st; only
    /// the 20th sends.
    /// </summary>
    [Theory]
    [InlineData(18, 0)]
    [InlineData(19, 1)]
    [InlineData(20, 0)]
    public void The_twentieth_start_sends_its_milestone_once_attribution_is_ready(int earlierLaunches, int sent)
    {
        using var w = new KitWorld();
        // Must be written before StartKit, as this start counts on from it.
        w.store.SetInt("KR_PLAYER_LAUNCH_COUNT1", earlierLaunches);
        var kit = w.StartKit();
        w.Step();
        Assert.Equal(0, w.attribution.Count("20_game_launch"));
        Assert.False(kit.mmpManager!.IsInit());
        // Ninety frames of 1/60 second make 1.5 seconds, enough to pass that second.
        w.Step(90); // the test ad network reports ready after a second of real time
        Assert.True(kit.mmpManager.IsInit());
        Assert.Equal(sent, w.attribution.Count("20_game_launch"));
    }

    [Fact]
    public void The_level_bracket_ignores_out_of_order_calls()
    {
        using var w = new KitWorld();
        var kit = w.StartKit();
        var data = kit.dataManager!;
        // No level is open, so this finish is dropped without an event.
        kit.OnGameFinished(true);
        Assert.Equal(0, w.analytics.Count("kr_level_finished"));

        kit.OnGameStarted(3);
        // Level 3 is still open, so this start changes nothing: the level stays 3 and one game is
        // counted.
        kit.OnGameStarted(4);
        Assert.Equal((true, 3, 1), (kit.HasGameStarted, kit.currentLevel, data.GetPlayerGameCount()));
        Assert.Single(kit.analyticsManager!.games);

        kit.OnGameFinished(true, 12.5f);
        // The win before it closed the level, so this loss neither sends a second event nor
        // changes the result.
        kit.OnGameFinished(false);
        Assert.False(kit.HasGameStarted);
        Assert.Equal(1, w.analytics.Count("kr_level_finished"));
        Assert.Equal(["3_level_reached"], w.attribution.events);
        // A plain number is wrapped in an object under the name score.
        Assert.Equal("{\"score\":12.5}", kit.analyticsManager.games[0].data);
    }

    private sealed class Unserialisable
    {
        /// <summary>
        /// The getter throws, so turning the object into JSON fails while its value is being read.
        /// </summary>
        public int value => throw new InvalidOperationException("no");
    }

    [Fact]
    public void An_unserialisable_payload_ends_the_level_with_empty_data()
    {
        using var w = new KitWorld();
        var kit = w.StartKit();
        kit.OnGameStarted(6);
        kit.OnGameFinished(false, new Unserialisable());
        // The failure must not leave the level open, or the next start would be ignored.
        Assert.False(kit.HasGameStarted);
        Assert.Equal("{}", kit.analyticsManager!.games[0].data);
        Assert.Equal("LOSE", kit.analyticsManager.games[0].status);
        Assert.Contains(w.log.Entries, e => e.Level == LogLevel.Error && e.Message == "Could not generate Json from the data given at the end of level 6");
    }

    [Fact]
    public void Level_milestones_are_sent_once_on_wins_only()
    {
        using var w = new KitWorld();
        var kit = w.StartKit();
        // Always pairs a start with a finish, because an unpaired call would be ignored and spoil
        // the counts.
        void Play(int level, bool win)
        {
            kit.OnGameStarted(level);
            kit.OnGameFinished(win);
        }
        Play(10, false);
        Assert.Empty(w.attribution.events);
        Play(10, true);
        Play(10, true);
        Play(11, true);
        // The loss sends nothing, the first win at 10 sends the event, the second is held back by
        // the stored flag, and 11 has no milestone.
        Assert.Equal(["10_level_reached"], w.attribution.events);
        Assert.Equal(1, w.analytics.Count("kr_10_level_reached"));
        // The analytics event has no such limit: four finished games, lost or won, give four
        // events.
        Assert.Equal(4, w.analytics.Count("kr_level_finished"));
        // This stored flag is what blocks a repeat, and it lasts as long as the store.
        Assert.Equal(1, w.store.GetInt("MMP_EVENT_10_level_reached1"));
    }

    [Fact]
    public void Ad_counters_send_their_milestones_once_each()
    {
        using var w = new KitWorld();
        var data = w.StartKit().dataManager!;
        // Counting to 21 passes 10, 15 and 20, and 8 rewarded ads pass 2, 5 and 7. Going one
        // beyond the last limit shows that it is not sent again.
        for (var i = 0; i < 21; i++) data.IncrementInterstitialsNb();
        for (var i = 0; i < 8; i++) data.IncrementRewardedsNb();
        Assert.Equal(
            ["10_interstitials_watched", "15_interstitials_watched", "20_interstitials_watched", "2_rewardeds_watched", "5_rewardeds_watched", "7_rewardeds_watched"],
            w.attribution.events);
        Assert.Equal((21, 8), (data.GetInterstitialsNb(), data.GetRewardedsNb()));
    }

    [Fact]
    public void Counters_and_milestones_survive_a_restart_on_the_same_file()
    {
        // Declared outside both runs, so the folder outlives them and is deleted at the end of the
        // test.
        using var dir = new TempDir();
        // Plays one whole session: a new store object on the same folder, a new world, kit and
        // game, one frame to count the launch, then quit and save. Saving after Quit also keeps
        // whatever is written while quitting.
        void Run(Action<KitWorld, KRManager, Game> play)
        {
            var store = new FileStore(dir.path);
            using var w = new KitWorld(store);
            var kit = w.StartKit();
            var game = w.BuildGame();
            w.Step();
            play(w, kit, game);
            w.world.Quit();
            store.Save();
        }
        Run((w, kit, game) =>
        {
            // The level is set before Win, which reports level 3 as reached and moves the stored
            // level on to 4, the value the second session reads.
            Plinth.ADataManager.SetInt(DataManager.LEVEL, 3);
            game.state = Game.States.Playing;
            game.Win();
            Assert.Equal(1, w.attribution.Count("3_level_reached"));
        });
        Run((w, kit, game) =>
        {
            Assert.Equal(2, kit.GetPlayerLaunchCount());
            Assert.Equal(1, kit.dataManager!.GetPlayerGameCount());
            Assert.True(kit.dataManager.IsMmpEventSent("3_level_reached"));
            Assert.Equal(4, game.dataManager!.GetLevel());
            kit.OnGameStarted(3);
            kit.OnGameFinished(true);
            // The new world has fresh recorders, so an empty list means that this session sent
            // nothing, although level 3 was won again.
            Assert.Empty(w.attribution.events);
        });
        var text = File.ReadAllText(Path.Combine(dir.path, FileStore.DefaultFileName));
        // Carriage returns are removed so that the expected text matches with either kind of line
        // ending.
        Assert.Contains("\"KR_PLAYER_LAUNCH_COUNT1\": {\n      \"int\": 2", text.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void Sound_switches_follow_their_volumes_as_documented()
    {
        using var w = new KitWorld();
        var data = w.StartKit().dataManager!;
        Assert.True(data.GetSoundEffect() && data.GetSoundMusic() && data.GetVibration() && data.GetAdsShow());
        // Both volumes go to 0, but only the effects switch follows; music stays on until it is
        // toggled.
        data.SetSoundEffectVolume(0f);
        data.SetSoundMusicVolume(0f);
        Assert.False(data.GetSoundEffect());
        Assert.True(data.GetSoundMusic());
        data.ToggleSoundEffect(); // stores the negation of the getter: true
        Assert.Equal(1, w.store.GetInt("SOUNDEFFECT1"));
        data.ToggleSoundMusic();
        Assert.False(data.GetSoundMusic());
        data.DisableAdsShow();
        Assert.False(data.GetAdsShow());
        // EN is a fallback for reading: no language counts as chosen yet.
        Assert.Equal("EN", data.GetLanguage());
        Assert.False(data.HasLanguage());
        Assert.Empty(data.GetVorrelRevenue());
    }
}
