/*
 * Boots the game straight onto a boss level and checks how the boss attacks, takes damage, ends
 * the level and cleans up. Booted writes the level and boss index into the store before
 * GameBoot.Start, which is how a test picks its boss. The tests then skip the menus: they set the
 * state to Playing, call ActivateEnemies and let Play step the frames. Shots and minions are
 * looked up under the game's trash object and the map's enemy parent. The last test needs no game
 * and builds only the effects catalogue.
 */
using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Content.Levels;
using Kestrune.Content.Maps;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Bosses;

/// <summary>The shipped bosses on their boss levels: they attack once the tank sets off, and their orbs hurt the player.</summary>
[Collection("Maps")]
public class BossContentTests
{
    private const float Dt = 1f / 60f;

    private sealed class Booted : IDisposable
    {
        /// <summary>
        /// The saved values must be in the store before Start, since the first map is chosen during
        /// the boot.
        /// </summary>
        public Booted(int level, int bossIndex)
        {
            log = Log.Capture();
            world = new World();
            store = new MemoryStore();
            store.SetInt("LEVEL1", level);
            store.SetInt("BOSSINDEX1", bossIndex);
            game = GameBoot.Start(world, store);
            world.Step(Dt);
            world.Step(Dt);
        }

        public World world { get; }
        public MemoryStore store { get; }
        public Log.LogCapture log { get; }
        public Game game { get; }
        public Map map => game.map!;
        /// <summary>
        /// Looked up again on each access, and Single throws unless the map lists exactly one
        /// enemy; tests therefore keep the boss in a local before they kill it.
        /// </summary>
        public Enemy boss => map.allEnemies.Single();

        public void Play(float seconds)
        {
            // The cast truncates, and Dt as a float is slightly above 1/60, so Play(1f) runs 59
            // steps and Play(7f) 419. Keep expected times clear of an exact frame.
            for (var i = 0; i < (int)(seconds / Dt); i++) world.Step(Dt);
        }

