/*
 * Checks the tank parts catalogue, the tank assembled from it and the camera rig. Each test opens
 * a fresh world through NewWorld, which also registers the content, and hands it to a WorldScope
 * that tears it down again. Part templates are inspected directly, while the assembly test
 * instantiates copies, mounts them and switches the tank on and off. The gun test works out damage
 * from the templates' level values, so it guards the balance between prices.
 */
using System.Numerics;
using Kestrune.Content.Tanks;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Tanks;

public class TankContentTests
{
    /// <summary>
    /// One test case per catalogue path, so that a broken part is reported by its path.
    /// </summary>
    public static TheoryData<string> PartPaths()
    {
        var data = new TheoryData<string>();
        foreach (var p in TankContent.Parts) data.Add(p.path);
        return data;
    }

    /// <summary>
    /// The world is created first, so that Register runs with a current world, and the store is
    /// replaced so that no saved data from another test is read. The caller must wrap the result in
    /// a WorldScope.
    /// </summary>
    private static World NewWorld()
    {
        var w = new World();
        ADataManager.store = new MemoryStore();
        TankContent.Register();
        return w;
    }

    [Theory]
    [MemberData(nameof(PartPaths))]
    public void Every_part_template_builds_as_its_kind_with_its_catalogue_identity_and_a_look(string path)
    {
        // Opened before the world is made, so that warnings raised while registering the content
        // are caught too.
        using var log = Log.Capture();
        using var _ = new WorldScope(NewWorld());
        var info = TankContent.Parts.Single(p => p.path == path);
        var template = TankContent.LoadPart(path);
        Assert.NotNull(template);
        Assert.True(template!.isTemplate);
        var part = template.GetComponent<TankParts>();
        Assert.NotNull(part);
        // Compares the exact type, so a subclass would not pass. Any type other than base or
        // armour is expected to be a gun head.
        Assert.Equal(info.type switch
        {
            TankPartType.baseWheelsPart => typeof(WheelPart),
            TankPartType.armorPart => typeof(ArmorPart),
            _ => typeof(CanonPart),
        }, part!.GetType());
        Assert.Equal((info.label, info.type, info.stats), (part.label, part.tankPartType, part.stats));
        Assert.False(string.IsNullOrEmpty(part.displayName));
        Assert.True(template.GetComponentsInChildren<MeshRenderer>(true).Length >= 2, "a part needs a look");

        if (part is CanonPart head)
        {
            // The array is indexed by level, 1 to 5, so it has six entries and entry 0 is not
            // checked.
            Assert.Equal(6, head.lvlStats.Length);
            // X is a divisor in the damage figure below, so it must be above zero. Y is truncated
            // there, so anything under 1 would deal no damage.
            for (int n = 1; n <= 5; n++) Assert.True(head.lvlStats[n].X > 0f && head.lvlStats[n].Y >= 1f, $"level {n} of {path}");
            Assert.NotEmpty(template.GetComponentsInChildren<Turret>(true));
        }
        if (part is ArmorPart armor)
        {
            Assert.Equal(ArmorParts.ArmorTag, template.tag);
            // The armour's collider must be a trigger, so that it reports contact without blocking
            // movement.
            Assert.True(template.GetComponent<Collider>()!.isTrigger);
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_dearer_gun_head_is_never_a_step_down_from_a_cheaper_one()
    {
        using var _ = new WorldScope(NewWorld());
        // Damage per second over all barrels at a part level, from the template as the tank mounts it.
        var guns = CannonParts.Infos.Where(i => i.path != CannonParts.Flame).OrderBy(i => i.suggestedPrice).Select(i =>
        {
            var template = TankContent.LoadPart(i.path)!;
            var head = template.GetComponent<CanonPart>()!;
            int barrels = template.GetComponentsInChildren<Turret>(true).Length;
            // Two barrels with Y 3.7 and X 0.5 give 2 × 3 / 0.5 = 12. The level is passed in
            // later, so one entry serves all levels, read from the template while the world is
            // still up.
            return (i.label, dps: (Func<int, float>)(n => barrels * MathF.Truncate(head.lvlStats[n].Y) / head.lvlStats[n].X));
        }).ToList();
        // The guns are sorted by price, so comparing neighbours is enough to order the whole range
        // at level 5.
        for (int k = 1; k < guns.Count; k++)
        {
            var (cheap, dear) = (guns[k - 1], guns[k]);
            // The dearer head, newly bought, must at least match the cheaper one at level 3, so a
            // player does not lose firepower by switching.
            Assert.True(dear.dps(1) >= cheap.dps(3), $"{dear.label} at level 1 against {cheap.label} at 3: {dear.dps(1)} < {cheap.dps(3)}");
            Assert.True(dear.dps(5) > cheap.dps(5), $"{dear.label} at level 5 against {cheap.label} at 5: {dear.dps(5)} <= {cheap.dps(5)}");
            for (int n = 2; n <= 5; n++) Assert.True(dear.dps(n) > dear.dps(n - 1), $"{dear.label} level {n} is no upgrade");
        }
    }

    [Fact]
    public void The_catalogue_offers_every_base_kind_three_or_more_armours_and_heads_with_distinct_labels()
    {
        using var _ = new WorldScope(NewWorld());
        var bases = TankContent.PartsOf(TankPartType.baseWheelsPart)
            .Select(p => TankContent.LoadPart(p.path)!.GetComponent<WheelPart>()!.baseType).ToHashSet();
        // Both sides are sets, so order and repeated kinds do not matter, but a base kind without
        // any part fails.
        Assert.Equal(Enum.GetValues<BaseType>().ToHashSet(), bases);
        Assert.True(TankContent.PartsOf(TankPartType.armorPart).Length >= 3);
        Assert.True(TankContent.PartsOf(TankPartType.headCanonPart).Length >= 3);
        Assert.Equal(TankContent.Parts.Count, TankContent.Parts.Select(p => p.label).Distinct().Count());
        // One free part of each type, so the first level can be played.
        foreach (var type in Enum.GetValues<TankPartType>())
            Assert.Single(TankContent.PartsOf(type), p => p.startPart);
        // The blades spin and the flame burns.
        var blades = TankContent.LoadPart(ArmorParts.Blades)!.GetComponent<ArmorPart>()!;
        Assert.NotEmpty(blades.listDotW);
        // Single throws unless the flame head has exactly one turret.
        var flame = TankContent.LoadPart(CannonParts.Flame)!.GetComponentsInChildren<Turret>(true).Single();
        Assert.True(flame.isFlameThrower);
        Assert.Contains(flame.specialParts, o => o.tag == CannonParts.FlameTag && o.GetComponent<ParticleSystem>() != null && o.GetComponent<Collider>()!.isTrigger);
    }

    /// <summary>
    /// Four combinations, each with a different base, armour and head, so every way of moving
    /// tested at the end is set off by some base.
    /// </summary>
    [Theory]
    [InlineData(BaseParts.Wheels, ArmorParts.Blades, CannonParts.Twin)]
    [InlineData(BaseParts.Spider, ArmorParts.Dome, CannonParts.Flame)]
    [InlineData(BaseParts.Drone, ArmorParts.Spikes, CannonParts.Triple)]
    [InlineData(BaseParts.Crawler, ArmorParts.Plate, CannonParts.Cannon)]
    public void A_tank_of_one_base_armour_and_head_is_complete_and_comes_alive_when_activated(string basePath, string armorPath, string headPath)
    {
        using var _ = new WorldScope(NewWorld());
        var w = World.Current!;
        // Instantiates a copy, so mounting parts leaves the registered template unchanged for
        // later use.
        var tank = SceneObject.Instantiate(Resources.Load<SceneObject>(TankContent.TankPath)!).GetComponent<Tank>()!;
        // Lets the new tank start before parts are mounted; the step after mounting does the same
        // for the parts.
        w.Step(1f / 60f);
        Assert.False(tank.IsComplete());
        foreach (var path in new[] { basePath, armorPath, headPath })
            Assert.True(tank.MountPart(SceneObject.Instantiate(TankContent.LoadPart(path)!)));
        w.Step(1f / 60f);
        Assert.True(tank.IsComplete());
        Assert.Equal(3, tank.PartsAssembled());
        var sum = Vector3.Zero;
        foreach (var p in new[] { basePath, armorPath, headPath }) sum += TankContent.Parts.Single(i => i.path == p).stats;
        // The tank's attack is the sum of the parts' X and its health the sum of their Y, compared
        // to four decimals because they are floats.
        Assert.Equal(sum.X, tank.attackStat, 4);
        Assert.Equal(sum.Y, tank.healthStat, 4);

        var armor = tank.GetComponentInChildren<ArmorPart>()!;
        // Mounted armour stays inert until Activate, so the tank cannot hurt anything while it
        // stands in the dock.
        Assert.False(armor.GetComponent<Collider>()!.enabled);
        tank.Activate();
        w.Step(1f / 60f);
        Assert.True(armor.GetComponent<Collider>()!.enabled);
        var turrets = tank.GetComponentsInChildren<Turret>();
        // A flame turret comes alive through its special parts and keeps isActivated false; the
        // other turrets must have it true.
        Assert.All(turrets, t => Assert.Equal(!t.isFlameThrower, t.isActivated));
        Assert.All(turrets, t => Assert.All(t.specialParts, o => Assert.True(o.activeSelf)));
        // Which component moves depends on the base, so one moving component of any of the four
        // kinds is enough.
        var wheelsOn = tank.GetComponentsInChildren<WheelsRotation>().Any(c => c.isMoving)
            || tank.GetComponentsInChildren<RailsMoving>().Any(c => c.isMoving)
            || tank.GetComponentsInChildren<PropellersRotation>().Any(c => c.isMoving)
            || tank.GetComponentsInChildren<SpiderAnim>().Any(c => c.isMoving);
        Assert.True(wheelsOn);

        tank.DeActivate();
        // Checked without a step in between: switching off has to take effect at once.
        Assert.False(armor.GetComponent<Collider>()!.enabled);
        Assert.All(turrets, t => Assert.False(t.isActivated));
    }

    [Fact]
    public void The_camera_rig_registers_the_camera_and_shows_the_follow_view_until_the_skins_screen()
    {
        using var _ = new WorldScope(NewWorld());
        var w = World.Current!;
        var player = new SceneObject("Player");
        player.transform.position = new Vector3(2f, 0f, 5f);
        var cam = CameraRigContent.Build(player.transform, player.transform);
        w.Step(1f / 60f);
        Assert.Same(cam, cam.cam);
        var brain = cam.GetComponent<CameraBrain>()!;
        Assert.Same(cam.vcam, brain.activeVirtualCamera);
        // The direction from the camera to the point it follows. Its downward part gives the
        // pitch: a Y of -0.707 means 45 degrees.
        var down = Vector3.Normalize(player.transform.position + CameraRigContent.FollowLookAhead - cam.transform.position);
        Assert.InRange(MathF.Asin(-down.Y) * 180f / MathF.PI, 45f, 55f);

        cam.SetCamSkin();
        // One second of game time for the view to move from the follow camera to the skins camera
        // before its distance is measured.
        for (int i = 0; i < 60; i++) w.Step(1f / 60f);
        Assert.Same(cam.vcamSkins, brain.activeVirtualCamera);
        Assert.True(Vector3.Distance(cam.transform.position, player.transform.position) < 5f);
    }

    /// <summary>
    /// Clears the world and then drops it as the current one, so the next test cannot pick up a
    /// world that is already finished.
    /// </summary>
    private sealed class WorldScope(World world) : IDisposable
    {
        public void Dispose()
        {
            world.Clear();
            World.Current = null;
        }
    }
}
