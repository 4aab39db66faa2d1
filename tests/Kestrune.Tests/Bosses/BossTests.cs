/*
 * Tests the summoning boss, the shooting boss and the orb on the small level that EnemyFixture
 * builds. The helpers make a boss that is the single entry on the map's enemy list, together with
 * the formations, minions, orbs and fire points it needs. A boss begins its attacks once Activate
 * has run; the tests then step fixed frames and count what appears under the trash or enemies
 * node. Times are turned into frames by dividing by Dt, so the expected values allow for a frame
 * or two of rounding.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tests.Enemies;

namespace Kestrune.Tests.Bosses;

/// <summary>
/// The two boss kinds on a hand-built boss level (the boss the only listed enemy), and their orb.
/// </summary>
public class BossTests
{
    private const float Dt = EnemyFixture.Step;

    // ------------------------------------------------------------------ fixtures

    private static T ListedBoss<T>(EnemyFixture f, Vector3 at, float health = 10f) where T : Enemy, new()
    {
        var o = new SceneObject("Boss", f.enemies) { tag = "Enemy" };
        // Kept inactive while it is built, so that health, colliders and flags are set before the
        // boss starts. It is woken later, through the map's activation or by hand.
        o.SetActive(false);
        o.transform.position = at;
        // Turned to face back along Z, towards the player near the origin.
        o.transform.rotation = Rotations.Euler(0f, 180f, 0f);
        var ball = o.AddComponent<SphereCollider>();
        ball.isTrigger = true;
        ball.radius = 1.5f;
        o.AddComponent<Rigidbody>().isKinematic = true;
        o.AddComponent<Animator>();
        new SceneObject("Body", o.transform).AddComponent<SkinnedMeshRenderer>().sharedMaterial = new Material(EnemyFixture.Red);
        var boss = o.AddComponent<T>();
        boss.isBoss = true;
        boss.health = health;
        if (boss is Boss2 b2) b2.color = EnemyFixture.Red;
        // With the boss as the only entry, its death empties the list, which the win tests rely
        // on.
        f.map.allEnemies.Clear();
        f.map.allEnemies.Add(boss);
        f.map.enemiesCount = 1;
        return boss;
    }

    /// <summary>
    /// Gives the summoner a wave node with the wanted number of shapes, two spawn points each. The
    /// number of shapes limits which attack indices the boss may pick.
    /// </summary>
    private static WaveFormation Formation(Boss boss, int shapes, SceneObject minion)
    {
        var node = new SceneObject("WaveFormation", boss.transform);
        var wave = node.AddComponent<WaveFormation>();
        for (var s = 0; s < shapes; s++)
        {
            var shape = new FormationPoints();
            for (var i = 0; i < 2; i++) shape.pointsList.Add(new SceneObject($"S{s}P{i}", node.transform).transform);
            wave.formations.Add(shape);
        }
        wave.minionTemplates = [minion];
        wave.timeBetweenSpawnAdd = 0.1f;
        return wave;
    }

    private static SceneObject MinionTemplate(bool miniBoss = true)
    {
        var t = SceneObject.CreateTemplate("Minion");
        t.tag = "Enemy";
        t.AddComponent<SphereCollider>().isTrigger = true;
        t.AddComponent<Rigidbody>().isKinematic = true;
        // The health of 3 set here is what a summoned minion must have once it has started itself;
        // the plain variant is an Enemy without that behaviour.
        if (miniBoss) t.AddComponent<MiniBossAI>().minibossHealth = 3f;
        else t.AddComponent<Enemy>();
        return t;
    }

    private static SceneObject Orb(bool explosive = false, bool piercer = false, float speed = 0.2f, float range = 3f)
    {
        var t = SceneObject.CreateTemplate("Orb");
        var ball = t.AddComponent<SphereCollider>();
        ball.isTrigger = true;
        ball.radius = 0.5f;
        t.AddComponent<Rigidbody>().isKinematic = true;
        var shot = t.AddComponent<BulletBoss>();
        // A distance per frame, not per second: 0.2 moves the orb 8 units in 40 frames.
        shot.bulletSpeed = speed;
        shot.bulletIsExplosive = explosive;
        shot.bulletIsPiercer = piercer;
        // The reach of the explosion, so it matters for an explosive orb.
        shot.range = range;
        shot.bulletDamage = 1;
        return t;
    }

    /// <summary>
    /// The three array lengths decide how much the attacks spawn, so the expected counts below come
    /// from them: 8 star points, 5 in the line and 7 in the ring.
    /// </summary>
    private static Boss2 Shooter(EnemyFixture f, int star = 8, int line = 5, int ring = 7)
    {
        var boss = ListedBoss<Boss2>(f, new Vector3(0f, 0f, 30f));
        boss.projectile = Orb();
        boss.miniAI = MinionTemplate();
        boss.mainFirePoint = new SceneObject("Main", boss.transform).transform;
        boss.starFirePoints = Points(boss.transform, "Star", star);
        boss.miniAiSpawnPoints = Points(boss.transform, "Line", line);
        boss.circleFormation = Points(boss.transform, "Ring", ring);
        return boss;
    }

    private static Transform[] Points(Transform parent, string name, int n)
    {
        var list = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            list[i] = new SceneObject(name + i, parent).transform;
            // Spreads the points one unit apart, starting at minus half their number: five points
            // run from -2.5 to 1.5. They sit one unit up and three in front of the boss.
            list[i].localPosition = new Vector3(i - n * 0.5f, 1f, 3f);
        }
        return list;
    }

    private static void Activate(EnemyFixture f)
    {
        f.map.ActivateEnemies();
    }

    /// <summary>
    /// Inactive objects are included, so an orb that has hit something and been switched off still
    /// counts as fired.
    /// </summary>
    private static int Count<T>(Transform root) where T : Component => root.GetComponentsInChildren<T>(true).Length;

    // ------------------------------------------------------------------ Boss (the summoner)

    [Fact]
    public void The_summoner_starts_a_wave_every_attack_rate_with_the_shapes_trigger_falling_back_to_the_first()
    {
        // A fixed seed makes the random choice of shapes the same on each run.
        using var f = new EnemyFixture(seed: 11);
        var boss = ListedBoss<Boss>(f, new Vector3(0f, 0f, 40f));
        var wave = Formation(boss, 3, MinionTemplate());
        boss.attackRate = 1f;
        boss.cdAttack = 0.5f;
        // Index 1 is empty and index 3 does not exist among 3 shapes.
        boss.attackTriggers = ["A", "", "C", "D"];
        Activate(f);
        var t0 = Time.time;
        var animator = boss.GetComponent<Animator>()!;

        var attacks = new List<(float time, string trigger)>();
        var modes = new HashSet<int>();
        // 6.2 s takes in the attacks due at 0.5, 1.5 and so on up to 5.5 s, six in all.
        for (var i = 0; i < (int)(6.2f / Dt); i++)
        {
            f.Steps(1);
            foreach (var t in new[] { "A", "C", "D" })
                if (animator.ConsumeTrigger(t)) attacks.Add((Time.time, t));
            if (wave.canSpawnNextWave) modes.Add(wave.mode);
        }

        // At 0.5 s after activation, then once a second (the countdown may round each wait up by a frame).
        Assert.Equal(6, attacks.Count);
        // A wait may round up by a frame and the delays add up, so the upper limit grows with k:
        // the third attack, due at 2.5 s, may be four frames late but no more than two early.
        for (var k = 0; k < attacks.Count; k++)
            Assert.InRange(attacks[k].time - t0, 0.5f + k - 2 * Dt, 0.5f + k + (k + 2) * Dt);
        // D belongs to index 3, beyond the last of the three shapes, so it must not be picked.
        Assert.DoesNotContain(attacks, a => a.trigger == "D");
        Assert.All(modes, m => Assert.InRange(m, 0, 2));
        Assert.Equal("A", boss.GetAttackTrigger(1));
        Assert.Equal("A", boss.GetAttackTrigger(7));
        Assert.Equal("C", boss.GetAttackTrigger(2));
        // Waves were spawned: minions under the map's enemies node, not on its list.
        Assert.True(Count<MiniBossAI>(f.enemies) >= 2);
        Assert.Single(f.map.allEnemies);
    }

    [Fact]
    public void An_inactive_summoner_keeps_its_formation_stopped_even_mid_wave()
    {
        using var f = new EnemyFixture();
        var boss = ListedBoss<Boss>(f, new Vector3(0f, 0f, 40f));
        var wave = Formation(boss, 1, MinionTemplate());
        // Switches the object on without the map's activation, so the boss gets its frames but has
        // not been told to fight.
        boss.sceneObject.SetActive(true);
        f.Steps(2);
        // Starts a wave by hand, as if one were under way. A single frame later the boss must have
        // cleared both the flag and the counter.
        wave.SetAttack(0);
        wave.numberAdd = 1;
        f.Steps(1);
        Assert.False(wave.canSpawnNextWave);
        Assert.Equal(0, wave.numberAdd);
        Assert.Equal(0, Count<MiniBossAI>(f.enemies));
    }

    [Theory]
    [InlineData(0f, true)]   // stays put: caught
    [InlineData(2.5f, true)] // inside the circle's edge
    [InlineData(4f, false)]  // drove out of it
    public void The_golems_boulder_marks_where_the_player_stood_and_hurts_only_a_player_still_inside_when_it_lands(float moveBy, bool hurt)
    {
        using var f = new EnemyFixture();
        var boss = ListedBoss<Boss>(f, new Vector3(0f, 0f, 30f));
        var slam = boss.sceneObject.AddComponent<BossSlam>();
        slam.mark = new SceneObject("Mark", boss.transform).transform;
        slam.rock = new SceneObject("Rock", boss.transform).transform;
        // The throw starts at 0.1 s and lands 0.5 s later, at 0.6 s. The first checks, at 0.2 s,
        // find the boulder in the air, and the last ones, at 0.7 s, find it down. A rate of 10 s
        // keeps a second throw out of the test.
        slam.cdThrow = 0.1f;
        slam.throwRate = 10f;
        slam.windup = 0.5f;
        slam.radius = 3f;
        slam.damage = 7f;
        Activate(f);
        var stood = new Vector3(1f, 0f, 5f);
        f.player.transform.position = stood;
        f.Steps((int)(0.2f / Dt));

        Assert.True(slam.isAiming && slam.mark.sceneObject.activeSelf && slam.rock.sceneObject.activeSelf);
        Assert.Equal(stood.X, slam.mark.position.X, 3);
        Assert.Equal(stood.Z, slam.mark.position.Z, 3);
        // The boulder is up in its arc over the way to the mark.
        Assert.True(slam.rock.position.Y > 1f);
        var start = f.player.health;
        // Moves the player after the mark is set. The mark stays where the player stood, so the
        // distance moved is compared with the radius of 3.
        f.player.transform.position = stood + new Vector3(moveBy, 0f, 0f);
        f.Steps((int)(0.5f / Dt));

        Assert.False(slam.isAiming || slam.mark.sceneObject.activeSelf || slam.rock.sceneObject.activeSelf);
        Assert.Equal(hurt ? start - 7f : start, f.player.health, 3);
        Assert.Equal(1, slam.throws);
    }

    [Fact]
    public void A_later_golem_summons_more_often_and_throws_less_often()
    {
        var golem = SceneObject.CreateTemplate("Golem");
        var boss = golem.AddComponent<Boss>();
        boss.attackRate = 6f;
        var slam = golem.AddComponent<BossSlam>();
        slam.throwRate = 3f;
        // The last argument, 2, works in opposite ways: the summoning interval is divided by it, 6
        // to 3 s, and the throwing interval is multiplied by it, 3 to 6 s. Both rates are seconds
        // between attacks, so a smaller one means more attacks.
        BossLinks.Toughen(golem, 1f, 2f);
        Assert.Equal(3f, boss.attackRate, 3);
        Assert.Equal(6f, slam.throwRate, 3);
    }

    // ------------------------------------------------------------------ Boss2 (the five attacks)

    [Theory]
    [InlineData(0, 1, 0, "Attack 1 ! ")]
    [InlineData(1, 8, 0, "Attack 2 ! ")]
    [InlineData(2, 0, 5, "Attack 3 ! ")]
    [InlineData(3, 0, 7, "Attack 4 ! ")]
    [InlineData(4, 16, 0, "Attack 5 ! ")]
    [InlineData(7, 0, 0, null)]
    public void Each_forced_attack_makes_its_own_shots_or_minions_in_the_trash(int index, int shots, int minions, string? line)
    {
        using var f = new EnemyFixture();
        var boss = Shooter(f);
        // Fixes the choice of attack. With no countdown the boss attacks in its first frame, and a
        // rate of 100 s leaves that as the one attack in the time tested.
        boss.forceAttack = true;
        // Index 7 matches no attack: the animation trigger is still set, but nothing is spawned or
        // logged.
        boss.forceAttackIndex = index;
        boss.cdAttack = 0f;
        boss.attackRate = 100f;
        Activate(f);
        f.Steps(1);
        Assert.True(boss.GetComponent<Animator>()!.ConsumeTrigger(Enemy.ATTACK));
        f.Steps((int)(2f / Dt));

        // The second attack uses the eight star points once, the fifth uses them twice and so
        // gives 16.
        Assert.Equal(shots, Count<BulletBoss>(f.trash));
        // These minions go under the trash node, unlike the summoner's, which go under the enemies
        // node.
        Assert.Equal(minions, Count<MiniBossAI>(f.trash));
        Assert.Equal(line == null ? 0 : 1, f.log.Entries.Count(e => e.Message.StartsWith("Attack ", StringComparison.Ordinal)));
        if (line != null) Assert.True(f.log.Contains(line));
        // Summoned minions start themselves with their own health, but stay off the map's list.
        Assert.All(f.trash.GetComponentsInChildren<MiniBossAI>(true), m => Assert.True(m.isActivated && m.health == 3f && m.isMiniBossAi));
        Assert.Single(f.map.allEnemies);
    }

    [Theory]
    // Attack 3: 5 points, the last after 4 ÷ 5 s. Attack 5: 8 points twice, the last after 15 ÷ 9 s.
    [InlineData(2, 5, 0.8f)]
    [InlineData(3, 7, 6f / 7f)]
    [InlineData(4, 16, 15f / 9f)]
    public void Sequenced_attacks_space_their_spawns_evenly(int index, int total, float last)
    {
        using var f = new EnemyFixture();
        var boss = Shooter(f);
        boss.forceAttack = true;
        boss.forceAttackIndex = index;
        boss.cdAttack = 0f;
        boss.attackRate = 100f;
        var spawned = new List<float>();
        boss.onSpawned += _ => spawned.Add(Time.time);
        Activate(f);
        f.Steps((int)(2.5f / Dt));

        Assert.Equal(total, spawned.Count);
        // There is one gap fewer than there are spawns: 0.8 s over 4 gaps is 0.2 s, 6/7 s over 6
        // gaps is 1/7 s, and 15/9 s over 15 gaps is 1/9 s.
        var step = last / (total - 1);
        // Measured from the first spawn, so the delay before the attack does not count. The
        // allowance stays at one and a half frames, so rounding must not build up along the
        // sequence.
        for (var i = 0; i < total; i++) Assert.InRange(spawned[i] - spawned[0], i * step - Dt * 1.5f, i * step + Dt * 1.5f);
    }

    [Fact]
    public void The_shooter_waits_for_its_countdown_after_activation_then_repeats_and_stops_at_death()
    {
        using var f = new EnemyFixture();
        var boss = Shooter(f);
        boss.forceAttack = true;
        boss.forceAttackIndex = 0;
        boss.cdAttack = 1f;
        boss.attackRate = 0.5f;
        var shots = 0;
        boss.onSpawned += o => shots += o.GetComponent<BulletBoss>() != null ? 1 : 0;
        boss.sceneObject.SetActive(true);
        // Not activated yet: no attack whatever the time.
        f.Steps((int)(2f / Dt));
        Assert.Equal(0, shots);

        Activate(f);
        f.Steps((int)(0.9f / Dt));
        // Still nothing after 0.9 s, so the two seconds spent switched on but not activated did
        // not use up the countdown.
        Assert.Equal(0, shots);
        f.Steps((int)(0.2f / Dt));
        Assert.Equal(1, shots);
        f.Steps((int)(1f / Dt));
        // 2.1 s after activation: shots at 1, 1.5 and 2 s.
        Assert.Equal(3, shots);

        boss.TakeDamage(boss.health);
        f.Steps((int)(2f / Dt));
        Assert.Equal(3, shots);
    }

    // ------------------------------------------------------------------ damage, bar and the win

    [Theory]
    [InlineData(typeof(Boss))]
    [InlineData(typeof(Boss2))]
    public void Hits_move_the_bosss_bar_and_its_death_wins_the_boss_level(Type kind)
    {
        using var f = new EnemyFixture();
        var boss = kind == typeof(Boss) ? (Enemy)ListedBoss<Boss>(f, new Vector3(0f, 0f, 40f)) : ListedBoss<Boss2>(f, new Vector3(0f, 0f, 40f));
        var barObject = new SceneObject("Bar", boss.transform);
        var bar = barObject.AddComponent<HpBar>();
        bar.directFill = new SceneObject("Direct", barObject.transform).AddComponent<Image>();
        bar.followFill = new SceneObject("Follow", barObject.transform).AddComponent<Image>();
        // The two kinds have separate hpBar fields, so the bar is attached through the concrete
        // type.
        if (boss is Boss b1) b1.hpBar = bar;
        else ((Boss2)boss).hpBar = bar;
        // Marks the level as a boss level before activation; the win then moves the boss index on.
        f.map.isBossMap = true;
        Activate(f);
        f.Steps(2);

        boss.TakeDamage(4f);
        // Gives the follow fill time to catch up with the direct one; 10 - 4 of 10 health leaves
        // both at 0.6.
        f.Steps(30);
        Assert.Equal(0.6f, bar.directFill.fillAmount, 3);
        Assert.Equal(0.6f, bar.followFill.fillAmount, 3);
        Assert.Equal(Game.States.Playing, f.game.state);

        var before = f.data.GetBossIndex();
        boss.TakeDamage(6f);
        // Read without stepping a frame, so the win has to happen inside TakeDamage.
        Assert.Equal(Game.States.Win, f.game.state);
        Assert.Empty(f.map.allEnemies);
        Assert.Equal(before + 1, f.data.GetBossIndex());
        Assert.Equal(1, f.data.GetMissionProgress("BossesDefeated"));
    }

    [Theory]
    [InlineData(typeof(Boss))]
    [InlineData(typeof(Boss2))]
    public void The_level_bar_shows_the_health_taken_off_the_boss_and_a_minions_death_never_takes_it_back(Type kind)
    {
        using var f = new EnemyFixture();
        var boss = kind == typeof(Boss) ? (Enemy)ListedBoss<Boss>(f, new Vector3(0f, 0f, 40f)) : ListedBoss<Boss2>(f, new Vector3(0f, 0f, 40f));
        f.map.isBossMap = true;
        Activate(f);
        f.Steps(2);
        var bar = f.hud.levelProgress!;

        boss.TakeDamage(4f);
        f.Steps(30);
        // This bar shows the health lost, not the health left: 4 of 10 is 0.4.
        Assert.Equal(0.4f, bar.value, 3);

        // Minions come and die in waves; none of them is on the map's list.
        for (var i = 0; i < 3; i++)
        {
            var minion = SceneObject.Instantiate(MinionTemplate(), new Vector3(i, 0f, 20f), Quaternion.Identity, f.enemies);
            minion.SetActive(true);
            f.Steps(1);
            // More than the minion's 3 health, so one hit kills it. A bar worked out from deaths
            // or from the enemy count would move here.
            minion.GetComponent<Enemy>()!.TakeDamage(10f);
            f.Steps(30);
            Assert.Equal(0.4f, bar.value, 3);
        }

        boss.TakeDamage(3f);
        f.Steps(30);
        Assert.Equal(0.7f, bar.value, 3);
        boss.TakeDamage(3f);
        f.Steps(30);
        // The last 3 points bring the loss to 10 of 10, which fills the bar and wins the level.
        Assert.Equal((1f, Game.States.Win), (bar.value, f.game.state));
    }

    // ------------------------------------------------------------------ the orb

    [Fact]
    public void An_orb_flies_a_fixed_distance_per_frame_takes_one_point_off_the_player_and_stops()
    {
        using var f = new EnemyFixture();
        var start = f.player.health;
        var orb = SceneObject.Instantiate(Orb(speed: 0.25f), new Vector3(0f, 0.5f, 4f), Rotations.Euler(0f, 180f, 0f), f.trash);
        f.Steps(1);
        // One frame at 0.25 takes the orb from 4 to 3.75.
        Assert.Equal(3.75f, orb.transform.position.Z, 3);
        // Without a hit, thirty more frames would carry it well past the player.
        f.Steps(30);
        Assert.False(orb.activeSelf);
        Assert.Equal(start - 1f, f.player.health, 3);
    }

    [Fact]
    public void A_piercing_orb_flies_on_and_the_last_point_of_health_loses_the_level_and_ends_the_shots()
    {
        using var f = new EnemyFixture();
        // Two points, one for each orb: the first leaves the player alive at 1, the second takes
        // the last.
        f.player.health = 2f;
        var orb = SceneObject.Instantiate(Orb(piercer: true), new Vector3(0f, 0.5f, 3f), Rotations.Euler(0f, 180f, 0f), f.trash);
        f.Steps(40);
        Assert.True(orb.activeSelf);
        // 40 frames at 0.2 take it from 3 to -5, right through the player, and it still hurt just
        // once.
        Assert.True(orb.transform.position.Z < -3f);
        Assert.Equal((1f, Game.States.Playing), (f.player.health, f.game.state));

        var last = SceneObject.Instantiate(Orb(piercer: true), new Vector3(0f, 0.5f, 3f), Rotations.Euler(0f, 180f, 0f), f.trash);
        f.Steps(40);
        Assert.Equal(Game.States.Lose, f.game.state);
        Assert.False(f.tank.canMove);
        // The level is over: no shot flies on behind the lose panel.
        Assert.False(orb.activeSelf);
        Assert.False(last.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_orb_striking_the_ridden_tanks_hull_hurts_once_even_when_it_pierces_to_the_figure(bool piercer)
    {
        using var f = new EnemyFixture();
        var start = f.player.health;
        // The hull reaches 1.5 past the figure's own volume, on the side the orb comes from.
        EnemyFixture.Volume(Player.HULL_TAG, new Vector3(0f, 0.5f, 1f), new Vector3(2.4f, 1.8f, 2.8f), f.player.transform);
        var orb = SceneObject.Instantiate(Orb(piercer: piercer, speed: 0.1f), new Vector3(0f, 0.5f, 4f), Rotations.Euler(0f, 180f, 0f), f.trash);
        // 18 frames at 0.1 bring an orb that flies on from 4 to 2.2, into the hull, whose front is
        // at 2.4, but not yet to the figure.
        f.Steps(18);
        // Hurt at the hull, short of the figure's own volume.
        Assert.True(orb.transform.position.Z > 1.5f);
        Assert.Equal(start - 1f, f.player.health, 3);
        f.Steps(60);
        // The extra frames take a piercing orb through the figure as well. The hull and the figure
        // count as one target, so no second point is lost, and the orb stays active only if it
        // pierces.
        Assert.Equal((start - 1f, piercer), (f.player.health, orb.activeSelf));
    }

    [Fact]
    public void An_exploding_orb_hurts_the_creatures_around_the_player_not_the_player()
    {
        using var f = new EnemyFixture();
        var start = f.player.health;
        // The blast is set off at the player, near the origin, and reaches 3: this creature at 1.5
        // loses one point, the other at 8 loses none.
        var near = EnemyFixture.Creature("Near", new Vector3(1.5f, 0f, 0f), f.enemies, health: 2f);
        var far = EnemyFixture.Creature("Far", new Vector3(8f, 0f, 0f), f.enemies, health: 2f);
        var orb = SceneObject.Instantiate(Orb(explosive: true, range: 3f), new Vector3(0f, 0.5f, 3f), Rotations.Euler(0f, 180f, 0f), f.trash);
        f.Steps(30);
        Assert.False(orb.activeSelf);
        Assert.Equal(1f, near.health, 3);
        Assert.Equal(2f, far.health, 3);
        Assert.Equal(start, f.player.health);
    }

    [Fact]
    public void A_wall_stops_an_orb_and_a_stray_one_goes_away_by_itself()
    {
        using var f = new EnemyFixture();
        // The wall's near face is at 19.5, so an orb of radius 0.5 starting at 17 touches it after
        // about ten of the thirty frames.
        EnemyFixture.Volume("Wall", new Vector3(20f, 0.5f, 0f), new Vector3(1f, 3f, 6f));
        var walled = SceneObject.Instantiate(Orb(), new Vector3(17f, 0.5f, 0f), Rotations.Euler(0f, 90f, 0f), f.trash);
        var stray = SceneObject.Instantiate(Orb(), new Vector3(-20f, 0.5f, 0f), Rotations.Euler(0f, -90f, 0f), f.trash);
        // Thirty frames must fall short of this second and sixty must reach it. The stray orb is
        // then destroyed, where the one at the wall is switched off.
        stray.GetComponent<BulletBoss>()!.lifeTime = 1f;
        f.Steps(30);
        Assert.False(walled.activeSelf);
        Assert.True(stray.activeSelf);
        f.Steps(30);
        Assert.True(stray.destroyed);
    }

    [Fact]
    public void The_monster_catalogue_finds_the_first_entry_of_an_index()
    {
        using var f = new EnemyFixture();
        var m = new SceneObject("Monsters").AddComponent<MonstersManager>();
        // Both entries share index 2, so the scale tells which one was found; the earlier one in
        // the list wins, and an index without an entry gives null.
        m.monsters = [new Monster { index = 2, targetScale = 1f }, new Monster { index = 2, targetScale = 3f }];
        Assert.Equal(1f, m.GetMonster(2)!.targetScale);
        Assert.Null(m.GetMonster(5));
    }
}
