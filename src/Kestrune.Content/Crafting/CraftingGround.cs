using System.Globalization;
using System.Numerics;
using Kestrune.Content.Collision;
using Kestrune.Content.Tanks;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>What <see cref="CraftingGround.Build"/> made, for the scene and the tests.</summary>
public sealed class CraftingSetup
{
    public required SceneObject root;
    public required Player player;
    public required DockManager2 dock;
    public required Kestrune.Tank? tank;
    public required Transform door;
    public required Transform startPoint;
    public required Transform safeWaterPoint;
    public required List<Displayer> displayers;
}

/// <summary>
/// The crafting ground, 15 wide and 24 deep around the origin and walled in, with its door in the +Z
/// wall facing the level. The dock stands on the lane down the middle, and the displayers stand on a
/// ring round it that reaches back to the rear wall (bases at the back, armours beside the start,
/// cannons beside the dock), so the way from any displayer to the dock is a straight line that passes
/// no other displayer, and the whole ground, the near half included, carries parts. The lane stays clear
/// from the start point to the dock and on to the door. The view frames the whole ground from a fixed
/// point (<see cref="ViewCentre"/>, <see cref="ViewDistance"/>): on the portrait window every price tag
/// then stands clear of the other displayers and tags, and of the interface's side columns. The first
/// part of each kind, unlocked, is on the left, on the place of that kind nearer the start.
/// </summary>
public static class CraftingGround
{
    public const float HalfSize = 12f;
    public const float HalfWidth = 7.5f;
    public const float DoorZ = 12f;
    public static readonly Vector3 StartPosition = new(0f, 0f, -3.5f);
    public static readonly Vector3 DockPosition = new(0f, 0f, 2f);
    public static readonly Vector3 SafeWaterPosition = new(0f, 0f, 18f);

    /// <summary>
    /// The displayers' places on the left half, from the rear wall round to beside the dock (two for each
    /// kind: bases, armours, cannons); the right half mirrors them. Each sees the dock past all the others,
    /// and on the portrait window the price tag over each clears the displayers and tags around it.
    /// </summary>
    public static readonly Vector2[] LeftPlaces =
    [
        new(-3.3f, -10.1f), new(-4.7f, -6.7f),
        new(-4.9f, -3.0f), new(-4.9f, 0.7f),
        new(-5.3f, 5.1f), new(-2.7f, 8.2f),
    ];

    /// <summary>The ground point the view centres on (the dock), and its distance along the view's direction.</summary>
    public static readonly Vector3 ViewCentre = new(0f, 0f, 2f);

    public const float ViewDistance = 30f;

    /// <summary>Where the view centres behind the home screen: further back, so every price tag shows above its buttons.</summary>
    public static readonly Vector3 HomeViewCentre = new(0f, 0f, -4.5f);

    /// <summary>
    /// Where the <paramref name="index"/>-th part (0–3) of kind <paramref name="type"/> stands: parts 0 and
    /// 1 on the kind's two places on the left, 2 and 3 on the same places on the right.
    /// </summary>
    public static Vector3 DisplayerPosition(TankPartType type, int index)
    {
        var place = LeftPlaces[(int)type * 2 + (index & 1)];
        var side = index < 2 ? 1f : -1f;
        return new Vector3(side * place.X, 0f, place.Y);
    }

    /// <summary>
    /// Builds the ground into the current world and wires it to <paramref name="flow"/> (which should
    /// not have started yet). Price labels go under <paramref name="labels"/>, a layer of the screen canvas.
    /// </summary>
    public static CraftingSetup Build(FullGameController flow, RectTransform labels)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(labels);
        TankContent.Register();
        PlayerFigure.Register();

        var root = new SceneObject("CraftingGround");
        var rt = root.transform;
        BuildFloor(rt);
        BuildWalls(rt);
        var door = BuildDoor(rt);

        var displayersParent = new SceneObject("Displayers", rt);
        var displayers = new List<Displayer>();
        for (var type = 0; type < 3; type++)
        {
            var parts = TankContent.PartsOf((TankPartType)type);
            for (var i = 0; i < 4 && i < parts.Length; i++)
            {
                var at = DisplayerPosition((TankPartType)type, i);
                displayers.Add(DisplayerBuilder.Build(displayersParent.transform, parts[i], at, labels, i * 2));
            }
        }

        var dock = BuildDock(rt, out var tank, out var readyVfx);

        var start = CraftingLook.Node(rt, "PlayerStartPos", StartPosition).transform;
        var safe = CraftingLook.Node(rt, "PlayerTankSafeWater", SafeWaterPosition).transform;

        var template = Resources.Load<SceneObject>(PlayerFigure.Path) ?? throw new InvalidOperationException("no player template");
        var playerObject = SceneObject.Instantiate(template, StartPosition, Quaternion.Identity);
        playerObject.name = "Player";
        var player = playerObject.GetComponent<Player>()!;
        player.dockManager = dock;
        if (dock.GetComponent<HideWhileBoarded>() is { } dockLook) dockLook.player = player;

