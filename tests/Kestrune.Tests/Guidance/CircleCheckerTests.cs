/*
 * Checks a tank's progress rings: three child circles, scaled between 0 and 1, that show which
 * kinds of part are mounted. The first test goes through the dock, which the rings listen to, by
 * carrying parts over and then resetting the level. The second calls Activate and Reset on the
 * rings directly. Both build their rings with the same helper and read them back as rounded scales
 * in the order orange, blue, green.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tests.Crafting;

namespace Kestrune.Tests.Guidance;

public class CircleCheckerTests
{
    private static readonly Vector3 BaseAt = new(-5f, 0f, -2f);
    private static readonly Vector3 ArmorAt = new(5f, 0f, -2f);
    private static readonly Vector3 CannonAt = new(-5f, 0f, 2f);

    /// <summary>
    /// The circles must be assigned before Reset, which works on them. The object is left inactive,
    /// so the first test can show that a mounting switches it on.
    /// </summary>
    private static CircleChecker Rings(Transform on)
    {
        var o = new SceneObject("CircleChecker", on);
        var c = o.AddComponent<CircleChecker>();
        c.orangeCircle = new SceneObject("Orange", o.transform).transform;
        c.blueCircle = new SceneObject("Blue", o.transform).transform;
        c.greenCircle = new SceneObject("Green", o.transform).transform;
        c.Reset();
        o.SetActive(false);
        return c;
    }

    private static (float o, float b, float g) Scales(CircleChecker c) =>
        (MathF.Round(c.orangeCircle!.localScale.X, 3), MathF.Round(c.blueCircle!.localScale.X, 3), MathF.Round(c.greenCircle!.localScale.X, 3));

    [Fact]
    public void Each_mounted_part_grows_its_own_ring_and_the_tank_reset_shrinks_them_all()
    {
        using var f = new CraftingFixture();
        f.AddDisplayer<WheelPart>(BaseAt, "Wheels");
        f.AddDisplayer<ArmorPart>(ArmorAt, "Shell");
        f.AddDisplayer<CanonPart>(CannonAt, "Gun");
        var rings = Rings(f.tank.transform);
        f.tank.circleChecker = rings;
        rings.ListenTo(f.dock);
        f.Play();

        f.PutPlayerAt(ArmorAt);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        Assert.True(rings.sceneObject.activeSelf);
        // Sixty frames let the growth finish: armour fills blue, and later the cannon fills orange
        // and the wheels green.
        f.Step(60);
        Assert.Equal((0f, 1f, 0f), Scales(rings));

        f.PutPlayerAt(CannonAt);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        f.Step(60);
        Assert.Equal((1f, 1f, 0f), Scales(rings));

        f.PutPlayerAt(BaseAt);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        f.Step(60);
        Assert.Equal((1f, 1f, 1f), Scales(rings));

        // The level reset runs the dock's, which resets the tank and so its rings.
        f.PutPlayerAt(ArmorAt);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        f.Step(5);
        f.flow.Reset();
        f.Step(60);
        Assert.Equal((0f, 0f, 0f), Scales(rings));
    }

    [Fact]
    public void Activate_logs_its_values_grows_only_small_rings_and_a_reset_mid_growth_stops_it()
    {
        using var f = new CraftingFixture();
        var rings = Rings(f.tank.transform);
        rings.sceneObject.SetActive(true);
        f.Step();
        // Sets green by hand to exactly 0.5, the lowest size that counts as grown.
        rings.greenCircle!.localScale = new Vector3(0.5f);

        // The arguments run orange, blue, green: orange should grow from 0, blue gets 0 and stays,
        // and green gets 2 but is already at 0.5.
        rings.Activate(1f, 0f, 2f);
        Assert.True(f.kit.log.Contains("1 0 2"));
        f.Step(10);
        Assert.InRange(rings.orangeCircle!.localScale.X, 0.01f, 0.99f);
        // Grown already (0.5 or more): not animated again.
        Assert.Equal(0.5f, rings.greenCircle.localScale.X);
        Assert.Equal(0f, rings.blueCircle!.localScale.X);

        rings.Reset();
        // A growth still running would reach 1 within these sixty frames, so zeros prove that
        // Reset stopped it.
        f.Step(60);
        Assert.Equal((0f, 0f, 0f), Scales(rings));
    }
}
