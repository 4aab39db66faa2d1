/*
 * Checks the barrels, coin boxes, finish lines and boss formations that LevelObjectsContent and
 * FormationShapes add to maps and bosses. The constructor sets a fresh catalogue and registers the
 * hooks before each test. Two tests inspect map templates against their data, and one triggers
 * each object in a booted game. The last builds a small map with a boss by hand and compares where
 * its minions appear with the points of each formation.
 */
using System.Numerics;
using Kestrune.Content.Levels;
using Kestrune.Content.LevelObjects;
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.LevelObjects;

[Collection("Maps")]
public class LevelObjectsContentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The catalogue is replaced before either Register call, so the hooks land on the new one and
    /// not on one left by another test.
    /// </summary>
    public LevelObjectsContentTests()
    {
        // Other tests of the collection swap the catalogue; hook a fresh one, as the boot does.
        MapLibrary.Catalog = KindCatalog.CreateDefault();
        LevelObjectsContent.Register();
        LevelContent.Register();
    }

    [Fact]
    public void Every_shipped_map_carries_the_barrel_box_and_finish_behaviours_with_its_own_values()
    {
        using var log = Log.Capture();
        for (var i = 0; i < MapLibrary.Count; i++)
        {
            var data = MapLibrary.LoadData(i)!;
            var t = Resources.Load<SceneObject>(MapLibrary.PathOf(i))!;
            var barrels = t.transform.Find("Barrels")!;
            // A map without a barrel list counts as zero, but its "Barrels" node still has to
            // exist.
            Assert.Equal(data.barrels?.Count ?? 0, barrels.childCount);
            foreach (var b in barrels.children) Assert.NotNull(b.sceneObject.GetComponent<Bomb>());

            var boxes = t.transform.Find("CoinBoxes")!;
            Assert.Equal(data.coinBoxes?.Count ?? 0, boxes.childCount);
            // Children and data entries are matched by index, so the boxes must be built in the
            // order of the data.
            for (var k = 0; k < boxes.childCount; k++)
            {
                var box = boxes.GetChild(k).sceneObject.GetComponent<CoinBox>()!;
                Assert.Equal(data.coinBoxes![k].coins, box.bonusCoinsAmount);
                Assert.Equal(data.coinBoxes[k].health, box.health);
                Assert.NotNull(box.hpBar);
                Assert.True(box.hpBar!.transform.IsChildOf(box.transform));
                // The bar starts hidden; the booted test below sees it appear with the first
                // damage.
                Assert.False(box.hpBar.sceneObject.activeSelf);
            }

            // The finish line is the first child under the "Finish" node.
            var finish = t.transform.Find("Finish")!.GetChild(0);
            var line = finish.sceneObject.GetComponent<FinishLine>()!;
            Assert.Same(finish.Find("Torus"), line.torus);
            Assert.Equal(3, line.confetti.Length);
            Assert.All(line.confetti, c =>
            {
                Assert.False(c.activeSelf);
                Assert.True(c.transform.IsChildOf(finish.Find("Confetti")!));
                // Each confetti burst holds one particle system per colour, inactive ones included
                // in the count.
                Assert.Equal(LevelObjectsContent.ConfettiColors.Length, c.GetComponentsInChildren<ParticleSystem>(true).Length);
            });
        }
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Registering_twice_hooks_once()
    {
        // The constructor has already registered once, so this is the second call. Hooks that
        // piled up would show below as a second CoinBox, a second bar or six confetti bursts
        // instead of three.
        LevelObjectsContent.Register();
        var t = MapLibrary.BuildTemplate(0);
        var box = t.transform.Find("CoinBoxes")!.GetChild(0);
        Assert.Single(box.sceneObject.GetComponents<CoinBox>());
        Assert.Single(box.sceneObject.GetComponentsInChildren<HpBar>(true));
        Assert.Equal(3, t.transform.Find("Finish")!.GetChild(0).Find("Confetti")!.childCount);
    }

    [Fact]
    public void In_the_booted_game_a_barrel_blasts_a_creature_a_box_bursts_and_the_finish_line_throws_confetti_and_wins()
    {
        var world = new World();
        using var log = Log.Capture();
        try
        {
            var game = GameBoot.Start(world, new MemoryStore());
            world.Step(Dt);
            world.Step(Dt);
            var map = game.map!;
            // Play is entered directly, without going through the menu.
            game.state = Game.States.Playing;
            map.ActivateEnemies();
            world.Step(Dt);

            var bomb = map.GetComponentInChildren<Bomb>()!;
            var creature = map.allEnemies[0];
            // Moves the creature to 1.5 units beside the barrel, then lets one step pass before
            // the blast.
            creature.transform.position = bomb.transform.position + new Vector3(1.5f, 0f, 0f);
            world.Step(Dt);
            bomb.Explode();
            // No step runs between Explode and this check, so the damage has to be dealt within
            // the call itself.
            Assert.True(creature.isDead);
            Assert.Contains(game.trash!.children, c => c.name.StartsWith("Explosion", StringComparison.Ordinal));

            var box = map.GetComponentInChildren<CoinBox>()!;
            Assert.Equal(box.health, box.baseHealth);
            // Leaves half a point of health, so the box survives with its bar showing. The next
            // hit of 1 is more than what remains and must burst it.
            box.TakeDamage(box.health - 0.5f);
            Assert.True(box.hpBar!.sceneObject.activeInHierarchy);
            box.TakeDamage(1f);
            Assert.False(box.sceneObject.activeSelf);
            Assert.Contains(game.trash.children, c => c.name.StartsWith("CoinExplosion", StringComparison.Ordinal));
            Assert.Contains(game.trash.children, c => c.sceneObject.GetComponent<FloatingGui>() != null);

            var line = map.GetComponentInChildren<FinishLine>()!;
            var player = world.FindObjectOfType<Player>()!;
            // Puts the player on the finish line, just above the floor, and leaves the few steps
            // below for the win to register.
            player.transform.position = line.transform.position + new Vector3(0f, 0.5f, 0f);
            for (var i = 0; i < 5; i++) world.Step(Dt);
            Assert.Equal(Game.States.Win, game.state);
            Assert.All(line.confetti, c => Assert.True(c.activeInHierarchy));
            // Being active is not enough: the first particle system of each burst must have
            // emitted by now.
            Assert.All(line.confetti, c => Assert.True(c.GetComponentInChildren<ParticleSystem>()!.particleCount > 0));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            world.Clear();
            World.Current = null;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_formation_shape_summons_its_points_in_front_of_a_turned_boss_under_the_enemies_node(int shape)
    {
        var world = new World();
        using var log = Log.Capture();
        try
        {
            // Minion and boss are templates, and the formation is added to the boss template
            // before it is instantiated, so the boss in the scene carries its own WaveFormation.
            var minion = SceneObject.CreateTemplate("Minion");
            minion.tag = "Enemy";
            minion.AddComponent<SphereCollider>().isTrigger = true;
            minion.AddComponent<Enemy>();
            var bossTemplate = SceneObject.CreateTemplate("Summoner");
            bossTemplate.AddComponent<Boss>();
            FormationShapes.AddWaveFormation(bossTemplate, minion);

            var mapObject = new SceneObject("Map");
            var enemies = new SceneObject("Enemies", mapObject.transform).transform;
            var map = mapObject.AddComponent<Map>();
            map.enemiesParent = enemies;
            // Only its enemies node is wanted here: a starting map would hide its enemies until the tank sets off.
            map.enabled = false;
            var boss = SceneObject.Instantiate(bossTemplate, new Vector3(0f, 0f, 60f), Rotations.Euler(0f, 180f, 0f), enemies);
            var wave = boss.GetComponentInChildren<WaveFormation>()!;
            var spawned = new List<Vector3>();
            // Positions are noted at the moment of spawning, so anything a minion does afterwards
            // cannot shift them.
            wave.onMinionSpawned += m => spawned.Add(m.transform.position);
            world.Step(Dt);
            Assert.False(wave.vFxSpawn!.activeSelf);
            // One formation per name, in keeping with the use of shape as an index into both
            // SetAttack and Names.
            Assert.Equal(FormationShapes.Names.Count, wave.GetFormationCount());

            wave.SetAttack(shape);
            world.Step(Dt);
            // The spawn effect shows while the attack is under way and must be off again at the
            // end.
            Assert.True(wave.vFxSpawn.activeSelf);
            // Five seconds of game time, within which every point has to be filled.
            for (var i = 0; i < 60 * 5; i++) world.Step(Dt);

            var points = FormationShapes.Points(FormationShapes.Names[shape]);
            // Spawns are compared index by index, so the order of the points matters as well as
            // their places.
            Assert.Equal(points.Length, spawned.Count);
            for (var i = 0; i < points.Length; i++)
            {
                // The boss faces −Z after its half-turn, so its shapes lie toward the player.
                var expected = new Vector3(-points[i].X, 0f, 60f - points[i].Z);
                Assert.True(Vector3.Distance(expected, spawned[i]) < 1e-3f, $"point {i}: {spawned[i]} instead of {expected}");
            }
            // The extra child is the boss, which was instantiated under the same node.
            Assert.Equal(points.Length + 1, enemies.childCount);
            Assert.False(wave.vFxSpawn.activeSelf);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            world.Clear();
            World.Current = null;
        }
    }
}
