/*
 * Covers the computer-driven tank of a duel: how it picks waypoints, drives, turns its cannon,
 * takes damage and dies. Duel builds the common scene, a level fixture on the Arena map with a
 * waypoint generator and one armed tank, and hands back the parts a test needs. Tests then either
 * set targets by hand to isolate one behaviour or call Activate to start aiming, shooting and
 * driving together. The caller owns the returned fixture and must dispose of it.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tests.Levels;

namespace Kestrune.Tests.Versus;

public class OpponentTankTests
{
    /// <summary>
    /// Sets the map template before Home, so that the level is built from it, and gives the
    /// generator to the game flow before the tank exists. The tank gets its cannon before the first
    /// step, so its first frame runs fully wired. Speed 5 and health 10 are the figures the tests
    /// calculate with.
    /// </summary>
    private static (LevelFixture f, AiTank ai, PosGenerator gen) Duel(params Vector3[] waypoints)
    {
        var f = new LevelFixture();
        f.resources.mapLast = LevelFixture.MapTemplate("Arena");
        f.Home();
        var flow = f.game.fullGameController!;
        var gen = new SceneObject("PosGenerator", flow.transform).AddComponent<PosGenerator>();
        flow.posGenerator = gen;
        for (var i = 0; i < waypoints.Length; i++)
        {
            var p = new SceneObject("W" + i, gen.transform);
            p.transform.position = waypoints[i];
            gen.positions.Add(p.transform);
        }
        var o = new SceneObject("Opponent");
        o.tag = "AiTank";
        var ai = o.AddComponent<AiTank>();
        ai.speed = 5f;
        ai.health = 10f;
        ai.canon = new SceneObject("Canon", o.transform).transform;
        f.Step();
        return (f, ai, gen);
    }

    [Fact]
    public void The_waypoint_picker_never_returns_the_current_waypoint()
    {
        using var w = new KitWorld();
        var gen = new SceneObject("Gen").AddComponent<PosGenerator>();
        for (var i = 0; i < 3; i++) gen.positions.Add(new SceneObject("W" + i, gen.transform).transform);
        var seen = new HashSet<Transform>();
        var current = gen.GetRandomPos(null);
        for (var i = 0; i < 60; i++)
        {
            var next = gen.GetRandomPos(current)!;
            Assert.NotSame(current, next);
            seen.Add(next);
            current = next;
        }
        // Sixty draws make it practically certain that each of the three waypoints comes up, so
        // the picker is not just swapping between two.
        Assert.Equal(3, seen.Count);

        // With one waypoint left and that one excluded, there is nothing to return: the result is
        // null and the log says so.
        gen.positions.RemoveRange(1, 2);
        Assert.Null(gen.GetRandomPos(gen.positions[0]));
        Assert.Contains(w.log.Entries, l => l.Message.Contains("no waypoint", StringComparison.Ordinal));
    }

    [Fact]
    public void A_10_unit_leg_at_speed_5_takes_2_s_then_the_tank_heads_for_another_waypoint()
    {
        var (f, ai, gen) = Duel(new Vector3(0f, 0f, 10f), new Vector3(8f, 0f, 10f));
        using var _ = f;
        // MoveTo and targetPos are set by hand, so the first leg does not depend on a random
        // choice.
        ai.MoveTo(gen.positions[0]);
        ai.targetPos = gen.positions[0];
        // At sixty steps a second, 114 steps make 1.9 s, just short of arrival, and the 8 that
        // follow make 2.03 s, just past it.
        f.Step(114);
        Assert.True(ai.transform.position.Z < 9.9f);
        Assert.Same(gen.positions[0], ai.targetPos);
        // Facing the waypoint after the 1 s turn.
        Assert.True(Vector3.Dot(ai.transform.forward, Vector3.UnitZ) > 0.999f);
        f.Step(8);
        // The picker never repeats the current waypoint, so with two of them the next choice is
        // certain.
        Assert.Same(gen.positions[1], ai.targetPos);
        f.Step(30);
        // Both waypoints share the same Z, so a growing X shows that the second leg has begun.
        Assert.True(ai.transform.position.X > 0.5f, "the tank did not set off for the next waypoint");
    }

    [Fact]
    public void Activation_aims_at_the_player_starts_the_parts_and_sets_off()
    {
        var (f, ai, gen) = Duel(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f));
        using var _ = f;
        var head = ai.canon!.sceneObject.AddComponent<CanonPart>();
        head.label = "RivalCannon";
        head.lvlStats = [new(1f, 1f), new(0.9f, 2f), new(0.5f, 7f), new(0.4f, 8f), new(0.3f, 9f), new(0.2f, 10f)];
        var turret = new SceneObject("Turret", ai.canon).AddComponent<Turret>();
        // The stored level is the index into lvlStats: level 2 selects the third entry, hence fire
        // rate 0.5 and damage 7 below. It must be stored before Activate, which passes the figures
        // on to the turret.
        f.data.SetPartLevel("RivalCannon", 2);
        var player = f.world.FindObjectOfType<Player>()!;
        // Placed on the negative Z side, so the cannon has to turn round to face the player.
        player.transform.position = new Vector3(0f, 0f, -20f);

        ai.Activate();
        Assert.True(ai.canAim);
        Assert.Same(player.transform, ai.target);
        Assert.True(turret.isActivated);
        Assert.Equal(0.5f, turret.fireRate);
        Assert.Equal(7, turret.bulletDamage);
        Assert.Contains(ai.targetPos, gen.positions);
        f.Step(180);
        // The cannon turned to the player behind it, whichever way the hull faces.
        var aim = ai.canon.forward;
        var toPlayer = Vector3.Normalize(player.transform.position - ai.canon.position with { Y = ai.canon.position.Y });
        Assert.True(Vector3.Dot(aim, toPlayer) > 0.99f, $"cannon looks along {aim}");

        ai.DeActivate();
        Assert.False(ai.canAim);
        Assert.False(turret.isActivated);
    }

    [Theory]
    [InlineData(90f, 0.02f, 1.8f)]
    [InlineData(45f, 0.1f, 4.5f)]
    public void The_cannon_turns_at_most_its_speed_times_the_frame(float speed, float dt, float expected)
    {
        var (f, ai, _) = Duel(Vector3.Zero, Vector3.UnitX);
        using var __ = f;
        ai.rotationSpeed = speed;
        ai.target = new SceneObject("Target").transform;
        ai.target.position = new Vector3(10f, 0f, 0f);
        ai.canAim = true;
        var before = ai.canon!.rotation;
        // Steps the world directly to choose the frame length. The target lies further round than
        // one frame allows, so the limit decides the angle: 90 * 0.02 = 1.8 degrees and 45 * 0.1 =
        // 4.5.
        f.world.Step(dt);
        Assert.Equal(expected, Rotations.Angle(before, ai.canon.rotation), 0.05f);
    }

    [Fact]
    public void A_target_straight_above_leaves_the_cannon_heading_alone()
    {
        var (f, ai, _) = Duel(Vector3.Zero, Vector3.UnitX);
        using var __ = f;
        ai.target = new SceneObject("Target").transform;
        // The offset is purely vertical, which leaves no horizontal direction to turn to. The
        // cannon must keep its rotation instead of snapping to some default heading.
        ai.target.position = ai.canon!.position + new Vector3(0f, 5f, 0f);
        ai.canAim = true;
        var before = ai.canon.rotation;
        f.Step(10);
        Assert.Equal(0f, Rotations.Angle(before, ai.canon.rotation), 0.001f);
    }

    [Fact]
    public void Its_death_wins_once_counts_the_defeat_and_stops_the_player_tank()
    {
        var (f, ai, _) = Duel(new Vector3(0f, 0f, 30f), new Vector3(5f, 0f, 30f));
        using var __ = f;
        ai.health = 1f;
        f.game.state = Game.States.Playing;
        var tank = f.world.FindObjectOfType<Player>()!.dockManager!.theTank!;
        // Set to true first, so that finding it false after the win proves the opponent's death
        // stopped the player's tank.
        tank.canMove = true;
        ai.Activate();

        // The damage equals the remaining health, so reaching exactly zero already kills.
        ai.TakeDamage(1f);
        Assert.Equal(Game.States.Win, f.game.state);
        Assert.True(ai.isDead);
        Assert.False(ai.canAim);
        Assert.False(ai.sceneObject.activeSelf);
        Assert.False(tank.canMove);
        Assert.Equal(1, f.data.GetMissionProgress("OpponentDefeated"));
        // Neither another hit nor a direct Die may count the defeat a second time, or one duel
        // would advance the mission twice.
        ai.TakeDamage(5f);
        ai.Die();
        Assert.Equal(1, f.data.GetMissionProgress("OpponentDefeated"));
    }

    [Fact]
    public void Standing_in_a_flame_burns_it_by_a_little_each_physics_step()
    {
        var (f, ai, _) = Duel(Vector3.Zero, Vector3.UnitX);
        using var __ = f;
        var volume = ai.sceneObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        var body = ai.sceneObject.AddComponent<Rigidbody>();
        // The tank and the flame both stay at the origin, so their triggers overlap for the whole
        // run.
        body.isKinematic = true;
        var flame = new SceneObject("Flame") { tag = "Flame" };
        flame.AddComponent<SphereCollider>().isTrigger = true;
        f.Step(31);
        // A physics step costs 0.035 health. Frames and physics steps need not match one to one,
        // so the window allows 20 to 32 of them, that is a health of 8.88 to 9.3.
        Assert.InRange(ai.health, 10f - 0.035f * 32, 10f - 0.035f * 20);
        Assert.True(ai.health < 10f);
    }
}
