/*
 * Checks how a tank's cannon turns toward its target, how a target is picked while aiming, and how
 * a moving tank carries the player. Each test opens a KitWorld first, builds a tank through
 * TankFixture, then advances frames with Step and reads the transforms. Aiming sets a target by
 * hand, while the timer test leaves the choice to a TargetManager.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Tests.Tanks.TankFixture;

namespace Kestrune.Tests.Tanks;

public class TankAimTests
{
    /// <summary>
    /// The cannon returned is the mount point for the head slot, which sits 1.35 above the tank's
    /// origin. The target is set directly, so neither canAim nor a TargetManager is involved.
    /// </summary>
    private static (Tank tank, Transform canon, Transform target) Aiming(float rotationSpeed, Vector3 targetPosition)
    {
        var tank = NewTank();
        tank.rotationSpeed = rotationSpeed;
        var target = new SceneObject("Target").transform;
        target.position = targetPosition;
        tank.target = target;
        return (tank, tank.GetMountPoint(TankPartType.headCanonPart)!, target);
    }

    [Fact]
    public void A_target_at_another_height_turns_the_cannon_only_about_the_vertical()
    {
        using var w = new KitWorld();
        var (tank, canon, _) = Aiming(720f, new Vector3(4f, 9f, 4f));
        w.Step(60);
        var f = canon.forward;
        Assert.Equal(0f, f.Y, 5);
        // Offsets of 4 in X and 4 in Z give atan2(4, 4) = 45 degrees; at 720 degrees a second the
        // turn is over well within 60 frames.
        Assert.Equal(45f, HeadingOf(canon.rotation), 2);
        Assert.Equal(Vector3.UnitY.Y, canon.up.Y, 5);
        Assert.Same(canon, tank.canon);
    }

    [Fact]
    public void At_90_degrees_a_second_a_half_turn_takes_two_seconds()
    {
        using var w = new KitWorld();
        // Straight behind and level with the cannon point, so the turn is exactly 180 degrees and
        // may go either way round, hence the absolute values.
        var (_, canon, _) = Aiming(90f, new Vector3(0f, 1.35f, -10f));
        w.Step(60);
        Assert.Equal(90f, MathF.Abs(HeadingOf(canon.rotation)), 0);
        // At 1.5 degrees a frame, 118 frames make 177 degrees; three more would make 181.5, but
        // the turn stops at 180.
        w.Step(58);
        Assert.True(MathF.Abs(HeadingOf(canon.rotation)) < 179f);
        w.Step(3);
        Assert.Equal(180f, MathF.Abs(HeadingOf(canon.rotation)), 2);
    }

    [Fact]
    public void Without_a_target_or_with_a_destroyed_one_the_cannon_keeps_its_rotation()
    {
        using var w = new KitWorld();
        var (tank, canon, target) = Aiming(90f, new Vector3(10f, 0f, 0f));
        // Destruction lands at the end of the frame, after that frame's aim.
        SceneObject.Destroy(target.sceneObject);
        w.Step(1);
        var held = canon.rotation;
        Assert.NotEqual(Quaternion.Identity, held);
        w.Step(30);
        Assert.Equal(held, canon.rotation);
        tank.target = null;
        w.Step(5);
        Assert.Equal(held, canon.rotation);
    }

    [Fact]
    public void While_aiming_the_target_is_the_nearest_thing_worth_shooting_refreshed_on_a_timer()
    {
        using var w = new KitWorld();
        var tank = NewTank();
        tank.targetManager = tank.sceneObject.AddComponent<TargetManager>();
        // The range leaves out the enemy at 20. The box at 5 beats the enemy at 6, and the wall at
        // 1 is passed over although it is nearest.
        tank.targetManager.range = 12.5f;
        var enemy = Tagged("Enemy", new Vector3(0f, 0f, 6f));
        var box = Tagged("CoinBox", new Vector3(5f, 0f, 0f));
        Tagged("Wall", new Vector3(0f, 0f, 1f));
        Tagged("Enemy", new Vector3(0f, 0f, 20f));
        tank.canAim = true;
        w.Step(2);
        Assert.Same(box.transform, tank.target);

        box.GetComponent<Collider>()!.enabled = false;
        // One frame is too soon for the refresh, so the old target stands; seven frames are
        // enough.
        w.Step(1);
        Assert.Same(box.transform, tank.target);
        w.Step(6);
        Assert.Same(enemy.transform, tank.target);
    }

    private static SceneObject Tagged(string tag, Vector3 position)
    {
        var o = new SceneObject(tag) { tag = tag };
        o.transform.position = position;
        o.AddComponent<SphereCollider>().isTrigger = true;
        return o;
    }

    [Fact]
    public void A_moving_tank_carries_the_player_forward_at_its_speed()
    {
        using var w = new KitWorld();
        var player = new SceneObject("Player").AddComponent<Player>();
        // A yaw of 90 degrees points forward along +X, so one second at speed 3 ends at X = 3.
        player.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        var tank = NewTank();
        tank.canMove = true;
        tank.speed = 3f;
        w.Step(60);
        Assert.Equal(3f, player.transform.position.X, 1);
        tank.DeActivate();
        w.Step(30);
        Assert.Equal(3f, player.transform.position.X, 1);
    }
}
