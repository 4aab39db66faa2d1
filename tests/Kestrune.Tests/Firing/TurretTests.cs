/*
 * Checks when turrets fire and burn under the control of the head that carries them. `Head` builds
 * a CanonPart with a gun and a flame thrower as children; the tests switch it with `ActivatePart`
 * and `DeActivatePart` and step the world between. The fixture must exist before `Head` is called,
 * as it supplies the world and the "Shot" template. Shots are counted as bullets in the trash
 * container.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Tests.Firing.FiringFixture;

namespace Kestrune.Tests.Firing;

public class TurretTests
{
    /// <summary>
    /// An exact binary fraction, so four frames add up to 0.5 s without rounding and the expected
    /// frame numbers hold.
    /// </summary>
    private const float Dt = 0.125f;

    private static (CanonPart head, Turret gun, Turret flame, SceneObject fire) Head(float rate, float damage)
    {
        var head = new SceneObject("Head").AddComponent<CanonPart>();
        head.label = "Head";
        // Entries hold the firing interval in X and the damage in Y. Levels 1 to 5 are alike, so
        // the result does not depend on the head's level.
        head.lvlStats = [Vector2.Zero, new(rate, damage), new(rate, damage), new(rate, damage), new(rate, damage), new(rate, damage)];
        var gun = new SceneObject("Gun", head.transform).AddComponent<Turret>();
        gun.bulletName = FiringFixture.Shot;
        gun.bulletSpeed = 0.01f;
        var flame = new SceneObject("FlameTurret", head.transform).AddComponent<Turret>();
        flame.isFlameThrower = true;
        // The flame thrower gets a valid bullet name too, so its silence comes from its flag and
        // not from having nothing to fire.
        flame.bulletName = FiringFixture.Shot;
        var fire = new SceneObject("Flame", flame.transform) { tag = "Flame" };
        var volume = fire.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 0f, 1.5f);
        // With its centre at 1.5, the volume spans z = 0 to 3 and so covers the enemy placed at 2.
        volume.size = new Vector3(1f, 1f, 3f);
        flame.specialParts = [fire];
        return (head, gun, flame, fire);
    }

    [Fact]
    public void Guns_fire_at_their_rate_only_between_activation_and_deactivation_and_flame_throwers_never()
    {
        using var f = new FiringFixture();
        var (head, gun, _, _) = Head(0.5f, 3f);
        f.Step(8, Dt);
        Assert.Equal(0, f.BulletCount());

        head.ActivatePart();
        // Countdown at 0: a shot on the first frame, then one every 0.5 s (4 frames of 0.125 s).
        var shotsAt = new List<int>();
        for (var frame = 1; frame <= 12; frame++)
        {
            var before = f.BulletCount();
            f.Step(1, Dt);
            if (f.BulletCount() > before) shotsAt.Add(frame);
        }
        Assert.Equal([1, 5, 9], shotsAt);
        Assert.All(f.trash.sceneObject.GetComponentsInChildren<Bullet>(true), b => Assert.Equal(3, b.bulletDamage));

        head.DeActivatePart();
        Assert.False(gun.isActivated);
        f.Step(12, Dt);
        // The oldest bullet is 3 s old, below its ten-second life, so none has left the count.
        // Three also rules out shots by the flame thrower, which would have doubled it.
        Assert.Equal(3, f.BulletCount());
    }

    [Fact]
    public void The_scene_countdown_delays_the_first_shot()
    {
        using var f = new FiringFixture();
        var (head, gun, _, _) = Head(1f, 1f);
        gun.cdFire = 0.5f;
        head.ActivatePart();
        // Four frames use up the 0.5 s countdown, and the shot follows on the fifth.
        f.Step(4, Dt);
        Assert.Equal(0, f.BulletCount());
        f.Step(1, Dt);
        Assert.Equal(1, f.BulletCount());
    }

    [Fact]
    public void The_flame_burns_an_enemy_in_its_volume_every_physics_step_only_while_the_head_is_on()
    {
        using var f = new FiringFixture();
        // An interval of 100 s limits the gun to one shot, which crawls about 0.5 units during the
        // test and never reaches the enemy, so the damage measured is the flame's alone.
        var (head, _, _, fire) = Head(100f, 1f);
        var enemy = NewEnemy(new Vector3(0f, 0f, 2f), health: 5f);
        // One physics step per frame.
        f.Step(10, 0.02f);
        Assert.False(fire.activeSelf);
        Assert.Equal(5f, enemy.health);

        head.ActivatePart();
        f.Step(40, 0.02f);
        Assert.Equal(5f - 40 * Enemy.FLAME_DAMAGE, enemy.health, 4);

        head.DeActivatePart();
        var after = enemy.health;
        f.Step(10, 0.02f);
        Assert.Equal(after, enemy.health);
    }
}
