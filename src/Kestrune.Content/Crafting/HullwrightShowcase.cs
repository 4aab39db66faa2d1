/*
 * Builds the whole stage from primitives in one call and hands every piece the show needs to a
 * HullwrightManager on the root. Build makes the root, the carrier with its bag, the loose parts
 * and the tank in turn, storing references on the manager as it goes. Base, Saw and Canon are each
 * called twice with the same colour, once for the loose part and once for its mounted twin, so a
 * change to one of these helpers alters both. The mounted twins pass through Hidden and start
 * inactive.
 */
using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The keyboard assembly showcase as a small stage: a carrier with a bag over its head, three loose
/// parts on the floor before it (V: base, B: saw-armour, N: cannon) and a finished tank behind it
/// whose mounted parts appear as the loose ones hop in. Nothing in the game scene uses it; build it
/// where a demo wants it.
/// </summary>
public static class HullwrightShowcase
{
    /// <summary>
    /// The returned manager sits on the root object, so its transform moves the whole stage. A null
    /// parent leaves the root unparented.
    /// </summary>
    public static HullwrightManager Build(Transform? parent, Vector3 at)
    {
        var root = new SceneObject("HullwrightShowcase", parent);
        root.transform.position = at;
        var rt = root.transform;
        var m = root.AddComponent<HullwrightManager>();

        var carrier = CraftingLook.Node(rt, "Carrier", new Vector3(0f, 0f, -2f));
        CraftingLook.Prim(carrier.transform, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.6f, 0f), new Vector3(0.6f, 0.6f, 0.6f), GuidanceContent.SkinsPurple);
        CraftingLook.Prim(carrier.transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.4f, 0f), new Vector3(0.45f, 0.45f, 0.45f), CraftingLook.Hex("#F2C7A5"));
        // An empty node above the head: it has no mesh of its own and only marks a position for
        // the manager.
        m.bag = CraftingLook.Node(carrier.transform, "Bag", new Vector3(0f, 2f, 0f)).transform;

        var (green, _) = Displayer.KindColors(DisplayerType.WheelsDisplayer);
        var (blue, _) = Displayer.KindColors(DisplayerType.ArmorDisplayer);
        var (orange, _) = Displayer.KindColors(DisplayerType.HeadDisplayer);
        m.basePart = Base(rt, "BasePart", new Vector3(-2.5f, 0.2f, -5f), green).transform;
        m.sawPart = Saw(rt, "SawPart", new Vector3(0f, 0.2f, -5f), blue).transform;
        m.canonPart = Canon(rt, "CanonPart", new Vector3(2.5f, 0.2f, -5f), orange).transform;

        var tank = CraftingLook.Node(rt, "Tank", new Vector3(0f, 0f, 3f)).transform;
        CraftingLook.Prim(tank, "Platform", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(3.4f, 0.04f, 3.4f), CraftingLook.Dock);
        // The three mounted parts share x and z and rise in steps of 0.55 (0.3, 0.85, 1.4),
        // stacking base, armour and cannon on the platform.
        m.baseCrafted = Hidden(Base(tank, "BaseCrafted", new Vector3(0f, 0.3f, 0f), green));
        m.sawCrafted = Hidden(Saw(tank, "SawCrafted", new Vector3(0f, 0.85f, 0f), blue));
        m.canonCrafted = Hidden(Canon(tank, "CanonCrafted", new Vector3(0f, 1.4f, 0f), orange));

        m.poof = EffectTemplates.GearExplosion();
        return m;
    }

    /// <summary>
    /// Returns the object it was given, so a part can be built, switched off and assigned in one
    /// expression.
    /// </summary>
    private static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    private static SceneObject Base(Transform parent, string name, Vector3 at, Color c)
    {
        var o = CraftingLook.Node(parent, name, at);
        CraftingLook.Prim(o.transform, "Hull", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.4f, 0.35f, 1.8f), c);
        for (var i = 0; i < 4; i++)
        {
            // The first two passes take the left side and the low bit of i picks the end: i = 0 to
            // 3 gives (-0.8, -0.6), (-0.8, 0.6), (0.8, -0.6), (0.8, 0.6).
            var x = i < 2 ? -0.8f : 0.8f;
            var z = (i & 1) == 0 ? -0.6f : 0.6f;
            CraftingLook.Prim(o.transform, "Wheel", PrimitiveType.Cylinder, new Vector3(x, -0.1f, z), new Vector3(0.5f, 0.12f, 0.5f), CraftingLook.Ink, Rotations.Euler(0f, 0f, 90f));
        }
        return o;
    }

    private static SceneObject Saw(Transform parent, string name, Vector3 at, Color c)
    {
        var o = CraftingLook.Node(parent, name, at);
        CraftingLook.Prim(o.transform, "Plate", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.3f, 0.45f, 1.5f), c);
        CraftingLook.Prim(o.transform, "Saw", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.85f), new Vector3(0.9f, 0.05f, 0.9f), CraftingLook.LockGrey, Rotations.Euler(90f, 0f, 0f));
        return o;
    }

    private static SceneObject Canon(Transform parent, string name, Vector3 at, Color c)
    {
        var o = CraftingLook.Node(parent, name, at);
        CraftingLook.Prim(o.transform, "Turret", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.8f, 0.55f, 0.8f), c);
        // The quarter turn about X lays the cylinder along Z, so the 0.45 in its scale sets the
        // barrel's length, not its height.
        CraftingLook.Prim(o.transform, "Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0.6f), new Vector3(0.2f, 0.45f, 0.2f), CraftingLook.Ink, Rotations.Euler(90f, 0f, 0f));
        return o;
    }
}
