/*
 * Boots the game on a chosen level and boss index against the shipped maps, then checks the map,
 * enemies, bosses, duel opponents and error reports that result. Booted owns one world, one store
 * and one log capture; a test creates it, calls Home to step the world until the map exists, and
 * then inspects or plays on that map. The class constructor puts the default catalogue and the
 * level content back first, because MapLibrary holds both in static state. The test with broken
 * files swaps the map source after booting and registers the shipped content again when it ends.
 * Levels count from 1 and map files from 0, so level 3 plays Map2.
 */
using System.Numerics;
using Kestrune.Content.Levels;
using Kestrune.Content.Maps;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Levels;

/// <summary>
/// Adds nothing of its own; a test attaches it to a scene object just to reach the resourcesManager
/// that it inherits.
/// </summary>
internal sealed class RegistryProbe : KRBehaviour
{
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which the static MapLibrary needs:
/// in parallel, one class would replace the maps under another.
/// </summary>
[Collection("Maps")]
public class LevelContentTests
{
    private sealed class Booted : IDisposable
    {
        /// <summary>
        /// The saved level and boss index go into the store before the boot, so the game starts as
        /// if from an earlier session.
        /// </summary>
        public Booted(int level, int bossIndex = 0)
        {
            log = Log.Capture();
            world = new World();
            store = new MemoryStore();
            store.SetInt("LEVEL1", level);
            store.SetInt("BOSSINDEX1", bossIndex);
            game = GameBoot.Start(world, store);
        }

        public World world { get; }
        public MemoryStore store { get; }
        public Log.LogCapture log { get; }
        public Game game { get; }
        /// <summary>
        /// Null until the world has been stepped, so go through Home before using it.
        /// </summary>
        public Map map => game.map!;

        /// <summary>
        /// Runs two frames of a sixtieth of a second and returns the map they built. The game is
        /// then in its Home state, with enemies still inactive.
        /// </summary>
        public Map Home()
        {
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            return map;
        }

        /// <summary>
        /// World.Current is static and has to be reset, or the next test would start with this
        /// world. The log capture closes last, so messages written while the world is cleared still
        /// land in it.
        /// </summary>
        public void Dispose()
        {
            world.Clear();
            World.Current = null;
            log.Dispose();
        }
    }

    public LevelContentTests()
    {
        // Other tests of the collection swap the catalogue and the sources; start from the shipped maps.
        MapLibrary.Catalog = KindCatalog.CreateDefault();
        // xUnit creates a new instance for each test case, so this runs before every one of them,
        // each row of a theory included.
        LevelContent.Register();
    }

    /// <summary>
    /// Instantiated objects carry a "(Clone)" suffix; removing it gives the template's name, which
    /// doubles as the key into EnemyStats.
    /// </summary>
    private static string Bare(string name) => name.Replace("(Clone)", "", StringComparison.Ordinal);

    [Fact]
    public void The_resources_manager_knows_every_map_file_the_random_floor_and_three_bosses()
    {
        using var b = new Booted(1);
        var resources = new SceneObject("Probe").AddComponent<RegistryProbe>().resourcesManager!;
        Assert.Equal(MapLibrary.Count, resources.numberMaps);
        Assert.Equal(MapLibrary.Count, ResourcesManager.GetCount("Maps", "Map*.json"));
        Assert.True(resources.numberMaps >= 12);
        Assert.Equal(MapLibrary.IgnoreFirstMapRandom, resources.ignoreFirstMapRandom);
        Assert.Equal(BossTemplates.Names, resources.bosses.Select(t => t.name));
    }

    [Fact]
    public void Every_shipped_map_carries_its_map_component_and_every_creature_its_enemy_and_costume()
    {
        for (var i = 0; i < MapLibrary.Count; i++)
        {
            var template = Resources.Load<SceneObject>(MapLibrary.PathOf(i))!;
            var map = template.GetComponent<Map>();
            Assert.NotNull(map);
            Assert.Equal("Enemies", map!.enemiesParent?.name);
            Assert.Same(template.transform.Find("BossSpawnPoint"), map.bossSpawnPoint);

            var data = MapLibrary.LoadData(i)!;
            var enemies = map.enemiesParent!.sceneObject.GetComponentsInChildren<Enemy>(true);
            // A map without an enemies list counts as zero, and the loop below then never reaches
            // data.enemies.
            Assert.Equal(data.enemies?.Count ?? 0, enemies.Length);
            for (var k = 0; k < enemies.Length; k++)
            {
                // Components and file entries are paired by index, so this also checks that the
                // enemies are built in the order of the file.
                var placed = data.enemies![k];
                Assert.Equal(DefaultKinds.EnemyStats[placed.kind!].health, enemies[k].health);
                Assert.Same(enemies[k].transform.Find("Body"), enemies[k].body);
                var skin = enemies[k].GetComponent<EnemySkin>()!;
                Assert.Equal(LevelContent.CostumeSkin(placed.costume), skin.aiskin);
                // aiSkinGm is indexed by the numeric value of the skin, so reordering AiSkin
                // without the array would put the wrong costume here. Normal is left out, as it
                // has no costume to compare.
                if (skin.aiskin != AiSkin.Normal) Assert.Equal(placed.costume, skin.aiSkinGm[(int)skin.aiskin]!.name);
            }
        }
    }

