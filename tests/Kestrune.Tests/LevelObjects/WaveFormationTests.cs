/*
 * Checks how a boss's formation summons minions point by point, and how a wave ends, is stopped or
 * changes shape. Build lays out a boss with numbered points and returns a Wave, whose lists fill
 * from the formation's spawn event while the tests step the world. Tests start waves with
 * SetAttack, advance time with Run or single frames, and compare the recorded spawns with the
 * points.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.LevelObjects;

public class WaveFormationTests
{
    // Exact in binary, so countdowns land on zero without rounding drift.
    private const float Frame = 0.125f;

    /// <summary>
    /// Holds a formation with what it has spawned. Position and facing are copied at the moment of
    /// the event, since a minion may have moved by the time a test looks; entry i of each list
    /// belongs to the same minion.
    /// </summary>
    private sealed class Wave
    {
        public required WaveFormation formation;
        public required SceneObject fx;
        public required Boss boss;
        public readonly List<SceneObject> spawned = [];
        public readonly List<Vector3> spawnedAt = [];
        public readonly List<Quaternion> spawnedFacing = [];
    }

    private static SceneObject Minion(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.tag = "Enemy";
        var ball = t.AddComponent<SphereCollider>();
        ball.isTrigger = true;
        t.AddComponent<Rigidbody>().isKinematic = true;
        t.AddComponent<Enemy>();
        return t;
    }

    /// <summary>A boss among the map's enemies with a formation of the given shapes laid out along X.</summary>
    private static Wave Build(LevelObjectsFixture f, int[] shapes, params SceneObject?[] templates)
    {
        var bossObject = new SceneObject("Boss", f.enemies) { tag = "Enemy" };
        bossObject.transform.position = new Vector3(0f, 0f, 40f);
        var boss = bossObject.AddComponent<Boss>();
        // The boss component is switched off while the tests call SetAttack themselves.
        boss.enabled = false;
        var node = new SceneObject("WaveFormation", bossObject.transform);
        // Configured while hidden, as a template is, so the formation wakes with its fields set.
        node.SetActive(false);
        var fx = new SceneObject("SummonFx", node.transform);
        var formations = new List<FormationPoints>();
        for (var s = 0; s < shapes.Length; s++)
        {
            var shape = new FormationPoints();
            for (var i = 0; i < shapes[s]; i++)
            {
                var p = new SceneObject($"S{s}P{i}", node.transform).transform;
                // Points lie 2 apart along X, and each shape sits one unit further from the boss
                // than the one before. S1P3, for example, is at local (6, 0, -7), which is (6, 0,
                // 33) in the world, so a spawn position identifies its point.
                p.localPosition = new Vector3(i * 2f, 0f, -6f - s);
                shape.pointsList.Add(p);
            }
            formations.Add(shape);
        }
        var wave = node.AddComponent<WaveFormation>();
        wave.minionTemplates = templates;
        wave.formations = formations;
        wave.timeBetweenSpawnAdd = 0.5f;
        wave.vFxSpawn = fx;
        node.SetActive(true);
        var w = new Wave { formation = wave, fx = fx, boss = boss };
        wave.onMinionSpawned += m =>
        {
            w.spawned.Add(m);
            w.spawnedAt.Add(m.transform.position);
            w.spawnedFacing.Add(m.transform.rotation);
        };
        return w;
    }

    private static void Run(LevelObjectsFixture f, float seconds)
    {
        // Steps whole frames while time is short of the given seconds: 1.5 seconds is 12 frames,
        // the last beginning at 1.375. An event due exactly at the end therefore belongs to the
        // next call.
        for (var t = 0f; t < seconds; t += Frame) f.world.Step(Frame);
    }

    [Fact]
    public void Six_points_half_a_second_apart_spawn_over_two_and_a_half_seconds_and_end_half_a_second_later()
    {
        using var f = new LevelObjectsFixture();
        var w = Build(f, [6], Minion("Minion"));
        f.world.Step(Frame);
        Assert.False(w.fx.activeSelf);
        // Taken before the wave, so the comparison at the end shows that summoning left the map's
        // list alone.
        var listed = f.map.allEnemies.Count;

        w.formation.SetAttack(0);
        var times = new List<float>();
        var fxHiddenAt = float.NaN;
        for (var frame = 1; frame <= 40; frame++)
        {
            var before = w.spawned.Count;
            f.world.Step(Frame);
            // The first frame after SetAttack counts as time 0, hence the frame number less one.
            if (w.spawned.Count > before) times.Add((frame - 1) * Frame);
            if (float.IsNaN(fxHiddenAt) && !w.fx.activeSelf) fxHiddenAt = (frame - 1) * Frame;
            if (frame == 1) Assert.True(w.fx.activeSelf);
        }

        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f, 2.5f], times);
        // The sixth minion comes at 2.5, and the wave closes only when the next countdown runs out
        // at 3.
        Assert.Equal(3f, fxHiddenAt);
        Assert.False(w.formation.canSpawnNextWave);
        Assert.Equal(0, w.formation.numberAdd);
        for (var i = 0; i < 6; i++)
        {
            var m = w.spawned[i];
            Assert.Same(f.enemies, m.transform.parent);
            // The boss stands at Z 40 and shape 0 lies 6 in front of it, giving 34.
            Assert.Equal(new Vector3(i * 2f, 0f, 34f), w.spawnedAt[i]);
            Assert.Equal(Quaternion.Identity, w.spawnedFacing[i]);
            Assert.Equal(new Vector3(2f), m.transform.localScale);
            Assert.True(m.GetComponent<Enemy>()!.isActivated);
        }
        // Summoned minions are not the map's: the list and its count stand.
        Assert.Equal(listed, f.map.allEnemies.Count);
        Assert.DoesNotContain(f.map.allEnemies, e => e.sceneObject != w.boss.sceneObject && w.spawned.Contains(e.sceneObject));
    }

    [Fact]
    public void A_new_shape_mid_wave_carries_on_from_the_point_count_and_a_shorter_one_ends_it()
    {
        using var f = new LevelObjectsFixture();
        var w = Build(f, [6, 8, 2], Minion("Minion"));
        w.formation.SetAttack(0);
        Run(f, 1.5f); // three minions from shape 0
        // The spawns fall at 0, 0.5 and 1. The one due at 1.5 waits for the next run.
        Assert.Equal(3, w.spawned.Count);

        w.formation.SetAttack(1);
        Run(f, 0.5f);
        Assert.Equal(4, w.spawned.Count);
        // The fourth minion takes point index 3 of the new shape: changing shape keeps the count
        // and does not restart at S1P0.
        Assert.Equal("S1P3", NearestPoint(w, w.spawnedAt[3]));

        w.formation.SetAttack(2);
        Run(f, 0.5f);
        // Four have been placed and shape 2 has only two points, so the next step finds none left
        // and ends the wave.
        Assert.Equal(4, w.spawned.Count);
        Assert.False(w.formation.canSpawnNextWave);
        Assert.False(w.fx.activeSelf);
    }

    [Fact]
    public void Stopping_hides_the_effect_and_the_next_wave_starts_from_its_first_point()
    {
        using var f = new LevelObjectsFixture();
        var w = Build(f, [6], Minion("Minion"));
        w.formation.SetAttack(0);
        Run(f, 1f);
        // Minions come at 0 and 0.5; the third would have been due at 1.
        Assert.Equal(2, w.spawned.Count);

        w.formation.SetStopAttack();
        Run(f, 2f);
        Assert.Equal(2, w.spawned.Count);
        Assert.False(w.fx.activeSelf);

        // The countdown ran out while stopped, so the next wave's first minion comes at once.
        w.formation.SetAttack(0);
        f.world.Step(Frame);
        Assert.Equal(3, w.spawned.Count);
        // Stopping discards the count, unlike a change of shape, so the minion stands on point 0
        // and not on point 2.
        Assert.Equal("S0P0", NearestPoint(w, w.spawnedAt[2]));
    }

    [Fact]
    public void An_index_without_its_own_template_uses_the_first_and_an_empty_shape_spawns_nothing()
    {
        using var f = new LevelObjectsFixture();
        var first = Minion("First");
        var second = Minion("Second");
        // The gap at index 1 and the index 7 beyond the array both have to fall back to the first
        // template.
        var w = Build(f, [1, 1, 1, 0], first, null, second);
        Assert.Same(first, w.formation.GetEnemyTemplate(0));
        Assert.Same(first, w.formation.GetEnemyTemplate(1));
        Assert.Same(second, w.formation.GetEnemyTemplate(2));
        Assert.Same(first, w.formation.GetEnemyTemplate(7));
        Assert.Equal(4, w.formation.GetFormationCount());

        w.formation.SetAttack(1);
        Run(f, 1f);
        // Only the start of the name is compared, as a copy's name may carry a suffix after the
        // template's.
        Assert.StartsWith("First", Assert.Single(w.spawned).name);

        // The empty shape ends the wave at its first step, when the countdown left by the last one runs out.
        w.formation.SetAttack(3);
        Run(f, 0.5f);
        Assert.Single(w.spawned);
        Assert.False(w.formation.canSpawnNextWave);
        Assert.False(w.fx.activeSelf);
    }

    [Fact]
    public void A_boss_formation_without_minion_templates_logs_and_still_ends_its_wave()
    {
        using var f = new LevelObjectsFixture();
        // With no templates passed, the params array is empty and there is no first template to
        // fall back on.
        var w = Build(f, [2]);
        w.formation.SetAttack(0);
        // Two points and the closing countdown need one second, so two leave ample room for the
        // wave to end.
        Run(f, 2f);
        Assert.Empty(w.spawned);
        Assert.False(w.formation.canSpawnNextWave);
        Assert.Contains(f.log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no minion template"));
    }

    /// <summary>
    /// Names the point closest to a position, searching every shape. Points are at least one unit
    /// apart, so an exact spawn position has a single nearest point; on a tie the earlier one would
    /// win.
    /// </summary>
    private static string NearestPoint(Wave w, Vector3 at)
    {
        var best = "";
        var bestD = float.MaxValue;
        foreach (var shape in w.formation.formations)
        foreach (var p in shape.pointsList)
        {
            var d = Vector3.Distance(p.position, at);
            if (d < bestD)
            {
                bestD = d;
                best = p.name;
            }
        }
        return best;
    }
}
