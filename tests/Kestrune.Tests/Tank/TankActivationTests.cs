/*
 * Checks what Tank.Activate and DeActivate switch on and off in the parts placed on a tank: guns,
 * armour and bases. Parts put themselves into the idle state on their first frame, so most tests
 * step once before activating, and one activates first to prove that this setup does not undo it.
 * Guns, colliders and decorations follow the tank both ways, while the motions of a base stay on
 * after deactivation.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Tests.Tanks.TankFixture;

namespace Kestrune.Tests.Tanks;

public class TankActivationTests
{
    private static (CanonPart head, Turret gun, Turret flame, SceneObject flash, SceneObject fire) Head(Tank tank)
    {
        var head = PlaceAt<CanonPart>(tank, TankPartType.headCanonPart, "Head", Vector3.Zero);
        // Indexed directly by level, so entry 0, with its conspicuous 9s, must never show up in a
        // result. Damage is cut to a whole number, not rounded: level 3 reads 2.9 and gives 2,
        // level 5 reads 4.99 and gives 4.
        head.lvlStats = [new(9f, 9f), new(1f, 1f), new(0.8f, 1.5f), new(0.6f, 2.9f), new(0.5f, 3f), new(0.4f, 4.99f)];
        var gunObj = Child(head.sceneObject, "Gun");
        var gun = gunObj.AddComponent<Turret>();
        var flash = Child(gunObj, "Flash");
        gun.specialParts = [flash];
        var flameObj = Child(head.sceneObject, "FlameTurret");
        var flame = flameObj.AddComponent<Turret>();
        flame.isFlameThrower = true;
        flame.fireRate = 0.05f;
        flame.bulletDamage = 7;
        var fire = Child(flameObj, "Flame");
        flame.specialParts = [fire];
        return (head, gun, flame, flash, fire);
    }

    [Theory]
    [InlineData(1, 1f, 1)]
    [InlineData(3, 0.6f, 2)]
    [InlineData(5, 0.4f, 4)]
    public void The_head_gives_its_guns_the_table_entry_of_its_level_and_leaves_flame_throwers_alone(int level, float rate, int damage)
    {
        using var w = new KitWorld();
        var tank = NewTank();
        var (_, gun, flame, flash, fire) = Head(tank);
        // Stored before the first step, so the level is in place by the time the part starts up.
        w.store.SetInt("Headlvl1", level);
        w.Step();
        Assert.False(flash.activeSelf);
        Assert.False(fire.activeSelf);

        tank.Activate();
        Assert.Equal((true, rate, damage), (gun.isActivated, gun.fireRate, gun.bulletDamage));
        // The flame thrower keeps its own rate and damage and is not marked activated, yet its
        // flame object is switched on and off with the tank.
        Assert.Equal((false, 0.05f, 7), (flame.isActivated, flame.fireRate, flame.bulletDamage));
        Assert.True(flash.activeSelf);
        Assert.True(fire.activeSelf);

        tank.DeActivate();
        Assert.False(gun.isActivated);
        Assert.False(flash.activeSelf);
        Assert.False(fire.activeSelf);
    }

    [Fact]
    public void An_armour_is_harmless_until_activated_and_its_decorations_run_only_while_active()
    {
        using var w = new KitWorld();
        var tank = NewTank();
        var armor = PlaceAt<ArmorPart>(tank, TankPartType.armorPart, "Blades", Vector3.Zero);
        var col = armor.sceneObject.AddComponent<BoxCollider>();
        col.isTrigger = true;
        var lights = Child(armor.sceneObject, "Lights");
        armor.specialParts = [lights];
        var blade = Child(armor.sceneObject, "Blade").AddComponent<LoopTween>();
        blade.duration = 1f;
        armor.listDotW = [blade];
        w.Step();
        Assert.False(col.enabled);
        Assert.False(lights.activeSelf);
        Assert.False(blade.isPlaying);
        // Taken before ten idle frames, to show that the blade does not turn until the tank is
        // activated.
        var rest = blade.transform.localRotation;
        w.Step(10);
        Assert.Equal(rest, blade.transform.localRotation);

        tank.canMove = true;
        tank.Activate();
        Assert.True(col.enabled);
        Assert.True(lights.activeSelf);
        w.Step(15);
        Assert.True(blade.isPlaying);
        // The dot product of two rotations is the cosine of half the angle between them, and both
        // 1 and -1 mean the same orientation. Staying within 0.9 either way means the blade has
        // turned by more than about 52 degrees.
        Assert.InRange(Quaternion.Dot(rest, blade.transform.localRotation), -0.9f, 0.9f);

        tank.DeActivate();
        // The test set this flag itself before activating; deactivation is what clears it.
        Assert.False(tank.canMove);
        Assert.False(col.enabled);
        Assert.False(lights.activeSelf);
        var stopped = blade.transform.localRotation;
        w.Step(10);
        Assert.Equal(stopped, blade.transform.localRotation);
    }

    [Fact]
    public void Parts_switched_on_before_their_first_frame_stay_on()
    {
        using var w = new KitWorld();
        var tank = NewTank();
        var armor = PlaceAt<ArmorPart>(tank, TankPartType.armorPart, "Plate", Vector3.Zero);
        var col = armor.sceneObject.AddComponent<BoxCollider>();
        var (_, gun, _, flash, fire) = Head(tank);
        // Comes before any step, so the first-frame setup that leaves parts idle in the other
        // tests runs after activation here and must respect it.
        tank.Activate();
        w.Step();
        Assert.True(col.enabled);
        Assert.True(gun.isActivated);
        Assert.True(flash.activeSelf && fire.activeSelf);
    }

    // Which motions a base of each kind switches on: wheels (own), rails (first / all), propellers, spider (own).
    [Theory]
    [InlineData(BaseType.wheels, true, 0, 0, false)]
    [InlineData(BaseType.caterpillar, false, 2, 0, false)]
    [InlineData(BaseType.hedgehog, false, 1, 0, false)]
    [InlineData(BaseType.drone, false, 0, 2, false)]
    [InlineData(BaseType.spider, false, 0, 0, true)]
    [InlineData(BaseType.hedgeDrone, false, 1, 2, false)]
    [InlineData(BaseType.caterSpider, false, 2, 0, false)]
    public void A_base_switches_on_the_motions_of_its_kind_and_keeps_them_on(BaseType kind, bool wheels, int rails, int propellers, bool spider)
    {
        using var w = new KitWorld();
        var tank = NewTank();
        var b = PlaceAt<WheelPart>(tank, TankPartType.baseWheelsPart, "Base", Vector3.Zero);
        b.baseType = kind;
        // Every base gets the full set of moving components whatever its kind, so only baseType
        // can decide which ones start. A caterSpider, for example, runs both rails but leaves its
        // SpiderAnim still.
        var wr = b.sceneObject.AddComponent<WheelsRotation>();
        var sp = b.sceneObject.AddComponent<SpiderAnim>();
        var r1 = Child(b.sceneObject, "Rail1").AddComponent<RailsMoving>();
        var r2 = Child(b.sceneObject, "Rail2").AddComponent<RailsMoving>();
        // Created inactive: even kinds that start all their rails must pass over it.
        var hidden = Child(b.sceneObject, "HiddenRail", false).AddComponent<RailsMoving>();
        var p1 = Child(b.sceneObject, "Prop1").AddComponent<PropellersRotation>();
        var p2 = Child(b.sceneObject, "Prop2").AddComponent<PropellersRotation>();
        w.Step();

        tank.Activate();
        // Deactivated at once, so the checks below see motions that have outlived the tank's
        // active state.
        tank.DeActivate();
        Assert.Equal(wheels, wr.isMoving);
        Assert.Equal(spider, sp.isMoving);
        Assert.Equal(rails, (r1.isMoving ? 1 : 0) + (r2.isMoving ? 1 : 0));
        // With a count of 1 it has to be the first rail that moves, which the sum alone would not
        // show.
        Assert.Equal(rails >= 1, r1.isMoving);
        Assert.False(hidden.isMoving);
        Assert.Equal(propellers, (p1.isMoving ? 1 : 0) + (p2.isMoving ? 1 : 0));
    }
}
