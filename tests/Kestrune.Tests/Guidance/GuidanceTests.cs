/*
 * Checks the arrows around the player that point to the next useful place: a displayer for each
 * missing part type, the dock while carrying, or the finished tank. Ground builds the field with
 * five displayers, a dock target and a tank target, then starts play. Tests move the player and
 * compare the names of the visible arrows with a sorted list. The last test leaves the field out
 * and drives a single arrow by hand to check its distance colours.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tests.Crafting;

namespace Kestrune.Tests.Guidance;

public class GuidanceTests
{
    // The player starts at (0, 0, -8); the dock is at (0, 0, 6).
    private static readonly Vector3 BaseNear = new(-3f, 0f, -8f);
    /// <summary>
    /// Nine units from the start against three for BaseNear, so the near one wins there. From (-8,
    /// 0, -5) it is about 3.2 away and BaseNear about 5.8, so the choice flips.
    /// </summary>
    private static readonly Vector3 BaseFar = new(-9f, 0f, -8f);
    private static readonly Vector3 ArmorAt = new(4f, 0f, -4f);
    /// <summary>
    /// Only about 2.2 units from the start, while the open cannon is about 10.6 away. If locked
    /// displayers counted, this one would win.
    /// </summary>
    private static readonly Vector3 CannonLockedNear = new(2f, 0f, -7f);
    private static readonly Vector3 CannonOpenFar = new(7f, 0f, 0f);

    private sealed class Ground : IDisposable
    {
        public readonly CraftingFixture f = new();
        /// <summary>
        /// The keys are the names that Shown returns, so they are also the text the tests compare.
        /// </summary>
        public readonly Dictionary<string, DirectionalArrowTarget> targets = [];

        public Ground()
        {
            // The holder must be on the player before Play, because the arrows belong to it.
            var holder = new SceneObject("ArrowsHolder", f.player.transform).AddComponent<DirectionalArrowsHolder>();
            f.player.directionalArrowsHolder = holder;
            var template = SceneObject.CreateTemplate("Arrow");
            var arrow = template.AddComponent<DirectionalArrow>();
            arrow.spriteRend = new SceneObject("Pic", template.transform).AddComponent<MeshRenderer>();

            Part<WheelPart>("baseNear", BaseNear, TankPartType.baseWheelsPart, true, template);
            Part<WheelPart>("baseFar", BaseFar, TankPartType.baseWheelsPart, true, template);
            Part<ArmorPart>("armor", ArmorAt, TankPartType.armorPart, true, template);
            Part<CanonPart>("cannonLocked", CannonLockedNear, TankPartType.headCanonPart, false, template);
            Part<CanonPart>("cannonOpen", CannonOpenFar, TankPartType.headCanonPart, true, template);

            var dock = f.dock.sceneObject.AddComponent<DirectionalArrowTarget>();
            // The dock and the tank stand for no part type. Their flags split the remaining
            // states: the dock stays hidden once the tank is complete, the tank while the player
            // is carrying.
            dock.isUnique = true;
            dock.showWhenComplete = false;
            dock.directionalArrowGm = template;
            targets["dock"] = dock;
            var tank = new SceneObject("TankTarget", f.dock.transform).AddComponent<DirectionalArrowTarget>();
            tank.isUnique = true;
            tank.showWhenCarrying = false;
            tank.directionalArrowGm = template;
            targets["tank"] = tank;
            // Play comes last, so every target is in place before the first arrows are chosen.
            f.Play();
        }

        /// <summary>
        /// The part type is passed next to T because the target stores it in a field of its own;
        /// the two must agree, or the arrow would follow the wrong missing part. The open flag
        /// becomes the displayer's startPart.
        /// </summary>
        private void Part<T>(string key, Vector3 at, TankPartType type, bool open, SceneObject template) where T : TankParts, new()
        {
            var d = f.AddDisplayer<T>(at, key, startPart: open);
            var t = d.sceneObject.AddComponent<DirectionalArrowTarget>();
            t.tankPartType = type;
            t.directionalArrowGm = template;
            targets[key] = t;
        }

        /// <summary>
        /// Sorting by key makes the text independent of the order in the dictionary. It reads each
        /// target's arrow without a null check, so it can only be called after Play has created
        /// them.
        /// </summary>
        public string Shown() => string.Join(",", targets.Where(kv => kv.Value.directionalArrow!.sceneObject.activeSelf).Select(kv => kv.Key).OrderBy(k => k));

        /// <summary>
        /// Picks up at the displayer, delivers at the dock, then waits ten frames so that the
        /// tank's part list has taken in the new part.
        /// </summary>
        public void Mount(Vector3 displayer)
        {
            f.PutPlayerAt(displayer);
            f.PutPlayerAt(CraftingFixture.DockPosition);
            f.Step(10);
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Arrows_point_to_the_nearest_open_displayer_of_each_missing_type_then_to_the_dock_then_to_the_tank()
    {
        using var g = new Ground();
        // Empty bag, empty tank: one arrow per type, the locked cannon is passed over for the open one.
        Assert.Equal("armor,baseNear,cannonOpen", g.Shown());

        // A tank holding only a base: the armour and cannon arrows remain.
        g.Mount(BaseNear);
        Assert.Equal("armor,cannonOpen", g.Shown());

        // Carrying: only the dock.
        g.f.PutPlayerAt(ArmorAt);
        // One pick-up fills the bag, and that state replaces all the displayer arrows with the
        // dock's.
        Assert.True(g.f.player.CheckBagFull());
        Assert.Equal("dock", g.Shown());
        // Mounted: its arrow stays off even before the tank's part list catches up with the mounting.
        g.f.PutPlayerAt(CraftingFixture.DockPosition, frames: 2);
        // Proves that the test really looks into the gap: after two frames the armour is not yet
        // in the tank's list, and still its arrow must be off.
        Assert.False(g.f.dock.theTank!.ContainPart(TankPartType.armorPart));
        Assert.Equal("cannonOpen", g.Shown());
        g.f.Step(10);
        Assert.Equal("cannonOpen", g.Shown());

        // Complete: only the tank.
        g.Mount(CannonOpenFar);
        Assert.True(g.f.dock.CheckTankFinished());
        Assert.Equal("tank", g.Shown());

        // Boarding and on the tank: nothing.
        g.f.player.EnterTank();
        // One frame after the call the player is still boarding; ninety more are given before
        // onTank is checked. The arrows must be off in both phases.
        g.f.Step();
        Assert.Equal("", g.Shown());
        g.f.Step(90);
        Assert.True(g.f.player.onTank);
        Assert.Equal("", g.Shown());
    }

    [Fact]
    public void The_nearest_displayer_follows_the_player_and_the_arrow_turns_toward_it()
    {
        using var g = new Ground();
        g.f.PutPlayerAt(new Vector3(-8f, 0f, -5f));
        Assert.Equal("armor,baseFar,cannonOpen", g.Shown());

        // The arrow turns over time, so it gets 120 frames to settle before its heading is
        // compared.
        g.f.Step(120);
        var arrow = g.targets["baseFar"].directionalArrow!;
        var to = BaseFar - arrow.transform.position;
        // X comes first, so 0 degrees faces +Z and 90 faces +X. For an arrow at (-8, -5) the
        // offset to BaseFar is (-1, -3), which gives about -161.6 degrees.
        var expected = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        Assert.Equal(expected, arrow.heading, 1);
        // Heading only: the arrow never tips toward a target below or above it.
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0f, arrow.heading, 0f), arrow.transform.rotation), 2);
    }

    [Fact]
    public void Arrows_sit_just_above_the_holder_and_a_collected_target_stops_turning_and_fades()
    {
        using var g = new Ground();
        var holderY = g.f.player.directionalArrowsHolder!.transform.position.Y;
        foreach (var t in g.targets.Values)
        {
            // Measured from the holder and not from the ground, so the limits hold wherever the
            // player stands.
            var y = t.directionalArrow!.transform.position.Y - holderY;
            Assert.InRange(y, DirectionalArrowTarget.MIN_RAISE, DirectionalArrowTarget.MAX_RAISE);
            Assert.Same(t, t.directionalArrow.directionalArrowTarget);
        }

        var armor = g.targets["armor"];
        var before = armor.directionalArrow!.transform.rotation;
        armor.CollectTarget();
        g.f.Step(30);
        // Compared without a tolerance: any turning in the thirty frames after collection would
        // fail. In the same time the alpha must have reached 0.
        Assert.Equal(before, armor.directionalArrow.transform.rotation);
        Assert.Equal(0f, armor.directionalArrow.spriteRend!.material.color.a, 3);

        g.f.player.directionalArrowsHolder.Reset();
        // The arrows are checked one frame after the reset. The collected armour target is
        // included, so a faded arrow has to go too.
        g.f.Step();
        Assert.All(g.targets.Values, t => Assert.True(t.directionalArrow!.destroyed));
    }

    [Fact]
    public void The_gradient_colours_the_arrow_by_distance_and_plain_colour_is_then_ignored()
    {
        using var f = new CraftingFixture();
        f.Play();
        var near = new Color(1f, 0f, 0f, 1f);
        var far = new Color(0f, 0f, 1f, 1f);
        var o = new SceneObject("Arrow");
        var arrow = o.AddComponent<DirectionalArrow>();
        arrow.spriteRend = o.AddComponent<MeshRenderer>();
        arrow.useGradiant = true;
        arrow.gradiant = Gradient.Between(near, far);
        // The arrow stays at the origin, so a target at x = 5 is halfway to the far distance and
        // mixes red and blue equally.
        arrow.farDistance = 10f;
        var target = new SceneObject("Target").AddComponent<DirectionalArrowTarget>();
        target.transform.position = new Vector3(5f, 0f, 0f);
        arrow.directionalArrowTarget = target;
        // Plain white would give red 1 and blue 1, so the halves read below show that the gradient
        // won.
        arrow.SetColor(Color.white);
        f.Step();
        var c = arrow.spriteRend.material.color;
        Assert.Equal((0.5f, 0.5f), (c.r, c.b));

        // Inverting swaps the ends: 8 of 10 becomes 0.2 along the gradient, which leaves red at
        // 0.8.
        arrow.inverseGradiant = true;
        target.transform.position = new Vector3(8f, 0f, 0f);
        f.Step();
        c = arrow.spriteRend.material.color;
        Assert.Equal(0.8f, c.r, 3);
    }
}
