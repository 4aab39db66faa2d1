/*
 * Checks which thing a TargetManager picks and when a Tank asks it to pick again. The tests need
 * no Game or bullets, so they use a bare KitWorld and borrow the static target builders of
 * FiringFixture. The first two call `GetTarget` directly; the last steps the world and watches
 * `tank.target`, where the refresh timer decides when a change shows.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Tests.Firing.FiringFixture;

namespace Kestrune.Tests.Firing;

public class TargetingTests
{
    // Things as "Tag@x", in creation order; the expected answer is the index of the chosen one, −1 for none.
    [Theory]
    [InlineData("CoinBox@5 Enemy@6", 0)]
    [InlineData("Enemy@6 CoinBox@5", 1)]
    [InlineData("Wall@1 Player@1 Armor@1 Enemy@9", 3)]
    [InlineData("TNT@7 AiTank@3", 1)]
    [InlineData("Enemy@13 CoinBox@20", -1)]
    [InlineData("Wall@2", -1)]
    [InlineData("", -1)]
    // Equal distances: the first found wins (the query returns volumes in creation order).
    [InlineData("Enemy@-4 TNT@4", 0)]
    [InlineData("TNT@4 Enemy@-4", 0)]
    public void The_target_is_the_nearest_thing_worth_shooting_within_range(string things, int expected)
    {
        using var w = new KitWorld();
        var targeting = new SceneObject("Tank").AddComponent<TargetManager>();
        targeting.range = 12.5f;
        var made = new List<SceneObject>();
        foreach (var t in things.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = t.Split('@');
            // The small radius keeps "Enemy@13" out of range: its near side is at 13 − 0.2 = 12.8,
            // beyond 12.5. The invariant culture makes the numbers parse alike on machines with
            // other regional settings.
            made.Add(Tagged(parts[0], new Vector3(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0f, 0f), 0.2f));
        }
        Assert.Same(expected < 0 ? null : made[expected].transform, targeting.GetTarget());
    }

    [Fact]
    public void A_dead_creature_drops_out_of_the_choice_as_its_volumes_go_off()
    {
        using var w = new KitWorld();
        var targeting = new SceneObject("Tank").AddComponent<TargetManager>();
        var near = NewEnemy(new Vector3(0f, 0f, 3f), health: 1f);
        var far = NewEnemy(new Vector3(0f, 0f, 8f));
        w.Step();
        Assert.Same(near.transform, targeting.GetTarget());
        near.TakeDamage(1f);
        // No step runs between the damage and this call, so the dead creature's volumes must go
        // off within `TakeDamage` itself.
        Assert.Same(far.transform, targeting.GetTarget());
    }

    [Fact]
    public void The_tank_re_chooses_on_its_timer_and_every_frame_while_ridden()
    {
        using var w = new KitWorld();
        var tank = new SceneObject("Tank").AddComponent<Tank>();
        tank.targetManager = tank.sceneObject.AddComponent<TargetManager>();
        tank.refreshRate = 0.5f;
        tank.canAim = true;
        var a = Tagged("Enemy", new Vector3(0f, 0f, 3f), 0.2f);
        var b = Tagged("Enemy", new Vector3(0f, 0f, 5f), 0.2f);

        // Frames of 0.125 s: refreshes on frames 1, 5, 9...
        w.Step(1, 0.125f);
        Assert.Same(a.transform, tank.target);
        b.transform.position = new Vector3(0f, 0f, 1f);
        var changedAt = 0;
        // The loop ends at the first frame that shows the change, or leaves 0 if none does. With
        // 0.5 s / 0.125 s = 4 frames between refreshes, `b` is nearer from frame 2 on but is
        // chosen only on frame 5.
        for (var frame = 2; frame <= 6 && changedAt == 0; frame++)
        {
            w.Step(1, 0.125f);
            if (tank.target == b.transform) changedAt = frame;
        }
        Assert.Equal(5, changedAt);

        var rider = new SceneObject("Player").AddComponent<Player>();
        rider.onTank = true;
        w.Step(1, 0.125f);
        a.transform.position = new Vector3(0f, 0f, 0.5f);
        // This is frame 7 and the timer alone would next refresh on frame 9, so picking `a` now
        // shows the choice made each frame while ridden.
        w.Step(1, 0.125f);
        Assert.Same(a.transform, tank.target);
    }
}
