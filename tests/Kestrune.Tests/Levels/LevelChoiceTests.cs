/*
 * Checks which map, boss and skill a level gets, and how map templates and copies are kept between
 * levels. LevelFixture supplies a game with a chosen level, seed or boss index; the tests then
 * drive it through Playing, Lose, Win and Home and compare what the resources manager hands out.
 * The chosen template stays in mapLast until a win clears it, which is why a retry repeats the
 * map. The last test counts map files in a temporary folder instead.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Levels;

public class LevelChoiceTests
{
    /// <summary>
    /// Drops the three letters of "Map" and parses the rest, so "Map29" gives 29.
    /// </summary>
    private static int Index(string mapName) => int.Parse(mapName.AsSpan(3), CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1, "Map0")]
    [InlineData(2, "Map1")]
    [InlineData(30, "Map29")]
    public void Levels_up_to_the_last_map_play_the_maps_in_order(int level, string expected)
    {
        using var f = new LevelFixture(level);
        f.Home();
        Assert.Equal(expected, f.MapName());
    }

    [Fact]
    public void Past_the_last_map_a_drawn_map_is_kept_on_retry_and_redrawn_after_a_win()
    {
        var drawn = new HashSet<int>();
        var redrawnToAnother = 0;
        // Each seed gets its own fixture, so the thirty draws are independent and repeat exactly
        // from run to run.
        for (var seed = 1; seed <= 30; seed++)
        {
            using var f = new LevelFixture(level: 31, seed: seed);
            f.Home();
            var first = f.MapName();
            // Drawn maps never come from the first IgnoreFirst ones, unlike those played in order.
            Assert.InRange(Index(first), LevelFixture.IgnoreFirst, LevelFixture.MapCount - 1);
            drawn.Add(Index(first));

            // Lose and retry, then back to Home from the in-game menu: the same map both times.
            f.game.state = Game.States.Playing;
            f.game.Lose();
            f.game.state = Game.States.Home;
            f.Step();
            Assert.Equal(first, f.MapName());
            f.game.state = Game.States.Playing;
            f.game.state = Game.States.Home;
            f.Step();
            Assert.Equal(first, f.MapName());

            // A win clears the choice: level 32 draws again from the same range.
            f.game.state = Game.States.Playing;
            f.game.Win();
            Assert.Equal(32, f.data.GetLevel());
            f.game.state = Game.States.Home;
            f.Step();
            var next = f.MapName();
            Assert.InRange(Index(next), LevelFixture.IgnoreFirst, LevelFixture.MapCount - 1);
            if (next != first) redrawnToAnother++;
        }
        // The draw really spreads over the range and really happens again after a win.
        Assert.True(drawn.Count >= 10, $"only {drawn.Count} distinct maps drawn");
        // A redraw may land on the same map by chance, so the test asks for 20 changes in 30 and
        // not for all of them.
        Assert.True(redrawnToAnother >= 20, $"only {redrawnToAnother} of 30 wins drew another map");
    }

    [Fact]
    public void Templates_are_loaded_once_and_indices_wrap()
    {
        using var f = new LevelFixture();
        var r = f.resources;
        Assert.Same(r._GetMap(3), r._GetMap(3));
        Assert.Same(r._GetMap(3), r._GetMap(3 + LevelFixture.MapCount));
        // Indices wrap at both ends: -1 means the last map, just as MapCount + 3 means map 3.
        Assert.Same(r._GetMap(LevelFixture.MapCount - 1), r._GetMap(-1));
        Assert.Equal("Map0", r._GetMap(0)!.name);
    }

    [Fact]
    public void End_menus_build_and_copy_the_next_map_ahead_and_a_won_map_lets_its_template_go()
    {
        using var f = new LevelFixture(level: 3);
        var r = f.resources;
        f.Home();
        var played = r.GetMap();
        // Gives the copy waiting under the "MapAhead" node, or null when the node is absent or
        // empty.
        SceneObject? Ahead() => f.game.transform.Find("MapAhead") is { childCount: > 0 } h ? h.GetChild(0).sceneObject : null;

        // A loss keeps the map: the lose menu copies it again once it has shown for a moment, and the
        // retry plays that copy.
        f.game.state = Game.States.Playing;
        f.game.Lose();
        // Ten steps are too few for the menu to make its copy; the sixty after them are enough.
        f.Step(10);
        Assert.Null(Ahead());
        f.Step(60);
        var copy = Ahead();
        Assert.NotNull(copy);
        Assert.False(copy!.activeInHierarchy);
        // No step follows the change to Home, so the waiting copy must become the map within the
        // state change itself.
        f.game.state = Game.States.Home;
        Assert.Same(played, r.GetMap());
        Assert.Same(copy, f.game.map!.sceneObject);
        Assert.True(copy.activeInHierarchy);

        // A win lets the template go; the win menu builds the next one, then copies it, a frame each.
        f.game.state = Game.States.Playing;
        f.game.Win();
        Assert.Null(r.mapLast);
        // Index 2 is level 3's map. Asking for it again loads a new template of the same name,
        // which shows that the old one left the cache.
        Assert.False(ReferenceEquals(played, r._GetMap(2)), "the won map's template is still cached");
        Assert.Equal(played!.name, r._GetMap(2)!.name);
        f.Step(70);
        var next = r.mapLast;
        // The win moved the level to 4, so Map3 is next. At this step only its template is ready,
        // and the copy follows one step later.
        Assert.Equal("Map3", next?.name);
        f.Step(1);
        copy = Ahead();
        Assert.NotNull(copy);
        f.game.state = Game.States.Home;
        Assert.Same(next, r.GetMap());
        Assert.Same(copy, f.game.map!.sceneObject);
        Assert.Equal("Map3", f.MapName());

        // Leaving a level by another way than its end menus copies the map in the Home frame.
        f.game.state = Game.States.Playing;
        f.game.state = Game.States.Home;
        Assert.Equal("Map3", f.MapName());
        // No end menu ran, so nothing was waiting and a new copy of the same map had to be made.
        Assert.NotSame(copy, f.game.map!.sceneObject);
    }

    [Fact]
    public void A_map_that_cannot_be_loaded_is_logged_and_another_one_stands_in()
    {
        // Forty slots, thirty maps: level 35 asks for Maps/Map34, which nobody provides.
        using var f = new LevelFixture(level: 35, maps: 40);
        f.Home();
        Assert.Equal("Map0", f.MapName());
        Assert.True(f.log.Any(l => l.Contains("'Maps/Map34'", StringComparison.Ordinal)), string.Join("\n", f.log.Lines));
    }

    [Theory]
    // stored boss index → boss returned, index stored afterwards
    [InlineData(0, "BossA", 0)]
    [InlineData(2, "BossC", 2)]
    [InlineData(3, "BossA", 0)]
    [InlineData(9, "BossA", 0)]
    [InlineData(-1, "BossA", 0)]
    public void Bosses_come_in_rotation_and_an_index_past_the_list_starts_over(int stored, string expected, int storedAfter)
    {
        using var f = new LevelFixture(bossIndex: stored);
        // The lookup also writes back a corrected index: with three bosses, 3 returns BossA and
        // stores 0.
        Assert.Equal(expected, f.resources.GetBoss()!.name);
        Assert.Equal(storedAfter, f.StoredBossIndex);
    }

    [Fact]
    public void Winning_boss_levels_walks_the_rotation_and_wraps()
    {
        using var f = new LevelFixture(level: 4);
        var arena = LevelFixture.MapTemplate("Arena");
        var bosses = new List<string>();
        // Placing the arena in mapLast makes it the chosen map, in place of the one the level
        // number would give.
        f.resources.mapLast = arena;
        for (var round = 0; round < 4; round++)
        {
            var map = f.Home();
            Assert.True(map.isBossMap);
            var boss = map.allEnemies.Single();
            bosses.Add(boss.name.Replace("(Clone)", "", StringComparison.Ordinal));
            // Tougher with the level: the template's 10 at level 4, 11 at 8, 25 at 12, 35 at 16.
            Assert.Equal(new[] { 10f, 11f, 25f, 35f }[round], boss.health, 3);
            f.game.state = Game.States.Playing;
            f.game.Win();
            // Straight on to the next boss level, on the same arena.
            f.store.SetInt("LEVEL1", f.data.GetLevel() + 3);
            // The win cleared the choice, so the arena has to be put back before Home asks for a
            // map.
            f.resources.mapLast = arena;
            f.game.state = Game.States.Home;
        }
        Assert.Equal(["BossA", "BossB", "BossC", "BossA"], bosses);
    }

    [Fact]
    public void The_skill_to_unlock_follows_the_stored_index_until_none_is_left()
    {
        using var f = new LevelFixture();
        var skills = new List<KRBehaviour>();
        // LevelMenu serves only as a convenient KRBehaviour here; the test compares references and
        // uses nothing else of it.
        for (var i = 0; i < 2; i++) skills.Add(new SceneObject("Skill" + i).AddComponent<LevelMenu>());
        f.resources.unlockableSkills = skills;
        Assert.Same(skills[0], f.resources.GetSkillToload());

        f.data.SetSkillIndex(1);
        f.resources.SetupUnlockSkillIndex();
        Assert.Same(skills[1], f.resources.GetSkillToload());

        f.data.SetSkillIndex(2);
        // Index 2 is one past the two skills, and the answer is null, with no wrapping as bosses
        // have.
        Assert.Null(f.resources.GetSkillToload());
    }

    [Fact]
    public void Counting_map_files_stops_at_the_first_gap_and_searches_subfolders()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-count-" + Guid.NewGuid().ToString("N"));
        try
        {
            var maps = Path.Combine(root, "Maps");
            Directory.CreateDirectory(Path.Combine(maps, "Desert"));
            // Maps 0 to 2 count, one of them in a subfolder. Map3.txt does not match the pattern,
            // so the series breaks at 3 and Map4 is not reached.
            foreach (var n in new[] { "Map0.json", "Map1.json", "Desert/Map2.json", "Map4.json", "Map3.txt" })
                File.WriteAllText(Path.Combine(maps, n), "{}");
            Assert.Equal(3, ResourcesManager.GetCount("Maps", "Map*.json", root));
            // A folder that does not exist counts as zero and does not throw.
            Assert.Equal(0, ResourcesManager.GetCount("Nowhere", "Map*.json", root));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(root, true);
        }
    }
}
