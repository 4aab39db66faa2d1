/*
 * Takes enemies through walking, being hurt, biting the player and dying, and checks what a death
 * sets off: coins, effects, mission counts, the progress bar and the win. Each test builds an
 * EnemyFixture, places creatures by hand and advances in steps of 0.02 s, so 50 steps make one
 * second. Creatures asked for through listed are on the map's list and count towards winning;
 * those made later are not. New creatures get one step to start before being hurt or killed,
 * because starting sets up state such as health, speed and the right to bite.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// An absolute margin, for health worn down by many small float subtractions. Where an
    /// assertion passes an integer instead, xUnit reads it as a number of decimal places.
    /// </summary>
    private const float Tolerance = 1e-4f;

    // A creature that started before anyone activated it, then was set walking (as formations do).
    private static Enemy Walker(EnemyFixture f, Vector3 at, bool autoForward = false)
    {
        var e = EnemyFixture.Creature("Walker", at);
        e.autoForward = autoForward;
        f.Steps(1);
        e.ActivateAi();
        return e;
    }

    [Fact]
    public void The_map_shows_its_enemies_when_the_tank_sets_off_and_they_walk_at_the_player_on_the_ground()
    {
        using var f = new EnemyFixture(listed: 2);
        Assert.All(f.map.allEnemies, e => Assert.False(e.sceneObject.activeSelf));
        // The player is raised so that walking at its true position would lift the enemies off the
        // ground; the check for y = 0 below depends on it.
        f.player.transform.position = new Vector3(0f, 1.5f, 0f);
        // Half a second before activation, in which the hidden enemies must not move from z = 30.
        f.Steps(25);
        Assert.All(f.map.allEnemies, e => Assert.Equal(30f, e.transform.position.Z));

        f.map.ActivateEnemies();
        f.Steps(50);
        foreach (var e in f.map.allEnemies)
        {
            var p = e.transform.position;
            // One second at the map's speed 2, straight at the player, never leaving the ground.
            Assert.Equal(0f, p.Y);
            var start = new Vector3(e.name == "Listed0" ? -3f : 0f, 0f, 30f);
            Assert.Equal(2f, Vector3.Distance(start, p), 2);
            // Aims at the player's spot on the ground and leaves out its height of 1.5, since
            // enemies turn about the vertical only.
            var toPlayer = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z));
            Assert.True(Vector3.Dot(toPlayer, e.transform.forward) > 0.9999f, $"{e.name} faces {e.transform.forward}");
        }
    }

    [Theory]
    [InlineData(false, Game.States.Playing, 2f)]
    [InlineData(true, Game.States.Playing, 2f)]
    [InlineData(false, Game.States.Lose, 0f)]
    [InlineData(false, Game.States.Win, 0f)]
    public void Walkers_home_in_or_keep_their_heading_and_only_during_play(bool autoForward, Game.States state, float walked)
    {
        using var f = new EnemyFixture();
        // The player is to the side; an autoForward walker keeps heading along +Z.
        f.player.transform.position = new Vector3(10f, 0f, 0f);
        var e = Walker(f, Vector3.Zero, autoForward);
        e.SetSpeed(2f, 1f);
        // Set after the walker was activated, so in the Lose and Win rows it is the game state
        // alone that holds it still. During play, speed 2 for 50 steps of 0.02 s covers 2 units.
        f.game.state = state;
        f.Steps(50);

        var expected = autoForward ? new Vector3(0f, 0f, walked) : new Vector3(walked, 0f, 0f);
        Assert.True(Vector3.Distance(expected, e.transform.position) < 0.01f, $"at {e.transform.position}");
    }

    /// <summary>
    /// The armour takes 0.025 a step and the flame 0.035: 40 steps cost 1.0 and 1.4, and 10 steps
    /// of flame cost 0.35. If the second collider counted separately, the last two rows would lose
    /// twice as much.
    /// </summary>
    [Theory]
    [InlineData("Armor", 1, 40, 1.0f)]
    [InlineData("Flame", 1, 40, 1.4f)]
    // A second volume of the same enemy in the same contact still hurts once per step.
    [InlineData("Armor", 2, 40, 1.0f)]
    [InlineData("Flame", 2, 10, 0.35f)]
    public void The_armour_and_the_flame_hurt_once_per_physics_step_while_they_touch_splashing_four_times_a_second(string tag, int enemyVolumes, int steps, float lost)
    {
        using var f = new EnemyFixture();
        var e = EnemyFixture.Creature("Pressed", new Vector3(20f, 0f, 0f), health: 5f);
        if (enemyVolumes > 1)
        {
            var extra = new SceneObject("Extra", e.transform).AddComponent<SphereCollider>();
            extra.isTrigger = true;
            extra.radius = 0.6f;
        }
        f.Steps(1);
        EnemyFixture.Volume(tag, new Vector3(20f, 0.5f, 0f), new Vector3(2f));
        f.Steps(steps);
        // The first splash comes with the first hit, so the count rounds up: 40 steps are 0.8 s,
        // or 3.2 intervals, giving 4 splashes, and 10 steps give 1. The small subtraction stops
        // float error from pushing an exact multiple up to the next whole number.
        Assert.Equal(5f - lost, e.health, Tolerance);
        // A hit each 0.02 s step, but a splash only each quarter second.
        Assert.Equal((int)Math.Ceiling(steps * 0.02f / Enemy.SPLASH_INTERVAL - 1e-3f), f.Spawned("Splash").Count);

        // Apart, nothing more.
        e.transform.position = new Vector3(40f, 0f, 0f);
        f.Steps(10);
        Assert.Equal(5f - lost, e.health, Tolerance);
    }

    [Fact]
    public void Pressed_on_the_armour_a_creature_of_one_hit_point_dies_on_the_fortieth_step()
    {
        using var f = new EnemyFixture();
        var e = EnemyFixture.Creature("Pressed", new Vector3(20f, 0f, 0f));
        f.Steps(1);
        EnemyFixture.Volume("Armor", new Vector3(20f, 0.5f, 0f), new Vector3(2f));
        // 39 steps at 0.025 take 0.975 and leave 0.025 of the single hit point, which the next
        // step uses up.
        f.Steps(39);
        Assert.False(e.isDead);
        f.Steps(1);
        Assert.True(e.isDead);
        // Death switches the colliders off, so the dying body can no longer touch the player,
        // bullets or hazards.
        Assert.All(e.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
    }

    [Fact]
    public void A_creature_on_the_player_takes_half_a_point_per_step_and_bites_until_the_player_is_dead()
    {
        using var f = new EnemyFixture();
        f.player.health = 3f;
        var e = EnemyFixture.Creature("Biter", Vector3.Zero, health: 100f);
        // The right to bite is granted when the creature starts, not when it is created, so it is
        // still off before the first step.
        Assert.False(e.canGiveDamage);
        f.Steps(1);
        Assert.True(e.canGiveDamage);
        Assert.True(e.GetAnimator()!.IsTriggerSet(Enemy.ATTACK));

        // The first step of contact counted already: 3 → 2.5, then 0.5 a step down to 0.
        f.Steps(4);
        Assert.Equal(0.5f, f.player.health, Tolerance);
        Assert.Equal(Game.States.Playing, f.game.state);
        // The sixth step of contact takes the last 0.5. The player's death, the stopped tank and
        // the lost game all follow within that same step.
        f.Steps(1);
        Assert.Equal(0f, f.player.health, Tolerance);
        Assert.False(f.player.isAlive);
        Assert.False(f.tank.canMove);
        Assert.Equal(Game.States.Lose, f.game.state);

        // Nothing more once the player is dead; the creature itself is untouched.
        f.Steps(5);
        Assert.Equal(0f, f.player.health, Tolerance);
        Assert.Equal(100f, e.health);
    }

    [Fact]
    public void An_enemy_that_may_not_deal_damage_leaves_the_player_alone()
    {
        using var f = new EnemyFixture();
        var e = EnemyFixture.Creature("Tame", Vector3.Zero, health: 100f);
        f.Steps(1);
        // Must come after the first step, because starting turns the flag on again. The player's
        // health is read afterwards, so a bite from that first step does not count.
        e.canGiveDamage = false;
        var before = f.player.health;
        f.Steps(10);
        Assert.Equal(before, f.player.health);
    }

    /// <summary>
    /// Death comes at exactly zero: 1 - 1 = 0 kills, 1.01 - 1 = 0.01 survives, and 3 - 1.25 leaves
    /// 1.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true, 0f)]
    [InlineData(1.01f, 1f, false, 0.01f)]
    [InlineData(3f, 1.25f, false, 1.75f)]
    public void A_bullet_takes_its_damage_with_a_small_tinted_splash_and_kills_at_zero(float health, float damage, bool dies, float left)
    {
        using var f = new EnemyFixture();
        var e = EnemyFixture.Creature("Target", new Vector3(5f, 0f, 8f), health: health);
        f.Steps(1);
        e.TakeDamage(damage);

        Assert.Equal(left, e.health, Tolerance);
        Assert.Equal(dies, e.isDead);
        var splashes = f.Spawned("Splash");
        // The hit's splash is spawned before the death's, so index 0 is the hit even when the
        // bullet kills. The two also differ in size, 2 for a hit and 3 for a death.
        var hit = splashes[0];
        Assert.Equal(new Vector3(5f, 0f, 8f), hit.position);
        Assert.Equal(Quaternion.Identity, hit.rotation);
        Assert.Equal(new Vector3(2f), hit.localScale);
        // The creature's colour, the effect's own alpha.
        Assert.Equal(new Color(EnemyFixture.Red.r, EnemyFixture.Red.g, EnemyFixture.Red.b, 0.6f), EnemyFixture.StartColor(hit));
        Assert.Equal(dies ? 2 : 1, splashes.Count);
    }

    [Fact]
    public void A_death_pays_with_a_floating_number_splashes_leaves_a_flat_puddle_counts_and_shrinks_away()
    {
        using var f = new EnemyFixture();
        var e = EnemyFixture.Creature("Victim", new Vector3(2f, 0f, 6f));
        // Raises the body off the creature's origin to show where the puddle is measured from: the
        // body at (2, 0.5, 6) plus 0.1 on each axis gives (2.1, 0.6, 6.1).
        e.body!.localPosition = new Vector3(0f, 0.5f, 0f);
        f.Steps(1);
        e.Die();

        var number = Assert.Single(f.trash.GetComponentsInChildren<FloatingGui>(true));
        Assert.Equal("+ 5", number.tCoinCount!.text);
        Assert.Equal(new Vector3(2f, 3f, 6f), number.transform.position);
        Assert.Equal(new Vector3(0.5f), number.transform.localScale);

        var splash = Assert.Single(f.Spawned("Splash"));
        Assert.Equal(new Vector3(3f), splash.localScale);
        var puddle = Assert.Single(f.Spawned("Puddle"));
        Assert.True(Vector3.Distance(new Vector3(2.1f, 0.6f, 6.1f), puddle.position) < 1e-4f, $"puddle at {puddle.position}");
        Assert.True(Rotations.Angle(Rotations.Euler(90f, 0f, 0f), puddle.rotation) < 0.01f);
        Assert.Equal(Vector3.One, puddle.localScale);
        Assert.Equal(EnemyFixture.Red.r, EnemyFixture.StartColor(puddle).r);
        Assert.Empty(f.Spawned("Explosion"));

        Assert.Equal(1, f.data.GetMissionProgress("BubbleKills"));
        Assert.Equal(0, f.data.GetMissionProgress("BossesDefeated"));
        Assert.All(e.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));

        // Dying again, or being hit once dead, changes nothing.
        e.Die();
        e.TakeDamage(1f);
        Assert.Equal(1, f.data.GetMissionProgress("BubbleKills"));
        Assert.Single(f.Spawned("Splash"));

        // It still walks while it shrinks, and is gone after a quarter second.
        Assert.True(e.isAlive);
        // 6 steps are 0.12 s, midway through the shrinking; the 8 after them reach 0.28 s, past
        // the quarter second.
        f.Steps(6);
        Assert.True(e.sceneObject.activeSelf);
        Assert.True(e.transform.localScale.X is > 0f and < 1f);
        f.Steps(8);
        Assert.True(e.sceneObject.destroyed);
    }

    /// <summary>
    /// Sets the formation flag from a subclass and in the constructor, so it already holds when the
    /// component starts and when the reward is worked out.
    /// </summary>
    private sealed class FormationMinion : Enemy
    {
        public FormationMinion() => _isMiniBossAi = true;
    }

    [Theory]
    [InlineData(false, false, 5)]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 10)]
    [InlineData(true, true, 4)]
    public void The_reward_is_five_or_two_for_a_formation_minion_and_doubled_by_the_gift(bool doubled, bool formation, int coins)
    {
        using var f = new EnemyFixture();
        // Has to follow the fixture's constructor, which installs a new memory store; a value
        // written earlier would go to another one. The gift doubles 5 to 10 and 2 to 4.
        if (doubled) ADataManager.SetInt("Double", 1);
        var o = new SceneObject("Minion") { tag = "Enemy" };
        Enemy e = formation ? o.AddComponent<FormationMinion>() : o.AddComponent<Enemy>();
        f.Steps(1);
        Assert.Equal(coins, e.CoinReward());
        e.Die();
        Assert.Equal("+ " + coins, Assert.Single(f.trash.GetComponentsInChildren<FloatingGui>(true)).tCoinCount!.text);
        // The amount paid has to agree in four places: the computed reward, the floating text, the
        // coin manager's count and the saved total.
        Assert.Equal(coins, f.coins.playerCoins);
        Assert.Equal(coins, f.data.GetPlayerCoins());
    }

    [Fact]
    public void A_boss_dies_with_an_explosion_stops_and_counts_as_a_boss()
    {
        using var f = new EnemyFixture();
        var o = new SceneObject("Boss") { tag = "Enemy" };
        o.transform.position = new Vector3(0f, 0f, 20f);
        o.AddComponent<SphereCollider>().isTrigger = true;
        var boss = o.AddComponent<Boss2>();
        boss.isBoss = true;
        // This boss is given no body to take a colour from, so the green of 0.8 in its splash
        // comes from this field.
        boss.color = new Color(0.2f, 0.8f, 0.3f, 1f);
        f.Steps(1);
        // Activated first, so that finding isActivated false at the end shows that dying switched
        // it off.
        boss.ActivateAi();
        boss.Die();

        var blast = Assert.Single(f.Spawned("Explosion"));
        Assert.Equal(new Vector3(4f), blast.localScale);
        Assert.True(Rotations.Angle(Rotations.Euler(-90f, 0f, 0f), blast.rotation) < 0.01f);
        Assert.Equal(0.8f, EnemyFixture.StartColor(Assert.Single(f.Spawned("Splash"))).g, 4);
        Assert.False(boss.isAlive);
        Assert.False(boss.isActivated);
        Assert.Equal((1, 0), (f.data.GetMissionProgress("BossesDefeated"), f.data.GetMissionProgress("BubbleKills")));
    }

    [Fact]
    public void Only_the_death_that_empties_the_maps_list_wins_and_each_listed_death_moves_the_bar()
    {
        using var f = new EnemyFixture(listed: 2);
        f.map.ActivateEnemies();
        f.Steps(1);
        // Kept in variables because a death removes its enemy from the list and would shift the
        // indexes.
        var (first, last) = (f.map.allEnemies[0], f.map.allEnemies[1]);

        // A spawned minion is not on the list: the bar and the level stay as they are.
        var minion = EnemyFixture.Creature("Minion", new Vector3(0f, 0f, 40f), f.enemies);
        f.Steps(1);
        minion.TakeDamage(1f);
        Assert.Equal(2, f.map.allEnemies.Count);
        // No string tables here: the percentage shows as its key with the number.
        Assert.Equal("PERCENT 0", f.hud.tProgress!.text);

        // Through the bar's own animation: the text at once, the fill over 0.15 s, linear.
        first.TakeDamage(1f);
        Assert.Equal([last], f.map.allEnemies);
        Assert.Equal("PERCENT 50", f.hud.tProgress.text);
        // 4 steps are 0.08 s of the 0.15 s animation, so the fill is near 0.5 × 0.53 ≈ 0.27; 8
        // steps pass the end and it rests at 0.5.
        f.Steps(4);
        Assert.InRange(f.hud.progressFill!.fillAmount, 0.2f, 0.3f);
        f.Steps(4);
        Assert.Equal(0.5f, f.hud.progressFill.fillAmount, 3);
        Assert.Equal(Game.States.Playing, f.game.state);
        Assert.True(f.tank.canMove);

        last.TakeDamage(1f);
        Assert.Empty(f.map.allEnemies);
        f.Steps(8);
        Assert.Equal((1f, "PERCENT 100"), (f.hud.progressFill.fillAmount, f.hud.tProgress.text));
        Assert.Equal(Game.States.Win, f.game.state);
        Assert.False(f.tank.canMove);
        // Mission kills count the unlisted minion too, although it moved neither the bar nor the
        // win.
        Assert.Equal(3, f.data.GetMissionProgress("BubbleKills"));
    }

    [Fact]
    public void A_minion_dying_on_an_already_empty_list_does_not_win()
    {
        // The list is empty from the outset, so this shows that winning takes the removal of the
        // last listed enemy, not merely an empty list.
        using var f = new EnemyFixture(listed: 0);
        var minion = EnemyFixture.Creature("Minion", new Vector3(0f, 0f, 40f), f.enemies);
        f.Steps(1);
        minion.Die();
        Assert.Equal(Game.States.Playing, f.game.state);
        Assert.True(f.tank.canMove);
    }

    [Fact]
    public void An_enemy_walking_into_water_dies_at_once_with_the_full_reward()
    {
        using var f = new EnemyFixture(listed: 1);
        var e = f.map.allEnemies[0];
        e.transform.position = new Vector3(0f, 0f, 10f);
        // Spans z = 6 to 8. After 36 steps the enemy is at about z = 8.56 with its ball's front at
        // 8.11, still dry; after 42 it is at about 8.32 and the ball is in the water.
        EnemyFixture.Volume("Water", new Vector3(0f, 0f, 7f), new Vector3(6f, 0.6f, 2f));
        f.map.ActivateEnemies();
        // The ball reaches the water's edge after 1.55 units, 39 steps at speed 2.
        f.Steps(36);
        Assert.False(e.isDead);
        f.Steps(6);
        Assert.True(e.isDead);
        // Water kills without going through damage, so the health is still full on a dead
        // creature.
        Assert.Equal(1f, e.health);
        Assert.Equal("+ 5", Assert.Single(f.trash.GetComponentsInChildren<FloatingGui>(true)).tCoinCount!.text);
        Assert.Equal(5, f.coins.playerCoins);
        Assert.Equal(1, f.data.GetMissionProgress("BubbleKills"));
        Assert.Equal(Game.States.Win, f.game.state);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_speed_drawn_at_creation_lies_in_the_range_and_follows_the_engines_random_generator(int seed)
    {
        // Each call builds a new world from the same seed and disposes it before returning, so two
        // calls must give identical speeds if the draw uses the world's generator and nothing
        // else.
        float[] Draw()
        {
            using var f = new EnemyFixture(seed: seed);
            var walkers = new Enemy[20];
            for (var i = 0; i < walkers.Length; i++)
            {
                walkers[i] = EnemyFixture.Creature("W" + i, new Vector3(i * 3f, 0f, 50f));
                // These fields are set between creation and the first step, since the draw is made
                // when the creature starts and adds to the base speed of 3.
                walkers[i].aiSpeed = 3f;
                walkers[i].randomizeSpeed = true;
                walkers[i].animatorSpeed = 1.5f;
            }
            f.Steps(1);
            Assert.All(walkers, w => Assert.Equal(1.5f, w.GetAnimator()!.speed));
            return walkers.Select(w => w.aiSpeed).ToArray();
        }

        var speeds = Draw();
        Assert.All(speeds, s => Assert.InRange(s, 3f, 3f + Enemy.SPEED_SPREAD));
        // Twenty equal speeds would also pass the range check, so the values must spread by more
        // than 0.5.
        Assert.True(speeds.Max() - speeds.Min() > 0.5f, "the draws barely differ");
        Assert.Equal(speeds, Draw());
    }

    [Fact]
    public void A_one_hit_minion_has_one_hit_point_whatever_its_template_says()
    {
        using var f = new EnemyFixture();
        var o = new SceneObject("Mini") { tag = "Enemy" };
        var mini = o.AddComponent<MiniAI>();
        mini.health = 40f;
        // Starting overwrites the 40 with 1, so a larger health set in a template has no effect.
        f.Steps(1);
        Assert.Equal(1f, mini.health);
        mini.TakeDamage(1f);
        Assert.True(mini.isDead);
    }

    [Theory]
    [InlineData(AiSkin.Normal, false)]
    [InlineData(AiSkin.Viking, true)]
    public void A_worn_costume_flies_off_at_death_and_the_plain_look_drops_nothing(AiSkin skin, bool drops)
    {
        using var f = new EnemyFixture();
        var e = EnemyFixture.Creature("Dressed", new Vector3(0f, 0f, 20f));
        var hat = new SceneObject("Hat", e.transform);
        hat.SetActive(false);
        var look = e.sceneObject.AddComponent<EnemySkin>();
        look.aiskin = skin;
        // Indexed by the numeric value of AiSkin, so the array needs a slot for the skin under
        // test; the rest stay null.
        look.aiSkinGm = new SceneObject?[14];
        look.aiSkinGm[(int)skin] = hat;
        f.Steps(1);
        // The hat was inactive, so it is the skin's start that shows the chosen look, even for
        // Normal.
        Assert.True(hat.activeSelf);

        e.Die();
        Assert.Equal(drops, hat.GetComponent<Prop>() != null);
        // A dropped costume moves to the trash, out from under a creature that is destroyed once
        // it has shrunk. The Normal look stays a child and goes with it.
        Assert.Equal(drops ? f.trash : e.transform, hat.transform.parent);
    }
}
