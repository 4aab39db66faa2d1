/*
 * Builds the scene that crafting tests play in, using a KitWorld for the engine, store and frames.
 * The constructor creates the player, the dock with its tank, the door and the in-game menu, and
 * then hands them to the FullGameController that the game already owns. Tests add displayers as
 * needed, call Play to get through Home into Playing, and move the player with PutPlayerAt. Wiring
 * has to be complete before the first step, because that is when the game enters Home and resets
 * the level.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Crafting;

/// <summary>
/// A small crafting ground: the game core, a player with a bag and a figure, a tank with its three
/// mount points at a dock, a door and a start point, wired to the level flow. Displayers are added
/// by the tests. Nothing has started until <see cref="Step"/>.
/// </summary>
internal sealed class CraftingFixture : IDisposable
{
    /// <summary>
    /// Step passes this length for each frame, so 60 frames make one second of game time.
    /// </summary>
    public const float Dt = 1f / 60f;

    public readonly KitWorld kit;
    public readonly Game game;
    public readonly FullGameController flow;
    public readonly Player player;
    public readonly PlayerController controller;
    public readonly DockManager2 dock;
    public readonly Tank tank;
    public readonly Transform door;
    public readonly Transform start;
    public readonly MenuGame hud;
    public readonly SceneObject displayers;

    /// <summary>
    /// The three places lie on the line x = 0, with the start at z = -8, the dock at 6 and the door
    /// at 12. Both start and door are outside the dock's trigger, so a player standing at either is
    /// not docked.
    /// </summary>
    public static readonly Vector3 DoorPosition = new(0f, 1.3f, 12f);
    public static readonly Vector3 StartPosition = new(0f, 0f, -8f);
    public static readonly Vector3 DockPosition = new(0f, 0f, 6f);

    public CraftingFixture(int level = 1)
    {
        kit = new KitWorld();
        // Written before the game is built, so the first Home already sees it. Level 1 needs no
        // entry, because an absent level reads as 1.
        if (level != 1) ADataManager.SetInt(DataManager.LEVEL, level);
        game = kit.BuildGame();
        flow = game.fullGameController!;

        var p = new SceneObject("Player");
        // The player stays inactive while components are added and references filled in. It is
        // activated only once the bag, both forms and the controller are assigned.
        p.SetActive(false);
        p.transform.position = StartPosition;
        p.AddComponent<Rigidbody>();
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.4f;
        capsule.height = 1.2f;
        // Half the height of 1.2 is 0.6, so this centre puts the bottom of the capsule at the
        // object's origin, and a position with y = 0 stands on the ground.
        capsule.center = new Vector3(0f, 0.6f, 0f);
        var human = new SceneObject("HumanForm", p.transform);
        human.AddComponent<Animator>();
        var bag = new SceneObject("Bag", human.transform);
        bag.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        var tankForm = new SceneObject("TankForm", p.transform);
        p.AddComponent<AnimationManager>();
        controller = p.AddComponent<PlayerController>();
        controller.speedCurve = AnimationCurve.Constant(0f, 1f, 1f);
        player = p.AddComponent<Player>();
        player.bag = bag.transform;
        player.humanForm = human;
        player.tankForm = tankForm.transform;
        player.playerController = controller;
        p.SetActive(true);

        var dockObject = new SceneObject("Dock");
        dockObject.transform.position = DockPosition;
        var volume = dockObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(3f, 2f, 3f);
        // Around the dock position this trigger covers x from -1.5 to 1.5, y from 0 to 2 and z
        // from 4.5 to 7.5.
        volume.center = new Vector3(0f, 1f, 0f);
        var hull = new SceneObject("Hull", dockObject.transform);
        var tankObject = new SceneObject("Tank", hull.transform);
        var points = new Transform[3];
        // The points are children of the tank, so they move with it. Their order matters below: 0
        // is the base, 1 the armor and 2 the cannon.
        for (var i = 0; i < 3; i++) points[i] = new SceneObject("Point" + i, tankObject.transform).transform;
        tank = tankObject.AddComponent<Tank>();
        dock = dockObject.AddComponent<DockManager2>();
        dock.hullwrightPoint = hull.transform;
        dock.theTank = tank;
        dock.basePoint = points[0];
        dock.armorPoint = points[1];
        dock.cannonPoint = points[2];
        dock.baseGizmo = new SceneObject("BaseGizmo", dockObject.transform);
        dock.armorGizmo = new SceneObject("ArmorGizmo", dockObject.transform);
        dock.cannonGizmo = new SceneObject("CannonGizmo", dockObject.transform);
        // Set here because the dock did not exist when the player was wired. The player is already
        // active, so this must still come before the first step.
        player.dockManager = dock;

        var doorObject = new SceneObject("Door");
        doorObject.transform.position = DoorPosition;
        door = doorObject.transform;
        start = new SceneObject("Start").transform;
        start.position = StartPosition;
        displayers = new SceneObject("Displayers");

        // The in-game menu replaces the plain stand-in: the player, the dock and the flow drive its widgets.
        var plain = game.menuGame!;
        var hudObject = new SceneObject("MenuGame", game.transform);
        hudObject.SetActive(false);
        hud = hudObject.AddComponent<MenuGame>();
        game.menuGame = hud;
        // The game already refers to the new menu at this point. DestroyImmediate removes the old
        // one at once instead of leaving it for a later frame.
        SceneObject.DestroyImmediate(plain.sceneObject);
        hud.bEnterTank = new SceneObject("bEnterTank", hudObject.transform).AddComponent<Button>();
        hud.bEnterTank.sceneObject.SetActive(false);
        hud.driveTankText = new SceneObject("DriveText", hudObject.transform);
        hud.tuto = new SceneObject("Tuto", hudObject.transform);
        hud.progressBar = new SceneObject("Progress", hudObject.transform);
        hud.bossindicator = new SceneObject("Boss", hudObject.transform);

        flow.door = door;
        flow.dockManager = dock;
        flow.playerStartPos = start;
        // The start position and the safe water share one transform, so a test that moves start
        // moves both.
        flow.playerTankSafeWater = start;
        flow.displayersParent = displayers.transform;
        flow.tNumParts = new SceneObject("tNumParts").AddComponent<Text>();
    }

    /// <summary>An unlocked displayer at <paramref name="position"/> showing a part of kind <typeparamref name="T"/>.</summary>
    public Displayer AddDisplayer<T>(Vector3 position, string label, bool startPart = true) where T : TankParts, new()
    {
        var o = new SceneObject("Displayer_" + label, displayers.transform);
        o.transform.position = position;
        var pickup = o.AddComponent<SphereCollider>();
        pickup.isTrigger = true;
        // The player's capsule has a radius of 0.4, so the two cannot touch when they are more
        // than 1.2 apart horizontally.
        pickup.radius = 0.8f;
        var holder = new SceneObject("Holder", o.transform);
        var part = new SceneObject("Part_" + label, holder.transform).AddComponent<T>();
        part.label = label;
        var d = o.AddComponent<Displayer>();
        d.label = label;
        d.startPart = startPart;
        // The displayer is given the holder and not the part, so the part has to be a child of
        // this holder.
        d.objectHolder = holder;
        d.colldier = pickup;
        d.canFloat = false;
        return d;
    }

    public void Step(int frames = 1) => kit.Step(frames, Dt);

    /// <summary>Home, then Playing: the level reset has run and the player may move.</summary>
    public void Play()
    {
        // The first frame takes the game from None to Home, which must happen before Playing is
        // set. The second step lets components run a frame in the new state.
        Step();
        game.state = Game.States.Playing;
        Step();
    }

    /// <summary>Teleports the player (its body follows at the next physics step) and lets contacts settle.</summary>
    public void PutPlayerAt(Vector3 position, int frames = 3)
    {
        player.transform.position = position;
        Step(frames);
    }

    /// <summary>
    /// Only the world is disposed; the fixture holds nothing else that needs releasing.
    /// </summary>
    public void Dispose() => kit.Dispose();
}
