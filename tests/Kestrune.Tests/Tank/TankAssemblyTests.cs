/*
 * Checks how a tank turns the parts under its mount points into a type count and three stats.
 * PlaceAt puts a part in the scene without telling the tank, so the test must call AddStats before
 * the list and stats reflect it; MountPart recounts by itself. Stats travel as a vector of attack,
 * health and speed, and AddStats passes the totals on to the StatsBar when one is attached.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Tests.Tanks.TankFixture;

namespace Kestrune.Tests.Tanks;

public class TankAssemblyTests
{
    [Fact]
    public void An_empty_tank_has_no_types_and_zero_stats_and_the_sliders_go_to_zero()
    {
        using var w = new KitWorld();
        var tank = NewTank();
        var bar = new SceneObject("Stats").AddComponent<StatsBar>();
        tank.statBar = bar;
        // Starting the bar at 5 makes the later zeros meaningful: they can only come from
        // AddStats.
        bar.SetStats(5f, 5f, 5f);
        tank.AddStats();
        Assert.Equal(0, tank.PartsAssembled());
        Assert.Equal((0f, 0f, 0f), (tank.attackStat, tank.healthStat, tank.speedStat));
        Assert.Equal((0f, 0f, 0f), (bar.attack, bar.health, bar.speed));
        Assert.False(tank.IsComplete());
    }

    [Fact]
    public void Types_are_counted_once_each_and_only_as_of_the_last_recount()
    {
        using var w = new KitWorld();
        var tank = NewTank();
        PlaceAt<WheelPart>(tank, TankPartType.baseWheelsPart, "W", Vector3.Zero);
        PlaceAt<ArmorPart>(tank, TankPartType.armorPart, "A1", Vector3.Zero);
        PlaceAt<ArmorPart>(tank, TankPartType.armorPart, "A2", Vector3.Zero);
        tank.AddStats();
        Assert.Equal(2, tank.PartsAssembled());
        // The list holds all three parts, while the two armour parts count as one type.
        Assert.Equal(3, tank.t.Count);
        Assert.True(tank.ContainPart(TankPartType.armorPart));

        // A head arriving without a recount is not seen yet.
        PlaceAt<CanonPart>(tank, TankPartType.headCanonPart, "C", Vector3.Zero);
        Assert.False(tank.ContainPart(TankPartType.headCanonPart));
        // Wheels and armour suffice for completeness as of the last recount; the head is not in
        // the list yet.
        Assert.True(tank.IsComplete());
        tank.AddStats();
        Assert.Equal(3, tank.PartsAssembled());

        // The dock's reset empties the list; the count follows the list, not the scene.
        tank.t.Clear();
        Assert.Equal(0, tank.PartsAssembled());
    }

    [Fact]
    public void Mounting_a_part_replaces_the_one_of_its_type_and_recounts()
    {
        using var w = new KitWorld();
        var tank = NewTank();
        tank.MountPart(Part<ArmorPart>("Plate", new Vector3(0f, 60f, 0f)).sceneObject);
        tank.MountPart(Part<WheelPart>("Wheels", new Vector3(0f, 20f, 0f)).sceneObject);
        // The dome takes the plate's place, so health is 20 + 80 = 100 and the plate's 60 no
        // longer counts.
        Assert.True(tank.MountPart(Part<ArmorPart>("Dome", new Vector3(0f, 80f, 0f)).sceneObject));

        var armorPoint = tank.GetMountPoint(TankPartType.armorPart)!;
        // No frame has passed since mounting, so the replaced part must leave the mount point at
        // once rather than at the end of the frame.
        Assert.Equal(1, armorPoint.childCount);
        Assert.Equal("Dome", armorPoint.GetChild(0).name);
        Assert.Equal(2, tank.PartsAssembled());
        Assert.Equal(100f, tank.healthStat);

        // Whatever it says about itself, an armour kind goes to the armour slot.
        var wrong = Part<ArmorPart>("Odd", Vector3.Zero);
        wrong.tankPartType = TankPartType.headCanonPart;
        tank.MountPart(wrong.sceneObject);
        Assert.Equal(0, tank.GetMountPoint(TankPartType.headCanonPart)!.childCount);

        // An object without a part component is refused with false and leaves the slots as they
        // were; the step afterwards lets any pending destruction land before the count is read
        // again.
        Assert.False(tank.MountPart(new SceneObject("NotAPart")));
        w.Step();
        Assert.Equal(1, armorPoint.childCount);
    }

    /// <summary>
    /// Every level above the first adds 0.5 attack, 10 health and 0.2 speed. Level 5 is four gains:
    /// 4 x 0.5 = 2, 4 x 10 = 40 and 4 x 0.2 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(2, 0.5f, 10f, 0.2f)]
    [InlineData(5, 2f, 40f, 0.8f)]
    public void Each_part_adds_its_base_stats_plus_its_level_gains(int level, float attackGain, float healthGain, float speedGain)
    {
        using var w = new KitWorld();
        var tank = NewTank();
        var bar = new SceneObject("Stats").AddComponent<StatsBar>();
        tank.statBar = bar;
        // The two base vectors add up to attack 0.5 + 0.5 = 1, health 20 + 60 = 80 and speed 1.6 +
        // 0.2 = 1.8, the constants used in the assertions.
        PlaceAt<WheelPart>(tank, TankPartType.baseWheelsPart, "Wheels", new Vector3(0.5f, 20f, 1.6f));
        PlaceAt<ArmorPart>(tank, TankPartType.armorPart, "Plate", new Vector3(0.5f, 60f, 0.2f));
        // The level is read from the store under label + "lvl" (+ the version digit).
        w.store.SetInt("Wheelslvl1", level);
        tank.AddStats();

        // Only the wheels were upgraded; the plate stays at level 1.
        Assert.Equal(1f + attackGain, tank.attackStat, 4);
        Assert.Equal(80f + healthGain, tank.healthStat, 4);
        Assert.Equal(1.8f + speedGain, tank.speedStat, 4);
        Assert.Equal((tank.attackStat, tank.healthStat, tank.speedStat), (bar.attack, bar.health, bar.speed));
    }

    [Fact]
    public void Reset_stops_and_empties_the_stats_without_forgetting_the_scene_parts()
    {
        using var w = new KitWorld();
        var tank = NewTank();
        tank.canMove = true;
        tank.canAim = true;
        // A value other than 3 is needed here, or the check could not tell a reset speed from an
        // untouched one.
        tank.speed = 7f;
        PlaceAt<WheelPart>(tank, TankPartType.baseWheelsPart, "W", new Vector3(1f, 1f, 1f));
        tank.AddStats();
        tank.Reset();
        Assert.Equal((false, false, 3f), (tank.canMove, tank.canAim, tank.speed));
        Assert.Equal((0f, 0f, 0f), (tank.attackStat, tank.healthStat, tank.speedStat));
    }

    [Fact]
    public void A_part_without_a_label_takes_its_displayers()
    {
        using var w = new KitWorld();
        var d = new SceneObject("Displayer").AddComponent<Displayer>();
        d.label = "PartTreads";
        // The plain holder in between shows that the label is found further up than the direct
        // parent.
        var holder = new SceneObject("Holder", d.transform);
        var part = new SceneObject("Treads", holder.transform).AddComponent<WheelPart>();
        var own = new SceneObject("Own", holder.transform).AddComponent<ArmorPart>();
        own.label = "Mine";
        // The labels are read only after a frame. A part that already has a label keeps it, and
        // the part type follows from the component class, since nothing here sets it.
        w.Step();
        Assert.Equal(("PartTreads", "Mine"), (part.label, own.label));
        Assert.Equal((TankPartType.baseWheelsPart, TankPartType.armorPart), (part.tankPartType, own.tankPartType));
    }
}