        public void Dispose()
        {
            // The world is cleared while it is still current, and the log closes last so that it
            // also captures what clearing writes.
            world.Clear();
            World.Current = null;
            log.Dispose();
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts from the default
    /// catalogue with the levels registered, before any Booted exists.
    /// </summary>
    public BossContentTests()
    {
        MapLibrary.Catalog = KindCatalog.CreateDefault();
        LevelContent.Register();
    }

    [Theory]
    [InlineData(0, "BubbleKing")]
    [InlineData(1, "RockGolem")]
    [InlineData(2, "JellyKing")]
    public void Each_boss_attacks_once_the_tank_sets_off_and_shows_its_bar(int bossIndex, string name)
    {
        using var b = new Booted(4, bossIndex);
        var boss = b.boss;
        Assert.StartsWith(name, boss.name, StringComparison.Ordinal);
        // The bar starts hidden, so the search has to include inactive objects.
        var bar = boss.GetComponentInChildren<HpBar>(true)!;
        Assert.False(bar.sceneObject.activeInHierarchy);

        b.game.state = Game.States.Playing;
        b.map.ActivateEnemies();
        b.Play(7f);

        Assert.True(bar.sceneObject.activeInHierarchy);
        // Inactive shots count as well: one that was fired and is already spent still proves an
        // attack.
        var shots = b.game.trash!.GetComponentsInChildren<BulletBoss>(true).Length;
        var minions = b.game.trash.GetComponentsInChildren<MiniBossAI>(true).Length + b.map.enemiesParent!.GetComponentsInChildren<MiniBossAI>(true).Length;
        Assert.True(shots + minions > 0, $"{name}: no attack in 7 s");
        if (boss is Boss) Assert.True(minions >= 6, $"{name} summoned {minions}");
        // Summoned minions must stay out of this list, which still holds the boss alone after the
        // attacks.
        Assert.Same(boss, Assert.Single(b.map.allEnemies));
        Assert.DoesNotContain(b.log.Entries, e => e.Level == LogLevel.Error && (e.Message.StartsWith("Boss", StringComparison.Ordinal) || e.Message.StartsWith("WaveFormation", StringComparison.Ordinal)));

        // No line to cross: the boss is the way out.
        Assert.False(b.map.finishLine!.activeSelf);

        // Its bar and the level's follow the hits, and the last one wins the level.
        var hud = (MenuGame)b.game.menuGame!;
        var full = boss.health;
        boss.TakeDamage(full / 2f);
        // Gives the bar and the level's progress time to follow the hit before they are read.
        b.Play(0.5f);
        Assert.Equal(0.5f, bar.directFill!.fillAmount, 2);
        Assert.Equal(("50%", 0.5f), (hud.tProgress!.text, hud.progressFill!.fillAmount));
        // Half the health is left, so a hit of the full amount overshoots; it must still win the
        // level.
        boss.TakeDamage(full);
        Assert.Equal(Game.States.Win, b.game.state);

        // Behind the win panel nothing attacks any more and no shot flies on.
        var spawned = 0;
        // Subscribed only after the win, so the counter sees no earlier spawn and must stay at 0.
        // The two handlers cover the two ways of attacking: a boss that spawns by itself and one
        // with a wave formation.
        if (boss is Boss2 attacker) attacker.onSpawned += _ => spawned++;
        if (boss.GetComponentInChildren<WaveFormation>(true) is { } wave) wave.onMinionSpawned += _ => spawned++;
        b.Play(8f);
        Assert.Equal(0, spawned);
        Assert.All(b.game.trash!.GetComponentsInChildren<BulletBoss>(true), s => Assert.False(s.sceneObject.activeSelf));
    }

    [Fact]
    public void The_orb_from_the_mouth_hits_the_player_standing_in_front_of_the_boss()
    {
        using var b = new Booted(4, 0);
        var boss = Assert.IsType<Boss2>(b.boss);
        var player = b.game.player!;
        // Kinematic, so that physics cannot push the player out of the line of fire.
        player.sceneObject.GetComponent<Rigidbody>()!.isKinematic = true;
        // The player stays where the game keeps it; the boss comes to it, and turns to face it.
        boss.transform.position = player.transform.position + new Vector3(0f, 0f, 12f);
        // Forces attack 0 with no cooldown left, so the test does not depend on which attack the
        // boss would pick or when.
        boss.forceAttack = true;
        boss.forceAttackIndex = 0;
        boss.cdAttack = 0f;
        boss.attackRate = 100f;
        b.game.state = Game.States.Playing;
        b.map.ActivateEnemies();
        var start = player.health;
        b.Play(1.5f);

        // Exactly one point is lost: a miss leaves the health at start, a second hit takes it to
        // start - 2, and both fail.
        Assert.Equal(start - 1f, player.health, 3);
        Assert.All(b.game.trash!.GetComponentsInChildren<BulletBoss>(true), s => Assert.False(s.sceneObject.activeSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_long_boss_fight_keeps_the_scene_the_same_size(int bossIndex)
    {
        using var b = new Booted(4, bossIndex);
        var player = b.game.player!;
        // The tank's part: it never dies here, and every minion falls within a second of appearing.
        player.health = float.MaxValue;
        b.game.state = Game.States.Playing;
        b.map.ActivateEnemies();
        // Plays in slices of about a second and hits each enemy that is not the boss for 100 after
        // each slice, so the count returned is taken just after a cull.
        int Fight(float seconds)
        {
            for (var s = 0; s < seconds; s++)
            {
                b.Play(1f);
                foreach (var minion in b.world.FindObjectsOfType<Enemy>().Where(e => !e.isBoss)) minion.TakeDamage(100f);
            }
            return Objects(b.world);
        }

        // Both calls act on the same fight: the second goes on from second 30 to 90, so steady
        // growth would show up as a larger count.
        var early = Fight(30f);
        var late = Fight(60f);

        // Spent shots and dead minions leave the scene (or wait in the pool, reused), so ninety seconds
        // hold what thirty did, give or take the attacks in flight.
        Assert.Equal(Game.States.Playing, b.game.state);
        Assert.True(late <= early + 40, $"{early} objects after 30 s, {late} after 90 s");
    }

    /// <summary>
    /// Counts each root and all its descendants without asking whether they are active, so pooled
    /// objects are included and a growing pool would be noticed.
    /// </summary>
    private static int Objects(World world)
    {
        static int Count(Transform t)
        {
            var n = 1;
            for (var i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
            return n;
        }
        return world.roots.Sum(r => Count(r.transform));
    }

    [Fact]
    public void The_catalogue_callback_equips_the_boss_orb_and_leaves_the_tanks_projectiles_to_the_weapons()
    {
        var world = new World();
        // The callback is handed to the builder directly, so what the templates carry comes from
        // the build and not from a booted game.
        var vfx = EffectsContent.Build(new SceneObject("Game").transform, BossContent.EquipProjectile);
        var orb = vfx.GetTemplate(ProjectileTemplates.BulletBoss)!;
        Assert.NotNull(orb.GetComponent<BulletBoss>());
        Assert.Null(orb.GetComponent<Bullet>());
        Assert.NotNull(vfx.GetTemplate(ProjectileTemplates.Bullet)!.GetComponent<Bullet>());
        Assert.Null(vfx.GetTemplate(ProjectileTemplates.Bullet)!.GetComponent<BulletBoss>());
        world.Clear();
        World.Current = null;
    }
}
