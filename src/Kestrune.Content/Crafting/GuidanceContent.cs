using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The crafting ground's guidance: bright bobbing arrows around the figure's feet (green, blue and
/// orange to the nearest unlocked displayer of each missing part, white to the dock while carrying,
/// gold to the finished tank), the tank's rings growing as parts are mounted, and two floor pads by
/// the front wall (coins on the left, skins on the right), in its corners, where the price tags of the
/// displayers nearest the door stay clear of them.
/// </summary>
public static class GuidanceContent
{
    public static readonly Color DockWhite = CraftingLook.Hex("#FFFFFF");
    public static readonly Color TankGold = CraftingLook.Hex("#FFC93C");
    public static readonly Color SkinsPurple = CraftingLook.Hex("#A566FF");
    public static readonly Vector3 CoinsPadPosition = new(-6.2f, 0f, 10.7f);
    public static readonly Vector3 SkinsPadPosition = new(6.2f, 0f, 10.7f);

    /// <summary>How far ahead of the figure the arrow sits, so that it reads as pointing away from it.</summary>
    public const float ArrowReach = 1.9f;

    /// <summary>Wires the guidance into a freshly built ground (before anything has started).</summary>
    public static void Install(CraftingSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var holderObject = CraftingLook.Node(setup.player.transform, "DirectionalArrowsHolder", new Vector3(0f, 0.05f, 0f));
        setup.player.directionalArrowsHolder = holderObject.AddComponent<DirectionalArrowsHolder>();

        var template = BuildArrowTemplate();
        foreach (var d in setup.displayers)
        {
            var type = PartTypeOf(d.displayerType);
            Target(d.sceneObject, template, type, Bright(d.displayerType), false);
        }

        var dock = setup.dock;
        var dockTarget = Target(dock.sceneObject, template, TankPartType.baseWheelsPart, DockWhite, true);
        dockTarget.showWhenComplete = false;
        var tankNode = CraftingLook.Node(dock.transform, "TankTarget", new Vector3(0f, 0.1f, 0f));
        var tankTarget = Target(tankNode, template, TankPartType.baseWheelsPart, TankGold, true);
        tankTarget.showWhenCarrying = false;

        setup.tank?.circleChecker?.ListenTo(dock);

        BuildPad(setup.root.transform, "CoinsZone", CoinsPadPosition, CursorType.Coins);
        BuildPad(setup.root.transform, "SkinsZone", SkinsPadPosition, CursorType.Skins);
    }

    public static TankPartType PartTypeOf(DisplayerType type) => type switch
    {
        DisplayerType.WheelsDisplayer => TankPartType.baseWheelsPart,
        DisplayerType.ArmorDisplayer => TankPartType.armorPart,
        _ => TankPartType.headCanonPart,
    };

    /// <summary>The arrow colour of a part kind: the pedestal's inner colour, pushed brighter.</summary>
    public static Color Bright(DisplayerType type)
    {
        var (inner, _) = Displayer.KindColors(type);
        return new Color(MathF.Min(1f, inner.r * 1.1f + 0.05f), MathF.Min(1f, inner.g * 1.1f + 0.05f), MathF.Min(1f, inner.b * 1.1f + 0.05f), 1f);
    }

    private static DirectionalArrowTarget Target(SceneObject on, SceneObject template, TankPartType type, Color color, bool unique)
    {
        var t = on.AddComponent<DirectionalArrowTarget>();
        t.tankPartType = type;
        t.color = color;
        t.isUnique = unique;
        t.directionalArrowGm = template;
        return t;
    }

    /// <summary>A flat arrow lying on the floor ahead of its pivot, pointing along +Z, with a dark rim under it.</summary>
    public static SceneObject BuildArrowTemplate()
    {
        var root = SceneObject.CreateTemplate("DirectionalArrow");
        var arrow = root.AddComponent<DirectionalArrow>();
        arrow.rotationSpeed = 10f;
        var bob = CraftingLook.Node(root.transform, "Bob", Vector3.Zero);
        arrow.bob = bob.transform;

        var shape = new Mesh("ArrowShape")
            .AddPart(PrimitiveType.Cube, new Vector3(0f, 0f, -0.3f), new Vector3(0.42f, 0.1f, 0.8f))
            .AddPart(PrimitiveType.Cone, new Vector3(0f, 0f, 0.38f), Rotations.Euler(90f, 0f, 0f), new Vector3(1f, 0.62f, 0.12f));
        var pic = CraftingLook.Node(bob.transform, "Arrow", new Vector3(0f, 0.12f, ArrowReach));
        var r = pic.AddComponent<MeshRenderer>();
        r.sharedMesh = shape;
        r.sharedMaterial = CraftingLook.Mat(Color.white, unlit: true);
        r.castShadow = false;
        arrow.spriteRend = r;

        // A darker, slightly larger copy underneath keeps the bright arrow readable on the pale floor.
        var rim = CraftingLook.Node(pic.transform, "Rim", new Vector3(0f, -0.04f, 0f));
        rim.transform.localScale = new Vector3(1.25f, 0.6f, 1.18f);
        var rr = rim.AddComponent<MeshRenderer>();
        rr.sharedMesh = shape;
        rr.sharedMaterial = CraftingLook.Mat(CraftingLook.Ink, unlit: true);
        rr.castShadow = false;

        var icon = CraftingLook.Prim(pic.transform, "Icon", PrimitiveType.Quad, new Vector3(0f, 0.3f, -0.2f), new Vector3(0.5f, 0.5f, 0.5f), Color.white);
        icon.SetActive(false);
        arrow.icon = icon.GetComponent<MeshRenderer>();
        return root;
    }

    private static CursorZone BuildPad(Transform parent, string name, Vector3 at, CursorType type)
    {
        var pad = CraftingLook.Node(parent, name, at);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.2f, 1.5f, 2.2f);
        trigger.center = new Vector3(0f, 0.75f, 0f);
        var zone = pad.AddComponent<CursorZone>();
        zone.cursorType = type;
        zone.matCoins = CraftingLook.Mat(TankGold, unlit: true);
        zone.matSkins = CraftingLook.Mat(SkinsPurple, unlit: true);

        CraftingLook.Prim(pad.transform, "Base", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(2.4f, 0.02f, 2.4f), CraftingLook.Ink);
        var disc = CraftingLook.Prim(pad.transform, "Disc", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(2.1f, 0.02f, 2.1f), Color.white);
        zone.meshRenderer = disc.GetComponent<MeshRenderer>();

        var cursor = CraftingLook.Node(pad.transform, "Cursor", new Vector3(0f, 0.07f, 0f));
        CraftingLook.Prim(cursor.transform, "Ring", PrimitiveType.Torus, Vector3.Zero, new Vector3(0.9f, 0.6f, 0.9f), CraftingLook.White);
        zone.cursor = cursor.transform;

        var coins = CraftingLook.Node(pad.transform, "Coins", new Vector3(0f, 0.1f, 0f));
        for (var i = 0; i < 3; i++)
            CraftingLook.Prim(coins.transform, "Coin", PrimitiveType.Cylinder, new Vector3(0.12f * (i - 1), 0.1f + i * 0.16f, 0f), new Vector3(0.6f, 0.07f, 0.6f), CraftingLook.Gold);
        zone.coins = coins;

        var skins = CraftingLook.Node(pad.transform, "Skins", new Vector3(0f, 0.1f, 0f));
        CraftingLook.Prim(skins.transform, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.35f, 0.45f), SkinsPurple);
        CraftingLook.Prim(skins.transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 0.95f, 0f), new Vector3(0.38f, 0.38f, 0.38f), CraftingLook.Hex("#F2C7A5"));
        CraftingLook.Prim(skins.transform, "Hat", PrimitiveType.Cone, new Vector3(0f, 1.22f, 0f), new Vector3(0.4f, 0.3f, 0.4f), CraftingLook.Gold);
        zone.skins = skins;
        return zone;
    }
}
