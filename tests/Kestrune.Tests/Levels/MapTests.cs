/*
 * Checks how a map prepares ordinary, boss and duel levels, and how deaths lead to a win. Most
 * tests call `OnArena`, which has the game build a small template, then act on the live map and
 * read the game, store and targeting state. Removed objects are checked after one more frame,
 * while lists and flags are read at once. The boss curve is tested through static methods without
 * a fixture, and `MapSetter` is driven directly without building a level.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Levels;

public class MapTests
{
    /// <summary>
    /// The template must be set after the fixture exists but before `Home` steps the frames that
    /// build the level. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static LevelFixture OnArena(int level, out Map map, int enemies = 3)
    {
        var f = new LevelFixture(level);
        f.resources.mapLast = LevelFixture.MapTemplate("Arena", enemies);
        map = f.Home();
        return f;
    }

    /// <summary>
    /// The path is relative to the map's root and also reaches objects that are switched off, which
    /// the hidden barrel and box checks rely on. A wrong path fails with a null reference.
    /// </summary>
    private static SceneObject Find(Map map, string path) => map.transform.Find(path)!.sceneObject;

    /// <summary>
    /// Levels divisible by four are boss levels: 4, 8 and 12 are, while 6 and 13 are not. One flag
    /// drives every expectation, so the indicator, the doubled range (12.5 to 25) and the hidden
    /// barrel and coin box must change together.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(6, false)]
    [InlineData(8, true)]
    [InlineData(12, true)]
    [InlineData(13, false)]
    public void Every_fourth_level_is_a_boss_level(int level, bool boss)
    {
        using var f = OnArena(level, out var map);
        Assert.Equal(boss, map.isBossMap);
        Assert.Equal(boss, f.bossIndicator.activeSelf);
        Assert.Equal(boss ? 25f : 12.5f, f.targeting.range);
        Assert.Equal(boss, !Find(map, "Barrels/Barrel").activeSelf);
        Assert.Equal(boss, !Find(map, "CoinBoxes/CoinBox").activeSelf);
    }

    /// <summary>
    /// Level 10 checks interpolation: it lies midway between 8 and 12, so toughness is (1.1 + 2.5)
    /// / 2 = 1.8 and fury (1.1 + 1.5) / 2 = 1.3. From 20 to 28 and again from 28 to 36 the values
    /// rise by 1.5 and 0.5, so a curve that went flat after 28 would fail the last case.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(4, 1f, 1f)]
    [InlineData(8, 1.1f, 1.1f)]
    [InlineData(10, 1.8f, 1.3f)]
    [InlineData(12, 2.5f, 1.5f)]
    [InlineData(20, 4.5f, 2f)]
    [InlineData(28, 6f, 2.5f)]
    [InlineData(36, 7.5f, 3f)]
    public void Later_bosses_are_tougher_and_quicker_along_the_curve_and_go_on_past_its_end(int level, float toughness, float fury)
    {
        Assert.Equal(toughness, Map.BossToughness(level), 4);
        Assert.Equal(fury, Map.BossFury(level), 4);
    }

    [Fact]
    public void An_ordinary_map_collects_its_enemies_and_hides_them_until_the_tank_sets_off()
    {
        using var f = OnArena(1, out var map);
        Assert.Equal(3, map.enemiesCount);
        Assert.Equal(["Bubble0", "Bubble1", "Bubble2"], map.allEnemies.Select(e => e.name));
        Assert.All(map.allEnemies, e => Assert.False(e.sceneObject.activeSelf));

        // The map's pace scales each creature's own speed; their first frame comes after this and keeps it.
        map.enemySpeedFactor = 1.5f;
        // The factor has to be set before this call. Each creature's 3.5 then becomes 5.25, and
        // the animator is expected to play at that same number so that the legs keep up with the
        // movement.
        map.ActivateEnemies();
        f.Step();
        Assert.All(map.allEnemies, e =>
        {
            Assert.True(e.sceneObject.activeInHierarchy);
            Assert.True(e.isActivated);
            Assert.Equal(3.5f * 1.5f, e.aiSpeed, 4);
            Assert.True(e.GetAnimator()!.GetBool("Moving"));
            Assert.Equal(3.5f * 1.5f, e.GetAnimator()!.speed, 4);
        });
    }

    [Fact]
    public void A_boss_level_swaps_the_placed_enemies_and_boxes_for_one_boss_at_the_spawn_point()
    {
        using var f = OnArena(4, out var map);
        // The list already holds just the boss, although the placed creatures may stay in the
        // scene until the next frame; that is why the children are checked only after the step
        // below.
        var boss = Assert.Single(map.allEnemies);
        Assert.Equal(1, map.enemiesCount);
        Assert.True(boss.isBoss);
        Assert.Same(map.enemiesParent, boss.transform.parent);
        Assert.Equal(new Vector3(0f, 0f, 50f), boss.transform.position);
        // Compares by angle, with a small tolerance, because two quaternions of opposite sign
        // describe the same rotation and would differ when compared by value.
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 180f, 0f), boss.transform.rotation) < 0.01f);

        f.Step();
        // The placed creatures are gone; the barrel and box are only hidden.
        Assert.Equal([boss.transform], map.enemiesParent!.children);
        Assert.False(Find(map, "Barrels/Barrel").destroyed);
    }

    [Fact]
    public void The_death_that_empties_the_list_wins_and_no_other_death_does()
    {
        using var f = OnArena(1, out var map, enemies: 2);
        f.game.state = Game.States.Playing;
        map.ActivateEnemies();
        var (first, last) = (map.allEnemies[0], map.allEnemies[1]);

        // A minion that never was on the list dies without effect.
        var minion = LevelFixture.Creature("Minion");
        minion.transform.SetParent(map.enemiesParent, false);
        // Gives the minion its first frame. It joined the parent after the map had collected its
        // enemies, so it is a child of the node but not on the list.
        f.Step();
        minion.GetComponent<Enemy>()!.TakeDamage(5f);
        // Half a point leaves the creature alive and the list at two; the second half brings it to
        // one point in total and kills it.
        first.TakeDamage(0.5f);
        Assert.Equal(2, map.allEnemies.Count);
        first.TakeDamage(0.5f);
        // Dying a second time must change nothing: the list, the game state and the kill count
        // below would all show a repeated death.
        first.Die();
        Assert.Equal([last], map.allEnemies);
        Assert.Equal(Game.States.Playing, f.game.state);
        Assert.All(first.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));

        last.TakeDamage(1f);
        Assert.Empty(map.allEnemies);
        Assert.Equal(Game.States.Win, f.game.state);
        Assert.Equal(2, f.data.GetLevel());
        // Three kills: the minion, `first` and `last`. The minion counts for the mission though it
        // can't win the level, and the extra `Die` call adds none.
        Assert.Equal(3, f.data.GetMissionProgress("BubbleKills"));

        // A dead creature may stay visible for a moment, but must be hidden within these 30
        // frames, half a second.
        f.Step(30);
        Assert.False(last.sceneObject.activeSelf);
    }

    [Fact]
    public void The_boss_death_wins_the_boss_level_and_moves_the_rotation_on()
    {
        using var f = OnArena(4, out var map);
        f.game.state = Game.States.Playing;
        map.ActivateEnemies();
        var boss = map.allEnemies.Single();
        // Exactly the template's health of 10; the toughness factor for level 4 is 1, so this one
        // hit is enough.
        boss.TakeDamage(10f);
        Assert.Equal(Game.States.Win, f.game.state);
        Assert.False(boss.isAlive || boss.isActivated);
        // The fixture started the rotation at index 0, so one boss win stores 1.
        Assert.Equal(1, f.StoredBossIndex);
        Assert.Equal(1, f.data.GetMissionProgress("BossesDefeated"));
    }

    [Fact]
    public void A_duel_clears_enemies_boxes_and_spawned_objects_and_widens_the_targeting_range()
    {
        using var f = OnArena(1, out var map);
        // Stands in the game's trash node as a leftover shot. The duel must destroy what the node
        // holds but keep the node itself, as the last checks show.
        var bullet = new SceneObject("Bullet", f.game.trash);
        map.SetUpDuelMode();

        Assert.True(map.isDuelMap);
        Assert.Empty(map.allEnemies);
        // The count keeps the number collected at the start and doesn't follow the list, which is
        // already empty.
        Assert.Equal(3, map.enemiesCount);
        Assert.False(Find(map, "Barrels/Barrel").activeSelf);
        Assert.False(Find(map, "CoinBoxes/CoinBox").activeSelf);
        Assert.Equal(50f, f.targeting.range);
        f.Step();
        Assert.True(bullet.destroyed);
        Assert.Equal(0, map.enemiesParent!.childCount);
        Assert.False(f.game.trash!.destroyed);
        Assert.False(map.destroyed);
    }

    [Fact]
    public void The_opponent_stands_at_the_spawn_point_facing_the_player_under_the_trash_with_its_name_and_flag()
    {
        using var f = OnArena(1, out var map);
        var flag = new Sprite("FR");
        var templates = new List<SceneObject> { LevelFixture.Opponent("RivalA"), LevelFixture.Opponent("RivalB") };
        var seen = new HashSet<string>();
        // One spawn can't show that both templates are used. With even odds, twenty picks would
        // all agree about once in 524,288 runs.
        for (var i = 0; i < 20; i++)
        {
            var tank = map.SpawnOpponent(templates, "Zorg", flag)!;
            seen.Add(tank.name.Replace("(Clone)", "", StringComparison.Ordinal));
            Assert.Same(f.game.trash, tank.transform.parent);
            Assert.Equal(new Vector3(0f, 0f, 50f), tank.transform.position);
            Assert.True(Rotations.Angle(Rotations.Euler(0f, 180f, 0f), tank.transform.rotation) < 0.01f);
            Assert.Equal("Zorg", tank.tOpponentPseudo!.text);
            Assert.Same(flag, tank.iOpponentFlag!.sprite);
        }
        Assert.Equal(2, seen.Count);

        // An empty template list gives null and no exception, so callers must be ready for no
        // opponent.
        Assert.Null(map.SpawnOpponent([], "Zorg", flag));
    }

    [Fact]
    public void The_opponent_death_wins_the_duel()
    {
        using var f = OnArena(1, out var map);
        var tank = map.SpawnOpponent([LevelFixture.Opponent("Rival")], "Zorg", null)!;
        f.Step();
        f.game.state = Game.States.Playing;
        // The damage is worked out from the tank's own health after its first frame, so the test
        // holds for any starting value above a half: half a point is left, the duel goes on, and
        // the next hit ends it.
        tank.TakeDamage(tank.health - 0.5f);
        Assert.Equal(Game.States.Playing, f.game.state);
        tank.TakeDamage(0.5f);
        Assert.Equal(Game.States.Win, f.game.state);
        Assert.False(tank.sceneObject.activeSelf);
        Assert.Equal(1, f.data.GetMissionProgress("OpponentDefeated"));
    }

    [Fact]
    public void The_map_setter_replaces_the_placed_enemies_with_the_new_template_in_place()
    {
        using var f = new LevelFixture();
        var parent = new SceneObject("Enemies");
        var old = LevelFixture.Creature("Old");
        old.transform.SetParent(parent.transform, false);
        old.transform.localPosition = new Vector3(3f, 0f, 9f);
        old.transform.localScale = new Vector3(1.5f);
        var template = SceneObject.CreateTemplate("Fancy");
        template.AddComponent<Enemy>();
        template.AddComponent<EnemySkin>();

        var setter = new SceneObject("Setter").AddComponent<MapSetter>();
        setter.enemiesParent = parent.transform;
        setter.enemyTemplate = template;
        setter.skin = AiSkin.Viking;
        // The old enemies are gathered before new ones join the same parent, and deleted last
        // because the new ones take over their position and scale.
        setter.GetOldEnemies();
        setter.SetUpMap();
        setter.DeleteOld();

        // No frame is stepped before this check, so `DeleteOld` has to take the old enemy out of
        // the parent at once.
        var fresh = Assert.Single(parent.transform.children);
        Assert.Equal("NewAI", fresh.name);
        Assert.Equal(new Vector3(3f, 0f, 9f), fresh.position);
        Assert.Equal(new Vector3(1.5f), fresh.localScale);
        Assert.Equal(AiSkin.Viking, fresh.sceneObject.GetComponent<EnemySkin>()!.aiskin);
        Assert.True(old.destroyed);
        Assert.Equal(1, f.log.Count("Deleting !! "));
    }
}