        flow.door = door;
        flow.displayersParent = displayersParent.transform;
        flow.dockManager = dock;
        flow.tankReadyVfx = readyVfx;
        flow.playerStartPos = start;
        flow.playerTankSafeWater = safe;

        var setup = new CraftingSetup
        {
            root = root,
            player = player,
            dock = dock,
            tank = tank,
            door = door,
            startPoint = start,
            safeWaterPoint = safe,
            displayers = displayers,
        };
        GuidanceContent.Install(setup);
        return setup;
    }

    private static void BuildFloor(Transform parent)
    {
        var floor = CraftingLook.Prim(parent, "Floor", PrimitiveType.Cube, new Vector3(0f, -0.25f, 0f), new Vector3(HalfWidth * 2f, 0.5f, HalfSize * 2f), CraftingLook.Floor);
        floor.GetComponent<MeshRenderer>()!.castShadow = false;
        // Land around the walls, so the follow camera never looks past the edge of the world.
        var apron = CraftingLook.Prim(parent, "Apron", PrimitiveType.Cube, new Vector3(0f, -0.7f, -12f), new Vector3(90f, 1f, 64f), CraftingLook.Apron);
        apron.GetComponent<MeshRenderer>()!.castShadow = false;
        // A checker of big tiles (the outer ones end under the side walls) and a dashed lane from the
        // start to the dock and on to the door.
        for (var ix = -2; ix < 2; ix++)
        {
            for (var iz = -3; iz < 3; iz++)
            {
                if (((ix + iz) & 1) == 0) continue;
                CraftingLook.Prim(parent, "Tile", PrimitiveType.Cube, new Vector3(ix * 4f + 2f, 0.002f, iz * 4f + 2f), new Vector3(3.9f, 0.004f, 3.9f), CraftingLook.FloorTile);
            }
        }
        for (var z = -7f; z <= 11f; z += 2f)
            if (MathF.Abs(z - DockPosition.Z) > 3f)
                CraftingLook.Prim(parent, "LaneDash", PrimitiveType.Cube, new Vector3(0f, 0.006f, z), new Vector3(0.35f, 0.006f, 1f), CraftingLook.DockStripe);
    }

    private static void BuildWalls(Transform parent)
    {
        var walls = new SceneObject("Walls", parent).transform;
        const float h = 1.6f, t = 0.6f, edge = HalfSize + t * 0.5f, sideEdge = HalfWidth + t * 0.5f;
        Wall(walls, new Vector3(-sideEdge, h * 0.5f, 0f), new Vector3(t, h, HalfSize * 2f + t * 2f));
        Wall(walls, new Vector3(sideEdge, h * 0.5f, 0f), new Vector3(t, h, HalfSize * 2f + t * 2f));
        Wall(walls, new Vector3(0f, h * 0.5f, -edge), new Vector3(HalfWidth * 2f, h, t));
        // The +Z wall leaves a gap for the door.
        var side = (HalfWidth - 3.4f) * 0.5f + 3.4f;
        Wall(walls, new Vector3(-side, h * 0.5f, edge), new Vector3(HalfWidth - 3.4f, h, t));
        Wall(walls, new Vector3(side, h * 0.5f, edge), new Vector3(HalfWidth - 3.4f, h, t));
        Block(CraftingLook.Prim(walls, "PostL", PrimitiveType.Cube, new Vector3(-3.4f, 1.5f, edge), new Vector3(0.8f, 3f, 0.9f), CraftingLook.WallCap));
        Block(CraftingLook.Prim(walls, "PostR", PrimitiveType.Cube, new Vector3(3.4f, 1.5f, edge), new Vector3(0.8f, 3f, 0.9f), CraftingLook.WallCap));
    }

    /// <summary>A solid unit box on a cube primitive (its scale is its size): a static blocker.</summary>
    private static void Block(SceneObject o)
    {
        o.AddComponent<BoxCollider>();
        GameLayers.MakeStatic(o);
    }

    private static void Wall(Transform parent, Vector3 center, Vector3 size)
    {
        var w = CraftingLook.Prim(parent, "Wall", PrimitiveType.Cube, center, size, CraftingLook.Wall);
        w.tag = "Wall";
        Block(w);
        CraftingLook.Prim(parent, "WallCap", PrimitiveType.Cube, center + new Vector3(0f, size.Y * 0.5f + 0.05f, 0f), new Vector3(size.X + 0.1f, 0.1f, size.Z + 0.1f), CraftingLook.WallCap);
    }

    private static Transform BuildDoor(Transform parent)
    {
        var door = CraftingLook.Node(parent, "Door", new Vector3(0f, 1.35f, DoorZ + 0.3f));
        var d = door.transform;
        // The panel blocks until it sinks away when the door opens.
        Block(CraftingLook.Prim(d, "Panel", PrimitiveType.Cube, Vector3.Zero, new Vector3(6f, 2.7f, 0.45f), CraftingLook.Door));
        for (var i = -2; i <= 2; i++)
            CraftingLook.Prim(d, "Stripe", PrimitiveType.Cube, new Vector3(i * 1.2f, 0f, -0.24f), new Vector3(0.45f, 2.5f, 0.04f), CraftingLook.DoorStripe, Rotations.Euler(0f, 0f, 30f));
        return d;
    }

    private static DockManager2 BuildDock(Transform parent, out Kestrune.Tank? tank, out SceneObject readyVfx)
    {
        var dockObject = CraftingLook.Node(parent, "Dock", DockPosition);
        var dt = dockObject.transform;
        var trigger = dockObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(4.2f, 2.5f, 4.2f);
        trigger.center = new Vector3(0f, 1.25f, 0f);

        var platform = CraftingLook.Prim(dt, "Platform", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(4.4f, 0.04f, 4.4f), CraftingLook.Dock);
        var rim = CraftingLook.Prim(dt, "PlatformRim", PrimitiveType.Torus, new Vector3(0f, 0.08f, 0f), new Vector3(4.4f, 0.5f, 4.4f), CraftingLook.DockStripe);
        var frame = CraftingLook.Node(dt, "Frame", Vector3.Zero).transform;
        var look = new SceneObject("Look", frame).transform;
        CraftingLook.Prim(look, "PostL", PrimitiveType.Cube, new Vector3(-2.4f, 1.4f, -1.6f), new Vector3(0.25f, 2.8f, 0.25f), CraftingLook.Dock);
        CraftingLook.Prim(look, "PostR", PrimitiveType.Cube, new Vector3(2.4f, 1.4f, -1.6f), new Vector3(0.25f, 2.8f, 0.25f), CraftingLook.Dock);
        CraftingLook.Prim(look, "Beam", PrimitiveType.Cube, new Vector3(0f, 2.85f, -1.6f), new Vector3(5.05f, 0.3f, 0.3f), CraftingLook.DockStripe);
        CraftingLook.Prim(look, "Hook", PrimitiveType.Cylinder, new Vector3(0f, 2.5f, -1.6f), new Vector3(0.08f, 0.3f, 0.08f), CraftingLook.Ink);
        // Once the tank is boarded the empty dock would fill the foreground as the view follows it out.
        dockObject.AddComponent<HideWhileBoarded>().parts = [platform, rim, look.sceneObject];

        var hull = CraftingLook.Node(dt, "HullwrightPoint", new Vector3(0f, 0.08f, 0f)).transform;
        var dock = dockObject.AddComponent<DockManager2>();
        dock.hullwrightPoint = hull;
        dock.frame = frame;

        tank = null;
        var tankTemplate = Resources.Load<SceneObject>(TankContent.TankPath);
        if (tankTemplate != null)
        {
            var tankObject = SceneObject.Instantiate(tankTemplate, hull);
            tankObject.SetActive(true);
            tank = tankObject.GetComponent<Kestrune.Tank>();
        }
        dock.theTank = tank;
        if (tank != null && tank.transform.childCount >= 3)
        {
            dock.basePoint = tank.transform.GetChild(0);
            dock.armorPoint = tank.transform.GetChild(1);
            dock.cannonPoint = tank.transform.GetChild(2);
        }

        // Empty-slot markers: a ring in each kind's colour at the height of its mount point.
        dock.baseGizmo = Marker(dt, "BaseGizmo", dock.basePoint, 0.25f, DisplayerType.WheelsDisplayer);
        dock.armorGizmo = Marker(dt, "ArmorGizmo", dock.armorPoint, 0.9f, DisplayerType.ArmorDisplayer);
        dock.cannonGizmo = Marker(dt, "CannonGizmo", dock.cannonPoint, 1.5f, DisplayerType.HeadDisplayer);

        readyVfx = CraftingLook.Prim(dt, "TankReadyVfx", PrimitiveType.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(4.3f, 1.2f, 4.3f), CraftingLook.ReadyGreen);
        readyVfx.GetComponent<MeshRenderer>()!.sharedMaterial = CraftingLook.Mat(CraftingLook.ReadyGreen, unlit: true);
        readyVfx.SetActive(false);
        return dock;
    }

    private static SceneObject Marker(Transform dock, string name, Transform? point, float fallbackHeight, DisplayerType kind)
    {
        var y = point != null ? point.position.Y - dock.position.Y : fallbackHeight;
        var (inner, _) = Displayer.KindColors(kind);
        var m = CraftingLook.Node(dock, name, new Vector3(0f, MathF.Max(y, 0.12f) + 0.05f, 0f));
        var ring = CraftingLook.Prim(m.transform, "Ring", PrimitiveType.Torus, Vector3.Zero, new Vector3(2.6f, 1.2f, 2.6f), inner);
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = CraftingLook.Mat(inner, unlit: true);
        return m;
    }

    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Hides the dock's look while the player rides the tank, and shows it again on foot.</summary>
public sealed class HideWhileBoarded : Behaviour
{
    public List<SceneObject> parts = [];
    public Player? player;

    protected override void LateUpdate()
    {
        var show = player == null || player.destroyed || !player.onTank;
        foreach (var p in parts)
            if (!p.destroyed && p.activeSelf != show) p.SetActive(show);
    }
}