    [Fact]
    public void Home_builds_the_saved_level_with_its_enemies_hidden_until_the_tank_sets_off()
    {
        using var b = new Booted(3);
        var map = b.Home();
        Assert.Equal("Map2", Bare(map.name));
        Assert.False(map.isBossMap);
        Assert.Equal(MapLibrary.LoadData(2)!.enemies!.Count, map.enemiesCount);
        Assert.True(map.enemiesCount > 0);
        Assert.All(map.allEnemies, e => Assert.False(e.sceneObject.activeSelf));

        // Each kind walks at its own speed, times the map's pace.
        var pace = MapLibrary.LoadData(2)!.enemySpeed;
        map.ActivateEnemies();
        Assert.All(map.allEnemies, e =>
        {
            Assert.True(e.sceneObject.activeInHierarchy && e.isActivated);
            Assert.Equal(DefaultKinds.EnemyStats[Bare(e.name)].speed * pace, e.aiSpeed, 4);
        });
    }

    [Theory]
    [InlineData(4, 0, "BubbleKing")]
    [InlineData(8, 1, "RockGolem")]
    [InlineData(12, 2, "JellyKing")]
    [InlineData(16, 3, "BubbleKing")]
    [InlineData(20, 1, "RockGolem")]
    public void Boss_levels_put_the_boss_of_the_rotation_alone_on_the_arena(int level, int bossIndex, string boss)
    {
        using var b = new Booted(level, bossIndex);
        var map = b.Home();
        Assert.True(map.isBossMap);
        // Single fails on zero as well as on two or more, so the ordinary enemies of the map must
        // be gone too.
        var only = Assert.Single(map.allEnemies);
        Assert.Equal(boss, Bare(only.name));
        // Tougher and quicker with the level, once, from its template's values.
        var template = Resources.Load<SceneObject>(BossTemplates.PathOf(boss))!.GetComponent<Enemy>()!;
        Assert.Equal(template.health * Map.BossToughness(level), only.health, 3);
        // The rate is read through the concrete boss type, and the template is cast to that same
        // type, so a template of the other type would throw here.
        var (rate, templateRate) = only is Boss2 b2 ? (b2.attackRate, ((Boss2)template).attackRate) : (((Boss)only).attackRate, ((Boss)template).attackRate);
        // Fury divides the rate, which makes it a waiting time: a fury of 2 would halve it and the
        // boss would attack twice as often.
        Assert.Equal(templateRate / Map.BossFury(level), rate, 3);
        Assert.True(only.isBoss);
        Assert.Equal("Enemy", only.tag);
        Assert.Equal(map.bossSpawnPoint!.position, only.transform.position);
        // A boss arena holds neither TNT nor coin boxes; the collider's name is passed along to
        // show which one is left over.
        Assert.All(map.GetComponentsInChildren<Collider>(), c => Assert.False(c.CompareTag("TNT") || c.CompareTag("CoinBox"), c.name));

        // Killing it wins the level and the next boss level brings the next boss.
        b.game.state = Game.States.Playing;
        // Home leaves the game in its Home state, so play is started by hand before the boss takes
        // a hit worth all its health.
        map.ActivateEnemies();
        only.TakeDamage(only.health);
        Assert.Equal(Game.States.Win, b.game.state);
        // The index wraps before it is raised, so with three bosses 0 gives 1, 2 gives 3, and 3
        // gives 1. A stored 3 is therefore normal and selects the first boss again, as the level
        // 16 row shows.
        Assert.Equal(bossIndex % BossTemplates.Names.Count + 1, b.store.GetInt("BOSSINDEX1"));
    }

