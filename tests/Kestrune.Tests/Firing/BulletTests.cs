/*
 * Checks how a bullet flies, what it does to the things it meets and when it leaves play. A test
 * builds a FiringFixture and its targets, sets flags on the template `f.shot`, fires, steps the
 * world, then reads health, position and active state. The flags must be set before `Fire`, which
 * copies the template. Distances follow from the fixture: the bullet's box reaches 0.2 ahead of
 * its centre and a default target sphere 0.5 from its own, so head-on contact begins 0.7 apart.
 * Two tests fire through a Turret instead, to cover pooling and ownership.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Tests.Firing.FiringFixture;

namespace Kestrune.Tests.Firing;

public class BulletTests
{
    /// <summary>
    /// Speed is a distance per frame, not per second: 40 frames × 0.25 = 10 at 30, 60 or 120 frames
    /// per second. Scaling the movement by the frame time would make the three rows differ.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void A_bullet_covers_its_speed_each_frame_whatever_the_frame_time(float dt)
    {
        using var f = new FiringFixture();
        var b = f.Fire(Vector3.Zero, speed: 0.25f);
        // A yaw of 90° turns the +Z flight to +X, so the whole distance shows in X and Z stays 0.
        // Turning after the launch also shows that the bullet follows its current rotation.
        b.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        f.Step(40, dt);
        var p = b.transform.position;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void A_hit_counts_once_on_entry_however_long_the_bullet_stays_inside()
    {
        using var f = new FiringFixture();
        f.shot.bulletIsPiercer = true;
        var enemy = NewEnemy(new Vector3(0f, 0f, 1f));
        // Crawls through the creature over many physics steps.
        var b = f.Fire(Vector3.Zero, speed: 0.01f, damage: 2);
        // The bullet overlaps the sphere from about z = 0.3 to 1.7, and 150 frames × 0.01 leave it
        // at 1.5, past the centre but still inside. Damage on each step would take far more than
        // the single 2 that gives 10 − 2 = 8.
        f.Step(150);
        Assert.True(b.transform.position.Z > 1f);
        Assert.Equal(8f, enemy.health);
    }

    [Fact]
    public void A_plain_shot_hits_the_first_enemy_in_its_way_and_stops_there()
    {
        using var f = new FiringFixture();
        var first = NewEnemy(new Vector3(0f, 0f, 2f));
        var second = NewEnemy(new Vector3(0f, 0f, 4f));
        var b = f.Fire(Vector3.Zero, speed: 0.1f, damage: 3);
        // 120 frames × 0.1 = 12, well beyond the second enemy at 4, so its full health comes from
        // the shot stopping and not from too short a run.
        f.Step(120);
        Assert.Equal((7f, 10f), (first.health, second.health));
        Assert.False(b.sceneObject.activeSelf);
        // Contact begins at about 2 − 0.7 = 1.3; the wide range leaves room for the distance
        // covered between physics steps.
        Assert.InRange(b.transform.position.Z, 1f, 2f);
    }

    [Fact]
    public void A_piercing_shot_damages_each_enemy_of_a_row_once_and_stops_at_a_wall()
    {
        using var f = new FiringFixture();
        f.shot.bulletIsPiercer = true;
        var row = new[] { NewEnemy(new Vector3(0f, 0f, 3f)), NewEnemy(new Vector3(0f, 0f, 5f)), NewEnemy(new Vector3(0f, 0f, 7f)) };
        var wall = new SceneObject("Wall") { tag = Bullet.WALL };
        wall.transform.position = new Vector3(0f, 0f, 9f);
        // The wall has no body and is not made a trigger; the bullet brings both. Its near face is
        // at 9 − 0.25 = 8.75, so the bullet should stop near 8.55, inside the range asserted
        // below.
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 0.5f);
        var behind = NewEnemy(new Vector3(0f, 0f, 11f));
        var b = f.Fire(Vector3.Zero, speed: 0.1f, damage: 2);
        // 200 frames × 0.1 = 20, enough to reach the enemy at 11 if the wall let the shot through.
        f.Step(200);
        Assert.All(row, e => Assert.Equal(8f, e.health));
        Assert.Equal(10f, behind.health);
        Assert.False(b.sceneObject.activeSelf);
        Assert.InRange(b.transform.position.Z, 8f, 9f);
    }

    [Fact]
    public void An_explosive_shot_damages_every_enemy_in_its_radius_and_nothing_else()
    {
        using var f = new FiringFixture();
        f.shot.bulletIsExplosive = true;
        // The blast starts near z = 3.3. From there `near` and the coin box are about 2.1 away,
        // the barrel 2.3 and the opponent 2.7, so these last three stay unharmed because of their
        // kind and not their distance. Only `far`, about 6 away, is out of reach.
        f.shot.range = 3f;
        var hit = NewEnemy(new Vector3(0f, 0f, 4f));
        var near = NewEnemy(new Vector3(2f, 0f, 4f));
        // A solid-only volume on a child, as the creatures have for keeping apart: not a second hit.
        new SceneObject("Solid", near.transform).AddComponent<SphereCollider>().radius = 0.35f;
        var far = NewEnemy(new Vector3(6f, 0f, 4f));
        var box = Tagged(Bullet.COIN_BOX, new Vector3(-2f, 0f, 4f)).AddComponent<CoinBox>();
        box.health = 5f;
        var barrel = Tagged(Bullet.TNT, new Vector3(-1.5f, 0f, 5f)).AddComponent<Bomb>();
        var opponent = Tagged(Bullet.AI_TANK, new Vector3(0f, 0f, 6f)).AddComponent<AiTank>();
        opponent.health = 20f;
        var b = f.Fire(Vector3.Zero, speed: 0.2f, damage: 4);
        f.Step(60);
        Assert.False(b.sceneObject.activeSelf);
        Assert.Equal((6f, 6f, 10f), (hit.health, near.health, far.health));
        Assert.Equal(5f, box.health);
        Assert.False(barrel.isSpent);
        Assert.Equal(20f, opponent.health);
    }

    // What each kind of volume does to a shot of damage 2 fired straight at it: the damage it takes
    // (−1 where it has no health) and whether the shot flies on.
    [Theory]
    [InlineData("Enemy", 2f, false)]
    [InlineData("CoinBox", 2f, true)]
    [InlineData("AiTank", 2f, false)]
    [InlineData("Player", 2f, true)]
    [InlineData("TNT", -1f, false)]
    [InlineData("Wall", -1f, false)]
    [InlineData("Water", -1f, true)]
    [InlineData("Armor", -1f, true)]
    [InlineData("", -1f, true)]
    public void Each_tag_takes_the_hit_its_own_way(string tag, float damageTaken, bool fliesOn)
    {
        using var f = new FiringFixture();
        var target = Tagged(tag, new Vector3(0f, 0f, 2f));
        // Read after the flight: the lambdas below capture the component, not its health at this
        // moment, so they return the damage taken by then.
        Func<float> health = () => -1f;
        switch (tag)
        {
            case "Enemy":
                var e = target.AddComponent<Enemy>();
                e.health = 10f;
                health = () => 10f - e.health;
                break;
            case "CoinBox":
                var box = target.AddComponent<CoinBox>();
                box.health = 10f;
                health = () => 10f - box.health;
                break;
            case "AiTank":
                var ai = target.AddComponent<AiTank>();
                ai.health = 10f;
                health = () => 10f - ai.health;
                break;
            case "Player":
                var p = target.AddComponent<Player>();
                p.health = 10f;
                health = () => 10f - p.health;
                break;
            case "TNT":
                target.AddComponent<Bomb>();
                break;
        }
        var b = f.Fire(Vector3.Zero, speed: 0.1f, damage: 2);
        // 60 frames × 0.1 = 6 carries an unstopped shot clear of the target, whose far side is at
        // z = 2.5. A bullet still active has therefore passed it and is not merely on its way.
        f.Step(60);
        Assert.Equal(damageTaken, health());
        Assert.Equal(fliesOn, b.sceneObject.activeSelf);
        if (tag == "TNT") Assert.True(target.GetComponent<Bomb>()!.isSpent);
    }

    [Fact]
    public void A_coin_box_is_damaged_and_passed_and_the_barrel_behind_it_goes_off_and_stops_the_shot()
    {
        using var f = new FiringFixture();
        var box = Tagged(Bullet.COIN_BOX, new Vector3(0f, 0f, 2f)).AddComponent<CoinBox>();
        box.health = 3f;
        var barrel = Tagged(Bullet.TNT, new Vector3(0f, 0f, 5f)).AddComponent<Bomb>();
        // The shot cannot touch this barrel: its sphere begins at x = 0.7 and the bullet reaches x
        // = 0.2. It could go off only through the first barrel, about 1.9 away, and the test
        // expects that it does not.
        var second = Tagged(Bullet.TNT, new Vector3(1.2f, 0f, 6.5f)).AddComponent<Bomb>();
        var b = f.Fire(Vector3.Zero, speed: 0.1f, damage: 1);
        f.Step(120);
        Assert.Equal(2f, box.health);
        Assert.True(barrel.isSpent);
        Assert.False(second.isSpent);
        Assert.False(b.sceneObject.activeSelf);
        Assert.InRange(b.transform.position.Z, 4f, 5f);
    }

    [Fact]
    public void A_fired_bullet_leaves_the_trash_container_when_it_stops_or_after_ten_seconds_and_is_fired_again_from_its_pool()
    {
        using var f = new FiringFixture();
        var turret = new SceneObject("Gun").AddComponent<Turret>();
        turret.bulletName = FiringFixture.Shot;
        turret.bulletSpeed = 0.3f;
        turret.bulletDamage = 5;
        turret.transform.position = new Vector3(1f, 2f, 3f);
        // A yaw of −90° aims along −X at the wall 4 units away; the 20 frames × 0.3 = 6 stepped
        // below would carry the bullet past it.
        turret.transform.rotation = Rotations.Euler(0f, -90f, 0f);
        var wall = new SceneObject("Wall") { tag = Bullet.WALL };
        wall.transform.position = new Vector3(-3f, 2f, 3f);
        wall.AddComponent<BoxCollider>();

        var b = turret.Fire()!;
        Assert.Same(f.trash, b.transform.parent);
        Assert.Equal((0.3f, 5), (b.bulletSpeed, b.bulletDamage));
        Assert.Equal(turret.transform.position, b.transform.position);
        // The dot product of two equal unit quaternions is 1, so this compares the rotations with
        // a small tolerance.
        Assert.True(Quaternion.Dot(turret.transform.rotation, b.transform.rotation) > 0.9999f);

        // Stopped by the wall: out of the scene at once, kept for the next shot.
        f.Step(20, 1f / 60f);
        Assert.False(b.destroyed);
        Assert.False(b.sceneObject.activeInHierarchy);
        // The count includes inactive bullets, so 0 means that the bullet has left the container
        // and not just been switched off.
        Assert.Equal(0, f.BulletCount());

        // The next shot is the same object, fresh: at the gun, flying again; with nothing in its way
        // it goes back after ten seconds.
        wall.SetActive(false);
        var again = turret.Fire()!;
        Assert.Same(b, again);
        Assert.Same(f.trash, again.transform.parent);
        Assert.True(again.sceneObject.activeInHierarchy);
        Assert.Equal(turret.transform.position, again.transform.position);
        // Brackets the time limit from both sides: 39 × 0.25 = 9.75 s, still in flight, then two
        // more frames make 10.25 s.
        f.Step(39, 0.25f);
        Assert.Equal(1, f.BulletCount());
        f.Step(2, 0.25f);
        Assert.Equal(0, f.BulletCount());
    }

    [Fact]
    public void The_shot_passes_through_the_volumes_of_the_vehicle_that_fired_it()
    {
        using var f = new FiringFixture();
        var p = Tagged(Bullet.PLAYER, Vector3.Zero, radius: 1f).AddComponent<Player>();
        p.health = 10f;
        var armor = new SceneObject("Armor", p.transform) { tag = "Armor" };
        armor.AddComponent<BoxCollider>().isTrigger = true;
        var gun = new SceneObject("Gun", p.transform);
        // Puts the muzzle inside the player's sphere of radius 1, so the shot starts out
        // overlapping its own vehicle. A shot from the fixture's `Fire`, which sets no owner, does
        // harm a player, as the "Player" row above shows.
        gun.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        var turret = gun.AddComponent<Turret>();
        turret.bulletName = FiringFixture.Shot;
        turret.bulletSpeed = 0.05f;
        var enemy = NewEnemy(new Vector3(0f, 0f, 4f));

        var b = turret.Fire()!;
        Assert.Same(p.transform, b.owner);
        f.Step(120);
        Assert.Equal(10f, p.health);
        // The turret's damage is not set here, so 10 − 1 = 9 relies on its default being 1.
        Assert.Equal(9f, enemy.health);
    }
}
