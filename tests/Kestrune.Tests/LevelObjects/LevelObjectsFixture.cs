using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.LevelObjects;

/// <summary>
/// A level in play, built by hand: a game (not started, so it builds no map) in the Playing state with its
/// trash and an effects catalogue, the level flow, a shaking camera, the player far from everything with a
/// tank on its dock, and a map with an empty enemies node. Tests place the objects they need.
/// </summary>
internal sealed class LevelObjectsFixture : IDisposable
{
    public const float Step = 0.02f;

    public LevelObjectsFixture()
    {
        world = new World { random = new GameRandom(5) };
        ADataManager.store = new MemoryStore();
        log = Log.Capture();
        data = new SceneObject("DataManager").AddComponent<DataManager>();

        var go = new SceneObject("Game");
        game = go.AddComponent<Game>();
        game.enabled = false;
        game.ClearTrash();
        vfx = new SceneObject("VfxManager", go.transform).AddComponent<VfxManager>();
        vfx.templates = [Entry("Splash"), Entry("Puddle"), Entry("Explosion"), Entry("CoinExplosion"), Entry(VfxManager.FLOATING_GUI, FloatingNumber())];
        game.vfxManager = vfx;
        var flow = new SceneObject("Flow", go.transform).AddComponent<FullGameController>();
        flow.lvlToStartGift = 100;
        game.fullGameController = flow;

        var camObj = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new Vector3(0f, 20f, -20f);
        var camera = camObj.AddComponent<Camera>();
        brain = camObj.AddComponent<CameraBrain>();
        brain.blendTime = 0f;
        cam = camObj.AddComponent<Cam>();
        cam.krCamera = camera;

        var playerObject = new SceneObject("Player") { tag = "Player" };
        playerObject.transform.position = new Vector3(0f, 0f, -100f);
        playerObject.AddComponent<Rigidbody>().isKinematic = true;
        var volume = playerObject.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.5f;
        var dock = new SceneObject("Dock").AddComponent<DockManager2>();
        tank = new SceneObject("Tank", dock.transform).AddComponent<Tank>();
        dock.theTank = tank;
        player = playerObject.AddComponent<Player>();
        player.dockManager = dock;

        var mapObject = new SceneObject("Map");
        enemies = new SceneObject("Enemies", mapObject.transform).transform;
        map = mapObject.AddComponent<Map>();
        map.enemiesParent = enemies;
        world.Step(Step);
        game.map = map;
        game.state = Game.States.Playing;
        tank.canMove = true;
    }

    public World world { get; }
    public Log.LogCapture log { get; }
    public DataManager data { get; }
    public Game game { get; }
    public VfxManager vfx { get; }
    public Cam cam { get; }
    public CameraBrain brain { get; }
    public Player player { get; }
    public Tank tank { get; }
    public Map map { get; }
    public Transform enemies { get; }
    public Transform trash => game.trash!;

    /// <summary>A creature like the shipped ones: tagged "Enemy", a trigger ball on a kinematic body.</summary>
    public Enemy Creature(string name, Vector3 at, float health = 1f)
    {
        var o = new SceneObject(name, enemies) { tag = "Enemy" };
        o.transform.position = at;
        var ball = o.AddComponent<SphereCollider>();
        ball.isTrigger = true;
        ball.center = new Vector3(0f, 0.5f, 0f);
        ball.radius = 0.45f;
        o.AddComponent<Rigidbody>().isKinematic = true;
        var enemy = o.AddComponent<Enemy>();
        enemy.health = health;
        return enemy;
    }

    /// <summary>A barrel like the shipped one: tagged "TNT", its renderer and trigger box on the root.</summary>
    public static Bomb Barrel(string name, Vector3 at)
    {
        var o = new SceneObject(name) { tag = "TNT" };
        o.transform.position = at;
        o.AddComponent<MeshRenderer>().sharedMesh = Mesh.Cube;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.55f, 0f);
        box.size = new Vector3(0.9f, 1.1f, 0.9f);
        return o.AddComponent<Bomb>();
    }

    /// <summary>A trigger box with <paramref name="tag"/> on a kinematic body (as the tank's volumes are), centred at <paramref name="at"/>.</summary>
    public static SceneObject Body(string tag, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(tag) { tag = tag };
        o.transform.position = at;
        o.AddComponent<Rigidbody>().isKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return o;
    }

    public void Steps(int steps)
    {
        for (var i = 0; i < steps; i++) world.Step(Step);
    }

    /// <summary>The trash children that are copies of the named effect.</summary>
    public List<Transform> Spawned(string name) =>
        trash.children.Where(t => t.name.StartsWith(name, StringComparison.Ordinal)).ToList();

    private static Dictionary Entry(string name, SceneObject? template = null) => TestVfx.Entry(name, template);

    private static SceneObject FloatingNumber() => TestVfx.FloatingNumber();

    public void Dispose()
    {
        log.Dispose();
        world.Clear();
        World.Current = null;
    }
}