    [Fact]
    public void The_bosses_and_opponents_look_different_and_carry_their_tags_and_volumes()
    {
        // The set keeps one entry for each distinct mesh, so two bosses sharing a body would bring
        // the count below three.
        var meshes = new HashSet<Mesh>();
        foreach (var boss in BossTemplates.LoadAll())
        {
            Assert.Equal("Enemy", boss.tag);
            Assert.True(boss.GetComponent<Collider>()!.isTrigger);
            Assert.True(boss.GetComponent<Enemy>()!.isBoss);
            var body = boss.transform.Find("Body")!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.True(body.bounds.size.Y > 3.5f, $"{boss.name} is only {body.bounds.size.Y} tall");
            meshes.Add(body.sharedMesh!);
        }
        Assert.Equal(3, meshes.Count);

        var opponents = LevelContent.Opponents();
        Assert.True(opponents.Count >= 2);
        foreach (var o in opponents)
        {
            Assert.Equal("AiTank", o.tag);
            Assert.True(o.GetComponent<Collider>()!.isTrigger);
            Assert.NotNull(o.GetComponent<AiTank>()!.canon);
        }
    }

    [Fact]
    public void A_duel_on_a_shipped_map_places_a_labelled_opponent_and_nothing_else()
    {
        using var b = new Booted(2);
        var map = b.Home();
        map.SetUpDuelMode();
        var tank = map.SpawnOpponent(LevelContent.Opponents(), "Zorg", null)!;
        // Placed on the spawn point, where the duel set-up already put one: after a step the two hulls shove apart.
        Assert.Equal(map.bossSpawnPoint!.position, tank.transform.position);
        b.world.Step(1f / 60f);
        Assert.Empty(map.allEnemies);
        Assert.Equal(0, map.enemiesParent!.childCount);
        // The opponent hangs under the game's trash node and not under the map, so whoever cleans
        // up after a duel can't rely on removing the map alone.
        Assert.Same(b.game.trash, tank.transform.parent);
        Assert.All(map.GetComponentsInChildren<Collider>(), c => Assert.False(c.CompareTag("TNT") || c.CompareTag("CoinBox"), c.name));
    }

    [Fact]
    public void Broken_map_files_are_reported_with_file_and_place_and_the_level_still_gets_a_map()
    {
        // Slots 0 and 3 are good, slot 1 is cut off in the middle of its JSON, slot 2 parses but
        // names an unknown kind, and the slots after 3 have no text.
        string? Source(int i) => i switch
        {
            0 => ShippedText(0),
            1 => "{ \"name\": \"Map1\", ",
            2 => ShippedText(2)!.Replace("\"kind\": \"Bubble\"", "\"kind\": \"Dragon\"", StringComparison.Ordinal),
            3 => ShippedText(3),
            _ => null,
        };
        try
        {
            // Each level is paired with the file one number lower, whose name the log has to
            // contain.
            foreach (var (level, expected) in new[] { (2, "assets/Maps/Map1.json"), (3, "assets/Maps/Map2.json") })
            {
                using var b = new Booted(level);
                // Registered after the boot and before Home steps the world, so the map that Home
                // builds comes from Source.
                MapLibrary.Register(Source, i => "assets/Maps/Map" + i + ".json");
                var map = b.Home();
                Assert.NotNull(map);
                Assert.True(map.GetComponentsInChildren<MeshRenderer>().Length > 10);
                Assert.True(b.log.Any(l => l.Contains(expected, StringComparison.Ordinal)), string.Join("\n", b.log.Lines));
                if (level == 3) Assert.True(b.log.Any(l => l.Contains("$.enemies[", StringComparison.Ordinal) && l.Contains("Dragon", StringComparison.Ordinal)));
            }

            // A level whose slot has no template at all falls back to one that loads.
            using var c = new Booted(10);
            // Level 10 asks for Map9, far beyond the last slot that Source fills, so here the
            // template itself is missing instead of broken.
            MapLibrary.Register(Source, i => "assets/Maps/Map" + i + ".json");
            Assert.NotNull(c.Home());
            Assert.True(c.log.Any(l => l.Contains("'Maps/Map9'", StringComparison.Ordinal)));
        }
        finally
        {
            LevelContent.Register();
        }
    }

    /// <summary>
    /// Reads a shipped map from the resources embedded in the content assembly. Null stands for a
    /// missing file, which is also how a map source reports an empty slot.
    /// </summary>
    private static string? ShippedText(int index)
    {
        using var s = typeof(MapLibrary).Assembly.GetManifestResourceStream("assets/Maps/Map" + index + ".json");
        return s == null ? null : new StreamReader(s).ReadToEnd();
    }
}
